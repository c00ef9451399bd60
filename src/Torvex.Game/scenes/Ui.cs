using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Scenes;

/// <summary>The game's look: colours and sizes every screen shares.</summary>
public static class Theme
{
    public static readonly Color Ink = new(0.96f, 0.96f, 0.98f);
    public static readonly Color InkDim = new(0.78f, 0.81f, 0.88f);
    public static readonly Color Accent = Color.FromHex("#ffb300");
    public static readonly Color Backdrop = Color.FromHex("#12151c");
    // Opaque: a card or bar shows nothing of the cube or the confetti behind it.
    public static readonly Color Card = new(0.11f, 0.13f, 0.18f, 1f);
    public static readonly Color Scrim = new(0, 0, 0, 0.55f);
    public static readonly Color ButtonFace = Color.FromHex("#2a6fdb");
    public static readonly Color ButtonHover = Color.FromHex("#3b82f0");
    public static readonly Color ButtonDown = Color.FromHex("#1f56ad");
    public static readonly Color ButtonQuiet = new(1, 1, 1, 0.10f);
    public static readonly Color Good = Color.FromHex("#2fb866");
    public static readonly Color Bad = Color.FromHex("#e0445a");
    public const float Corner = 12f;
}

/// <summary>Small builders for the widget trees of the game's screens.</summary>
public static class Ui
{
    public static GameObject Node(Runtime rt, string name, GameObject? parent) => rt.CreateObject(name, parent?.Transform);

    public static Panel Panel(Runtime rt, string name, GameObject? parent, Rect rect, Color background, float corner = 0)
    {
        var p = Node(rt, name, parent).AddComponent<Panel>();
        p.Rect = rect;
        p.Background = background;
        p.CornerRadius = corner;
        return p;
    }

    /// <summary>A panel covering the whole window, taking presses so nothing behind it reacts.</summary>
    public static Panel Screen(Runtime rt, string name, GameObject? parent, Color background)
    {
        var p = Panel(rt, name, parent, new Rect(0, 0, 800, 480), background);
        p.FillParent = parent == null;
        p.BlocksPointer = background.A > 0;
        return p;
    }

    public static Label Label(Runtime rt, string name, GameObject? parent, Rect rect, string text, float size = 22,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var l = Node(rt, name, parent).AddComponent<Label>();
        l.Rect = rect;
        l.Text = text;
        l.FontSize = size;
        l.Align = align;
        l.Color = color ?? Theme.Ink;
        return l;
    }

    public static Picture Picture(Runtime rt, string name, GameObject? parent, Rect rect, Texture? texture, bool keepAspect = true)
    {
        var p = Node(rt, name, parent).AddComponent<Picture>();
        p.Rect = rect;
        p.Texture = texture;
        p.PreserveAspect = keepAspect;
        return p;
    }

    /// <summary>A rounded button with a centred label; the label object is named after the text key so screens can localise it by name.</summary>
    public static Button Button(Runtime rt, string name, GameObject? parent, Rect rect, string text, Action? onClick,
        bool quiet = false, float size = 22)
    {
        var b = Node(rt, name, parent).AddComponent<Button>();
        b.Rect = rect;
        b.CornerRadius = Theme.Corner;
        if (quiet)
        {
            b.NormalColor = Theme.ButtonQuiet;
            b.HoverColor = new Color(1, 1, 1, 0.18f);
            b.PressedColor = new Color(1, 1, 1, 0.06f);
        }
        else
        {
            b.NormalColor = Theme.ButtonFace;
            b.HoverColor = Theme.ButtonHover;
            b.PressedColor = Theme.ButtonDown;
        }
        if (onClick != null) b.OnClick += onClick;
        Label(rt, "label", b.GameObject, new Rect(8, 0, rect.Width - 16, rect.Height), text, size);
        return b;
    }

    public static Label LabelOf(Button b) => b.GameObject.GetComponentInChildren<Label>()!;
}
