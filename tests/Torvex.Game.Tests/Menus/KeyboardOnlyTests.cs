using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Menus;

/// <summary>The whole game by the keys alone: no pointer from the start screen to a solved level, the next one and back.</summary>
public class KeyboardOnlyTests
{
    [Fact]
    public void A_player_reaches_a_level_solves_it_goes_on_to_the_next_and_back_to_the_start_by_keys_alone()
    {
        // At the hard difficulty a level opens itself rather than its tutorial first.
        var w = new PlayWorld(realMenu: true, difficulty: 2);
        w.Host.Seconds(1.5f);
        Assert.Equal(GameData.State.START, w.Data.state);

        // Enter on a screen that has just opened presses its first button: Play, the first world, its first level.
        w.Host.Tap(Key.Enter);
        w.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.WORLDS, w.Data.state);
        w.Host.Tap(Key.Enter);
        w.Host.Seconds(1.2f);
        Assert.Equal((GameData.State.LEVELS, 1), (w.Data.state, w.Data.worldNum));
        w.Host.Tap(Key.Enter);

        Playing(w, 1);

        // Solved with the hint key, twice a turn, until the win panel stands.
        var lc = w.Level;
        for (int i = 0; i < 40 && !lc.hudWinController!.isVisible; i++)
        {
            w.Host.Tap(Key.H);
            w.Host.Seconds(0.6f);
        }
        Assert.True(lc.hudWinController!.isVisible, "the level was never won");
        w.Host.Seconds(1.5f);

        // The win panel's Next is where the keys start.
        w.Host.Tap(Key.Enter);
        Playing(w, 2);

        // Escape asks, Enter says yes; then Escape goes back a screen at a time.
        w.Host.Tap(Key.Escape);
        Assert.True(w.Level.leaveAsked);
        w.Host.Tap(Key.Enter);
        Assert.True(w.Host.Until(() => w.Scene == "Menu", 600));
        w.Host.Seconds(1.5f);
        Assert.Equal(GameData.State.LEVELS, w.Data.state);
        w.Host.Tap(Key.Escape);
        w.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.WORLDS, w.Data.state);
        w.Host.Tap(Key.Escape);
        w.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.START, w.Data.state);
    }

    /// <summary>Waits for level <paramref name="n"/> to be loaded, through its intro and with its clock running.</summary>
    static void Playing(PlayWorld w, int n)
    {
        Assert.True(w.Host.Until(() => w.Scene == "level_" + n && w.Rt.FindObjectOfType<PlayCycleController>() is { levelData: not null }, 900), $"no level {n} but {w.Scene}");
        // The controller pauses for its intro on the scene's first frame.
        w.Host.Frames(1);
        Assert.True(w.Host.Until(() => !w.Level.paused, 1200), "the intro never ended");
    }
}
