/*
 * Holds the server under a fixed request rate and prints its memory before, during and after. The
 * handshaken players share the rate, each in its own task with one request at a time, while a
 * separate task reports every minute.
 */
using System.Diagnostics;
using Torvex.Protocol;

namespace Torvex.Bench.Server;

/// <summary>A steady mix at a fixed rate (nine rankings to one save) and the server's resident memory along the way.</summary>
public static class Soak
{
    public static async Task RunAsync(Uri url, Dictionary<string, string> keys, int rate, int seconds, int pid)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 });
        const int players = 128;
        var clients = await Program.PlayersAsync(url, keys, http, players);
        int level = int.Parse((await clients[0].CallAsync(Wire.GetRanking)).Rows[0][0]);
        Console.WriteLine($"soak: memory at start {Program.RssKb(pid) / 1024} MiB");
        long sent = 0, errors = 0;
        var stop = Stopwatch.StartNew();
        // At a rate of 256 each client sends 2 a second, and i / rate staggers their starts by
        // 1/256 s: client 3 has its request n = 10 due at 5 + 0.012 s.
        var perClient = (double)rate / players;
        var tasks = clients.Select((p, i) => Task.Run(async () =>
        {
            int time = 899_000;
            long n = 0;
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                // Paced against the clock, so a slow reply is not followed by a burst.
                var due = TimeSpan.FromSeconds(n / perClient + (double)i / rate);
                var wait = due - stop.Elapsed;
                // A client behind its schedule does not wait: it sends at once until it has caught
                // up.
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                var form = n % 10 == 9 ? p.CallForm(Wire.SetSaveGameOnlie, level, time--) : p.CallForm(Wire.GetRanking);
                var reply = await p.PostAsync(form);
                if (reply.Error != null) Interlocked.Increment(ref errors);
                Interlocked.Increment(ref sent);
                n++;
            }
        })).ToList();
        // This task is not awaited: it checks only every 60 s whether the clients are done, and
        // the final line would be held up by that.
        var report = Task.Run(async () =>
        {
            while (!tasks.All(t => t.IsCompleted))
            {
                await Task.Delay(TimeSpan.FromSeconds(60));
                Console.WriteLine($"soak: {stop.Elapsed.TotalSeconds:F0} s, {sent} sent, memory {Program.RssKb(pid) / 1024} MiB");
            }
        });
        await Task.WhenAll(tasks);
        Console.WriteLine($"soak: {seconds} s at {rate}/s asked, {sent / stop.Elapsed.TotalSeconds:F0}/s done, {errors} errors, memory at end {Program.RssKb(pid) / 1024} MiB");
    }
}
