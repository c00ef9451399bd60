using Torvex.Engine.Services.LocalAds;
using Torvex.Engine.UI;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// A full-window ad holds the level: nothing of it moves while the ad shows, the extra time it buys
/// starts whole when the ad closes, and a video skipped before it pays brings the offer back.
/// </summary>
public class AdPauseTests
{
    const float VideoSeconds = 4;

    /// <summary>Level 1 timed out on a real level, both kinds of ad loaded, the offer of more time up.</summary>
    static PlayWorld TimedOut()
    {
        var w = new PlayWorld(level: 1, ads: new LocalAdNetwork(new LocalAdOptions { LoadDelay = 0.1f, VideoSeconds = VideoSeconds }));
        w.Level.levelData!.TimeReset(1);
        w.Host.Seconds(1.5f);
        Assert.True(w.Level.ended);
        Assert.Equal(1f, w.Gm.videoAdPanel!.Alpha);
        Assert.True(w.Gm.adBanner!.isVideoRewardReady && w.Gm.adBanner.interestetialReady);
        return w;
    }

    static void Click(PlayWorld w, string name) => w.Rt.Find(name)!.GetComponent<Button>()!.Click();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clock_stands_still_while_the_ad_shows_and_the_whole_extra_time_is_there_when_it_closes(bool interstitial)
    {
        var w = TimedOut();
        var lc = w.Level;
        int allowance = lc.Rules!.Clock.AllowanceSeconds * 1000;
        if (interstitial) w.Gm.getMoreTime_pressTimes = 1;
        w.Gm.OnGetMoreTime();
        w.Host.Frames(2);
        Assert.NotNull(w.Rt.Find(interstitial ? "LocalAd.Interstitial" : "LocalAd.Video"));
        Assert.True(lc.AdCovers);
        int before = lc.levelData!.timeTotalMilliseconds;
        // Longer than the old grant's intro: a clock started behind the ad would have moved by now.
        for (int i = 0; i < 6; i++)
        {
            w.Host.Seconds(VideoSeconds / 8);
            Assert.Equal(before, lc.levelData.timeTotalMilliseconds);
            Assert.True(lc.paused);
        }
        if (interstitial) Click(w, "close");
        else w.Host.Seconds(VideoSeconds / 4 + 0.2f); // the video runs to its end and pays
        w.Host.Frames(1);
        Assert.Null(w.Rt.Find(interstitial ? "LocalAd.Interstitial" : "LocalAd.Video"));
        Assert.False(lc.AdCovers);
        // Closed: one full allowance, the intro on its way, the clock still whole until it ends.
        Assert.Equal(allowance, lc.levelData.timeTotalMilliseconds);
        Assert.False(lc.ended);
        Assert.Equal(0f, w.Gm.videoAdPanel!.Alpha);
        Assert.True(w.Host.Until(() => !lc.paused, 1200), "the level never went on");
        w.Host.Seconds(0.5f);
        Assert.InRange(lc.levelData.timeTotalMilliseconds, allowance - 700, allowance - 300);
    }

    [Fact]
    public void A_video_skipped_before_it_pays_brings_the_offer_back_for_the_same_attempt()
    {
        var w = TimedOut();
        var lc = w.Level;
        w.Gm.OnGetMoreTime();
        w.Host.Frames(2);
        Assert.Equal(0f, w.Gm.videoAdPanel!.Alpha);
        Click(w, "skip");
        w.Host.Frames(1);
        Assert.False(lc.AdCovers);
        // No time for a skipped video, and the time-up card offers it again.
        Assert.True(lc.ended);
        Assert.True(lc.levelData!.timeTotalMilliseconds < 1);
        Assert.Equal(1f, w.Gm.videoAdPanel.Alpha);
        Assert.True(lc.hudLoseController!.isVisible);
        // Taken the second time (an interstitial now comes first), it gives the time.
        w.Gm.OnGetMoreTime();
        w.Host.Seconds(3.1f);
        Click(w, "close");
        w.Host.Frames(1);
        Assert.False(lc.ended);
        Assert.Equal(lc.Rules!.Clock.AllowanceSeconds * 1000, lc.levelData.timeTotalMilliseconds);
    }

    [Fact]
    public void An_ad_over_a_level_in_play_holds_its_clock_and_its_turns()
    {
        var w = new PlayWorld(level: 1, ads: new LocalAdNetwork(new LocalAdOptions { LoadDelay = 0.1f }));
        var lc = w.Level;
        Assert.True(w.Gm.adBanner!.interestetialReady || w.Host.Until(() => w.Gm.adBanner.interestetialReady, 60));
        Assert.True(w.Gm.adBanner.ShowInterstitial());
        w.Host.Frames(1);
        int before = lc.levelData!.timeTotalMilliseconds;
        w.Type(Torvex.Engine.Key.R);
        w.Host.Seconds(1);
        Assert.Equal(before, lc.levelData.timeTotalMilliseconds);
        Assert.Equal(0, lc.Moves.Count);
        w.Host.Seconds(2.2f);
        Click(w, "close");
        w.Host.Seconds(0.5f);
        Assert.True(lc.levelData.timeTotalMilliseconds < before);
    }
}
