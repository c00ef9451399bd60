namespace Torvex.Desktop.Tests.Support;

/// <summary>A fact that needs a display: run under xvfb-run when it is installed, or on the session's
/// own display; reported as skipped, with the reason, when neither exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available)
            Skip = "No display: neither xvfb-run (apt-get install xvfb) nor a DISPLAY/WAYLAND_DISPLAY is available";
    }
}

/// <summary>A theory that needs a display, skipped like <see cref="DisplayFactAttribute"/> without one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available)
            Skip = "No display: neither xvfb-run (apt-get install xvfb) nor a DISPLAY/WAYLAND_DISPLAY is available";
    }
}

public static class Display
{
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool HasSessionDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Available => XvfbRun != null || HasSessionDisplay;

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
