namespace Torvex.Game.Ads;

/// <summary>The only addresses the game hands to the system's URL opener: store pages and web pages.</summary>
public static class SafeLinks
{
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "market" or "https" or "http";
    }

    /// <summary>
    /// A web page the game may send a player to: https, with a host that is a real site. The names
    /// kept for examples (".example", example.com and the like) are placeholders an installation
    /// left unchanged, never a page.
    /// </summary>
    public static bool IsWebPage(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host) && !IsPlaceholder(uri.Host);

    static bool IsPlaceholder(string host)
    {
        host = host.TrimEnd('.').ToLowerInvariant();
        if (host == "example" || host.EndsWith(".example", StringComparison.Ordinal)) return true;
        foreach (var name in new[] { "example.com", "example.net", "example.org" })
            if (host == name || host.EndsWith("." + name, StringComparison.Ordinal)) return true;
        return false;
    }
}
