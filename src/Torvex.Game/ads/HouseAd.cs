using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Ads;

/// <summary>
/// Our own ad: the hourly online challenge, drawn by the picture generator once per language
/// ("house_ad_en" … "house_ad_it", after the language files' names). It ships with the game, so
/// the banner's corner is never empty while the network's banner has not come.
/// </summary>
public static class HouseAd
{
    /// <summary>The language files the ad is drawn for.</summary>
    public static readonly string[] Languages = { "languageEN", "languageSP", "languageGR", "languageFR", "languageIT" };

    /// <summary>The picture of the ad for a language file ("languageSP" → "house_ad_sp").</summary>
    public static string PictureName(string languageFile) =>
        "house_ad_" + (languageFile.StartsWith("language", StringComparison.Ordinal) ? languageFile["language".Length..] : languageFile).ToLowerInvariant();

    /// <summary>
    /// The ad's entry, its picture in every language. It leads to the game's web page where the
    /// installation names one, else to the store page.
    /// </summary>
    public static AdBannerLink Entry(IInstallSettings settings)
    {
        var link = new AdBannerLink { sprite = GameAssets.Picture(PictureName(LanguageData.English)) };
        foreach (var file in Languages) link.spriteByLanguage[file] = GameAssets.Picture(PictureName(file));
        var web = settings.Get(GameManager.SettingWebPage);
        link.androidLink = SafeLinks.IsWebPage(web)
            ? web!.Trim()
            : "market://details?id=" + Uri.EscapeDataString(settings.Get(GameManager.SettingStorePackage) ?? "");
        return link;
    }
}
