using Torvex.Protocol;

namespace Torvex.Server;

/// <summary>One challenge period: when it started and ends, and the level every player gets in it.</summary>
public readonly record struct ChallengePeriod(long Index, DateTimeOffset Start, DateTimeOffset End, int Level)
{
    /// <summary>
    /// Whole minutes left, rounded up: a period with seconds to go still says 1, because the game
    /// asks again for the ranking on every read once its count reaches 0.
    /// </summary>
    public int MinutesLeft(DateTimeOffset now)
    {
        var left = End - now;
        return Math.Max(1, (int)Math.Ceiling(left.TotalMinutes - 1e-9));
    }

    public long StartMs => Start.ToUnixTimeMilliseconds();
}

/// <summary>
/// Periods follow each other with no gap, counted from the Unix epoch, so every server process
/// on every machine agrees on the period and its level from the clock alone.
/// </summary>
public sealed class ChallengePeriods
{
    readonly TimeSpan _length;
    readonly int[] _levels;

    public ChallengePeriods(TimeSpan length, IReadOnlyList<int> levels)
    {
        if (length <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(length));
        if (levels.Count == 0) throw new ArgumentException("no online levels", nameof(levels));
        _length = length;
        _levels = levels.ToArray();
    }

    public IReadOnlyList<int> Levels => _levels;

    public ChallengePeriod At(DateTimeOffset now)
    {
        long index = Math.DivRem(now.ToUnixTimeMilliseconds(), (long)_length.TotalMilliseconds, out long rem);
        if (rem < 0) index--;
        var start = DateTimeOffset.FromUnixTimeMilliseconds(index * (long)_length.TotalMilliseconds);
        return new ChallengePeriod(index, start, start + _length, LevelOf(index));
    }

    /// <summary>A fixed scramble of the period number picks the level, so neighbours rarely repeat a pattern.</summary>
    int LevelOf(long index)
    {
        ulong z = unchecked((ulong)index + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return _levels[(int)(z % (ulong)_levels.Length)];
    }

    /// <summary>
    /// The levels named in a list file: numbers of 100 and above separated by white space or
    /// commas, '#' starting a comment. None when the file is absent; an unreadable entry is an error.
    /// </summary>
    public static int[]? ReadLevelList(string path)
    {
        if (!File.Exists(path)) return null;
        var levels = new List<int>();
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0];
            foreach (var item in line.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(item, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < Limits.FirstOnlineLevel || n > Limits.LastOnlineLevel)
                    throw new InvalidDataException($"{path}: '{item}' is not an online level number ({Limits.FirstOnlineLevel}-{Limits.LastOnlineLevel})");
                if (!levels.Contains(n)) levels.Add(n);
            }
        }
        if (levels.Count == 0) throw new InvalidDataException($"{path} names no online level");
        return levels.ToArray();
    }
}
