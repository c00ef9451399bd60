using Torvex.Engine.Services;
using Torvex.Game.Online;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The game's own server started on a worker while the window opens, seen through the
/// installation settings: the server's address is the one setting that waits for it (the server's
/// process reads its keys, binds its socket and says its address within a few tens of
/// milliseconds; the game asks for the address only when its director starts, well after), every
/// other setting reads at once. The server itself comes up when its first call arrives. A server
/// whose keys or address cannot be had leaves the address unset, so the game plays offline as it
/// would have. Where its process cannot run at all, the server runs inside the game.
/// </summary>
public sealed class EmbeddedServerStart : IInstallSettings, IDisposable
{
    readonly IInstallSettings _inner;
    readonly Task<(IInstallSettings Settings, IDisposable? Server)> _start;

    EmbeddedServerStart(IInstallSettings inner, Task<(IInstallSettings, IDisposable?)> start)
    {
        _inner = inner;
        _start = start;
    }

    /// <summary>The settings the game reads: these, or the installation's own when it names a server.</summary>
    public static IInstallSettings Begin(IInstallSettings settings, DesktopPaths paths, ILog log, out EmbeddedServerStart? start) =>
        Begin(settings, paths, log, EmbeddedServerProcess.Command.ThisGame, out start);

    /// <summary>The same, with the server's process started by <paramref name="command"/>.</summary>
    internal static IInstallSettings Begin(IInstallSettings settings, DesktopPaths paths, ILog log, Func<EmbeddedServerProcess.Command?> command, out EmbeddedServerStart? start)
    {
        start = null;
        if (!string.IsNullOrWhiteSpace(settings.Get(NetServer.SettingServer))) return settings;
        start = new EmbeddedServerStart(settings, Task.Run(() => Start(settings, paths, log, command())));
        return start;
    }

    static (IInstallSettings, IDisposable?) Start(IInstallSettings settings, DesktopPaths paths, ILog log, EmbeddedServerProcess.Command? command)
    {
        var place = EmbeddedServerPlace.Of(settings, paths, log);
        var (outcome, process) = EmbeddedServerProcess.Start(place, fallBack: true, log, command, out var why);
        if (process != null) return (EmbeddedServerPlace.Serving(settings, process.Address), process);
        if (outcome == EmbeddedServerProcess.Outcome.Offline) return (settings, null);
        // Online still plays: the same server, in the game's own process.
        log.Warn("The game's own server could not run in a process of its own (" + why + "); it runs inside the game");
        return EmbeddedServer.StartAt(settings, place, log);
    }

    /// <summary>The server once its address is bound (waits for that): its process, or the server inside the game; none when it could not start.</summary>
    public IDisposable? Server => _start.GetAwaiter().GetResult().Server;

    public string? Get(string key) =>
        key == NetServer.SettingServer ? _start.GetAwaiter().GetResult().Settings.Get(key) : _inner.Get(key);

    public void Dispose() => Server?.Dispose();
}
