/*
 * Asks fontconfig's fc-match tool for the file that best matches a pattern and returns its path. A
 * missing tool, a timeout or a failed check gives null, on which FontSet falls back to raylib's
 * built-in font.
 */
using System.Diagnostics;

namespace Torvex.Desktop.Ui;

/// <summary>Finds a font file through fontconfig.</summary>
static class FontLocator
{
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            var ext = Path.GetExtension(path).ToLowerInvariant();
            // fc-match names its nearest match even when the family asked for is not installed, so
            // another typeface can come back.
            return p.ExitCode == 0 && File.Exists(path) && ext is ".ttf" or ".otf" ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
