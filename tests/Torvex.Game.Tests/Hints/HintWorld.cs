using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Hints;

/// <summary>A level played with hints: the solver's tables come from one cache folder the hint tests share.</summary>
static class HintWorld
{
    /// <summary>Read by every test after the first that builds it; a damaged or missing file is simply built again.</summary>
    public static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "torvex-hints-tests-cache");

    /// <summary>The shared folder as the engine's cache service.</summary>
    public static ICacheFiles Cache => new CacheFolder(CacheFolder);

    /// <param name="clock">The wall clock the world runs on; the headless host's fixed one when none is given.</param>
    public static PlayWorld Open(int level, IWallClock? clock = null)
    {
        var w = new PlayWorld();
        var services = (ServiceSet)w.Rt.Services;
        services.Background = new InlineWork(Cache);
        if (clock != null) services.WallClock = clock;
        w.Open(level);
        return w;
    }
}
