/*
 * Drives the game's scene flow on a headless host and checks where each step lands. Each test
 * builds its own FlowWorld, which normally loads the start scene and runs two frames, so the test
 * begins in the menu with the director ready. The tests then call the director, let simulated
 * frames or seconds pass, and read the active scene, the saved state and what the device and log
 * recorded. Nothing moves between those calls, so the amount of time run decides which stage of a
 * transition is seen.
 */
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Flow;

public class DirectorTests
{
    [Fact]
    public void First_run_starts_through_Start_and_ends_in_the_menu_with_state_START()
    {
        // The launch is left out so the test can load the start scene itself and stop after one
        // frame. The usual two frames of the constructor would let the reveal run further before
        // its alpha is read.
        var w = new FlowWorld(launch: false);
        w.Host.LoadScene("Start");
        var fade = w.Rt.FindObjectOfType<CameraFade>()!;
        w.Host.Frames(1);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(GameData.State.START, w.Data.state);
        Assert.True(fade.IsAlive); // the director's object and its overlay survive the load
        Assert.True(fade.currentAlpha > 0.9f); // the first reveal has only just begun
        Assert.Equal(SleepTimeouts.NeverSleep, w.Device.SleepTimeout);
        Assert.Contains("app_open", ((MemoryAnalytics)w.Host.Services.Analytics).Events);
        Assert.Equal("Good job!", LanguageData.Get("GoodJoob"));
        Assert.DoesNotContain(w.Host.Log.Errors, e => e.Contains("MVC.Init"));
    }

    /// <summary>
    /// The level number is set at once, while the scene follows about a second later. At 0.5 s the
    /// overlay is half dark and the menu is still active; at 1.05 s the level is loaded and the
    /// overlay is full.
    /// </summary>
    [Fact]
    public void Scene_load_routine_darkens_waits_a_second_then_loads()
    {
        var w = new FlowWorld();
        var fade = w.Gm.cameraFade!;
        fade.currentAlpha = 0;
        w.Gm.GoToLevel(5);
        Assert.Equal(5, w.Data.levelNum);
        w.Host.Seconds(0.5f);
        Assert.Equal("Menu", w.Scene);
        Assert.InRange(fade.currentAlpha, 0.4f, 0.6f);
        w.Host.Seconds(0.55f);
        Assert.Equal("level_5", w.Scene);
        Assert.Equal(1f, fade.currentAlpha, 3);

        // The active scene is already level_5 and stays so, which means its name cannot prove a
        // load. The load counter can.
        int loads = w.Rt.Scenes.LoadCount;
        fade.currentAlpha = 0;
        w.Gm.GoToLevel(); // the direct form loads in the frame the darkening starts
        w.Host.Frames(1);
        Assert.Equal(loads + 1, w.Rt.Scenes.LoadCount);
        Assert.Equal("level_5", w.Scene);
        Assert.True(fade.currentAlpha < 0.1f);
    }

    /// <summary>
    /// Level 12 leads to 13: difficulties 0 and 1 pass through solution_13, while 2 goes straight
    /// to level_13. Level 50 leads to level_51 at all three difficulties. The stored number goes up
    /// by one on either route.
    /// </summary>
    [Theory]
    [InlineData(12, 0, "solution_13")]
    [InlineData(12, 1, "solution_13")]
    [InlineData(12, 2, "level_13")]
    [InlineData(50, 0, "level_51")]
    [InlineData(50, 1, "level_51")]
    [InlineData(50, 2, "level_51")]
    [InlineData(60, 0, "level_61")]
    public void Next_opens_the_tutorial_on_easy_and_normal_and_the_level_on_hard_and_from_51_on(int level, int difficulty, string scene)
    {
        var w = new FlowWorld();
        w.Data.difficult = difficulty;
        w.Data.levelNum = level;
        w.Gm.OnNext();
        w.Host.Seconds(1.1f);
        Assert.Equal(scene, w.Scene);
        Assert.Equal(level + 1, w.Data.levelNum);
    }

    [Fact]
    public void Next_after_the_last_challenge_returns_to_the_start_menu_with_the_information_dialog()
    {
        // The expected title, text and button label come from the small language file that
        // FlowWorld adds, so a change there must be matched here.
        var w = new FlowWorld();
        w.Data.levelNum = 69;
        w.Gm.OnNext();
        w.Host.Frames(40);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(GameData.State.START, w.Data.state);
        Assert.Equal(70, w.Data.levelNum);
        var info = w.Gm.cWindowInfo!;
        Assert.True(info.isVisible);
        Assert.Equal("Good job!", info.title!.Text);
        Assert.Equal("More soon", info.text!.Text);
        Assert.Equal("OK", info.okLabel!.Text);
        Assert.True(info.uiRect!.Alpha > 0.9f);
        info.onOk_btn(); // no callback: it only hides
        w.Host.Frames(40);
        Assert.False(info.isVisible);
        Assert.Equal(0f, info.uiRect.Alpha);
    }

    [Fact]
    public void A_level_without_a_tutorial_has_a_tutorial_scene_that_leads_straight_into_the_level()
    {
        var w = new FlowWorld();
        Torvex.Game.Scenes.SolutionScene.Register(w.Rt);
        w.Gm.GoToSolution(57);
        w.Host.Seconds(1.1f);
        Assert.Equal("solution_57", w.Scene);
        w.Host.Seconds(1.1f);
        Assert.Equal("level_57", w.Scene);
        Assert.Equal(57, w.Data.levelNum);
    }

    [Fact]
    public void A_scene_the_game_lacks_is_reported_and_the_screen_is_not_darkened()
    {
        var w = new FlowWorld();
        var fade = w.Gm.cameraFade!;
        fade.currentAlpha = 0;
        w.Gm.GoToSolution(71);
        w.Host.Seconds(1.5f);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(0f, fade.currentAlpha);
        Assert.Contains(w.Host.Log.Errors, e => e.Contains("solution_71"));
    }

    [Fact]
    public void GoToLevels_with_a_world_reloads_the_menu_even_while_it_is_shown()
    {
        var w = new FlowWorld();
        int loads = w.Rt.Scenes.LoadCount;
        w.Gm.GoToLevels(3);
        w.Host.Frames(1);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(loads + 1, w.Rt.Scenes.LoadCount);
        Assert.Equal(3, w.Data.worldNum);
        Assert.Equal(GameData.State.LEVELS, w.Data.state);
    }

    [Fact]
    public void Win_and_lose_vibrate_when_enabled_and_lose_counts_and_sounds()
    {
        // One win and one loss give two vibrations but a loss count of one. With vibration
        // switched off, another loss must leave the device's count at two.
        var w = new FlowWorld();
        w.Gm.OnWin();
        w.Gm.OnLose();
        Assert.Equal(2, w.Device.Vibrations);
        Assert.Equal(1, w.Gm._losecount);
        w.Data.vibration = false;
        w.Gm.OnLose();
        Assert.Equal(2, w.Device.Vibrations);
    }

    [Fact]
    public void Rate_opens_the_store_page_from_the_installation_setting_through_the_device()
    {
        var w = new FlowWorld();
        ((DictionarySettings)w.Host.Services.Settings).Values[GameManager.SettingStorePackage] = "com.torvex.game";
        w.Gm.Rate();
        Assert.Equal(new[] { "market://details?id=com.torvex.game" }, w.Device.OpenedUrls);
    }

    [Theory]
    // the installation's web page, whether the system can open addresses, what opens, whether the address is shown
    [InlineData("https://play.torvex.dev/", true, "https://play.torvex.dev/", false)]
    [InlineData("https://play.torvex.dev/", false, null, true)]
    [InlineData("http://play.torvex.dev/", true, null, false)]   // only an https page is sent to
    [InlineData("https://torvex.example/", true, null, false)]  // a placeholder left in place is no page
    [InlineData("javascript:alert(1)", true, null, false)]
    public void Rate_on_a_desktop_opens_the_games_web_page_or_shows_its_address_without_an_opener(
        string page, bool canOpen, string? opened, bool shown)
    {
        // The store package is set in every case, yet the store address is never expected: once a
        // web page is configured, the outcome depends on that page alone. An accepted page is
        // opened, or shown in the dialog when the device cannot open addresses. A refused page
        // does neither and leaves a log line that mentions the https address.
        var w = new FlowWorld();
        var settings = ((DictionarySettings)w.Host.Services.Settings).Values;
        settings[GameManager.SettingStorePackage] = "com.torvex.game";
        settings[GameManager.SettingWebPage] = page;
        w.Device.CanOpenUrls = canOpen;
        w.Gm.Rate();
        w.Host.Frames(1);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, w.Device.OpenedUrls);
        var info = w.Gm.cWindowInfo!;
        Assert.Equal(shown, info.isVisible);
        if (shown) Assert.EndsWith("\n" + page, info.text!.Text);
        if (opened == null && !shown) Assert.Contains(w.Host.Log.Lines, l => l.Message.Contains("https address"));
    }
}
