using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

/// <summary>
/// The cube mechanics every cube scene shares: the 27 pieces, placing them from a start placement,
/// the animated quarter turn of a layer with its snap back onto the grid, the solved test and the
/// turn runner with its history, the camera orbit and the 72 turn operations. The level, challenge,
/// online and tutorial controllers derive from it and run <see cref="RunTurns()"/> once a frame, at
/// the step of their own frame where turns move; a controller without a frame step of its own runs
/// it as its whole frame.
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

    /// <summary>The piece under the player's finger; the turn operations turn its layer.</summary>
    protected internal Cube? _pressCube;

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
        // A placement replaces the cube whole: a turn half done is called off (its layer put back
        // whole first) and nothing waits.
        ClearHistory();
        for (int i = 0; i < _cube.Length; i++)
        {
            var s = (CubeSit)entries[i];
            var t = _cube[i].Transform;
            t.Position = new Vector3(s.pos_x, s.pos_y, s.pos_z);
            t.Rotation = Euler.ToQuaternion(s.rot_x, s.rot_y, s.rot_z);
        }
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
}
