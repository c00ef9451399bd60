/*
 * Draws the 2D layer in two passes, DrawWidgets for the widgets and DrawOverlay for immediate
 * commands. DrawWidgets takes the draw list in order, changes the scissor as the clip changes, and
 * hands each item to DrawWidget, which turns units into pixels and picks the drawing by widget
 * type. Boxes and borders go through Panel, Rounded and Roundness, and text goes to the
 * TextPainter. DrawWidgets puts the focus ring's button and colour in fields before its loop, and
 * DrawWidget relies on them.
 */
using System.Numerics;
using Raylib_cs;
using Torvex.Desktop.Rendering;
using Torvex.Engine;
using Torvex.Engine.UI;
using EngineColor = Torvex.Engine.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Torvex.Desktop.Ui;

/// <summary>Draws the widget toolkit's draw list and the immediate-mode overlay over the 3D picture.</summary>
sealed class UiRenderer
{
    readonly TextPainter _text;
    readonly TextureCache _textures;

    public UiRenderer(TextPainter text, TextureCache textures) { _text = text; _textures = textures; }

    /// <summary>Set to count what each frame draws.</summary>
    public PassProfile? Profile { get; set; }

    public void DrawWidgets(Runtime rt)
    {
        var frame = rt.Ui.Frame;
        var items = rt.Ui.BuildDrawList();
        _ring = rt.Ui.Focus.RingOn(items);
        _ringColor = rt.Ui.Focus.RingColor;
        Rect? clip = null;
        bool scissor = false;
        foreach (var item in items)
        {
            // Neighbouring items with an equal clip share one scissor. Raylib keeps a single
            // scissor rather than a stack, so the old one is ended before the next begins.
            if (item.Clip != clip)
            {
                if (scissor) Raylib.EndScissorMode();
                clip = item.Clip;
                scissor = clip.HasValue;
                if (clip is { } cr)
                {
                    var p = frame.ToScreen(cr);
                    // The clip grows outwards to whole pixels so that no partly covered edge is
                    // cut: 10.4 to 20.2 becomes x 10 and width 21 - 10 = 11.
                    int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
                    Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(p.XMax) - x), Math.Max(0, (int)MathF.Ceiling(p.YMax) - y));
                }
            }
            DrawWidget(item, frame);
            Profile?.Count("widget items");
        }
        if (scissor) Raylib.EndScissorMode();
    }

    void DrawWidget(UiDrawItem item, UiFrame frame)
    {
        var r = frame.ToScreen(item.Rect);
        float a = item.Alpha;
        // Units to pixels for this widget: the window's scale times the magnification it is drawn at.
        float scale = frame.Scale * item.Zoom;
        // Button, ProgressBar and ScrollBar are Panels too, so their cases must stand before the
        // Panel case. A widget type with no case here draws nothing.
        switch (item.Widget)
        {
            case Button b:
                Panel(b, r, b.CurrentBackground, a, scale);
                if (b == _ring) Ring(b, r, a, scale);
                break;
            case ProgressBar bar:
            {
                Panel(bar, r, bar.Background, a, scale);
                // At 200 pixels wide, a Value of 0.25 fills 50 from the left. On a very narrow
                // fill, Roundness limits the corners to half the shorter side.
                if (bar.Value > 0)
                    Rounded(r with { Width = r.Width * bar.Value }, bar.CornerRadius * scale, bar.FillColor, a);
                break;
            }
            case ScrollBar sb:
            {
                Panel(sb, r, sb.Background, a, scale);
                var h = sb.HandleRect;
                // HandleRect is in the bar's own units from its top left corner, so it is scaled
                // and then moved by r.
                var hr = new Rect(r.X + h.X * scale, r.Y + h.Y * scale, h.Width * scale, h.Height * scale);
                Rounded(hr, MathF.Min(hr.Width, hr.Height) / 2f, sb.HandleColor, a);
                break;
            }
            case Panel p:
                Panel(p, r, p.Background, a, scale);
                break;
            case Label l:
                _text.Draw(l.Text, r, l.FontSize * scale, l.Align, l.VerticalAlign, l.Wrap, l.ShrinkToFit,
                    Colors.ToRaylib(l.Color, a), l.Shadow);
                if (l.Caret >= 0) _text.DrawCaret(l.Text, l.Caret, r, l.FontSize * frame.Scale, l.Align, l.ShrinkToFit, Colors.ToRaylib(l.Color, a));
                break;
            case Picture pic:
                DrawPicture(pic, r, a);
                break;
        }
    }

    Button? _ring;
    EngineColor _ringColor;

    // The keyboard's focus: a ring just outside the button, in the game's accent, over its edge.
    void Ring(Button b, Rect r, float alpha, float scale)
    {
        // The minimums keep the ring visible at small scales. At scale 1 the stroke is 2.5 and the
        // gap 2, so a button 100 wide gets an outer box of 109 and an inner one of 104, from which
        // raylib strokes outwards.
        float t = MathF.Max(2f, 2.5f * scale), gap = MathF.Max(1f, 2f * scale);
        var outer = new Rect(r.X - gap - t, r.Y - gap - t, r.Width + 2 * (gap + t), r.Height + 2 * (gap + t));
        var inner = new Rect(outer.X + t, outer.Y + t, outer.Width - 2 * t, outer.Height - 2 * t);
        float radius = b.CornerRadius * scale + gap;
        Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, radius), 0, t, Colors.ToRaylib(_ringColor, alpha));
    }

    void Panel(Panel p, Rect r, EngineColor background, float alpha, float scale)
    {
        float radius = p.CornerRadius * scale;
        Rounded(r, radius, background, alpha);
        if (p.BorderWidth > 0 && p.BorderColor.A * alpha > 0.004f)
        {
            float t = MathF.Max(1f, p.BorderWidth * scale);
            // Raylib strokes outside the rectangle it is given: give it the rectangle inset by the stroke.
            var inner = new Rect(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
            // A stroke too thick for the box leaves nothing inside, as 5 pixels on a height of 8
            // gives -2, so the whole box takes the border colour.
            if (inner.Width <= 0 || inner.Height <= 0) { Rounded(r, radius, p.BorderColor, alpha); return; }
            // The smaller radius makes the stroke's outer edge follow the fill's corner: 8 with a
            // stroke of 3 gives 5.
            float innerRadius = MathF.Max(0, radius - t);
            Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, innerRadius), 0, t, Colors.ToRaylib(p.BorderColor, alpha));
        }
    }

    static void Rounded(Rect r, float radius, EngineColor color, float alpha)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A * alpha <= 0.004f) return;
        var c = Colors.ToRaylib(color, alpha);
        if (radius < 0.5f) Raylib.DrawRectangleRec(ToRl(r), c);
        else Raylib.DrawRectangleRounded(ToRl(r), Roundness(r, radius), 0, c);
    }

    /// <summary>Raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    static float Roundness(Rect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    void DrawPicture(Picture pic, Rect r, float alpha)
    {
        var tint = Colors.ToRaylib(pic.Color, alpha);
        if (tint.A == 0) return;
        // Two cases meet here: a picture with no Texture is drawn as a block, while one whose
        // texture the cache does not give is left out.
        if (pic.Texture is not { } t || !_textures.TryGet(t, out var tex))
        {
            // A picture without a picture is a tinted block, as a plain image widget is.
            if (pic.Texture == null) Raylib.DrawRectangleRec(ToRl(r), tint);
            return;
        }
        var uv = pic.UvRect;
        // UvRect is in fractions of the texture and raylib wants texels, so a width of 0.5 on a
        // 256 texture is 128.
        var src = new RlRect(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var dest = r;
        if (pic.PreserveAspect && src.Height != 0 && r.Height > 0)
        {
            float aspect = MathF.Abs(src.Width / src.Height);
            float w = r.Width, h = r.Width / aspect;
            // Full width is tried first and the height limits it: a square image in a 200 by 100
            // box shrinks to 100 by 100, centred 50 from the left.
            if (h > r.Height) { h = r.Height; w = h * aspect; }
            dest = new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        Raylib.DrawTexturePro(tex, src, ToRl(dest), Vector2.Zero, 0f, tint);
    }

    /// <summary>The overlay pass's commands, already back to front, in window pixels.</summary>
    public void DrawOverlay(Runtime rt)
    {
        foreach (var cmd in rt.Overlay.Commands)
        {
            var c = Colors.ToRaylib(cmd.Color);
            if (c.A == 0) continue;
            Profile?.Count("overlay commands");
            // One command draws one kind of thing: FilledBox wins over Texture, and Texture over
            // Text, even when the cache does not give the texture.
            if (cmd.FilledBox) Raylib.DrawRectangleRec(ToRl(cmd.Rect), c);
            else if (cmd.Texture is { } t)
            {
                if (_textures.TryGet(t, out var tex))
                    Raylib.DrawTexturePro(tex, new RlRect(0, 0, tex.Width, tex.Height), ToRl(cmd.Rect), Vector2.Zero, 0f, c);
            }
            else if (cmd.Text is { } text)
            {
                // An overlay label starts at the top of its area and wraps inside it.
                _text.Draw(text, cmd.Rect, cmd.FontSize, cmd.Align, VerticalAlign.Top, wrap: true, shrink: false, c, shadow: false);
            }
        }
    }

    static RlRect ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
