using Torvex.Protocol;
using Torvex.Server.Verification;
using Torvex.Solver;

namespace Torvex.Server.Tests;

/// <summary>Solves of the shipped online levels as a player would make them: the solver's answer, one quarter turn at a time, at a player's pace.</summary>
public static class Solves
{
    static readonly Lazy<CubeSolver> Solver = new(() => CubeSolver.Prepare());
    static readonly Lazy<OnlineLevels> Levels = new(() => OnlineLevels.Load(Setup.ShippedFolder)!);

    public static OnlineLevels Shipped => Levels.Value;

    /// <summary>The quarter turns that solve a level's start.</summary>
    public static IReadOnlyList<(char Axis, int Layer, int Sign)> Turns(int level)
    {
        var start = Shipped.StartOf(level)!;
        var state = CubeState.FromPlacements(start.Select(p => new PiecePlacement(p.Piece, p.X, p.Y, p.Z, p.Rotation)));
        var turns = new List<(char, int, int)>();
        foreach (var m in Solver.Value.Solve(state).Moves)
        {
            char axis = "xyz"[m.Axis];
            int q = m.QuarterTurnsAboutAxis;
            for (int k = 0; k < Math.Abs(q); k++) turns.Add((axis, m.Layer, Math.Sign(q)));
        }
        return turns;
    }

    /// <summary>The turns made <paramref name="gapMs"/> apart from 1.2 s on, as the game's clock times them.</summary>
    public static List<SolveMove> Timed(IEnumerable<(char Axis, int Layer, int Sign)> turns, int gapMs = 350) =>
        turns.Select((t, i) => new SolveMove(1200 + i * gapMs, t.Axis, t.Layer, t.Sign)).ToList();

    /// <summary>The time the game's clock shows when the last of these turns has run.</summary>
    public static int EndOf(IReadOnlyList<SolveMove> moves) => moves[^1].Ms + 280;
}
