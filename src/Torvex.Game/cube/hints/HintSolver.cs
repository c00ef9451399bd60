using Torvex.Engine;
using Torvex.Engine.Services;
using S = Torvex.Solver;

namespace Torvex.Game.Cubes;

/// <summary>
/// The solver of one running world, made ready once and away from the frame loop: its tables are
/// read from the background work service's cache (or built and written there), and every search
/// runs on that service too. Results come back on the main thread. A hint's search is bounded by
/// nodes alone, so the same cube gets the same hint on every machine, however busy it is.
/// </summary>
public sealed class HintSolver
{
    static readonly PerRuntime<HintSolver> _current = new();

    /// <summary>The running world's solver (made on first use, not yet prepared).</summary>
    public static HintSolver Current => _current.Value ??= new HintSolver(Platform.Runtime);

    /// <summary>How many nodes one hint's search may visit. Deep scrambles get the two-phase answer within them.</summary>
    public const long SearchNodes = 3_000_000;
    /// <summary>
    /// How deep, and on how many nodes, the search that also turns middle layers looks below the
    /// solver's answer: the levels are built with middle-layer turns, which the solver's face turns
    /// can only make longer.
    /// </summary>
    public const int LayerSearchDepth = 6;
    public const long LayerSearchNodes = 2_000_000;

    readonly Runtime _runtime;
    readonly List<Action<S.CubeSolver>> _waiting = new();
    bool _preparing;

    HintSolver(Runtime runtime) => _runtime = runtime;

    /// <summary>The prepared solver, once its tables are ready.</summary>
    public S.CubeSolver? Solver { get; private set; }

    /// <summary>Why the tables could not be made ready, if they could not.</summary>
    public string? Problem { get; private set; }

    /// <summary>Starts making the tables ready, if nothing has yet (a level start calls it, so the first hint finds them).</summary>
    public void Prepare() => WhenReady(null);

    /// <summary>Calls <paramref name="ready"/> on the main thread once the solver is prepared (at once if it is).</summary>
    public void WhenReady(Action<S.CubeSolver>? ready)
    {
        if (Solver is { } s) { ready?.Invoke(s); return; }
        if (ready != null) _waiting.Add(ready);
        if (_preparing || Problem != null) return;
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
            foreach (var a in list) a(solver);
        }, e =>
        {
            _preparing = false;
            Problem = e.Message;
            _waiting.Clear();
        });
    }

    static bool GameManagerDebug => Flow.GameManager.DEBUG;

    /// <summary>Options of a hint's search: fewest quarter turns where the budget allows it, no time limit.</summary>
    public static S.SolveOptions HintOptions => new()
    {
        Metric = S.TurnMetric.QuarterTurns,
        MaxNodes = SearchNodes,
    };

    /// <summary>
    /// Searches, in the background, the quarter turns from <paramref name="state"/> to the nearest
    /// of <paramref name="goals"/>, and hands them to <paramref name="done"/> on the main thread
    /// (none when no goal can be reached).
    /// </summary>
    public void Plan(S.CubeState state, S.GoalPattern[] goals, CubeModel? model, Func<CubeModel, bool> goalTest, Action<QuarterTurn[]?> done)
    {
        WhenReady(solver => _runtime.RunInBackground(() => Plan(solver, state, goals, model, goalTest), done, _ => done(null)));
    }

    /// <summary>
    /// The hint's solution: the solver's nearest answer, or a shorter one that turns middle layers
    /// too when the quarter-turn search finds one within its bounds.
    /// </summary>
    public static QuarterTurn[]? Plan(S.CubeSolver solver, S.CubeState state, S.GoalPattern[] goals, CubeModel? model, Func<CubeModel, bool> goalTest)
    {
        var s = solver.SolveToNearest(state, goals, HintOptions);
        var plan = s.Found ? SolverAdapter.QuarterTurns(s.Moves) : null;
        if (model == null) return plan;
        int limit = Math.Min(LayerSearchDepth, (plan?.Length ?? LayerSearchDepth + 1) - 1);
        if (limit >= 0 && TurnSearch.Shortest(model, goalTest, limit, LayerSearchNodes, out var shorter, out _) >= 0) return shorter;
        return plan;
    }
}
