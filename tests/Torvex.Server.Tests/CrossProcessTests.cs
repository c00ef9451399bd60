using System.Diagnostics;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>
/// Processes sharing one database answer with what any of them acknowledged: a save and a rename
/// made through one show in the places, lists and profile that the others give.
/// </summary>
public sealed class CrossProcessTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Asks until the reply holds what is awaited; the bound only keeps a broken run from hanging. Returns how long it took.</summary>
    static async Task<TimeSpan> UntilAsync(Func<Task<WireReply>> ask, Func<WireReply, bool> holds, string what)
    {
        var clock = Stopwatch.StartNew();
        WireReply reply = await ask();
        while (!holds(reply) && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            await Task.Delay(2);
            reply = await ask();
        }
        Assert.True(holds(reply), $"{what}: \"{reply.Body}\"");
        return clock.Elapsed;
    }

    [PostgresFact]
    public async Task A_save_and_a_rename_acknowledged_by_one_process_are_answered_by_the_others()
    {
        await using var db = await Databases.CreatePostgresAsync();
        var folder = Path.Combine(Path.GetTempPath(), "torvex-cross-tests", Guid.NewGuid().ToString("N"));
        var keys = TestKeys.WriteServerFile(folder);
        var servers = new List<ServerProcess>();
        try
        {
            for (int n = 0; n < 3; n++) servers.Add(await ServerProcess.StartAsync(keys, Path.Combine(folder, "p" + n), db.ConnectionString));
            using var http = new HttpClient();
            // One player, reachable through every process with the same id and secret.
            var through = new List<WireClient>();
            foreach (var s in servers)
            {
                var c = new WireClient(s.Address, TestKeys.Game, http) { UserId = through.FirstOrDefault()?.UserId ?? 0 };
                Assert.Null((await c.HandshakeAsync()).Error);
                if (through.Count > 0) c.Secret = through[0].Secret;
                through.Add(c);
            }
            int level = int.Parse((await through[0].CallAsync(Wire.GetRanking)).Rows[0][0]);
            foreach (var c in through) Assert.Null((await c.CallAsync(Wire.GetRanking)).Error);

            var delays = new List<TimeSpan>();
            for (int round = 0; round < 6; round++)
            {
                var by = through[round % 3];
                int time = 90_000 - round * 1000;
                var saved = await by.CallAsync(Wire.SetSaveGameOnlie, level, time);
                Assert.True(saved.Error == null, saved.Body);
                var name = "Ann" + round;
                Assert.Null((await by.CallAsync(Wire.SetFacebook, name, "fb")).Error);
                foreach (var other in through.Where(c => c != by))
                {
                    delays.Add(await UntilAsync(() => other.CallAsync(Wire.GetRanking),
                        r => r.Rows.Count > 1 && r.Rows[1].Length >= 3 && r.Rows[1][1] == name && r.Rows[1][2] == time.ToString(),
                        "the ranking through another process"));
                    delays.Add(await UntilAsync(() => other.CallAsync(Wire.LoadMe), r => r.Rows[0][0] == name, "the profile through another process"));
                }
            }
            // A figure for the report, not a bound: the notice's delivery after the acknowledgement.
            output.WriteLine($"answered by the other processes after {delays.Max().TotalMilliseconds:F1} ms at most, {delays.Average(d => d.TotalMilliseconds):F1} ms on average");
            foreach (var c in through) c.Dispose();
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }
}
