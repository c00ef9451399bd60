/*
 * Starts servers as real operating system processes to test what one process cannot show. One test
 * runs two of them on a shared Postgres database and moves a player from one to the other. The
 * other stops a server while sixteen clients are saving, then opens the store directly and
 * compares it with the replies the clients received. Both write a key file first and pass its path
 * to each server they start.
 */
using System.Collections.Concurrent;
using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server.Tests;

/// <summary>Servers as separate processes: several sharing one database, and one killed while it saves.</summary>
public sealed class ProcessTests
{
    /// <summary>
    /// Builds just a path, new on each call, so runs and processes do not share a folder.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "torvex-process-tests", Guid.NewGuid().ToString("N"));

    [PostgresFact]
    public async Task Two_processes_on_one_database_serve_one_player_handshaken_on_the_other()
    {
        await using var db = await Databases.CreatePostgresAsync();
        var keys = TestKeys.WriteServerFile(NewFolder());
        // The two processes share the key file and the database but have separate data folders, so
        // what one knows of the other's player must come through the database.
        await using var first = await ServerProcess.StartAsync(keys, NewFolder(), db.ConnectionString);
        await using var second = await ServerProcess.StartAsync(keys, NewFolder(), db.ConnectionString);
        using var http = new HttpClient();

        using var onFirst = new WireClient(first.Address, TestKeys.Game, http);
        Assert.Null((await onFirst.HandshakeAsync()).Error);
        // The same player, same secret, now through the other process.
        using var onSecond = new WireClient(second.Address, TestKeys.Game, http) { UserId = onFirst.UserId };
        // This handshake leaves the client with a secret that does not belong to the player, so it
        // is replaced with the one from the first process. The claimant below omits that step and
        // is refused.
        await onSecond.HandshakeAsync();
        onSecond.Secret = onFirst.Secret;

        var ranking = await onSecond.CallAsync(Wire.GetRanking);
        Assert.Null(ranking.Error);
        int level = int.Parse(ranking.Rows[0][0]);
        var saved = await onSecond.CallAsync(Wire.SetSaveGameOnlie, level, 61000);
        Assert.Equal("1&1", saved.Rows[0][2] + "&" + saved.Rows[0][3]);
        Assert.Null((await onSecond.CallAsync(Wire.SetFacebook, "Ann", "fb1")).Error);

        // Read through the first process, to show that it sees the name and time saved through the
        // second.
        var back = await onFirst.CallAsync(Wire.GetRanking);
        Assert.Equal($"{onFirst.UserId}&Ann&61000", string.Join("&", back.Rows[1].Take(3)));
        using var claimant = new WireClient(second.Address, TestKeys.Game, http) { UserId = onFirst.UserId };
        await claimant.HandshakeAsync();
        Assert.Equal(Replies.NotAccepted, (await claimant.CallAsync(Wire.GetRanking)).Body);
    }

    public static TheoryData<string, bool> KindsAndEndings()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in StoreKinds.Names()) { data.Add(kind, true); data.Add(kind, false); }
        return data;
    }

    /// <param name="killed">SIGKILL in the middle of it; otherwise SIGTERM, after which requests in flight still get their replies.</param>
    [Theory]
    [MemberData(nameof(KindsAndEndings))]
    public async Task A_server_stopped_while_saving_keeps_every_result_it_acknowledged(string kind, bool killed)
    {
        // Stays null for the other stores, in which case the server gets no connection string and
        // keeps its data in the folder. Disposing a null with await using does nothing.
        await using var db = kind == "postgres" ? await Databases.CreatePostgresAsync() : null;
        var data = NewFolder();
        var keys = TestKeys.WriteServerFile(NewFolder());
        var server = await ServerProcess.StartAsync(keys, data, db?.ConnectionString);
        using var http = new HttpClient();

        var players = new List<WireClient>();
        for (int n = 0; n < 16; n++)
        {
            var p = new WireClient(server.Address, TestKeys.Game, http);
            await p.HandshakeAsync();
            players.Add(p);
        }
        int level = int.Parse((await players[0].CallAsync(Wire.GetRanking)).Rows[0][0]);

        // Each player sends ever faster times; every acknowledged one is noted. The kill comes
        // once enough are acknowledged, with more still in flight.
        var acknowledged = new ConcurrentDictionary<int, int>();
        int count = 0;
        var enough = new TaskCompletionSource();
        var errors = new ConcurrentBag<string>();
        var senders = players.Select(p => Task.Run(async () =>
        {
            // Runs until the server goes away or answers with an error. Each time is 7 below the
            // last (800000, 799993, 799986), so each save is a new best.
            for (int time = 800_000; ; time -= 7)
            {
                WireReply reply;
                // A broken or refused connection is the expected end, and the time then in flight
                // is not noted.
                try { reply = await p.CallAsync(Wire.SetSaveGameOnlie, level, time); }
                catch (HttpRequestException) { return; }
                if (reply.Error != null) { errors.Add(reply.Body); return; }
                acknowledged[p.UserId] = time;
                // Increment hands each number to one sender, so exactly one of them sees 400.
                if (Interlocked.Increment(ref count) == 400) enough.TrySetResult();
            }
        })).ToList();
        await enough.Task;
        if (killed) server.Kill();
        else Assert.Equal(0, await server.TerminateAsync());
        // The senders must have ended before their notes are read, or a late acknowledgement could
        // be missed.
        await Task.WhenAll(senders);
        // Stopping may refuse new connections, but never answers a request with an error text.
        Assert.Empty(errors);

        // Opened by the test itself on the same data, once the server has stopped.
        await using IGameStore store = db == null ? new SqliteGameStore(data, 8) : new PostgresGameStore(db.ConnectionString, 8);
        await store.MigrateAsync(default);
        foreach (var p in players)
        {
            if (!acknowledged.TryGetValue(p.UserId, out int time)) continue;
            // Single throws if the player has no row, so a result lost altogether fails as well.
            var kept = (await store.StandingAsync(p.UserId, 0, level, 100, default)).Ranking.Single(e => e.UserId == p.UserId);
            // Less is allowed, because the last save may have been stored without its reply
            // arriving. With 799993 acknowledged, a kept 799986 passes and 800000 fails.
            Assert.True(kept.TimeMs <= time, $"player {p.UserId}: acknowledged {time}, kept {kept.TimeMs}");
        }
        Assert.True(acknowledged.Count > 0);
        foreach (var p in players) p.Dispose();
        await server.DisposeAsync();
    }
}
