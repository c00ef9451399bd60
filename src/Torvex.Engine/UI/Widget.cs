using System.Numerics;

namespace Torvex.Engine.UI;

/// <summary>Which edges of the window a top-level widget sticks to instead of the centred reference frame.</summary>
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

    public Rect Rect { get => _rect; set => VisualClock.Set(ref _rect, value); }
    public float Alpha { get => _alpha; set { float v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; VisualClock.Bump(); } } }
    public Color Color { get => _color; set { if (value != _color) { _color = value; VisualClock.Bump(); } } }
    /// <summary>Siblings draw in ascending depth, then in creation order.</summary>
    public int Depth { get => _depth; set => VisualClock.Set(ref _depth, value); }
    /// <summary>Fill the parent's rectangle (for a top-level widget, the whole window) instead of using Rect.</summary>
    public bool FillParent { get; set; }
    /// <summary>For top-level widgets: edges that follow the window rather than the reference frame.</summary>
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

    /// <summary>The rectangle in canvas units (see <see cref="UiFrame"/>).</summary>
    public Rect CanvasRect(UiFrame frame)
    {
        var parent = ParentWidget;
        if (parent != null)
        {
            var pr = parent.CanvasRect(frame);
            return FillParent ? pr : new Rect(pr.X + _rect.X, pr.Y + _rect.Y, _rect.Width, _rect.Height);
        }
        var canvas = frame.Canvas;
        if (FillParent) return canvas;
        var r = frame.Reference;
        float x = r.X + _rect.X, y = r.Y + _rect.Y, w = _rect.Width, h = _rect.Height;
        float extraW = canvas.Width - r.Width, extraH = canvas.Height - r.Height;
        bool left = (Pin & Pin.Left) != 0, right = (Pin & Pin.Right) != 0;
        bool top = (Pin & Pin.Top) != 0, bottom = (Pin & Pin.Bottom) != 0;
        if (left && right) { x -= extraW / 2; w += extraW; }
        else if (left) x -= extraW / 2;
        else if (right) x += extraW / 2;
        if (top && bottom) { y -= extraH / 2; h += extraH; }
        else if (top) y -= extraH / 2;
        else if (bottom) y += extraH / 2;
        return new Rect(x, y, w, h);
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
