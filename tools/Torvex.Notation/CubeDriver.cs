using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;

namespace Torvex.Notation;

/// <summary>
/// Plays notation on a real cube through its layer turns. The controller must advance its turns in
/// its own frame step, as every cube controller of the game does.
/// </summary>
public static class CubeDriver
{
    /// <summary>
    /// Starts the quarter turn: asks the controller to turn, about the turn's axis and with its sign,
    /// the layer through the grid point on that axis (a face centre, or the core for a slice).
    /// </summary>
    public static void Start(CubeControllerBase cube, QuarterTurn turn)
    {
        if (cube.IsTurning) throw new InvalidOperationException("a layer turn is still running");
        var at = turn.Axis switch
        {
            'x' => new Vector3(turn.Layer, 0, 0),
            'y' => new Vector3(0, turn.Layer, 0),
            'z' => new Vector3(0, 0, turn.Layer),
            _ => throw new ArgumentOutOfRangeException(nameof(turn)),
        };
        var piece = PieceAt(cube, at) ?? throw new InvalidOperationException($"no piece stands at {at}");
        cube.RotateCube(turn.Axis, turn.Sign, piece);
        if (!cube.IsTurning) throw new InvalidOperationException($"the cube refused the turn {turn}");
    }

    /// <summary>Plays the moves one quarter turn at a time, running host frames until each has settled.</summary>
    public static void Play(HeadlessHost host, CubeControllerBase cube, IEnumerable<Move> moves, Action<QuarterTurn>? afterEach = null)
    {
        foreach (var q in Notation.QuarterTurns(moves))
        {
            Start(cube, q);
            if (!host.Until(() => !cube.IsTurning, maxFrames: 100000))
                throw new InvalidOperationException($"the turn {q} never ended");
            afterEach?.Invoke(q);
        }
    }

    public static void Play(HeadlessHost host, CubeControllerBase cube, string moves) =>
        Play(host, cube, Notation.Parse(moves));

    /// <summary>The piece whose centre is nearest the grid point, if one is within the position tolerance.</summary>
    public static Cube? PieceAt(CubeControllerBase cube, Vector3 gridPoint)
    {
        foreach (var c in cube._cube)
            if (Vector3.Distance(c.Transform.Position, gridPoint) < CubeControllerBase.CUBE_DESF) return c;
        return null;
    }
}
