namespace Torvex.Game.Online;

/// <summary>
/// Which game server addresses the channel may post to. Every call carries the player's id and
/// secret, so only the loopback (a server on this machine) may be reached over plain HTTP;
/// anywhere else it has to be HTTPS.
/// </summary>
public static class ServerAddress
{
    /// <summary>None when the address may be used, otherwise why not, fit for the log.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            return "the game server address '" + url + "' is not a web address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
            return uri.IsLoopback ? null : "the game server address " + uri.GetLeftPart(UriPartial.Authority) + " is plain HTTP on another machine; only the loopback may be reached without HTTPS";
        return "the game server address uses " + uri.Scheme + ", not HTTPS";
    }

    /// <summary>
    /// The endpoint for a host setting: a bare host (and port) means HTTPS; a value with its own
    /// scheme is taken as the origin, so a server on this machine can be reached over HTTP.
    /// </summary>
    public static string? Endpoint(string? hostSetting, string path)
    {
        var host = hostSetting?.Trim();
        if (string.IsNullOrEmpty(host)) return null;
        var origin = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        return origin.TrimEnd('/') + path;
    }

    /// <summary>The leaderboard page, at the root of the game server's origin; none when the address may not be used.</summary>
    public static string? Page(string? hostSetting) =>
        Endpoint(hostSetting, "/") is { } page && Refusal(page) == null ? page : null;
}
