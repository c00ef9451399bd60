using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Game;

/// <summary>
/// The running world as the game's plain (non-component) classes see it. Hosts set it once at
/// start; tests set it to their headless runtime. Everything that talks to the platform goes
/// through here or through a component's own runtime.
/// </summary>
public static class Platform
{
    static Runtime? _runtime;

    public static Runtime Runtime
    {
        get => _runtime ?? throw new InvalidOperationException("Platform.Runtime is not set; the host sets it at start.");
        set => _runtime = value;
    }

    public static bool IsSet => _runtime != null;
    public static IServices Services => Runtime.Services;
    public static ILog Log => Runtime.Log;
    public static FrameClock Time => Runtime.Time;
}
