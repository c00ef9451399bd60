using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Hints;

/// <summary>
/// A hint is the same on every machine: its search counts nodes, not seconds. A machine so busy
/// that every look at the clock finds a second gone is played by a wall clock that jumps.
/// </summary>
public class BusyMachineHintTests
{
    /// <summary>A wall clock a second further on at every reading.</summary>
    sealed class JumpingClock : IWallClock
    {
        DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        public DateTime UtcNow => _now = _now.AddSeconds(1);
    }

    /// <summary>The whole solution a hint shows the first turn of, from the level's start, and how the solver's tables were made ready.</summary>
    static (QuarterTurn[]? Plan, TimeSpan Prepared) HintPlan(int level, IWallClock? clock)
    {
        var w = HintWorld.Open(level, clock);
        var lc = w.Level;
        var state = SolverAdapter.State(lc, out var why);
        Assert.True(state != null, why);
        var hints = HintSolver.Current;
        QuarterTurn[]? plan = null;
        bool done = false;
        hints.Plan(state!, SolverAdapter.Goals(lc.levelSol), SolverAdapter.Model(lc), ModelGoals.Of(lc.levelSol), p => (plan, done) = (p, true));
        Assert.True(w.Host.Until(() => done && hints.Solver != null, 600), "the hint's search or the tables beside it never ended");
        return (plan, hints.Solver!.Preparation.Elapsed);
    }

    // A short part goal, a whole cube, and the deep scrambles whose search runs into its bound.
    [Theory]
    [InlineData(21)]
    [InlineData(27)]
    [InlineData(57)]
    [InlineData(60)]
    public void The_same_start_gets_the_same_hint_however_slow_the_clock_runs(int level)
    {
        var (steady, steadyPrepared) = HintPlan(level, clock: null);
        var (busy, busyPrepared) = HintPlan(level, new JumpingClock());
        Assert.NotNull(steady);
        Assert.NotEmpty(steady);
        Assert.Equal(steady, busy);
        // The solver did read the world's clock: the fixed one stands still, the busy one jumped.
        Assert.Equal(TimeSpan.Zero, steadyPrepared);
        Assert.True(busyPrepared >= TimeSpan.FromSeconds(1));
    }
}
