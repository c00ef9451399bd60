using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;

namespace Torvex.Desktop.Platform;

/// <summary>The real services of a desktop run, wired to one runtime once it exists.</summary>
public sealed class DesktopServices : IDisposable
{
    readonly DesktopDevice _device;
    readonly DesktopHttp _http;
    readonly LocalAnalytics _analytics;
    readonly LocalAdNetwork _ads;
    readonly DesktopLog _log;

    public DesktopServices(DesktopPaths paths, IAudioOutput audio)
    {
        Paths = paths;
        _log = new DesktopLog(paths.LogFile);
        var clock = new SystemWallClock();
        _device = new DesktopDevice(_log, LanguageNames.FromEnvironment(), paths.DataFolder);
        _http = new DesktopHttp();
        _analytics = new LocalAnalytics(paths.AnalyticsFile, _log, clock);
        _ads = new LocalAdNetwork();
        Set = new ServiceSet
        {
            Log = _log,
            Preferences = new FilePreferences(paths.PreferencesFile, _log),
            Device = _device,
            Random = new SeededRandom((ulong)DateTime.UtcNow.Ticks),
            Http = _http,
            Ads = _ads,
            Analytics = _analytics,
            Content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory)),
            Files = new DirectoryFileStore(paths.DataFolder),
            Audio = audio,
            WallClock = clock,
            Settings = LoadInstallation(paths, _log),
        };
    }

    /// <summary>Installation settings that any game server on this machine would share.</summary>
    static readonly IReadOnlyDictionary<string, string> LocalDefaults = new Dictionary<string, string>
    {
        ["store.package_id"] = "com.torvex.game",
        // Where "Rate us" leads on a desktop; an installation puts its own page here.
        ["store.web_page"] = "https://torvex.example/",
        ["ads.banner_unit_id"] = "local/banner",
        ["ads.interstitial_unit_id"] = "local/interstitial",
        ["ads.video_unit_id"] = "local/video",
        ["ads.test_device_id"] = "0123456789abcdef0123456789abcdef",
    };

    /// <summary>
    /// The installation's settings. A machine that has none gets a local set on its first run: the
    /// game's key material (and the server's half, beside it) plus working defaults, readable by
    /// the user only. An existing file is never replaced: losing the store key would make every
    /// stored value unreadable, so a damaged or partial set is reported and left for a person.
    /// </summary>
    static JsonInstallSettings LoadInstallation(DesktopPaths paths, ILog log)
    {
        var file = paths.InstallSettingsFile;
        if (File.Exists(file))
        {
            var settings = JsonInstallSettings.Load(file, log);
            if (Torvex.Game.Progress.InstallationKeys.FirstRun(settings.Values).Incomplete)
                log.Warn($"Installation settings {file} hold only part of a key set; stored settings and records stay unreadable until it is restored");
            return settings;
        }
        var first = Torvex.Game.Progress.InstallationKeys.FirstRun(LocalDefaults);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(paths.ConfigFolder);
        else Directory.CreateDirectory(paths.ConfigFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        JsonInstallSettings.Save(file, first.GameSettingsToSave ?? LocalDefaults);
        if (first.ServerSettings != null)
            JsonInstallSettings.Save(Path.Combine(paths.ConfigFolder, "server-settings.json"), first.ServerSettings);
        log.Info($"First run: made this installation's settings and keys in {paths.ConfigFolder}");
        return JsonInstallSettings.Load(file, log);
    }

    public DesktopPaths Paths { get; }
    public ServiceSet Set { get; }
    public ILog Log => _log;

    /// <summary>Hands the services that need the world (screen, shake, main-thread queue) their runtime.</summary>
    public void Attach(Runtime runtime)
    {
        _device.Attach(runtime);
        _http.Attach(runtime);
        _analytics.Attach(runtime);
        _ads.Attach(runtime);
    }

    public void Dispose() => _log.Dispose();
}
