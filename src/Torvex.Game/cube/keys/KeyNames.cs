using Torvex.Engine;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// Keys as players name them, in the player's language: "Shift", "Ctrl+Z", "←", "Esc". The keys
/// file keeps the engine's names (it is read back); what the player reads on screen comes from here.
/// </summary>
public static class KeyNames
{
    public static string Of(Key k) => k switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.LeftShift or Key.RightShift => LanguageData.Get("keyShift"),
        Key.LeftControl or Key.RightControl => LanguageData.Get("keyCtrl"),
        Key.LeftAlt or Key.RightAlt => LanguageData.Get("keyAlt"),
        Key.Escape => LanguageData.Get("keyEsc"),
        Key.Enter or Key.KeypadEnter => LanguageData.Get("keyEnter"),
        Key.Pause => LanguageData.Get("keyPause"),
        Key.Space => LanguageData.Get("keySpace"),
        Key.Backspace => LanguageData.Get("keyBackspace"),
        Key.Tab => LanguageData.Get("keyTab"),
        _ => KeyChord.Name(k),
    };

    public static string Of(KeyChord c) => c.Ctrl ? Of(Key.LeftControl) + "+" + Of(c.Key) : Of(c.Key);

    /// <summary>
    /// The keys of <paramref name="actions"/> as one line, each action by its first key, and keys
    /// that name the same thing on both sides of the keyboard (left and right Shift) said once.
    /// </summary>
    public static string Line(CubeKeyBindings keys, params KeyAction[] actions) =>
        string.Join(" ", actions.Select(a => keys.KeysOf(a)).Where(k => k.Count > 0).Select(k => Of(k[0])).Distinct());
}
