using System.Globalization;

namespace Torvex.Protocol;

/// <summary>
/// How a time in milliseconds reads, wherever the game or the server's page shows one: whole
/// minutes of at least two digits, two digits of seconds, then all three digits of the
/// milliseconds. 12.045 s reads 00:12.045 — never 00:12.45, which is another time — and a time past
/// the hour keeps its minutes (61:05.000), so two times that differ never read the same. Every
/// screen calls this; none writes a time of its own.
/// </summary>
public static class PlayTime
{
    /// <summary>The time as one text: "MM:SS.mmm".</summary>
    public static string Text(long milliseconds)
    {
        var (whole, fraction) = Parts(milliseconds);
        return whole + fraction;
    }

    /// <summary>
    /// The same text in two parts, for a clock that writes the milliseconds smaller beside the rest:
    /// "MM:SS." and "mmm". Less than nothing (a clock a frame past zero) reads as zero.
    /// </summary>
    public static (string Whole, string Fraction) Parts(long milliseconds)
    {
        long ms = Math.Max(0, milliseconds);
        long minutes = ms / 60_000;
        long seconds = ms / 1000 % 60;
        return (minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture) + ".",
            (ms % 1000).ToString("000", CultureInfo.InvariantCulture));
    }
}
