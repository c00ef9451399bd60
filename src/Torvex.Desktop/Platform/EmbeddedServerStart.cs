using Torvex.Engine.Services;
using Torvex.Game.Online;

namespace Torvex.Desktop.Platform;

/// <summary>
/// <see cref="EmbeddedServer.StartIfUnconfigured"/> run on a worker while the window opens, seen
/// through the installation settings: the server's address is the one setting that waits for it
/// (reading its keys and binding its socket take a few tens of milliseconds; the game asks for the
/// address only when its director starts, well after), every other setting reads at once. The
/// server itself comes up when its first call arrives. A server whose keys or address cannot be had
/// leaves the address unset, so the game plays offline as it would have.
/// </summary>
public sealed class EmbeddedServerStart : IInstallSettings, IDisposable
{
    readonly IInstallSettings _inner;
    readonly Task<(IInstallSettings Settings, EmbeddedServer? Server)> _start;

    EmbeddedServerStart(IInstallSettings inner, Task<(IInstallSettings, EmbeddedServer?)> start)
    {
        _inner = inner;
        _start = start;
    }

    /// <summary>The settings the game reads: these, or the installation's own when it names a server.</summary>
    public static IInstallSettings Begin(IInstallSettings settings, DesktopPaths paths, ILog log, out EmbeddedServerStart? start)
    {
        start = null;
        if (!string.IsNullOrWhiteSpace(settings.Get(NetServer.SettingServer))) return settings;
        start = new EmbeddedServerStart(settings, Task.Run(() => EmbeddedServer.StartIfUnconfigured(settings, paths, log)));
        return start;
    }

    /// <summary>The server once its address is bound (waits for that); none when it could not start.</summary>
    public EmbeddedServer? Server => _start.GetAwaiter().GetResult().Server;

    public string? Get(string key) =>
        key == NetServer.SettingServer ? _start.GetAwaiter().GetResult().Settings.Get(key) : _inner.Get(key);

    public void Dispose() => Server?.Dispose();
}
