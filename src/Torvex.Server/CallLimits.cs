using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Threading.RateLimiting;
using Npgsql;

namespace Torvex.Server;

/// <summary>
/// How fast calls may come, and that no call is taken twice. Three budgets: every request to the
/// call endpoint spends its address's (before any work is done on it); a call whose secret matched
/// spends its user's, and nothing else does, so nobody can spend a player's budget by claiming the
/// player's id; new users are counted per address. A call that changes something is taken once:
/// its enciphered block is remembered, and the same block sent again is refused as not accepted.
/// The game never sends one block twice, since every encryption draws fresh padding.
/// </summary>
/// <remarks>
/// Where the budgets are kept is the <see cref="ILimitCounts"/>: in the process (the embedded
/// default, one process per SQLite file), or in the PostgreSQL database every process shares, so
/// that N processes behind one address allow what one would and not N times that.
/// </remarks>
public sealed class CallLimits(TorvexServerOptions options, ILimitCounts counts, ServerMetrics metrics) : IAsyncDisposable
{
    public ILimitCounts Counts => counts;

    /// <summary>Spends one request of the budget of the request's address; false when it is spent. No budget, no key made.</summary>
    public async ValueTask<bool> AddressAsync(HttpContext ctx, CancellationToken ct) =>
        options.AddressPerSecond <= 0 || Spent(await counts.TakeAsync("a:" + CallEndpoint.Address(ctx), options.AddressPerSecond, options.AddressBurst, ct), "address");

    /// <summary>Spends one call of the user's budget; only for a call whose secret matched.</summary>
    public async ValueTask<bool> UserAsync(int userId, CancellationToken ct) =>
        options.UserPerSecond <= 0 || Spent(await counts.TakeAsync("u:" + userId, options.UserPerSecond, options.UserBurst, ct), "user");

    /// <summary>Spends one of the address's new users of the minute.</summary>
    public async ValueTask<bool> NewUserAsync(string address, CancellationToken ct) =>
        Spent(await counts.TakeAsync("n:" + address, options.NewUsersPerMinute, options.NewUsersPerMinute, ct, TimeSpan.FromMinutes(1)), "new_user");

    /// <summary>True the first time this block is offered within <see cref="TorvexServerOptions.ReplayWindowHours"/>.</summary>
    public async ValueTask<bool> FirstUseAsync(ReadOnlyMemory<byte> block, CancellationToken ct)
    {
        if (options.ReplayWindowHours <= 0) return true;
        // A digest of the block as bytes, not of its text: Base64 leaves spare bits that a
        // replayer could set to make the same block look new.
        var digest = SHA256.HashData(block.Span)[..16];
        if (await counts.FirstUseAsync(digest, TimeSpan.FromHours(options.ReplayWindowHours), ct)) return true;
        metrics.LimitRefused("replay");
        return false;
    }

    bool Spent(bool allowed, string kind)
    {
        if (!allowed) metrics.LimitRefused(kind);
        return allowed;
    }

    public ValueTask DisposeAsync() => counts.DisposeAsync();

    /// <summary>The counts the options ask for: shared in PostgreSQL when the store is there and <see cref="TorvexServerOptions.SharedLimits"/> is on.</summary>
    public static ILimitCounts CountsFor(TorvexServerOptions options, Storage.IGameStore store) =>
        options.SharedLimits && store is Storage.PostgresGameStore pg
            ? new PostgresLimitCounts(pg.Source, pg.ConnectionString, options.Clock, TimeSpan.FromHours(Math.Max(0, options.ReplayWindowHours)))
            : new ProcessLimitCounts(options.Clock);
}

/// <summary>Where rate budgets and used blocks are counted.</summary>
public interface ILimitCounts : IAsyncDisposable
{
    /// <summary>
    /// Spends one request of <paramref name="key"/>'s budget of <paramref name="perPeriod"/> a
    /// period (a second unless given) with bursts up to <paramref name="burst"/>; true when it was
    /// there to spend. A budget of 0 or less is no limit.
    /// </summary>
    ValueTask<bool> TakeAsync(string key, int perPeriod, int burst, CancellationToken ct, TimeSpan? period = null);

    /// <summary>Notes the digest; true when it was not noted within the window before.</summary>
    ValueTask<bool> FirstUseAsync(byte[] digest, TimeSpan window, CancellationToken ct);

    /// <summary>Creates what the counts need in the database; nothing for counts in the process.</summary>
    Task PrepareAsync(CancellationToken ct);
}

/// <summary>Token buckets in the process: for one process on its own (the SQLite store).</summary>
public sealed class ProcessLimitCounts(TimeProvider clock) : ILimitCounts
{
    readonly ConcurrentDictionary<(TimeSpan, int, int), PartitionedRateLimiter<string>> _limiters = new();
    // Digests with when they were noted; swept of expired ones as it grows.
    readonly ConcurrentDictionary<UInt128, long> _used = new();
    long _nextSweep;

    public Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    public ValueTask<bool> TakeAsync(string key, int perPeriod, int burst, CancellationToken ct, TimeSpan? period = null)
    {
        if (perPeriod <= 0) return ValueTask.FromResult(true);
        var every = period ?? TimeSpan.FromSeconds(1);
        var limiter = _limiters.GetOrAdd((every, perPeriod, burst), p => PartitionedRateLimiter.Create<string, string>(k =>
            RateLimitPartition.GetTokenBucketLimiter(k, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, p.Item3),
                TokensPerPeriod = p.Item2,
                ReplenishmentPeriod = p.Item1,
                QueueLimit = 0,
                AutoReplenishment = true,
            })));
        using var lease = limiter.AttemptAcquire(key);
        return ValueTask.FromResult(lease.IsAcquired);
    }

    public ValueTask<bool> FirstUseAsync(byte[] digest, TimeSpan window, CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long expired = now - (long)window.TotalMilliseconds;
        if (now >= Interlocked.Read(ref _nextSweep))
        {
            Interlocked.Exchange(ref _nextSweep, now + 60_000);
            foreach (var (k, at) in _used)
                if (at < expired) _used.TryRemove(k, out _);
        }
        var key = BitConverter.ToUInt128(digest);
        while (true)
        {
            if (_used.TryAdd(key, now)) return ValueTask.FromResult(true);
            if (_used.TryGetValue(key, out long at) && at >= expired) return ValueTask.FromResult(false);
            // Noted before the window: taken afresh.
            if (_used.TryUpdate(key, now, at)) return ValueTask.FromResult(true);
        }
    }

    public ValueTask DisposeAsync()
    {
        foreach (var limiter in _limiters.Values) limiter.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>
/// Budgets as fixed windows in the shared database: one row per key and window, counted up by one
/// statement per request, so every process spends from the same budget. A window lasts
/// burst ÷ rate seconds and holds the burst, which allows the same rate on average and the same
/// burst at once as the process's buckets. Old windows and digests are swept now and then by
/// whichever process comes first. The tables are unlogged, so their commits never wait for the
/// disk: a crash of the database forgets them, which allows a little more for one window and lets
/// a call from before the crash be sent again once.
/// The statements go through the store's own pool: the limits take no connections of their own.
/// </summary>
public sealed class PostgresLimitCounts : ILimitCounts
{
    readonly NpgsqlDataSource _source;
    readonly string _connectionString;
    readonly TimeProvider _clock;
    readonly TimeSpan _blockWindow;
    long _nextSweep, _longestWindowMs;

    public PostgresLimitCounts(NpgsqlDataSource source, string connectionString, TimeProvider clock, TimeSpan blockWindow)
    {
        _source = source;
        _connectionString = connectionString;
        _clock = clock;
        _blockWindow = blockWindow;
    }

    public async Task PrepareAsync(CancellationToken ct)
    {
        await using var c = new NpgsqlConnection(Storage.StoreTimeouts.ForStartup(_connectionString));
        await c.OpenAsync(ct);
        await using var cmd = new NpgsqlCommand(
            "CREATE UNLOGGED TABLE IF NOT EXISTS limit_windows (key TEXT NOT NULL, window_ms BIGINT NOT NULL, hits INTEGER NOT NULL, PRIMARY KEY (key, window_ms));" +
            "CREATE UNLOGGED TABLE IF NOT EXISTS used_blocks (digest BYTEA PRIMARY KEY, at_ms BIGINT NOT NULL);" +
            "CREATE INDEX IF NOT EXISTS used_blocks_at ON used_blocks (at_ms)", c);
        // Processes starting together may race on IF NOT EXISTS; the loser finds the tables made.
        try { await cmd.ExecuteNonQueryAsync(ct); }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.DuplicateObject) { }
    }

    const string TakeSql =
        "INSERT INTO limit_windows (key, window_ms, hits) VALUES ($1, $2, 1) " +
        "ON CONFLICT (key, window_ms) DO UPDATE SET hits = limit_windows.hits + 1 RETURNING hits";

    public async ValueTask<bool> TakeAsync(string key, int perPeriod, int burst, CancellationToken ct, TimeSpan? period = null)
    {
        if (perPeriod <= 0) return true;
        burst = Math.Max(1, burst);
        long windowMs = Math.Max(1, (long)((period ?? TimeSpan.FromSeconds(1)).TotalMilliseconds * burst / perPeriod));
        long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (windowMs > Interlocked.Read(ref _longestWindowMs)) Interlocked.Exchange(ref _longestWindowMs, windowMs);
        await SweepAsync(now, ct);
        await using var cmd = _source.CreateCommand(TakeSql);
        cmd.Parameters.Add(new NpgsqlParameter { Value = key });
        cmd.Parameters.Add(new NpgsqlParameter { Value = now - now % windowMs });
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct)) <= burst;
    }

    const string UseSql =
        "INSERT INTO used_blocks (digest, at_ms) VALUES ($1, $2) " +
        "ON CONFLICT (digest) DO UPDATE SET at_ms = excluded.at_ms WHERE used_blocks.at_ms < $3";

    public async ValueTask<bool> FirstUseAsync(byte[] digest, TimeSpan window, CancellationToken ct)
    {
        long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        await SweepAsync(now, ct);
        await using var cmd = _source.CreateCommand(UseSql);
        cmd.Parameters.Add(new NpgsqlParameter { Value = digest });
        cmd.Parameters.Add(new NpgsqlParameter { Value = now });
        cmd.Parameters.Add(new NpgsqlParameter { Value = now - (long)window.TotalMilliseconds });
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    // Windows a minute past the longest in use and digests past their window go; once a minute,
    // by whichever process's request notices first.
    async Task SweepAsync(long now, CancellationToken ct)
    {
        long due = Interlocked.Read(ref _nextSweep);
        if (now < due || Interlocked.CompareExchange(ref _nextSweep, now + 60_000, due) != due) return;
        await using var batch = _source.CreateBatch();
        batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM limit_windows WHERE window_ms < $1")
            { Parameters = { new NpgsqlParameter { Value = now - Math.Max(Interlocked.Read(ref _longestWindowMs), 60_000) - 60_000 } } });
        batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM used_blocks WHERE at_ms < $1")
            { Parameters = { new NpgsqlParameter { Value = now - (long)_blockWindow.TotalMilliseconds } } });
        await batch.ExecuteNonQueryAsync(ct);
    }

    // The pool is the store's, which closes it.
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
