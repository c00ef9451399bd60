using Torvex.Engine.Services;
using S = Torvex.Solver;

namespace Torvex.Game.Cubes;

/// <summary>
/// The engine's services in the form the solver takes them: the cache as the store of its tables,
/// the wall clock as its clock. The solver reaches no file and no clock but these.
/// </summary>
public static class SolverServices
{
    /// <summary>The cache as the solver's table store; none without a cache (the tables are then only built).</summary>
    public static S.ITableStore? Store(ICacheFiles? cache) => cache is null ? null : new CacheTables(cache);

    /// <summary>The wall clock as the solver's clock: it times the tables' preparation and each solve.</summary>
    public static TimeProvider Clock(IWallClock clock) => new WallClockTime(clock);

    sealed class CacheTables(ICacheFiles cache) : S.ITableStore
    {
        public byte[]? Read(string name, int maxBytes) => cache.Read(name, maxBytes);
        public void Write(string name, byte[] bytes) => cache.Write(name, bytes);
    }

    sealed class WallClockTime(IWallClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc));
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => clock.UtcNow.Ticks;
    }
}
