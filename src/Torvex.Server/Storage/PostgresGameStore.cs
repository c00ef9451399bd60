using System.Data.Common;
using System.Globalization;
using System.Text;
using Npgsql;

namespace Torvex.Server.Storage;

/// <summary>
/// The shared store: one PostgreSQL database for every server process. Nothing a process keeps
/// in memory is needed by another, so processes can be added behind one address.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    // Any fixed number will do, as long as every process of the game uses the same one.
    const long SchemaLockKey = 0x546F72766578;
    readonly NpgsqlDataSource _source, _reads, _listen, _notices;
    readonly string _connectionString;

    /// <summary>Connections the reads share when the connection string names no pool size.</summary>
    public const int ReadConnections = 8;

    /// <summary>The pool the calls read from, for what else a call asks of the same database (the shared limits): no more connections than the store's own.</summary>
    internal NpgsqlDataSource Source => _reads;

    /// <summary>The connection string with the store's bounds, password included.</summary>
    internal string ConnectionString => _connectionString;

    public PostgresGameStore(string connectionString, int maxBatch, int writers = 1) : base(maxBatch, writers)
    {
        var builder = StoreTimeouts.Bound(new NpgsqlConnectionStringBuilder(connectionString));
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        // The driver's default of 100 connections a pool would let one process take every
        // connection a stock PostgreSQL has (100, three kept for the superuser), and a process has
        // several pools. Reads share a few connections with many statements in flight on each; the
        // writers and their notices need one connection each; an operator's own size is kept for
        // the reads. Four processes with the replays' pool stay under 80 connections.
        bool sized = builder.MaxPoolSize != 100;
        int readConnections = sized ? builder.MaxPoolSize : ReadConnections;
        builder.MaxPoolSize = writers + 2;
        // The driver's default asks for TLS wherever the database offers it. On the loopback it
        // protects nothing (the bytes never leave the machine's kernel) and costs more CPU than the
        // queries; an operator who names a mode gets that mode.
        builder.SslMode = SslModeFor(connectionString);
        _connectionString = builder.ConnectionString;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
        // Many reads in flight on a few connections; the driver has no keep-alive probes for those,
        // and the statements' own time limit finds a database gone silent instead.
        _reads = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Multiplexing = true, KeepAlive = 0, MaxPoolSize = readConnections }.ConnectionString);
        // Notices of saves already on the disk: their own commit need not wait for a flush.
        _notices = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Options = AddOption(builder.Options, "-c synchronous_commit=off"), MaxPoolSize = writers + 1 }.ConnectionString);
        // The listening connection sits idle for long stretches: the kernel's probes find it dead
        // when the database went away without closing it.
        _listen = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(builder.ConnectionString) { KeepAlive = 10, Pooling = false }.ConnectionString);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _reads.OpenConnectionAsync(ct);

    protected override async Task<DbConnection> OpenForSchemaAsync(CancellationToken ct)
    {
        var c = new NpgsqlConnection(StoreTimeouts.ForStartup(_connectionString));
        await c.OpenAsync(ct);
        return c;
    }

    protected override DbConnection OpenWriter() => OpenBounded(_source);

    protected override Func<DbConnection>? NoticeWriter() => () => OpenBounded(_notices);

    /// <summary>
    /// A writer's connection within the connection string's time to connect. The driver's own open,
    /// waited on as it is here, could hang past that bound in the log-in exchange with a database
    /// that froze after taking the socket, and with it the write queue and the server's stop.
    /// </summary>
    static NpgsqlConnection OpenBounded(NpgsqlDataSource source)
    {
        int seconds = new NpgsqlConnectionStringBuilder(source.ConnectionString).Timeout;
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(seconds > 0 ? seconds : StoreTimeouts.ConnectSeconds));
        return source.OpenConnectionAsync(bound.Token).AsTask().GetAwaiter().GetResult();
    }

    /// <summary>The mode the store connects with: the one named, else none on the loopback, else the driver's default.</summary>
    internal static SslMode SslModeFor(string connectionString) =>
        !NamesSslMode(connectionString) && IsLoopback(new NpgsqlConnectionStringBuilder(connectionString).Host)
            ? SslMode.Disable : new NpgsqlConnectionStringBuilder(connectionString).SslMode;

    // The driver's own builder holds every key with its default, so the text is read as it was given.
    static bool NamesSslMode(string connectionString) =>
        new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Any(k => k.Replace(" ", "").Equals("sslmode", StringComparison.OrdinalIgnoreCase));

    static bool IsLoopback(string? host) =>
        host != null && host.Split(',').All(h =>
        {
            var name = h.Trim();
            int colon = name.LastIndexOf(':');
            if (colon > 0 && !name.EndsWith(']') && name.IndexOf(':') == colon) name = name[..colon];
            name = name.Trim('[', ']');
            return name.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                || (System.Net.IPAddress.TryParse(name, out var ip) && System.Net.IPAddress.IsLoopback(ip));
        });

    static string AddOption(string? options, string option) => string.IsNullOrWhiteSpace(options) ? option : options + " " + option;

    // The saves of a commit go as arrays, one statement per table however many there are: the
    // text stays the same, so the driver prepares it once per connection, and parameters are
    // given by position, so it does not read the text for names either.
    const string PeriodBestsSql =
        "INSERT INTO period_bests (period_ms, user_id, level, time_ms, at_ms) " +
        "SELECT * FROM unnest($1::bigint[], $2::integer[], $3::integer[], $4::integer[], $5::bigint[]) " +
        "ON CONFLICT (period_ms, user_id) DO UPDATE SET time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
        "WHERE excluded.time_ms < period_bests.time_ms";

    const string OnlineBestsSql =
        "INSERT INTO online_bests (level, user_id, time_ms, at_ms) " +
        "SELECT * FROM unnest($1::integer[], $2::integer[], $3::integer[], $4::bigint[]) " +
        "ON CONFLICT (level, user_id) DO UPDATE SET time_ms = excluded.time_ms, at_ms = excluded.at_ms " +
        "WHERE excluded.time_ms < online_bests.time_ms";

    protected override IEnumerable<Statement> SaveStatements(IReadOnlyList<OnlineSave> saves)
    {
        var period = Fastest(saves, s => (s.PeriodMs, s.UserId));
        yield return new Statement(PeriodBestsSql,
            ("", period.Select(s => s.PeriodMs).ToArray()), ("", period.Select(s => s.UserId).ToArray()),
            ("", period.Select(s => s.Level).ToArray()), ("", period.Select(s => s.TimeMs).ToArray()),
            ("", period.Select(s => s.AtMs).ToArray()));
        var level = Fastest(saves, s => (s.Level, s.UserId));
        yield return new Statement(OnlineBestsSql,
            ("", level.Select(s => s.Level).ToArray()), ("", level.Select(s => s.UserId).ToArray()),
            ("", level.Select(s => s.TimeMs).ToArray()), ("", level.Select(s => s.AtMs).ToArray()));
    }

    const string Channel = "torvex_board";
    const string NotifySql = "SELECT pg_notify('" + Channel + "', $1)";
    // A notice holds at most 8000 bytes; a save takes at most 50 characters of it.
    const int SavesPerNotice = 150;

    /// <summary>
    /// The database tells every listening process once the commit is made, in commit order, and
    /// never tells of a commit that fails. Each save of the commit is told ("b" then
    /// period,level,user,time,at rows joined by ';'), a rename as "n" and the user id.
    /// </summary>
    protected override IEnumerable<Statement> Notices(IReadOnlyList<OnlineSave> saves, int? renamed)
    {
        if (renamed is int id) yield return new Statement(NotifySql, ("", "n" + id.ToString(CultureInfo.InvariantCulture)));
        var fastest = Fastest(saves, s => (s.PeriodMs, s.UserId));
        for (int from = 0; from < fastest.Count; from += SavesPerNotice)
        {
            var b = new StringBuilder("b");
            foreach (var s in fastest.Skip(from).Take(SavesPerNotice))
                b.Append(CultureInfo.InvariantCulture, $"{s.PeriodMs},{s.Level},{s.UserId},{s.TimeMs},{s.AtMs};");
            yield return new Statement(NotifySql, ("", b.ToString()));
        }
    }

    public override async Task WatchAsync(IBoardFeed feed, CancellationToken ct)
    {
        while (true)
        {
            try
            {
                await using var c = await _listen.OpenConnectionAsync(ct);
                c.Notification += (_, e) => Tell(feed, e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, c)) await listen.ExecuteNonQueryAsync(ct);
                feed.Lost();
                while (true) await c.WaitAsync(ct);
            }
            catch (Exception) when (!ct.IsCancellationRequested)
            {
                // The database is away or the connection dropped: whatever was told meanwhile is
                // missed, which the call of Lost after listening again makes good.
                try { await Task.Delay(1000, ct); } catch (OperationCanceledException) { return; }
            }
            // Stopping: whatever the connection was doing when told to stop (a connect that timed
            // out against a database that is not answering) ends the watch all the same.
            catch (Exception) when (ct.IsCancellationRequested) { return; }
        }
    }

    static void Tell(IBoardFeed feed, string payload)
    {
        if (payload.StartsWith('n'))
        {
            if (int.TryParse(payload.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int id)) feed.Changed(BoardChange.Rename(id));
            return;
        }
        if (!payload.StartsWith('b')) return;
        foreach (var row in payload[1..].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = row.Split(',');
            if (v.Length == 5
                && long.TryParse(v[0], NumberStyles.None, CultureInfo.InvariantCulture, out long period)
                && int.TryParse(v[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                && int.TryParse(v[2], NumberStyles.None, CultureInfo.InvariantCulture, out int user)
                && int.TryParse(v[3], NumberStyles.None, CultureInfo.InvariantCulture, out int time)
                && long.TryParse(v[4], NumberStyles.None, CultureInfo.InvariantCulture, out long at))
                feed.Changed(new BoardChange(user, period, level, time, at));
        }
    }

    protected override async Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken ct) =>
        await connection.BeginTransactionAsync(ct);

    // Processes that start together take turns; the second finds the schema made.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) =>
        Exec(connection, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", SchemaLockKey));

    protected override IReadOnlyList<string> Migrations { get; } = Schema("INTEGER GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", "BYTEA", "BIGINT");

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await _source.DisposeAsync();
        await _listen.DisposeAsync();
        await _notices.DisposeAsync();
        await _reads.DisposeAsync();
    }
}
