using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Server;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The game's own server on the loopback, for an installation that names no server of its own: one
/// command then plays online on one machine. It runs in a process of its own beside the game
/// (<see cref="EmbeddedServerProcess"/>), or inside the game when that process cannot run. Its database sits in the game's data
/// folder and it uses the server half of the installation's keys, which the first run wrote.
/// <para>
/// Its keys are read and its socket bound and listening at once, so the address is known from the
/// start; the server itself (the web host, the database) comes up only when the first call knocks,
/// which then waits in the socket's queue until it is answered. A game played offline never pays
/// for it. A server that fails to come up closes the socket, and the calls fail as they would
/// against a server that is down.
/// </para>
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    readonly Socket _socket;
    readonly ServerKeys _keys;
    readonly Func<Task<RunningServer?>> _start;
    readonly object _gate = new();
    Task<RunningServer?>? _starting;

    EmbeddedServer(Uri address, Socket socket, ServerKeys keys, Func<Task<RunningServer?>> start)
    {
        Address = address;
        _socket = socket;
        _keys = keys;
        _start = start;
        var watch = new Thread(StartOnFirstCall) { IsBackground = true, Name = "game server: first call" };
        watch.Start();
    }

    /// <summary>The bound address, e.g. http://127.0.0.1:40123/; known before the server is up.</summary>
    public Uri Address { get; }

    /// <summary>The server once it is up (starts it if no call has yet, and waits); an error when it could not start.</summary>
    internal RunningServer Running => Starting.GetAwaiter().GetResult() ?? throw new InvalidOperationException("the game's own server did not start");

    /// <summary>Starts the server if no call has yet, and waits until it takes calls or has given up; true when it runs.</summary>
    public bool WaitUntilUp() => Starting.GetAwaiter().GetResult() != null;

    /// <summary>Whether the server has been started (by a call or by asking for it).</summary>
    public bool Started { get { lock (_gate) return _starting != null; } }

    Task<RunningServer?> Starting
    {
        get { lock (_gate) return _starting ??= Task.Run(_start); }
    }

    // Waits for the first connection in the listening socket's queue without taking it: the web
    // host takes it once it is up. Half a second between looks, so a game that ends offline has no
    // thread left waiting long on a closed socket.
    void StartOnFirstCall()
    {
        try
        {
            while (!_stopped && !Started)
            {
                if (_socket.Poll(500_000, SelectMode.SelectRead))
                {
                    if (!_stopped) _ = Starting;
                    return;
                }
            }
        }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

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
        return StartAt(settings, EmbeddedServerPlace.Of(settings, paths, log), log, configure);
    }

    internal static (IInstallSettings settings, EmbeddedServer? server) StartAt(
        IInstallSettings settings, EmbeddedServerPlace place, ILog log, Action<TorvexServerOptions>? configure = null)
    {
        var options = OptionsFor(place, log);
        // Only the port the game chose itself gives way to a free one; an address set here is meant.
        var chosen = options.Urls;
        configure?.Invoke(options);
        var server = Start(options, fallBack: options.Urls == chosen, log);
        return server == null ? (settings, null) : (EmbeddedServerPlace.Serving(settings, server.Address), server);
    }

    /// <summary>The server's options for that place, its lines into <paramref name="log"/>.</summary>
    internal static TorvexServerOptions OptionsFor(EmbeddedServerPlace place, ILog log) => new()
    {
        DataFolder = place.DataFolder,
        KeysFile = place.KeysFile,
        Urls = place.Urls,
        // Into the game's log, not onto the player's console.
        Logging = builder => builder.AddProvider(new ServerLogBridge(log)),
    };

    /// <summary>
    /// Reads the keys and binds the address at once; the server comes up at the first call. None,
    /// with one line that says why, when the keys or the address cannot be had.
    /// </summary>
    internal static EmbeddedServer? Start(TorvexServerOptions options, bool fallBack, ILog log)
    {
        ServerKeys? keys = null;
        Socket? socket = null;
        try
        {
            // What can be told at once is told at once: without keys or an address the game is
            // offline from the start, as it would be with no server at all.
            keys = TorvexServer.LoadKeys(options);
            socket = Listen(options.Urls, fallBack, log);
        }
        catch (Exception e)
        {
            socket?.Dispose();
            keys?.Dispose();
            CouldNotStart(log, e);
            return null;
        }
        var address = new Uri("http://" + socket.LocalEndPoint + "/");
        options.ListenSocket = socket;
        async Task<RunningServer?> Up()
        {
            long asked = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                var running = await TorvexServer.StartAsync(options, keys).ConfigureAwait(false);
                log.Info($"The game's own server is up on {running.Address} in {System.Diagnostics.Stopwatch.GetElapsedTime(asked).TotalMilliseconds:0} ms");
                return running;
            }
            catch (Exception e)
            {
                // Calls waiting in the queue are refused now rather than left to time out.
                socket.Dispose();
                CouldNotStart(log, e);
                return null;
            }
        }
        return new EmbeddedServer(address, socket, keys, Up);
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
        log.Error("The game's own server could not start (" + Describe(e) + "); online play is off");

    /// <summary>An exception named with the first line of its message.</summary>
    internal static string Describe(Exception e) => e.GetType().Name + ": " + e.Message.Split('\n')[0].Trim();

    /// <summary>Waits for a start in progress, then stops taking calls, lets those in flight finish and commits queued results.</summary>
    public void Dispose()
    {
        Task<RunningServer?>? starting;
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
            starting = _starting;
        }
        // Never started: nothing but the socket (and the keys) to let go.
        if (starting == null) { _socket.Dispose(); _keys.Dispose(); return; }
        starting.GetAwaiter().GetResult()?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    volatile bool _stopped;
}
