using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;

namespace Torvex.Game.Tests.Play;

/// <summary>The buttons of the running HUD, the pause panel and the lose panel, pressed with the pointer.</summary>
public class HudButtonTests
{
    /// <summary>
    /// Any name but "running" selects the lose panel, so another panel needs its own arm before a
    /// row can use it.
    /// </summary>
    static Behaviour Panel(PlayCycleController lc, string panel) => panel switch
    {
        "running" => lc.hudController!,
        _ => lc.hudLoseController!,
    };

    [Theory]
    [InlineData(7, "running", "reset", "level_7", true)]
    [InlineData(7, "running", "help", "solution_7", true)]
    [InlineData(7, "running", "menu", "Menu", true)]
    [InlineData(52, "running", "reset", "level_52", true)]
    [InlineData(52, "running", "menu", "Menu", true)]
    [InlineData(7, "lose", "retry", "level_7", false)]
    [InlineData(7, "lose", "help", "solution_", false)]
    public void Each_hud_button_leads_where_it_says(int level, string panel, string button, string scene, bool asksFirst)
    {
        var w = new PlayWorld(level);
        var lc = w.Level;
        if (panel == "lose")
        {
            lc.levelData!.TimeReset(0);
            w.Host.Frames(2);
            Assert.True(lc.hudLoseController!.isVisible);
            w.Host.Seconds(0.6f);
        }
        w.ClickButton(Panel(lc, panel), button);
        if (asksFirst)
        {
            // A running attempt is not thrown away by one click: the level stays until the player says yes.
            w.Host.Frames(30);
            Assert.Equal("level_" + level, w.Scene);
            Assert.True(lc.leaveAsked, $"{button} left without asking");
            w.Host.Tap(Key.Enter);
        }
        // A reload builds a new controller for the same scene.
        Assert.True(w.Host.Until(() => w.Scene.StartsWith(scene, StringComparison.Ordinal) && (w.Scene != "level_" + level || (w.Rt.FindObjectOfType<PlayCycleController>() is { } now && now != lc)), 900),
            $"{button} led to {w.Scene}");
    }

    [Fact]
    public void A_challenges_help_button_shows_the_goal_and_the_keys_and_the_attempt_goes_on()
    {
        var w = new PlayWorld(level: 52);
        var lc = w.Level;
        w.TypeMoves("R");
        w.SettleAll();
        w.ClickButton(lc.hudController!, "help");
        w.Host.Frames(2);
        Assert.Equal("level_52", w.Scene);
        Assert.False(lc.leaveAsked);
        Assert.True(lc.keysHelpShown);
        Assert.Equal(1, lc.hudController!.keysPanel!.Alpha);
        int held = lc.levelData!.timeTotalMilliseconds;
        w.Host.Seconds(1);
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        // Escape closes the list and nothing more; the clock and the move made carry on.
        w.Host.Tap(Key.Escape);
        w.Host.Seconds(0.5f);
        Assert.False(lc.keysHelpShown);
        Assert.False(lc.leaveAsked);
        Assert.True(lc.levelData.timeTotalMilliseconds < held);
        Assert.Equal(1, lc.Moves.Count);
    }

    [Fact]
    public void The_pause_panels_button_goes_on_and_the_undo_button_takes_a_move_back()
    {
        var w = new PlayWorld(level: 9);
        var lc = w.Level;
        w.TypeMoves("R");
        w.SettleAll();
        w.Type(Key.P);
        Assert.Equal(1, lc.hudController!.pausePanel!.Alpha);
        // Paused: the undo button does nothing.
        w.ClickButton(lc.hudController, "undo");
        w.Host.Frames(30);
        Assert.Equal(1, lc.Moves.Count);
        w.ClickButton(lc.hudController, "continue");
        Assert.False(lc.paused);
        Assert.Equal(0, lc.hudController.pausePanel.Alpha);
        // The same click left the count at 1 during the pause, so reaching 0 here shows that the
        // pause was what held it back.
        w.ClickButton(lc.hudController, "undo");
        w.SettleAll();
        Assert.Equal(0, lc.Moves.Count);
    }
}
