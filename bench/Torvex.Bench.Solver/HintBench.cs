using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Torvex.Game.Cubes;
using Torvex.LevelBuilder;
using S = Torvex.Solver;

namespace Torvex.Bench.Solver;

/// <summary>
/// A hint from every level start, as the game asks for it when H is pressed on the level's first
/// frame: the cube read off the real (headless) cube, the level's accepted placements, the solver's
/// search and the middle-layer search below it. Each start is planned a few times and its fastest
/// time kept; the plan's length is the same every time, since the search counts nodes.
/// </summary>
static class HintBench
{
    public static int Run(int rounds)
    {
        var specs = LevelTable.Parse(File.ReadAllText(Path.Combine(Torvex.LevelBuilder.Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")));
        var solver = S.CubeSolver.Prepare(null, TimeProvider.System);
        var rows = new List<(int Level, int Start, double Ms, double Cpu, long Nodes, int Length, int Depth)>();
        var cube = new RealCube(step: 0.3f);
        bool warm = false;
        foreach (var s in specs)
        {
            var accepted = Builder.Accepted(s);
            var goals = SolverAdapter.Goals(accepted);
            var test = ModelGoals.Of(accepted);
            for (int k = 0; k < s.Scrambles.Length; k++)
            {
                cube.Place(Builder.Start(s.Scrambles[k]));
                var state = SolverAdapter.State(cube.Controller, out var why) ?? throw new InvalidOperationException($"level {s.Number} start {k}: {why}");
                var model = SolverAdapter.Model(cube.Controller);
                if (!warm) { HintSolver.Plan(solver, state, goals, model, test); warm = true; }
                double best = double.MaxValue, bestCpu = double.MaxValue;
                int length = -1;
                long nodes = 0;
                for (int r = 0; r < rounds; r++)
                {
                    double cpu = ThreadCpuMs();
                    var clock = Stopwatch.StartNew();
                    var plan = HintSolver.Plan(solver, state, goals, model, test, out nodes);
                    best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
                    bestCpu = Math.Min(bestCpu, ThreadCpuMs() - cpu);
                    int n = plan?.Length ?? -1;
                    if (r > 0 && n != length) throw new InvalidOperationException($"level {s.Number} start {k}: plans of {length} and {n} turns");
                    length = n;
                }
                rows.Add((s.Number, k, best, bestCpu, nodes, length, s.Depth));
            }
        }
        var inv = CultureInfo.InvariantCulture;
        string Spread(IEnumerable<double> values, string unit)
        {
            var v = values.OrderBy(t => t).ToArray();
            double P(double q) => v[(int)Math.Ceiling(v.Length * q) - 1];
            return string.Create(inv, $"mean {v.Average():F1}, p50 {P(0.5):F1}, p99 {P(0.99):F1}, max {v[^1]:F1} {unit}");
        }
        Console.WriteLine(string.Create(inv, $"hints  : {rows.Count} level starts; wall {Spread(rows.Select(r => r.Ms), "ms")}, over 100 ms {rows.Count(r => r.Ms > 100)}; " +
            $"thread CPU {Spread(rows.Select(r => r.Cpu), "ms")}, over 100 ms {rows.Count(r => r.Cpu > 100)}"));
        Console.WriteLine(string.Create(inv, $"         nodes {Spread(rows.Select(r => r.Nodes / 1000.0), "k")}; plan length total {rows.Sum(r => r.Length)} quarter turns, " +
            $"none found {rows.Count(r => r.Length < 0)}, longer than the level's depth {rows.Count(r => r.Length > r.Depth)}"));
        foreach (var r in rows.OrderByDescending(r => r.Cpu).Take(5))
            Console.WriteLine(string.Create(inv, $"  level {r.Level,2} start {r.Start}: {r.Ms,7:F1} ms wall, {r.Cpu,7:F1} ms CPU, {r.Nodes / 1000.0,7:F0}k nodes, {r.Length} turns (depth {r.Depth})"));
        if (Environment.GetEnvironmentVariable("TORVEX_HINT_ROWS") is { Length: > 0 } path)
            File.WriteAllLines(path, rows.Select(r => string.Create(inv, $"{r.Level} {r.Start} {r.Length} {r.Nodes} {r.Ms:F1} {r.Cpu:F1}")));
        return rows.Any(r => r.Length < 0) ? 1 : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of this thread: on a machine others are loading too, the figure that stays put.</summary>
    static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }
}
