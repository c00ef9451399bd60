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
            Settings = JsonInstallSettings.Load(paths.InstallSettingsFile, _log),
        };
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
