using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The current level's ranking and the current period's challenge, held in memory, so that the
/// many "GetRanking" calls of a busy period cost no database round trip each and a save's reply
/// needs none either. Every online time this process commits is put into the held lists at once,
/// so its players always see their own and each other's times; what another process commits
/// shows here within <see cref="TorvexServerOptions.BoardsCacheMs"/>, when the lists are read
/// again. Lists longer than <see cref="MaxEntries"/> are not held: their places are asked of the
/// database.
/// </summary>
public sealed class Boards(IGameStore store, TorvexServerOptions options)
{
    public const int MaxEntries = 20_000;

    /// <summary>One list ordered by time, then user id, with each user's best; guarded by the board's lock.</summary>
    sealed class Ordered
    {
        readonly List<TopEntry> _list;
        readonly Dictionary<int, TopEntry> _best;

        public Ordered(IReadOnlyList<TopEntry> list)
        {
            _list = new List<TopEntry>(list);
            _best = new Dictionary<int, TopEntry>(list.Count);
            foreach (var e in list) _best[e.UserId] = e;
        }

        /// <summary>Where an entry with this time and user stands, or would stand (0-based).</summary>
        int IndexOf(int timeMs, int userId)
        {
            int lo = 0, hi = _list.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                var e = _list[mid];
                if (e.TimeMs < timeMs || (e.TimeMs == timeMs && e.UserId < userId)) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        /// <summary>Keeps the entry if it beats the user's best, as the database does.</summary>
        public void Put(TopEntry entry)
        {
            if (_best.TryGetValue(entry.UserId, out var old))
            {
                if (old.TimeMs <= entry.TimeMs) return;
                _list.RemoveAt(IndexOf(old.TimeMs, old.UserId));
            }
            _list.Insert(IndexOf(entry.TimeMs, entry.UserId), entry);
            _best[entry.UserId] = entry;
        }

        public int Count => _list.Count;
        public List<TopEntry> Top(int n) => _list.GetRange(0, Math.Min(n, _list.Count));
        public int PlaceOf(int userId) => _best.TryGetValue(userId, out var e) ? IndexOf(e.TimeMs, e.UserId) + 1 : 0;
    }

    sealed class Board(long periodMs, int level, long builtTick, IReadOnlyList<TopEntry> ranking, IReadOnlyList<TopEntry> challenge)
    {
        public readonly long PeriodMs = periodMs;
        public readonly int Level = level;
        public readonly long BuiltTick = builtTick;
        public readonly Ordered Ranking = new(ranking);
        public readonly Ordered Challenge = new(challenge);
        public readonly Lock Gate = new();
        public bool TooLong => Ranking.Count > MaxEntries || Challenge.Count > MaxEntries;

        /// <summary>The top entries and the user's places; the caller holds <see cref="Gate"/>.</summary>
        public Standing Read(int userId, int top) =>
            new(Ranking.Top(top), Challenge.Top(top), Ranking.PlaceOf(userId), Challenge.PlaceOf(userId));
    }

    readonly Lock _recentGate = new();
    // Times committed here lately, put again into a board whose read may have missed them.
    readonly Queue<(long Tick, TopEntry Entry, long PeriodMs, int Level)> _recent = new();
    Task<Board>? _board;
    long _renamedTick = long.MinValue;

    // Ages are measured on the machine's own steady clock, not the game's (which tests hold still).
    static long Tick => System.Diagnostics.Stopwatch.GetTimestamp();
    static readonly long TicksPerMs = System.Diagnostics.Stopwatch.Frequency / 1000;

    /// <summary>A player's name changed here: the lists are read again before they are next shown.</summary>
    public void Renamed()
    {
        long now = Tick, seen;
        while ((seen = Volatile.Read(ref _renamedTick)) < now && Interlocked.CompareExchange(ref _renamedTick, now, seen) != seen) { }
    }

    public async Task<Standing> StandingAsync(int userId, long periodMs, int level, int top, CancellationToken ct)
    {
        if (options.BoardsCacheMs <= 0) return await store.StandingAsync(userId, periodMs, level, top, ct);
        var b = await CurrentAsync(periodMs, level);
        if (b.TooLong) return await store.StandingAsync(userId, periodMs, level, top, ct);
        lock (b.Gate) return b.Read(userId, top);
    }

    /// <summary>Puts a time this process has just committed into the held lists, then answers as <see cref="StandingAsync"/>.</summary>
    public async Task<Standing> StandingAfterSaveAsync(TopEntry entry, long committedTick, long periodMs, int level, int top, CancellationToken ct)
    {
        if (options.BoardsCacheMs <= 0) return await store.StandingAsync(entry.UserId, periodMs, level, top, ct);
        lock (_recentGate)
        {
            _recent.Enqueue((committedTick, entry, periodMs, level));
            // Older than any board that could still be built from a read that missed them. A busy
            // server holds several seconds of saves here, so the oldest leave from the front
            // without the rest being moved.
            long horizon = Tick - 4 * options.BoardsCacheMs * TicksPerMs;
            while (_recent.TryPeek(out var oldest) && oldest.Tick < horizon) _recent.Dequeue();
        }
        var b = await CurrentAsync(periodMs, level);
        if (b.TooLong) return await store.StandingAsync(entry.UserId, periodMs, level, top, ct);
        // One turn of the lock both puts the time and reads the places: the saves of one commit
        // are all answered at the same moment and would otherwise queue for it twice.
        lock (b.Gate)
        {
            b.Ranking.Put(entry);
            b.Challenge.Put(entry);
            return b.Read(entry.UserId, top);
        }
    }

    /// <summary>A fresh board: the held one, the one being built, or a new build that every caller waiting for it shares.</summary>
    async Task<Board> CurrentAsync(long periodMs, int level)
    {
        while (true)
        {
            var task = Volatile.Read(ref _board);
            if (task is { IsFaulted: false, IsCanceled: false })
            {
                var b = await task;
                if (Fresh(b, periodMs, level)) return b;
            }
            var build = BuildAsync(periodMs, level);
            if (Interlocked.CompareExchange(ref _board, build, task) == task)
            {
                var b = await build;
                if (Fresh(b, periodMs, level)) return b;
            }
        }
    }

    bool Fresh(Board b, long periodMs, int level) =>
        b.PeriodMs == periodMs && b.Level == level
        && Tick - b.BuiltTick < options.BoardsCacheMs * TicksPerMs
        && Volatile.Read(ref _renamedTick) < b.BuiltTick;

    async Task<Board> BuildAsync(long periodMs, int level)
    {
        // Taken before the read: any time committed after it is put in again below, since the
        // read may or may not have seen it. Putting a time twice changes nothing.
        long built = Tick;
        var (ranking, challenge) = await store.BoardsAsync(periodMs, level, MaxEntries + 1, CancellationToken.None);
        var board = new Board(periodMs, level, built, ranking, challenge);
        if (board.TooLong) return board;
        lock (_recentGate)
            foreach (var (tick, entry, p, l) in _recent)
                if (tick >= built && p == periodMs && l == level)
                {
                    board.Ranking.Put(entry);
                    board.Challenge.Put(entry);
                }
        return board;
    }
}
