using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Torvex.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Readers never wait for the
/// writer; the writer flushes each commit to disk before anyone is told it happened.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "torvex-server.db";
    /// <summary>The writer's page cache unless told otherwise (<see cref="TorvexServerOptions.SqliteCacheMB"/>).</summary>
    public const int DefaultCacheMB = 64;
    /// <summary>How much of the file readers map into memory unless told otherwise (<see cref="TorvexServerOptions.SqliteMapMB"/>).</summary>
    public const int DefaultMapMB = 256;

    // A commit that finds the log this long checkpoints it itself: the background checkpoints
    // fell behind (a disk slower than the writes), and a log without end would slow every read.
    const int WriterCheckpointPages = 16384;
    // Left after a checkpoint has emptied the log, so a busy store does not grow the file anew each time.
    const long LogSizeLimit = 64L << 20;
    // Commits gather this long before a background checkpoint copies them.
    static readonly TimeSpan CheckpointPause = TimeSpan.FromMilliseconds(50);
    // A log under this is left as it is, as SQLite itself leaves one under a thousand pages: a
    // small store's commits then go on growing the log, so they fail at once on a full disk
    // rather than fill a log begun again over its old pages.
    const long CheckpointFromBytes = 1000 * 4096;

    readonly string _connectionString;
    readonly int _cachePages;
    readonly long _mapBytes;
    // Reader connections are pooled: each handle is set up once, on its first use.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> _readersSetUp = new();
    readonly ManualResetEventSlim _committed = new();
    readonly Thread _checkpointer;
    volatile bool _closing;

    // The file takes one writer at a time: a second would only wait for its lock.
    public SqliteGameStore(string dataFolder, int maxBatch, int cacheMB = DefaultCacheMB, int mapMB = DefaultMapMB) : base(maxBatch, writers: 1)
    {
        Directory.CreateDirectory(dataFolder);
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // A negative cache size is in KiB.
        _cachePages = -Math.Max(1, cacheMB) * 1024;
        _mapBytes = Math.Max(0, mapMB) * (1L << 20);
        _checkpointer = new Thread(Checkpoints) { IsBackground = true, Name = "torvex-checkpoints" };
        _checkpointer.Start();
    }

    public string Path { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        if (_mapBytes > 0 && !_readersSetUp.TryGetValue(c.Handle!, out _))
        {
            // Pages read straight from the file's mapping, with no copy into each connection's
            // own cache, which the writer's every commit empties anyway.
            using (var cmd = Command(c, null, $"PRAGMA mmap_size = {_mapBytes}")) cmd.ExecuteNonQuery();
            _readersSetUp.AddOrUpdate(c.Handle!, this);
        }
        return c;
    }

    protected override DbConnection OpenWriter()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // FULL: a commit is on the disk, not only in the log's page cache, before it returns.
        // The writer's own cache keeps the pages its saves go through (at a million players
        // the default 2 MB holds few of them); the log is copied into the file by a thread of
        // its own (see Checkpoints), not inside a commit that waiting saves share.
        foreach (var pragma in (string[])["PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL",
            $"PRAGMA cache_size = {_cachePages}", $"PRAGMA wal_autocheckpoint = {WriterCheckpointPages}",
            $"PRAGMA journal_size_limit = {LogSizeLimit}"])
        {
            using var cmd = Command(c, null, pragma);
            cmd.ExecuteNonQuery();
        }
        SQLitePCL.raw.sqlite3_commit_hook(c.Handle, _ => { if (!_committed.IsSet) _committed.Set(); return 0; }, null);
        return c;
    }

    /// <summary>
    /// Copies committed pages from the log into the database file while the writer goes on
    /// committing. A commit stays durable in the log (flushed before it is answered); this only
    /// keeps the log short. PASSIVE never waits for the writer or for readers.
    /// </summary>
    void Checkpoints()
    {
        SqliteConnection? c = null;
        while (true)
        {
            _committed.Wait();
            // Reset before looking: a close that comes after is still seen at the next wait.
            _committed.Reset();
            if (_closing) break;
            Thread.Sleep(CheckpointPause);
            try
            {
                var log = new FileInfo(Path + "-wal");
                if (!log.Exists || log.Length < CheckpointFromBytes) continue;
                if (c == null)
                {
                    c = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString());
                    c.Open();
                    using var setup = Command(c, null, "PRAGMA synchronous = FULL");
                    setup.ExecuteNonQuery();
                }
                using var cmd = Command(c, null, "PRAGMA wal_checkpoint(PASSIVE)");
                cmd.ExecuteNonQuery();
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                // The next commit tries again; the writer checkpoints itself if the log grows long.
                c?.Dispose();
                c = null;
            }
        }
        c?.Dispose();
    }

    // Each table's saves in one statement, its rows a JSON array: one text to prepare whatever
    // the size of the commit, where a statement per save cost its parsing every time.
    const string PeriodBestsSql =
        "INSERT INTO period_bests (period_ms, user_id, level, time_ms, at_ms) " +
        "SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3, value ->> 4 FROM json_each(@rows) WHERE true " +
        "ON CONFLICT (period_ms, user_id) DO UPDATE SET time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
        "WHERE excluded.time_ms < period_bests.time_ms";

    const string OnlineBestsSql =
        "INSERT INTO online_bests (level, user_id, time_ms, at_ms) " +
        "SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3 FROM json_each(@rows) WHERE true " +
        "ON CONFLICT (level, user_id) DO UPDATE SET time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
        "WHERE excluded.time_ms < online_bests.time_ms";

    protected override IEnumerable<Statement> SaveStatements(IReadOnlyList<OnlineSave> saves)
    {
        yield return new Statement(PeriodBestsSql, ("rows", Rows(Fastest(saves, s => (s.PeriodMs, s.UserId)), s => [s.PeriodMs, s.UserId, s.Level, s.TimeMs, s.AtMs])));
        yield return new Statement(OnlineBestsSql, ("rows", Rows(Fastest(saves, s => (s.Level, s.UserId)), s => [s.Level, s.UserId, s.TimeMs, s.AtMs])));
    }

    static string Rows(List<OnlineSave> saves, Func<OnlineSave, long[]> row)
    {
        var text = new System.Text.StringBuilder(saves.Count * 48).Append('[');
        foreach (var s in saves)
        {
            if (text.Length > 1) text.Append(',');
            text.Append('[').AppendJoin(',', row(s)).Append(']');
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// A full disk can still take a small commit while the log file has room from before; a
    /// block written and flushed beside the database finds it full before the players' writes do.
    /// </summary>
    public override async Task<bool> CanWriteAsync(CancellationToken ct)
    {
        var probe = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, ".write-probe");
        try
        {
            await using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                await f.WriteAsync(new byte[64 * 1024], ct);
                f.Flush(flushToDisk: true);
            }
            File.Delete(probe);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        return await base.CanWriteAsync(ct);
    }

    protected override async Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken ct)
    {
        await Exec(connection, null, "PRAGMA journal_mode = WAL", ct);
        return await connection.BeginTransactionAsync(ct);
    }

    // An immediate transaction already holds the file's write lock.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    protected override IReadOnlyList<string> Migrations { get; } = Schema("INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", "INTEGER");

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        _closing = true;
        _committed.Set();
        _checkpointer.Join();
        _committed.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
