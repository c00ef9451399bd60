namespace Torvex.Solver;

/// <summary>Where the tables of a <see cref="CubeSolver"/> came from.</summary>
public enum TableSource { Built, Cache }

/// <summary>How the tables were made ready, for logs and measurements.</summary>
public sealed record TablePreparation(TableSource Source, TimeSpan Elapsed, string? CacheProblem);

/// <summary>
/// Solves the cube in face turns. Make one with <see cref="Prepare"/> (or <see cref="PrepareAsync"/>
/// on a worker: it builds or loads about 5.5 MB of tables) and keep it; its solves may run on any
/// thread, several at once. It reads no clock and no file of its own: time and the table cache are
/// what its caller gives it.
/// </summary>
public sealed class CubeSolver
{
    readonly SolverTables _tables;
    readonly TimeProvider? _clock;

    CubeSolver(SolverTables tables, TimeProvider? clock, TablePreparation preparation)
    {
        _tables = tables;
        _clock = clock;
        Preparation = preparation;
    }

    public TablePreparation Preparation { get; }

    /// <summary>The name the tables are kept under in the store given to <see cref="Prepare"/>.</summary>
    public static string CacheFileName => SolverTables.CacheFileName;

    /// <summary>
    /// Loads the tables from <paramref name="store"/> when it keeps them whole and unchanged;
    /// otherwise builds them and writes them there for next time. With no store the tables are
    /// only built. A store that cannot be written is reported in
    /// <see cref="TablePreparation.CacheProblem"/>, never thrown. <paramref name="clock"/> times the
    /// preparation and every solve, and is what a <see cref="SolveOptions.TimeLimit"/> is read on;
    /// without one, searches are bounded by nodes and cancellation alone and times read zero.
    /// </summary>
    public static CubeSolver Prepare(ITableStore? store = null, TimeProvider? clock = null)
    {
        long start = clock?.GetTimestamp() ?? 0;
        TimeSpan Elapsed() => clock?.GetElapsedTime(start) ?? TimeSpan.Zero;
        if (store is not null && SolverTables.TryLoad(store) is { } cached)
            return new CubeSolver(cached, clock, new TablePreparation(TableSource.Cache, Elapsed(), null));
        var tables = SolverTables.Build();
        string? problem = null;
        if (store is not null)
        {
            try { tables.Save(store); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = $"The table cache could not be written: {e.Message}";
            }
        }
        return new CubeSolver(tables, clock, new TablePreparation(TableSource.Built, Elapsed(), problem));
    }

    /// <summary><see cref="Prepare"/> on the thread pool, for a caller that must not block its frame loop.</summary>
    public static Task<CubeSolver> PrepareAsync(ITableStore? store = null, TimeProvider? clock = null, CancellationToken cancellationToken = default) =>
        Task.Run(() => Prepare(store, clock), cancellationToken);

    /// <summary>Face turns that solve the cube (every piece home relative to the centres).</summary>
    public Solution Solve(CubeState state, SolveOptions? options = null)
    {
        options ??= SolveOptions.Default;
        if (options.Metric == TurnMetric.QuarterTurns)
            return SolveToNearest(state, [GoalPattern.Solved.Rotated(state.Frame)], options);
        var budget = Budget(options);
        var (moves, proven) = TwoPhaseSearch.Solve(_tables, state.Cubie, options.TargetLength, options.MaxLength, budget, out _);
        return Result(moves, proven, -1, state.Frame, budget,
            moves is null ? $"No solution of at most {options.MaxLength} turns was found within the budget." : null);
    }

    /// <summary>
    /// Face turns to the nearest of <paramref name="goals"/> (a level's accepted placements, each
    /// fixing all or some pieces). Goals that fix every piece are first two-phase solves. Then an
    /// iterative deepening toward any goal (in quarter turns when the options' metric says so) looks
    /// below that answer on half the budget: what it finds is proven nearest, and if it searches
    /// through, the two-phase answer is. When it runs out, the two-phase answer stands, or for part
    /// goals a two-phase solve to a whole cube meeting a goal (found, but not proven nearest).
    /// </summary>
    public Solution SolveToNearest(CubeState state, IReadOnlyList<GoalPattern> goals, SolveOptions? options = null)
    {
        options ??= SolveOptions.Default;
        var budget = Budget(options);
        var toSolver = state.Frame.Inverse;
        var targets = new List<GoalSearch.Target>();
        for (int i = 0; i < goals.Count; i++)
        {
            var grips = options.AcceptWholeCubeRotations ? CubeRotation.All : [CubeRotation.Identity];
            foreach (var grip in grips)
                if (GoalSearch.ToTarget(goals[i], i, toSolver * grip) is { } t) targets.Add(t);
        }
        if (targets.Count == 0)
            return Result(null, false, -1, state.Frame, budget,
                "No goal can be reached with face turns: every goal wants the centres where they are not.");

        // Goals that fix every piece are two-phase solves first (each completion is the goal itself).
        bool quarters = options.Metric == TurnMetric.QuarterTurns;
        int[]? best = null;
        int bestGoal = -1;
        if (!quarters && targets.All(t => t.IsWhole))
        {
            bool proven = true;
            foreach (var t in targets)
            {
                var x = t.Completion(state.Cubie)?.Inverse().Then(state.Cubie);
                if (x is null || x.Check() != CubeStateError.None) continue;
                int limit = best is null ? options.MaxLength : best.Length - 1;
                if (limit < 0) break;
                var (moves, complete) = TwoPhaseSearch.Solve(_tables, x, options.TargetLength, limit, budget, out bool searchedThrough);
                proven &= complete || searchedThrough;
                if (moves is not null && (best is null || moves.Length < best.Length)) { best = moves; bestGoal = t.GoalIndex; }
                if (budget.Exhausted) break;
            }
            if (best is null && !budget.Exhausted)
                return Result(null, false, -1, state.Frame, budget,
                    "No goal can be reached: each needs a twist, flip or swap that the cube as it stands cannot give.");
            if (proven && !budget.Exhausted) return Result(best, true, bestGoal, state.Frame, budget, null);
        }

        // Then iterative deepening toward any goal, below the two-phase answer, on half the budget:
        // what it finds is nearest, and if it searches through, the two-phase answer was.
        var first = budget.Part(options.MaxNodes / 2, options.TimeLimit / 2);
        int depth = best is not null ? best.Length - 1 : quarters ? 2 * options.MaxLength : options.MaxLength;
        var near = new GoalSearch(state.Cubie, targets.ToArray(), first, depth, quarters);
        near.Run();
        budget.Nodes += first.Nodes;
        if (near.Moves is { } found)
            return Result(found, true, near.Reached!.GoalIndex, state.Frame, budget, null);
        if (near.Complete || best is not null)
            return Result(best, near.Complete && best is not null, bestGoal, state.Frame, budget,
                best is null ? $"No goal can be reached in {near.MaxDepth} {(quarters ? "quarter " : "")}turns or fewer." : null);

        // Too deep to search through: settle for a two-phase solve to a whole cube that meets a goal
        // (its blank places keep what stands there), the shortest over the goals.
        int[]? fallback = null;
        int fallbackGoal = -1;
        foreach (var t in targets)
        {
            if (t.Completion(state.Cubie) is not { } whole) continue;
            var x = whole.Inverse().Then(state.Cubie);
            if (x.Check() != CubeStateError.None) continue;
            int limit = fallback is null ? options.MaxLength : fallback.Length - 1;
            if (limit < 0) break;
            var (moves, _) = TwoPhaseSearch.Solve(_tables, x, options.TargetLength, limit, budget, out _);
            if (moves is not null && (fallback is null || moves.Length < fallback.Length)) { fallback = moves; fallbackGoal = t.GoalIndex; }
            if (budget.Exhausted) break;
        }
        return Result(fallback, false, fallbackGoal, state.Frame, budget,
            fallback is null ? "No goal was reached within the budget." : null);
    }

    SearchBudget Budget(SolveOptions o) => new(o.MaxNodes, _clock, o.TimeLimit, o.Cancellation);

    static Solution Result(int[]? moves, bool proven, int goal, CubeRotation frame, SearchBudget budget, string? failure) =>
        new(moves?.Select(m => Geometry.Regrip(Move.All[m], frame)).ToArray(), proven, goal, budget.Nodes, budget.Exhausted, budget.Elapsed, failure);

    /// <summary>The outward normal of a face in the caller's world (x right, y up, z forward).</summary>
    public static (int X, int Y, int Z) Normal(Face face) => face switch
    {
        Face.U => (0, 1, 0),
        Face.R => (1, 0, 0),
        Face.F => (0, 0, -1),
        Face.D => (0, -1, 0),
        Face.L => (-1, 0, 0),
        _ => (0, 0, 1),
    };
}
