/*
 * Supplies one shared typeface, loaded on first use from known font paths or, failing those, from
 * the path fc-match reports; if neither yields a face, loading throws.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>The one face the pictures use: the system's DejaVu Sans Bold.</summary>
internal static class Fonts
{
    /// <summary>
    /// Lazy runs Load once and also keeps its exception, so a failed load throws again on later
    /// use. Callers share the face and must not dispose it.
    /// </summary>
    private static readonly Lazy<SKTypeface> BoldFace = new(Load);

    public static SKTypeface Bold => BoldFace.Value;

    public static SKFont Font(float size) => new(Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };

    private static SKTypeface Load()
    {
        string? path = new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        }.FirstOrDefault(File.Exists) ?? AskFontConfig();
        if (path is null || SKTypeface.FromFile(path) is not { } face)
        {
            throw new InvalidOperationException("DejaVu Sans Bold not found; install fonts-dejavu-core");
        }
        return face;
    }

    private static string? AskFontConfig()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }
            string file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            // fc-match names its closest substitute when the font is absent, so the file name is
            // checked before the path is accepted.
            return file.Contains("DejaVuSans-Bold", StringComparison.Ordinal) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when fc-match cannot be started; null lets Load report the missing font.
            return null;
        }
    }
}
