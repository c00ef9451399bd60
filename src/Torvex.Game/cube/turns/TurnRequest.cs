using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>Why a layer turn was made; the move history and the counter treat them differently.</summary>
public enum TurnOrigin
{
    /// <summary>A move of the player (a drag, a key) or of a replayed script: counts and can be undone.</summary>
    Play,
    /// <summary>The inverse of the last move, played by undo.</summary>
    Undo,
    /// <summary>A move taken back by undo, played again by redo.</summary>
    Redo,
    /// <summary>One layer of a whole-cube rotation: it changes the view, not the cube, and is no move.</summary>
    View,
}

/// <summary>
/// One layer turn, from its request to its end: about which world axis, with what distance (only
/// its sign matters), through which piece, and, once started, which layer that came to. Its first
/// run finds the layer's pivot (the first piece, in piece order, on the axis in that layer) and
/// makes the other eight pieces of the layer its children; it then turns the pivot a quarter about
/// the world axis, whatever way the pivot itself is turned; its last run hands the pieces back to
/// the cube root, each snapped onto whole degrees and grid units.
/// </summary>
public sealed class TurnRequest : AnimatedTurn
{
    public TurnRequest(char axis, float dif, Cube piece, TurnOrigin origin = TurnOrigin.Play) : base(axis, dif)
    {
        Piece = piece;
        Origin = origin;
    }

    public Cube Piece { get; }
    public TurnOrigin Origin { get; }

    /// <summary>The quarter turn this came to, known once the layer is gathered (none for an axis code that is no axis).</summary>
    public QuarterTurn? Move { get; private set; }

    /// <summary>Set on the last layer of a whole-cube turn: the axis and sense of the whole turn.</summary>
    public (char axis, int sign)? Reframe { get; init; }

    readonly Cube?[] _layer = new Cube?[CubeControllerBase.CUBE_FACE];

    /// <summary>The layer's pieces once gathered, the pivot first.</summary>
    public IReadOnlyList<Cube?> Layer => _layer;

    protected override float Speed => Host.LayerSpeed;

    protected override bool OnFirstRun()
    {
        var cube = Cube;
        Vector3 axis;
        float a;
        Func<Cube, float, bool> align, pivotTest;
        var at = cube.Transform.InverseTransformPoint(Piece.Transform.Position);
        switch (Axis)
        {
            case 'z': axis = Vector3.UnitZ; a = at.Z; align = cube.isCubeZAlign; pivotTest = cube.isCubeZPivot; break;
            case 'y': axis = Vector3.UnitY; a = at.Y; align = cube.isCubeYAlign; pivotTest = cube.isCubeYPivot; break;
            case 'x': axis = Vector3.UnitX; a = at.X; align = cube.isCubeXAlign; pivotTest = cube.isCubeXPivot; break;
            default:
                // No caller passes another code; the middle x layer then turns by nothing and settles.
                Host.Log.Error("axi error");
                axis = Vector3.Zero; a = 0; align = cube.isCubeXAlign; pivotTest = cube.isCubeXPivot;
                break;
        }

        Cube? pivot = null;
        foreach (var c in cube._cube)
        {
            if (pivotTest(c, a)) { pivot = c; break; }
        }
        if (pivot is null)
        {
            Host.Log.Error($"RotateCube: no piece stands on the {Axis} axis at {a}; the cube is incomplete");
            return false;
        }

        pivot.inCubeRotation = true;
        _layer[0] = pivot;
        Host.PivotChosen(pivot);

        int n = 1;
        foreach (var c in cube._cube)
        {
            if (c.inCubeRotation || !align(c, a)) continue;
            if (n == CubeControllerBase.CUBE_FACE)
            {
                Host.Log.Error($"RotateCube: more than {CubeControllerBase.CUBE_FACE} pieces in the layer {Axis} = {a}");
                break;
            }
            c.Transform.SetParent(pivot.Transform, worldPositionStays: true);
            _layer[n++] = c;
        }

        float angle = Dif > 0 ? 90f : -90f;
        if (axis != Vector3.Zero) Move = new QuarterTurn(Axis, (int)MathF.Round(a), angle > 0 ? 1 : -1);
        // The world axis in the pivot's own frame, as Euler angles: a quarter turn about the world
        // axis whatever way the pivot itself is turned.
        var from = pivot.Transform.Rotation;
        var local = pivot.Transform.InverseTransformDirection(axis);
        Aim(from, from * Euler.ToQuaternion(local * angle));
        Host.LayerStarted(this);
        return true;
    }

    protected override void Apply(Quaternion rotation) => _layer[0]!.Transform.Rotation = rotation;

    protected override void Settle()
    {
        var root = Cube.Transform;
        var pivot = _layer[0]!.Transform;
        pivot.EulerAngles = WholeDegrees(pivot);
        foreach (var c in _layer)
        {
            if (c is null) continue;
            var t = c.Transform;
            t.SetParent(root, worldPositionStays: true);
            t.EulerAngles = WholeDegrees(t);
            t.Position = VectorX.Round(t.Position);
            c.inCubeRotation = false;
        }
    }

    protected override void Completed() => Host.LayerEnded(this);

    public override string ToString() => $"{Move?.ToString() ?? Axis.ToString()} ({Origin})";
}
