/*
 * Types keys on the headless host and checks which quarter turns come out, in a level and in the
 * tutorial's "Try it". The remapping tests replace the shared CubeKeyBindings.Current only after
 * the world is built, then compare the turn history with what CubeNotation gives for the view. The
 * last test types faster than the cube turns, to check that requests wait in order.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Tests.Tutorial;

namespace Torvex.Game.Tests.Play;

/// <summary>The level and the tutorial's "Try it" read the player's keys through the same reader: remapped keys and the Ctrl rule hold in both.</summary>
public class OneKeyReaderTests
{
    static void Tap(Engine.Hosting.HeadlessHost host, Key key, bool ctrl)
    {
        // Ctrl goes down before the key, so the reader sees it held when the key arrives.
        if (ctrl) host.KeyDown(Key.LeftControl);
        host.Tap(key);
        host.KeyUp(Key.LeftControl);
    }

    // A binding without Ctrl is not taken while Ctrl is held (Ctrl+Z is undo, not z), wherever the player types.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_remapped_letter_turns_in_a_level_and_not_with_ctrl_held(bool ctrl)
    {
        var w = new PlayWorld(level: 30);
        CubeKeyBindings.Current = CubeKeyBindings.Read("R = K\n", out _)!;
        // Letters name faces as the player sees them, so the expected turn depends on this view.
        var view = w.Level.CurrentView();
        Tap(w.Host, Key.K, ctrl);
        w.Host.Frames(2);
        w.SettleAll();
        Assert.Equal(ctrl ? Array.Empty<QuarterTurn>() : CubeNotation.Clockwise('R', view), w.Level.TurnHistory);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_remapped_letter_makes_the_waiting_turn_in_try_it_and_not_with_ctrl_held(bool ctrl)
    {
        var w = new TutorialWorld(3);
        w.Manager.SetTryIt(true);
        w.Press("Next");
        w.Press("Next");
        var waiting = Assert.IsType<CubeMove>(w.Player.Awaiting);
        var wanted = w.Player.TurnOf(waiting)!.Value;
        var pivot = w.Player.cameraPivot!.Transform;
        var view = PlayerKeys.View(pivot, w.Player.viewRight, w.Player.viewUp, w.Player.viewFront);
        // Looks for the one letter and direction, among 18 candidates, that gives the awaited turn
        // in this view; Single fails on none or on two. Turns of 3 is the prime, typed with Shift.
        var move = "RLUDFBMES".SelectMany(l => new[] { new Move(l, 1), new Move(l, 3) })
            .Single(m => CubeNotation.QuarterTurns(m, view).Single() == wanted);
        CubeKeyBindings.Current = CubeKeyBindings.Read(move.Letter + " = K\n", out var errors)!;
        Assert.Empty(errors);

        if (move.Turns == 3) w.Host.KeyDown(Key.LeftShift);
        Tap(w.Host, Key.K, ctrl);
        w.Host.KeyUp(Key.LeftShift);
        w.Settle();
        w.Host.Frames(2);
        if (ctrl)
        {
            Assert.Empty(w.Player.TurnHistory);
            // The refused key must leave the same move waiting, not a new equal one.
            Assert.Same(waiting, w.Player.Awaiting);
            Assert.Equal(2, w.Counter.currentCase);
        }
        else
        {
            Assert.Equal(new[] { wanted }, w.Player.TurnHistory);
            Assert.Equal(3, w.Counter.currentCase);
        }
    }

    [Fact]
    public void An_undo_typed_while_its_move_still_turns_waits_for_it_and_takes_it_back()
    {
        var w = new PlayWorld(level: 30);
        var lc = w.Level;
        var start = w.Positions();
        w.TypeMoves("R");
        Assert.True(lc.IsTurning);
        w.Type(Key.Z, ctrl: true);
        w.TypeMoves("U");
        // The running R is not counted; the undo and the U are the two that wait.
        Assert.Equal(2, lc.QueuedRequests);
        w.SettleAll();
        var view = lc.CurrentView();
        // The history keeps undone turns: R, its inverse, then U. The move count drops back with
        // the undo, so it ends at 1.
        Assert.Equal(CubeNotation.Clockwise('R', view).Concat(CubeNotation.Clockwise('R', view).Select(q => q.Inverse)).Concat(CubeNotation.Clockwise('U', view)), lc.TurnHistory);
        Assert.Equal(1, lc.Moves.Count);
        Assert.NotEqual(start, w.Positions());
        // Only U is left to take back, which brings the cube to its start.
        w.Type(Key.Z, ctrl: true);
        w.SettleAll();
        Assert.Equal(start, w.Positions());
    }
}
