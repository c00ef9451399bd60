using System.Numerics;
using Torvex.Engine;

namespace Torvex.Desktop.Input;

/// <summary>Plays a script frame by frame into the pointer, buttons and keys it holds.</summary>
public sealed class ScriptPlayer
{
    readonly InputScript _script;
    readonly HashSet<Key> _held = new();

    public ScriptPlayer(InputScript script) { _script = script; }

    /// <summary>Pointer in window pixels, origin top left.</summary>
    public Vector2 Pointer { get; private set; }
    public IReadOnlyCollection<Key> Held => _held;
    readonly HashSet<PadButton> _pad = new();
    /// <summary>The virtual gamepad's buttons held now.</summary>
    public IReadOnlyCollection<PadButton> PadHeld => _pad;
    public float Wheel { get; private set; }
    public List<string> Screenshots { get; } = new();
    public bool QuitAsked { get; private set; }

    string _typed = "";

    /// <summary>The text the script typed since the last call.</summary>
    public string TakeTyped()
    {
        var t = _typed;
        _typed = "";
        return t;
    }

    /// <summary>True while the script still has steps to play: it drives the mouse until then.</summary>
    public bool DrivesMouse(int frame) => frame <= _script.LastFrame;

    /// <summary>Applies the steps due in a frame; screenshots asked for in it are listed until the next call.</summary>
    public void Advance(int frame)
    {
        Wheel = 0;
        Screenshots.Clear();
        foreach (var s in _script.StepsAt(frame))
        {
            switch (s.Action)
            {
                case ScriptAction.Press: Pointer = s.Position; _held.Add(Key.Mouse0); break;
                case ScriptAction.Move: Pointer = s.Position; break;
                case ScriptAction.Release: Pointer = s.Position; _held.Remove(Key.Mouse0); break;
                case ScriptAction.KeyDown: _held.Add(s.Key); break;
                case ScriptAction.KeyUp: _held.Remove(s.Key); break;
                case ScriptAction.Wheel: Wheel += s.Amount; break;
                case ScriptAction.Screenshot: Screenshots.Add(s.Path!); break;
                case ScriptAction.Quit: QuitAsked = true; break;
                case ScriptAction.PadDown: _pad.Add(s.Pad!.Value); break;
                case ScriptAction.PadUp: _pad.Remove(s.Pad!.Value); break;
                case ScriptAction.Type: _typed += s.Path; break;
            }
        }
    }
}
