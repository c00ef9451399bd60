/*
 * Drives whole tutorials through TutorialWorld, from the buttons and keys a player uses to the
 * scene, counter, captions and cube that result. Most tests use level 27, shown as 3-1, since its
 * seven cases mix turns with orbits. Cases are counted from 0 in currentCase but from 1 in the
 * counter text. Leaving a tutorial changes the scene, so a test that tries several ways out opens
 * it again before each one.
 */
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Tests.Tutorial;

public class SolutionFlowTests
{
    // Level 3-1 has a tutorial of seven cases: its goal, four turns and two orbits.
    const int Seven = 27;

    [Fact]
    public void At_easy_seven_cases_step_to_the_swapped_buttons_and_wrap_to_a_restarted_cube()
    {
        var w = new TutorialWorld(Seven);
        Assert.Equal(7, w.Counter.totCases);
        Assert.Equal("1/7", w.CounterText);
        Assert.Equal(("Play", "Next"), (w.Bt1, w.Bt2));
        var start = w.Positions();

        // The captions are checked before each press, so the swap must come on case 7 and no
        // sooner.
        for (int i = 2; i <= 7; i++)
        {
            Assert.Equal(("Play", "Next"), (w.Bt1, w.Bt2));
            w.Press("Next");
            w.Host.Seconds(0.6f); // past the panel's repaint interval
            Assert.Equal(i + "/7", w.CounterText);
        }
        Assert.Equal(("Next", "Play"), (w.Bt1, w.Bt2));
        Assert.NotEqual(start, w.Positions());

        w.Press("Next");
        w.Host.Seconds(0.6f);
        Assert.Equal("1/7", w.CounterText);
        Assert.Equal(start, w.Positions());
        // Wrapping round restores the cube but not the button order: once the last case has been
        // reached, "Next" stays on the first button.
        Assert.Equal(("Next", "Play"), (w.Bt1, w.Bt2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void At_normal_and_hard_it_opens_on_the_last_case_over_the_scripts_state_before_it(int difficulty)
    {
        var w = new TutorialWorld(Seven, difficulty);
        w.Host.Frames(2);
        Assert.Equal("7/7", w.CounterText);
        Assert.Equal(("Next", "Play"), (w.Bt1, w.Bt2));
        // The earlier four turns were made at once, the last entry played over them: the level is won.
        Assert.IsType<CubeMove>(w.Player.solutionMoves!.cubeMove![6]);
        // Four is the script's full number of turns, so opening at the end has neither left one
        // out nor made one twice.
        Assert.Equal(4, w.Player.TurnHistory.Count);
        Assert.True(w.Player.TestWin());
    }

    [Fact]
    public void The_buttons_act_by_their_captions_so_equal_captions_both_step_on()
    {
        var w = new TutorialWorld(Seven);
        // With both captions reading "Go", each button matches "Next" as well as "Play", and
        // "Next" has to win. The two presses therefore move from case 0 to case 2, and the scene
        // stays on the tutorial instead of going to the level.
        LanguageData.LoadLanguage("next: Go\nplay: Go\ncase: Case\n");
        w.Panel.UpdateView();
        w.Panel.OnBtn1Press();
        w.Panel.OnBtn2Press();
        w.Settle();
        Assert.Equal(2, w.Counter.currentCase);
        Assert.Equal("solution_" + Seven, w.Scene);
    }

    /// <summary>
    /// F1 toggles the list. Escape acts on the topmost thing first: with the list open it only
    /// closes it, and it takes a second press to reach the menu.
    /// </summary>
    [Fact]
    public void F1_shows_the_keys_list_over_a_tutorial_and_escape_closes_it_before_it_leaves()
    {
        var w = new TutorialWorld(Seven);
        var manager = w.Host.Runtime.FindObjectsOfType<SolutionManager>().Single();
        w.Host.Tap(Key.F1);
        Assert.True(manager.keysShown);
        Assert.Equal(1f, manager.keysPanel!.Alpha);
        w.Host.Tap(Key.F1);
        Assert.False(manager.keysShown);
        w.Host.Tap(Key.F1);
        w.Host.Tap(Key.Escape);
        Assert.False(manager.keysShown);
        Assert.Equal("solution_" + Seven, w.Scene);
        w.Host.Tap(Key.Escape);
        Assert.Equal("Menu", w.Scene);
    }

    [Fact]
    public void Play_opens_the_level_and_the_menu_button_and_escape_go_to_the_worlds_level_list()
    {
        var w = new TutorialWorld(Seven);
        w.Press("Play");
        Assert.True(w.Host.Until(() => w.Scene == "level_" + Seven, 200));

        w.Open(Seven);
        // The named "Escape" button and the Escape key are separate inputs, so both are tried. The
        // button is released before the tutorial opens again, or it would still be held there.
        w.Host.HoldButton("Escape");
        w.Host.Frames(2);
        w.Host.ReleaseButton("Escape");
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(GameData.State.LEVELS, w.Data.state);
        // World 3, because level 27 is the first after the 14 + 12 levels of worlds 1 and 2.
        Assert.Equal(3, w.Data.worldNum);

        w.Open(Seven);
        w.Host.Tap(Key.Escape);
        Assert.Equal(("Menu", GameData.State.LEVELS, 3), (w.Scene, w.Data.state, w.Data.worldNum));

        w.Open(Seven);
        w.Panel.OnBtnMenu();
        w.Host.Frames(1);
        Assert.Equal(("Menu", 3), (w.Scene, w.Data.worldNum));
    }

    [Fact]
    public void The_levels_help_button_opens_its_tutorial_with_the_goal_panel_shown()
    {
        // Here the tutorial is reached from a running level by its help button, not opened
        // directly. The second's wait gives the panel and first caption time to fade in fully
        // before their alphas are read.
        var w = new TutorialWorld(level: 0);
        w.Gm.GoToLevel(3);
        Assert.True(w.Host.Until(() => w.Scene == "level_3", 600));
        w.Host.Frames(2);
        w.Rt.FindObjectOfType<Hud_controller>()!.OnBtnHelp();
        // Still in its intro: nothing is lost yet, so help goes at once.
        Assert.True(w.Host.Until(() => w.Scene == "solution_3", 600));
        w.Host.Seconds(1);
        Assert.Equal(1f, w.Panel.uiRect!.Alpha, 2);
        var help = (PanelHelp)w.Manager.currentPanelHelp!;
        Assert.Same(w.Manager.panelHelp[0], help);
        Assert.Equal(1f, help.uiRect!.Alpha, 2);
        Assert.StartsWith("The goal is the white top layer", help.textLabel!.Text);
        Assert.All(w.Manager.panelHelp.Skip(1), p => Assert.Equal(0f, ((PanelHelp)p).uiRect!.Alpha));
        // There is one caption per script entry, which lets currentCase index both.
        Assert.Equal(w.Manager.panelHelp.Count, w.Player.EntryCount);
    }

    /// <summary>
    /// Loading the scene directly leaves no GameManager to run it. Within three frames the game
    /// must have left that scene and have a director.
    /// </summary>
    [Fact]
    public void A_tutorial_opened_without_the_director_goes_through_Start()
    {
        var w = new TutorialWorld(openDirector: false);
        w.Host.LoadScene("solution_5");
        w.Host.Frames(3);
        Assert.NotEqual("solution_5", w.Scene);
        Assert.NotNull(GameManager.GetInstance());
    }
}
