using System.Text;

namespace Torvex.Engine.UI;

/// <summary>
/// A one-line text box. A click (or Enter on it with the keys' focus) gives it the keyboard; while
/// it has it, the characters typed go in at the caret, Backspace and Delete take out the character
/// before or after it, the arrows, Home and End move it, and Enter submits. The text never grows
/// past <see cref="MaxLength"/> UTF-16 units, and a character is never cut in half. Control
/// characters are never taken; everything else is, so that the game can say what it refuses.
/// </summary>
public sealed class TextField : Button
{
    string _text = "";
    int _caret;

    /// <summary>The label that shows the text and the caret.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>The longest text, in UTF-16 units.</summary>
    public int MaxLength { get; set; } = 32;

    /// <summary>The text changed by typing (not by setting <see cref="Text"/>).</summary>
    public event Action<string>? OnChanged;

    /// <summary>Enter while the field has the keyboard.</summary>
    public event Action? OnSubmit;

    public string Text
    {
        get => _text;
        set
        {
            _text = Fit(value ?? "", MaxLength);
            _caret = _text.Length;
            Show();
        }
    }

    /// <summary>The caret, in UTF-16 units from the start; never inside a surrogate pair.</summary>
    public int Caret => _caret;

    /// <summary>The field has the keyboard now.</summary>
    public bool Editing => IsAlive && Runtime.Ui.TextFocus == this;

    /// <summary>Takes the keyboard (from any other field).</summary>
    public void Edit()
    {
        Runtime.Ui.TextFocus = this;
        Show();
    }

    public override void Click()
    {
        Edit();
        base.Click();
    }

    /// <summary>One frame of typing, in the order it came: the characters, then the editing keys.</summary>
    internal void Type(InputState input)
    {
        bool changed = false;
        foreach (var rune in input.TypedText.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            var s = rune.ToString();
            if (_text.Length + s.Length > MaxLength) break;
            _text = _text.Insert(_caret, s);
            _caret += s.Length;
            changed = true;
        }
        if (input.GetKeyRepeat(Key.Backspace) && _caret > 0)
        {
            int from = Before(_text, _caret);
            _text = _text.Remove(from, _caret - from);
            _caret = from;
            changed = true;
        }
        if (input.GetKeyRepeat(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, After(_text, _caret) - _caret);
            changed = true;
        }
        if (input.GetKeyRepeat(Key.Left)) _caret = Before(_text, _caret);
        if (input.GetKeyRepeat(Key.Right)) _caret = After(_text, _caret);
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        Show();
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
        using (Runtime.Enter())
        {
            if (changed) OnChanged?.Invoke(_text);
            if (submit) OnSubmit?.Invoke();
        }
    }

    /// <summary>Puts the text and, while editing, the caret on the label.</summary>
    internal void Show()
    {
        if (TextLabel == null) return;
        TextLabel.Text = _text;
        TextLabel.Caret = IsAlive && Runtime.Ui.TextFocus == this ? _caret : -1;
    }

    static int Before(string text, int at) => at <= 0 ? 0 : at >= 2 && char.IsSurrogatePair(text[at - 2], text[at - 1]) ? at - 2 : at - 1;

    static int After(string text, int at) => at >= text.Length ? text.Length : at + 1 < text.Length && char.IsSurrogatePair(text[at], text[at + 1]) ? at + 2 : at + 1;

    /// <summary>The longest start of <paramref name="text"/> that fits, whole characters only.</summary>
    static string Fit(string text, int max)
    {
        if (text.Length <= max) return text;
        int cut = Math.Max(0, max);
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut];
    }
}
