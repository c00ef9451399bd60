using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Game;

/// <summary>
/// The running world as the game's plain (non-component) classes see it. A host sets it once at
/// start; a test sets it to its own headless runtime. The value belongs to the flow of control that
/// set it (and the work it starts), so two headless games on two test threads never see each
/// other's world. Everything that talks to the platform goes through here or through a
/// component's own runtime.
/// </summary>
public static class Platform
{
    static readonly AsyncLocal<Runtime?> _runtime = new();

    public static Runtime Runtime
    {
        get => _runtime.Value ?? throw new InvalidOperationException("Platform.Runtime is not set; the host sets it at start.");
        set => _runtime.Value = value;
    }

    public static bool IsSet => _runtime.Value != null;
    public static IServices Services => Runtime.Services;
    public static ILog Log => Runtime.Log;
    public static FrameClock Time => Runtime.Time;
}
