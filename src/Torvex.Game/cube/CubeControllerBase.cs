using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

/// <summary>
/// The cube mechanics every cube scene shares: the 27 pieces, placing them from a start placement,
/// the animated quarter turn of a layer with its snap back onto the grid, the solved test and the
/// turn operations the gestures call. The level, challenge, online and tutorial controllers derive
/// from it and run <see cref="AdvanceTurn"/> at the right step of their own frame.
/// The component's object is the cube root: it stands at the origin, unturned and unscaled, and the
/// pieces are its children.
/// </summary>
public abstract partial class CubeControllerBase : Behaviour
{
    /// <summary>Tolerance of every position test, in grid units.</summary>
    public const float CUBE_DESF = 0.2f;
    /// <summary>Pieces in one layer.</summary>
    public const int CUBE_FACE = 9;
    /// <summary>The sound a layer turn asks for.</summary>
    public const string TURN_SOUND = "cubo";

    /// <summary>The 27 pieces in piece order; the index is the piece number (scene setting).</summary>
    public Cube[] _cube = Array.Empty<Cube>();
    /// <summary>Turn progress per second (a turn ends once progress passes 1).</summary>
    public float rotationSpeed = 4f;
    /// <summary>Authoring mode: turns are silent.</summary>
    public bool pruebas;
    /// <summary>The accepted placements the solved test compares against.</summary>
    public LevelSol? levelSol;

    protected internal bool _rotating;
    protected internal Cube?[] _rotationCubes = new Cube?[CUBE_FACE];
    protected internal Quaternion _rotationCubeR_org = Quaternion.Identity;
    protected internal Quaternion _rotationCubeR_dst = Quaternion.Identity;
    /// <summary>Turn progress, 0 at the start; the camera orbit shares it (the two never run at once).</summary>
    protected internal float _rotation_t;
    /// <summary>The piece under the player's finger; the turn operations turn its layer.</summary>
    protected internal Cube? _pressCube;

    /// <summary>A layer turn is under way.</summary>
    public bool IsTurning => _rotating;

    // Face centres turn in place; how far they have turned cannot be seen, so the solved test ignores it.
    static bool IsFaceCentre(int id) => id is 4 or 10 or 12 or 14 or 16 or 22;

    /// <summary>
    /// Asks the director's effect player for the turn sound. A controller whose turns are voiced
    /// elsewhere (the tutorial replays sound their entries themselves) overrides it.
    /// </summary>
    protected virtual void PlayTurnSound() => GameManager.GetInstance()?.soundControlelr?.Play(TURN_SOUND);

    /// <summary>Called once the layer's pivot has been chosen, before the layer is gathered.</summary>
    protected virtual void OnTurnPivot(Cube pivot) { }

    /// <summary>Switches every piece's rigid body to kinematic: pieces move by code only.</summary>
    public void MakePiecesKinematic()
    {
        foreach (var c in _cube)
            if (c.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
    }

    /// <summary>Places piece i by entry i of the placement (the entry's id is not consulted).</summary>
    public void CuveSetSol(CubeSol cuveTar)
    {
        var entries = cuveTar?.cube;
        if (entries is null || entries.Count < _cube.Length)
        {
            Runtime.Log.Error($"CuveSetSol: the placement holds {entries?.Count ?? 0} entries for {_cube.Length} pieces");
            return;
        }
        for (int i = 0; i < _cube.Length; i++)
        {
            if (entries[i] is not CubeSit)
            {
                Runtime.Log.Error($"CuveSetSol: entry {i} is not a piece placement");
                return;
            }
        }
        // A placement replaces the cube whole, including a layer that was half way through a turn.
        AbandonTurn();
        for (int i = 0; i < _cube.Length; i++)
        {
            var s = (CubeSit)entries[i];
            var t = _cube[i].Transform;
            t.Position = new Vector3(s.pos_x, s.pos_y, s.pos_z);
            t.Rotation = Euler.ToQuaternion(s.rot_x, s.rot_y, s.rot_z);
        }
    }

    /// <summary>
    /// Starts a quarter turn of the layer holding <paramref name="cube"/> about the world axis
    /// <paramref name="axi"/> ('x', 'y' or 'z'): +90 degrees when <paramref name="dif"/> is positive,
    /// −90 otherwise. A request while a turn runs is dropped.
    /// </summary>
    public void RotateCube(char axi, float dif, Cube? cube)
    {
        if (cube is null)
        {
            Runtime.Log.Error("RotateCube: no piece to turn");
            return;
        }
        if (!pruebas) PlayTurnSound();
        if (_rotating) return;

        Vector3 axis;
        float a;
        Func<Cube, float, bool> align, pivotTest;
        var at = LocalPosition(cube);
        switch (axi)
        {
            case 'z': axis = Vector3.UnitZ; a = at.Z; align = isCubeZAlign; pivotTest = isCubeZPivot; break;
            case 'y': axis = Vector3.UnitY; a = at.Y; align = isCubeYAlign; pivotTest = isCubeYPivot; break;
            case 'x': axis = Vector3.UnitX; a = at.X; align = isCubeXAlign; pivotTest = isCubeXPivot; break;
            default:
                // No caller passes another code; the middle x layer then turns by nothing and settles.
                Runtime.Log.Error("axi error");
                axis = Vector3.Zero; a = 0; align = isCubeXAlign; pivotTest = isCubeXPivot;
                break;
        }

        Cube? pivot = null;
        foreach (var c in _cube)
        {
            if (pivotTest(c, a)) { pivot = c; break; }
        }
        if (pivot is null)
        {
            Runtime.Log.Error($"RotateCube: no piece stands on the {axi} axis at {a}; the cube is incomplete");
            return;
        }

        _rotating = true;
        _rotationCubes = new Cube?[CUBE_FACE];
        pivot.inCubeRotation = true;
        _rotationCubes[0] = pivot;
        OnTurnPivot(pivot);

        int n = 1;
        foreach (var c in _cube)
        {
            if (c.inCubeRotation || !align(c, a)) continue;
            if (n == CUBE_FACE)
            {
                Runtime.Log.Error($"RotateCube: more than {CUBE_FACE} pieces in the layer {axi} = {a}");
                break;
            }
            c.Transform.SetParent(pivot.Transform, worldPositionStays: true);
            _rotationCubes[n++] = c;
        }

        _rotation_t = 0;
        _rotationCubeR_org = pivot.Transform.Rotation;
        float angle = dif > 0 ? 90f : -90f;
        // The world axis in the pivot's own frame, as Euler angles: a quarter turn about the world
        // axis whatever way the pivot itself is turned.
        var local = pivot.Transform.InverseTransformDirection(axis);
        _rotationCubeR_dst = _rotationCubeR_org * Euler.ToQuaternion(local * angle);
    }

    /// <summary>
    /// One frame of the layer turn: moves the pivot on and, in the frame the turn passes its end,
    /// snaps the layer onto whole degrees and grid units and runs the solved test.
    /// </summary>
    protected TurnEnd AdvanceTurn()
    {
        if (!_rotating) return TurnEnd.None;
        var pivot = _rotationCubes[0]!.Transform;
        _rotation_t += rotationSpeed * Time.DeltaTime;
        pivot.Rotation = VectorX.Nlerp(_rotationCubeR_org, _rotationCubeR_dst, _rotation_t);
        if (!(_rotation_t > 1)) return TurnEnd.None;

        _rotating = false;
        SnapRotation(pivot);
        foreach (var c in _rotationCubes)
        {
            if (c is null) continue;
            var t = c.Transform;
            t.SetParent(Transform, worldPositionStays: true);
            SnapRotation(t);
            t.Position = VectorX.Round(t.Position);
            c.inCubeRotation = false;
        }
        return TestWin() ? TurnEnd.Won : TurnEnd.Ended;
    }

    /// <summary>Whether the cube stands on one of the accepted placements.</summary>
    public bool TestWin()
    {
        var all = levelSol?.cubeSol;
        if (all is null) return false;
        foreach (var sol in all)
        {
            if (sol is not null && Matches(sol)) return true;
        }
        return false;
    }

    bool Matches(CubeSol sol)
    {
        if (sol.cube is null) return true;
        foreach (var entry in sol.cube)
        {
            if (entry is not CubeSit s) continue;
            if ((uint)s.id >= (uint)_cube.Length)
            {
                Runtime.Log.Error($"TestWin: an accepted placement names piece {s.id}");
                return false;
            }
            var t = _cube[s.id].Transform;
            var p = t.Position;
            if (s.pos_x != RoundToInt(p.X) || s.pos_y != RoundToInt(p.Y) || s.pos_z != RoundToInt(p.Z)) return false;
            if (IsFaceCentre(s.id)) continue;
            var e = t.EulerAngles;
            if (s.rot_x != RoundToInt(e.X) || s.rot_y != RoundToInt(e.Y) || s.rot_z != RoundToInt(e.Z)) return false;
        }
        return true;
    }

    // Alignment tests on a piece's position relative to the cube root ----------------------------

    public bool isCubeXAlign(Cube cube, float xNeed) => Near(LocalPosition(cube).X, xNeed);
    public bool isCubeYAlign(Cube cube, float yNeed) => Near(LocalPosition(cube).Y, yNeed);
    public bool isCubeZAlign(Cube cube, float zNeed) => Near(LocalPosition(cube).Z, zNeed);

    public bool isCubeXPivot(Cube cube, float xNeed)
    {
        var p = LocalPosition(cube);
        return Near(p.X, xNeed) && Near(p.Z, 0) && Near(p.Y, 0);
    }

    public bool isCubeYPivot(Cube cube, float yNeed)
    {
        var p = LocalPosition(cube);
        return Near(p.Y, yNeed) && Near(p.Z, 0) && Near(p.X, 0);
    }

    public bool isCubeZPivot(Cube cube, float zNeed)
    {
        var p = LocalPosition(cube);
        return Near(p.Z, zNeed) && Near(p.X, 0) && Near(p.Y, 0);
    }

    static bool Near(float v, float need) => need - CUBE_DESF < v && v < need + CUBE_DESF;

    Vector3 LocalPosition(Cube cube) => Transform.InverseTransformPoint(cube.Transform.Position);

    static int RoundToInt(float v) => (int)MathF.Round(v);

    /// <summary>Each Euler angle rounded to the nearest whole degree (not to a multiple of 90).</summary>
    static void SnapRotation(Transform t)
    {
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(MathF.Round(e.X), MathF.Round(e.Y), MathF.Round(e.Z));
    }

    /// <summary>Hands a half-turned layer back to the cube root without finishing the animation.</summary>
    void AbandonTurn()
    {
        if (!_rotating) return;
        _rotating = false;
        foreach (var c in _rotationCubes)
        {
            if (c is null) continue;
            c.Transform.SetParent(Transform, worldPositionStays: true);
            c.inCubeRotation = false;
        }
    }
}
