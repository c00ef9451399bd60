using Npgsql;

namespace Torvex.Server.Storage;

/// <summary>
/// How long a call may wait for PostgreSQL. A database that stops answering without closing its
/// connections (a frozen host, a stalled disk, a partition) would otherwise hold every call for the
/// driver's defaults (15 s to connect, 30 s a command, then the wait for the cancellation),
/// while the game waits with a spinner. Bounded, the call answers "try again later" after a few
/// seconds, and the pool gets fresh connections once the database answers again.
/// </summary>
public static class StoreTimeouts
{
    /// <summary>Longest wait for a connection: to open one, or for one of the pool's to come free.</summary>
    public const int ConnectSeconds = 3;

    /// <summary>Longest a statement may run; the longest honest one (a board read of a million rows) takes about a second.</summary>
    public const int CommandSeconds = 4;

    /// <summary>After a statement's time is up, how long the driver waits for the database to confirm the cancellation before it drops the connection.</summary>
    public const int CancellationMs = 1000;

    /// <summary>
    /// A connection for the work of starting a process (migrations, tables of its own): it may
    /// wait behind another process doing the same, on a machine busy starting both.
    /// </summary>
    public static string ForStartup(string connectionString) =>
        new NpgsqlConnectionStringBuilder(connectionString) { Timeout = 30, CommandTimeout = 120, Pooling = false }.ConnectionString;

    /// <summary>Puts the bounds on a connection string that keeps the driver's defaults; values an operator set otherwise are kept.</summary>
    public static NpgsqlConnectionStringBuilder Bound(NpgsqlConnectionStringBuilder b)
    {
        var defaults = new NpgsqlConnectionStringBuilder();
        if (b.Timeout == defaults.Timeout) b.Timeout = ConnectSeconds;
        if (b.CommandTimeout == defaults.CommandTimeout) b.CommandTimeout = CommandSeconds;
        if (b.CancellationTimeout == defaults.CancellationTimeout) b.CancellationTimeout = CancellationMs;
        // A connection whose far end went silent is found dead by the kernel's probes.
        if (b.KeepAlive == defaults.KeepAlive) b.KeepAlive = 10;
        return b;
    }
}
