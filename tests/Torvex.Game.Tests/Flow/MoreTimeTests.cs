/*
 * Follows the offer of extra time from the button press to the level that receives it.
 * GameManager.OnGetMoreTime chooses between a video, an interstitial and no ad, and GetMoreTime
 * hands the time over; FakeLevel counts what arrives in Grants. Host time moves only when a test
 * runs frames or seconds, so ads must be given time to load before the press and to finish after
 * it. The last test uses a real level in a PlayWorld instead.
 */
using System.Numerics;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;
using Torvex.Game.Flow;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Flow;

public class MoreTimeTests
{
    /// <summary>A world where both kinds of ad have loaded and a level is waiting for time.</summary>
    static (FlowWorld w, FakeLevel level) Ready()
    {
        var w = new FlowWorld();
        w.Host.Seconds(0.3f); // the loads started by the ad manager answer
        Assert.True(w.AdManager.isVideoRewardReady);
        Assert.True(w.AdManager.interestetialReady);
        var level = w.PlayLevel();
        // The fake level's clock never runs out here, so the panel is shown by hand; a later alpha
        // of 0 then proves that the code under test hid it.
        w.Gm.videoAdPanel!.Alpha = 1;
        return (w, level);
    }

    [Fact]
    public void First_press_shows_the_video_and_gives_time_only_when_it_pays_out()
    {
        var (w, level) = Ready();
        w.Gm.OnGetMoreTime();
        // Checked before any frame runs: the press hides the panel at once, but the time must wait
        // for the video to pay out.
        Assert.Equal(0, level.Grants);
        Assert.Equal(0f, w.Gm.videoAdPanel!.Alpha);
        w.Host.Frames(2);
        Assert.NotNull(w.Rt.Find("LocalAd.Video"));
        w.Host.Seconds(1.1f);
        Assert.Equal(1, level.Grants);
        Assert.Equal(1, w.Gm.getMoreTime_pressTimes);
        // the payout starts the next load
        Assert.True(w.AdManager._rewardVideoRequest || w.AdManager._rewardVideoReady);
    }

    [Fact]
    public void Second_press_prefers_the_interstitial_and_gives_time_when_it_closes()
    {
        var (w, level) = Ready();
        // Starting the counter at 1 makes the next press the second one without playing a first
        // video. Both ads are loaded, so the interstitial is chosen by the count and not for want
        // of a video.
        w.Gm.getMoreTime_pressTimes = 1;
        w.Gm.OnGetMoreTime();
        Assert.Contains(w.Host.Log.Lines, l => l.Message == "*** Prioridad Interstitial");
        w.Host.Frames(2);
        Assert.NotNull(w.Rt.Find("LocalAd.Interstitial"));
        Assert.Null(w.Rt.Find("LocalAd.Video"));
        // The time waits behind the ad and starts once it is closed.
        Assert.Equal(0, level.Grants);
        w.Host.Seconds(3.1f);
        w.Rt.Find("close")!.GetComponent<Torvex.Engine.UI.Button>()!.Click();
        w.Host.Frames(1);
        Assert.Equal(1, level.Grants);
    }

    [Fact]
    public void With_no_ad_and_no_network_nothing_is_given_and_the_panel_stays_then_the_network_returns()
    {
        // A failure rate of 1 leaves no ad to show, so the grant at the end of this test comes
        // without one, once the network is reachable.
        var w = new FlowWorld(new LocalAdOptions { LoadDelay = 0.05f, FailureRate = 1 });
        w.Host.Seconds(0.2f);
        var level = w.PlayLevel();
        w.Gm.videoAdPanel!.Alpha = 1;
        w.Device.InternetReachability = Reachability.NotReachable;
        w.Gm.OnGetMoreTime();
        Assert.Equal(0, level.Grants);
        Assert.Equal(1f, w.Gm.videoAdPanel.Alpha);
        // A press that gives nothing still counts, so the next press is already the second.
        Assert.Equal(1, w.Gm.getMoreTime_pressTimes);

        w.Host.Seconds(0.2f);
        w.Device.InternetReachability = Reachability.ViaLocalAreaNetwork;
        w.Gm.OnGetMoreTime();
        Assert.Equal(1, level.Grants);
        Assert.Equal(0f, w.Gm.videoAdPanel.Alpha);
    }

    [Fact]
    public void Extra_time_goes_to_the_level_then_the_challenge_and_never_to_an_unloaded_scene()
    {
        var w = new FlowWorld();
        var challenge = w.Rt.CreateObject("challenge").AddComponent<FakeLevel>();
        w.Gm.OnChallengueLoaded(challenge);
        var level = w.PlayLevel();
        w.Gm.GetMoreTime();
        // Both receivers are registered, the challenge first, yet the level alone gets the time;
        // the order of registration does not decide.
        Assert.Equal((1, 0), (level.Grants, challenge.Grants));
        w.Rt.Destroy(level.GameObject);
        w.Gm.GetMoreTime();
        // The manager was told nothing about the level's destruction, so it has to notice the dead
        // object itself and turn to the challenge.
        Assert.Equal(1, challenge.Grants);
        w.Rt.Scenes.LoadScene("Menu");
        w.Host.Frames(1);
        w.Gm.GetMoreTime(); // both unloaded: nothing happens, nothing throws
        Assert.Equal(1, challenge.Grants);
    }

    /// <summary>
    /// The string only names the row when the assertion fails; the action is the way out being
    /// tried.
    /// </summary>
    public static readonly TheoryData<string, Action<GameManager>> WaysOut = new()
    {
        { "level list of its world", gm => gm.GoToLevels(1) },
        { "level list", gm => gm.GoToLevels() },
        { "start screen", gm => gm.GoToStart() },
        { "retry", gm => gm.GoToLevel(3) },
        { "retry at once", gm => gm.GoToLevel() },
        { "help", gm => gm.OnHelp() },
        { "next", gm => gm.OnNext() },
        { "challenge", gm => gm.GoToChallengue() },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_of_a_level_hides_the_more_time_panel_at_once(string way, Action<GameManager> leave)
    {
        var (w, _) = Ready();
        w.Data.levelNum = 3;
        leave(w.Gm);
        // No frame runs between leaving and this check, so the panel has to be hidden within the
        // call itself and not by a later scene load or fade.
        Assert.True(w.Gm.videoAdPanel!.Alpha == 0, way);
    }

    [Fact]
    public void After_a_time_out_the_hud_exit_button_reaches_the_level_list_with_nothing_left_over_it()
    {
        var w = new PlayWorld(level: 2);
        // One second is left on the clock and 1.2 seconds are run, so the game itself times out
        // and raises the panel.
        w.Level.levelData!.TimeReset(1);
        w.Host.Seconds(1.2f);
        Assert.Equal(1, w.Gm.videoAdPanel!.Alpha);
        w.Host.ClickReference(new Vector2(64, 35)); // the bar's exit button
        w.Host.Frames(2);
        Assert.Equal("Menu", w.Scene);
        Assert.Equal(0, w.Gm.videoAdPanel.Alpha);
        // Nothing of the panel takes presses any more.
        Assert.Null(w.Rt.Ui.HitTest(new Vector2(400, 360)));
    }
}
