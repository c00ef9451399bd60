namespace Torvex.Engine.Services.LocalAds;

/// <summary>
/// The words the local network's ads show. English until the game hands over its own language;
/// "{0}" in a countdown stands for the seconds left.
/// </summary>
public sealed record LocalAdTexts
{
    public string Badge { get; init; } = "Ad";
    public string BannerLine { get; init; } = "A new online challenge every hour";
    public string InterstitialLine { get; init; } = "Twist, turn, solve — every day";
    public string VideoLine { get; init; } = "Watch to the end to earn your reward";
    public string Skip { get; init; } = "Skip";
    public string Close { get; init; } = "Close";
    public string RewardIn { get; init; } = "Reward in {0} s";
    public string CloseIn { get; init; } = "Close in {0}";

    internal static string Count(string format, float secondsLeft) =>
        format.Replace("{0}", MathF.Ceiling(secondsLeft).ToString("0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
