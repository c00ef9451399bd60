/*
 * Checks the parts that connect the game to the desktop: the language taken from the locale, the
 * addresses that may be opened, the device calls and the folders for data and config. Environment
 * variables are looked up through a function passed in, so the tests feed them from dictionaries
 * and leave the real environment of the process alone. Log output is captured in memory.
 */
using Torvex.Desktop.Platform;
using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Tests;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("es_ES.UTF-8", "Spanish")]
    [InlineData("es", "Spanish")]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("de_AT", "German")]
    [InlineData("fr_CA.UTF-8", "French")]
    [InlineData("it_IT@euro", "Italian")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("nl_NL", "Dutch")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("nb_NO.UTF-8", "Norwegian")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("xx_YY", "English")]
    public void LocalesAreNamedInEnglish(string locale, string language) => Assert.Equal(language, LanguageNames.FromLocale(locale));

    /// <summary>
    /// With all three set, LC_ALL decides; a null one is passed over, so LANG decides in the third
    /// row, and three nulls give English.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", "French")]
    [InlineData("", "de_DE.UTF-8", "es_ES.UTF-8", "German")]
    [InlineData(null, null, "es_ES.UTF-8", "Spanish")]
    [InlineData(null, null, null, "English")]
    public void LcAllBeatsLcMessagesBeatsLang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageNames.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// The scheme must be http, https or market, in any letter case. That is not enough by itself:
    /// a web address needs a host, and a space in front or a line break inside is refused, not
    /// trimmed away.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/torvex", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/path?q=1", true)]
    [InlineData("market://details?id=com.example.torvex", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com\n--x", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreAddressesAreOpened(string url, bool allowed) => Assert.Equal(allowed, UrlPolicy.IsAllowed(url));

    [Fact]
    public void ARefusedAddressIsLoggedAndNothingIsStarted()
    {
        var log = new CapturingLog();
        var device = new DesktopDevice(log, "English", "/tmp");
        device.OpenUrl("file:///etc/passwd");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("file:///etc/passwd"));
    }

    /// <summary>
    /// The addresses carry line breaks, an escape character or the Unicode line separator U+2028.
    /// Written out as it is, the first would end the warning's line and start a second one that
    /// looks like a real entry.
    /// </summary>
    [Theory]
    [InlineData("javascript:x\nerror: GMLOG:forged entry")]
    [InlineData("http://a b\r\ninfo: forged")]
    [InlineData("market://x\u001b[2K\u2028info: forged")]
    public void ARefusedAddressCannotForgeALogEntry(string url)
    {
        var err = new StringWriter();
        using var log = new DesktopLog(null, new StringWriter(), err);
        new DesktopDevice(log, "English", "/tmp").OpenUrl(url);
        // Dropping empty entries removes the piece after the final line break, so Single counts
        // only lines with text.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: Refused to open", line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u2028', line);
    }

    [Fact]
    public void VibrateShakesTheViewAndQuitAsksTheWindowToClose()
    {
        var rt = new Runtime(new ServiceSet());
        var device = new DesktopDevice(new CapturingLog(), "Spanish", "/data");
        // Attach comes first because Vibrate and Quit act on this runtime. The screen size is set
        // after it, so the device has to report the current size and not one copied on attaching.
        device.Attach(rt);
        rt.Screen.Width = 1024; rt.Screen.Height = 600;
        device.Vibrate();
        device.Quit();
        Assert.Equal((0.3f, true, 1024, 600), (rt.ShakeTimeLeft, rt.QuitRequested, device.ScreenWidth, device.ScreenHeight));
        Assert.Equal(("Spanish", "/data"), (device.Language, device.DataPath));
    }

    /// <summary>
    /// An XDG variable counts only as an absolute path: relative/data is passed over and the folder
    /// is built from HOME, as when nothing is set. A folder named torvex is added to each base.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/x/config", "/home/p", "/x/data/torvex", "/x/config/torvex")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/torvex", "/home/p/.config/torvex")]
    [InlineData("relative/data", "", "/home/p", "/home/p/.local/share/torvex", "/home/p/.config/torvex")]
    public void DataAndConfigFoldersFollowXdg(string? data, string? config, string home, string dataFolder, string configFolder)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["HOME"] = home };
        var paths = DesktopPaths.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal((dataFolder, configFolder), (paths.DataFolder, paths.ConfigFolder));
        Assert.Equal(Path.Combine(dataFolder, "preferences.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(configFolder, "installation.json"), paths.InstallSettingsFile);
    }
}
