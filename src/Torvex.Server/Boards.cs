using System.Collections.Concurrent;
using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The current level's ranking and the current period's challenge, held in memory in full, so a
/// player's place and the top lists cost neither a database round trip nor a count however many
/// players there are. The lists are read once when a period starts (or the process does) and then
/// follow the database's changes: every best any process commits is told to every process (see
/// <see cref="IGameStore.WatchAsync"/>), and a best only ever gets faster, so changes put in any
/// order, or twice, leave the same lists. The top rows of a reply are built again only when a
/// change reaches them.
/// </summary>
public sealed class Boards : IBoardFeed, IAsyncDisposable
{
    readonly IGameStore _store;
    readonly TorvexServerOptions _options;
    readonly CancellationTokenSource _stop = new();
    readonly Task _watch;
    readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Display names of users who are or were lately in a top list; a name is asked of the database once.
    readonly ConcurrentDictionary<int, string> _names = new();
    const int MaxNames = 50_000;
    // The board that answers, and one being read to take its place (a new period, or after a lost feed).
    Board? _board, _next;
    int _generation;

    public Boards(IGameStore store, TorvexServerOptions options)
    {
        _store = store;
        _options = options;
        _watch = options.BoardsCacheMs > 0 ? Task.Run(() => store.WatchAsync(this, _stop.Token)) : Task.CompletedTask;
    }

    sealed class Board(long periodMs, int level, int generation)
    {
        public readonly long PeriodMs = periodMs;
        public readonly int Level = level;
        public readonly int Generation = generation;
        public readonly RankedTimes Ranking = new();
        public readonly RankedTimes Challenge = new();
        public readonly Lock Gate = new();
        public readonly TaskCompletionSource Loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // The top rows as last built, with how many rows and which change they were built at.
        public readonly Top RankingTop = new(), ChallengeTop = new();
    }

    sealed class Top
    {
        public IReadOnlyList<TopEntry> Rows = [];
        public int Built = -1;   // rows asked for when built; -1: never
        public long Version;     // bumped by every change that reaches the rows
        public long BuiltVersion = -1;
    }

    public void Changed(BoardChange change)
    {
        if (change.TimeMs < 0) { Renamed(change.UserId, null); return; }
        PutEverywhere(change.UserId, change.PeriodMs, change.Level, change.TimeMs, change.AtMs);
    }

    /// <summary>
    /// Into the board that answers and the one being read. The one being read is looked at first:
    /// it becomes the answering one before it stops being the one read, so no change misses both.
    /// </summary>
    void PutEverywhere(int userId, long periodMs, int level, int timeMs, long atMs)
    {
        var next = Volatile.Read(ref _next);
        var b = Volatile.Read(ref _board);
        if (next != null) lock (next.Gate) Put(next, userId, periodMs, level, timeMs, atMs);
        if (b != null && b != next) lock (b.Gate) Put(b, userId, periodMs, level, timeMs, atMs);
    }

    /// <summary>The feed may have missed changes (it is new, or its connection was lost): the lists are read again.</summary>
    public void Lost()
    {
        Interlocked.Increment(ref _generation);
        _listening.TrySetResult();
    }

    /// <summary>A player's shown name changed; null when it is not known here and must be read again.</summary>
    public void Renamed(int userId, string? name)
    {
        if (name == null) _names.TryRemove(userId, out _);
        else Name(userId, name);
        if (Volatile.Read(ref _board) is { } b)
            lock (b.Gate)
            {
                // Renames are rare: any top that may show the player is built again.
                if (b.Ranking.PlaceOf(userId) is > 0 and var r && r <= b.RankingTop.Built) b.RankingTop.Version++;
                if (b.Challenge.PlaceOf(userId) is > 0 and var c && c <= b.ChallengeTop.Built) b.ChallengeTop.Version++;
            }
    }

    void Name(int userId, string name)
    {
        if (_names.Count >= MaxNames) _names.Clear();
        _names[userId] = name;
    }

    static void Put(Board b, int userId, long periodMs, int level, int timeMs, long atMs)
    {
        if (level == b.Level) Reached(b.RankingTop, b.Ranking.Put(userId, timeMs, atMs));
        if (periodMs == b.PeriodMs && level == b.Level) Reached(b.ChallengeTop, b.Challenge.Put(userId, timeMs, atMs));
    }

    static void Reached(Top top, (int Left, int Taken)? moved)
    {
        if (moved is var (left, taken) && (taken <= top.Built || (left > 0 && left <= top.Built))) top.Version++;
    }

    public async ValueTask<Standing> StandingAsync(int userId, long periodMs, int level, int top, CancellationToken ct)
    {
        var b = await CurrentAsync(periodMs, level, ct);
        if (b == null) return await _store.StandingAsync(userId, periodMs, level, top, ct);
        return await ReadAsync(b, userId, top, ct);
    }

    /// <summary>Puts a time this process has just committed into the held lists, then answers as <see cref="StandingAsync"/>.</summary>
    public async ValueTask<Standing> StandingAfterSaveAsync(TopEntry entry, long periodMs, int level, int top, CancellationToken ct)
    {
        var b = await CurrentAsync(periodMs, level, ct);
        if (b == null) return await _store.StandingAsync(entry.UserId, periodMs, level, top, ct);
        // The database's own notice of it may come after this reply, which must already count it.
        // The board that answers takes it under the same lock as the reading, once per call: the
        // saves of one commit are answered at the same moment and would otherwise queue at the
        // lock several times each.
        var next = Volatile.Read(ref _next);
        var held = Volatile.Read(ref _board);
        if (next != null && next != b) lock (next.Gate) Put(next, entry.UserId, periodMs, level, entry.TimeMs, entry.AtMs);
        if (held != null && held != b && held != next) lock (held.Gate) Put(held, entry.UserId, periodMs, level, entry.TimeMs, entry.AtMs);
        return await ReadAsync(b, entry.UserId, top, ct, entry);
    }

    /// <summary>The places and, when the top rows built last still hold, the rows, under one lock; else the rows are built.</summary>
    async ValueTask<Standing> ReadAsync(Board b, int userId, int top, CancellationToken ct, TopEntry? saved = null)
    {
        int rankingPlace, challengePlace;
        IReadOnlyList<TopEntry>? ranking, challenge;
        lock (b.Gate)
        {
            if (saved != null) Put(b, saved.UserId, b.PeriodMs, b.Level, saved.TimeMs, saved.AtMs);
            rankingPlace = b.Ranking.PlaceOf(userId);
            challengePlace = b.Challenge.PlaceOf(userId);
            ranking = Built(b.RankingTop, top);
            challenge = Built(b.ChallengeTop, top);
        }
        // Only a player who is to be shown needs a name held; everyone else's would crowd them out.
        if (saved != null && ((rankingPlace > 0 && rankingPlace <= top) || (challengePlace > 0 && challengePlace <= top))) Name(saved.UserId, saved.Name);
        ranking ??= await TopAsync(b, b.Ranking, b.RankingTop, top, ct);
        challenge ??= await TopAsync(b, b.Challenge, b.ChallengeTop, top, ct);
        return new Standing(ranking, challenge, rankingPlace, challengePlace);
    }

    /// <summary>The first <paramref name="n"/> rows as built, when no change has reached them since; called under the board's lock.</summary>
    static IReadOnlyList<TopEntry>? Built(Top top, int n)
    {
        if (n <= 0) return [];
        if (top.Built >= n && top.BuiltVersion == top.Version)
            return top.Built == n ? top.Rows : top.Rows.Take(n).ToList();
        return null;
    }

    async Task<IReadOnlyList<TopEntry>> TopAsync(Board b, RankedTimes list, Top top, int n, CancellationToken ct)
    {
        List<(int UserId, int TimeMs, long AtMs)> rows;
        long version;
        lock (b.Gate)
        {
            if (Built(top, n) is { } built0) return built0;
            rows = list.Top(n);
            version = top.Version;
        }
        var missing = rows.Where(r => !_names.ContainsKey(r.UserId)).Select(r => r.UserId).ToList();
        if (missing.Count > 0)
            foreach (var (id, name) in await _store.NamesAsync(missing, ct)) Name(id, name);
        var built = rows.Select(r => new TopEntry(r.UserId, _names.TryGetValue(r.UserId, out var name) ? name : "Player" + r.UserId, r.TimeMs, r.AtMs)).ToList();
        lock (b.Gate)
            if (top.Version == version && n >= top.Built)
            {
                top.Rows = built;
                top.Built = n;
                top.BuiltVersion = version;
            }
        return built;
    }

    /// <summary>The held board of this period and level, loaded; null when lists are not held or the feed is not up yet.</summary>
    async ValueTask<Board?> CurrentAsync(long periodMs, int level, CancellationToken ct)
    {
        if (_options.BoardsCacheMs <= 0 || !_listening.Task.IsCompleted) return null;
        while (true)
        {
            var held = Volatile.Read(ref _board);
            int generation = Volatile.Read(ref _generation);
            bool matches = held != null && held.PeriodMs == periodMs && held.Level == level;
            if (matches && held!.Generation == generation) return held;
            var next = Volatile.Read(ref _next);
            if (next == null || next.PeriodMs != periodMs || next.Level != level || next.Generation != generation || next.Loaded.Task.IsFaulted)
            {
                var fresh = new Board(periodMs, level, generation);
                if (Interlocked.CompareExchange(ref _next, fresh, next) != next) continue;
                _ = LoadAsync(fresh);
                next = fresh;
            }
            // After a lost feed the old lists go on answering while the new ones are read; a new period waits for its own.
            if (matches) return held;
            await next.Loaded.Task.WaitAsync(ct);
        }
    }

    // Changes arriving while the lists are read go into the same lists: each row keeps the faster
    // of what the read and the change say, so it does not matter which comes first.
    async Task LoadAsync(Board b)
    {
        try
        {
            await _store.BestsAsync(b.PeriodMs, b.Level, (inChallenge, userId, timeMs, atMs) =>
            {
                lock (b.Gate) (inChallenge ? b.Challenge : b.Ranking).Put(userId, timeMs, atMs);
            }, _stop.Token);
            // The board answers from here; the feed put into it all along (see PutEverywhere).
            if (Volatile.Read(ref _next) == b)
            {
                Volatile.Write(ref _board, b);
                Interlocked.CompareExchange(ref _next, null, b);
            }
            b.Loaded.TrySetResult();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _next, null, b);
            b.Loaded.TrySetException(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try { await _watch; } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
