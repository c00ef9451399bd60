using System.Diagnostics;
using System.Globalization;
using Torvex.Engine.Hosting;
using SolverServices = Torvex.Game.Cubes.SolverServices;
using Torvex.Solver;

// Solver benchmark: table preparation (built, written to a cache, read back) and 1,000 seeded
// random cubes solved with the default options, each answer replayed on the pieces. The cubes are
// also written as scrambles (one per line) so that the npm yardsticks can solve the same ones.
// With --hints: a hint from every level start instead (see HintBench), --rounds times each.
int count = 1000, seed = 16, rounds = 3;
string? scrambles = null;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--count") count = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--scrambles") scrambles = args[i + 1];
    if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
if (args.Contains("--hints")) return Torvex.Bench.Solver.HintBench.Run(rounds);

var clock = Stopwatch.StartNew();
var solver = CubeSolver.Prepare();
var firstBuild = clock.Elapsed;
clock.Restart();
CubeSolver.Prepare();
var warmBuild = clock.Elapsed;
var cache = Path.Combine(Path.GetTempPath(), "torvex-bench-solver-" + Environment.ProcessId);
try
{
    // The cache as the game keeps it: the engine's cache folder, reached through the game's bridge.
    var store = SolverServices.Store(new CacheFolder(cache));
    var written = CubeSolver.Prepare(store, TimeProvider.System).Preparation.Elapsed;
    var loaded = CubeSolver.Prepare(store, TimeProvider.System).Preparation;
    long size = new FileInfo(Path.Combine(cache, CubeSolver.CacheFileName)).Length;
    Console.WriteLine($"tables: first build {Ms(firstBuild)} ms (with JIT), warm build {Ms(warmBuild)} ms, build+write cache {Ms(written)} ms, read cache {Ms(loaded.Elapsed)} ms ({loaded.Source}), cache file {size / 1024} KiB");
}
finally { Directory.Delete(cache, true); }

var random = new Random(seed);
var states = Enumerable.Range(0, count).Select(_ => CubeState.Random(random.Next)).ToArray();
// One untimed solve so that the search code is compiled before the clock runs.
solver.Solve(CubeState.Random(new Random(seed + 1).Next));
var times = new double[count];
var lengths = new int[count];
var quarters = new int[count];
var lines = new string[count];
int wrong = 0, proven = 0;
for (int i = 0; i < count; i++)
{
    clock.Restart();
    var s = solver.Solve(states[i]);
    times[i] = clock.Elapsed.TotalMilliseconds;
    lengths[i] = s.Length;
    quarters[i] = s.QuarterTurns;
    if (s.Proven) proven++;
    if (!s.Found || !states[i].Apply(s.Moves).IsSolved) wrong++;
    lines[i] = Move.Format(s.Moves.Reverse().Select(m => m.Inverse));
}
Array.Sort(times);
Console.WriteLine($"torvex  : {count} cubes, time mean {times.Average():F2} ms, p99 {times[(int)Math.Ceiling(count * 0.99) - 1]:F2} ms, max {times[^1]:F1} ms; " +
    $"moves mean {lengths.Average():F2}, max {lengths.Max()}; quarter turns mean {quarters.Average():F2}; wrong {wrong}; proven shortest {proven}");
if (scrambles is not null)
{
    File.WriteAllLines(scrambles, lines);
    Console.WriteLine($"scrambles of the same cubes written to {scrambles}");
}
return wrong == 0 ? 0 : 1;

static string Ms(TimeSpan t) => t.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture);
