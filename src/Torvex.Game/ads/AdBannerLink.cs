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
    /// <summary>The same ad drawn in each language, by language file name ("languageSP").</summary>
    public Dictionary<string, Texture?> spriteByLanguage = new();

    /// <summary>The picture in the language in force, or the plain one where the ad has none in it.</summary>
    public Texture? SpriteFor(string languageFile) =>
        spriteByLanguage.TryGetValue(languageFile, out var t) && t != null ? t : sprite;
}
