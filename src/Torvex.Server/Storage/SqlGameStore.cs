using System.Data.Common;

namespace Torvex.Server.Storage;

/// <summary>
/// The store in SQL that SQLite and PostgreSQL both speak (upserts, RETURNING, @parameters).
/// Reads open a pooled connection each; every write goes through the group-commit queue.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    readonly WriteQueue _writes;

    protected SqlGameStore(int maxBatch, int writers)
    {
        _writes = new WriteQueue(OpenWriter, SaveStatements, maxBatch, writers, saves => Notices(saves, null), NoticeWriter());
    }

    /// <summary>The group-commit queue every write goes through.</summary>
    internal WriteQueue Writes => _writes;

    /// <summary>A new open connection for reads.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The connection the writer keeps, opened on the writer's own thread; set up for durable commits.</summary>
    protected abstract DbConnection OpenWriter();

    /// <summary>
    /// Opens the connection a writer sends its commits' notices through (see <see cref="Notices"/>);
    /// none when the store sends none. Called once, while the store is made.
    /// </summary>
    protected virtual Func<DbConnection>? NoticeWriter() => null;

    /// <summary>The schema steps in order; step n brings the schema to version n + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>The schema steps in the words of one database: its identity column, byte string and 64-bit integer.</summary>
    protected static IReadOnlyList<string> Schema(string identity, string bytes, string bigint) =>
    [
        $"""
        CREATE TABLE users (id {identity}, name TEXT NOT NULL, social_id TEXT NOT NULL,
            secret_hash {bytes} NOT NULL, server_key INTEGER NOT NULL, client_key INTEGER NOT NULL, created_ms {bigint} NOT NULL);
        CREATE TABLE level_records (user_id INTEGER NOT NULL, level INTEGER NOT NULL, stars INTEGER NOT NULL,
            time_ms INTEGER NOT NULL, at_ms {bigint} NOT NULL, PRIMARY KEY (user_id, level));
        CREATE TABLE online_bests (level INTEGER NOT NULL, user_id INTEGER NOT NULL, time_ms INTEGER NOT NULL,
            at_ms {bigint} NOT NULL, PRIMARY KEY (level, user_id));
        CREATE INDEX online_bests_order ON online_bests (level, time_ms, user_id);
        CREATE TABLE period_bests (period_ms {bigint} NOT NULL, user_id INTEGER NOT NULL, level INTEGER NOT NULL,
            time_ms INTEGER NOT NULL, at_ms {bigint} NOT NULL, PRIMARY KEY (period_ms, user_id));
        CREATE INDEX period_bests_order ON period_bests (period_ms, time_ms, user_id)
        """,
        $"""
        CREATE TABLE health_probe (id INTEGER PRIMARY KEY, at_ms {bigint} NOT NULL)
        """,
        // Names chosen before keep theirs; where two were the same, the first chooser keeps it as a key.
        """
        ALTER TABLE users ADD COLUMN name_key TEXT;
        UPDATE users SET name_key = upper(name) WHERE name <> '' AND id = (SELECT MIN(u.id) FROM users u WHERE upper(u.name) = upper(users.name));
        CREATE UNIQUE INDEX users_name_key ON users (name_key)
        """,
    ];

    /// <summary>Runs the migrations inside a transaction that holds the store's schema lock.</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct);

    /// <summary>
    /// Begins the transaction that MigrateAsync passes to LockSchemaAsync and to every schema
    /// statement, and commits itself at the end.
    /// </summary>
    protected abstract Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken ct);

    /// <summary>The connection the migrations run on: a store whose calls have short time-outs gives this one longer, since processes starting together wait for each other's migrations.</summary>
    protected virtual Task<DbConnection> OpenForSchemaAsync(CancellationToken ct) => OpenAsync(ct);

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await OpenForSchemaAsync(ct);
        await using var tx = await BeginSchemaTransactionAsync(connection, ct);
        await LockSchemaAsync(connection, tx, ct);
        await Exec(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = await Scalar(connection, tx, "SELECT MAX(version) FROM schema_version", ct);
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current);
        for (int step = version; step < Migrations.Count; step++)
        {
            foreach (var statement in Migrations[step].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await Exec(connection, tx, statement, ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", step + 1));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Runs as a callback on the queue's connection and transaction, because the id is known only
    /// once the row is inserted.
    /// </summary>
    public Task<UserRecord> CreateUserAsync(NewUser user, CancellationToken ct) =>
        _writes.RunAsync((c, tx) =>
        {
            using var cmd = Command(c, tx,
                "INSERT INTO users (name, social_id, secret_hash, server_key, client_key, created_ms) " +
                "VALUES ('', '', @h, @s, @k, @t) RETURNING id",
                ("h", user.SecretHash), ("s", user.ServerKeyId), ("k", user.ClientKeyId), ("t", user.CreatedMs));
            // Providers may return the id as a 64-bit integer, so it is converted rather than
            // cast; an id beyond the int range throws.
            int n = Convert.ToInt32(cmd.ExecuteScalar());
            // The row holds an empty name, but the record carries the shown one, such as Player7
            // for id 7, just as FindUserAsync would return it.
            return new UserRecord(n, DisplayName(n, ""), "", user.SecretHash, user.ServerKeyId, user.ClientKeyId);
        }, ct);

    /// <summary>
    /// Gives null when no user has the id.
    /// </summary>
    public async Task<UserRecord?> FindUserAsync(int id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT name, social_id, secret_hash, server_key, client_key FROM users WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // Columns are read by position, so these indexes must follow the order of the SELECT list.
        return new UserRecord(id, DisplayName(id, r.GetString(0)), r.GetString(1), (byte[])r.GetValue(2), r.GetInt32(3), r.GetInt32(4));
    }

    public async Task<string> SetSocialAsync(int id, string name, string socialId, CancellationToken ct)
    {
        var kept = await _writes.RunAsync((c, tx) =>
        {
            // A name someone else holds is taken with a number after it. The unique key settles a
            // race with another writer: the loser's commit fails, is tried again alone, and then
            // finds the name held.
            for (int n = 1; ; n = n < 50 ? n + 1 : Math.Max(n + 1, id))
            {
                var candidate = Names.Candidate(name, n);
                if (n > 1 && Names.IsGameGiven(candidate)) continue;
                string? key = candidate.Length > 0 ? Names.Key(candidate) : null;
                if (key != null)
                {
                    using var held = Command(c, tx, "SELECT id FROM users WHERE name_key = @k", ("k", key));
                    if (held.ExecuteScalar() is { } holder and not DBNull && Convert.ToInt32(holder) != id) continue;
                }
                using var update = Command(c, tx, "UPDATE users SET name = @n, name_key = @k, social_id = @s WHERE id = @id",
                    ("n", candidate), ("k", (object?)key ?? DBNull.Value), ("s", socialId), ("id", id));
                update.ExecuteNonQuery();
                foreach (var notice in Notices([], id))
                {
                    using var cmd = Command(c, tx, notice.Sql, notice.Args);
                    cmd.ExecuteNonQuery();
                }
                return candidate;
            }
        }, ct);
        _ownFeed?.Changed(BoardChange.Rename(id));
        return kept;
    }

    /// <summary>
    /// The first time inserts a row; later ones replace it only when strictly faster. With 61000
    /// held, 60500 replaces time, stars and date together, while another 61000 changes nothing,
    /// even with more stars.
    /// </summary>
    public Task SaveLevelAsync(int id, int level, int stars, int timeMs, long atMs, CancellationToken ct) =>
        _writes.RunAsync([new Statement(
            "INSERT INTO level_records (user_id, level, stars, time_ms, at_ms) VALUES (@u, @l, @s, @t, @a) " +
            "ON CONFLICT (user_id, level) DO UPDATE SET stars = excluded.stars, time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
            "WHERE excluded.time_ms < level_records.time_ms",
            ("u", id), ("l", level), ("s", stars), ("t", timeMs), ("a", atMs))], ct);

    public async Task<long> SaveOnlineAsync(int id, long periodStartMs, int level, int timeMs, long atMs, CancellationToken ct)
    {
        long committed = await _writes.SaveAsync(new OnlineSave(id, periodStartMs, level, timeMs, atMs), ct);
        _ownFeed?.Changed(new BoardChange(id, periodStartMs, level, timeMs, atMs));
        return committed;
    }

    // Set when this store tells its own commits to the boards itself: a database that tells every
    // process of every commit (see Notices) leaves it unset.
    IBoardFeed? _ownFeed;

    /// <summary>
    /// Statements that tell every process sharing the database of these saves (run right after
    /// their commit, see <see cref="NoticeWriter"/>) or, in its own commit, of a rename. None here:
    /// the file's store tells only its own process, after the commit.
    /// </summary>
    protected virtual IEnumerable<Statement> Notices(IReadOnlyList<OnlineSave> saves, int? renamed) => [];

    public virtual async Task WatchAsync(IBoardFeed feed, CancellationToken ct)
    {
        _ownFeed = feed;
        feed.Lost();
        try { await Task.Delay(Timeout.Infinite, ct); }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// The statements that write one commit's online saves. Here one upsert per save and table;
    /// a database that takes arrays writes them all in one statement per table.
    /// </summary>
    protected virtual IEnumerable<Statement> SaveStatements(IReadOnlyList<OnlineSave> saves)
    {
        // Every save counts for both tables, but under different keys, so each table gets its own
        // reduction. Two saves of one user on the same level in two periods give two rows here and
        // one in online_bests. The WHERE is still needed after Fastest, since an earlier commit
        // may hold a better time. The level is not updated on conflict, as a period has a single
        // level.
        foreach (var s in Fastest(saves, s => (s.PeriodMs, s.UserId)))
            yield return new Statement(
                "INSERT INTO period_bests (period_ms, user_id, level, time_ms, at_ms) VALUES (@p, @u, @l, @t, @a) " +
                "ON CONFLICT (period_ms, user_id) DO UPDATE SET time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
                "WHERE excluded.time_ms < period_bests.time_ms",
                ("p", s.PeriodMs), ("u", s.UserId), ("l", s.Level), ("t", s.TimeMs), ("a", s.AtMs));
        // The period plays no part in this key, so a best on a level lasts across all periods in
        // which that level comes up.
        foreach (var s in Fastest(saves, s => (s.Level, s.UserId)))
            yield return new Statement(
                "INSERT INTO online_bests (level, user_id, time_ms, at_ms) VALUES (@l, @u, @t, @a) " +
                "ON CONFLICT (level, user_id) DO UPDATE SET time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
                "WHERE excluded.time_ms < online_bests.time_ms",
                ("u", s.UserId), ("l", s.Level), ("t", s.TimeMs), ("a", s.AtMs));
    }

    /// <summary>
    /// The fastest save of each key, in key order. Within one commit only the fastest of a
    /// user's times can matter (the first of equal ones, as one upsert after another would keep
    /// it); one statement may not change a row twice; and writers that take the rows of their
    /// commits in the same order cannot deadlock one another.
    /// </summary>
    protected static List<OnlineSave> Fastest<TKey>(IReadOnlyList<OnlineSave> saves, Func<OnlineSave, TKey> key) where TKey : notnull
    {
        // For times 900, 850 and 850 under one key the second save is kept: it beats 900, and the
        // third is not strictly faster.
        var best = new Dictionary<TKey, OnlineSave>(saves.Count);
        foreach (var s in saves)
            if (!best.TryGetValue(key(s), out var held) || s.TimeMs < held.TimeMs) best[key(s)] = s;
        var list = best.Values.ToList();
        // The key type must be comparable, or the sort throws at run time. Tuples compare item by
        // item, so period or level comes first and the user id second. Keys are distinct here, so
        // the unstable sort cannot change the outcome.
        list.Sort((a, b) => Comparer<TKey>.Default.Compare(key(a), key(b)));
        return list;
    }

    // Both lists order by time, then by user id, and a place counts the entries that come before
    // under that same order, so a place and the list never disagree on ties.
    const string StandingSql =
        "SELECT b.user_id, u.name, b.time_ms, b.at_ms FROM online_bests b JOIN users u ON u.id = b.user_id " +
        "WHERE b.level = @l ORDER BY b.time_ms, b.user_id LIMIT @n;" +
        "SELECT b.user_id, u.name, b.time_ms, b.at_ms FROM period_bests b JOIN users u ON u.id = b.user_id " +
        "WHERE b.period_ms = @p ORDER BY b.time_ms, b.user_id LIMIT @n;" +
        "SELECT (SELECT COUNT(*) FROM online_bests b, (SELECT time_ms FROM online_bests WHERE level = @l AND user_id = @u) me " +
        "  WHERE b.level = @l AND (b.time_ms < me.time_ms OR (b.time_ms = me.time_ms AND b.user_id <= @u)))," +
        " (SELECT COUNT(*) FROM period_bests b, (SELECT time_ms FROM period_bests WHERE period_ms = @p AND user_id = @u) me " +
        "  WHERE b.period_ms = @p AND (b.time_ms < me.time_ms OR (b.time_ms = me.time_ms AND b.user_id <= @u)))";

    /// <summary>
    /// One command fetches both lists and both places. The top count cuts only the lists; a place
    /// is counted over all entries and can lie far below the last one shown.
    /// </summary>
    public async Task<Standing> StandingAsync(int id, long periodStartMs, int level, int top, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, StandingSql, ("l", level), ("p", periodStartMs), ("u", id), ("n", top));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // The result sets must be read in the order of the statements in StandingSql: ranking,
        // challenge, places. ReadTop uses up the rows of one set, and NextResultAsync moves to the
        // next.
        var ranking = await ReadTop(r, ct);
        await r.NextResultAsync(ct);
        var challenge = await ReadTop(r, ct);
        await r.NextResultAsync(ct);
        await r.ReadAsync(ct);
        // The last set always has one row. Each count includes the user's own entry, so places
        // start at 1, and a user without a time joins to nothing and gets 0. If user 7 has 500,
        // user 3 also 500 and another user 400, user 7 is third. COUNT is 64-bit, hence the
        // conversion.
        return new Standing(ranking, challenge, Convert.ToInt32(r.GetValue(0)), Convert.ToInt32(r.GetValue(1)));
    }

    const string BestsSql =
        "SELECT user_id, time_ms, at_ms FROM online_bests WHERE level = @l;" +
        "SELECT user_id, time_ms, at_ms FROM period_bests WHERE period_ms = @p AND level = @l";

    public async Task BestsAsync(long periodStartMs, int level, Action<bool, int, int, long> row, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, BestsSql, ("l", level), ("p", periodStartMs));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        for (int set = 0; set < 2; set++)
        {
            if (set == 1) await r.NextResultAsync(ct);
            while (await r.ReadAsync(ct)) row(set == 1, r.GetInt32(0), r.GetInt32(1), r.GetInt64(2));
        }
    }

    public async Task<IReadOnlyDictionary<int, string>> NamesAsync(IReadOnlyCollection<int> ids, CancellationToken ct)
    {
        var names = new Dictionary<int, string>(ids.Count);
        if (ids.Count == 0) return names;
        var args = ids.Select((id, n) => ("i" + n, (object)id)).ToArray();
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"SELECT id, name FROM users WHERE id IN ({string.Join(", ", args.Select(a => "@" + a.Item1))})", args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) names[r.GetInt32(0)] = DisplayName(r.GetInt32(0), r.GetString(1));
        return names;
    }

    /// <summary>
    /// Gives null when the user has no record on the level, which differs from a record with 0
    /// stars.
    /// </summary>
    public async Task<(int Stars, int TimeMs)?> LevelRecordAsync(int id, int level, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT stars, time_ms FROM level_records WHERE user_id = @u AND level = @l", ("u", id), ("l", level));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? (r.GetInt32(0), r.GetInt32(1)) : null;
    }

    /// <summary>
    /// One small committed write, through the same queue as every other: it fails when the
    /// database is away and when it has no room left, as the players' own writes would.
    /// </summary>
    public virtual async Task<bool> CanWriteAsync(CancellationToken ct)
    {
        try
        {
            await _writes.RunAsync([new Statement(
                "INSERT INTO health_probe (id, at_ms) VALUES (1, @t) ON CONFLICT (id) DO UPDATE SET at_ms = excluded.at_ms",
                ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()))], ct);
            return true;
        }
        catch (DbException) { return false; }
    }

    /// <summary>
    /// Reads the current result set to its end without moving to the next, which is left to the
    /// caller. The query must select user id, name, time and date in that order. No rows give an
    /// empty list, never null.
    /// </summary>
    static async Task<List<TopEntry>> ReadTop(DbDataReader r, CancellationToken ct)
    {
        var list = new List<TopEntry>();
        while (await r.ReadAsync(ct))
        {
            int id = r.GetInt32(0);
            list.Add(new TopEntry(id, DisplayName(id, r.GetString(1)), r.GetInt32(2), r.GetInt64(3)));
        }
        return list;
    }

    /// <summary>Until a player links an account, the name others see is made from the id.</summary>
    static string DisplayName(int id, string name) => name.Length > 0 ? name : Names.Default(id);

    /// <summary>
    /// The caller owns the command and has to dispose it. Parameter names are given without the @
    /// they carry in the SQL. Reads pass no transaction; work inside one must pass it, so that the
    /// command takes part in it.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        new Statement(sql, args).Bind(cmd.Parameters, cmd.CreateParameter);
        return cmd;
    }

    /// <summary>
    /// Returns the provider's count of affected rows, which MigrateAsync ignores.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// No row at all gives null, while a NULL value in the first column gives DBNull, so callers
    /// that can meet either must test for both.
    /// </summary>
    protected static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    /// <summary>
    /// Only the queue is held between calls, as each read disposes its own connection. An override
    /// must still call this one, and must keep alive whatever the writer's connection needs until
    /// it has finished.
    /// </summary>
    public virtual async ValueTask DisposeAsync()
    {
        await _writes.DisposeAsync();
        GC.SuppressFinalize(this);
    }
}
