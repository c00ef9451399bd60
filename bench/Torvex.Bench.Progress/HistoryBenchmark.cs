using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Bench.Progress;

/// <summary>
/// The history of a player who has played every level a hundred times (69 × 100 attempts of 40
/// turns, two orbits, a hint and a pause each), on disk in a real data folder: how long reading
/// all of it takes, and (printed once) how much room it takes.
/// </summary>
[MemoryDiagnoser]
public class HistoryBenchmark
{
    HeadlessHost _host = null!;
    string _folder = null!;
    SaveGame _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "torvex-history-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var services = new ServiceSet { Files = new DirectoryFileStore(_folder) };
        using (var rsa = RSA.Create(1024))
            ((DictionarySettings)services.Settings).Values[InstallationKeys.StoreKey] = rsa.ToXmlString(true);
        _host = new HeadlessHost(services);
        Platform.Runtime = _host.Runtime;
        _store = new SaveGame();
        var rnd = new System.Random(7);
        for (int n = 1; n <= GameData.TOT_LEVELS; n++)
        {
            // Each level written by a run of its own, so no two files share a content key.
            var history = new AttemptHistory(_store, _host.Runtime);
            var start = new CubeModel();
            for (int i = 0; i < 20; i++) start.Apply(QuarterTurn.All[rnd.Next(18)]);
            for (int k = 0; k < AttemptHistory.KEEP; k++) history.Add(Attempt(n, k, start, rnd));
        }
        long bytes = Directory.EnumerateFiles(Path.Combine(_folder, AttemptHistory.Folder)).Sum(f => new FileInfo(f).Length);
        // The first read of a process pays for the code's first compilation: what a player's first statistics screen costs.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        new AttemptHistory(_store, _host.Runtime).LoadAll();
        Console.WriteLine($"// first load in this process: {clock.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"// history on disk: {GameData.TOT_LEVELS} files, {bytes} bytes ({bytes / 1024.0 / 1024.0:F2} MiB), {bytes / (double)(GameData.TOT_LEVELS * AttemptHistory.KEEP):F0} bytes an attempt");
    }

    static Attempt Attempt(int level, int k, CubeModel start, System.Random rnd)
    {
        var events = new List<AttemptEvent>();
        int ms = 0;
        var end = start.Clone();
        for (int i = 0; i < 40; i++)
        {
            ms += 150 + rnd.Next(900);
            var t = QuarterTurn.All[rnd.Next(18)];
            end.Apply(t);
            events.Add(AttemptEvent.TurnOf(ms, t, i % 9 == 8 ? TurnOrigin.Undo : TurnOrigin.Play));
            if (i == 10 || i == 30) events.Add(AttemptEvent.OrbitTo(ms += 300, (0, 90 * (i / 10), 0)));
            if (i == 20) { events.Add(AttemptEvent.HintAt(ms)); events.Add(AttemptEvent.PauseOf(ms, 4000 + rnd.Next(9000))); }
        }
        return new Attempt
        {
            Level = level, Difficulty = k % 3, StartedUtc = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(level * 1000 + k),
            Start = PlacementCode.Of(start), End = PlacementCode.Of(end), Result = k % 4 == 0 ? AttemptResult.Won : AttemptResult.Left,
            TimeMs = ms, Moves = 36, Hints = 1, Events = events,
        };
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int LoadEveryLevel()
    {
        var history = new AttemptHistory(_store, _host.Runtime);
        history.LoadAll();
        return history.Of(GameData.TOT_LEVELS).Count;
    }
}
