namespace Torvex.Solver;

/// <summary>How the length of a solution is counted.</summary>
public enum TurnMetric { FaceTurns, QuarterTurns }

/// <summary>How hard one solve may try. Every search is bounded; the best solution found so far is returned.</summary>
public sealed record SolveOptions
{
    /// <summary>Stop as soon as a solution of at most this many face turns is found.</summary>
    public int TargetLength { get; init; } = 21;

    /// <summary>Never return a longer solution than this (face turns). 20 turns solve every cube.</summary>
    public int MaxLength { get; init; } = 23;

    /// <summary>Nodes the search may visit before it settles for the best found.</summary>
    public long MaxNodes { get; init; } = 200_000_000;

    /// <summary>
    /// Time the search may take before it settles for the best found, read on the clock the solver
    /// was prepared with (a solver without one refuses a time limit). None by default: a search
    /// bounded by nodes gives the same answer on every machine, however busy.
    /// </summary>
    public TimeSpan? TimeLimit { get; init; }

    /// <summary>Stops the search early; the best found so far is still returned.</summary>
    public CancellationToken Cancellation { get; init; }

    /// <summary>
    /// For a goal search: also accept each goal turned as a whole (24 ways), for goal lists that
    /// name only one grip. Levels list every grip themselves, so they leave this off.
    /// </summary>
    public bool AcceptWholeCubeRotations { get; init; }

    /// <summary>
    /// What "shortest" counts. Face turns suit the two-phase search; quarter turns (a half turn is
    /// two) are how the game counts a player's moves, and make <see cref="CubeSolver.SolveToNearest"/>
    /// search by iterative deepening in quarter turns, so that <see cref="Solution.Proven"/> means
    /// fewest quarter turns. <see cref="TargetLength"/> and <see cref="MaxLength"/> stay in face turns.
    /// </summary>
    public TurnMetric Metric { get; init; } = TurnMetric.FaceTurns;

    public static SolveOptions Default { get; } = new();

    /// <summary>A search that keeps going until it has proved its answer shortest (or the budget ends).</summary>
    public static SolveOptions Shortest { get; } = new() { TargetLength = 0, MaxLength = 20 };
}
