/*
 * Measures how many saves a second the server acknowledges when several players send at once.
 * RunAsync handshakes the players first, then gives each a task that posts one save after another
 * until time runs out, and merges the latencies once the tasks have ended.
 */
using System.Diagnostics;
using Torvex.Protocol;

namespace Torvex.Bench.Server;

/// <summary>
/// Durable online saves: each client is a player sending ever faster times, so every save is a
/// real write; a result counts once its reply (sent after the commit) is back.
/// </summary>
public static class Saves
{
    public static async Task RunAsync(Uri url, Dictionary<string, string> keys, int clients, int seconds)
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 };
        using var http = new HttpClient(handler);
        var players = await Program.PlayersAsync(url, keys, http, clients);
        int level = int.Parse((await players[0].CallAsync(Wire.GetRanking)).Rows[0][0]);

        long done = 0, failed = 0;
        // One list per client, so the tasks can add to them without a lock.
        var latencies = players.Select(_ => new List<double>()).ToArray();
        var stop = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        var tasks = players.Select((p, i) => Task.Run(async () =>
        {
            int time = 899_000;
            while (stop.Elapsed < until && time > 2000)
            {
                // The form is built before the timestamp is taken, so the latency leaves that work
                // out.
                var form = p.CallForm(Wire.SetSaveGameOnlie, level, time--);
                long t0 = Stopwatch.GetTimestamp();
                var reply = await p.PostAsync(form);
                latencies[i].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (reply.Error == null) Interlocked.Increment(ref done); else Interlocked.Increment(ref failed);
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        // Saves under way at the deadline are still finished and counted, so the rate is taken
        // over the real elapsed time.
        var elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToList();
        Console.WriteLine($"saves: {clients} clients, {elapsed:F1} s, {done} acknowledged, {failed} refused, {done / elapsed:F0} results/s, {Program.Percentiles(all)}");
    }
}
