namespace Torvex.Engine.Services.LocalAds;

/// <summary>
/// An ads SDK with our own inventory, for platforms without a mobile ad network: a bottom banner,
/// a full-screen interstitial that can be closed after a countdown, and a rewarded video (a
/// full-screen panel with a countdown) that pays out when watched to the end. Loads answer after a
/// delay and fail at a configurable rate. Every event is raised on the main thread.
/// </summary>
public sealed class LocalAdNetwork : IAdsSdk
{
    readonly LocalAdOptions _options;
    readonly SeededRandom _random;
    readonly List<LocalAd> _ads = new();
    LocalAdPresenter? _presenter;

    public LocalAdNetwork(LocalAdOptions? options = null)
    {
        _options = options ?? new LocalAdOptions();
        _random = new SeededRandom(_options.Seed);
        RewardedVideo = Track(new LocalAd(this, AdKind.RewardedVideo));
    }

    /// <summary>
    /// Where a banner goes, in the 800 × 480 layout pinned to the bottom left corner of the window:
    /// beside the play area rather than across the bottom of it, where a game's centred picture reaches.
    /// </summary>
    public static readonly Rect BannerPlace = new(8, 426, 196, 46);

    public LocalAdOptions Options => _options;
    /// <summary>What the ads say; an ad takes the texts in force when it is shown.</summary>
    public LocalAdTexts Texts { get; set; } = new();
    public IAd RewardedVideo { get; }
    internal IReadOnlyList<LocalAd> Ads => _ads;
    internal LocalAdPresenter? Presenter => _presenter;

    /// <summary>Gives the network a world to draw in and keep time by; ads do nothing until attached.</summary>
    public void Attach(Runtime runtime)
    {
        var go = runtime.CreateObject("LocalAdNetwork");
        runtime.DontDestroyOnLoad(go);
        _presenter = go.AddComponent<LocalAdPresenter>();
        _presenter.Network = this;
    }

    /// <summary>How many banner views have been made.</summary>
    public int BannerCount { get; private set; }

    public IAd CreateBanner() { BannerCount++; return Track(new LocalAd(this, AdKind.Banner)); }
    public IAd CreateInterstitial() => Track(new LocalAd(this, AdKind.Interstitial));

    LocalAd Track(LocalAd ad) { _ads.Add(ad); return ad; }
    internal void Forget(LocalAd ad) => _ads.Remove(ad);
    internal bool NextLoadFails() => _options.FailureRate > 0 && _random.Value() < _options.FailureRate;
}
