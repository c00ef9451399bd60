namespace Torvex.Engine;

/// <summary>
/// A counter bumped by every change that can alter the picture (transforms, materials, widgets,
/// overlay content). The desktop loop skips redrawing while it stands still, so an idle window
/// costs next to nothing. Setters go through <see cref="Set{T}"/>, so that writing the value a
/// property already holds (as many per-frame refreshes do) changes nothing.
/// </summary>
public static class VisualClock
{
    static long _version;
    public static long Version => Interlocked.Read(ref _version);
    public static void Bump()
    {
        Interlocked.Increment(ref _version);
        Traced?.Invoke();
    }

    static long _ticks;
    /// <summary>
    /// A second counter, for values that run on by themselves every frame (a clock's hundredths):
    /// the window shows their changes at the rate the eye reads them, and every other change at once.
    /// </summary>
    public static long Ticks => Interlocked.Read(ref _ticks);
    public static void Tick() => Interlocked.Increment(ref _ticks);

    /// <summary>Called on every bump when set: a way to find what keeps a still picture changing.</summary>
    public static Action? Traced { get; set; }

    /// <summary>Stores a new value and bumps the counter, only when the value differs from the one held.</summary>
    public static bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        Bump();
        return true;
    }
}
