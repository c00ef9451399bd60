using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Server;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The game server run inside the game, on the loopback, for an installation that names no server
/// of its own: one command then plays online on one machine. Its database sits in the game's data
/// folder and it uses the server half of the installation's keys, which the first run wrote.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    readonly RunningServer _server;

    EmbeddedServer(RunningServer server) { _server = server; }

    /// <summary>The bound address, e.g. http://127.0.0.1:40123/.</summary>
    public Uri Address => _server.Address;

    internal RunningServer Running => _server;

    /// <summary>
    /// Starts a server when the settings name none, and returns the settings the game should read
    /// (the same ones with the server's address as <see cref="NetServer.SettingServer"/>). A server
    /// that cannot start leaves the settings as they are, so the game plays offline, and says why
    /// in one line.
    /// </summary>
    public static (IInstallSettings settings, EmbeddedServer? server) StartIfUnconfigured(
        IInstallSettings settings, DesktopPaths paths, ILog log, Action<TorvexServerOptions>? configure = null)
    {
        if (!string.IsNullOrWhiteSpace(settings.Get(NetServer.SettingServer))) return (settings, null);
        var options = new TorvexServerOptions
        {
            DataFolder = Path.Combine(paths.DataFolder, "server"),
            KeysFile = Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile),
            // A free port each run: the player's identity lives in the database, not in the address,
            // and a server started by hand on the usual port never collides with this one.
            Urls = "http://127.0.0.1:0",
        };
        configure?.Invoke(options);
        try
        {
            var running = TorvexServer.StartAsync(options).GetAwaiter().GetResult();
            var server = new EmbeddedServer(running);
            log.Info("Game server started inside the game on " + server.Address);
            return (new WithSetting(settings, NetServer.SettingServer, server.Address.ToString().TrimEnd('/')), server);
        }
        catch (Exception e)
        {
            // Never the exception's whole text: a key file's parser may quote what it read.
            log.Error("The game server inside the game could not start (" + e.GetType().Name + ": " + FirstLine(e.Message) + "); online play is off");
            return (settings, null);
        }
    }

    static string FirstLine(string text) => text.Split('\n')[0].Trim();

    /// <summary>Stops taking calls, lets those in flight finish and commits queued results.</summary>
    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    bool _stopped;

    /// <summary>Installation settings with one more value laid over them.</summary>
    sealed class WithSetting(IInstallSettings inner, string key, string value) : IInstallSettings
    {
        public string? Get(string k) => k == key ? value : inner.Get(k);
    }
}
