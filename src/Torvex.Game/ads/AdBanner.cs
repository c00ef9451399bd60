/*
 * Requests, shows and reloads a banner, an interstitial and a rewarded video, with a house ad
 * standing in until the network's banner has loaded. Awake reads the unit ids from the settings,
 * then Start delays the banner and requests the two full-window formats at once if they are
 * switched on. Each full-window format is followed by a request flag and a ready flag, which SDK
 * events change through OnMain on the thread that ran Awake. Showing one raises _fullWindowAd; its
 * Closed event lowers the flag again and runs the work that AfterFullWindowAd has queued
 * meanwhile.
 */
using System.Collections;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Ads;

/// <summary>
/// The ad manager: a bottom banner during play (with a house ad of our own until the network's
/// banner arrives), interstitials, and the rewarded video that buys extra time. The network may
/// report from any thread; every event is handed to the main thread before it touches a flag.
/// </summary>
public sealed class AdBanner : Behaviour
{
    public string videoId = "";
    public string bannerUnitId = "";
    public string interstitialUnitId = "";
    public IAd? _bannerView;
    public IAd? _interstitial;
    public bool disableAdds;
    public bool debug;
    public bool autoShow;
    /// <summary>
    /// Index into links of the house ad last drawn; -1 means none, and OnMyAddPress then ignores
    /// the press.
    /// </summary>
    public int _myAddId = -1;
    public string android_link = "";
    /// <summary>
    /// Seconds LoadAds waits before it creates the banner, held once per runtime rather than once
    /// per process.
    /// </summary>
    static readonly PerRuntime<int> _initialAddTime = new(() => 60);
    public static int MyInitialAddTime { get => _initialAddTime.Value; set => _initialAddTime.Value = value; }
    public Panel? addPanel;
    public Picture? addSprite;
    public List<AdBannerLink> links = new();
    /// <summary>
    /// Whether a banner is wanted, which is not whether one is visible: BannerLoaded reads it to
    /// decide what a late banner does.
    /// </summary>
    public bool _showBanner;
    public bool _adBannerReceived;
    public bool interstetial = true;
    /// <summary>
    /// Request is true while a load is under way, ready once it has succeeded; with both false the
    /// next load may start. The two rewarded video flags work the same way.
    /// </summary>
    public bool _interestetialRequest;
    public bool _interestetialReady;
    public bool _interstitialEventInit;
    public IAd? _rewardBasedVideo;
    public bool rewardVideo = true;
    public bool _rewardVideoInit;
    public bool _rewardVideoRequest;
    public bool _rewardVideoReady;
    public string testDeviceId = "";
    // An interstitial or a rewarded video covers the window, from the moment it is shown to its close.
    bool _fullWindowAd;
    // The video now showing has paid out.
    bool _rewardedThisShow;
    /// <summary>
    /// Work waiting for the full-window ad to close, run in the order it was added.
    /// </summary>
    readonly List<Action> _afterAd = new();

    static readonly PerRuntime<AdBanner> _current = new();
    static AdBanner? _instance { get => _current.Value; set => _current.Value = value; }
    int _mainThread;

    /// <summary>
    /// Null until an AdBanner in this runtime has run Awake; a later one replaces it.
    /// </summary>
    public static AdBanner? GetInstance() => _instance;

    /// <summary>Installation setting names for the ad unit identifiers and the test device.</summary>
    public const string SettingVideoId = "ads.video_unit_id";
    public const string SettingBannerId = "ads.banner_unit_id";
    public const string SettingInterstitialId = "ads.interstitial_unit_id";
    public const string SettingTestDevice = "ads.test_device_id";

    IAdsSdk Sdk => Runtime.Services.Ads;

    /// <summary>
    /// A setting that is absent (null) leaves the field's own value in place. The thread id is
    /// taken here because OnMain compares against it, so Awake must run on the main thread before
    /// any SDK event arrives.
    /// </summary>
    protected override void Awake()
    {
        _interestetialRequest = false;
        _interestetialReady = false;
        _instance = this;
        _showBanner = autoShow;
        _mainThread = Environment.CurrentManagedThreadId;
        var settings = Runtime.Services.Settings;
        videoId = settings.Get(SettingVideoId) ?? videoId;
        bannerUnitId = settings.Get(SettingBannerId) ?? bannerUnitId;
        interstitialUnitId = settings.Get(SettingInterstitialId) ?? interstitialUnitId;
        testDeviceId = settings.Get(SettingTestDevice) ?? testDeviceId;
    }

    protected override void Start()
    {
        if (addPanel != null) addPanel.Alpha = 0;
        // A short delay is only reported: LoadAds still waits the value as given.
        if (MyInitialAddTime < 60) Runtime.Log.Error("Adbanner MyInitialAddTime < 60 (" + MyInitialAddTime + ")");
        // Returns before any of the three formats is requested from here.
        if (disableAdds)
        {
            HideBanner();
            return;
        }
        StartCoroutine(LoadAds(MyInitialAddTime));
        if (interstetial) InterstetialLoad();
        if (rewardVideo) RewardVideoLoad();
    }

    protected override void OnDestroy()
    {
        _bannerView?.Destroy();
        _interstitial?.Destroy();
    }

    /// <summary>Runs an SDK callback on the main thread, at once when it already is there.</summary>
    Action OnMain(Action a) => () =>
    {
        // Posted work can run after this component is gone, so IsAlive is tested when it runs, not
        // when it is posted.
        if (Environment.CurrentManagedThreadId == _mainThread) a();
        else Runtime.PostToMainThread(() => { if (IsAlive) a(); });
    };

    /// <summary>
    /// Captures the event's value in a closure, so a failure message survives the hop between
    /// threads.
    /// </summary>
    Action<T> OnMain<T>(Action<T> a) => v => OnMain(() => a(v))();

    void Trace(string line) { if (debug) Runtime.Log.Info(line); }

    /// <summary>
    /// Our own ad network draws its ads with words of its own: hand it the player's language just
    /// before an ad shows. A text the language table lacks keeps the network's English.
    /// </summary>
    void SpeakTheLanguage()
    {
        // Any other SDK brings its own wording and is left alone.
        if (Sdk is not LocalAdNetwork local) return;
        var table = LanguageData._languageData;
        var english = new LocalAdTexts();
        // An empty translation counts as missing, as does a table that has not been loaded.
        string T(string key, string fallback) => table != null && table.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;
        local.Texts = new LocalAdTexts
        {
            Badge = T("adBadge", english.Badge),
            BannerLine = T("adBannerLine", english.BannerLine),
            InterstitialLine = T("adInterstitialLine", english.InterstitialLine),
            VideoLine = T("adWatchToEnd", english.VideoLine),
            Skip = T("adSkip", english.Skip),
            Close = T("adClose", english.Close),
            RewardIn = T("adRewardIn", english.RewardIn),
            CloseIn = T("adCloseIn", english.CloseIn),
        };
    }

    // Banner ------------------------------------------------------------------------------------

    public IEnumerator LoadAds(float time)
    {
        // Until the wait is over _bannerView stays null, which is why its other uses are
        // null-checked. The handlers are attached before Load so that an event raised during that
        // call is not missed.
        yield return new WaitForSeconds(time);
        _bannerView = Sdk.CreateBanner();
        _bannerView.Loaded += OnMain(BannerLoaded);
        _bannerView.FailedToLoad += OnMain<string>(m => Runtime.Log.Info("@@@AdBanner.BannerOnAdFailedToLoad: " + m));
        _bannerView.Opening += OnMain(() => Trace("@@@AdBanner.BannerOnAdOpened"));
        _bannerView.Closed += OnMain(() => Trace("@@@AdBanner.BannerOnAdClosed"));
        _bannerView.LeavingApplication += OnMain(() => Trace("@@@AdBanner.BannerOnAdLeftApplication"));
        _bannerView.Load(bannerUnitId, testDeviceId);
    }

    void BannerLoaded()
    {
        if (addPanel != null) addPanel.Enabled = false;
        // Must be set before ShowBanner, which would otherwise choose the house ad again.
        _adBannerReceived = true;
        if (_showBanner) ShowBanner(); else HideBanner();
    }

    public void ShowBanner()
    {
        if (disableAdds)
        {
            Trace("@@@AdBanner.ShowBanner disableAdds");
            return;
        }
        if (_adBannerReceived)
        {
            SpeakTheLanguage();
            _bannerView?.Show();
            if (addPanel != null) addPanel.Alpha = 0;
        }
        else
        {
            ShowHouseAd();
        }
        // Remembered even when only the house ad could be shown, so that BannerLoaded puts the
        // network's banner up when it arrives.
        _showBanner = true;
    }

    void ShowHouseAd()
    {
        _myAddId = -1;
        // With no links the panel keeps its alpha and the press stays disabled through the -1
        // above.
        if (links.Count == 0) return;
        int found = -1;
        // Draws at random until it hits an enabled link. Draws 1 to 98 pick an index; the 99th
        // pass only logs and gives up, so a list with every link disabled cannot loop forever.
        for (int draw = 1; draw <= 99; draw++)
        {
            if (draw == 99)
            {
                Runtime.Log.Error("NO ADD ENABLED");
                break;
            }
            _myAddId = Runtime.Services.Random.Range(0, links.Count);
            if (links[_myAddId].enabled) { found = _myAddId; break; }
        }
        if (found >= 0)
        {
            if (addSprite != null) addSprite.Texture = links[found].SpriteFor(LanguageData.FileFor(GameData.GetInstance()?.location));
            android_link = links[found].androidLink;
        }
        if (addPanel != null) addPanel.Alpha = 1;
    }

    public void HideBanner()
    {
        // Withdraws the wish as well, so a banner that loads later stays hidden.
        _showBanner = false;
        if (_adBannerReceived) _bannerView?.Hide();
        if (addPanel != null && addPanel.Alpha != 0) addPanel.Alpha = 0;
    }

    /// <summary>The house ad's button: opens its store page, only through the device's URL opener and only for store or web links.</summary>
    public void OnMyAddPress()
    {
        // Once the network's banner has arrived, presses no longer count for the house ad.
        if (_adBannerReceived || _myAddId < 0) return;
        if (!SafeLinks.IsOpenable(android_link))
        {
            Runtime.Log.Warn("House ad link refused: " + android_link);
            return;
        }
        Runtime.Services.Device.OpenUrl(android_link);
    }

    // Full-window ads ---------------------------------------------------------------------------

    /// <summary>An interstitial or a rewarded video covers the window: the game under it stands still.</summary>
    public bool fullWindowAdShowing => _fullWindowAd;

    /// <summary>Runs <paramref name="then"/> when the full-window ad now showing has closed; at once when none shows.</summary>
    public void AfterFullWindowAd(Action then)
    {
        if (_fullWindowAd) _afterAd.Add(then);
        else then();
    }

    void FullWindowAdClosed()
    {
        // The flag falls first, so a callback that itself calls AfterFullWindowAd runs its work at
        // once. The list is copied and emptied before the loop because a callback that shows
        // another ad may add to it, and changing a list while enumerating it throws.
        _fullWindowAd = false;
        var due = _afterAd.ToArray();
        _afterAd.Clear();
        foreach (var then in due) then();
    }

    // Interstitial ------------------------------------------------------------------------------

    public bool interstetialRequest => _interestetialRequest;

    public bool interestetialReady
    {
        get
        {
            // Reading this property can start a load, so a caller that polls it also retries after
            // a failure. The flag is read again afterwards, since Loaded may already have been
            // handled on this thread.
            if (!_interestetialRequest && !_interestetialReady) InterstetialLoad();
            return _interestetialReady;
        }
    }

    public void InterstetialLoad()
    {
        if (_interestetialRequest || _interestetialReady) return;
        // Raised before Load: a Loaded or failure event handled during that call lowers it, and
        // raising it afterwards would leave it stuck and block later loads.
        _interestetialRequest = true;
        // The ad object and its handlers are set up once and reused for each load; attaching them
        // again would handle every event twice.
        if (!_interstitialEventInit)
        {
            _interstitial = Sdk.CreateInterstitial();
            _interstitial.Loaded += OnMain(() => { _interestetialRequest = false; _interestetialReady = true; });
            _interstitial.FailedToLoad += OnMain<string>(m =>
            {
                Runtime.Log.Info("@@@AdBanner.InterstitialOnAdFailedToLoad :" + m);
                _interestetialRequest = false;
                _interestetialReady = false;
            });
            _interstitial.Closed += OnMain(() =>
            {
                // Both flags must be down before InterstetialLoad, which returns early if either
                // is set. The next ad is thus requested before the queued work runs.
                _interestetialRequest = false;
                _interestetialReady = false;
                InterstetialLoad();
                FullWindowAdClosed();
            });
            _interstitial.Opening += OnMain(() => Trace("@@@AdBanner.InterstitialOnAdOpened"));
            _interstitial.LeavingApplication += OnMain(() => Trace("@@@AdBanner.InterstitialOnAdLeftApplication"));
            _interstitialEventInit = true;
        }
        _interstitial!.Load(interstitialUnitId, testDeviceId);
    }

    public bool ShowInterstitial()
    {
        if (!_interestetialReady) return false;
        // One load allows one show: a second call returns false until another Loaded event.
        _interestetialReady = false;
        if (_interstitial != null && _interstitial.IsLoaded)
        {
            SpeakTheLanguage();
            // Covering from this moment: the network's own opening event may come a frame late.
            _fullWindowAd = true;
            _interstitial.Show();
            if (_interstitial.IsLoaded) _interstitial.Show();
        }
        return true;
    }

    // Rewarded video ----------------------------------------------------------------------------

    public bool isVideoRewardReady
    {
        get
        {
            // Like interestetialReady, reading this starts a load when none is under way or ready.
            if (!_rewardVideoRequest && !_rewardVideoReady) RewardVideoLoad();
            return _rewardVideoReady;
        }
    }

    public void RewardVideoLoad()
    {
        if (_rewardVideoRequest || _rewardVideoReady) return;
        _rewardVideoRequest = true;
        if (!_rewardVideoInit)
        {
            // This ad object is taken from the SDK, not created here as the other two are.
            _rewardBasedVideo = Sdk.RewardedVideo;
            _rewardBasedVideo.Loaded += OnMain(() => { _rewardVideoRequest = false; _rewardVideoReady = true; });
            _rewardBasedVideo.FailedToLoad += OnMain<string>(m =>
            {
                Runtime.Log.Info("@@@AdBanner.RewardBasedVideoFailedToLoad " + m);
                _rewardVideoRequest = false;
                _rewardVideoReady = false;
            });
            // The reward's type and amount are ignored; any payout means one GetMoreTime call.
            _rewardBasedVideo.Rewarded += (type, amount) => OnMain(() =>
            {
                // The extra time starts when the video has gone, not behind it.
                _rewardedThisShow = true;
                // While the video still covers the window this is queued, and the Closed handler
                // runs it through FullWindowAdClosed.
                AfterFullWindowAd(() => GameManager.GetInstance()?.GetMoreTime());
                _rewardVideoRequest = false;
                _rewardVideoReady = false;
                RewardVideoLoad();
            })();
            _rewardBasedVideo.Closed += OnMain(() =>
            {
                _rewardVideoRequest = false;
                _rewardVideoReady = false;
                // Worked out before FullWindowAdClosed, which lowers _fullWindowAd and would make
                // this false every time. A video closed without paying gives true and not false,
                // so skipped is true; after a payout it is false, and the queued GetMoreTime runs
                // instead.
                bool skipped = _fullWindowAd && !_rewardedThisShow;
                FullWindowAdClosed();
                // Closed before it paid: the player is offered the time again rather than left with nothing.
                if (skipped) GameManager.GetInstance()?.OnMoreTimeDeclined();
            });
            _rewardBasedVideo.Opening += OnMain(() => Trace("@@@AdBanner.RewardBasedVideoOpened"));
            _rewardBasedVideo.Started += OnMain(() => Trace("@@@AdBanner.RewardBasedVideoStarted"));
            _rewardBasedVideo.LeavingApplication += OnMain(() => Trace("@@@AdBanner.RewardBasedVideoLeftApplication"));
            _rewardVideoInit = true;
            Trace("@@@AdBanner.RewardVideo registerEvents!!!!");
        }
        _rewardBasedVideo!.Load(videoId, testDeviceId);
    }

    public void RewardVideoShow()
    {
        // With no video loaded nothing is shown and the call only requests one.
        if (_rewardBasedVideo != null && _rewardBasedVideo.IsLoaded)
        {
            SpeakTheLanguage();
            _fullWindowAd = true;
            // Cleared for each show, or the payout of an earlier video would hide that this one
            // was skipped. Both flags are set before Show because its events may arrive during the
            // call.
            _rewardedThisShow = false;
            _rewardBasedVideo.Show();
        }
        else RewardVideoLoad();
    }
}
