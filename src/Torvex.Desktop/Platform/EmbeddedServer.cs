using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Server;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The game server run inside the game, on the loopback, for an installation that names no server
/// of its own: one command then plays online on one machine. Its database sits in the game's data
/// folder and it uses the server half of the installation's keys, which the first run wrote.
/// <para>
/// The server comes up in the background while the window opens: its keys are read and its
/// socket bound and listening first, so the address is known at once and a call the game sends
/// before the server is up waits in the socket's queue until it is answered. A server that fails
/// after that closes the socket, and those calls fail as they would against a server that is down.
/// </para>
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    readonly Task<RunningServer?> _starting;

    EmbeddedServer(Uri address, Task<RunningServer?> starting)
    {
        Address = address;
        _starting = starting;
    }

    /// <summary>The bound address, e.g. http://127.0.0.1:40123/; known before the server is up.</summary>
    public Uri Address { get; }

    /// <summary>The server once it is up (waits for it); an error when it could not start.</summary>
    internal RunningServer Running => _starting.GetAwaiter().GetResult() ?? throw new InvalidOperationException("the game server inside the game did not start");

    /// <summary>Waits until the server takes calls or has given up; true when it runs.</summary>
    public bool WaitUntilUp() => _starting.GetAwaiter().GetResult() != null;

    /// <summary>
    /// Starts a server when the settings name none, and returns the settings the game should read
    /// (the same ones with the server's address as <see cref="NetServer.SettingServer"/>). A server
    /// that cannot start leaves the settings as they are, so the game plays offline, and says why
    /// in one line. Returns as soon as the address is bound; the rest of the start runs meanwhile.
    /// </summary>
    public static (IInstallSettings settings, EmbeddedServer? server) StartIfUnconfigured(
        IInstallSettings settings, DesktopPaths paths, ILog log, Action<TorvexServerOptions>? configure = null)
    {
        if (!string.IsNullOrWhiteSpace(settings.Get(NetServer.SettingServer))) return (settings, null);
        var options = new TorvexServerOptions
        {
            DataFolder = Path.Combine(paths.DataFolder, "server"),
            // The half that pairs with this installation's keys: the usual file, or the one a first
            // run after a lost installation wrote beside it.
            KeysFile = Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFileOf(settings.Get(Torvex.Protocol.KeyNames.PairedServerSettings))),
            Urls = "http://127.0.0.1:" + EmbeddedServerPort.Preferred(settings, log).ToString(CultureInfo.InvariantCulture),
            // Into the game's log, not onto the player's console.
            Logging = builder => builder.AddProvider(new ServerLogBridge(log)),
        };
        // Only the port the game chose itself gives way to a free one; an address set here is meant.
        var chosen = options.Urls;
        configure?.Invoke(options);
        ServerKeys? keys = null;
        Socket? socket = null;
        try
        {
            // What can be told at once is told at once: without keys or an address the game is
            // offline from the start, as it would be with no server at all.
            keys = TorvexServer.LoadKeys(options);
            socket = Listen(options.Urls, fallBack: options.Urls == chosen, log);
        }
        catch (Exception e)
        {
            socket?.Dispose();
            keys?.Dispose();
            CouldNotStart(log, e);
            return (settings, null);
        }
        var address = new Uri("http://" + socket.LocalEndPoint + "/");
        options.ListenSocket = socket;
        var starting = Task.Run(async () =>
        {
            try
            {
                var running = await TorvexServer.StartAsync(options, keys).ConfigureAwait(false);
                log.Info("Game server started inside the game on " + running.Address);
                return running;
            }
            catch (Exception e)
            {
                // Calls waiting in the queue are refused now rather than left to time out.
                socket.Dispose();
                CouldNotStart(log, e);
                return null;
            }
        });
        return (new WithSetting(settings, NetServer.SettingServer, address.ToString().TrimEnd('/')), new EmbeddedServer(address, starting));
    }

    /// <summary>A socket bound to the one loopback address of <paramref name="urls"/> and listening.</summary>
    static Socket Listen(string urls, bool fallBack, ILog log)
    {
        if (!Uri.TryCreate(urls, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !IPAddress.TryParse(uri.Host, out var ip))
            throw new FormatException("the address to listen on is not one http://address:port");
        var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            EmbeddedServerPort.Bind(socket, ip, uri.Port, fallBack, log);
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    static void CouldNotStart(ILog log, Exception e) =>
        // Never the exception's whole text: a key file's parser may quote what it read.
        log.Error("The game server inside the game could not start (" + e.GetType().Name + ": " + FirstLine(e.Message) + "); online play is off");

    static string FirstLine(string text) => text.Split('\n')[0].Trim();

    /// <summary>Waits for a start in progress, then stops taking calls, lets those in flight finish and commits queued results.</summary>
    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        _starting.GetAwaiter().GetResult()?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    bool _stopped;

    /// <summary>Installation settings with one more value laid over them.</summary>
    sealed class WithSetting(IInstallSettings inner, string key, string value) : IInstallSettings
    {
        public string? Get(string k) => k == key ? value : inner.Get(k);
    }
}
