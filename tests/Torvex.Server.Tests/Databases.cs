using Npgsql;

namespace Torvex.Server.Tests;

/// <summary>
/// Where the tests find a PostgreSQL server: TORVEX_TEST_PG holds a connection string whose role
/// may create databases. Each test gets a database of its own and drops it afterwards.
/// </summary>
public static class Databases
{
    public const string Variable = "TORVEX_TEST_PG";
    public static string? Admin => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;
    public const string SkipReason = "no PostgreSQL: set " + Variable + " to a connection string whose role may create databases (.ci/run does)";

    public static async Task<TempDatabase> CreatePostgresAsync()
    {
        var admin = Admin ?? throw new InvalidOperationException(SkipReason);
        var name = "torvex_t_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new TempDatabase(admin, name, new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true }.ConnectionString);
    }
}

public sealed class TempDatabase(string admin, string name, string connectionString) : IAsyncDisposable
{
    public string ConnectionString { get; } = connectionString;

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        // A vacuum the database started on the tests' rows runs as the database's own superuser,
        // which a test role may not stop: the drop waits for it to finish.
        for (int tries = 0; ; tries++)
        {
            try { await cmd.ExecuteNonQueryAsync(); return; }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.InsufficientPrivilege or PostgresErrorCodes.ObjectInUse && tries < 40)
            {
                await Task.Delay(250);
            }
        }
    }
}

/// <summary>A [Fact] that is skipped, with the reason, when no PostgreSQL is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() { if (Databases.Admin == null) Skip = Databases.SkipReason; }
}

/// <summary>A [Theory] that is skipped, with the reason, when no PostgreSQL is configured.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() { if (Databases.Admin == null) Skip = Databases.SkipReason; }
}

/// <summary>A [Theory] whose PostgreSQL rows are skipped when none is configured (see <see cref="StoreKinds"/>).</summary>
public static class StoreKinds
{
    public static IEnumerable<string> Names() => Databases.Admin != null ? ["sqlite", "postgres"] : ["sqlite"];

    public static TheoryData<string> All() => new(Names());
}
