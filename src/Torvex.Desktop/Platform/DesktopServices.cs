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

    /// <param name="throwAwayProfile">Play with settings and records that start empty and are
    /// never written (the checking scenes), so a look at a screen cannot touch the player's own.</param>
    /// <param name="scripted">Scripted input is played: background work then runs within the frame
    /// that asks for it, so a script sees the same frames whatever the machine's speed.</param>
    /// <param name="authoring">An authoring scene: its profile is thrown away, but the files it is
    /// for (authored levels, recorded cases) go to the data folder, where the tools look for them.</param>
    public DesktopServices(DesktopPaths paths, IAudioOutput audio, bool throwAwayProfile = false, bool scripted = false, bool authoring = false)
    {
        // A checking scene keeps everything it writes — its log, the local game server's database,
        // analytics — in a folder of its own that goes when it ends: the player's is never opened.
        if (throwAwayProfile && !authoring)
        {
            _checkFolder = Directory.CreateTempSubdirectory("torvex-check-").FullName;
            paths = paths with { DataFolder = _checkFolder, CacheFolder = null };
        }
        Paths = paths;
        // The folders first: the log file lives in the data folder, and both hold private files.
        var dataProblem = PrivateFolder.Ensure(paths.DataFolder);
        _log = new DesktopLog(dataProblem == null ? paths.LogFile : null);
        // First in every log, so a report that quotes it says which build it came from.
        _log.Info($"{Torvex.Game.GameInfo.TitleAndVersion} (build {Torvex.Game.GameInfo.Build}, .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        if (dataProblem != null) _log.Error($"Data folder: {dataProblem}. Settings and records are kept for this run only");
        var clock = new SystemWallClock();
        _device = new DesktopDevice(_log, LanguageNames.FromEnvironment(), paths.DataFolder);
        _analytics = new LocalAnalytics(paths.AnalyticsFile, _log, clock);
        _ads = new LocalAdNetwork();
        var (installation, keptForThisRun) = LoadInstallation(paths, _log);
        _http = DesktopHttp.ForInstallation(installation.Get(DesktopHttp.TrustedCaSetting), _log);
        IInstallSettings settings = installation;
        IPreferences preferences;
        if (throwAwayProfile)
        {
            preferences = new MemoryPreferences();
            // Nor a server of the installation's: the local one, in the throw-away folder, answers.
            settings = new WithoutServer(settings);
            _log.Info("Checking scene: playing with a throw-away profile; the player's settings, records and game server are not touched");
        }
        else
        {
            var file = new FilePreferences(paths.PreferencesFile, _log);
            // Values enciphered under keys that vanish with this run could never be read again.
            if (keptForThisRun) file.HoldWrites("the installation's keys are kept for this run only");
            preferences = file;
        }
        Set = new ServiceSet
        {
            Log = _log,
            Preferences = preferences,
            Device = _device,
            Random = new SeededRandom((ulong)DateTime.UtcNow.Ticks),
            Http = _http,
            Ads = _ads,
            Analytics = _analytics,
            Content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory)),
            Files = new DirectoryFileStore(paths.DataFolder),
            // A throw-away profile keeps no history either; authoring output still reaches the folder.
            RecordFiles = throwAwayProfile ? new MemoryFileStore() : null,
            Audio = audio,
            WallClock = clock,
            Settings = settings,
            Background = scripted ? new InlineWork(CacheOf(paths, _log, throwAwayProfile)) : new ThreadPoolWork(CacheOf(paths, _log, throwAwayProfile)),
        };
    }

    // A checking scene leaves no trace in the player's folders; without a cache folder the
    // solver's tables are only built.
    static CacheFolder? CacheOf(DesktopPaths paths, ILog log, bool throwAway)
    {
        if (throwAway || paths.CacheFolder is not { } folder) return null;
        if (PrivateFolder.Ensure(folder) is { } problem)
        {
            log.Warn($"Cache folder: {problem}. The solver's tables are built each run");
            return null;
        }
        return new CacheFolder(folder);
    }

    /// <summary>Installation settings that any game server on this machine would share.</summary>
    static readonly IReadOnlyDictionary<string, string> LocalDefaults = new Dictionary<string, string>
    {
        // No "store.web_page": "Rate us" is offered once an installation names its own page there.
        ["store.package_id"] = "com.torvex.game",
        ["ads.banner_unit_id"] = "local/banner",
        ["ads.interstitial_unit_id"] = "local/interstitial",
        ["ads.video_unit_id"] = "local/video",
        ["ads.test_device_id"] = "0123456789abcdef0123456789abcdef",
    };

    static readonly TimeSpan StaleTemporaries = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The installation's settings. A machine that has none gets a local set on its first run: the
    /// game's key material (and the server's half, beside it) plus working defaults, readable by
    /// the user only. No key file that exists is ever written over: losing the store key would make
    /// every stored value unreadable, so a damaged or partial set is reported and left for a person.
    /// When the config folder cannot hold the file, the run gets a set of its own that lives in
    /// memory only (the second value says so) and one line says what to fix.
    /// </summary>
    internal static (JsonInstallSettings settings, bool keptForThisRun) LoadInstallation(DesktopPaths paths, ILog log)
    {
        var file = paths.InstallSettingsFile;
        var problem = PrivateFolder.Ensure(paths.ConfigFolder, log);
        if (problem == null && Directory.Exists(file))
            problem = $"{LogText.Escape(file)} is a folder, not a file; move it away";
        if (problem != null) return ForThisRun(log, problem);

        AtomicFile.CleanStale(file, StaleTemporaries, log);
        if (File.Exists(file))
        {
            var settings = JsonInstallSettings.Load(file, log);
            if (Torvex.Game.Progress.InstallationKeys.HoldsPartOfASet(settings.Values))
                log.Warn($"Installation settings {LogText.Escape(file)} hold only part of a key set; stored settings and records stay unreadable until it is restored");
            return (settings, false);
        }
        var first = Torvex.Game.Progress.InstallationKeys.FirstRun(LocalDefaults);
        var game = new Dictionary<string, string>(first.GameSettingsToSave ?? LocalDefaults, StringComparer.Ordinal);
        var server = Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile);
        // New keys beside a server's half of older ones: the installation was lost or replaced. The
        // old half is never touched (it may be a server's own, with its players); the new half goes
        // beside it, named in the new settings, so the game server inside the game pairs with this
        // installation again and online play goes on under a new identity.
        string? paired = null;
        if (first.ServerSettings != null && (File.Exists(server) || Directory.Exists(server)))
        {
            paired = $"server-settings.{DateTime.UtcNow:yyyyMMdd-HHmmss}.json";
            game[Torvex.Protocol.KeyNames.PairedServerSettings] = paired;
        }
        try
        {
            JsonInstallSettings.Save(file, game);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ForThisRun(log, $"{LogText.Escape(file)} cannot be written ({LogText.Escape(e.Message)}); check that the folder is yours and the disk has room");
        }
        if (first.ServerSettings != null)
        {
            var target = paired == null ? server : Path.Combine(paths.ConfigFolder, paired);
            try
            {
                JsonInstallSettings.Save(target, first.ServerSettings);
                if (paired != null)
                    log.Warn($"First run: {LogText.Escape(server)} holds the server's half of other keys and is left as it is; this installation's online identity was lost, so the game server inside the game now uses the new keys in {LogText.Escape(paired)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"First run: the game server's half of the keys could not be written to {LogText.Escape(target)} ({LogText.Escape(e.Message)})");
            }
        }
        log.Info($"First run: made this installation's settings and keys in {LogText.Escape(paths.ConfigFolder)}");
        return (JsonInstallSettings.Load(file, log), false);
    }

    static (JsonInstallSettings, bool) ForThisRun(ILog log, string problem)
    {
        log.Error($"Installation settings: {problem}. This run uses settings and keys of its own, writes them nowhere, and keeps settings and records for this run only");
        var first = Torvex.Game.Progress.InstallationKeys.FirstRun(LocalDefaults);
        return (JsonInstallSettings.InMemory(first.GameSettingsToSave ?? LocalDefaults), true);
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

    public void Dispose()
    {
        _log.Dispose();
        if (_checkFolder == null) return;
        try { Directory.Delete(_checkFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    readonly string? _checkFolder;

    /// <summary>The installation's settings without a server address.</summary>
    sealed class WithoutServer(IInstallSettings inner) : IInstallSettings
    {
        public string? Get(string key) => key == Torvex.Game.Online.NetServer.SettingServer ? null : inner.Get(key);
    }
}
