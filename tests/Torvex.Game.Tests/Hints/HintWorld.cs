using Torvex.Engine.Services;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Hints;

/// <summary>A level played with hints: the solver's tables come from one cache folder the hint tests share.</summary>
static class HintWorld
{
    /// <summary>Read by every test after the first that builds it; a damaged or missing file is simply built again.</summary>
    public static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "torvex-hints-tests-cache");

    public static PlayWorld Open(int level)
    {
        var w = new PlayWorld();
        ((ServiceSet)w.Rt.Services).Background = new InlineWork(CacheFolder);
        w.Open(level);
        return w;
    }
}
