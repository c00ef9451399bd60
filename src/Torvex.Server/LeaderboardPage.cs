using System.Globalization;
using System.Net;
using System.Text;
using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The public page at "/": the current period's level and minutes left, this period's challenge
/// and the overall ranking. Plain HTML and CSS that refresh themselves once a minute, so it reads
/// the same without script, on a phone or on a desktop.
/// </summary>
public static class LeaderboardPage
{
    /// <summary>How long one rendering is served: the page costs one standing query per period, not one per visitor.</summary>
    public static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(5);

    public static RequestDelegate Handler(IGameStore store, ChallengePeriods periods, TorvexServerOptions options, Verification.ReplayStore? replays = null)
    {
        var gate = new SemaphoreSlim(1, 1);
        (DateTimeOffset at, long period, string html)? cached = null;
        return async ctx =>
        {
            var now = options.Clock.GetUtcNow();
            var period = periods.At(now);
            string html;
            if (cached is { } c && c.period == period.Index && now - c.at < CacheFor && now >= c.at) html = c.html;
            else
            {
                await gate.WaitAsync(ctx.RequestAborted);
                try
                {
                    var standing = await store.StandingAsync(0, period.StartMs, period.Level, options.TopEntries, ctx.RequestAborted);
                    var watch = replays == null ? null : await Verification.WatchLinks.ForAsync(store, periods, replays, period, standing, ctx.RequestAborted);
                    html = Render(period.Level, period.MinutesLeft(now), standing, watch);
                    cached = (now, period.Index, html);
                }
                finally { gate.Release(); }
            }
            ctx.Response.ContentType = "text/html; charset=utf-8";
            ctx.Response.Headers.CacheControl = "no-store";
            ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
            ctx.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
            await ctx.Response.WriteAsync(html, ctx.RequestAborted);
        };
    }

    /// <summary>The time as the game shows it on every screen (<see cref="Torvex.Protocol.PlayTime"/>).</summary>
    public static string TimeText(int milliseconds) => Torvex.Protocol.PlayTime.Text(milliseconds);

    /// <summary>A name as the game shows it: guests share one, so their id tells them apart.</summary>
    public static string DisplayName(TopEntry e) =>
        e.Name == "Guest" ? e.Name + "(" + e.UserId.ToString(CultureInfo.InvariantCulture) + ")" : e.Name;

    /// <param name="watch">The page that plays an entry's solve, for the entries that have one (a link per row).</param>
    public static string Render(int level, int minutesLeft, Standing standing, Func<bool, int, string?>? watch = null)
    {
        var b = new StringBuilder(4096);
        b.Append("""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <meta http-equiv="refresh" content="60">
            <title>Torvex · online challenge</title>
            <style>
            :root { color-scheme: dark; }
            * { box-sizing: border-box; }
            body { margin: 0; background: #12151c; color: #f4f4f8; font: 16px/1.4 "DejaVu Sans", system-ui, sans-serif; }
            main { max-width: 980px; margin: 0 auto; padding: 20px 16px 32px; }
            h1 { margin: 0 0 4px; font-size: 1.9rem; color: #ffb300; letter-spacing: .02em; }
            .period { margin: 0 0 20px; color: #c7cee0; font-size: 1.05rem; }
            .period b { color: #f4f4f8; }
            .lists { display: flex; flex-wrap: wrap; gap: 16px; }
            section { flex: 1 1 340px; min-width: 0; background: #1c212d; border: 1px solid #2a3040; border-radius: 14px; padding: 12px 14px; }
            h2 { margin: 0 0 8px; font-size: 1.2rem; color: #ffb300; }
            table { width: 100%; border-collapse: collapse; table-layout: fixed; }
            th { text-align: left; font-weight: normal; color: #8d96ab; font-size: .85rem; padding: 2px 6px; }
            td { padding: 6px; border-top: 1px solid #2a3040; vertical-align: top; }
            .pos { width: 3em; text-align: right; color: #c7cee0; }
            .name { overflow-wrap: anywhere; word-break: break-word; }
            .time { width: 6.5em; text-align: right; font-variant-numeric: tabular-nums; white-space: nowrap; }
            tr:first-child td { border-top: 0; }
            .none { color: #8d96ab; margin: 8px 0; }
            .watch { width: 4em; text-align: right; font-size: .85rem; }
            .watch a { color: #ffb300; }
            </style>
            </head>
            <body>
            <main>
            <h1>Torvex online challenge</h1>

            """);
        b.Append(CultureInfo.InvariantCulture, $"<p class=\"period\">Level <b id=\"level\">{level}</b> · <b id=\"minutes\">{minutesLeft}</b> {(minutesLeft == 1 ? "minute" : "minutes")} left this hour</p>\n");
        b.Append("<div class=\"lists\">\n");
        // The game's own words for the period and its empty list, so the page and the screen read alike.
        List(b, "challenge", "This hour's challenge", "No times yet this hour. Be the first!", standing.Challenge, i => watch?.Invoke(true, i));
        List(b, "ranking", "Ranking", "No ranking yet.", standing.Ranking, i => watch?.Invoke(false, i));
        b.Append("</div>\n</main>\n</body>\n</html>\n");
        return b.ToString();
    }

    static void List(StringBuilder b, string id, string title, string none, IReadOnlyList<TopEntry> entries, Func<int, string?> watch)
    {
        b.Append(CultureInfo.InvariantCulture, $"<section id=\"{id}\">\n<h2>{title}</h2>\n");
        if (entries.Count == 0)
        {
            b.Append(CultureInfo.InvariantCulture, $"<p class=\"none\">{none}</p>\n</section>\n");
            return;
        }
        b.Append("<table>\n<thead><tr><th class=\"pos\">#</th><th>Player</th><th class=\"time\">Time</th><th class=\"watch\"></th></tr></thead>\n<tbody>\n");
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var link = watch(i) is { } href ? $"<a href=\"{WebUtility.HtmlEncode(href)}\">Watch</a>" : "";
            b.Append(CultureInfo.InvariantCulture, $"<tr><td class=\"pos\">{i + 1}</td><td class=\"name\">{WebUtility.HtmlEncode(DisplayName(e))}</td><td class=\"time\">{TimeText(e.TimeMs)}</td><td class=\"watch\">{link}</td></tr>\n");
        }
        b.Append("</tbody>\n</table>\n</section>\n");
    }
}
