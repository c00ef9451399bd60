/*
 * Checks the adapter in both directions: solver moves become quarter turns for the game's cube,
 * and the game's cube becomes a solver state or a model. The tests turn a RealCube through its
 * controller, read it back through SolverAdapter, and compare the result with what the solver or
 * the cube's own win check says. PlayTurns is the shared step that plays adapter output and waits
 * for each turn to finish. Levels and their accepted placements come from the level builder.
 */
using Torvex.Game.Cubes;
using Torvex.LevelBuilder;
using S = Torvex.Solver;

namespace Torvex.Game.Tests.Hints;

/// <summary>The bridge between the game's cube and the solver, checked by playing turns on the real cube.</summary>
public class SolverAdapterTests
{
    [Theory]
    [InlineData("U")]
    [InlineData("R")]
    [InlineData("F")]
    [InlineData("D'")]
    [InlineData("L2")]
    [InlineData("B")]
    [InlineData("R U2 F' L D B2 U' R2 F D' L' B")]
    public void Solver_moves_played_as_the_games_quarter_turns_give_the_cube_the_solver_expects(string moves)
    {
        // The same move list takes two paths: as quarter turns on the real cube, and through the
        // solver's own Apply from Solved. Equal placements at the end show that both sides mean
        // the same thing by a letter.
        var solverMoves = S.Move.ParseSequence(moves);
        var cube = new RealCube(step: 0.3f);
        PlayTurns(cube, SolverAdapter.QuarterTurns(solverMoves));
        var state = SolverAdapter.State(cube.Controller, out var why);
        Assert.True(state != null, why);
        var expected = S.CubeState.Solved.Apply(solverMoves);
        Assert.Equal(expected.Placements, state!.Placements);
    }

    [Fact]
    public void A_solve_replayed_through_the_real_cube_ends_on_the_levels_accepted_placement()
    {
        var solver = S.CubeSolver.Prepare(SolverServices.Store(HintWorld.Cache));
        var cube = new RealCube(step: 0.3f);
        // M' and S are middle-layer turns, so this scramble also moves the centres and not just
        // the outer layers.
        cube.Play("R U' M' S D' F2 E B");
        var state = SolverAdapter.State(cube.Controller, out var why)!;
        Assert.NotNull(state);
        var accepted = Builder.Accepted(LevelTable.Parse("1 whole solved 1 .").Single());
        // The cube must not count as won yet, or the final check would pass without the solver's
        // moves.
        Assert.False(cube.TestWin(accepted));
        var s = solver.SolveToNearest(state, SolverAdapter.Goals(accepted), HintSolver.HintOptions);
        Assert.True(s.Found, s.Failure);
        PlayTurns(cube, SolverAdapter.QuarterTurns(s.Moves));
        Assert.True(cube.TestWin(accepted));
    }

    static void PlayTurns(RealCube cube, IEnumerable<QuarterTurn> turns)
    {
        // The host runs until the controller stops turning before the next turn starts, so a state
        // read after this method is that of a cube at rest.
        foreach (var q in turns)
        {
            Torvex.Notation.CubeDriver.Start(cube.Controller, q);
            Assert.True(cube.Host.Until(() => !cube.Controller.IsTurning, 1000));
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    [InlineData(34)]
    [InlineData(43)]
    [InlineData(46)]
    public void The_integer_cubes_goal_test_agrees_with_the_real_cubes_solved_test(int level)
    {
        // Levels count from 1 and the parsed table from 0, so level 3 is entry 2.
        var entry = LevelTable.Parse(File.ReadAllText(Path.Combine(LevelBuilder.Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")))[level - 1];
        var accepted = Builder.Accepted(entry);
        var test = SolverAdapter.GoalTest(accepted);
        var cube = new RealCube(step: 0.3f);
        cube.Place(Builder.Start(entry.Scrambles[0]));
        // A local function, so each call reads the cube as it stands at that moment.
        bool Agree() => test(SolverAdapter.Model(cube.Controller)!) == cube.TestWin(accepted);
        Assert.False(cube.TestWin(accepted));
        Assert.True(Agree());
        var solution = Builder.Solution(entry, entry.Scrambles[0]);
        // Stops one move short of the solution, where a goal test that is too lenient would
        // disagree with the real one.
        cube.Play(solution.Take(solution.Length - 1));
        Assert.True(Agree());
        cube.Play(solution.Skip(solution.Length - 1));
        // Turns the whole cube after the last move: both tests must still accept it when it is
        // held another way.
        cube.Play("x y2");
        Assert.True(cube.TestWin(accepted));
        Assert.True(Agree());
    }

    [Fact]
    public void A_cube_with_a_twisted_corner_is_refused_with_its_reason()
    {
        var cube = new RealCube(step: 0.3f);
        var start = cube.Capture();
        // Piece 0 (a corner) turned in place: no sequence of turns does that.
        var corner = (CubeSit)start.cube![0];
        (corner.rot_x, corner.rot_y, corner.rot_z) = (0, 90, 90);
        cube.Place(start);
        // Taken before the call and compared after it, to show that a refused reading leaves the
        // pieces where they were.
        var positions = cube.Controller._cube.Select(c => c.Transform.Position).ToArray();
        Assert.Null(SolverAdapter.State(cube.Controller, out var why));
        Assert.False(string.IsNullOrEmpty(why));
        Assert.Equal(positions, cube.Controller._cube.Select(c => c.Transform.Position).ToArray());
    }
}
