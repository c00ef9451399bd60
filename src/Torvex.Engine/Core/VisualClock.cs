namespace Torvex.Engine;

/// <summary>
/// A counter bumped by every change that can alter the picture (transforms, materials, widgets,
/// overlay content). The desktop loop skips redrawing while it stands still, so an idle window
/// costs next to nothing.
/// </summary>
public static class VisualClock
{
    static long _version;
    public static long Version => Interlocked.Read(ref _version);
    public static void Bump() => Interlocked.Increment(ref _version);
}
