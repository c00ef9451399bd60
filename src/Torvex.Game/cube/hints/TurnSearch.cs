namespace Torvex.Game.Cubes;

/// <summary>
/// Iterative deepening over the 18 quarter turns of the game, middle layers included, on the
/// integer cube: it proves how short a level can be solved (the level builder's par) and finds the
/// hints that use a middle layer where the solver, turning faces only, would take longer.
/// Sequences that are plainly wasteful are never tried: a turn followed by its own inverse, a third
/// identical turn in a row, and turns of one axis in other than ascending layer order (turns about
/// the same axis commute).
/// </summary>
public static class TurnSearch
{
    /// <summary>
    /// The length of the shortest solution up to <paramref name="maxDepth"/> quarter turns, or −1 when
    /// there is none that short or the search spent <paramref name="maxNodes"/> first.
    /// </summary>
    /// <param name="reachable">
    /// When given, a bound that says no solution lies within the turns left (false) — it must never
    /// be wrong that way; the search then skips those branches and finds the same solution sooner.
    /// </param>
    public static int Shortest(CubeModel start, Func<CubeModel, bool> solved, int maxDepth, long maxNodes, out QuarterTurn[] path, out long nodes,
        Func<CubeModel, int, bool>? reachable = null)
    {
        var stack = new QuarterTurn[Math.Max(maxDepth, 1)];
        var budget = new Budget { Left = maxNodes };
        for (int depth = 0; depth <= maxDepth; depth++)
        {
            var cube = start.Clone();
            if (Dfs(cube, solved, reachable, depth, 0, stack, default, 0, budget))
            {
                path = stack.Take(depth).ToArray();
                nodes = maxNodes - budget.Left;
                return depth;
            }
            if (budget.Left <= 0) break;
        }
        path = Array.Empty<QuarterTurn>();
        nodes = maxNodes - budget.Left;
        return -1;
    }

    sealed class Budget { public long Left; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static bool Dfs(CubeModel cube, Func<CubeModel, bool> solved, Func<CubeModel, int, bool>? reachable, int depth, int ply, QuarterTurn[] stack, QuarterTurn last, int repeats, Budget budget)
    {
        if (--budget.Left < 0) return false;
        // The bound at 0 turns is a quick "not there" for most of the cubes at the end of a line.
        if (reachable != null && !reachable(cube, depth - ply)) return false;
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
            bool found = Dfs(cube, solved, reachable, depth, ply + 1, stack, m, rep, budget);
            cube.Apply(m.Inverse);
            if (found) return true;
            if (budget.Left < 0) return false;
        }
        return false;
    }
}
