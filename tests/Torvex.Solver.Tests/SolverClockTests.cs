using Torvex.Solver;

namespace Torvex.Solver.Tests;

/// <summary>The solver reads time only on the clock it is given, and only a time limit lets time change an answer.</summary>
public class SolverClockTests
{
    /// <summary>A clock that moves on by <paramref name="step"/> at every reading (zero: one that stands still).</summary>
    sealed class SteppingClock(TimeSpan step) : TimeProvider
    {
        long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks += step.Ticks;
        public override DateTimeOffset GetUtcNow() => new(GetTimestamp(), TimeSpan.Zero);
    }

    static readonly Lazy<MemoryTables> Store = new(() =>
    {
        var store = new MemoryTables();
        CubeSolver.Prepare(store);
        return store;
    });

    static CubeSolver WithClock(TimeSpan step) => CubeSolver.Prepare(Store.Value, new SteppingClock(step));

    public static TheoryData<string> Searches() => ["random cube", "random cube, shortest", "quarter turns to a part goal"];

    static Solution Run(CubeSolver solver, string search) => search switch
    {
        "random cube" => solver.Solve(CubeState.Random(new Random(21).Next), Solvers.NodesOnly),
        "random cube, shortest" => solver.Solve(CubeState.Random(new Random(22).Next), SolveOptions.Shortest with { MaxNodes = 3_000_000 }),
        _ => solver.SolveToNearest(CubeState.FromMoves("R U F' L2 D B R' U2 F D'"),
            [GoalPattern.FromRequired(CubeState.Solved.Placements.Where(p => p.Y == 1))],
            new SolveOptions { Metric = TurnMetric.QuarterTurns, MaxNodes = 3_000_000, AcceptWholeCubeRotations = true }),
    };

    [Theory, MemberData(nameof(Searches))]
    public void A_search_bounded_by_nodes_gives_the_same_answer_however_fast_the_clock_runs(string search)
    {
        var plain = Run(Solvers.Tables, search);
        var busy = Run(WithClock(TimeSpan.FromSeconds(1)), search);
        Assert.True(plain.Found, plain.Failure);
        Assert.Equal(plain.Notation, busy.Notation);
        Assert.Equal((plain.Proven, plain.Nodes, plain.BudgetExhausted), (busy.Proven, busy.Nodes, busy.BudgetExhausted));
        // The busy solve was timed on its clock, the plain one on none.
        Assert.Equal(TimeSpan.Zero, plain.Elapsed);
        Assert.True(busy.Elapsed >= TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_time_limit_is_read_on_the_solvers_own_clock()
    {
        var options = SolveOptions.Shortest with { MaxNodes = 2_000_000, TimeLimit = TimeSpan.FromSeconds(1.5) };
        var still = WithClock(TimeSpan.Zero).Solve(Solvers.Superflip(), options);
        var jumping = WithClock(TimeSpan.FromSeconds(1)).Solve(Solvers.Superflip(), options);
        // On a clock that stands still the nodes run out; on one that jumps, the time does, long before.
        Assert.True(still.BudgetExhausted);
        Assert.True(still.Nodes >= options.MaxNodes);
        Assert.True(jumping.BudgetExhausted);
        Assert.True(jumping.Nodes < options.MaxNodes / 10, $"{jumping.Nodes} nodes");
        Assert.Equal(TimeSpan.FromSeconds(1), WithClock(TimeSpan.FromSeconds(1)).Preparation.Elapsed);
    }

    [Fact]
    public void A_time_limit_without_a_clock_is_refused_rather_than_ignored()
    {
        var options = new SolveOptions { TimeLimit = TimeSpan.FromSeconds(1) };
        Assert.Throws<ArgumentException>(() => Solvers.Tables.Solve(CubeState.FromMoves("R U"), options));
        Assert.Throws<ArgumentException>(() => Solvers.Tables.SolveToNearest(CubeState.FromMoves("R U"), [GoalPattern.Solved], options));
    }
}
