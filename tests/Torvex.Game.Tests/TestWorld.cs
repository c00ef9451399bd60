using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests;

/// <summary>
/// What every headless world of these tests starts from: the services with this installation's
/// store key, a host, and the game's view of the world pointed at it. Each test has its own world,
/// so tests run side by side.
/// </summary>
static class TestWorld
{
    public static HeadlessHost Start(ServiceSet services, string? storeKey = null)
    {
        ((DictionarySettings)services.Settings).Values[InstallationKeys.StoreKey] = storeKey ?? TestKeys.Store;
        var host = new HeadlessHost(services);
        Platform.Runtime = host.Runtime;
        return host;
    }

    /// <summary>The shipped content, as the game reads it from the content folder.</summary>
    public static ServiceSet ShippedContent() => new() { Content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory)) };

    /// <summary>Stands in for scenes a test does not build: each is an empty object named after it.</summary>
    public static void StandIns(Runtime rt, IEnumerable<string> names)
    {
        foreach (var name in names) rt.Scenes.Register(name, r => r.CreateObject("scene:" + name));
    }
}
