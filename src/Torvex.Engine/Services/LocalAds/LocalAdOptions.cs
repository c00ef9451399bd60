namespace Torvex.Engine.Services.LocalAds;

/// <summary>How the local ad network behaves: how long loads take, how often they fail, how long ads run.</summary>
public sealed class LocalAdOptions
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadDelay { get; set; } = 1.0f;
    /// <summary>Chance (0–1) that a load answers "no fill".</summary>
    public float FailureRate { get; set; }
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded video in seconds.</summary>
    public float VideoSeconds { get; set; } = 6f;
    public string RewardType { get; set; } = "time";
    public double RewardAmount { get; set; } = 1;
    public ulong Seed { get; set; } = 2024;
}
