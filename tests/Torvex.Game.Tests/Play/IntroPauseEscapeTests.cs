/*
 * Plays levels through a simulated host and watches the clock, the cover over the cube and the
 * scene while something interrupts play. Most tests share one pattern: note timeTotalMilliseconds,
 * let host time run, then expect the same number while held and a smaller one once play goes on.
 * AssertCubeCovered adds the other half of the rule, that a held level must not leave its stickers
 * in sight. Two flags matter throughout: paused says that the level is held for whatever reason,
 * pausedByPlayer that the hold is a pause the player must end.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Play;

/// <summary>A level's intro seen whole, the player's pause that hides the cube, and the escape key's question.</summary>
public class IntroPauseEscapeTests
{
    /// <summary>
    /// Follows a level frame by frame from its load until its clock has run a while: the loading
    /// picture shows only on the opaque overlay, the countdown plays only on a cube in full view,
    /// and the clock holds the whole allowance until the countdown is over.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(52, false)]
    public void The_countdown_plays_whole_on_a_cube_in_full_view_and_the_clock_starts_after_it(int level, bool retry)
    {
        // Built without a level, so that the load itself happens under the test's eyes. The retry
        // case first opens the level normally and then restarts it.
        var w = new PlayWorld();
        PlayCycleController? old = null;
        if (retry)
        {
            w.Open(level);
            old = w.Level;
            old.OnRetry();
        }
        else w.Gm.GoToLevel(level);
        var fade = w.Gm.cameraFade!;
        // On a retry the old controller can still be the one found, so the wait asks for a
        // different one, and for its levelData, which the loop below reads at once.
        Assert.True(w.Host.Until(() => w.Rt.FindObjectOfType<PlayCycleController>() is { } lc && lc != old && lc.levelData != null, 600));
        var level_ = w.Level;
        // The -1 means that the allowance has not been read yet; the loop's first frame fills it
        // in, before the countdown can have ended.
        int full = -1, countdownFrames = 0;
        bool countdownOver = false;
        for (int frame = 0; frame < 900; frame++)
        {
            w.Host.Frames(1);
            if (full < 0) full = level_.levelData!.timeTotalMilliseconds;
            bool picture = w.Rt.Overlay.Commands.Any(c => c.Texture == fade.loadTexture);
            Assert.False(picture && fade.currentAlpha < 1, $"frame {frame}: the loading picture shows over a scene being revealed (alpha {fade.currentAlpha})");
            // The countdown counts as over at the first frame without it after at least one with
            // it. If it plays again after that, the test fails.
            if (level_.goSprite!.isPlaying)
            {
                Assert.Equal(0, fade.currentAlpha);
                Assert.False(countdownOver, "the countdown played twice");
                countdownFrames++;
            }
            else if (countdownFrames > 0) countdownOver = true;
            int left = level_.levelData!.timeTotalMilliseconds;
            // Until the countdown is over not one millisecond may go. Afterwards the loop ends as
            // soon as more than 500 ms are spent, well short of its 900 frames when all goes well.
            if (!countdownOver) Assert.True(left == full, $"frame {frame}: the clock ran before the countdown was over ({left} of {full})");
            else if (left < full - 500) break;
        }
        Assert.True(countdownOver, "the countdown never ended");
        // 24 / 16 is 1.5 seconds, or 90 frames; the range leaves ten either way.
        Assert.InRange(countdownFrames, 80, 100); // 24 pictures at 16 a second, at 60 frames a second
        Assert.True(level_.levelData!.timeTotalMilliseconds < full, "the clock never started");
    }

    [Fact]
    public void The_pause_button_holds_the_clock_and_covers_the_cube_until_the_player_goes_on()
    {
        var w = new PlayWorld(level: 4);
        var lc = w.Level;
        var hud = lc.hudController!;
        w.ClickButton(hud, "pauseButton");
        Assert.True(lc.pausedByPlayer);
        int held = lc.levelData!.timeTotalMilliseconds;
        w.Host.Seconds(1);
        // Equality is exact: a single millisecond lost during the held second fails.
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        AssertCubeCovered(w, true);
        w.ClickButton(hud, "pauseButton");
        Assert.False(lc.paused);
        w.Host.Seconds(0.5f);
        Assert.True(lc.levelData.timeTotalMilliseconds < held);
        AssertCubeCovered(w, false);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Pause)]
    public void The_pause_key_pauses_and_the_same_key_goes_on(Key key)
    {
        var w = new PlayWorld(level: 4);
        var lc = w.Level;
        w.Type(key);
        Assert.True(lc.pausedByPlayer);
        int held = lc.levelData!.timeTotalMilliseconds;
        w.Host.Seconds(0.5f);
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        AssertCubeCovered(w, true);
        w.Type(key);
        Assert.False(lc.paused);
        w.Host.Seconds(0.5f);
        Assert.True(lc.levelData.timeTotalMilliseconds < held);
        AssertCubeCovered(w, false);
    }

    /// <summary>
    /// The flag says whether the player pauses before opening the list, so both ways of closing it
    /// are met: back to play and back to a pause.
    /// </summary>
    public static TheoryData<string, bool> KeysListCases => new()
    {
        { "level", false }, { "level", true }, { "challenge", false }, { "online", false }, { "online", true },
    };

    /// <summary>
    /// The keys list holds the clock while it is open, in every kind of level, and closing it gives
    /// back only what it took: a pause the player made before stays a pause.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeysListCases))]
    public void The_keys_list_holds_the_clock_and_closing_it_resumes_only_what_it_paused(string kind, bool pausedBefore)
    {
        // The online case opens no numbered level here; OpenOnline on the next line supplies its
        // controller.
        var w = new PlayWorld(level: kind == "challenge" ? 53 : kind == "level" ? 4 : 0);
        PlayCycleController lc = kind == "online" ? w.OpenOnline() : w.Level;
        // An online level has no hudController, so its own HUD is taken from NetLevelController.
        // Both are handled as LevelHud, which lets the checks below serve every kind.
        var hud = (Torvex.Game.Flow.LevelHud?)lc.hudController ?? ((Torvex.Game.Online.NetLevelController)lc).netHudController!;
        if (pausedBefore) w.Type(Key.P);
        Assert.Equal(pausedBefore, lc.pausedByPlayer);
        w.Type(Key.F1);
        Assert.True(lc.keysHelpShown);
        Assert.Equal(1, hud.keysPanel!.Alpha);
        // The pause panel comes up with the list even when the player had not paused, so opening
        // the list gives no free look at the cube.
        Assert.Equal(1, hud.pausePanel!.Alpha);
        int held = lc.levelData!.timeTotalMilliseconds;
        w.Host.Seconds(0.5f);
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        // Letters typed under the list turn nothing.
        var before = w.Positions();
        w.Type(Key.R);
        w.Host.Frames(30);
        Assert.Equal(before, w.Positions());
        w.Type(Key.F1);
        Assert.False(lc.keysHelpShown);
        Assert.Equal(0, hud.keysPanel.Alpha);
        Assert.Equal(pausedBefore, lc.pausedByPlayer);
        Assert.Equal(pausedBefore ? 1 : 0, hud.pausePanel.Alpha);
        w.Host.Seconds(0.5f);
        // Works both ways: with an earlier pause the clock must still stand at the held value, and
        // without one it must have moved within the half second.
        Assert.Equal(pausedBefore, lc.levelData.timeTotalMilliseconds == held);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_window_that_loses_the_focus_or_is_minimised_pauses_the_level(bool focused, bool minimised)
    {
        var w = new PlayWorld(level: 4);
        var lc = w.Level;
        var device = (HeadlessDevice)w.Rt.Services.Device;
        device.WindowFocused = focused;
        device.WindowMinimized = minimised;
        w.Host.Frames(2);
        // Either condition is enough to pause. The row with focus and no minimising is the
        // control: it must stay unpaused, and it ends at the return below.
        bool away = !focused || minimised;
        Assert.Equal(away, lc.pausedByPlayer);
        if (!away) return;
        int held = lc.levelData!.timeTotalMilliseconds;
        AssertCubeCovered(w, true);
        // Coming back does not start the clock behind the player's back: they go on themselves.
        device.WindowFocused = true;
        device.WindowMinimized = false;
        w.Host.Seconds(1);
        Assert.True(lc.pausedByPlayer);
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        w.ClickButton(lc.hudController!, "continue");
        Assert.False(lc.paused);
    }

    [Fact]
    public void A_window_without_the_focus_from_the_first_frame_never_pauses_on_its_own()
    {
        // Some desktops (a bare X server) never give the window the focus: only a loss counts.
        var w = new PlayWorld();
        ((HeadlessDevice)w.Rt.Services.Device).WindowFocused = false;
        // The focus is taken away before the level opens, so the level never sees it go from held
        // to lost, which is what triggers the pause in the test above.
        w.Open(4);
        w.Host.Seconds(0.5f);
        Assert.False(w.Level.paused);
    }

    /// <summary>Whether the pause's backdrop, opaque, takes every point where a sticker shows.</summary>
    static void AssertCubeCovered(PlayWorld w, bool covered)
    {
        // Opacity needs both the panel's Alpha and its colour's A at 1. The panel is only half the
        // proof: each sticker's screen point is also hit-tested, where covered accepts any element
        // on top and uncovered demands none. Reads hudController, so it suits only levels that
        // have one.
        var pause = w.Level.hudController!.pausePanel!;
        Assert.Equal(covered ? 1 : 0, pause.Alpha);
        Assert.Equal(1, pause.Color.A);
        foreach (var (xx, yy) in LevelScene.Detectors)
        {
            var hit = w.Rt.Ui.HitTest(w.Rt.Ui.ToCanvas(w.Sticker(xx, yy)));
            if (covered) Assert.NotNull(hit);
            else Assert.True(hit == null, $"({xx},{yy}) is under {hit?.GameObject.Name}");
        }
    }

    /// <summary>
    /// The list to return to depends on the level: 16 goes back to LEVELS, 53 to CHALLENGUE. Escape
    /// and Enter both confirm.
    /// </summary>
    public static TheoryData<int, string, GameData.State> Leaving => new()
    {
        { 16, "escape", GameData.State.LEVELS },
        { 16, "enter", GameData.State.LEVELS },
        { 53, "escape", GameData.State.CHALLENGUE },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void The_escape_key_asks_before_throwing_a_running_attempt_away_and_leaves_for_the_list_the_level_came_from(int level, string confirm, GameData.State list)
    {
        var w = new PlayWorld(level: level);
        var lc = w.Level;
        // Noted while the level is still open, to compare with the world that the menu shows after
        // leaving.
        int world = lc.levelData!.worldNum;
        w.Host.Tap(Key.Escape);
        Assert.True(w.Gm.cWindowAlert!.isVisible);
        Assert.Equal("level_" + level, w.Scene);
        Assert.True(lc.leaveAsked);
        // Asking holds the clock and hides the cube: the question is no pause to study it in.
        int held = lc.levelData.timeTotalMilliseconds;
        w.Host.Seconds(1);
        Assert.Equal(held, lc.levelData.timeTotalMilliseconds);
        AssertCubeCovered(w, true);
        // A second Escape answers yes to the question the first one raised; it does not dismiss
        // it.
        w.Host.Tap(confirm == "enter" ? Key.Enter : Key.Escape);
        w.Host.Frames(1);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(list, w.Data.state);
        if (list == GameData.State.LEVELS) Assert.Equal(world, w.Data.worldNum);
        Assert.False(w.Gm.cWindowAlert.isVisible);
    }

    [Fact]
    public void Before_the_clock_has_started_there_is_nothing_to_lose_and_Exit_leaves_at_once()
    {
        var w = new PlayWorld();
        w.Gm.GoToLevel(16);
        // Stops as soon as the level has its data, which is still during the intro. The paused
        // check below guards that timing: if the clock were already running, Exit would rightly
        // ask first.
        Assert.True(w.Host.Until(() => w.Scene == "level_16" && w.Rt.FindObjectOfType<PlayCycleController>() is { levelData: not null }, 600));
        w.Host.Frames(2);
        Assert.True(w.Level.paused, "the intro is over already");
        w.Level.hudController!.OnBtnMenu();
        Assert.False(w.Level.leaveAsked);
        Assert.True(w.Host.Until(() => w.Scene == "Menu", 600));
    }

    [Fact]
    public void Leaving_the_level_another_way_while_the_question_is_open_closes_it()
    {
        var w = new PlayWorld(level: 4);
        w.Host.Tap(Key.Escape);
        Assert.True(w.Gm.cWindowAlert!.isVisible);
        // The question covers the bar; the director can still move on (a failed start's watch, say).
        w.Level.OnBtnMenu();
        w.Host.Frames(2);
        Assert.Equal("Menu", w.Scene);
        Assert.False(w.Gm.cWindowAlert.isVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Staying_goes_on_with_the_level_as_it_was(bool pausedBefore)
    {
        var w = new PlayWorld(level: 4);
        var lc = w.Level;
        if (pausedBefore) w.ClickButton(lc.hudController!, "pauseButton");
        w.Host.Tap(Key.Escape);
        Assert.True(w.Gm.cWindowAlert!.isVisible);
        // Answers no. The hold that came with the question is lifted, but a pause made before it
        // must survive, so paused has to equal pausedBefore.
        w.Gm.cWindowAlert.onNot_btn();
        w.Host.Frames(2);
        Assert.Equal("level_4", w.Scene);
        Assert.False(lc.leaveAsked);
        Assert.Equal(pausedBefore, lc.pausedByPlayer);
        Assert.Equal(pausedBefore, lc.paused);
    }
}
