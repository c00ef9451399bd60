using System.Globalization;
using System.Text;

namespace Torvex.Server;

/// <summary>Reading the values a stranger sends: digits only, in range, or nothing.</summary>
public static class Fields
{
    /// <summary>A decimal integer of plain digits (no sign, no spaces) from min to max.</summary>
    public static int? Int(string? text, int min, int max)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 10) return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        return n >= min && n <= max ? n : null;
    }

    /// <summary>
    /// A time in milliseconds. The game writes whole numbers as plain digits; a fraction is
    /// tolerated and dropped. Signs, exponents and other number forms are refused.
    /// </summary>
    public static int? Millis(string? text, int min, int max)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int dot = text.IndexOf('.');
        if (dot >= 0)
        {
            var fraction = text.AsSpan(dot + 1);
            if (fraction.Length == 0 || fraction.Length > 9 || !fraction.ContainsOnlyDigits()) return null;
            text = text[..dot];
        }
        return Int(text, min, max);
    }

    static bool ContainsOnlyDigits(this ReadOnlySpan<char> s)
    {
        foreach (var ch in s) if (ch is < '0' or > '9') return false;
        return true;
    }

    /// <summary>
    /// A name or id to keep and show: the reply separators and control characters are taken out and
    /// the ends trimmed; too long afterwards gives nothing.
    /// </summary>
    public static string? Text(string text, int maxLength)
    {
        var b = new StringBuilder(text.Length);
        foreach (var ch in text)
            if (ch is not ('|' or '^' or '&') && !char.IsControl(ch)) b.Append(ch);
        var clean = b.ToString().Trim();
        return clean.Length <= maxLength ? clean : null;
    }
}
