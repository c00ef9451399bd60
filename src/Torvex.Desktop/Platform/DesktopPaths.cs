namespace Torvex.Desktop.Platform;

/// <summary>Where the game keeps its files on a desktop, following the XDG base directories.</summary>
public sealed record DesktopPaths(string DataFolder, string ConfigFolder)
{
    public const string AppFolderName = "torvex";

    public string PreferencesFile => Path.Combine(DataFolder, "preferences.json");
    public string LogFile => Path.Combine(DataFolder, "torvex.log");
    public string AnalyticsFile => Path.Combine(DataFolder, "analytics.jsonl");
    public string InstallSettingsFile => Path.Combine(ConfigFolder, "installation.json");
    /// <summary>$XDG_CACHE_HOME/torvex (~/.cache/torvex): files the game can always make again.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>$XDG_DATA_HOME/torvex and $XDG_CONFIG_HOME/torvex, with the usual fallbacks under the home folder.</summary>
    public static DesktopPaths FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DesktopPaths(
            Path.Combine(XdgBase(getEnv("XDG_DATA_HOME"), home, ".local/share"), AppFolderName),
            Path.Combine(XdgBase(getEnv("XDG_CONFIG_HOME"), home, ".config"), AppFolderName))
        {
            CacheFolder = Path.Combine(XdgBase(getEnv("XDG_CACHE_HOME"), home, ".cache"), AppFolderName),
        };
    }

    // The XDG rules say a relative value is invalid and must be ignored.
    static string XdgBase(string? value, string home, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
}
