using System.Data.Common;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Torvex.Protocol;
using Torvex.Server;
using Torvex.Server.Storage;

namespace Torvex.Bench.Server;

/// <summary>
/// A board of a busy game, put straight into the database the way an import would, then driven
/// and checked through the server. Player n's secret and keys follow from n, so the load can
/// speak for any of them without a handshake each.
/// </summary>
public static class Scale
{
    public const int Level = 100;
    // Periods of a week: a run does not cross into a new period, which would empty the challenge.
    public const int PeriodMinutes = 7 * 24 * 60;

    public static string SecretOf(int id) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes("bench-" + id))).Replace('+', '-').Replace('/', '_')[..Wire.SecretChars];

    public static int ServerKeyOf(int id) => id % 10;

    static long PeriodStartMs() =>
        new ChallengePeriods(TimeSpan.FromMinutes(PeriodMinutes), [Level]).At(DateTimeOffset.UtcNow).StartMs;

    static DbConnection Open(string kind, string where)
    {
        DbConnection c = kind == "postgres" ? new NpgsqlConnection(where)
            : new SqliteConnection("Data Source=" + Path.Combine(where, SqliteGameStore.FileName));
        c.Open();
        return c;
    }

    /// <summary>Players 1…players; the first <paramref name="timed"/> of every 5 in 1 … have a time this period, half as many only an older one.</summary>
    public static async Task FillAsync(string kind, string where, int players, int timed)
    {
        var clock = Stopwatch.StartNew();
        long period = PeriodStartMs();
        var random = new Random(29);
        // Timed players spread over the ids; times from 20 s to 10 min, so ties happen.
        var times = new Dictionary<int, int>(timed);
        int stride = Math.Max(1, players / timed);
        for (int id = 1; times.Count < timed && id <= players; id += stride) times[id] = 20_000 + random.Next(580_000);
        var older = new Dictionary<int, int>();
        for (int id = 2; older.Count < timed / 2 && id <= players; id += stride) older[id] = 15_000 + random.Next(600_000);

        await using var c = Open(kind, where);
        if (c is NpgsqlConnection pg)
        {
            await using (var w = await pg.BeginBinaryImportAsync("COPY users (id, name, social_id, secret_hash, server_key, client_key, created_ms) FROM STDIN (FORMAT BINARY)"))
            {
                for (int id = 1; id <= players; id++)
                {
                    await w.StartRowAsync();
                    await w.WriteAsync(id); await w.WriteAsync(""); await w.WriteAsync("");
                    await w.WriteAsync(SHA256.HashData(Encoding.UTF8.GetBytes(SecretOf(id))));
                    await w.WriteAsync(ServerKeyOf(id)); await w.WriteAsync(id % 9); await w.WriteAsync(0L);
                }
                await w.CompleteAsync();
            }
            await using (var w = await pg.BeginBinaryImportAsync("COPY period_bests (period_ms, user_id, level, time_ms, at_ms) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var (id, t) in times) { await w.StartRowAsync(); await w.WriteAsync(period); await w.WriteAsync(id); await w.WriteAsync(Level); await w.WriteAsync(t); await w.WriteAsync(period + id); }
                foreach (var (id, t) in older) { await w.StartRowAsync(); await w.WriteAsync(period - 3_600_000L); await w.WriteAsync(id); await w.WriteAsync(Level); await w.WriteAsync(t); await w.WriteAsync(period - 3_600_000L); }
                await w.CompleteAsync();
            }
            await using (var w = await pg.BeginBinaryImportAsync("COPY online_bests (level, user_id, time_ms, at_ms) FROM STDIN (FORMAT BINARY)"))
            {
                foreach (var (id, t, at) in Bests(times, older, period)) { await w.StartRowAsync(); await w.WriteAsync(Level); await w.WriteAsync(id); await w.WriteAsync(t); await w.WriteAsync(at); }
                await w.CompleteAsync();
            }
            await using var seq = new NpgsqlCommand($"SELECT setval(pg_get_serial_sequence('users', 'id'), {players}); ANALYZE", pg);
            await seq.ExecuteNonQueryAsync();
        }
        else
        {
            await using var tx = await c.BeginTransactionAsync();
            await Rows(c, tx, "INSERT INTO users (id, name, social_id, secret_hash, server_key, client_key, created_ms) VALUES (@a, '', '', @b, @c, @d, 0)",
                Enumerable.Range(1, players).Select(id => new object[] { id, SHA256.HashData(Encoding.UTF8.GetBytes(SecretOf(id))), ServerKeyOf(id), id % 9 }));
            await Rows(c, tx, "INSERT INTO period_bests (period_ms, user_id, level, time_ms, at_ms) VALUES (@a, @b, @c, @d, @e)",
                times.Select(p => new object[] { period, p.Key, Level, p.Value, period + p.Key })
                    .Concat(older.Select(p => new object[] { period - 3_600_000L, p.Key, Level, p.Value, period - 3_600_000L })));
            await Rows(c, tx, "INSERT INTO online_bests (level, user_id, time_ms, at_ms) VALUES (@a, @b, @c, @d)",
                Bests(times, older, period).Select(e => new object[] { Level, e.Id, e.Time, e.At }));
            await tx.CommitAsync();
        }
        Console.WriteLine($"fill ({kind}): {players} players, {times.Count} with a time this period, {Bests(times, older, period).Count()} on the level's ranking, {clock.Elapsed.TotalSeconds:F1} s");
    }

    static IEnumerable<(int Id, int Time, long At)> Bests(Dictionary<int, int> times, Dictionary<int, int> older, long period)
    {
        foreach (var (id, t) in times)
            yield return older.TryGetValue(id, out int o) && o < t ? (id, o, period - 3_600_000L) : (id, t, period + id);
        foreach (var (id, t) in older)
            if (!times.ContainsKey(id)) yield return (id, t, period - 3_600_000L);
    }

    static async Task Rows(DbConnection c, DbTransaction tx, string sql, IEnumerable<object[]> rows)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        var ps = new List<DbParameter>();
        foreach (var row in rows)
        {
            if (ps.Count == 0)
                for (int n = 0; n < row.Length; n++)
                {
                    var p = cmd.CreateParameter();
                    p.ParameterName = "@" + (char)('a' + n);
                    cmd.Parameters.Add(p);
                    ps.Add(p);
                }
            for (int n = 0; n < row.Length; n++) ps[n].Value = row[n];
            await cmd.ExecuteNonQueryAsync();
        }
    }

    static readonly Dictionary<int, RSA> Ciphers = [];

    public static Dictionary<string, string> CallForm(Dictionary<string, string> keys, int id, int callId, string call)
    {
        RSA? rsa;
        lock (Ciphers)
            if (!Ciphers.TryGetValue(ServerKeyOf(id), out rsa))
                Ciphers[ServerKeyOf(id)] = rsa = RsaBlock.FromXml(keys[KeyNames.ServerPublic(ServerKeyOf(id))]);
        string cipher;
        lock (rsa) cipher = RsaBlock.Encrypt(rsa, call + Wire.ValueSeparator + SecretOf(id));
        return WireClient.Form(id, callId, cipher, null);
    }

    /// <summary>GetRanking bodies for wrk, for players spread over every id (with and without a time).</summary>
    public static async Task BodiesAsync(Dictionary<string, string> keys, int players, int count, string output)
    {
        var lines = new List<string>(count);
        var random = new Random(7);
        for (int n = 0; n < count; n++)
            lines.Add(await new FormUrlEncodedContent(CallForm(keys, 1 + random.Next(players), n, Wire.GetRanking)).ReadAsStringAsync());
        await File.WriteAllLinesAsync(output, lines);
    }

    /// <summary>Asks the server for sample players' places and the top lists and compares them with a count in the database.</summary>
    public static async Task<int> CheckAsync(Uri url, Dictionary<string, string> keys, string kind, string where, int players, int sample)
    {
        long period = PeriodStartMs();
        using var http = new HttpClient();
        using var client = new WireClient(url, keys, http);
        await using var c = Open(kind, where);
        var random = new Random(11);
        int wrong = 0;
        string? top = null;
        for (int n = 0; n < sample; n++)
        {
            int id = n < 3 ? n + 1 : 1 + random.Next(players);
            var reply = await client.PostAsync(CallForm(keys, id, n, Wire.GetRanking));
            if (reply.Error != null) { Console.WriteLine($"check: player {id}: {reply.Body}"); wrong++; continue; }
            var head = reply.Rows[0];
            int ranking = Place(c, "online_bests", "level", Level, id), challenge = Place(c, "period_bests", "period_ms", period, id);
            if (head[2] != ranking.ToString() || head[3] != challenge.ToString())
            {
                Console.WriteLine($"check: player {id}: server says {head[2]}/{head[3]}, the database {ranking}/{challenge}");
                wrong++;
            }
            top ??= string.Join(",", reply.Rows.Skip(1).TakeWhile(r => r.Length > 1).Select(r => r[0] + ":" + r[2]));
        }
        var expected = string.Join(",", TopOf(c));
        if (top != expected) { Console.WriteLine($"check: ranking top differs: server {top}, database {expected}"); wrong++; }
        Console.WriteLine($"check: {sample} players' places and the top list through the server against a count in the database: {(wrong == 0 ? "all agree" : wrong + " differ")}");
        return wrong == 0 ? 0 : 1;
    }

    /// <summary>The brute force: players before this one, counted.</summary>
    static int Place(DbConnection c, string table, string column, long key, int id)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT (SELECT COUNT(*) FROM {table} b, (SELECT time_ms FROM {table} WHERE {column} = @k AND user_id = @u) me " +
                          $"WHERE b.{column} = @k AND (b.time_ms < me.time_ms OR (b.time_ms = me.time_ms AND b.user_id <= @u)))";
        Add(cmd, "@k", key);
        Add(cmd, "@u", id);
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    static IEnumerable<string> TopOf(DbConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT user_id, time_ms FROM online_bests WHERE level = {Level} ORDER BY time_ms, user_id LIMIT 10";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetInt32(0) + ":" + r.GetInt32(1));
        return list;
    }

    static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// Durable saves of the filled players, spread over every process given, each player sending
    /// ever faster times. The first <paramref name="warmup"/> seconds are not counted: the
    /// processes compile the save path's code then, and open their writers' connections.
    /// </summary>
    public static async Task SavesAsync(string urls, Dictionary<string, string> keys, int clients, int seconds, int players, int warmup = 0)
    {
        var servers = urls.Split(',').Select(u => new Uri(u)).ToArray();
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 };
        using var http = new HttpClient(handler);
        var endpoints = servers.Select(s => new Uri(s, Wire.EndpointPath)).ToArray();
        long done = 0, failed = 0;
        var latencies = Enumerable.Range(0, clients).Select(_ => new List<double>()).ToArray();
        var stop = Stopwatch.StartNew();
        var from = TimeSpan.FromSeconds(warmup);
        var until = from + TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            var endpoint = endpoints[i % endpoints.Length];
            int k = 0;
            while (stop.Elapsed < until)
            {
                bool counted = stop.Elapsed >= from;
                // Each request another player, with a time drawn as the filled ones were: some
                // beat the player's best, few reach the top of the list, as in a real period.
                int id = 1 + (int)((i + (long)clients * k++) * 7919 % players);
                var form = CallForm(keys, id, k, $"{Wire.SetSaveGameOnlie}^{Level}^{20_000 + (int)(((long)id * 31 + k * 7) % 580_000)}");
                long t0 = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(endpoint, new FormUrlEncodedContent(form));
                var body = await response.Content.ReadAsStringAsync();
                if (!counted) continue;
                latencies[i].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (body.StartsWith("ERROR", StringComparison.Ordinal)) Interlocked.Increment(ref failed); else Interlocked.Increment(ref done);
            }
        })));
        var elapsed = (stop.Elapsed - from).TotalSeconds;
        Console.WriteLine($"saves: {servers.Length} process(es), {clients} clients, {elapsed:F1} s, {done} acknowledged, {failed} refused, {done / elapsed:F0} results/s, {Program.Percentiles(latencies.SelectMany(l => l).ToList())}");
    }

    /// <summary>The board's own memory: lists of this many players against empty ones.</summary>
    public static void Memory()
    {
        long Measure(int n)
        {
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            long before = GC.GetTotalMemory(true);
            var lists = new RankedTimes[2];
            var random = new Random(n);
            for (int l = 0; l < 2; l++)
            {
                lists[l] = new RankedTimes();
                for (int id = 1; id <= n; id++) lists[l].Put(id, 20_000 + random.Next(580_000), id);
            }
            long after = GC.GetTotalMemory(true);
            GC.KeepAlive(lists);
            return after - before;
        }
        long empty = Measure(0);
        Console.WriteLine($"board memory: empty (ranking and challenge) {empty / 1e6:F1} MB");
        foreach (int n in new[] { 100_000, 200_000, 1_000_000 })
        {
            long used = Measure(n);
            Console.WriteLine($"board memory: {n} players in both lists {used / 1e6:F1} MB, {(used - empty) / 1e6 / (n / 100_000.0):F1} MB per 100,000 players beyond the empty board");
        }
    }
}
