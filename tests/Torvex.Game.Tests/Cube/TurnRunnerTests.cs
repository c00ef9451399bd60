/*
 * Checks the turn runner by driving a CubeRig, which plays written moves on a cube controller and
 * settles it, then reading what the controller reports. Turns go in through Play or StartTurn;
 * results come out through the TurnStarted and TurnEnded events, TurnHistory, PieceAt and the
 * camera pivot's angles. Listeners must be attached before the moves they are to record. Turns and
 * camera orbits take time, so the tests let them finish before reading final state.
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
        // IsTurning is read inside the handlers, which pins the order: the flag is already set
        // when TurnStarted fires and already cleared when TurnEnded fires.
        rig.Cube.TurnStarted += r => log.Add("start " + r.Move + " " + rig.Cube.IsTurning);
        rig.Cube.TurnEnded += (r, end) => log.Add("end " + r.Move + " " + end + " " + rig.Cube.IsTurning);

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
        // Written form is axis, signed layer, then direction: M turns the middle x layer backwards
        // and reads x+0-.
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
        rig.Play("R");
        var ends = new List<TurnEnd>();
        // Attached only after R has ended, so the list holds just the R' that brings the solved
        // placement back.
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
        // The piece's index in _cube is looked up in a separate model given the same moves, so
        // both must number their pieces alike.
        var i = Array.IndexOf(rig.Cube._cube, piece);
        Assert.Equal(new Int3((int)x, (int)y, (int)z), model.Position(i));
        Assert.Null(rig.Cube.PieceAt(new Vector3(0.5f, 0, 0)));
    }

    /// <summary>
    /// The axis letter is not the Euler axis turned: 'x' changes Y, and 'y' with dif 1 takes Z to
    /// -90, read as 270.
    /// </summary>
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
        Assert.Equal((ex, ey, ez), (MathF.Round(e.X), MathF.Round(e.Y), MathF.Round(e.Z)));
    }
}
