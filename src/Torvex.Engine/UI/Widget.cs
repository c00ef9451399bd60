using System.Numerics;

namespace Torvex.Engine.UI;

/// <summary>Which edges of its parent (for a top-level widget, the window) a widget keeps its distance to when the parent is drawn larger than it was laid out; unpinned, it stays centred.</summary>
[Flags]
public enum Pin { None = 0, Left = 1, Right = 2, Top = 4, Bottom = 8, All = 15 }

/// <summary>
/// Base of every UI element: a rectangle in reference units relative to its parent widget's top
/// left, an alpha that multiplies into its children, a tint and a sibling depth.
/// </summary>
public class Widget : Behaviour
{
    Rect _rect = new(0, 0, 100, 30);
    float _alpha = 1f;
    Color _color = Color.White;
    int _depth;
    float _scale = 1f;

    public Rect Rect { get => _rect; set => VisualClock.Set(ref _rect, value); }
    public float Alpha { get => _alpha; set { float v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; VisualClock.Bump(); } } }
    public Color Color { get => _color; set { if (value != _color) { _color = value; VisualClock.Bump(); } } }
    /// <summary>Siblings draw in ascending depth, then in creation order.</summary>
    public int Depth { get => _depth; set => VisualClock.Set(ref _depth, value); }
    /// <summary>
    /// Magnifies the widget and everything in it about its centre: its children keep their places
    /// in its rectangle, text and corners grow with it. A screen uses it to give a card or a column
    /// the room a tall window has, without laying it out twice.
    /// </summary>
    public float Scale { get => _scale; set { float v = value > 0 ? value : 1f; if (v != _scale) { _scale = v; VisualClock.Bump(); } } }

    /// <summary>Scale times every ancestor widget's scale: how much larger than its units the widget is drawn.</summary>
    public float WorldScale
    {
        get
        {
            float s = _scale;
            for (var p = ParentWidget; p != null; p = p.ParentWidget) s *= p._scale;
            return s;
        }
    }

    /// <summary>Fill the parent's rectangle (for a top-level widget, the whole window) instead of using Rect.</summary>
    public bool FillParent { get; set; }
    /// <summary>Edges that follow the parent's edges (for a top-level widget, the window's) when the parent is drawn larger than it was laid out.</summary>
    public Pin Pin { get; set; }
    /// <summary>Whether this widget takes pointer presses (buttons, toggles, scroll views).</summary>
    public virtual bool Interactive => false;
    /// <summary>Whether presses on it are kept from the widgets and the world behind it.</summary>
    public bool BlocksPointer { get; set; }

    public Widget? ParentWidget
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var w = t.GameObject.GetComponent<Widget>();
                if (w != null) return w;
            }
            return null;
        }
    }

    /// <summary>Alpha times every ancestor widget's alpha.</summary>
    public float WorldAlpha
    {
        get
        {
            float a = _alpha;
            for (var p = ParentWidget; p != null; p = p.ParentWidget) a *= p._alpha;
            return a;
        }
    }

    /// <summary>The colour to draw with: the tint, its alpha multiplied by the world alpha.</summary>
    public Color DrawColor => _color with { A = _color.A * WorldAlpha };

    /// <summary>
    /// The rectangle in canvas units (see <see cref="UiFrame"/>). Every rectangle is laid out against
    /// the size its parent was designed at (its own Rect; the 800 × 480 reference for the window):
    /// when the parent is drawn larger, because it fills the window or is pinned to opposite edges,
    /// the child keeps its place relative to the parent's centre, unless it is pinned to an edge
    /// (it keeps its distance to that edge) or to both (it stretches with the parent).
    /// </summary>
    public Rect CanvasRect(UiFrame frame)
    {
        var parent = ParentWidget;
        var area = parent != null ? parent.CanvasRect(frame) : frame.Canvas;
        if (FillParent) return area;
        float z = parent?.WorldScale ?? 1f;
        var design = (parent != null ? parent.DesignSize : new Vector2(UiFrame.ReferenceWidth, UiFrame.ReferenceHeight)) * z;
        var (x, w) = Place(_rect.X * z, _rect.Width * z, area.X, area.Width - design.X, Pin & (Pin.Left | Pin.Right), Pin.Left, Pin.Right);
        var (y, h) = Place(_rect.Y * z, _rect.Height * z, area.Y, area.Height - design.Y, Pin & (Pin.Top | Pin.Bottom), Pin.Top, Pin.Bottom);
        if (_scale == 1f) return new Rect(x, y, w, h);
        float sw = w * _scale, sh = h * _scale;
        return new Rect(x + (w - sw) / 2, y + (h - sh) / 2, sw, sh);
    }

    /// <summary>The size this widget's children were laid out against: a filling widget has its parent's.</summary>
    Vector2 DesignSize
    {
        get
        {
            if (!FillParent) return new Vector2(_rect.Width, _rect.Height);
            return ParentWidget?.DesignSize ?? new Vector2(UiFrame.ReferenceWidth, UiFrame.ReferenceHeight);
        }
    }

    /// <summary>One axis: the extra room of the parent goes before the widget, after it, into it, or half before it.</summary>
    static (float pos, float size) Place(float pos, float size, float origin, float extra, Pin pins, Pin start, Pin end)
    {
        if (pins == (start | end)) return (origin + pos, size + extra);
        if (pins == start) return (origin + pos, size);
        if (pins == end) return (origin + pos + extra, size);
        return (origin + pos + extra / 2, size);
    }

    /// <summary>Visible: active, and not faded out.</summary>
    public bool IsShown => IsActiveAndEnabled && WorldAlpha > 0.004f;

    protected override void OnEnable() => VisualClock.Bump();
    protected override void OnDisable() => VisualClock.Bump();

    // Pointer handling; positions are canvas units.
    internal protected virtual void PointerDown(Vector2 p) { }
    internal protected virtual void PointerDrag(Vector2 p, Vector2 delta) { }
    internal protected virtual void PointerUp(Vector2 p, bool inside) { }
    /// <summary>Called when a drag inside this widget passes the drag threshold; returning true takes it over.</summary>
    internal protected virtual bool WantsDrag(Vector2 delta) => false;
}
