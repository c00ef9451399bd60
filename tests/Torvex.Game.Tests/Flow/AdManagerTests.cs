/*
 * Runs the game's AdBanner component through its banner, interstitial, rewarded video and house
 * ad. Most tests build a world on the local ad network with a short load delay, move simulated
 * time on with Host.Seconds or Host.Frames, and then read the component's request and ready flags
 * or look for the ad's objects in the scene. One test puts in an SDK of its own to raise events
 * from another thread. AdBanner.MyInitialAddTime is static, so tests that shorten it set it back
 * to 60 when they finish.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;
using Torvex.Engine.UI;
using Torvex.Game.Ads;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Menus;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Flow;

public class AdManagerTests
{
    /// <summary>
    /// An ad is ready 0.1 s after its request and a video lasts 1 s, so tests need little simulated
    /// time. An initialAddTime under 60 logs an error, which tests that compare the error log must
    /// expect.
    /// </summary>
    static FlowWorld World(int initialAddTime = 60, float loadDelay = 0.1f)
    {
        return new FlowWorld(new LocalAdOptions { LoadDelay = loadDelay, VideoSeconds = 1 }, initialAddTime: initialAddTime);
    }

    /// <summary>
    /// Works only in worlds on the local network; the cast would throw with another SDK.
    /// </summary>
    static int Banners(FlowWorld w) => ((LocalAdNetwork)w.Host.Services.Ads).BannerCount;

    [Fact]
    public void A_short_initial_delay_is_reported_and_used_and_the_house_ad_gives_way_to_the_banner()
    {
        var w = World(initialAddTime: 30);
        try
        {
            var ads = w.AdManager;
            ads.links.Clear(); // these entries only, not the shipped house ad
            // The disabled entry comes first, so the link found below shows that it was passed
            // over and not that the first entry was taken.
            ads.links.Add(new AdBannerLink { enabled = false, androidLink = "market://details?id=off" });
            ads.links.Add(new AdBannerLink { enabled = true, androidLink = "market://details?id=on", sprite = Texture.Solid("ad", Color.White) });
            Assert.Contains("Adbanner MyInitialAddTime < 60 (30)", w.Host.Log.Errors);

            ads.ShowBanner(); // before the network's banner exists: our own house ad
            Assert.Equal(1f, ads.addPanel!.Alpha);
            Assert.Equal("market://details?id=on", ads.android_link);
            ads.OnMyAddPress();
            Assert.Equal(new[] { "market://details?id=on" }, w.Device.OpenedUrls);

            // The two steps close in on the 30 s delay: no banner at 29.5 s, and by 30.5 s it has
            // been requested and, 0.1 s later, received.
            w.Host.Seconds(29.5f);
            Assert.Equal(0, Banners(w));
            w.Host.Seconds(1f);
            Assert.Equal(1, Banners(w)); // requested after 30 s
            Assert.True(ads._adBannerReceived);
            Assert.False(ads.addPanel.Enabled);
            Assert.NotNull(w.Rt.Find("LocalAd.Banner"));
            ads.OnMyAddPress(); // the house ad is gone: nothing opens
            Assert.Single(w.Device.OpenedUrls);
        }
        finally { AdBanner.MyInitialAddTime = 60; }
    }

    [Fact]
    public void A_banner_that_arrives_after_HideBanner_stays_hidden()
    {
        var w = World(initialAddTime: 1);
        try
        {
            // Hiding comes before there is a banner to hide, so the wish has to be remembered
            // until one arrives.
            w.AdManager.HideBanner();
            // Covers the 1 s initial delay and the 0.1 s load, with some time to spare.
            w.Host.Seconds(1.5f);
            Assert.True(w.AdManager._adBannerReceived);
            Assert.Null(w.Rt.Find("LocalAd.Banner"));
            // The banner was received while hidden, so showing it takes just one frame.
            w.AdManager.ShowBanner();
            w.Host.Frames(1);
            Assert.NotNull(w.Rt.Find("LocalAd.Banner"));
        }
        finally { AdBanner.MyInitialAddTime = 60; }
    }

    [Fact]
    public void Readiness_queries_start_one_load_and_reload_rules_differ_after_close()
    {
        var w = World(loadDelay: 0.1f);
        var ads = w.AdManager;
        w.Host.Seconds(0.2f);
        Assert.True(ads.interestetialReady);
        // Showing uses up the loaded ad, which is why the second call returns false.
        Assert.True(ads.ShowInterstitial());
        Assert.False(ads.ShowInterstitial()); // nothing ready any more
        w.Host.Seconds(3.1f); // past the interstitial's countdown
        w.Rt.Find("close")!.GetComponent<Torvex.Engine.UI.Button>()!.Click();
        w.Host.Frames(1);
        // Either flag will do, because the new load may be under way or already done by this
        // frame.
        Assert.True(ads._interestetialRequest || ads._interestetialReady); // a new load by itself after closing

        // a rewarded video closed without reward: no load until someone asks
        var video = (LocalAdNetwork)w.Host.Services.Ads;
        ads.RewardVideoShow();
        w.Host.Frames(1);
        w.Rt.Find("skip")!.GetComponent<Torvex.Engine.UI.Button>()!.Click(); // skipped: no reward
        w.Host.Frames(1);
        // Unlike the interstitial, the video has neither a request nor a loaded ad after it
        // closes; the query further down is what starts the next load.
        Assert.False(ads._rewardVideoRequest);
        Assert.False(ads._rewardVideoReady);
        Assert.False(ads.isVideoRewardReady); // this query starts the load ...
        Assert.False(ads.isVideoRewardReady); // ... and a second one does not start another
        Assert.True(ads._rewardVideoRequest);
        w.Host.Seconds(0.2f);
        Assert.True(ads.isVideoRewardReady);
    }

    [Fact]
    public void Disabled_ads_request_nothing_at_start_but_readiness_queries_still_load()
    {
        // The world is built without launching so that disableAdds can be set after the scene
        // loads but before the frames in which the component would make its first requests.
        var w = new FlowWorld(launch: false);
        w.Host.LoadScene("Start");
        w.Rt.FindObjectOfType<AdBanner>()!.disableAdds = true;
        w.Host.Frames(2);
        var ads = w.AdManager;
        Assert.False(ads._interestetialRequest);
        Assert.False(ads._rewardVideoRequest);
        ads.ShowBanner();
        Assert.False(ads._showBanner);
        // Goes past the usual 60 s delay, so a banner would have been requested by now.
        w.Host.Seconds(61);
        Assert.Equal(0, Banners(w));
        // The query answers false but starts a load as a side effect, even with ads disabled.
        Assert.False(ads.interestetialReady);
        Assert.True(ads._interestetialRequest);
    }

    [Theory]
    [InlineData("market://details?id=com.x", true)]
    [InlineData("https://torvex.example/ad", true)]
    [InlineData("http://torvex.example/ad", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_store_and_web_links_are_handed_to_the_url_opener(string link, bool opens)
    {
        var w = World();
        var ads = w.AdManager;
        ads.links.Clear();
        // Enabled is left unset, so the cases that open a link also depend on a new entry being
        // enabled by default.
        ads.links.Add(new AdBannerLink { androidLink = link });
        ads.ShowBanner();
        ads.OnMyAddPress();
        // Market, http and https links open; the other schemes, plain text and an empty link are
        // dropped without an exception.
        Assert.Equal(opens ? 1 : 0, w.Device.OpenedUrls.Count);
    }

    [Fact]
    public void Events_raised_on_another_thread_reach_the_ad_manager_on_the_main_thread()
    {
        var sdk = new ThreadedAds();
        var w = new FlowWorld(sdk: sdk);
        var ads = w.AdManager;
        Assert.True(ads._rewardVideoRequest);
        var sdkThread = new Thread(sdk.Video.RaiseLoaded);
        sdkThread.Start();
        // Joining makes sure the event has been raised in full, so a flag that is still false
        // below means the news is waiting, not that the thread is late.
        sdkThread.Join();
        Assert.NotEqual(Environment.CurrentManagedThreadId, sdk.Video.RaisedOn);
        Assert.False(ads._rewardVideoReady); // not touched from the other thread
        // A frame on the main thread delivers the waiting event.
        w.Host.Frames(1);
        Assert.True(ads._rewardVideoReady);
    }

    /// <summary>An ads SDK whose events come from whichever thread raises them.</summary>
    sealed class ThreadedAds : IAdsSdk
    {
        public ThreadedAd Video { get; } = new(AdKind.RewardedVideo);
        public IAd RewardedVideo => Video;
        public IAd CreateBanner() => new ThreadedAd(AdKind.Banner);
        public IAd CreateInterstitial() => new ThreadedAd(AdKind.Interstitial);
    }

    sealed class ThreadedAd : IAd
    {
        public ThreadedAd(AdKind kind) { Kind = kind; }
        public AdKind Kind { get; }
        public bool IsLoaded { get; private set; }
        public int RaisedOn { get; private set; }
        /// <summary>
        /// Does nothing, so the ad stays unloaded until the test calls RaiseLoaded and picks the
        /// moment and the thread itself.
        /// </summary>
        public void Load(string unitId, string? testDevice) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
        /// <summary>
        /// IsLoaded is set before the event goes out, so a handler that checks it sees the ad as
        /// loaded.
        /// </summary>
        public void RaiseLoaded() { IsLoaded = true; RaisedOn = Environment.CurrentManagedThreadId; Loaded?.Invoke(); }
        public event Action? Loaded;
        /// <summary>
        /// This event and those below are never raised here; the empty accessors meet the interface
        /// and simply drop the handlers.
        /// </summary>
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action? Started { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action<string, double>? Rewarded { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }
    }

    /// <summary>
    /// Gives the texts of the labels beneath the named ad and leaves out empty ones, so a label
    /// without text does not upset the exact comparison of the banner.
    /// </summary>
    static string[] TextsUnder(FlowWorld w, string adName) =>
        w.Rt.Find(adName)!.GetComponentsInChildren<Label>().Select(l => l.Text).Where(t => t.Length > 0).ToArray();

    [Theory]
    [InlineData("English")]
    [InlineData("Spanish")]
    [InlineData("German")]
    [InlineData("French")]
    [InlineData("Italian")]
    public void The_local_networks_ads_speak_the_players_language(string location)
    {
        try
        {
            var w = new MenuWorld(initialAddTime: 1);
            // Has to be set before the ads are shown, since their texts are expected in this
            // language.
            w.Data.location = location;
            var ads = w.Flow.AdManager;
            w.Flow.Host.Seconds(1.5f); // the banner and the video have loaded
            ads.ShowBanner();
            ads.RewardVideoShow();
            w.Flow.Host.Frames(2);
            var banner = TextsUnder(w.Flow, "LocalAd.Banner");
            var video = TextsUnder(w.Flow, "LocalAd.Video");
            Assert.Equal(new[] { LanguageData.Get("adBannerLine"), LanguageData.Get("adBadge") }, banner);
            Assert.Contains(LanguageData.Get("adWatchToEnd"), video);
            Assert.Contains(LanguageData.Get("adSkip"), video);
            // The countdown text holds {0} for the seconds left, which is 1 here.
            Assert.Contains(LanguageData.Get("adRewardIn").Replace("{0}", "1"), video);
            if (location != "English")
            {
                // A new LocalAdTexts holds the network's own English words. Sharing any of them in
                // another language would mean a text was left at its default.
                var english = new LocalAdTexts();
                var words = new[] { english.BannerLine, english.Badge, english.VideoLine, english.Skip };
                Assert.Empty(banner.Concat(video).Intersect(words));
            }
            Assert.Equal(new[] { "Adbanner MyInitialAddTime < 60 (1)" }, w.Flow.Host.Log.Errors); // no text missing
        }
        finally { AdBanner.MyInitialAddTime = 60; }
    }

    [Theory]
    [MemberData(nameof(LayoutTests.Windows), MemberType = typeof(LayoutTests))]
    public void A_banner_and_the_house_ad_stand_off_the_cube_in_every_window(int width, int height)
    {
        var w = new PlayWorld(level: 1);
        // The window size is set before the frame is read, so the house ad's place is worked out
        // for this window.
        w.Rt.Screen.Width = width;
        w.Rt.Screen.Height = height;
        var frame = w.Rt.Ui.Frame;
        var house = w.Gm.adBanner!.addPanel!;
        var place = frame.ToScreen(house.CanvasRect(frame));
        // The corner a banner takes, in window pixels (origin top left), sampled on a fine grid.
        int hits = 0;
        // Samples 21 by 11 points, edges included, so a piece that reaches under the rim of the ad
        // is found too.
        for (int i = 0; i <= 20; i++)
        for (int j = 0; j <= 10; j++)
        {
            var px = new Vector2(place.X + place.Width * i / 20f, place.Y + place.Height * j / 10f);
            // The place is measured from the top of the window but the camera counts from the
            // bottom, so y is flipped: in a window 600 high, 590 becomes 10.
            var ray = w.Camera.ScreenPointToRay(new Vector2(px.X, height - px.Y));
            // The mask limits the ray to the layer of the cube's pieces, so other colliders do not
            // count as hits.
            if (w.Rt.Physics.Raycast(ray, out _, layerMask: Physics.LayerBit(CubeAssembly.PieceLayer))) hits++;
        }
        Assert.Equal(0, hits);
        Assert.InRange(place.X, 0, width - place.Width);
        // Half a pixel is allowed at the bottom edge for rounding in the conversion from canvas to
        // window.
        Assert.InRange(place.YMax, 0, height + 0.5f);
    }
}
