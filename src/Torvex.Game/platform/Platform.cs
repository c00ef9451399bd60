using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Game;

/// <summary>
/// The running world as the game's plain (non-component) classes see it. While the engine runs a
/// world's code (its frames, scene loads, lifecycle calls, routines, delayed calls, widget events
/// and background work) that world is the one seen here, whatever was set below. Outside the
/// engine's calls it is the world the host set for its flow of control: the desktop sets its one
/// world at start, a test its own headless one. Components reach their world through their own
/// <see cref="Component.Runtime"/>.
/// </summary>
public static class Platform
{
    static readonly AsyncLocal<Runtime?> _host = new();

    public static Runtime Runtime
    {
        get => Engine.Runtime.Current ?? _host.Value ?? throw new InvalidOperationException("Platform.Runtime is not set; the host sets it at start.");
        set => _host.Value = value;
    }

    public static bool IsSet => Engine.Runtime.Current != null || _host.Value != null;
    public static IServices Services => Runtime.Services;
    public static ILog Log => Runtime.Log;
    public static FrameClock Time => Runtime.Time;
}
