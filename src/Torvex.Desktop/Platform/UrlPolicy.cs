namespace Torvex.Desktop.Platform;

/// <summary>Which addresses the game may hand to the system's opener: web pages and store pages, nothing else.</summary>
public static class UrlPolicy
{
    static readonly string[] AllowedSchemes = { "http", "https", "market" };

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url != url.Trim()) return false;
        if (url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // A web address without a host is not something a browser can open.
        return uri.Scheme.Equals("market", StringComparison.OrdinalIgnoreCase) || !string.IsNullOrEmpty(uri.Host);
    }
}
