namespace Torvex.Engine.Services;

public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>The events an ad reports. They may be raised on any thread.</summary>
public interface IAd
{
    AdKind Kind { get; }
    bool IsLoaded { get; }
    void Load(string unitId, string? testDevice);
    void Show();
    void Hide();
    void Destroy();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action? Closed;
    /// <summary>A rewarded video was watched to its end: the reward type and amount.</summary>
    event Action<string, double>? Rewarded;
    event Action? LeavingApplication;
}

/// <summary>The ads SDK: a bottom banner, interstitials and the one shared rewarded video.</summary>
public interface IAdsSdk
{
    IAd CreateBanner();
    IAd CreateInterstitial();
    IAd RewardedVideo { get; }
}
