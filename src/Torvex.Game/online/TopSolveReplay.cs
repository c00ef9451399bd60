using System.Collections;
using System.Text.Json;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Protocol;

namespace Torvex.Game.Online;

/// <summary>
/// The fastest verified solve of the running challenge, fetched from the server's replays and
/// made an attempt the game's own replay viewer plays: the level's start is the game's own file,
/// the turns and their times are the server's.
/// </summary>
public static class TopSolveReplay
{
    public const string PATH = "/replay/current/1";

    /// <summary>Fetches the solve and hands it to <paramref name="watch"/>, or says why not to <paramref name="failed"/>.</summary>
    public static IEnumerator Fetch(Action<Attempt> watch, Action<string> failed)
    {
        var url = ServerAddress.Endpoint(Platform.Services.Settings.Get(NetServer.SettingServer), PATH);
        if (url == null || ServerAddress.Refusal(url) is not null)
        {
            failed("no game server");
            yield break;
        }
        var exchange = Platform.Services.Http.PostForm(url, []);
        yield return exchange;
        if (exchange.Error != null) failed(exchange.Error);
        else if (Read(exchange.Text) is { } attempt) watch(attempt);
        else failed("no replay to watch");
    }

    /// <summary>The attempt a replay's JSON stands for; none for one that is not a replay of a level this game has.</summary>
    public static Attempt? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        int level, timeMs;
        string? text;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("level", out var l) || !root.TryGetProperty("timeMs", out var t)
                || !root.TryGetProperty("text", out var m)) return null;
            level = l.GetInt32();
            timeMs = t.GetInt32();
            text = m.GetString();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { return null; }
        var starts = OnlineLevelFiles.StartTexts();
        int k = level - OnlineLevelFiles.FIRST_LEVEL;
        if (k < 0 || k >= starts.Count || !SolveMoves.TryParse(text, out var moves)) return null;
        if (XMLOADER.DeserializeObject(starts[k], typeof(CubeSol)) is not CubeSol sol || PlacementCode.Of(sol) is not { } start) return null;
        var events = new AttemptEvent[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            // Three layers of one moment are a whole-cube turn, which the viewer shows as one.
            bool whole = Moment(moves, i) == 3;
            events[i] = AttemptEvent.TurnOf(moves[i].Ms, new QuarterTurn(moves[i].Axis, moves[i].Layer, moves[i].Sign), whole ? TurnOrigin.View : TurnOrigin.Play);
        }
        var attempt = new Attempt
        {
            Level = level, Start = start, Result = AttemptResult.Won, TimeMs = timeMs, Events = events,
            Moves = events.Count(e => e.Origin != TurnOrigin.View),
        };
        return attempt with { End = attempt.Replayed() ?? start };
    }

    static int Moment(IReadOnlyList<SolveMove> moves, int i)
    {
        int from = i, to = i;
        while (from > 0 && moves[from - 1].Ms == moves[i].Ms) from--;
        while (to + 1 < moves.Count && moves[to + 1].Ms == moves[i].Ms) to++;
        return to - from + 1;
    }
}
