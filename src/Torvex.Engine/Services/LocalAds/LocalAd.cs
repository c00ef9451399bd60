/*
 * Tracks one ad from load to showing to close and raises the events the game listens to. Load only
 * sets a due time, FinishLoad settles the outcome, and Show hands the ad to the presenter. A
 * showing ends through Hide for a banner, or through Close, which Complete also calls after paying
 * the reward.
 */
namespace Torvex.Engine.Services.LocalAds;

/// <summary>One ad of the local network. State changes are driven by the presenter's frame step.</summary>
internal sealed class LocalAd : IAd
{
    readonly LocalAdNetwork _network;

    public LocalAd(LocalAdNetwork network, AdKind kind) { _network = network; Kind = kind; }

    public AdKind Kind { get; }
    public bool IsLoaded { get; private set; }
    public bool Loading => LoadDueAt.HasValue;
    public bool Showing { get; internal set; }
    public bool Destroyed { get; private set; }
    /// <summary>
    /// Null means no load is under way; Loading is derived from it.
    /// </summary>
    internal float? LoadDueAt;
    internal float ShownAt;
    internal bool Watched;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action? Closed;
    public event Action<string, double>? Rewarded;
    public event Action? LeavingApplication;

    public void Load(string unitId, string? testDevice)
    {
        if (Destroyed) return;
        var p = _network.Presenter;
        if (p == null) { FailedToLoad?.Invoke("Network unavailable"); return; }
        // Calling Load again before the answer restarts the delay: at time 10 with a delay of 2,
        // the load falls due at 12.
        LoadDueAt = p.Now + _network.Options.LoadDelay;
    }

    public void Show()
    {
        if (Destroyed || !IsLoaded || _network.Presenter == null) return;
        if (Kind != AdKind.Banner) IsLoaded = false; // full-screen ads are used up by showing them
        Showing = true;
        Watched = false;
        ShownAt = _network.Presenter.Now;
        _network.Presenter.Present(this);
        Opening?.Invoke();
        if (Kind == AdKind.RewardedVideo) Started?.Invoke();
    }

    public void Hide()
    {
        // Only banners can be hidden. IsLoaded stays set, so a hidden banner can be shown again
        // without a new load.
        if (Kind != AdKind.Banner || !Showing) return;
        Showing = false;
        _network.Presenter?.Dismiss(this);
    }

    public void Destroy()
    {
        Hide();
        Destroyed = true;
        IsLoaded = false;
        LoadDueAt = null;
        _network.Forget(this);
    }

    internal void FinishLoad(bool fail)
    {
        LoadDueAt = null;
        if (fail) { IsLoaded = false; FailedToLoad?.Invoke("No fill"); }
        else { IsLoaded = true; Loaded?.Invoke(); }
    }

    internal void Close()
    {
        if (!Showing) return;
        // Cleared before the event, so a Closed handler that calls Close again does nothing.
        Showing = false;
        _network.Presenter?.Dismiss(this);
        Closed?.Invoke();
    }

    /// <summary>The video ran to its end: pay out, then close.</summary>
    internal void Complete()
    {
        if (!Showing || Watched) return;
        // Set before the event so one showing pays only once, even if a Rewarded handler leads
        // back here. Listeners hear Rewarded before Closed.
        Watched = true;
        Rewarded?.Invoke(_network.Options.RewardType, _network.Options.RewardAmount);
        Close();
    }

    internal void Clicked() => LeavingApplication?.Invoke();
}
