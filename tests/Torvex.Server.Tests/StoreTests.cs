using Torvex.Server.Storage;

namespace Torvex.Server.Tests;

/// <summary>The same rules held by both stores: run against SQLite always and PostgreSQL when one is configured.</summary>
public sealed class StoreTests
{
    public static TheoryData<string> Kinds => StoreKinds.All();

    sealed class Opened(IGameStore store, string folder, TempDatabase? database) : IAsyncDisposable
    {
        /// <summary>
        /// ReopenAsync replaces this store, so a reference taken earlier points to a disposed one;
        /// read it again from here after reopening.
        /// </summary>
        public IGameStore Store { get; private set; } = store;

        /// <summary>Closes the store and opens it again from what it committed.</summary>
        public async Task ReopenAsync()
        {
            // The old store is closed before the new one opens on the same storage, so the two
            // never overlap.
            await Store.DisposeAsync();
            Store = Create(folder, database);
            await Store.MigrateAsync(default);
        }

        public async ValueTask DisposeAsync()
        {
            // The store goes first, so that it no longer holds connections or files when its
            // database and folder are removed.
            await Store.DisposeAsync();
            if (database != null) await database.DisposeAsync();
            // DirectoryNotFoundException is an IOException too, so a folder that was never created
            // does not fail the test, nor does a file still in use.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static IGameStore Create(string folder, TempDatabase? database) =>
        database == null ? new SqliteGameStore(folder, 64) : new PostgresGameStore(database.ConnectionString, 64);

    static async Task<Opened> OpenAsync(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "torvex-store-tests", Guid.NewGuid().ToString("N"));
        var database = kind == "postgres" ? await Databases.CreatePostgresAsync() : null;
        var store = Create(folder, database);
        await store.MigrateAsync(default);
        // A second start over the same schema must change nothing.
        await store.MigrateAsync(default);
        return new Opened(store, folder, database);
    }

    /// <summary>
    /// The fixed hash bytes and client key 5 are what the restart test expects to read back; only
    /// the server key varies.
    /// </summary>
    static Task<UserRecord> User(IGameStore s, int serverKey = 3) =>
        s.CreateUserAsync(new NewUser([1, 2, 3], serverKey, 5, 1000), default);

    [PostgresFact]
    public void PostgreSQL_is_configured_so_its_store_rows_run() => Assert.NotNull(Databases.Admin);

    /// <summary>TLS is left out only where it protects nothing, and only when the operator named no mode.</summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Database=t", Npgsql.SslMode.Disable)]
    [InlineData("Host=localhost;Port=5432", Npgsql.SslMode.Disable)]
    [InlineData("Host=::1", Npgsql.SslMode.Disable)]
    [InlineData("Host=127.0.0.1:5433,localhost", Npgsql.SslMode.Disable)]
    [InlineData("Host=127.0.0.1;SSL Mode=Require", Npgsql.SslMode.Require)]
    [InlineData("Host=localhost;sslmode=VerifyFull", Npgsql.SslMode.VerifyFull)]
    [InlineData("Host=db.example.org;Database=t", Npgsql.SslMode.Prefer)]
    [InlineData("Host=10.0.0.7", Npgsql.SslMode.Prefer)]
    [InlineData("Host=127.0.0.1,db.example.org", Npgsql.SslMode.Prefer)]
    public void A_database_on_the_loopback_is_reached_without_TLS_unless_a_mode_is_named(string connection, Npgsql.SslMode expected) =>
        Assert.Equal(expected, PostgresGameStore.SslModeFor(connection));

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Users_get_distinct_ids_and_keep_their_agreement_and_name_across_a_restart(string kind)
    {
        await using var db = await OpenAsync(kind);
        var a = await User(db.Store, 3);
        var b = await User(db.Store, 8);
        Assert.NotEqual(a.Id, b.Id);
        // The accented letter, the quotes and the SQL text come back unchanged only if the name is
        // passed as a value and not made part of the statement.
        await db.Store.SetSocialAsync(b.Id, "Zoë 'O''Brien'; DROP TABLE users", "fb-9", default);
        await db.ReopenAsync();
        var read = await db.Store.FindUserAsync(b.Id, default);
        Assert.Equal((8, 5, "Zoë 'O''Brien'; DROP TABLE users", "fb-9"), (read!.ServerKeyId, read.ClientKeyId, read.Name, read.SocialId));
        Assert.Equal(new byte[] { 1, 2, 3 }, read.SecretHash);
        // A user who never set a name has "Player" and the id, which also shows that naming b left
        // a alone.
        Assert.Equal("Player" + a.Id, (await db.Store.FindUserAsync(a.Id, default))!.Name);
        Assert.Null(await db.Store.FindUserAsync(b.Id + 100, default));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_level_record_is_replaced_only_by_a_faster_time_with_its_stars(string kind)
    {
        await using var db = await OpenAsync(kind);
        var u = await User(db.Store);
        await db.Store.SaveLevelAsync(u.Id, 12, 2, 90000, 1, default);
        // Slower but with more stars: neither value may be taken, so the record stays (2, 90000).
        // The later 80000 wins with its single star, which lowers the stars from 2 to 1.
        await db.Store.SaveLevelAsync(u.Id, 12, 3, 95000, 2, default);
        Assert.Equal((2, 90000), await db.Store.LevelRecordAsync(u.Id, 12, default));
        await db.Store.SaveLevelAsync(u.Id, 12, 1, 80000, 3, default);
        Assert.Equal((1, 80000), await db.Store.LevelRecordAsync(u.Id, 12, default));
        Assert.Null(await db.Store.LevelRecordAsync(u.Id, 13, default));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Online_bests_are_kept_per_period_and_per_level_with_places_in_list_order(string kind)
    {
        await using var db = await OpenAsync(kind);
        var s = db.Store;
        var a = await User(s); var b = await User(s); var c = await User(s);
        const long p1 = 3_600_000, p2 = 7_200_000;
        await s.SaveOnlineAsync(a.Id, p1, 104, 50000, 10, default);
        await s.SaveOnlineAsync(b.Id, p1, 104, 40000, 11, default);
        await s.SaveOnlineAsync(a.Id, p1, 104, 45000, 12, default);   // a's best of the period improves
        await s.SaveOnlineAsync(b.Id, p1, 104, 47000, 13, default);   // slower: b keeps 40000
        await s.SaveOnlineAsync(c.Id, p2, 104, 45000, 14, default);   // next period, same level

        var first = await s.StandingAsync(a.Id, p1, 104, 10, default);
        Assert.Equal([(b.Id, 40000), (a.Id, 45000)], first.Challenge.Select(e => (e.UserId, e.TimeMs)));
        Assert.Equal((2, 2), (first.RankingPosition, first.ChallengePosition));
        // The ranking spans periods, so c's time from p2 appears here though the challenge list of
        // p1 leaves it out. At 45000 each, a stands before c, having saved at 12 against 14.
        Assert.Equal([(b.Id, 40000), (a.Id, 45000), (c.Id, 45000)], first.Ranking.Select(e => (e.UserId, e.TimeMs)));
        // The time stamp belongs to the save that set the best, 12, and not to a's first save at
        // 10.
        Assert.Equal(12, first.Ranking[1].AtMs);

        var second = await s.StandingAsync(c.Id, p2, 104, 2, default);
        Assert.Equal([(c.Id, 45000)], second.Challenge.Select(e => (e.UserId, e.TimeMs)));
        // The list is cut to two entries, yet c's place is still counted as 3 over the whole
        // ranking.
        Assert.Equal((3, 1), (second.RankingPosition, second.ChallengePosition));
        Assert.Equal(2, second.Ranking.Count);

        var outsider = await User(s);
        var none = await s.StandingAsync(outsider.Id, p2, 104, 10, default);
        // Place 0 means that the user has no time on the board.
        Assert.Equal((0, 0), (none.RankingPosition, none.ChallengePosition));
        var otherLevel = await s.StandingAsync(a.Id, p1, 105, 10, default);
        Assert.Empty(otherLevel.Ranking);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Many_concurrent_saves_each_land_once_and_all_are_committed(string kind)
    {
        await using var db = await OpenAsync(kind);
        var users = new List<UserRecord>();
        for (int n = 0; n < 40; n++) users.Add(await User(db.Store));
        // Starts 400 saves at once. The last term, k = 9, gives each user's best, and ranges do
        // not overlap: id 1 covers 99981 to 99990 and id 2 covers 99971 to 99980, so the expected
        // order has no ties.
        await Task.WhenAll(users.SelectMany(u => Enumerable.Range(0, 10).Select(k =>
            db.Store.SaveOnlineAsync(u.Id, 0, 100, 100000 - u.Id * 10 - k, k, default))));
        await db.ReopenAsync();
        var standing = await db.Store.StandingAsync(users[0].Id, 0, 100, 100, default);
        Assert.Equal(users.Select(u => (u.Id, 100000 - u.Id * 10 - 9)).OrderBy(x => x.Item2),
            standing.Challenge.Select(e => (e.UserId, e.TimeMs)));
    }

    /// <summary>
    /// The SQLite store copies its log into the file on a thread of its own after its commits: a
    /// store closed at any moment of that (just after a commit, or while a copy waits) still
    /// closes, and the file it leaves has every save, with the file mapped or not.
    /// </summary>
    [Theory]
    [InlineData(SqliteGameStore.DefaultCacheMB, SqliteGameStore.DefaultMapMB)]
    [InlineData(1, 0)]
    public async Task A_sqlite_store_closed_while_it_copies_its_log_closes_and_keeps_every_save(int cacheMB, int mapMB)
    {
        var folder = Path.Combine(Path.GetTempPath(), "torvex-store-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var ids = new List<int>();
            for (int round = 0; round < 12; round++)
            {
                var store = new SqliteGameStore(folder, 64, cacheMB, mapMB);
                await store.MigrateAsync(default);
                var user = await User(store);
                ids.Add(user.Id);
                await Task.WhenAll(Enumerable.Range(0, 20).Select(k => store.SaveOnlineAsync(user.Id, 0, 100, 90_000 - k, k, default)));
                // Every other round closes after the copy's wait has begun.
                if (round % 2 == 1) await Task.Delay(20 * (round % 5));
                // Guards a hang, not a speed.
                await store.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(60));
            }
            await using var reopened = new SqliteGameStore(folder, 64, cacheMB, mapMB);
            await reopened.MigrateAsync(default);
            var kept = new List<(int, int)>();
            await reopened.BestsAsync(0, 100, (challenge, id, time, _) => { if (challenge) kept.Add((id, time)); }, default);
            Assert.Equal(ids.Select(id => (id, 90_000 - 19)), kept.OrderBy(k => k.Item1));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Two stores on one database (as two server processes), each with several writers, saving
    /// for the same players at once in opposite orders: every commit takes the rows in one order,
    /// so none waits on another for ever, and each player keeps the fastest of all their times.
    /// </summary>
    [PostgresFact]
    public async Task Two_stores_saving_for_the_same_players_at_once_keep_each_players_fastest_time()
    {
        await using var db = await Databases.CreatePostgresAsync();
        await using var first = new PostgresGameStore(db.ConnectionString, 64, writers: 3);
        await using var second = new PostgresGameStore(db.ConnectionString, 64, writers: 3);
        await first.MigrateAsync(default);
        await second.MigrateAsync(default);
        var users = new List<UserRecord>();
        for (int n = 0; n < 30; n++) users.Add(await User(first));
        // The remainder is largest at k = 5, 39595 % 200 = 195, so each player's fastest time
        // comes in the middle of the rounds and the last save must not win. For id 1 it is 500000
        // - 100 - 195 = 499705.
        static int Time(int user, int k) => 500_000 - user * 100 - (k * 7919) % 200;
        var saves = new List<Task>();
        for (int k = 0; k < 20; k++)
        {
            // Even rounds go forwards to the first store and odd ones backwards to the second. If
            // commits locked rows in order of arrival, one could hold player 1 and wait for 2
            // while the other did the opposite.
            var order = k % 2 == 0 ? users : Enumerable.Reverse(users).ToList();
            var store = k % 2 == 0 ? first : second;
            saves.AddRange(order.Select(u => store.SaveOnlineAsync(u.Id, 0, 100, Time(u.Id, k), k, default)));
        }
        await Task.WhenAll(saves);
        var expected = users.Select(u => (u.Id, Enumerable.Range(0, 20).Min(k => Time(u.Id, k)))).OrderBy(x => x.Item2).ThenBy(x => x.Id).ToList();
        // Read through the second store, so it must also see what the first one committed. The
        // limit of 100 leaves room for all 30 players.
        var standing = await second.StandingAsync(users[0].Id, 0, 100, 100, default);
        Assert.Equal(expected, standing.Challenge.Select(e => (e.UserId, e.TimeMs)));
        Assert.Equal(expected, standing.Ranking.Select(e => (e.UserId, e.TimeMs)));
    }

    /// <summary>
    /// A store's pools together hold a handful of connections however many calls come at once, so
    /// four server processes and their replays fit the hundred a stock PostgreSQL gives (with the
    /// driver's own sizes, four processes ran out of connection slots under load).
    /// </summary>
    [PostgresFact]
    public async Task A_store_under_hundreds_of_calls_at_once_holds_a_handful_of_connections()
    {
        await using var db = await Databases.CreatePostgresAsync();
        await using var store = new PostgresGameStore(db.ConnectionString, 64);
        await store.MigrateAsync(default);
        var user = await User(store);
        var calls = Enumerable.Range(0, 400).Select(k => k % 4 == 0
            ? store.SaveOnlineAsync(user.Id, 0, 100, 400_000 - k, k, default)
            : (Task)store.FindUserAsync(user.Id + k % 7, default)).ToList();
        await Task.WhenAll(calls);
        await using var admin = new Npgsql.NpgsqlConnection(Databases.Admin);
        await admin.OpenAsync();
        await using var count = new Npgsql.NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE datname = $1", admin)
            { Parameters = { new Npgsql.NpgsqlParameter { Value = new Npgsql.NpgsqlConnectionStringBuilder(db.ConnectionString).Database } } };
        long held = (long)(await count.ExecuteScalarAsync())!;
        // The reads' connections, the writer's pool, the notices' and the listener.
        Assert.InRange(held, 1, PostgresGameStore.ReadConnections + 3 + 2 + 1);
    }
}
