/*
 * Drives the free-play scene as a player would, with typed keys and host time, and reads the
 * controller's phase, clock and session. Open enters the scene and swaps the scrambler for one
 * that is a single turn from solved, so one key ends a solve. NewScramble then closes one round
 * and begins the next. Finished attempts are checked in the session, on the HUD's averages line
 * and in the stored history.
 */
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.History;

/// <summary>Free play: the clock from the first turn, undo held back while it runs, the session and its averages.</summary>
public class FreePlayTests
{
    /// <summary>
    /// The scrambler and the inspection setting must both be in place before NewScramble, which
    /// starts the round that the test gets.
    /// </summary>
    static (PlayWorld w, FreePlayController cube, FreePlayHud hud) Open(bool inspection)
    {
        var w = new PlayWorld();
        w.Gm.GoToScene(FreePlayScene.Name);
        Assert.True(w.Host.Until(() => w.Scene == FreePlayScene.Name, 600));
        var cube = w.Rt.FindObjectOfType<FreePlayController>()!;
        // One R turn from solved, so a test can solve it with R'.
        var frame = FreePlayScramble.StartFrame(cube.viewRight, cube.viewUp, cube.viewFront);
        // The turn is made in the frame of the cube's current view, so that R here is the same
        // layer as the R a player types.
        cube.scrambler = _ => { var m = new CubeModel(); m.Apply(CubeNotation.QuarterTurns(new Move('R', 1), frame)); return m; };
        cube.inspection = inspection;
        cube.NewScramble();
        w.Host.Frames(1);
        return (w, cube, w.Rt.FindObjectOfType<FreePlayHud>()!);
    }

    [Fact]
    public void Five_solves_fill_the_session_with_their_times_and_averages_and_each_is_kept_and_replays_to_its_end()
    {
        var (w, cube, hud) = Open(inspection: false);
        var waits = new[] { 2f, 1f, 3f, 1.5f, 2.5f };
        foreach (var wait in waits)
        {
            // However long the wait, the phase stays Inspecting and the clock at 0, because
            // inspection is off and nothing has been turned.
            w.Host.Seconds(wait);
            Assert.Equal(FreePlayController.Phase.Inspecting, cube.phase);
            Assert.Equal(0, cube.timeMs);
            // Shift with R types R', which undoes the scramble and ends the solve.
            w.Type(Key.R, shift: true);
            Assert.True(w.Host.Until(() => cube.phase == FreePlayController.Phase.Solved, 120));
            cube.NewScramble();
            w.Host.Frames(1);
        }
        // There are five entries although NewScramble ran once more after the last solve: a
        // scramble nobody has turned adds no attempt.
        Assert.Equal(5, cube.session.Count);
        Assert.All(cube.session, a => Assert.True(a.EndsWhereRecorded));
        var times = cube.session.Select(a => (int?)a.TimeMs).ToArray();
        w.Host.Frames(1);
        // Recomputes the averages from the session's own times, which ties the text on screen to
        // the AttemptStats figures. Five solves are too few for ao12, so it shows a dash.
        Assert.Contains("ao5  " + ReplayHud.Clock((int)AttemptStats.AverageOfLast(times, 5)!.Value), hud.averagesText);
        Assert.Contains("mo3  " + ReplayHud.Clock((int)AttemptStats.MeanOfLast(times, 3)!.Value), hud.averagesText);
        Assert.Contains("ao12  -", hud.averagesText);
        // The turn takes a quarter of a second whatever the wait: every solve is the turn alone.
        Assert.All(cube.session, a => Assert.InRange(a.TimeMs, 100, 600));
        Assert.Equal(5, w.Data.history.Of(Attempt.FreePlay).Count);
    }

    [Fact]
    public void After_a_solve_the_solver_shows_its_shortest_solution_and_says_so_only_when_none_is_shorter()
    {
        var (w, cube, _) = Open(inspection: false);
        w.Type(Key.R, shift: true);
        Assert.True(w.Host.Until(() => cube.phase == FreePlayController.Phase.Solved, 120));
        // The scramble was one turn, so the shortest solution is one move, and the search can
        // prove it.
        Assert.Equal(1, cube.solverLength);
        Assert.True(cube.solverProven);
        Assert.EndsWith("(1, " + LanguageData.Get("freeFewest") + ")", cube.solverSolution);

        // A random state the search cannot finish in its budget: its best, not called the fewest.
        cube.scrambler = FreePlayScramble.RandomState;
        // Limits the search before the new scramble is drawn. It still has to give a solution, but
        // without proof that it is the shortest.
        cube.shortestSearchNodes = 300_000;
        cube.NewScramble();
        w.Host.Frames(3);
        Assert.InRange(cube.solverLength, 1, 21);
        Assert.False(cube.solverProven);
        // The bracket holds just the length, for example (20), without the added word that a
        // proven solution carries.
        Assert.EndsWith("(" + cube.solverLength + ")", cube.solverSolution);
    }

    [Fact]
    public void The_inspection_starts_the_clock_when_it_runs_out_and_undo_waits_until_the_solve_is_over()
    {
        var (w, cube, _) = Open(inspection: true);
        // Stops a second before the limit, then runs 1.5 s more. The clock starts at the limit, so
        // it should read about 500 ms, and the range allows 200 ms either way.
        w.Host.Seconds(FreePlayController.INSPECTION - 1);
        Assert.Equal(FreePlayController.Phase.Inspecting, cube.phase);
        w.Host.Seconds(1.5f);
        Assert.Equal(FreePlayController.Phase.Solving, cube.phase);
        Assert.InRange(cube.timeMs, 300, 700);
        w.TypeMoves("U");
        Assert.True(w.Host.Until(() => !cube.IsBusy, 600));
        w.Type(Key.Z, ctrl: true);
        Assert.True(w.Host.Until(() => !cube.IsBusy, 600));
        // The count is still 1 after the undo key: during a timed solve the undo neither takes the
        // move back nor adds one.
        Assert.Equal(1, cube.Moves.Count);
        // Leaving a timed solve keeps it as left.
        cube.NewScramble();
        // The newest entry is last in the list, hence the index from the end.
        Assert.Equal(AttemptResult.Left, w.Data.history.Of(Attempt.FreePlay)[^1].Result);
    }
}
