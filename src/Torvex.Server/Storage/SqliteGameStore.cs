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
    readonly string _connectionString;

    // The file takes one writer at a time: a second would only wait for its lock.
    public SqliteGameStore(string dataFolder, int maxBatch) : base(maxBatch, writers: 1)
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
    }

    public string Path { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    protected override DbConnection OpenWriter()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // FULL: a commit is on the disk, not only in the log's page cache, before it returns.
        foreach (var pragma in (string[])["PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL"])
        {
            using var cmd = Command(c, null, pragma);
            cmd.ExecuteNonQuery();
        }
        return c;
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
        SqliteConnection.ClearAllPools();
    }
}
