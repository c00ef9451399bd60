using Torvex.Game.Cubes;
using S = Torvex.Solver;

namespace Torvex.LevelBuilder;

/// <summary>
/// The par of every level start. A level meant to be no deeper than the check's proof reaches has
/// its intended depth as par, proven fewest by the check. A deeper scramble gets the fewer of its
/// known solution and the solver's best found, marked as found. The solver's search is bounded by
/// nodes alone, so the table comes out the same on every machine.
/// </summary>
static class ParTable
{
    /// <summary>How deep the builder's check proves every level (its default --proof).</summary>
    public const int ProofLimit = 6;

    public static readonly S.SolveOptions Options = new()
    {
        Metric = S.TurnMetric.QuarterTurns,
        MaxNodes = 400_000,
    };

    public static string Build(IReadOnlyList<LevelSpec> specs)
    {
        S.CubeSolver? solver = null;
        var rows = new List<(int, int, Par)>();
        foreach (var s in specs)
        {
            var goals = SolverAdapter.Goals(Builder.Accepted(s));
            for (int k = 0; k < s.Scrambles.Length; k++)
            {
                if (s.Depth <= ProofLimit)
                {
                    rows.Add((s.Number, k, new Par(s.Depth, true)));
                    continue;
                }
                solver ??= S.CubeSolver.Prepare();
                int best = s.Depth;
                if (SolverAdapter.State(Builder.Start(s.Scrambles[k]), out var why) is not { } state)
                    throw new InvalidOperationException($"level {s.Number} start {k}: {why}");
                var found = solver.SolveToNearest(state, goals, Options);
                if (found.Found) best = Math.Min(best, found.QuarterTurns);
                rows.Add((s.Number, k, new Par(best, false)));
            }
        }
        return LevelPar.Format(rows);
    }
}
