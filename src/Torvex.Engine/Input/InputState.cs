using System.Numerics;

namespace Torvex.Engine;

/// <summary>
/// What the player is doing this frame. Hosts report raw pointer and key state with
/// <see cref="BeginFrame"/>; the phases of touches and the edges of keys are worked out here,
/// the same way for the desktop and the headless host. The mouse's left button is touch 0.
/// </summary>
public sealed class InputState
{
    /// <summary>Virtual buttons by name and the keys that hold them.</summary>
    public static readonly IReadOnlyDictionary<string, Key[]> VirtualButtons = new Dictionary<string, Key[]>
    {
        ["Escape"] = new[] { Key.P, Key.Pause },
        ["Jump"] = new[] { Key.Space },
        ["Return"] = new[] { Key.Enter, Key.KeypadEnter },
        ["Fire1"] = new[] { Key.LeftControl, Key.Mouse0 },
        ["Fire2"] = new[] { Key.LeftAlt, Key.Mouse1 },
        ["Fire3"] = new[] { Key.LeftShift, Key.Mouse2 },
    };

    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _up = new();
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _lastFinger = new();

    public Vector2 MousePosition { get; private set; }
    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;
    public Touch GetTouch(int index) => _touches[index];
    /// <summary>Mouse wheel movement this frame (positive away from the player).</summary>
    public float ScrollDelta { get; private set; }
    /// <summary>True while any input happened this frame (the desktop redraws on it).</summary>
    public bool AnyActivity { get; private set; }

    readonly HashSet<PadButton> _padHeld = new(), _padDown = new(), _padLast = new();

    /// <summary>A gamepad is connected (the keys list then shows its buttons too).</summary>
    public bool PadConnected { get; private set; }

    public bool GetPadButton(PadButton b) => _padHeld.Contains(b);
    public bool GetPadButtonDown(PadButton b) => _padDown.Contains(b);

    /// <summary>
    /// The pad's buttons held this frame, after <see cref="BeginFrame"/>. A, B and Start also read
    /// as the keys with the same meaning everywhere (Enter, Escape, Pause), so every screen and
    /// dialog that takes those keys takes the pad; the rest are read as the pad's own.
    /// </summary>
    public void BeginPad(bool connected, IReadOnlyCollection<PadButton> held)
    {
        PadConnected = connected;
        _padDown.Clear();
        _padHeld.Clear();
        if (connected) foreach (var b in held) _padHeld.Add(b);
        foreach (var b in _padHeld) if (!_padLast.Contains(b)) _padDown.Add(b);
        _padLast.Clear();
        foreach (var b in _padHeld) _padLast.Add(b);
        foreach (var (b, k) in PadKeys)
        {
            if (_padHeld.Contains(b)) _held.Add(k);
            if (_padDown.Contains(b)) _down.Add(k);
        }
        if (_padDown.Count > 0) AnyActivity = true;
    }

    /// <summary>The pad buttons that stand for a key in every scene.</summary>
    public static readonly IReadOnlyList<(PadButton Button, Key Key)> PadKeys = new[]
    {
        (PadButton.A, Key.Enter), (PadButton.B, Key.Escape), (PadButton.Start, Key.Pause),
    };

    public bool GetKey(Key k) => _held.Contains(k) && !_taken.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k) && !_taken.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k) && !_taken.Contains(k);

    // Typing -------------------------------------------------------------------------------------

    readonly HashSet<Key> _repeated = new();
    readonly HashSet<Key> _taken = new();

    /// <summary>The characters typed this frame, in order, as the system's keyboard layout made them.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// The text typed this frame and the keys the system repeats because they are held (Backspace,
    /// the arrows…), after <see cref="BeginFrame"/>. A host without a keyboard never calls it.
    /// </summary>
    public void BeginText(string typed, IReadOnlyCollection<Key>? repeated = null)
    {
        TypedText = typed;
        _repeated.Clear();
        if (repeated != null) foreach (var k in repeated) _repeated.Add(k);
        if (typed.Length > 0 || _repeated.Count > 0) AnyActivity = true;
    }

    /// <summary>The key went down this frame or is repeating while held: one step of an editing key.</summary>
    public bool GetKeyRepeat(Key k) => GetKeyDown(k) || (_repeated.Contains(k) && !_taken.Contains(k));

    /// <summary>Keys a text field leaves to the game while it has the keyboard: leaving it, moving on, and the mouse.</summary>
    static readonly Key[] NotTyping = { Key.Escape, Key.Tab, Key.Mouse0, Key.Mouse1, Key.Mouse2 };

    /// <summary>
    /// A text field has read this frame's keys: the game sees none of them but leaving and moving
    /// on, so a letter typed into a name never turns the cube or pauses the level.
    /// </summary>
    public void TakeTyping()
    {
        foreach (var k in _held) if (Array.IndexOf(NotTyping, k) < 0) _taken.Add(k);
        foreach (var k in _down) if (Array.IndexOf(NotTyping, k) < 0) _taken.Add(k);
        foreach (var k in _up) if (Array.IndexOf(NotTyping, k) < 0) _taken.Add(k);
        foreach (var k in _repeated) if (Array.IndexOf(NotTyping, k) < 0) _taken.Add(k);
        TypedText = "";
    }

    public bool GetButton(string name) => Any(name, _held);
    public bool GetButtonDown(string name) => Any(name, _down);
    public bool GetButtonUp(string name) => Any(name, _up);

    public bool GetMouseButton(int b) => _held.Contains(MouseKey(b));
    public bool GetMouseButtonDown(int b) => _down.Contains(MouseKey(b));
    public bool GetMouseButtonUp(int b) => _up.Contains(MouseKey(b));

    static Key MouseKey(int b) => b switch { 0 => Key.Mouse0, 1 => Key.Mouse1, _ => Key.Mouse2 };

    bool Any(string name, HashSet<Key> set)
    {
        if (!VirtualButtons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (set.Contains(k) && !_taken.Contains(k)) return true;
        return false;
    }

    /// <summary>
    /// Starts a frame from raw state: the pointer position (pixels, origin bottom left), which keys
    /// and mouse buttons are held, and any extra fingers (id → position) a test wants down.
    /// </summary>
    public void BeginFrame(Vector2 pointer, IReadOnlyCollection<Key> held, float scroll = 0,
        IReadOnlyDictionary<int, Vector2>? extraFingers = null)
    {
        _down.Clear(); _up.Clear();
        _taken.Clear(); _repeated.Clear();
        TypedText = "";
        foreach (var k in held) if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held) if (!held.Contains(k)) _up.Add(k);
        _held.Clear();
        foreach (var k in held) _held.Add(k);

        bool moved = pointer != MousePosition;
        MousePosition = pointer;
        ScrollDelta = scroll;

        _touches.Clear();
        var fingers = new Dictionary<int, Vector2>();
        if (_held.Contains(Key.Mouse0) || _up.Contains(Key.Mouse0)) fingers[0] = pointer;
        if (extraFingers != null) foreach (var (id, p) in extraFingers) fingers[id] = p;

        foreach (var (id, pos) in fingers.OrderBy(f => f.Key))
        {
            bool ended = id == 0 ? _up.Contains(Key.Mouse0) && !_held.Contains(Key.Mouse0) : false;
            if (!_lastFinger.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, pos, Vector2.Zero, ended ? TouchPhase.Ended : TouchPhase.Began));
            else
                _touches.Add(new Touch(id, pos, pos - last, ended ? TouchPhase.Ended : pos != last ? TouchPhase.Moved : TouchPhase.Stationary));
        }
        // Extra fingers that were lifted end this frame.
        foreach (var id in _lastFinger.Keys)
            if (id != 0 && !fingers.ContainsKey(id))
                _touches.Add(new Touch(id, _lastFinger[id], Vector2.Zero, TouchPhase.Ended));

        _lastFinger.Clear();
        foreach (var t in _touches) if (t.Phase != TouchPhase.Ended) _lastFinger[t.FingerId] = t.Position;
        // a press and release in the same frame still reads as one began touch; its end comes next frame
        AnyActivity = moved || _down.Count > 0 || _up.Count > 0 || scroll != 0 || _touches.Count > 0;
    }
}
