/*
 * Turns recorded attempts into CSV and JSON text and saves both. Csv takes the one-line form from
 * AttemptText.Format and rearranges its words into columns; ParseCsv puts them back in that order
 * and leaves the checking of values to AttemptText.TryParse, so a change of word order there must
 * be carried into both. Json is built from the attempt's own fields and has no reader here. Write
 * alone touches files and the log; the other methods depend on nothing but their arguments.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Torvex.Game.Progress;

/// <summary>
/// The whole history as CSV and JSON, for the player's own spreadsheets and scripts: one row (or
/// object) an attempt, its events written as the history keeps them. The CSV reads back into the
/// same attempts.
/// </summary>
public static class HistoryExport
{
    /// <summary>
    /// ParseCsv compares the first line with this exactly and then reads columns by position, so a
    /// new or moved column means changing Csv and ParseCsv too.
    /// </summary>
    public const string CsvHeader = "level,difficulty,started_utc,result,time_ms,moves,hints,scramble,start,end,view,events";
    public const string Folder = "export";

    public static string Csv(IEnumerable<Attempt> attempts)
    {
        var sb = new StringBuilder(CsvHeader).Append('\n');
        foreach (var a in attempts)
        {
            // The line the history keeps, split into its named columns; the events stay one column.
            var w = AttemptText.Format(a).Split(' ', 13);
            // Words 3 and 4, the Unix milliseconds and the result letter, give way to a readable
            // date and the result's name, and the scramble keeps its spaces. The view is quoted
            // because its "x,y,z" holds commas. Without events there is no word 12 and the last
            // column stays empty.
            sb.Append(w[1]).Append(',').Append(w[2]).Append(',')
              .Append(a.StartedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)).Append(',')
              .Append(a.Result).Append(',').Append(w[5]).Append(',').Append(w[6]).Append(',').Append(w[7]).Append(',')
              .Append(a.Scramble).Append(',').Append(w[8]).Append(',').Append(w[9]).Append(',').Append('"').Append(w[10]).Append('"').Append(',')
              .Append(w.Length > 12 ? w[12] : "").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The attempts a CSV of <see cref="Csv"/> holds; none when a row is not one.</summary>
    public static List<Attempt>? ParseCsv(string text)
    {
        // Dropping empty entries removes the one after the final newline; a header alone gives an
        // empty list, not none.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != CsvHeader) return null;
        var list = new List<Attempt>();
        foreach (var line in lines.Skip(1))
        {
            int q1 = line.IndexOf('"'), q2 = q1 < 0 ? -1 : line.IndexOf('"', q1 + 1);
            if (q2 < 0) return null;
            // Ten columns stand before the quoted view, and the comma after the tenth leaves an
            // empty eleventh entry, hence the 11 below.
            var head = line[..q1].Split(',');
            // All that follows the closing quote is events, so the commas of an orbit such as
            // 120O10,20,0 survive. The trim takes only the separator, as an event word begins with
            // a digit.
            var events = line[(q2 + 1)..].TrimStart(',');
            if (head.Length != 11 || !DateTime.TryParse(head[2], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var started)
                || !Enum.TryParse<AttemptResult>(head[3], out var result)) return null;
            // The parse flags make the time UTC, which the zero offset requires.
            var ms = new DateTimeOffset(started, TimeSpan.Zero).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            var r = result switch { AttemptResult.Won => "W", AttemptResult.TimedOut => "T", _ => "L" };
            var scramble = head[7].Length == 0 ? "-" : head[7].Replace(' ', '_');
            var record = string.Join(' ', "a1", head[0], head[1], ms, r, head[4], head[5], head[6], head[8], head[9], line[(q1 + 1)..q2], scramble);
            // The space is added only before events: a trailing one would make an empty thirteenth
            // word, which TryParse refuses as an event.
            if (AttemptText.TryParse(events.Length > 0 ? record + " " + events : record) is not { } a) return null;
            list.Add(a);
        }
        return list;
    }

    public static string Json(IEnumerable<Attempt> attempts)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must close before the stream is read.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var a in attempts)
            {
                w.WriteStartObject();
                w.WriteNumber("level", a.Level);
                w.WriteNumber("difficulty", a.Difficulty);
                w.WriteString("startedUtc", a.StartedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("result", a.Result.ToString());
                w.WriteNumber("timeMs", a.TimeMs);
                w.WriteNumber("moves", a.Moves);
                w.WriteNumber("hints", a.Hints);
                w.WriteString("scramble", a.Scramble);
                w.WriteString("start", a.Start);
                w.WriteString("end", a.End);
                w.WriteStartArray("view"); w.WriteNumberValue(a.View.x); w.WriteNumberValue(a.View.y); w.WriteNumberValue(a.View.z); w.WriteEndArray();
                w.WriteStartArray("events");
                foreach (var e in a.Events)
                {
                    w.WriteStartObject();
                    // Milliseconds run from the start here, while the CSV keeps gaps: events 240
                    // and 100 apart read 240 and 340.
                    w.WriteNumber("ms", e.Ms);
                    w.WriteString("kind", e.Kind.ToString());
                    if (e.Kind == AttemptEventKind.Turn) { w.WriteString("turn", e.Turn.ToString()); w.WriteString("origin", e.Origin.ToString()); }
                    else if (e.Kind == AttemptEventKind.Orbit) { w.WriteStartArray("view"); w.WriteNumberValue(e.View.x); w.WriteNumberValue(e.View.y); w.WriteNumberValue(e.View.z); w.WriteEndArray(); }
                    else if (e.Kind == AttemptEventKind.Pause) w.WriteNumber("pausedMs", e.Pause);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes both files to the data folder under a dated name; returns their paths, or none (logged) when they could not be written.</summary>
    public static (string csv, string json)? Write(AttemptHistory history, Engine.Runtime world)
    {
        // The online levels' attempts go too, after the local ones.
        var all = history.All().Concat(history.Online()).ToArray();
        // One stamp serves both names, so the files of an export pair up.
        var stamp = world.Services.WallClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var csv = Folder + "/history-" + stamp + ".csv";
        var json = Folder + "/history-" + stamp + ".json";
        try
        {
            world.Services.RecordFiles.WriteTextAtomic(csv, Csv(all));
            world.Services.RecordFiles.WriteTextAtomic(json, Json(all));
            return (csv, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error("History export could not be written (" + e.Message + ")");
            return null;
        }
    }
}
