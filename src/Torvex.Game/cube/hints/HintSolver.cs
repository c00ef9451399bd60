using Torvex.Engine;
using Torvex.Engine.Services;
using S = Torvex.Solver;

namespace Torvex.Game.Cubes;

/// <summary>
/// The solver of one running world, made ready once and away from the frame loop: its tables are
/// read from the background work service's cache (or built and written there) when the first hint
/// is asked for, not before, and kept for every level after; every search runs on that service too.
/// Results come back on the main thread. A hint's search is bounded by nodes alone, so the same cube
/// gets the same hint on every machine, however busy it is.
/// </summary>
public sealed class HintSolver
{
    static readonly PerRuntime<HintSolver> _current = new();

    /// <summary>The running world's solver (made on first use, not yet prepared).</summary>
    public static HintSolver Current => _current.Value ??= new HintSolver(Platform.Runtime);

    /// <summary>
    /// How deep, and on how many nodes, the search that also turns middle layers looks first: the
    /// levels are built with middle-layer turns, which the solver's face turns can only make longer,
    /// and what it finds is the shortest way as the game counts it. Its estimate keeps it to a few
    /// thousand nodes on most starts; the bound stops it soon on a deep scramble it cannot solve.
    /// </summary>
    public const int LayerSearchDepth = 10;
    public const long LayerSearchNodes = 50_000;
    /// <summary>
    /// How many nodes the solver's search may visit when the middle-layer search found nothing: the
    /// two-phase answer of a deep scramble comes well within them, and a search this size is over
    /// within a frame's wait or little more. (The level builder's par of a deep scramble uses as many.)
    /// </summary>
    public const long SearchNodes = 400_000;

    readonly Runtime _runtime;
    readonly List<Action<S.CubeSolver>> _waiting = new();
    readonly List<Action> _failing = new();
    bool _preparing;

    HintSolver(Runtime runtime) => _runtime = runtime;

    /// <summary>The prepared solver, once its tables are ready.</summary>
    public S.CubeSolver? Solver { get; private set; }

    /// <summary>Why the tables could not be made ready, if they could not.</summary>
    public string? Problem { get; private set; }

    /// <summary>Starts making the tables ready, if nothing has yet.</summary>
    public void Prepare() => WhenReady(null);

    /// <summary>
    /// Calls <paramref name="ready"/> on the main thread once the solver is prepared (at once if it
    /// is), or <paramref name="failed"/> when its tables cannot be made ready.
    /// </summary>
    public void WhenReady(Action<S.CubeSolver>? ready, Action? failed = null)
    {
        if (Solver is { } s) { ready?.Invoke(s); return; }
        if (Problem != null) { failed?.Invoke(); return; }
        if (ready != null) _waiting.Add(ready);
        if (failed != null) _failing.Add(failed);
        if (_preparing) return;
        _preparing = true;
        var services = _runtime.Services;
        var store = SolverServices.Store(services.Background.Cache);
        var clock = SolverServices.Clock(services.WallClock);
        _runtime.RunInBackground(() => S.CubeSolver.Prepare(store, clock), solver =>
        {
            _preparing = false;
            Solver = solver;
            var p = solver.Preparation;
            if (p.CacheProblem != null) _runtime.Log.Warn("Solver tables: " + p.CacheProblem);
            if (GameManagerDebug) _runtime.Log.Info($"Solver tables {p.Source} in {p.Elapsed.TotalMilliseconds:0} ms");
            var list = _waiting.ToArray();
            _waiting.Clear();
            _failing.Clear();
            foreach (var a in list) a(solver);
        }, e =>
        {
            _preparing = false;
            Problem = e.Message;
            var list = _failing.ToArray();
            _waiting.Clear();
            _failing.Clear();
            foreach (var a in list) a();
        });
    }

    static bool GameManagerDebug => Flow.GameManager.DEBUG;

    /// <summary>
    /// Options of the solver's part of a hint: nodes, no time limit. Face turns, the solver's own
    /// count: it then starts from its two-phase answer, where a search deepening in quarter turns
    /// spends its budget before it reaches a deep scramble's. The quarter turns that matter for a
    /// short start are the middle-layer search's, which runs first.
    /// </summary>
    public static S.SolveOptions HintOptions => new()
    {
        MaxNodes = SearchNodes,
    };

    /// <summary>
    /// Searches, in the background, the quarter turns from <paramref name="state"/> (as <paramref name="model"/>,
    /// the integer cube) to the nearest of <paramref name="goals"/> (as <paramref name="modelGoals"/>), and hands them to <paramref name="done"/> on the main thread
    /// (none when no goal can be reached).
    /// </summary>
    public void Plan(S.CubeState state, S.GoalPattern[] goals, CubeModel? model, ModelGoals modelGoals, Action<QuarterTurn[]?> done)
    {
        // The middle-layer search needs no tables, and answers most starts: it runs at once, while
        // the tables, if this is the world's first hint, are made ready beside it for when it does not.
        Prepare();
        _runtime.RunInBackground(() => LayerPlan(model, modelGoals, out _), shortest =>
        {
            if (shortest != null) { done(shortest); return; }
            WhenReady(solver => _runtime.RunInBackground(() => SolverPlan(solver, state, goals, out _), done, _ => done(null)), () => done(null));
        }, _ => done(null));
    }

    /// <summary>
    /// The hint's solution: the shortest one, middle layers included, when the quarter-turn search
    /// finds it within its bounds; otherwise the solver's nearest answer.
    /// </summary>
    public static QuarterTurn[]? Plan(S.CubeSolver solver, S.CubeState state, S.GoalPattern[] goals, CubeModel? model, ModelGoals modelGoals) =>
        Plan(solver, state, goals, model, modelGoals, out _);

    /// <summary>The same, and the nodes the searches visited.</summary>
    public static QuarterTurn[]? Plan(S.CubeSolver solver, S.CubeState state, S.GoalPattern[] goals, CubeModel? model, ModelGoals modelGoals, out long nodes)
    {
        if (LayerPlan(model, modelGoals, out nodes) is { } shortest) return shortest;
        var plan = SolverPlan(solver, state, goals, out long more);
        nodes += more;
        return plan;
    }

    /// <summary>The shortest solution that also turns middle layers, when it lies within the search's bounds.</summary>
    static QuarterTurn[]? LayerPlan(CubeModel? model, ModelGoals modelGoals, out long nodes)
    {
        nodes = 0;
        if (model == null) return null;
        return TurnSearch.Shortest(model, modelGoals.Met, LayerSearchDepth, LayerSearchNodes, out var shortest, out nodes, modelGoals.Reachable) >= 0 ? shortest : null;
    }

    /// <summary>The solver's nearest answer, in quarter turns.</summary>
    static QuarterTurn[]? SolverPlan(S.CubeSolver solver, S.CubeState state, S.GoalPattern[] goals, out long nodes)
    {
        var s = solver.SolveToNearest(state, goals, HintOptions);
        nodes = s.Nodes;
        return s.Found ? SolverAdapter.QuarterTurns(s.Moves) : null;
    }
}
