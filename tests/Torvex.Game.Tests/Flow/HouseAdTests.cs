/*
 * Checks which picture the game's own ad shows in the banner corner for each language, which link
 * that ad opens, and when the menu offers its rating button. The first and last theories run a
 * whole world and read back its widgets, while the link theory calls HouseAd.Entry directly with a
 * settings dictionary. One setting, the web page, decides both the link and the button.
 */
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;
using Torvex.Engine.UI;
using Torvex.Game.Ads;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Menus;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Flow;

/// <summary>Our own ad in the banner's corner, in the player's language, and "Rate us" only where there is a page to rate on.</summary>
public class HouseAdTests
{
    [Theory]
    [InlineData("English", "house_ad_en")]
    [InlineData("Spanish", "house_ad_sp")]
    [InlineData("German", "house_ad_gr")]
    [InlineData("French", "house_ad_fr")]
    [InlineData("Italian", "house_ad_it")]
    public void The_house_ad_fills_the_banner_corner_in_the_players_language_from_the_first_level(string location, string picture)
    {
        var w = new PlayWorld(ads: new LocalAdNetwork(new LocalAdOptions { LoadDelay = 0.1f }));
        // The language is set before the level opens, because the picture is checked straight
        // after Open with no further frames run.
        w.Data.location = location;
        w.Open(1);
        var ads = w.Gm.adBanner!;
        // Long before the network's banner is even asked for.
        Assert.False(ads._adBannerReceived);
        Assert.Equal(1f, ads.addPanel!.Alpha);
        var shown = ads.addSprite!.Texture;
        Assert.NotNull(shown);
        // Same compares references, so the test also needs GameAssets.Picture to return one shared
        // texture per name; an equal copy would fail.
        Assert.Same(GameAssets.Picture(picture), shown);
        Assert.Equal((784, 184), (shown!.Width, shown.Height));
        // Each language has a picture of its own, not English standing in.
        if (location != "English") Assert.NotSame(GameAssets.Picture("house_ad_en"), shown);
        Assert.True(ads.addPanel.IsShown);
    }

    [Theory]
    [InlineData(null, "market://details?id=com.torvex.game")]
    [InlineData("https://play.torvex.dev/", "https://play.torvex.dev/")]
    [InlineData("https://torvex.example/", "market://details?id=com.torvex.game")]
    public void The_house_ad_leads_to_the_games_page_where_one_is_named_else_to_the_store(string? page, string opened)
    {
        TestWorld.Start(TestWorld.ShippedContent());
        var settings = new DictionarySettings();
        settings.Values[GameManager.SettingStorePackage] = "com.torvex.game";
        if (page != null) settings.Values[GameManager.SettingWebPage] = page;
        Assert.Equal(opened, HouseAd.Entry(settings).androidLink);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("https://torvex.example/", false)] // the placeholder left in place
    [InlineData("http://play.torvex.dev/", false)]
    [InlineData("https://play.torvex.dev/", true)]
    public void Rate_us_is_offered_only_where_the_installation_names_a_web_page(string? page, bool offered)
    {
        var w = new MenuWorld(configure: f =>
        {
            // The page goes in through the configure callback, so the setting is there while the
            // world is being built.
            if (page != null) ((DictionarySettings)f.Host.Services.Settings).Values[GameManager.SettingWebPage] = page;
        });
        var buttons = w.Flow.Rt.FindObjectsOfType<Button>().Where(b => b.GameObject.Name is "btnOptions" or "btnRate" or "btnQuit").ToArray();
        Assert.Equal(offered, buttons.Any(b => b.GameObject.Name == "btnRate"));
        // The row keeps its width whichever buttons it holds.
        float left = buttons.Min(b => b.Rect.X), right = buttons.Max(b => b.Rect.XMax);
        Assert.Equal((60f, 360f), (left, right));
        // Any above looks for btnRate alone; the count of 3 or 2 also catches a lost or doubled
        // options or quit button.
        Assert.Equal(offered ? 3 : 2, buttons.Length);
    }
}
