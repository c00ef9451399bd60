using System.Numerics;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;
using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

public class LocalAdNetworkTests
{
    static (HeadlessHost host, LocalAdNetwork ads) Make(LocalAdOptions options)
    {
        // The order matters: the host needs the network among its services when it is built, and
        // the network can be attached only once the host has a runtime.
        var ads = new LocalAdNetwork(options);
        var host = new HeadlessHost(new ServiceSet { Ads = ads });
        ads.Attach(host.Runtime);
        return (host, ads);
    }

    /// <summary>
    /// Call it before Load, or events raised earlier are missing from the list.
    /// </summary>
    static List<string> Record(IAd ad)
    {
        var events = new List<string>();
        ad.Loaded += () => events.Add("loaded");
        ad.FailedToLoad += e => events.Add("failed:" + e);
        ad.Opening += () => events.Add("opening");
        ad.Started += () => events.Add("started");
        ad.Closed += () => events.Add("closed");
        ad.Rewarded += (t, n) => events.Add($"rewarded:{t}:{n}");
        ad.LeavingApplication += () => events.Add("leaving");
        return events;
    }

    [Fact]
    public void Rewarded_video_loads_after_its_delay_plays_its_countdown_pays_out_then_closes_and_is_used_up()
    {
        var (host, ads) = Make(new LocalAdOptions { LoadDelay = 0.5f, VideoSeconds = 2 });
        var video = ads.RewardedVideo;
        var events = Record(video);
        video.Load("unit", "test-device");
        // The delay is 0.5 s: not loaded at 0.4 s, loaded at 0.6 s. Both sides of the limit are
        // checked.
        host.Seconds(0.4f);
        Assert.False(video.IsLoaded);
        host.Seconds(0.2f);
        Assert.True(video.IsLoaded);
        video.Show();
        // Showing uses the ad up at once, before a frame has run; another Load is needed for the
        // next showing.
        Assert.False(video.IsLoaded);
        host.Frames(2);
        Assert.NotNull(host.Runtime.Find("LocalAd.Video"));
        host.Seconds(2.1f);
        // The video closes by itself after its 2 seconds, with no click, and the reward comes
        // before the close.
        Assert.Equal(new[] { "loaded", "opening", "started", "rewarded:time:1", "closed" }, events);
        Assert.Null(host.Runtime.Find("LocalAd.Video"));
    }

    [Fact]
    public void Interstitial_can_be_closed_only_after_its_countdown()
    {
        var (host, ads) = Make(new LocalAdOptions { LoadDelay = 0, InterstitialSeconds = 1 });
        var ad = ads.CreateInterstitial();
        var events = Record(ad);
        ad.Load("unit", null);
        // Even with a delay of 0 the test gives the load a frame before showing the ad.
        host.Frames(1);
        ad.Show();
        host.Frames(2);
        var close = host.Runtime.Find("close")!.GetComponent<Button>()!;
        Assert.False(close.Interactable);
        host.Seconds(1.1f);
        Assert.True(close.Interactable);
        close.Click();
        // The close is reported within Click, as no frame runs after it. An interstitial gives
        // neither a start nor a reward.
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);
    }

    [Fact]
    public void Loads_fail_at_the_configured_rate_and_a_banner_stays_loaded_while_shown_and_hidden()
    {
        var (host, ads) = Make(new LocalAdOptions { LoadDelay = 0, FailureRate = 1 });
        var banner = ads.CreateBanner();
        var events = Record(banner);
        banner.Load("unit", null);
        host.Frames(1);
        Assert.Equal(new[] { "failed:No fill" }, events);

        // Options are changed on the network in use, and the same banner can be loaded again after
        // a failure.
        ads.Options.FailureRate = 0;
        banner.Load("unit", null);
        host.Frames(1);
        banner.Show();
        host.Frames(1);
        Assert.NotNull(host.Runtime.Find("LocalAd.Banner"));
        banner.Hide();
        host.Frames(1);
        Assert.Null(host.Runtime.Find("LocalAd.Banner"));
        // Hiding removes the object but keeps the load, unlike the video, which is spent as soon
        // as it is shown.
        Assert.True(banner.IsLoaded);
    }
}
