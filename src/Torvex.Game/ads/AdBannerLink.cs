using Torvex.Engine;

namespace Torvex.Game.Ads;

/// <summary>One house ad: a picture and where it leads.</summary>
public sealed class AdBannerLink
{
    public bool enabled = true;
    public Texture? sprite;
    public string iOSLink = "";
    public string androidLink = "";
    public string windowsPhoneLink = "";
    public string webLink = "";
    public string SamsungLink = "";
}
