/*
 * Plays levels and challenges from the intro to a win, a time-out or an exit, and checks the
 * clock, the saved stars and the panels on the way. Each test opens a PlayWorld, often sets the
 * clock with TimeReset instead of waiting, and wins through WinByOneTurn. Time passes only when
 * the host is told to run frames or seconds, so a check made right after a call sees the state
 * before the next frame. A second class covers what the running HUD shows and how a second finger
 * is treated.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Notation;

namespace Torvex.Game.Tests.Play;

/// <summary>A level from its intro to its win or its time-out, as the player sees it.</summary>
public class PlayCycleTests
{
    /// <summary>Stands the cube one turn away from solved and lets the player make that turn.</summary>
    static void WinByOneTurn(PlayWorld w)
    {
        var lc = w.Level;
        lc.CuveSetSol(new CubeModel().ToCubeSol());
        // R takes the cube out of the solved state and must not end the level; only R', which
        // brings it back, wins.
        CubeDriver.Play(w.Host, lc, "R");
        Assert.False(lc.paused);
        CubeDriver.Play(w.Host, lc, "R'");
    }

    [Fact]
    public void The_clock_waits_for_the_intro_then_a_win_saves_the_record_and_shows_the_win_panel()
    {
        // Opened by hand through the director, because PlayWorld's own opening would skip the
        // intro this test watches.
        var w = new PlayWorld();
        w.Gm.GoToLevel(3);
        Assert.True(w.Host.Until(() => w.Scene == "level_3", 600));
        // The controller starts, and pauses for its intro, on this frame; without it the loop
        // below could find nothing to wait for.
        w.Host.Frames(1);
        var lc = w.Level;
        int allowance = w.Data.getMaxTimeSecons(3);
        // Through the whole intro the clock stands at the full allowance.
        while (lc.paused)
        {
            Assert.Equal(allowance * 1000, lc.levelData!.timeTotalMilliseconds);
            w.Host.Frames(1);
        }
        Assert.Equal("1-3", lc.hudController!.levelNameLabel!.Text);
        w.Host.Seconds(1);
        Assert.True(lc.levelData!.timeTotalMilliseconds < allowance * 1000);
        Assert.StartsWith("00:", lc.hudController.timerLabel!.Text);

        WinByOneTurn(w);
        Assert.True(lc.paused);
        // Long enough for the win panel to finish fading in, as its alpha of 1 is checked below.
        w.Host.Seconds(1.5f);
        var win = lc.hudWinController!;
        Assert.True(win.isVisible);
        Assert.Equal(1f, ((Torvex.Engine.UI.Widget)win.uiRect!).Alpha);
        Assert.Equal(3, w.Data.saveGame.GetStars(0, 3));
        Assert.Equal(3, lc.levelData.bestStars);
        Assert.Equal(win.sprite_3star, win.starsSprite!.Texture);
        // The panel shows the time taken, not the time left, and calls a first win a record.
        Assert.Equal(LanguageData.Get("NewRecordTime"), win.titleLabel!.Text);
        Assert.Equal(HudTime.Format(lc.levelData.bestTime).timer, win.timerLabel!.Text);
        // The prefix means under ten seconds, which fits a win about a second after the clock
        // began.
        Assert.StartsWith("00:0", win.timerLabel.Text);
        Assert.True(lc.pemitt1!.Emit && lc.pemitt2!.Emit);
        Assert.False(lc.meshEspejo1!.Enabled);
        Assert.False(lc.hudLoseController!.isVisible);

        // The win panel's next button hands on to the director (tutorial of the next level on easy).
        win.OnNextBtn();
        Assert.True(w.Host.Until(() => w.Scene == "solution_4", 300));
    }

    [Fact]
    public void A_time_out_shows_the_lose_and_more_time_panels_and_more_time_restarts_the_clock_after_the_intro()
    {
        var w = new PlayWorld(level: 2);
        var lc = w.Level;
        int allowance = lc._maxTimeSeconds;
        // Leaves one second on the clock, so the 1.2 seconds that follow run it out.
        lc.levelData!.TimeReset(1);
        w.Host.Seconds(1.2f);
        Assert.True(lc.paused);
        Assert.True(lc.hudLoseController!.isVisible);
        Assert.Equal(1, w.Gm.videoAdPanel!.Alpha);
        Assert.Equal(1, w.Gm._losecount);
        // Never won: the best block is hidden and shows no stars.
        var lose = lc.hudLoseController;
        Assert.Equal(0, lose.bestLabel!.Alpha);
        Assert.Equal(lose.sprite_0star, lose.bestStarsSprite!.Texture);
        Assert.Equal("Time's up!", lose.titleLabel!.Text);

        // Pressing on the cube while timed out turns nothing.
        var before = w.Positions();
        // The drag is 0.2 of the height, twice what turns a layer in play, so only the time-out
        // can be what stops it.
        w.Drag(w.Sticker(2, 2), w.Sticker(2, 2) + w.Viewport(0, 0.2f));
        Assert.Equal(before, w.Positions());

        w.Gm.GetMoreTime();
        Assert.Equal(0, w.Gm.videoAdPanel.Alpha);
        Assert.False(lose.isVisible);
        // After a single grant this holds one allowance; the win below must therefore report a
        // time longer than that.
        Assert.Equal(allowance, lc.acumulatedTime);
        // The grant leads into the intro again, so the level is still paused after this frame and
        // the clock starts only when that ends.
        w.Host.Frames(1);
        Assert.True(lc.paused);
        Assert.True(w.Host.Until(() => !lc.paused, 600));
        // The 100 ms of slack covers the frame or so that may run before the wait notices the end
        // of the pause.
        Assert.InRange(lc.levelData.timeTotalMilliseconds, allowance * 1000 - 100, allowance * 1000);

        // Won soon after one grant: a little over one allowance of two taken, so two stars.
        WinByOneTurn(w);
        w.Host.Seconds(1.5f);
        Assert.Equal(2, lc.levelData.currentStars);
        Assert.True(lc.levelData.bestTime.TotalSeconds > allowance);
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(9, 2)]
    [InlineData(15, 1)]
    public void A_won_challenge_is_saved_with_the_stars_of_its_own_allowance_not_of_its_clock(int secondsTaken, int stars)
    {
        // Challenge 51 allows 20 s in the level table; against the 120 s clock every one of these is three stars.
        var w = new PlayWorld(level: 51);
        var cc = (ChallengueController)w.Level;
        Assert.Equal(GameManager.CHALLENGUE_TIME, cc._maxTimeSeconds);
        Assert.Equal(20, w.Data.getMaxTimeSecons(51));
        // Sets the time left so that the wanted time counts as taken: 120 - 4 leaves 116 seconds.
        // Against the table's 20 seconds the three rows use 20, 45 and 75 percent; against 120
        // even the last is only 12.5 percent.
        cc.levelData!.TimeReset(GameManager.CHALLENGUE_TIME - secondsTaken);
        WinByOneTurn(w);
        w.Host.Seconds(1.5f);
        Assert.True(cc.hudWinController!.isVisible);
        Assert.Equal(stars, cc.levelData.currentStars);
        Assert.Equal(stars, w.Data.saveGame.GetStars(0, 51));
        Assert.Equal(stars, cc.levelData.bestStars);
        var win = cc.hudWinController;
        Assert.Equal(stars switch { 3 => win.sprite_3star, 2 => win.sprite_2star, _ => win.sprite_1star }, win.starsSprite!.Texture);
    }

    [Fact]
    public void The_escape_key_leaves_for_the_level_list_even_after_a_win()
    {
        var w = new PlayWorld(level: 5);
        WinByOneTurn(w);
        w.Host.Seconds(1.5f);
        // One press is enough here, whereas leaving a running attempt asks first and needs a
        // second key.
        w.Host.Tap(Key.Escape);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(GameData.State.LEVELS, w.Data.state);
    }

    [Fact]
    public void The_pause_key_holds_the_clock_until_the_player_goes_on()
    {
        var w = new PlayWorld(level: 4);
        var lc = w.Level;
        w.Host.Tap(Key.P);
        // Read after the tap, since the clock may still move during the frames the tap takes.
        int held = lc.levelData!.timeTotalMilliseconds;
        w.Host.Seconds(1);
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        Assert.Equal(1, lc.hudController!.pausePanel!.Alpha);
        lc.hudController.OnBtnContinue();
        w.Host.Seconds(0.5f);
        Assert.True(lc.levelData.timeTotalMilliseconds < held);
        Assert.Equal(0, lc.hudController.pausePanel.Alpha);
    }

    [Fact]
    public void The_menu_buttons_lead_to_the_worlds_level_list_for_a_level_and_to_the_start_screen_for_a_challenge()
    {
        var w = new PlayWorld(level: 16);
        w.Level.hudController!.OnBtnMenu();
        w.Host.Tap(Key.Enter); // yes, leave the running attempt
        w.Host.Frames(1);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(2, w.Data.worldNum);
        Assert.Equal(GameData.State.LEVELS, w.Data.state);

        w.Open(52);
        var cc = Assert.IsType<ChallengueController>(w.Level);
        Assert.Same(cc, ChallengueController.GetInstance());
        // Challenges are numbered from level 51, so 52 is the second.
        Assert.Equal("#2", cc.hudController!.levelNameLabel!.Text);
        Assert.Equal(GameManager.CHALLENGUE_TIME, cc._maxTimeSeconds);
        Assert.Same(cc, w.Gm.currentChallengueController);
        cc.hudController.OnBtnMenu();
        w.Host.Tap(Key.Enter);
        w.Host.Frames(1);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(GameData.State.START, w.Data.state);
    }

    [Fact]
    public void A_challenge_clock_is_two_minutes_at_every_difficulty_and_more_time_adds_two_minutes()
    {
        var w = new PlayWorld(level: 60, difficulty: 2);
        var cc = w.Level;
        // The lower bound leaves a second for what the clock has run since the intro; difficulty 2
        // must not shorten it.
        Assert.InRange(cc.levelData!.timeTotalMilliseconds, 119_000, 120_000);
        cc.levelData.TimeReset(0);
        // The clock was set to zero, and these frames let the controller notice the time-out
        // before more time is asked for.
        w.Host.Frames(2);
        w.Gm.GetMoreTime();
        Assert.Equal(120, cc.acumulatedTime);
        // No frame has run since the grant, so the clock stands at exactly the full two minutes.
        Assert.Equal(120_000, cc.levelData.timeTotalMilliseconds);
        // The draw never takes the last of the scene's scrambles.
        // The draw is routine: a debug line, no error.
        Assert.Contains(w.Host.Log.Lines, l => l.Level == Torvex.Engine.Services.LogLevel.Debug && l.Message.StartsWith("RANDOM CHALLENGUE ", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Host.Log.Errors, e => e.StartsWith("RANDOM CHALLENGUE ", StringComparison.Ordinal));
        Assert.NotEqual(cc.xmlLevels![^1], cc.xmlLevel);
    }

    [Fact]
    public void A_level_scene_opened_on_its_own_goes_to_the_start()
    {
        var w = new PlayWorld();
        // With the static instance cleared the scene finds no director, as if it had been opened
        // without passing through "Start".
        GameManager._instance = null;
        w.Host.LoadScene("level_7");
        w.Host.Frames(1);
        Assert.Equal("Start", w.Scene);
    }
}

/// <summary>
/// Checks the running HUD's level name and goal picture for levels and challenges, and that only
/// the first finger drives a gesture.
/// </summary>
public class HudTests
{
    [Theory]
    [InlineData(44, 5, "5-2")]
    [InlineData(45, 7, "5-3")]
    [InlineData(1, 1, "1-1")]
    public void The_running_hud_shows_the_level_name_and_its_worlds_goal_picture(int level, int entry, string name)
    {
        var w = new PlayWorld(level: level);
        var hud = w.Level.hudController!;
        Assert.Equal(name, hud.levelNameLabel!.Text);
        // Levels 44 and 45 both belong to world 5 but use entries 5 and 7, so the world number
        // alone does not pick the picture.
        Assert.Same(hud.solSprite[entry], hud.levelObjetivoSprite!.Texture);
    }

    [Fact]
    public void A_challenge_hud_keeps_its_goal_picture_and_numbers_the_challenge()
    {
        var w = new PlayWorld(level: 51);
        var hud = w.Level.hudController!;
        Assert.Equal("#1", hud.levelNameLabel!.Text);
        Assert.Same(GameAssets.Picture("obj_world3"), hud.levelObjetivoSprite!.Texture);
    }

    [Fact]
    public void A_second_finger_neither_starts_nor_ends_a_gesture()
    {
        var w = new PlayWorld(level: 50);
        var before = w.Positions();
        var lc = w.Level;
        // Finger 1 presses a sticker where the main pointer would start a turn, and null lifts it
        // again; two frames after each step let the controller react.
        w.Host.Finger(1, w.Sticker(2, 2));
        w.Host.Frames(2);
        w.Host.Finger(1, null);
        w.Host.Frames(2);
        // Either flag would mean a gesture is open, the first for the cube and the second for the
        // camera.
        Assert.False(lc._press || lc._cameraPress);
        Assert.Equal(before, w.Positions());
    }
}
