using System.Globalization;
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
    public static Attempt? TryParse(string? line)
    {
        if (line is null) return null;
        var w = line.Split(' ');
        if (w.Length < 12 || w.Length > 12 + MaxEvents || w[0] != Tag) return null;
        if (!Int(w[1], out int level) || level > GameData.TOT_LEVELS) return null;
        if (!Int(w[2], out int diff) || diff is < 0 or > 2) return null;
        if (!long.TryParse(w[3], NumberStyles.None, Inv, out long started) || started > 253402300799999) return null;
        AttemptResult? result = w[4] switch { "W" => AttemptResult.Won, "T" => AttemptResult.TimedOut, "L" => AttemptResult.Left, _ => null };
        if (result is null) return null;
        if (!Int(w[5], out int time) || !Int(w[6], out int moves) || !Int(w[7], out int hints)) return null;
        if (!PlacementCode.IsValid(w[8]) || !PlacementCode.IsValid(w[9])) return null;
        if (ParseTriple(w[10]) is not { } view) return null;
        string scramble = w[11] == "-" ? "" : w[11].Replace('_', ' ');
        var events = new List<AttemptEvent>(w.Length - 12);
        int ms = 0;
        for (int i = 12; i < w.Length; i++)
        {
            var word = w[i];
            int k = 0;
            while (k < word.Length && char.IsAsciiDigit(word[k])) k++;
            if (k == 0 || k > 9 || k == word.Length) return null;
            ms += int.Parse(word.AsSpan(0, k), NumberStyles.None, Inv);
            if (ms < 0) return null;
            var rest = word.AsSpan(k);
            if (rest.Length == 4 && Origins.IndexOf(rest[0]) is int o and >= 0 && rest[1] is 'x' or 'y' or 'z' && rest[2] is >= '0' and <= '2' && rest[3] is '+' or '-')
                events.Add(AttemptEvent.TurnOf(ms, new QuarterTurn(rest[1], rest[2] - '1', rest[3] == '+' ? 1 : -1), (TurnOrigin)o));
            else if (rest[0] == 'O' && ParseTriple(rest[1..].ToString()) is { } v) events.Add(AttemptEvent.OrbitTo(ms, v));
            else if (rest.Length == 1 && rest[0] == 'H') events.Add(AttemptEvent.HintAt(ms));
            else if (rest[0] == 'Z' && Int(rest[1..].ToString(), out int paused)) events.Add(AttemptEvent.PauseOf(ms, paused));
            else return null;
        }
        return new Attempt
        {
            Level = level, Difficulty = diff, StartedUtc = DateTimeOffset.FromUnixTimeMilliseconds(started).UtcDateTime,
            Result = result.Value, TimeMs = time, Moves = moves, Hints = hints, Start = w[8], End = w[9], View = view,
            Scramble = scramble, Events = events,
        };
    }

    static string Triple((int x, int y, int z) v) => string.Create(Inv, $"{v.x},{v.y},{v.z}");

    static (int, int, int)? ParseTriple(string s)
    {
        var p = s.Split(',');
        if (p.Length != 3) return null;
        return int.TryParse(p[0], NumberStyles.AllowLeadingSign, Inv, out int x) && int.TryParse(p[1], NumberStyles.AllowLeadingSign, Inv, out int y)
            && int.TryParse(p[2], NumberStyles.AllowLeadingSign, Inv, out int z) && Math.Abs(x) <= 360 && Math.Abs(y) <= 360 && Math.Abs(z) <= 360
            ? (x, y, z) : null;
    }

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, Inv, out v);
}
