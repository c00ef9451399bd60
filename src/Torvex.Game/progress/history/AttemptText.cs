using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Torvex.Game.Cubes;

namespace Torvex.Game.Progress;

/// <summary>
/// One attempt as one line of text, and back. The line is words split by single spaces: a version
/// tag, level, difficulty, start (Unix milliseconds), result (W, T or L), time, moves, hints, the
/// start and end placements, the starting view "x,y,z", the scramble with '_' for its spaces ("-"
/// for none), then one word per event. An event word begins with the milliseconds since the event
/// before it, then its kind: a turn is its origin (P, U, R, V), axis, layer + 1 and sign
/// ("240Px2+"), an orbit "O" and the view after it, a hint "H", a pause "Z" and its length.
/// </summary>
public static class AttemptText
{
    const string Tag = "a1";
    const string Origins = "PURV";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>No real attempt comes near this many events; a longer line is damage.</summary>
    public const int MaxEvents = 20000;

    public static string Format(Attempt a)
    {
        var sb = new StringBuilder(160 + a.Events.Count * 7);
        sb.Append(Tag).Append(' ').Append(a.Level.ToString(Inv)).Append(' ').Append(a.Difficulty.ToString(Inv)).Append(' ')
          .Append(new DateTimeOffset(DateTime.SpecifyKind(a.StartedUtc, DateTimeKind.Utc)).ToUnixTimeMilliseconds().ToString(Inv)).Append(' ')
          .Append(a.Result switch { AttemptResult.Won => 'W', AttemptResult.TimedOut => 'T', _ => 'L' }).Append(' ')
          .Append(a.TimeMs.ToString(Inv)).Append(' ').Append(a.Moves.ToString(Inv)).Append(' ').Append(a.Hints.ToString(Inv)).Append(' ')
          .Append(a.Start).Append(' ').Append(a.End).Append(' ').Append(Triple(a.View)).Append(' ')
          .Append(a.Scramble.Length == 0 ? "-" : a.Scramble.Replace(' ', '_'));
        int last = 0;
        foreach (var e in a.Events)
        {
            sb.Append(' ').Append((e.Ms - last).ToString(Inv));
            last = e.Ms;
            switch (e.Kind)
            {
                case AttemptEventKind.Turn:
                    sb.Append(Origins[(int)e.Origin]).Append(e.Turn.Axis).Append((char)('1' + e.Turn.Layer)).Append(e.Turn.Sign > 0 ? '+' : '-');
                    break;
                case AttemptEventKind.Orbit: sb.Append('O').Append(Triple(e.View)); break;
                case AttemptEventKind.Hint: sb.Append('H'); break;
                case AttemptEventKind.Pause: sb.Append('Z').Append(e.Pause.ToString(Inv)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The attempt a line holds; none for a line that is not one, whole.</summary>
    public static Attempt? TryParse(string? line) => line is null ? null : TryParse(line.AsSpan());

    /// <inheritdoc cref="TryParse(string?)"/>
    // Optimised from its first call: the first screen that reads the history reads thousands of lines.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Attempt? TryParse(ReadOnlySpan<char> text)
    {
        // The twelve head words, then the events: read in place, a history is thousands of lines.
        Span<Range> head = stackalloc Range[13];
        int n = text.Split(head, ' ');
        if (n < 12) return null;
        if (!text[head[0]].SequenceEqual(Tag)) return null;
        if (!Int(text[head[1]], out int level) || !AttemptHistory.IsKept(level)) return null;
        if (!Int(text[head[2]], out int diff) || diff > 2) return null;
        if (!long.TryParse(text[head[3]], NumberStyles.None, Inv, out long started) || started > 253402300799999) return null;
        AttemptResult? result = text[head[4]] switch { "W" => AttemptResult.Won, "T" => AttemptResult.TimedOut, "L" => AttemptResult.Left, _ => null };
        if (result is null) return null;
        if (!Int(text[head[5]], out int time) || !Int(text[head[6]], out int moves) || !Int(text[head[7]], out int hints)) return null;
        if (!PlacementCode.IsValid(text[head[8]]) || !PlacementCode.IsValid(text[head[9]])) return null;
        if (ParseTriple(text[head[10]]) is not { } view) return null;
        string scramble = text[head[11]] is "-" ? "" : text[head[11]].ToString().Replace('_', ' ');
        var events = Array.Empty<AttemptEvent>();
        if (n == 13)
        {
            var words = text[head[12]];
            int count = words.Count(' ') + 1, ms = 0, i = 0;
            if (count > MaxEvents) return null;
            events = new AttemptEvent[count];
            foreach (var r in words.Split(' '))
                if (ParseEvent(words[r], ref ms) is { } e) events[i++] = e;
                else return null;
        }
        return new Attempt
        {
            Level = level, Difficulty = diff, StartedUtc = DateTimeOffset.FromUnixTimeMilliseconds(started).UtcDateTime,
            Result = result.Value, TimeMs = time, Moves = moves, Hints = hints, Start = text[head[8]].ToString(), End = text[head[9]].ToString(), View = view,
            Scramble = scramble, Events = events,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AttemptEvent? ParseEvent(ReadOnlySpan<char> word, ref int ms)
    {
        int k = 0;
        while (k < word.Length && char.IsAsciiDigit(word[k])) k++;
        if (k == 0 || k > 9 || k == word.Length) return null;
        ms += int.Parse(word[..k], NumberStyles.None, Inv);
        if (ms < 0) return null;
        var rest = word[k..];
        if (rest.Length == 4 && Origins.IndexOf(rest[0]) is int o and >= 0 && rest[1] is 'x' or 'y' or 'z' && rest[2] is >= '0' and <= '2' && rest[3] is '+' or '-')
            return AttemptEvent.TurnOf(ms, new QuarterTurn(rest[1], rest[2] - '1', rest[3] == '+' ? 1 : -1), (TurnOrigin)o);
        if (rest[0] == 'O' && ParseTriple(rest[1..]) is { } v) return AttemptEvent.OrbitTo(ms, v);
        if (rest.Length == 1 && rest[0] == 'H') return AttemptEvent.HintAt(ms);
        if (rest[0] == 'Z' && Int(rest[1..], out int paused)) return AttemptEvent.PauseOf(ms, paused);
        return null;
    }

    static string Triple((int x, int y, int z) v) => string.Create(Inv, $"{v.x},{v.y},{v.z}");

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (int, int, int)? ParseTriple(ReadOnlySpan<char> s)
    {
        Span<Range> p = stackalloc Range[4];
        if (s.Split(p, ',') != 3) return null;
        return int.TryParse(s[p[0]], NumberStyles.AllowLeadingSign, Inv, out int x) && int.TryParse(s[p[1]], NumberStyles.AllowLeadingSign, Inv, out int y)
            && int.TryParse(s[p[2]], NumberStyles.AllowLeadingSign, Inv, out int z) && Math.Abs(x) <= 360 && Math.Abs(y) <= 360 && Math.Abs(z) <= 360
            ? (x, y, z) : null;
    }

    static bool Int(ReadOnlySpan<char> s, out int v) => int.TryParse(s, NumberStyles.None, Inv, out v);
}
