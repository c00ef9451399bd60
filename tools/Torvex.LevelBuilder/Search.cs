using Torvex.Game.Cubes;

namespace Torvex.LevelBuilder;

/// <summary>
/// Iterative deepening over quarter turns, for proving how short a level's solution can be.
/// Sequences that are plainly wasteful are never tried: a turn followed by its own inverse, a
/// third identical turn in a row, and turns of one axis in other than ascending layer order
/// (turns about the same axis commute).
/// </summary>
static class Search
{
    public static long Nodes;

    /// <summary>The length of the shortest solution up to <paramref name="maxDepth"/>, or −1 when there is none that short.</summary>
    public static int Shortest(CubeModel start, Func<CubeModel, bool> solved, int maxDepth, out QuarterTurn[] path)
    {
        var stack = new QuarterTurn[Math.Max(maxDepth, 1)];
        for (int depth = 0; depth <= maxDepth; depth++)
        {
            var cube = start.Clone();
            if (Dfs(cube, solved, depth, 0, stack, default, 0))
            {
                path = stack.Take(depth).ToArray();
                return depth;
            }
        }
        path = Array.Empty<QuarterTurn>();
        return -1;
    }

    static bool Dfs(CubeModel cube, Func<CubeModel, bool> solved, int depth, int ply, QuarterTurn[] stack, QuarterTurn last, int repeats)
    {
        Nodes++;
        if (ply == depth) return solved(cube);
        foreach (var m in QuarterTurn.All)
        {
            int rep = 1;
            if (ply > 0)
            {
                if (m == last.Inverse) continue;
                if (m.Axis == last.Axis)
                {
                    if (m.Layer < last.Layer) continue;
                    if (m == last) { if (repeats >= 2) continue; rep = repeats + 1; }
                }
            }
            cube.Apply(m);
            stack[ply] = m;
            bool found = Dfs(cube, solved, depth, ply + 1, stack, m, rep);
            cube.Apply(m.Inverse);
            if (found) return true;
        }
        return false;
    }
}
