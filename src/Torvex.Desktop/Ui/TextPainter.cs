using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Torvex.Desktop.Ui;

/// <summary>Lays out and draws blocks of text in pixel boxes, remembering recent layouts between frames.</summary>
sealed class TextPainter
{
    readonly Func<FontSet> _load;
    FontSet? _loaded;
    readonly Dictionary<(string, float, float, float, bool, bool), TextBlock> _layouts = new();

    /// <summary>
    /// The font is had from <paramref name="load"/> when text is first laid out: the start-up's
    /// first frames show only the cover, and its atlases need not be uploaded before them.
    /// </summary>
    public TextPainter(Func<FontSet> load) { _load = load; }

    FontSet Fonts => _loaded ??= _load();

    public TextBlock Layout(string text, float w, float h, float size, bool wrap, bool shrink)
    {
        var key = (text, MathF.Round(w), MathF.Round(h), size, wrap, shrink);
        if (_layouts.TryGetValue(key, out var block)) return block;
        if (_layouts.Count > 4000) _layouts.Clear();
        block = TextLayout.Fit(text, w, h, size, wrap, shrink, Fonts.Width);
        _layouts[key] = block;
        return block;
    }

    /// <summary>Draws text inside a pixel box (origin top left).</summary>
    public void Draw(string text, Rect box, float size, TextAlign align, VerticalAlign valign, bool wrap, bool shrink,
        RlColor color, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || box.Width <= 0) return;
        var block = Layout(text, box.Width, box.Height, size, wrap, shrink);
        float y = valign switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.YMax - block.Height,
            _ => box.Y + (box.Height - block.Height) / 2f,
        };
        float offset = MathF.Max(1f, MathF.Round(block.Size * 0.06f));
        var shadowColor = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        foreach (var line in block.Lines)
        {
            float w = Fonts.Width(line, block.Size);
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.XMax - w,
                _ => box.X + (box.Width - w) / 2f,
            };
            if (shadow) Fonts.Draw(line, new Vector2(x + offset, y + offset), block.Size, shadowColor);
            Fonts.Draw(line, new Vector2(x, y), block.Size, color);
            y += block.LineHeight;
        }
    }

    /// <summary>A text field's caret: a bar of the text's height after the first <paramref name="caret"/> characters of one line.</summary>
    public void DrawCaret(string text, int caret, Rect box, float size, TextAlign align, bool shrink, RlColor color)
    {
        if (color.A == 0 || box.Width <= 0) return;
        float fitted = text.Length == 0 ? size : Layout(text, box.Width, box.Height, size, wrap: false, shrink).Size;
        float full = Fonts.Width(text, fitted);
        float before = Fonts.Width(text[..Math.Clamp(caret, 0, text.Length)], fitted);
        float x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.XMax - full,
            _ => box.X + (box.Width - full) / 2f,
        } + before;
        float w = MathF.Max(1f, MathF.Round(fitted * 0.08f)), h = fitted * 1.1f;
        Raylib_cs.Raylib.DrawRectangleRec(new Raylib_cs.Rectangle(x, box.Y + (box.Height - h) / 2f, w, h), color);
    }
}
