using System.Collections.Concurrent;
using System.Diagnostics;

namespace Torvex.Server;

/// <summary>
/// Lets one line a kind through per interval, telling how many of that kind there were since
/// the last line: a database away or a flood of bad calls gives a line every few seconds, not
/// one per call, and the count still says how bad it is.
/// </summary>
public sealed class LogThrottle(TimeSpan interval)
{
    sealed class Kind
    {
        public long NextTick;
        public int Count;
    }

    const int MaxKinds = 256;
    readonly ConcurrentDictionary<string, Kind> _kinds = new();
    readonly long _intervalTicks = (long)(interval.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Counts one; true when a line is due, with the count it covers (this one included).</summary>
    public bool Due(string kind, out int count)
    {
        // Kinds are few and fixed in practice; a bound keeps a stranger from growing the table.
        if (_kinds.Count >= MaxKinds && !_kinds.ContainsKey(kind)) kind = "(other)";
        var k = _kinds.GetOrAdd(kind, _ => new Kind());
        long now = Stopwatch.GetTimestamp();
        lock (k)
        {
            k.Count++;
            count = 0;
            if (now < k.NextTick) return false;
            k.NextTick = now + _intervalTicks;
            count = k.Count;
            k.Count = 0;
            return true;
        }
    }
}
