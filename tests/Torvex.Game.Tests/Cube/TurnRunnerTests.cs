/*
 * Drives the real animated cube through CubeRig and checks how its one runner takes layer turns
 * and camera orbits. A request starts directly or waits in the queue, frames are pumped by the
 * rig, and the outcome is then compared with a CubeModel given the same moves. The first class
 * looks at single turns, their events, the history and piece lookup; the second mixes turns,
 * orbits and undo, and ends them early with FinishTurns or CancelTurns. Listeners are attached
 * before the requests they watch, because their logs are compared entry by entry.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Cubes;

/// <summary>The turn runner every cube controller shares: its events, its history and its one-at-a-time rule.</summary>
public class TurnRunnerTests
{
    [Fact]
    public void Each_turn_is_announced_at_its_start_and_end_and_remembered_as_the_quarter_turn_it_made()
    {
        var rig = new CubeRig();
        var log = new List<string>();
        // IsTurning is logged with each event to fix the order of state and news: it already reads
        // true when the start is announced and already false when the end is.
        rig.Cube.TurnStarted += r => log.Add("start " + r.Move + " " + rig.Cube.IsTurning);
        rig.Cube.TurnEnded += (r, end) => log.Add("end " + r.Move + " " + end + " " + rig.Cube.IsTurning);

        // In the written form the parts are axis, layer and direction, so R is x+1+, U' is y+1-
        // and M is x+0-; the middle layer is written +0.
        rig.Play("R U' M");
        // A request while a turn runs is dropped: no event, no history.
        Assert.True(rig.Cube.StartTurn(new QuarterTurn('z', -1, 1)));
        Assert.False(rig.Cube.StartTurn(new QuarterTurn('y', 1, 1)));
        rig.Settle();

        Assert.Equal(new[]
        {
            "start x+1+ True", "end x+1+ Ended False",
            "start y+1- True", "end y+1- Ended False",
            "start x+0- True", "end x+0- Ended False",
            "start z-1+ True", "end z-1+ Ended False",
        }, log);
        // Four entries, not five: the refused y turn leaves no trace here either.
        Assert.Equal(new[] { "x+1+", "y+1-", "x+0-", "z-1+" }, rig.Cube.TurnHistory.Select(q => q.ToString()));

        // A new placement starts a new history.
        rig.Cube.CuveSetSol(new CubeModel().ToCubeSol());
        Assert.Empty(rig.Cube.TurnHistory);
    }

    [Fact]
    public void A_turn_that_ends_on_an_accepted_placement_is_reported_won_to_its_listeners()
    {
        var rig = new CubeRig();
        rig.AcceptSolved();
        // R is played before the listener is attached, so the list below holds the end of R'
        // alone.
        rig.Play("R");
        var ends = new List<TurnEnd>();
        rig.Cube.TurnEnded += (_, end) => ends.Add(end);
        rig.Play("R'");
        Assert.Equal(new[] { TurnEnd.Won }, ends);
    }

    [Theory]
    [InlineData("x+1+")]
    [InlineData("y-1-")]
    [InlineData("z+0+")]
    public void A_quarter_turn_reads_back_from_its_written_form(string text) =>
        Assert.Equal(text, QuarterTurn.Parse(text).ToString());

    [Theory]
    [InlineData("R", 1f, 1f, -1f)]
    [InlineData("M", -1f, 0f, -1f)]
    [InlineData("F'", 0f, -1f, -1f)]
    public void The_piece_at_a_grid_point_is_found_wherever_turns_have_taken_it(string moves, float x, float y, float z)
    {
        var rig = new CubeRig();
        var point = new Vector3(x, y, z);
        rig.Play(moves);
        var model = new CubeModel();
        model.Apply(moves);
        var piece = rig.Cube.PieceAt(point);
        Assert.NotNull(piece);
        // A piece's index in _cube is also its index in the model, which lets the model confirm
        // independently that this piece now stands at the point asked for.
        var i = Array.IndexOf(rig.Cube._cube, piece);
        Assert.Equal(new Int3((int)x, (int)y, (int)z), model.Position(i));
        // Half a step from the centre lies on no grid point, so the lookup gives null, not the
        // nearest piece.
        Assert.Null(rig.Cube.PieceAt(new Vector3(0.5f, 0, 0)));
    }

    [Theory]
    [InlineData('x', 1f, 0f, 90f, 0f)]
    [InlineData('x', -1f, 0f, 270f, 0f)]
    [InlineData('y', 1f, 0f, 0f, 270f)]
    public void A_controller_without_the_players_gesture_orbits_the_camera(char axis, float dif, float ex, float ey, float ez)
    {
        var rig = new CubeRig();
        var pivot = rig.Host.Runtime.CreateObject("cameraPivot");
        rig.Cube.cameraPivot = pivot;
        rig.Cube.RotateCamera(axis, dif);
        Assert.True(rig.Cube.IsCameraTurning);
        // A second orbit asked while the first runs is dropped.
        rig.Cube.RotateCamera('x', 1);
        Assert.True(rig.Host.Until(() => !rig.Cube.IsCameraTurning, 600));
        var e = pivot.Transform.EulerAngles;
        // An x orbit turns the pivot about its Y axis and a y orbit about Z. Angles read from 0 to
        // 360, so a quarter turn backwards shows as 270, and rounding absorbs float error.
        Assert.Equal((ex, ey, ez), (MathF.Round(e.X), MathF.Round(e.Y), MathF.Round(e.Z)));
    }
}

/// <summary>Layer turns and orbits as requests of the cube's one runner: their order, finishing them now, calling them off.</summary>
public class OneRunnerTests
{
    /// <summary>A rig with a camera pivot, and a log of every start and end in the order the runner made them.</summary>
    static (CubeRig rig, Transform pivot, List<string> log) Rig()
    {
        var rig = new CubeRig();
        var pivot = rig.Host.Runtime.CreateObject("cameraPivot").Transform;
        rig.Cube.cameraPivot = pivot.GameObject;
        var log = new List<string>();
        // The suffix appears only if a turn starts during an orbit, so the plain entries expected
        // by the tests also show that the two did not overlap. The orbit entry below works the
        // same way.
        rig.Cube.TurnStarted += r => log.Add("start " + r.Move + (rig.Cube.IsCameraTurning ? " while orbiting" : ""));
        rig.Cube.TurnEnded += (r, _) => log.Add("end " + r.Move);
        rig.Cube.CameraTurnEnded += () => log.Add("orbit " + (rig.Cube.IsTurning ? "while turning" : "ended"));
        return (rig, pivot, log);
    }

    static QuarterTurn[] Q(string notation) => CubeNotation.QuarterTurns(CubeNotation.Parse(notation)).ToArray();

    static (float, float, float) Rounded(Transform t) => (MathF.Round(t.EulerAngles.X), MathF.Round(t.EulerAngles.Y), MathF.Round(t.EulerAngles.Z));

    [Fact]
    public void Turns_and_orbits_wait_in_one_queue_and_run_one_at_a_time_in_the_order_asked()
    {
        var (rig, pivot, log) = Rig();
        Assert.True(rig.Cube.Enqueue(Q("R")));
        Assert.True(rig.Cube.EnqueueOrbit('x', 1));
        Assert.True(rig.Cube.Enqueue(Q("U")));
        // The undo is asked for before U has run, yet it takes back U and not R: what to undo is
        // settled when the request's turn comes, as the last two log entries show.
        Assert.True(rig.Cube.EnqueueUndo());
        // Asked for while the runner has work: a turn or an orbit started directly is dropped.
        Assert.False(rig.Cube.StartTurn(new QuarterTurn('z', 1, 1)));
        rig.Cube.RotateCamera('x', -1);
        // R, the orbit, U and the undo make four; the two direct requests just refused add
        // nothing.
        Assert.Equal(4, rig.Cube.QueuedRequests);

        int frames = 0;
        while (rig.Cube.IsBusy)
        {
            Assert.False(rig.Cube.IsTurning && rig.Cube.IsCameraTurning, "a layer turn and an orbit ran at once");
            rig.Host.Frames(1);
            // The frame limit turns a runner that never goes idle into a failure instead of an
            // endless loop.
            Assert.True(++frames < 400);
        }
        Assert.Equal(new[] { "start x+1+", "end x+1+", "orbit ended", "start y+1+", "end y+1+", "start y+1-", "end y+1-" }, log);
        Assert.Equal((0f, 90f, 0f), Rounded(pivot));
        var model = new CubeModel();
        model.Apply("R");
        rig.AssertMatches(model);
        Assert.Equal(1, rig.Cube.Moves.Count);
    }

    [Fact]
    public void A_full_queue_refuses_the_next_request_and_plays_the_ones_it_took_in_order()
    {
        var rig = new CubeRig();
        rig.Cube.pruebas = true;
        var taken = new List<QuarterTurn>();
        // The list of turns is repeated four times and cut to the queue's length. If QUEUE_LENGTH
        // outgrew four rounds, the queue would not be full and the refusals below would fail.
        var all = QuarterTurn.All.Concat(QuarterTurn.All).Concat(QuarterTurn.All).Concat(QuarterTurn.All).Take(CubeControllerBase.QUEUE_LENGTH).ToArray();
        foreach (var q in all) Assert.True(rig.Cube.Enqueue(new[] { q }));
        Assert.False(rig.Cube.Enqueue(new[] { new QuarterTurn('x', 1, 1) }));
        Assert.False(rig.Cube.EnqueueUndo());
        rig.Settle();
        Assert.Equal(all, rig.Cube.TurnHistory);
        var model = new CubeModel();
        foreach (var q in all) model.Apply(q);
        rig.AssertMatches(model);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(15)]
    public void Finish_now_ends_the_turn_under_way_and_every_waiting_one_exactly_with_all_their_news(int framesIn)
    {
        var (rig, pivot, log) = Rig();
        rig.AcceptSolved();
        Assert.True(rig.Cube.StartTurn(new QuarterTurn('x', 1, 1)));
        rig.Cube.EnqueueOrbit('x', 1);
        rig.Cube.Enqueue(Q("x"), TurnOrigin.View);
        rig.Cube.EnqueueUndo();
        rig.Host.Frames(framesIn);

        rig.Cube.FinishTurns();

        Assert.False(rig.Cube.IsBusy);
        // The whole-cube x arrives as three layer turns, +1, 0 and -1. The undo then skips them
        // and reverses R, whose layer is still the right one after a turn about x.
        Assert.Equal(new[] { "start x+1+", "end x+1+", "orbit ended", "start x+1+", "end x+1+", "start x+0+", "end x+0+", "start x-1+", "end x-1+", "start x+1-", "end x+1-" }, log);
        Assert.Equal((0f, 90f, 0f), Rounded(pivot));
        // R, the whole cube turned about x, then R taken back: only the whole-cube turn stands.
        var model = new CubeModel();
        model.Apply("x");
        rig.AssertMatches(model);
        Assert.Equal(0, rig.Cube.Moves.Count);
        // Five turns end: R, the three layers of x and the undo of R. The orbit is not counted
        // here, though it adds the eleventh log entry below.
        Assert.Equal(5, rig.Cube.Ends);
        // Nothing is left over for the next frames.
        rig.Host.Frames(30);
        Assert.Equal(11, log.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(15)]
    public void Cancel_puts_a_half_done_turn_back_whole_and_forgets_what_waits(int framesIn)
    {
        var (rig, _, log) = Rig();
        rig.Play("U");
        // Clearing drops the news of U, so what is logged from here belongs to the cancelled turn
        // and the requests behind it.
        log.Clear();
        Assert.True(rig.Cube.StartTurn(new QuarterTurn('x', 1, 1)));
        rig.Cube.Enqueue(Q("F"));
        rig.Cube.EnqueueOrbit('x', 1);
        rig.Host.Frames(framesIn);

        rig.Cube.CancelTurns();

        Assert.False(rig.Cube.IsBusy);
        var model = new CubeModel();
        model.Apply("U");
        rig.AssertMatches(model);
        // A piece left marked as rotating would show that the cancelled turn had not let go of its
        // layer.
        Assert.All(rig.Cube._cube, c => Assert.False(c.inCubeRotation));
        rig.Host.Frames(40);
        // The cancelled turn had announced its start, but no end follows, and F and the orbit
        // never begin even after 40 more frames.
        Assert.Equal(new[] { "start x+1+" }, log);
        Assert.Equal(new[] { new QuarterTurn('y', 1, 1) }, rig.Cube.TurnHistory);
        Assert.Equal(1, rig.Cube.Moves.Count);
        // The cube turns on normally after.
        rig.Play("R");
        model.Apply("R");
        rig.AssertMatches(model);
    }

    [Theory]
    [InlineData('x', 1f)]
    [InlineData('y', -1f)]
    public void An_orbit_finished_now_ends_where_one_played_out_does_and_one_called_off_goes_back(char axis, float dif)
    {
        // One rig plays the orbit to its end and serves as the reference. The rotations are
        // compared unrounded, so finishing early must land on the same value, not merely near it.
        var (played, playedPivot, _) = Rig();
        played.Cube.RotateCamera(axis, dif);
        Assert.True(played.Host.Until(() => !played.Cube.IsCameraTurning, 600));

        var (rig, pivot, log) = Rig();
        rig.Cube.RotateCamera(axis, dif);
        rig.Host.Frames(6);
        Assert.True(rig.Cube.IsCameraTurning);
        // The orbit has to be part-way here, or finishing it would prove nothing.
        Assert.True(rig.Cube._rotation_t > 0 && rig.Cube._rotation_t < 1);
        rig.Cube.FinishTurns();
        Assert.Equal(playedPivot.LocalRotation, pivot.LocalRotation);
        Assert.Equal(new[] { "orbit ended" }, log);

        // The pivot has already orbited once, so calling off the second orbit must restore this
        // rotation and not the unturned one.
        var start = pivot.LocalRotation;
        rig.Cube.RotateCamera(axis, dif);
        rig.Host.Frames(6);
        rig.Cube.CancelTurns();
        Assert.Equal(start, pivot.LocalRotation);
        Assert.False(rig.Cube.IsCameraTurning);
        // Still the single entry of the finished orbit: a cancelled one raises no CameraTurnEnded.
        Assert.Single(log);
    }
}
