using System.Globalization;
using Torvex.Engine.Services;
using Torvex.Game.Online;

namespace Torvex.Desktop.Platform;

/// <summary>
/// Where the game's own server keeps its database, which keys it uses and the address it asks for:
/// the same whether it runs inside the game or in a process of its own. Plain paths and text, so
/// the game can hand them to that process without loading any of the server's code itself.
/// </summary>
public sealed record EmbeddedServerPlace(string DataFolder, string KeysFile, string Urls)
{
    public static EmbeddedServerPlace Of(IInstallSettings settings, DesktopPaths paths, ILog log) => new(
        Path.Combine(paths.DataFolder, "server"),
        // The half that pairs with this installation's keys: the usual file, or the one a first
        // run after a lost installation wrote beside it.
        Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFileOf(settings.Get(Torvex.Protocol.KeyNames.PairedServerSettings))),
        "http://127.0.0.1:" + EmbeddedServerPort.Preferred(settings, log).ToString(CultureInfo.InvariantCulture));

    /// <summary>The settings with the server at <paramref name="address"/> as the one to play against.</summary>
    public static IInstallSettings Serving(IInstallSettings settings, Uri address) =>
        new WithSetting(settings, NetServer.SettingServer, address.ToString().TrimEnd('/'));

    /// <summary>Installation settings with one more value laid over them.</summary>
    sealed class WithSetting(IInstallSettings inner, string key, string value) : IInstallSettings
    {
        public string? Get(string k) => k == key ? value : inner.Get(k);
    }
}
