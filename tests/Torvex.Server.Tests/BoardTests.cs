/*
 * Checks the held lists of level times against a slow, plain ranking, BruteForce, which serves as
 * the truth throughout. The first tests drive RankedTimes alone. The middle one fills a database
 * directly, then compares Boards, the store's own standing and the brute force before and after
 * further saves. The last two check that server processes sharing one database come to agree, and
 * that ranking replies match the lists they are built from. Places are 1-based, and 0 stands for a
 * user without a time.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server.Tests;

/// <summary>The held lists answer what a brute-force ranking of the same bests answers, at any size.</summary>
public sealed class BoardTests
{
    /// <summary>Each user's best, the lists' order (time, then id), places 1-based.</summary>
    static List<(int User, int Time, long At)> BruteForce(IEnumerable<(int User, int Time, long At)> sent)
    {
        // The strict comparison keeps the first of equal times, so the order of the input decides
        // which At survives: (7, 5000, 0) followed by (7, 5000, 1) leaves At 0.
        var best = new Dictionary<int, (int Time, long At)>();
        foreach (var (u, t, a) in sent)
            if (!best.TryGetValue(u, out var held) || t < held.Time) best[u] = (t, a);
        // Ordering by user id after time makes the ranking total, so tied players have one right
        // place each and the lists can be compared entry by entry.
        return best.Select(p => (p.Key, p.Value.Time, p.Value.At)).OrderBy(e => e.Item2).ThenBy(e => e.Key).ToList();
    }

    /// <summary>Players, distinct times they draw from (few: many ties), seed.</summary>
    public static TheoryData<int, int, int> Tables => new()
    {
        { 0, 10, 1 },
        { 1, 1, 2 },
        { 40, 3, 3 },
        { 500, 899_999, 4 },
        { 19_999, 899_999, 5 },
        { 20_000, 899_999, 6 },
        { 20_001, 2_000, 7 },
        { 30_000, 40, 8 },
    };

    /// <summary>
    /// Runs the same random puts into the list and into a plain record of what was sent, then
    /// compares count, places and tops. The fixed seed makes a failing row repeatable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Places_and_tops_equal_a_brute_force_ranking(int players, int distinctTimes, int seed)
    {
        var random = new Random(seed);
        var list = new RankedTimes();
        var sent = new List<(int, int, long)>();
        // Several tries per player, better and worse, the fastest and slowest times kept included.
        for (int n = 0; n < players * 3; n++)
        {
            // Ids run from 1 to players, so players + 1 below is certain to have no time. With 0
            // players the loop does not run and both sides stay empty.
            int user = 1 + random.Next(players);
            // Every 97th put uses an end of the accepted range: 0 when n is even (0, 194),
            // TimeLimitMs - 1 when it is odd (97, 291). Other times are multiples of a step, so
            // few distinct times over many players give many ties: with 40 of them, 30,000 players
            // crowd onto about 40 values.
            int time = n % 97 == 0 ? (n % 2 == 0 ? 0 : RankedTimes.TimeLimitMs - 1) : random.Next(distinctTimes) * (RankedTimes.TimeLimitMs / Math.Max(1, distinctTimes));
            sent.Add((user, time, n));
            list.Put(user, time, n);
        }
        // Ids are drawn at random, so some players may never be drawn. The expected count is
        // therefore that of the brute force, not the players argument.
        var truth = BruteForce(sent);
        Assert.Equal(truth.Count, list.Count);
        for (int place = 0; place < truth.Count; place++)
            Assert.Equal(place + 1, list.PlaceOf(truth[place].User));
        Assert.Equal(0, list.PlaceOf(players + 1));
        // The sizes cover an empty top, the usual short ones, the whole list and a request past
        // its end, which must return what there is without padding.
        foreach (int n in new[] { 0, 1, 10, truth.Count, truth.Count + 5 })
            Assert.Equal(truth.Take(n), list.Top(n));
    }

    /// <summary>
    /// The upper bound is exclusive: TimeLimitMs itself is refused, while the ranking test above
    /// has TimeLimitMs - 1 kept. User 0 is refused even with a valid time.
    /// </summary>
    [Theory]
    [InlineData(100, -1)]
    [InlineData(100, RankedTimes.TimeLimitMs)]
    [InlineData(0, 5000)]
    public void A_time_outside_the_lists_or_a_user_without_an_id_changes_nothing(int user, int time)
    {
        var list = new RankedTimes();
        Assert.Null(list.Put(user, time, 0));
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_put_tells_the_places_left_and_taken_so_a_top_is_built_again_only_when_reached()
    {
        // Put returns the place left and the place taken, with 0 as the place left by a newcomer.
        // User 3 enters behind user 7 as (0, 2), then beats 5000 with 4000 and moves as (2, 1). An
        // equal or slower time returns null, since nothing moved.
        var list = new RankedTimes();
        Assert.Equal((0, 1), list.Put(7, 5000, 0));
        Assert.Equal((0, 2), list.Put(3, 6000, 0));
        Assert.Null(list.Put(7, 5000, 1));
        Assert.Null(list.Put(7, 9000, 1));
        Assert.Equal((2, 1), list.Put(3, 4000, 2));
    }

    /// <summary>
    /// Players in two periods of the level, in another level, with ties, filled straight into the
    /// database as an operator's import would be; then saves through the store. The board and
    /// the database's own count agree with the brute force for every player asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreSizes))]
    public async Task A_board_read_from_the_database_and_fed_its_changes_answers_as_a_brute_force_does(string kind, int players)
    {
        const int level = 104;
        // Periods are an hour of milliseconds long, so earlier is the period just before. Both
        // belong to the same level: the ranking counts both, the challenge only the later one.
        const long period = 3_600_000 * 500L, earlier = period - 3_600_000;
        var folder = Path.Combine(Path.GetTempPath(), "torvex-board-tests", Guid.NewGuid().ToString("N"));
        await using var db = kind == "postgres" ? await Databases.CreatePostgresAsync() : null;
        // The store is declared after the temporary database and so is disposed before it, while
        // the database still exists. The folder name is new on each run, so no SQLite file is
        // shared between runs.
        await using IGameStore store = db == null ? new SqliteGameStore(folder, 256) : new PostgresGameStore(db.ConnectionString, 256);
        // The migration has to come before the direct inserts below, which expect the tables to be
        // there.
        await store.MigrateAsync(default);

        var random = new Random(players);
        var challenge = new List<(int, int, long)>();
        var ranking = new List<(int, int, long)>();
        // The raw connection lives only in this block: the rows are committed and the connection
        // is closed before the boards first read.
        await using (var c = Open(kind, folder, db))
        {
            await using var tx = await c.BeginTransactionAsync();
            // Every third user gets a name and the rest an empty one, so the comparison with names
            // further down meets both cases.
            await Insert(c, tx, "INSERT INTO users (id, name, social_id, secret_hash, server_key, client_key, created_ms) VALUES (@a, @b, '', @h, 0, 0, 0)",
                Enumerable.Range(1, players).Select(u => new object[] { u, u % 3 == 0 ? "N" + u : "" }), ("h", new byte[] { 1 }));
            // Every fourth user has no time in this period, and every fifth none in the earlier
            // one, so user 20 has neither. Times come from fewer values than there are players,
            // which forces ties: with 50 players, 38 times fall on 26 values. The negative At
            // values of the earlier period tell its entries apart from these.
            var now = Enumerable.Range(1, players).Where(u => u % 4 != 0).Select(u => (u, 1000 + random.Next(players / 2 + 1), (long)u)).ToList();
            var before = Enumerable.Range(1, players).Where(u => u % 5 != 0).Select(u => (u, 900 + random.Next(players + 1), (long)-u)).ToList();
            // The last 30 rows belong to the next period and another level. Their time of 5 beats
            // the rest, so a query that missed its filter on period or level would show them at
            // the top.
            await Insert(c, tx, "INSERT INTO period_bests (period_ms, user_id, level, time_ms, at_ms) VALUES (@a, @b, @c, @d, @e)",
                now.Select(e => new object[] { period, e.u, level, e.Item2, e.Item3 })
                   .Concat(before.Select(e => new object[] { earlier, e.u, level, e.Item2, e.Item3 }))
                   .Concat(Enumerable.Range(1, 30).Select(u => new object[] { period + 3_600_000, u, level + 1, 5, 0L })));
            // The level's bests are the best of both periods for each user, so they are reduced by
            // the brute force before being written. Another level again gets 30 very fast rows
            // that must not leak in.
            await Insert(c, tx, "INSERT INTO online_bests (level, user_id, time_ms, at_ms) VALUES (@a, @b, @c, @d)",
                BruteForce(now.Concat(before)).Select(e => new object[] { level, e.User, e.Time, e.At })
                   .Concat(Enumerable.Range(1, 30).Select(u => new object[] { level + 1, u, 5, 0L })));
            await tx.CommitAsync();
            challenge.AddRange(now);
            ranking.AddRange(now.Concat(before));
        }

        // The boards are made once the rows are in place and kept across both checks. The saves
        // that follow go to the store, not to the boards, so the second check holds only if the
        // boards take up the store's changes.
        await using var boards = new Boards(store, new TorvexServerOptions());
        await Check();
        // Then saves, some better, some not, some by players new to the period.
        for (int n = 0; n < 200; n++)
        {
            int user = 1 + random.Next(players);
            // Times start at 900, below the 1000 from which this period's rows were drawn, so some
            // saves reach the very top and others change nothing.
            int time = 900 + random.Next(players / 2 + 1);
            await store.SaveOnlineAsync(user, period, level, time, 10_000 + n, default);
            // Each save is recorded whether or not it was an improvement, as the brute force drops
            // the slower ones itself.
            challenge.Add((user, time, 10_000 + n));
            ranking.Add((user, time, 10_000 + n));
        }
        await Check();

        // Ranks everything sent so far afresh, then asks the boards and the store about the same
        // users. It captures the two growing lists, so the second call includes the saves.
        async Task Check()
        {
            var c = BruteForce(challenge);
            var r = BruteForce(ranking);
            var cPlace = c.Select((e, i) => (e.User, i + 1)).ToDictionary();
            var rPlace = r.Select((e, i) => (e.User, i + 1)).ToDictionary();
            // The picks cover the first ids, the middle and the end, and players + 7, who does not
            // exist. With 20,001 players the middle one is 10,000, who starts without a time in
            // either period.
            foreach (int user in new[] { 1, 2, 3, 4, 5, players / 2, players - 1, players, players + 7 }.Where(u => u >= 1).Distinct())
            {
                var s = await boards.StandingAsync(user, period, level, 10, default);
                // GetValueOrDefault gives 0 for a user missing from the dictionary, which is also
                // the place the boards must report for a user without a time.
                Assert.Equal(rPlace.GetValueOrDefault(user), s.RankingPosition);
                Assert.Equal(cPlace.GetValueOrDefault(user), s.ChallengePosition);
                Assert.Equal(Rows(r.Take(10)), Rows(s.Ranking));
                Assert.Equal(Rows(c.Take(10)), Rows(s.Challenge));
                // The store's own answer is a second, independent reference. It also carries the
                // names, which the brute force does not know, so names are compared only here.
                var counted = await store.StandingAsync(user, period, level, 10, default);
                Assert.Equal((counted.RankingPosition, counted.ChallengePosition), (s.RankingPosition, s.ChallengePosition));
                Assert.Equal(Rows(counted.Ranking, names: true), Rows(s.Ranking, names: true));
            }
        }
    }

    public static TheoryData<string, int> StoreSizes()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in StoreKinds.Names())
            foreach (int n in new[] { 50, 20_001 }) data.Add(kind, n);
        return data;
    }

    /// <summary>
    /// Both overloads turn an entry into the same text, user:time:at, so brute-force tuples and
    /// TopEntry lists can be compared, and a failure shows the rows that differ.
    /// </summary>
    static IEnumerable<string> Rows(IEnumerable<(int User, int Time, long At)> list) => list.Select(e => $"{e.User}:{e.Time}:{e.At}");

    static IEnumerable<string> Rows(IEnumerable<TopEntry> list, bool names = false) =>
        list.Select(e => $"{e.UserId}:{e.TimeMs}:{e.AtMs}" + (names ? ":" + e.Name : ""));

    /// <summary>
    /// Returns an open connection that the caller must dispose. db may be null only when the kind
    /// is not postgres.
    /// </summary>
    static DbConnection Open(string kind, string folder, TempDatabase? db)
    {
        DbConnection c = kind == "postgres"
            ? new NpgsqlConnection(db!.ConnectionString)
            : new SqliteConnection("Data Source=" + Path.Combine(folder, SqliteGameStore.FileName));
        c.Open();
        return c;
    }

    static async Task Insert(DbConnection c, DbTransaction tx, string sql, IEnumerable<object[]> rows, params (string, object)[] fixedArgs)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var row in rows)
        {
            // The command is reused, so the previous row's parameters must go first, or the same
            // names would be added twice.
            cmd.Parameters.Clear();
            for (int n = 0; n < row.Length; n++) Add(cmd, ((char)('a' + n)).ToString(), row[n]);
            foreach (var (name, value) in fixedArgs) Add(cmd, name, value);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    [PostgresFact]
    public async Task Two_processes_agree_on_places_and_lists_after_a_save_on_either()
    {
        await using var db = await Databases.CreatePostgresAsync();
        var keys = TestKeys.WriteServerFile(Path.Combine(Path.GetTempPath(), "torvex-board-tests", Guid.NewGuid().ToString("N")));
        await using var first = await ServerProcess.StartAsync(keys, keys + ".1", db.ConnectionString);
        await using var second = await ServerProcess.StartAsync(keys, keys + ".2", db.ConnectionString);
        using var http = new HttpClient();
        var players = new List<WireClient>();
        // Players alternate between the processes: even ones on the first, odd ones on the second.
        // Players 0 and 1 therefore make each process read its lists before the saves start.
        for (int n = 0; n < 6; n++)
        {
            var p = new WireClient(n % 2 == 0 ? first.Address : second.Address, TestKeys.Game, http);
            Assert.Null((await p.HandshakeAsync()).Error);
            players.Add(p);
        }
        // Both processes hold their lists before the saves.
        int level = int.Parse((await players[0].CallAsync(Wire.GetRanking)).Rows[0][0]);
        Assert.Null((await players[1].CallAsync(Wire.GetRanking)).Error);

        // Times fall by a second per player, from 90,000 to 85,000, so each save beats those
        // before it and must come back as place 1 in both lists.
        for (int n = 0; n < players.Count; n++)
        {
            var saved = await players[n].CallAsync(Wire.SetSaveGameOnlie, level, 90_000 - n * 1000);
            Assert.Equal("1&1", saved.Rows[0][2] + "&" + saved.Rows[0][3]);
            // The other process has been told by the time it is asked (the notice follows the
            // commit within milliseconds; the loop only spares the test a race with the wire).
            using var other = new WireClient(n % 2 == 0 ? second.Address : first.Address, TestKeys.Game, http) { UserId = players[n].UserId };
            // A handshake with a known id returns no secret, so the player's own is copied in
            // afterwards to let this client act for the same player on the other process.
            await other.HandshakeAsync();
            other.Secret = players[n].Secret;
            WireReply seen;
            int tries = 0;
            // Asks again until the replies match, at most 200 times with 10 ms between, so about
            // two seconds of waiting. The assertion after the loop decides: if the limit is
            // reached, it fails on the last reply seen.
            do seen = await other.CallAsync(Wire.GetRanking);
            while (seen.Plain != saved.Plain && ++tries < 200 && await Delay());
            Assert.Equal(saved.Plain, seen.Plain);
        }
        foreach (var p in players) p.Dispose();
    }

    /// <summary>
    /// Returns true so that the wait can stand inside the loop's condition without ending it.
    /// </summary>
    static async Task<bool> Delay() { await Task.Delay(10); return true; }

    /// <summary>
    /// The rows of a ranking reply are formatted once per pair of lists the board hands out; a
    /// reply after the lists changed, or for the lists of another board, must never carry the
    /// rows of the pair before.
    /// </summary>
    [Fact]
    public void Ranking_replies_carry_the_rows_of_their_own_lists_as_the_lists_change()
    {
        // The timestamp is derived from the user id alone, so the first and renamed lists differ
        // in nothing but one name. Rows kept by id and time would go unnoticed there without the
        // name.
        List<TopEntry> Rows(params (int User, string Name, int Time)[] rows) => rows.Select(r => new TopEntry(r.User, r.Name, r.Time, 1_700_000_000_000L + r.User)).ToList();
        var first = Rows((4, "Ann", 30_000), (9, "Bo", 31_000));
        var renamed = Rows((4, "Anna", 30_000), (9, "Bo", 31_000));
        var faster = Rows((9, "Bo", 29_000), (4, "Ann", 30_000));
        var challenge = Rows((9, "Bo", 31_000));
        // The first two standings share the same list objects and differ only in place, so rows
        // may be reused while the header must change. The others change a name, the order, or
        // empty one or both lists.
        var standings = new[]
        {
            new Standing(first, challenge, 1, 1), new Standing(first, challenge, 2, 1), new Standing(renamed, challenge, 1, 1),
            new Standing(faster, challenge, 1, 1), new Standing(faster, [], 1, 0), new Standing(first, challenge, 1, 1),
            new Standing([], [], 0, 0),
        };
        // Going forward and then back makes each standing follow both of its neighbours, and
        // repeats the last one at the turn.
        foreach (var s in standings.Concat(standings.Reverse()))
        {
            // The expected reply is laid out anew from the parsed rows. Those rows are first
            // checked against the standing itself, so a wrong set of rows cannot confirm itself.
            var fresh = new RankingLayout(100, 12, s.RankingPosition, s.ChallengePosition,
                RankingLayout.TryParse(Replies.Ranking(100, 12, s).Format(), out var read) ? read.Ranking : [], read?.Challenge ?? []);
            Assert.Equal(s.Ranking.Select(e => (e.UserId, e.Name, e.TimeMs)), read!.Ranking.Select(r => (r.PlayerId, r.Name, r.TimeMs)));
            Assert.Equal(s.Challenge.Select(e => (e.UserId, e.Name, e.TimeMs)), read.Challenge.Select(r => (r.PlayerId, r.Name, r.TimeMs)));
            Assert.Equal((s.RankingPosition, s.ChallengePosition), (read.RankingPosition, read.ChallengePosition));
            Assert.Equal(fresh.Format(), Replies.Ranking(100, 12, s).Format());
        }
    }
}
