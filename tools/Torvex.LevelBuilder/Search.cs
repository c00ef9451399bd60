using Torvex.Game.Cubes;

namespace Torvex.LevelBuilder;

/// <summary>The game's quarter-turn search (<see cref="TurnSearch"/>), unbounded, for proving how short a level's solution can be.</summary>
static class Search
{
    public static long Nodes;

    /// <summary>The length of the shortest solution up to <paramref name="maxDepth"/>, or −1 when there is none that short.</summary>
    public static int Shortest(CubeModel start, Func<CubeModel, bool> solved, int maxDepth, out QuarterTurn[] path)
    {
        int found = TurnSearch.Shortest(start, solved, maxDepth, long.MaxValue, out path, out long nodes);
        Nodes += nodes;
        return found;
    }
}
