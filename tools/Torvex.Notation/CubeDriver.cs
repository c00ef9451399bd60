using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;

namespace Torvex.Notation;

/// <summary>
/// Plays notation on a real cube on the headless host through its turn runner, which the
/// controller's frame runs (every cube controller of the game does).
/// </summary>
public static class CubeDriver
{
    /// <summary>Starts the quarter turn; a cube that refuses it (another turn or an orbit still running or waiting) is a fault of the caller.</summary>
    public static void Start(CubeControllerBase cube, QuarterTurn turn)
    {
        if (cube.IsBusy) throw new InvalidOperationException("a turn is still running or waiting");
        if (!cube.StartTurn(turn)) throw new InvalidOperationException($"the cube refused the turn {turn}");
    }

    /// <summary>Plays the moves one quarter turn at a time, running host frames until each has settled.</summary>
    public static void Play(HeadlessHost host, CubeControllerBase cube, IEnumerable<Move> moves, Action<QuarterTurn>? afterEach = null)
    {
        foreach (var q in CubeNotation.QuarterTurns(moves))
        {
            Start(cube, q);
            if (!host.Until(() => !cube.IsBusy, maxFrames: 100000))
                throw new InvalidOperationException($"the turn {q} never ended");
            afterEach?.Invoke(q);
        }
    }

    public static void Play(HeadlessHost host, CubeControllerBase cube, string moves) =>
        Play(host, cube, CubeNotation.Parse(moves));
}
