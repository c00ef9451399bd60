using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The current level's ranking and the current period's challenge, held in memory for a short
/// while, so that the many "GetRanking" calls of a busy period cost no database round trip each.
/// A player's places come from the same lists. What this process commits makes its copy stale at
/// once; what another process commits shows here within <see cref="TorvexServerOptions.BoardsCacheMs"/>.
/// Boards longer than <see cref="MaxEntries"/> are not held: their places are asked of the database.
/// </summary>
public sealed class Boards(IGameStore store, TorvexServerOptions options)
{
    public const int MaxEntries = 20_000;

    sealed record Copy(long PeriodMs, int Level, long BuiltTick, Board? Board);

    sealed class Board(IReadOnlyList<TopEntry> ranking, IReadOnlyList<TopEntry> challenge)
    {
        public readonly IReadOnlyList<TopEntry> Ranking = ranking;
        public readonly IReadOnlyList<TopEntry> Challenge = challenge;
        public readonly Dictionary<int, int> RankingPlace = Places(ranking);
        public readonly Dictionary<int, int> ChallengePlace = Places(challenge);

        static Dictionary<int, int> Places(IReadOnlyList<TopEntry> list)
        {
            var places = new Dictionary<int, int>(list.Count);
            for (int k = 0; k < list.Count; k++) places[list[k].UserId] = k + 1;
            return places;
        }
    }

    Task<Copy>? _copy;
    long _savedTick = long.MinValue;

    // Ages are measured on the machine's own steady clock, not the game's (which tests hold still),
    // finely enough that a save and a rebuild in the same millisecond are still told apart.
    static long Tick => System.Diagnostics.Stopwatch.GetTimestamp();
    static readonly long TicksPerMs = System.Diagnostics.Stopwatch.Frequency / 1000;

    /// <summary>
    /// Marks the copy stale: this process committed a change at <paramref name="committedTick"/>
    /// (steady clock). The changes of one commit share the moment, so one rebuild serves them all.
    /// </summary>
    public void Saved(long committedTick)
    {
        // Only ever forward: a save that reports late must not hide a later one.
        long seen;
        while ((seen = Volatile.Read(ref _savedTick)) < committedTick && Interlocked.CompareExchange(ref _savedTick, committedTick, seen) != seen) { }
    }

    /// <summary>Marks the copy stale as of now.</summary>
    public void Saved() => Saved(Tick);

    public async Task<Standing> StandingAsync(int userId, long periodMs, int level, int top, CancellationToken ct)
    {
        if (options.BoardsCacheMs <= 0) return await store.StandingAsync(userId, periodMs, level, top, ct);
        var copy = await CurrentAsync(periodMs, level);
        if (copy.Board is not { } b) return await store.StandingAsync(userId, periodMs, level, top, ct);
        return new Standing(
            b.Ranking.Take(top).ToList(), b.Challenge.Take(top).ToList(),
            b.RankingPlace.GetValueOrDefault(userId), b.ChallengePlace.GetValueOrDefault(userId));
    }

    /// <summary>A fresh copy: the held one, the one being built, or a new build that every caller waiting for it shares.</summary>
    async Task<Copy> CurrentAsync(long periodMs, int level)
    {
        while (true)
        {
            var task = Volatile.Read(ref _copy);
            if (task is { IsFaulted: false, IsCanceled: false })
            {
                var copy = await task;
                if (Fresh(copy, periodMs, level)) return copy;
            }
            var build = BuildAsync(periodMs, level);
            if (Interlocked.CompareExchange(ref _copy, build, task) == task)
            {
                var copy = await build;
                // A save committed while the build read may be missing from it: build again.
                if (Fresh(copy, periodMs, level)) return copy;
            }
        }
    }

    bool Fresh(Copy copy, long periodMs, int level) =>
        copy.PeriodMs == periodMs && copy.Level == level
        && Tick - copy.BuiltTick < options.BoardsCacheMs * TicksPerMs
        && Volatile.Read(ref _savedTick) < copy.BuiltTick;

    async Task<Copy> BuildAsync(long periodMs, int level)
    {
        // Taken before the read, so a save committed during it makes the copy stale. A failed
        // read is not kept: the next caller sees it faulted and builds again.
        long built = Tick;
        var (ranking, challenge) = await store.BoardsAsync(periodMs, level, MaxEntries + 1, CancellationToken.None);
        var board = ranking.Count > MaxEntries || challenge.Count > MaxEntries ? null : new Board(ranking, challenge);
        return new Copy(periodMs, level, built, board);
    }
}
