/*
 * Checks how the menu follows GameData.state. The tests write the state or another setting, let
 * frames pass, and look at the alpha of the five screens, at currentControllerView and at the star
 * particles. The last test loads the menu scene with nothing launched before it and expects to end
 * up on the start screen.
 */
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Flow;

namespace Torvex.Game.Tests.Menus;

/// <summary>The menu director's state-to-screen switch and its start without a game director.</summary>
public class MenuDirectorTests
{
    /// <summary>
    /// The second value is the Name of the screen that must be lit; null means that none may be.
    /// </summary>
    public static TheoryData<GameData.State, string?> Screens => new()
    {
        { GameData.State.OPTIONS, "Options" },
        { GameData.State.START, "Start" },
        { GameData.State.WORLDS, "Worlds" },
        { GameData.State.LEVELS, "Levels" },
        { GameData.State.CHALLENGUE, "Challenges" },
        { GameData.State.GAME, null },
        { GameData.State.SOLUTION, null },
        { GameData.State.GAME_CHALLENGUE, null },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_state_shows_its_screen_and_play_states_hide_the_menu(GameData.State state, string? screen)
    {
        var w = new MenuWorld();
        w.Click(210, 216); // Play: the world list is up, so every case switches away from a screen
        w.Settle();
        w.Data.state = state;
        w.Settle();
        var all = new WidgetControllerView?[] { w.Menu.cStart, w.Menu.cWorlds, w.Menu.cLevels, w.Menu.cOptions, w.Menu.cChallengue };
        // Collects the lit screens in a list, so that two at once fail just as none would.
        var lit = all.Where(s => s!.uiRect!.Alpha > 0.99f).Select(s => s!.Name).ToList();
        Assert.Equal(screen == null ? Array.Empty<string>() : new[] { screen }, lit);
        Assert.Equal(state == GameData.State.START, w.Menu.starsParticle!.Emit);
        Assert.Equal(screen == null ? null : all.First(s => s!.Name == screen), w.Menu.currentControllerView);
    }

    [Fact]
    public void Other_settings_changes_do_not_swap_the_screen()
    {
        var w = new MenuWorld();
        var shown = w.Menu.currentControllerView;
        w.Data.vibration = false;
        w.Data.levelNum = 9;
        // Two frames and no Settle: a fade out and in again would be over by then, with alpha back
        // at 1.
        w.Flow.Host.Frames(2);
        Assert.Same(shown, w.Menu.currentControllerView);
        Assert.Equal(1, shown!.uiRect!.Alpha, 3); // no fade-out began
    }

    [Fact]
    public void The_menu_opened_without_a_director_goes_through_Start_and_comes_back()
    {
        var w = new FlowWorld(launch: false, realMenu: true);
        w.Host.LoadScene(MenuScene.Name);
        w.Host.Frames(3);
        Assert.Equal("Menu", w.Scene);
        Assert.NotNull(GameManager.GetInstance());
        Assert.Equal(GameData.State.START, w.Data.state);
        // The missing director is logged as an error even though the menu recovers, so this entry
        // is expected.
        Assert.Contains(w.Host.Log.Errors, e => e.Contains("GameData is not initialized!!!"));
    }
}
