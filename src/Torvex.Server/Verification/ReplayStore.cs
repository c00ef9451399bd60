using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Torvex.Server.Verification;

/// <summary>A kept solve: who made it, in which period on which level, its time and its moves as they travelled.</summary>
public sealed record KeptReplay(long Period, int Level, int UserId, int TimeMs, long AtMs, string Moves);

/// <summary>
/// The verified moves behind the board: for each period, each player's fastest verified solve,
/// at most <see cref="TorvexServerOptions.ReplaysPerPeriod"/> of them (the fastest; the others go
/// as faster ones come). A table of its own, beside the results and apart from their commit path:
/// in the PostgreSQL database when there is one, else a SQLite file of its own in the data folder,
/// so a replay never waits on the results' writer nor the results on it. One writer of its own
/// commits them in batches.
/// </summary>
public sealed class ReplayStore : IAsyncDisposable
{
    public const string FileName = "torvex-replays.db";

    readonly Func<DbConnection> _connect;
    readonly NpgsqlDataSource? _postgres;
    readonly int _perPeriod;
    // What this process knows is kept: a slower solve of the same player and period needs no write.
    readonly ConcurrentDictionary<(long, int), int> _kept = new();

    ReplayStore(Func<DbConnection> connect, NpgsqlDataSource? postgres, int perPeriod)
    {
        _connect = connect;
        _postgres = postgres;
        _perPeriod = Math.Max(1, perPeriod);
    }

    /// <summary>The store the options name; its table is made on first use.</summary>
    public static ReplayStore Open(TorvexServerOptions options)
    {
        ReplayStore store;
        if (!string.IsNullOrWhiteSpace(options.Postgres))
        {
            // Its writer and the few watchers of a replay: a handful of connections, not the driver's hundred.
            var builder = new NpgsqlConnectionStringBuilder(options.Postgres) { CommandTimeout = 5, Timeout = 5 };
            if (builder.MaxPoolSize == 100) builder.MaxPoolSize = 4;
            builder.SslMode = Storage.PostgresGameStore.SslModeFor(options.Postgres);
            var source = NpgsqlDataSource.Create(builder.ConnectionString);
            store = new ReplayStore(source.CreateConnection, source, options.ReplaysPerPeriod);
        }
        else
        {
            Directory.CreateDirectory(options.DataFolder);
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(options.DataFolder, FileName), Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 5,
            }.ToString();
            store = new ReplayStore(() => new SqliteConnection(cs), null, options.ReplaysPerPeriod);
        }
        return store;
    }

    readonly Lock _gate = new();
    Task? _migration;

    // Made once; a failed attempt (the database away) is made again by the next call.
    Task Migrated()
    {
        lock (_gate)
        {
            if (_migration is null || _migration.IsFaulted || _migration.IsCanceled) _migration = MigrateAsync();
            return _migration;
        }
    }

    async Task MigrateAsync()
    {
        await using var c = _connect();
        await c.OpenAsync();
        var ct = CancellationToken.None;
        if (_postgres == null) await Exec(c, "PRAGMA journal_mode = WAL", ct);
        try
        {
            await Exec(c, """
                CREATE TABLE IF NOT EXISTS torvex_replays (
                    period BIGINT NOT NULL, user_id INTEGER NOT NULL, level INTEGER NOT NULL,
                    time_ms INTEGER NOT NULL, at_ms BIGINT NOT NULL, moves TEXT NOT NULL,
                    PRIMARY KEY (period, user_id))
                """, ct);
        }
        // Two processes creating it at once: the other one made it.
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable) { }
    }

    /// <summary>
    /// Keeps a verified solve when it is the player's fastest of the period, then drops what falls
    /// beyond the period's bound; returns once it is committed. Solves arriving together are
    /// committed together, one transaction for the lot, so keeping replays costs a busy server a
    /// commit per batch rather than per save.
    /// </summary>
    public async Task KeepAsync(KeptReplay r, CancellationToken ct)
    {
        var key = (r.Period, r.UserId);
        if (_kept.TryGetValue(key, out int known) && known <= r.TimeMs) return;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Writer.TryWrite((r, done));
        lock (_gate) _writer ??= Task.Run(WriteLoopAsync);
        await done.Task.WaitAsync(ct);
    }

    const int MaxBatch = 256;
    readonly System.Threading.Channels.Channel<(KeptReplay Replay, TaskCompletionSource Done)> _queue =
        System.Threading.Channels.Channel.CreateUnbounded<(KeptReplay, TaskCompletionSource)>(new() { SingleReader = true });
    Task? _writer;

    async Task WriteLoopAsync()
    {
        var batch = new List<(KeptReplay Replay, TaskCompletionSource Done)>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                await WriteAsync(batch.Select(b => b.Replay));
                foreach (var b in batch)
                {
                    var r = b.Replay;
                    _kept.AddOrUpdate((r.Period, r.UserId), r.TimeMs, (_, old) => Math.Min(old, r.TimeMs));
                }
                // Only the current periods matter to the filter; an old one is simply forgotten.
                if (_kept.Count > 100_000) _kept.Clear();
                foreach (var b in batch) b.Done.TrySetResult();
            }
            catch (Exception e)
            {
                foreach (var b in batch) b.Done.TrySetException(e);
            }
        }
    }

    async Task WriteAsync(IEnumerable<KeptReplay> replays)
    {
        var ct = CancellationToken.None;
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var periods = new HashSet<long>();
        foreach (var r in replays)
        {
            await Exec(c, """
                INSERT INTO torvex_replays (period, user_id, level, time_ms, at_ms, moves) VALUES (@p, @u, @l, @t, @a, @m)
                ON CONFLICT (period, user_id) DO UPDATE SET level = excluded.level, time_ms = excluded.time_ms, at_ms = excluded.at_ms, moves = excluded.moves
                WHERE excluded.time_ms < torvex_replays.time_ms
                """, ct, tx, ("@p", r.Period), ("@u", r.UserId), ("@l", r.Level), ("@t", r.TimeMs), ("@a", r.AtMs), ("@m", r.Moves));
            periods.Add(r.Period);
        }
        foreach (long p in periods)
            await Exec(c, """
                DELETE FROM torvex_replays WHERE period = @p AND user_id NOT IN
                    (SELECT user_id FROM torvex_replays WHERE period = @p ORDER BY time_ms, user_id LIMIT @n)
                """, ct, tx, ("@p", p), ("@n", _perPeriod));
        await tx.CommitAsync(ct);
    }

    /// <summary>The player's kept solve of a period, if any.</summary>
    public async Task<KeptReplay?> FindAsync(long period, int userId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT level, time_ms, at_ms, moves FROM torvex_replays WHERE period = @p AND user_id = @u", null,
            ("@p", period), ("@u", userId));
        await using var rd = await cmd.ExecuteReaderAsync(ct);
        if (!await rd.ReadAsync(ct)) return null;
        return new KeptReplay(period, rd.GetInt32(0), userId, rd.GetInt32(1), rd.GetInt64(2), rd.GetString(3));
    }

    /// <summary>Which of these players have a kept solve in the period.</summary>
    public async Task<HashSet<int>> KeptAsync(long period, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT user_id FROM torvex_replays WHERE period = @p", null, ("@p", period));
        await using var rd = await cmd.ExecuteReaderAsync(ct);
        var ids = new HashSet<int>();
        while (await rd.ReadAsync(ct)) ids.Add(rd.GetInt32(0));
        return ids;
    }

    async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        await Migrated().WaitAsync(ct);
        var c = _connect();
        await c.OpenAsync(ct);
        return c;
    }

    static DbCommand Command(DbConnection c, string sql, DbTransaction? tx, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static async Task Exec(DbConnection c, string sql, CancellationToken ct, DbTransaction? tx = null, params (string, object)[] args)
    {
        await using var cmd = Command(c, sql, tx, args);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        // What was asked to be kept is written before the store closes.
        _queue.Writer.TryComplete();
        Task? writer;
        lock (_gate) writer = _writer;
        if (writer != null) await writer;
        if (_postgres != null) await _postgres.DisposeAsync();
    }
}
