using Torvex.Solver;

namespace Torvex.Solver.Tests;

public class GoalSearchTests
{
    static readonly CubeSolver Solver = Solvers.Tables;

    /// <summary>The top layer home, as the first levels ask: everything else blank.</summary>
    static GoalPattern TopLayer() =>
        GoalPattern.FromRequired(CubeState.Solved.Placements.Where(p => p.Y == 1));

    /// <summary>Every grip of a goal, as a level's accepted placements list them.</summary>
    static GoalPattern[] EveryGrip(GoalPattern goal) => CubeRotation.All.Select(goal.Rotated).ToArray();

    [Fact]
    public void A_part_goal_is_reached_by_the_nearest_turns_whatever_the_rest_does()
    {
        // The first D turn only moves the bottom: undoing the other four mends the top, not the whole.
        var state = CubeState.FromMoves("D R U R' U'");
        var s = Solver.SolveToNearest(state, [TopLayer()], Solvers.NodesOnly);
        Assert.True(s.Found);
        Assert.True(state.Apply(s.Moves).Matches(TopLayer()));
        Assert.Equal(4, s.Length);
        Assert.True(s.Proven);
        Assert.Equal(0, s.GoalIndex);
    }

    [Fact]
    public void A_goal_listed_in_every_grip_is_reached_from_a_cube_whose_centres_have_moved()
    {
        var goals = EveryGrip(TopLayer());
        // Held with the White side to the right: the goals that keep the centres where they are count.
        var state = CubeState.FromMoves("D' F U F' R2").Rotated(CubeRotation.AboutAxis(2, -1));
        var s = Solver.SolveToNearest(state, goals, Solvers.NodesOnly);
        Assert.True(s.Found);
        var end = state.Apply(s.Moves);
        Assert.True(end.Matches(goals[s.GoalIndex]));
        Assert.True(s.Proven);
        Assert.True(s.Length <= 4);
    }

    [Fact]
    public void A_whole_pattern_is_reached_from_a_scrambled_cube()
    {
        var pattern = GoalPattern.FromState(CubeState.FromMoves("U2 D2 R2 L2 F2 B2"));
        var state = CubeState.Random(new Random(11).Next);
        var s = Solver.SolveToNearest(state, [pattern], Solvers.NodesOnly);
        Assert.True(s.Found);
        Assert.True(state.Apply(s.Moves).Matches(pattern));
        Assert.True(s.Length <= SolveOptions.Default.MaxLength);
    }

    [Fact]
    public void A_goal_the_cube_cannot_reach_is_reported_not_searched_forever()
    {
        // Every piece home but one corner twisted: no cube of legal twist gets there.
        var twisted = CubeState.Solved.Placements.Select(p => p.Piece == 26 ? PiecePlacement.Of(26, CubeRotation.FromMatrix(0, 0, 1, 1, 0, 0, 0, 1, 0)) : p);
        var goal = GoalPattern.FromRequired(twisted.Where(p => !CubePlaces.IsCentre(p.Piece)));
        var s = Solver.SolveToNearest(CubeState.FromMoves("R U"), [goal]);
        Assert.False(s.Found);
        Assert.False(s.BudgetExhausted);
        Assert.NotNull(s.Failure);
    }

    [Fact]
    public void A_goal_that_wants_the_centres_elsewhere_is_out_of_reach_of_face_turns()
    {
        var sideways = TopLayer().Rotated(CubeRotation.AboutAxis(0, 1));
        var s = Solver.SolveToNearest(CubeState.FromMoves("R"), [sideways]);
        Assert.False(s.Found);
        Assert.NotNull(s.Failure);
        // Unless the caller asks for every grip of it.
        var any = Solver.SolveToNearest(CubeState.FromMoves("R"), [sideways], Solvers.NodesOnly with { AcceptWholeCubeRotations = true });
        Assert.True(any.Found);
        Assert.Equal(1, any.Length);
    }

    [Theory]
    [InlineData("U2 R", 3)]
    [InlineData("R U R' U'", 4)]
    [InlineData("F2 B2 U", 5)]
    public void Counted_in_quarter_turns_the_nearest_goal_takes_the_fewest_quarter_turns(string scramble, int quarters)
    {
        var state = CubeState.FromMoves(scramble);
        var q = Solver.SolveToNearest(state, [GoalPattern.Solved], Solvers.NodesOnly with { Metric = TurnMetric.QuarterTurns });
        Assert.True(q.Proven);
        Assert.Equal(quarters, q.QuarterTurns);
        Assert.True(state.Apply(q.Moves).IsSolved);
        Assert.Equal(quarters, Solver.Solve(state, Solvers.NodesOnly with { Metric = TurnMetric.QuarterTurns }).QuarterTurns);
    }
}
