/*
 * Serves kept solves over HTTP by joining two stores: the standings say who holds a place, and the
 * replay store holds that player's moves. Map registers the routes once, with the services
 * captured in the handlers. A replay request goes through FindAsync, which resolves the period
 * with PeriodOf and matches the standing's entry to a replay, and then through Json. The watch
 * page does no such lookup: it is a filled template whose data-replay attribute holds the path of
 * the JSON. Apart from the script text, loaded once and kept, no state is held between requests.
 */
using System.Globalization;
using System.Text.Json;
using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server.Verification;

/// <summary>
/// The kept solves, for anyone to watch: "/replay/&lt;period&gt;/&lt;position&gt;" answers the solve
/// of that place in that period's challenge as JSON (the level's start, every move with its time),
/// "/watch/&lt;period&gt;/&lt;position&gt;" is the page that plays it, and "/viewer.js" the script of that
/// page. The period is its number (hours from the Unix epoch with hour-long periods) or "current".
/// The replay answers POST as well as GET, because the game's own web requests are form posts.
/// </summary>
public static class ReplayEndpoints
{
    /// <summary>
    /// The watch page spells this path out again in its data-replay attribute, so the two must
    /// change together.
    /// </summary>
    public const string ReplayPrefix = "/replay/";
    /// <summary>
    /// Shared by the route below and by WatchLinks.Href, which appends the period, a slash and the
    /// position; the route must keep that shape.
    /// </summary>
    public const string WatchPrefix = "/watch/";
    public const string ScriptPath = "/viewer.js";
    public const string Current = "current";

    public static void Map(WebApplication app, IGameStore store, ChallengePeriods periods, ReplayStore replays, OnlineLevels levels, TorvexServerOptions options)
    {
        // Request delegates reading their route values: a native build has no code made at run time for typed parameters.
        app.MapMethods(ReplayPrefix + "{period}/{position}", ["GET", "POST"], async (HttpContext ctx) =>
        {
            var (period, position) = (Route(ctx, "period"), Route(ctx, "position"));
            var found = await FindAsync(store, periods, replays, options, period, position, ctx.RequestAborted);
            // Headers go out with the first byte of the body, so these are set before either
            // answer is written and cover the 404 as well. With no-store a browser asks again each
            // time, which matters because "current" and the holder of a place both change.
            ctx.Response.Headers.CacheControl = "no-store";
            ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
            if (found is not { } f)
            {
                // A malformed period, one still to come, an empty place and a missing replay all
                // arrive here as the same null, so the caller cannot tell them apart.
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                ctx.Response.ContentType = "application/json; charset=utf-8";
                await ctx.Response.WriteAsync("""{"error":"no replay for this place"}""", ctx.RequestAborted);
                return;
            }
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(Json(f.Replay, f.Position, f.Name, levels), ctx.RequestAborted);
        });
        app.MapGet(WatchPrefix + "{period}/{position}", async (HttpContext ctx) =>
        {
            var (period, position) = (Route(ctx, "period"), Route(ctx, "position"));
            // Only the form of the address is checked here, without asking a store. A well-formed
            // place with no replay still gets its page, and the 404 comes from the JSON path.
            if (PeriodOf(periods, options, period) is not { } p || Fields.Int(position, 1, options.ReplaysPerPeriod) is not int n)
            {
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            // The page has an inline style block, hence 'unsafe-inline' for styles alone; an
            // inline script added to the page would be blocked, since scripts may only come from
            // this server.
            SecureHeaders(ctx, "default-src 'none'; script-src 'self'; connect-src 'self'; style-src 'unsafe-inline'");
            ctx.Response.ContentType = "text/html; charset=utf-8";
            // The resolved number is passed on, not the text of the path, so a page opened as
            // "current" keeps pointing at the same period after the next one begins.
            await ctx.Response.WriteAsync(WatchPage(p.Index, n), ctx.RequestAborted);
        });
        app.MapGet(ScriptPath, async (HttpContext ctx) =>
        {
            SecureHeaders(ctx, "default-src 'none'");
            ctx.Response.ContentType = "text/javascript; charset=utf-8";
            await ctx.Response.WriteAsync(Script.Value, ctx.RequestAborted);
        });
    }

    /// <summary>
    /// A missing value becomes empty text, which is neither "current" nor a number, so PeriodOf
    /// answers null.
    /// </summary>
    static string Route(HttpContext ctx, string name) => ctx.Request.RouteValues[name] as string ?? "";

    static void SecureHeaders(HttpContext ctx, string policy)
    {
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
        ctx.Response.Headers["Content-Security-Policy"] = policy;
    }

    /// <summary>
    /// Read on the first request for the script and kept from then on. A failure is kept too: Lazy
    /// throws the same exception again on later requests without another try.
    /// </summary>
    static readonly Lazy<string> Script = new(() =>
    {
        using var s = typeof(ReplayEndpoints).Assembly.GetManifestResourceStream("Torvex.Server.Verification.viewer.js")
            ?? throw new InvalidOperationException("the viewer script is not built into the server");
        return new StreamReader(s).ReadToEnd();
    });

    /// <summary>The period a path names: its number up to the current one, or "current".</summary>
    public static ChallengePeriod? PeriodOf(ChallengePeriods periods, TorvexServerOptions options, string text)
    {
        // The clock is read once, so "current" and the bound on later periods rest on the same
        // moment.
        var now = periods.At(options.Clock.GetUtcNow());
        if (text == Current) return now;
        // NumberStyles.None takes digits only, so a sign or a space is refused and the index
        // cannot be negative. Digits too large for a long fail the parse, and the length limit
        // also turns away long runs of leading zeros.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long index) || index > now.Index || text.Length > 12) return null;
        // The index times the period's length gives its first millisecond: with 60-minute periods,
        // index 10 gives 10 × 60 × 60,000 = 36,000,000.
        return periods.At(DateTimeOffset.FromUnixTimeMilliseconds(index * options.PeriodMinutes * 60_000L));
    }

    static async Task<(KeptReplay Replay, int Position, string Name)?> FindAsync(
        IGameStore store, ChallengePeriods periods, ReplayStore replays, TorvexServerOptions options, string periodText, string positionText, CancellationToken ct)
    {
        if (PeriodOf(periods, options, periodText) is not { } period || Fields.Int(positionText, 1, options.ReplaysPerPeriod) is not int position) return null;
        // The position is also passed as the number of rows wanted, since the list has to reach
        // down to that place; a shorter list means nobody holds it.
        var standing = await store.StandingAsync(0, period.StartMs, period.Level, position, ct);
        if (standing.Challenge.Count < position) return null;
        var entry = standing.Challenge[position - 1];
        var replay = await replays.FindAsync(period.Index, entry.UserId, ct);
        // The place is a time the server did not verify (kept while verification was not required), or a slower one's.
        if (replay == null || replay.TimeMs != entry.TimeMs) return null;
        return (replay, position, LeaderboardPage.DisplayName(entry));
    }

    /// <summary>
    /// The replay as the viewers read it: the start as each piece's rotation matrix (rows), the
    /// accepted placements being any whole cube, the moves with their times and names, and the
    /// moves as they travelled (what the game's own viewer reads).
    /// </summary>
    public static string Json(KeptReplay r, int position, string name, OnlineLevels levels)
    {
        using var buffer = new MemoryStream();
        // This inner using must close before the buffer is read, because disposing the writer
        // flushes its last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("period", r.Period);
            w.WriteNumber("position", position);
            w.WriteNumber("level", r.Level);
            w.WriteNumber("userId", r.UserId);
            w.WriteString("name", name);
            w.WriteNumber("timeMs", r.TimeMs);
            // The Z is a literal in this format, true only because UtcDateTime is used; fractions
            // of a second are dropped.
            w.WriteString("at", DateTimeOffset.FromUnixTimeMilliseconds(r.AtMs).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteStartArray("start");
            // A level without a known start gives an empty array, so the JSON keeps its shape.
            foreach (var p in levels.StartOf(r.Level) ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("piece", p.Piece);
                w.WriteStartArray("rotation");
                // Row by row: i = 5 reads row 1, column 2.
                for (int i = 0; i < 9; i++) w.WriteNumberValue(p.Rotation[i / 3, i % 3]);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("moves");
            // Moves that do not parse leave this array empty, while "text" below still carries
            // them as stored.
            if (SolveMoves.TryParse(r.Moves, out var moves))
                foreach (var m in moves)
                {
                    w.WriteStartObject();
                    w.WriteNumber("ms", m.Ms);
                    w.WriteString("axis", m.Axis.ToString());
                    w.WriteNumber("layer", m.Layer);
                    w.WriteNumber("sign", m.Sign);
                    w.WriteString("turn", m.Turn);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteString("text", r.Moves);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// With two dollar signs, single braces are plain CSS and only double braces are filled in. The
    /// values filled in are two numbers and a constant; text from a user would need HTML encoding
    /// first.
    /// </summary>
    static string WatchPage(long period, int position) => string.Create(CultureInfo.InvariantCulture, $$"""
        <!doctype html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Torvex · watch a solve</title>
        <style>
        :root { color-scheme: dark; }
        body { margin: 0; background: #12151c; color: #f4f4f8; font: 16px/1.4 "DejaVu Sans", system-ui, sans-serif; }
        main { max-width: 720px; margin: 0 auto; padding: 20px 16px 32px; }
        h1 { margin: 0 0 8px; font-size: 1.6rem; color: #ffb300; }
        a { color: #ffb300; }
        canvas { display: block; width: 100%; max-width: 480px; aspect-ratio: 4 / 3; background: #1c212d; border-radius: 14px; margin: 12px 0; }
        .controls { display: flex; flex-wrap: wrap; gap: 8px; align-items: center; }
        button, select { font: inherit; padding: 6px 12px; border-radius: 8px; border: 1px solid #2a3040; background: #262c3b; color: #f4f4f8; }
        #moves { font-family: "DejaVu Sans Mono", monospace; overflow-wrap: anywhere; color: #c7cee0; }
        #moves .now { color: #12151c; background: #ffb300; border-radius: 4px; }
        #status { color: #c7cee0; }
        </style>
        </head>
        <body>
        <main data-replay="/replay/{{period}}/{{position}}">
        <h1 id="title">Solve {{position}}</h1>
        <p id="status">Loading…</p>
        <canvas id="cube" width="480" height="360"></canvas>
        <div class="controls">
        <button id="back" type="button">◀ Step</button>
        <button id="play" type="button">Play</button>
        <button id="forward" type="button">Step ▶</button>
        <label>Speed <select id="speed"><option value="0.25">0.25×</option><option value="0.5">0.5×</option><option value="1" selected>1×</option><option value="2">2×</option><option value="4">4×</option></select></label>
        <span id="clock">00:00.000</span>
        </div>
        <p id="moves"></p>
        <p><a href="/">Back to the boards</a></p>
        </main>
        <script src="{{ScriptPath}}"></script>
        </body>
        </html>

        """);
}
