/*
 * Translates the engine's keys, mouse buttons and pad buttons to Raylib's through three lookup
 * tables, and turns key names typed by a person into engine keys. The tables are filled once, when
 * the type is initialised, and are exposed read-only. Name parsing doesn't consult them: it yields
 * an engine key alone, which is how InputScript resolves the names in its key, hold and up
 * commands.
 */
using Raylib_cs;
using Torvex.Engine;

namespace Torvex.Desktop.Input;

/// <summary>Every engine key and the Raylib key or mouse button that holds it.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyDictionary<Key, KeyboardKey> Keyboard = BuildKeyboard();

    /// <summary>
    /// Mouse buttons are values of the same Key enum as the keyboard's, so one set of held keys can
    /// carry both; their Raylib side is a different enum, hence a table of their own.
    /// </summary>
    public static readonly IReadOnlyDictionary<Key, MouseButton> Mouse = new Dictionary<Key, MouseButton>
    {
        [Key.Mouse0] = MouseButton.Left,
        [Key.Mouse1] = MouseButton.Right,
        [Key.Mouse2] = MouseButton.Middle,
    };

    /// <summary>Every pad button and the Raylib gamepad button that holds it (the sticks and triggers come from their axes).</summary>
    public static readonly IReadOnlyDictionary<PadButton, GamepadButton> Pad = new Dictionary<PadButton, GamepadButton>
    {
        [PadButton.A] = GamepadButton.RightFaceDown, [PadButton.B] = GamepadButton.RightFaceRight,
        [PadButton.X] = GamepadButton.RightFaceLeft, [PadButton.Y] = GamepadButton.RightFaceUp,
        [PadButton.LeftShoulder] = GamepadButton.LeftTrigger1, [PadButton.RightShoulder] = GamepadButton.RightTrigger1,
        [PadButton.Back] = GamepadButton.MiddleLeft, [PadButton.Start] = GamepadButton.MiddleRight,
        [PadButton.DPadUp] = GamepadButton.LeftFaceUp, [PadButton.DPadDown] = GamepadButton.LeftFaceDown,
        [PadButton.DPadLeft] = GamepadButton.LeftFaceLeft, [PadButton.DPadRight] = GamepadButton.LeftFaceRight,
    };

    static Dictionary<Key, KeyboardKey> BuildKeyboard()
    {
        var map = new Dictionary<Key, KeyboardKey>
        {
            [Key.Escape] = KeyboardKey.Escape, [Key.Space] = KeyboardKey.Space, [Key.Enter] = KeyboardKey.Enter,
            [Key.KeypadEnter] = KeyboardKey.KpEnter, [Key.Backspace] = KeyboardKey.Backspace, [Key.Tab] = KeyboardKey.Tab,
            [Key.Pause] = KeyboardKey.Pause,
            [Key.LeftShift] = KeyboardKey.LeftShift, [Key.RightShift] = KeyboardKey.RightShift,
            [Key.LeftControl] = KeyboardKey.LeftControl, [Key.RightControl] = KeyboardKey.RightControl,
            [Key.LeftAlt] = KeyboardKey.LeftAlt, [Key.RightAlt] = KeyboardKey.RightAlt,
            [Key.Up] = KeyboardKey.Up, [Key.Down] = KeyboardKey.Down, [Key.Left] = KeyboardKey.Left, [Key.Right] = KeyboardKey.Right,
            [Key.Delete] = KeyboardKey.Delete, [Key.Home] = KeyboardKey.Home, [Key.End] = KeyboardKey.End,
        };
        // Relies on both enums numbering A to Z consecutively: i = 25 pairs Z with Z. Reordering
        // either run would silently mismatch keys.
        for (int i = 0; i < 26; i++) map[Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[Key.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }

    /// <summary>Keys as a person names them in a script: the engine's names, plus a few common spellings.</summary>
    public static bool TryParseName(string name, out Key key)
    {
        // Stays None on the failing path, so the result is only meaningful when true is returned.
        key = Key.None;
        var n = name.Trim();
        switch (n.ToUpperInvariant())
        {
            case "ESC": key = Key.Escape; return true;
            case "RETURN": key = Key.Enter; return true;
            case "SHIFT": key = Key.LeftShift; return true;
            case "CTRL": case "CONTROL": key = Key.LeftControl; return true;
            case "ALT": key = Key.LeftAlt; return true;
            // "back" means Escape here, not Backspace, which is reached by its full name.
            case "BACK": key = Key.Escape; return true;
        }
        // Must precede the enum parse, which refuses numbers: "7" becomes Digit0 + 7.
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) { key = Key.Digit0 + (n[0] - '0'); return true; }
        if (n.Length == 1 && char.IsAsciiLetter(n[0])) { key = Key.A + (char.ToUpperInvariant(n[0]) - 'A'); return true; }
        // Enum.TryParse also accepts numeric text, so "65" would pass as whichever key has that
        // value; the int check refuses it.
        if (Enum.TryParse(n, ignoreCase: true, out Key parsed) && parsed != Key.None && Enum.IsDefined(parsed) && !int.TryParse(n, out _))
        {
            key = parsed;
            return true;
        }
        return false;
    }
}
