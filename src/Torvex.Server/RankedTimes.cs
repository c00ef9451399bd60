namespace Torvex.Server;

/// <summary>
/// Each user's best time, in list order (time, then user id), answering a place and the top of
/// the list in steps that do not grow with the number of users. Online times are whole
/// milliseconds under <see cref="TimeLimitMs"/>, so a count per millisecond in a Fenwick tree
/// gives how many come before a time in about twenty steps; users sharing a millisecond, which
/// is rare, are kept in id order beside it. Not thread-safe: the owner holds a lock.
/// </summary>
public sealed class RankedTimes
{
    /// <summary>The game only sends solves under fifteen minutes, and the server keeps no slower one.</summary>
    public const int TimeLimitMs = 900_000;

    // Fenwick tree over times: _tree[i] counts the users whose time falls in the range i covers (1-based).
    readonly int[] _tree = new int[TimeLimitMs + 1];
    // The one user at a time, 0 when none, Shared when several (then in _shared, in id order).
    readonly int[] _sole = new int[TimeLimitMs];
    readonly Dictionary<int, List<int>> _shared = [];
    // Each user's best as one number, when it was made above its time (20 bits): the entry of a
    // dictionary of 64-bit values is a third smaller than one of a pair, and the lists hold millions.
    readonly Dictionary<int, long> _best = [];
    const int Shared = -1;
    const int TimeBits = 20;

    static long Pack(int timeMs, long atMs) => (atMs << TimeBits) | (uint)timeMs;
    static int TimeOf(long packed) => (int)(packed & ((1 << TimeBits) - 1));
    static long AtOf(long packed) => packed >> TimeBits;

    public int Count => _best.Count;

    public bool TryGet(int userId, out int timeMs, out long atMs)
    {
        bool found = _best.TryGetValue(userId, out var e);
        (timeMs, atMs) = (TimeOf(e), AtOf(e));
        return found;
    }

    /// <summary>
    /// Keeps the time when it beats the user's best, as the database does (an equal time keeps
    /// the first). Returns the places (1-based) the user leaves and takes, or null when nothing
    /// changed; a user new to the list leaves place 0.
    /// </summary>
    public (int Left, int Taken)? Put(int userId, int timeMs, long atMs)
    {
        if (timeMs is < 0 or >= TimeLimitMs || userId <= 0) return null;
        int left = 0;
        if (_best.TryGetValue(userId, out var old))
        {
            if (TimeOf(old) <= timeMs) return null;
            left = PlaceAt(TimeOf(old), userId);
            Remove(TimeOf(old), userId);
        }
        Add(timeMs, userId);
        _best[userId] = Pack(timeMs, atMs);
        return (left, PlaceAt(timeMs, userId));
    }

    /// <summary>The user's place, 1-based, or 0 when the user has no time here.</summary>
    public int PlaceOf(int userId) => _best.TryGetValue(userId, out var e) ? PlaceAt(TimeOf(e), userId) : 0;

    /// <summary>The first <paramref name="n"/> users in list order.</summary>
    public List<(int UserId, int TimeMs, long AtMs)> Top(int n)
    {
        var list = new List<(int, int, long)>(Math.Min(n, Count));
        int before = 0;
        while (list.Count < n && before < Count)
        {
            int time = Kth(before + 1);
            if (_sole[time] == Shared)
                foreach (var id in _shared[time]) { if (list.Count < n) list.Add((id, time, AtOf(_best[id]))); before++; }
            else { list.Add((_sole[time], time, AtOf(_best[_sole[time]]))); before++; }
        }
        return list;
    }

    int PlaceAt(int timeMs, int userId)
    {
        int place = CountBelow(timeMs) + 1;
        if (_sole[timeMs] == Shared) place += _shared[timeMs].BinarySearch(userId);
        return place;
    }

    void Add(int timeMs, int userId)
    {
        int sole = _sole[timeMs];
        if (sole == 0) _sole[timeMs] = userId;
        else
        {
            if (sole != Shared) { _shared[timeMs] = [sole]; _sole[timeMs] = Shared; }
            var ids = _shared[timeMs];
            ids.Insert(~ids.BinarySearch(userId), userId);
        }
        for (int i = timeMs + 1; i <= TimeLimitMs; i += i & -i) _tree[i]++;
    }

    void Remove(int timeMs, int userId)
    {
        if (_sole[timeMs] == Shared)
        {
            var ids = _shared[timeMs];
            ids.RemoveAt(ids.BinarySearch(userId));
            if (ids.Count == 1) { _sole[timeMs] = ids[0]; _shared.Remove(timeMs); }
        }
        else _sole[timeMs] = 0;
        for (int i = timeMs + 1; i <= TimeLimitMs; i += i & -i) _tree[i]--;
    }

    /// <summary>Users whose time is under <paramref name="timeMs"/>.</summary>
    int CountBelow(int timeMs)
    {
        int sum = 0;
        for (int i = timeMs; i > 0; i -= i & -i) sum += _tree[i];
        return sum;
    }

    /// <summary>The time of the k-th user (1-based) in list order.</summary>
    int Kth(int k)
    {
        int pos = 0;
        for (int step = 1 << 19; step > 0; step >>= 1)
            if (pos + step <= TimeLimitMs && _tree[pos + step] < k) { pos += step; k -= _tree[pos]; }
        return pos; // tree index pos + 1 holds it, which is time pos
    }
}
