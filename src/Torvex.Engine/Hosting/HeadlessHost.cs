using System.Numerics;
using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// Runs a world without a window: fixed-step frames and scripted input, for tests and tools.
/// Pointer positions are pixels with the origin at the bottom left, or viewport units through the
/// *Viewport helpers.
/// </summary>
public sealed class HeadlessHost
{
    readonly HashSet<Key> _held = new();
    readonly Dictionary<int, Vector2> _extraFingers = new();
    Vector2 _pointer;
    float _scroll;

    public HeadlessHost(ServiceSet? services = null, int width = 1280, int height = 768, float step = 1f / 60f)
    {
        Services = services ?? new ServiceSet();
        if (Services.Device is HeadlessDevice d) { d.ScreenWidth = width; d.ScreenHeight = height; }
        Runtime = new Runtime(Services);
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Step = step;
    }

    public ServiceSet Services { get; }
    public Runtime Runtime { get; }
    public float Step { get; set; }
    public CapturingLog Log => (CapturingLog)Services.Log;

    /// <summary>Runs frames; input stays as scripted until changed.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until engine time has advanced by at least the given seconds.</summary>
    public void Seconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        Frames(Math.Max(1, n));
    }

    /// <summary>Runs frames until the condition holds, up to a limit; returns whether it held.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    void RunFrame()
    {
        Runtime.Input.BeginFrame(_pointer, _held, _scroll, _extraFingers);
        Runtime.Input.BeginPad(PadConnected, _pad);
        Runtime.Input.BeginText(_typed.ToString(), _repeats);
        _typed.Clear();
        _repeats.Clear();
        _scroll = 0;
        (Services.Http as ScriptedHttp)?.Deliver();
        Runtime.Frame(Step);
    }

    public void LoadScene(string name) => Runtime.Scenes.LoadImmediately(name);

    // Pointer scripting -------------------------------------------------------------------------

    public void MovePointer(Vector2 screen) => _pointer = screen;
    public void Press(Vector2 screen) { _pointer = screen; _held.Add(Key.Mouse0); }
    public void Release(Vector2 screen) { _pointer = screen; _held.Remove(Key.Mouse0); }

    Vector2 FromViewport(Vector2 vp) => new(vp.X * Runtime.Screen.Width, vp.Y * Runtime.Screen.Height);
    public void PressViewport(Vector2 vp) => Press(FromViewport(vp));
    public void MoveViewport(Vector2 vp) => MovePointer(FromViewport(vp));
    public void ReleaseViewport(Vector2 vp) => Release(FromViewport(vp));

    /// <summary>Press, move in steps, release — one frame each, like a finger.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from); Frames();
        for (int i = 1; i <= steps; i++) { MovePointer(Vector2.Lerp(from, to, i / (float)steps)); Frames(); }
        Release(to); Frames();
    }

    public void DragViewport(Vector2 from, Vector2 to, int steps = 6) => Drag(FromViewport(from), FromViewport(to), steps);

    /// <summary>Clicks at a point given in the 800 × 480 reference layout (origin top left).</summary>
    public void ClickReference(Vector2 reference)
    {
        var f = Runtime.Ui.Frame;
        var r = f.Reference;
        var canvas = new Vector2(r.X + reference.X, r.Y + reference.Y);
        var screen = new Vector2(canvas.X * f.Scale, Runtime.Screen.Height - canvas.Y * f.Scale);
        Press(screen); Frames();
        Release(screen); Frames();
    }

    public void Scroll(float amount) => _scroll = amount;

    // Typing ---------------------------------------------------------------------------------------

    readonly System.Text.StringBuilder _typed = new();
    readonly List<Key> _repeats = new();

    /// <summary>The system repeats a held key in the next frame, as it does after a moment of holding.</summary>
    public void Repeat(Key k) => _repeats.Add(k);

    /// <summary>Types text as the keyboard would, all of it in the next frame, and runs that frame.</summary>
    public void Type(string text)
    {
        _typed.Append(text);
        Frames();
    }

    /// <summary>Another finger held down (id ≥ 1) at a screen point, or lifted with null.</summary>
    public void Finger(int id, Vector2? screen)
    {
        if (screen is { } p) _extraFingers[id] = p; else _extraFingers.Remove(id);
    }

    // A virtual gamepad --------------------------------------------------------------------------

    readonly HashSet<PadButton> _pad = new();

    /// <summary>A gamepad is plugged in (it is once a button of it is touched).</summary>
    public bool PadConnected { get; set; }

    public void PadDown(PadButton b) { PadConnected = true; _pad.Add(b); }
    public void PadUp(PadButton b) => _pad.Remove(b);

    /// <summary>Presses a pad button for one frame and lets go the next.</summary>
    public void PadTap(PadButton b) { PadDown(b); Frames(); PadUp(b); Frames(); }

    // Keys ---------------------------------------------------------------------------------------

    public void KeyDown(Key k) => _held.Add(k);
    public void KeyUp(Key k) => _held.Remove(k);

    /// <summary>Holds a key for one frame and lets go the next.</summary>
    public void Tap(Key k) { KeyDown(k); Frames(); KeyUp(k); Frames(); }

    public void HoldButton(string virtualButton)
    {
        foreach (var k in InputState.VirtualButtons[virtualButton].Take(1)) KeyDown(k);
    }

    public void ReleaseButton(string virtualButton)
    {
        foreach (var k in InputState.VirtualButtons[virtualButton]) KeyUp(k);
    }
}
