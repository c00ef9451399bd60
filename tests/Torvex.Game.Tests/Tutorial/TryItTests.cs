/*
 * Plays tutorial 1-3 on the headless host in the mode where a turn waits for the player, and makes
 * that turn by a drag, by a key or with "Next". AtFirstDrag brings a world to the waiting entry,
 * and DragOf turns that entry into the two screen points a hand would use. After a drag or key the
 * tests let the cube settle and run two more frames, because the turn history, the case counter
 * and the awaited entry are read only once the game has reacted to the finished turn.
 */
using System.Numerics;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>"Try it": the case's turn is shown and waits for the player, who makes it by hand.</summary>
public class TryItTests
{
    // Tutorial 1-3: the goal, an orbit, then two drags.
    const int Level = 3;

    /// <summary>The tutorial in "Try it" mode, stepped on to its first drag, which now waits.</summary>
    static (TutorialWorld w, CubeMove waiting) AtFirstDrag()
    {
        var w = new TutorialWorld(Level);
        // Set before the presses, so that the second "Next" stops at the drag. Opening has already
        // run case 0, the goal; the presses lead to case 1, the orbit, and case 2, the drag.
        w.Manager.SetTryIt(true);
        w.Press("Next"); // the orbit plays by itself
        w.Press("Next");
        var waiting = Assert.IsType<CubeMove>(w.Player.Awaiting);
        return (w, waiting);
    }

    /// <summary>The screen point of an entry's sticker, and the screen drag its (difX, difY) stands for.</summary>
    static (Vector2 from, Vector2 to) DragOf(TutorialWorld w, CubeMove m, float sign = 1)
    {
        var normal = new Vector3(m.pressNormal_x, m.pressNormal_y, m.pressNormal_z);
        // Half a unit along the normal leads from the centre of the piece out to the pressed side.
        var sticker = w.Player._cube[m.pressCubeId].Transform.Position + 0.5f * normal;
        var s = w.Player.cameraMain!.WorldToScreenPoint(sticker);
        var from = new Vector2(s.X, s.Y);
        // difX and difY are fractions of the screen, so 0.1 on a screen 1000 pixels wide is 100
        // pixels. A sign of -1 drags the opposite way from the same sticker.
        var by = new Vector2(m.difX * w.Rt.Screen.Width, m.difY * w.Rt.Screen.Height) * sign;
        return (from, from + by);
    }

    [Fact]
    public void The_waiting_turn_is_shown_and_made_by_the_player_moves_the_tutorial_on()
    {
        var (w, waiting) = AtFirstDrag();
        // The orbit moved the camera only, so it left no turn in the history.
        Assert.Empty(w.Player.TurnHistory);
        Assert.True(w.Player.flechaButton!.GetComponent<Engine.MeshRenderer>()!.Enabled, "the marker shows the sticker to press");
        Assert.True(w.Player.flechasMeshRenderer1!.Enabled, "the arrows show the way to drag");
        var wanted = w.Player.TurnOf(waiting);

        var (from, to) = DragOf(w, waiting);
        w.Host.Drag(from, to);
        w.Settle();
        w.Host.Frames(2);
        Assert.Equal(new[] { wanted!.Value }, w.Player.TurnHistory);
        Assert.Equal(3, w.Counter.currentCase);
        Assert.IsType<CubeMove>(w.Player.Awaiting);
        Assert.False(w.Panel.HintShown);
    }

    [Fact]
    public void The_waiting_turn_can_be_made_with_its_notation_key_as_the_player_sees_the_cube()
    {
        var (w, waiting) = AtFirstDrag();
        var wanted = w.Player.TurnOf(waiting)!.Value;
        var pivot = w.Player.cameraPivot!.Transform;
        var view = ViewFrame.Nearest(pivot.TransformDirection(Vector3.UnitZ), pivot.TransformDirection(Vector3.UnitY), pivot.TransformDirection(Vector3.UnitX));
        // Nine letters in both directions give 18 candidates, each read in the view nearest to the
        // camera. Single also proves that exactly one of them is the wanted turn.
        var move = "RLUDFBMES".SelectMany(l => new[] { new Move(l, 1), new Move(l, 3) })
            .Single(m => CubeNotation.QuarterTurns(m, view).Single() == wanted);
        // Three quarter turns one way equal one the other way, which is typed as Shift with the
        // letter.
        if (move.Turns == 3) w.Host.KeyDown(Engine.Key.LeftShift);
        // Relies on the letter keys following each other as the alphabet does: 'R' is 17 past 'A',
        // so its key is Key.A + 17.
        w.Host.Tap(Engine.Key.A + (move.Letter - 'A'));
        w.Host.KeyUp(Engine.Key.LeftShift);
        w.Settle();
        w.Host.Frames(2);
        Assert.Equal(new[] { wanted }, w.Player.TurnHistory);
        Assert.Equal(3, w.Counter.currentCase);
    }

    [Fact]
    public void Any_other_turn_is_taken_back_with_a_hint_and_the_case_keeps_waiting()
    {
        var (w, waiting) = AtFirstDrag();
        var before = w.Positions();
        var (from, to) = DragOf(w, waiting, sign: -1);
        w.Host.Drag(from, to);
        w.Settle();
        w.Host.Frames(2);
        // The first settling ends the wrong turn; this one waits for the turn that takes it back.
        w.Settle();
        Assert.Equal(2, w.Player.TurnHistory.Count);
        Assert.Equal(w.Player.TurnHistory[0].Inverse, w.Player.TurnHistory[1]);
        // Vectors compare exactly, so the pieces must return without any rounding drift.
        Assert.Equal(before, w.Positions());
        Assert.True(w.Panel.HintShown);
        Assert.Equal("Not quite – drag the marked sticker the way the arrow points", w.Panel.hintLabel!.Text);
        Assert.Equal(2, w.Counter.currentCase);
        Assert.Same(waiting, w.Player.Awaiting);
        HintStandsOffTheCube(w);
    }

    /// <summary>The hint stands in the case panel on a surface of its own over the caption, clear of the cube.</summary>
    static void HintStandsOffTheCube(TutorialWorld w)
    {
        var frame = w.Rt.Ui.Frame;
        var panel = Assert.IsAssignableFrom<Panel>(w.Panel.hintPanel);
        Assert.Equal(1, panel.Background.A);
        Assert.Equal(1, panel.WorldAlpha);
        Assert.True(w.Panel.hintLabel!.ParentWidget == panel, "the hint's text stands on its panel");
        var at = panel.CanvasRect(frame);
        var caption = ((PanelHelp)w.Manager.currentPanelHelp!).uiRect!.CanvasRect(frame);
        Assert.True(ScreenArea.Contains(at, caption), $"the hint {at} covers the caption {caption}");
        var cube = ScreenArea.OfCube(w.Rt, w.Player.cameraMain!, w.Player.theCube!.Transform);
        Assert.False(ScreenArea.Overlap(at, cube), $"the hint {at} stands over the cube {cube}");
        // Drawn after the caption, so it hides it while it stands.
        var order = w.Rt.Ui.BuildDrawList().Select(i => i.Widget).ToList();
        // A later index is drawn on top. A hint panel absent from the list would have index -1 and
        // fail too.
        Assert.True(order.IndexOf(panel) > order.IndexOf(((PanelHelp)w.Manager.currentPanelHelp!).uiRect!));
    }

    [Fact]
    public void Next_makes_a_waiting_turn_first_and_the_switch_is_remembered()
    {
        var (w, _) = AtFirstDrag();
        w.Press("Next");
        Assert.Single(w.Player.TurnHistory);
        Assert.Equal(1, w.Rt.Services.Preferences.GetInt(SolutionManager.KEY_TRY_IT));

        w.Open(Level);
        // The tutorial was loaded anew, so the mode comes from the stored preference. The button
        // names the mode it leads to, hence "Watch" while trying is on.
        Assert.True(w.Player.TryIt);
        Assert.Equal("Watch", w.Panel.tryLabel!.Text);
        w.Panel.OnBtnTryIt();
        Assert.False(w.Player.TryIt);
        Assert.Equal(0, w.Rt.Services.Preferences.GetInt(SolutionManager.KEY_TRY_IT));
    }
}
