using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Scenes;

/// <summary>
/// The window as a screen's layout sees it: the canvas in reference units (at least 800 × 480),
/// with the 800 × 480 layout centred in it. Edges are given in the units of a widget laid out
/// against that centred layout, so a screen can reach the window's top or bottom in a tall one.
/// </summary>
public readonly record struct WindowShape(float Width, float Height)
{
    /// <summary>Taller than wide: a phone held upright, a monitor turned on its side.</summary>
    public bool Tall => Height > Width;
    public float Top => -(Height - UiFrame.ReferenceHeight) / 2;
    public float Bottom => UiFrame.ReferenceHeight + (Height - UiFrame.ReferenceHeight) / 2;
    public float Left => -(Width - UiFrame.ReferenceWidth) / 2;
    public float Right => UiFrame.ReferenceWidth + (Width - UiFrame.ReferenceWidth) / 2;

    /// <summary>
    /// How much a block of <paramref name="width"/> × <paramref name="height"/> units may grow to fill
    /// the window with a margin round it: never below 1 (the layout as designed), never above
    /// <paramref name="cap"/> (past that a card looks like a poster).
    /// </summary>
    public float Grow(float width, float height, float margin = 16, float cap = 1.8f)
    {
        float k = MathF.Min((Width - 2 * margin) / width, (Height - 2 * margin) / height);
        return Math.Clamp(k, 1f, cap);
    }

    /// <summary>How much a block <paramref name="width"/> units wide may grow to fill the window's width less a margin each side (1 to <paramref name="cap"/>).</summary>
    public float Across(float width, float margin = 16, float cap = 1.6f) => Math.Clamp((Width - 2 * margin) / width, 1f, cap);

    public static WindowShape Of(UiFrame f) => new(f.CanvasWidth, f.CanvasHeight);
}

/// <summary>
/// Arranges a screen for the window's shape: its arrangement runs when the screen comes on and
/// whenever the window's shape changes, before the frame is drawn. Landscape windows keep the
/// screen as it was built; an arrangement says where its pieces go in a tall one and puts them
/// back otherwise. Lives on the screen's root object.
/// </summary>
public sealed class ShapeLayout : Behaviour
{
    readonly List<(Widget widget, Rect rect, float scale, float font)> _designed = new();
    Action<WindowShape, ShapeLayout>? _arrange;
    WindowShape? _last;

    /// <summary>Adds an arrangement to an object's screen (its own layout, made on first use).</summary>
    public static ShapeLayout On(GameObject screen, Action<WindowShape, ShapeLayout> arrange)
    {
        var layout = screen.GetComponent<ShapeLayout>() ?? screen.AddComponent<ShapeLayout>();
        layout._arrange += arrange;
        layout._last = null;
        layout.Apply();
        return layout;
    }

    /// <summary>
    /// Upright, a card centred over a screen grows to the window's width, as far as its height
    /// allows. Only its scale changes: whoever owns the card may still size it as it shows.
    /// </summary>
    public static void GrowUpright(Widget card, float cap = 1.6f) =>
        On(card.GameObject, (shape, _) => card.Scale = shape.Tall ? shape.Grow(card.Rect.Width, card.Rect.Height, 16, cap) : 1f);

    /// <summary>
    /// Upright, a screen of cards side by side stacks them: its header (what ends above
    /// <paramref name="headerBottom"/>) at the window's top, the rest (its buttons and notes) at
    /// the bottom, and the cards one above the other between, as large as that room allows.
    /// </summary>
    public static void StackUpright(Panel screen, params Widget[] cards) => StackUpright(screen, 90, cards);

    public static void StackUpright(Panel screen, float headerBottom, params Widget[] cards)
    {
        bool fills = screen.FillParent;
        On(screen.GameObject, (shape, layout) =>
        {
            // The stack reaches the window's edges: so must the screen under it.
            screen.FillParent = fills || shape.Tall;
            if (!shape.Tall) return;
            var kids = screen.GameObject.GetComponentsInChildren<Widget>().Where(w => w.ParentWidget == screen && !cards.Contains(w)).ToList();
            // What is pinned to the window's bottom is there already; the cards stop above it.
            var pinned = kids.Where(w => (w.Pin & Pin.Bottom) != 0).ToList();
            kids = kids.Except(pinned).ToList();
            var header = kids.Where(w => w.Rect.YMax <= headerBottom).ToList();
            var rest = kids.Except(header).ToList();
            const float Gap = 10;
            float top = shape.Top + (header.Count > 0 ? Bounds(header).YMax : 0) + Gap;
            foreach (var w in header) layout.Place(w, w.Rect with { Y = w.Rect.Y + shape.Top });
            float restTop = shape.Bottom - Gap;
            foreach (var w in pinned) restTop = MathF.Min(restTop, w.Rect.Y + shape.Bottom - UiFrame.ReferenceHeight);
            if (rest.Count > 0)
            {
                var rb = Bounds(rest);
                restTop -= rb.Height;
                layout.Column(shape, rest, restTop, 1f);
            }
            if (cards.Length == 0) return;
            float widest = cards.Max(c => c.Rect.Width), tall = cards.Sum(c => c.Rect.Height) + Gap * (cards.Length - 1);
            float k = MathF.Min(shape.Across(widest, 16, 2f), (restTop - Gap - top) / tall);
            float y = top;
            foreach (var c in cards) y = layout.Put(c, UiFrame.ReferenceWidth / 2 - c.Rect.Width * k / 2, y, k) + Gap;
        });
    }

    /// <summary>
    /// Puts a widget at a rectangle and scale for this shape. The first call remembers where it was
    /// built, so <see cref="Designed"/> can put it back.
    /// </summary>
    public void Place(Widget widget, Rect rect, float scale = 1f)
    {
        Remember(widget);
        widget.Rect = rect;
        widget.Scale = scale;
    }

    /// <summary>Puts a widget, magnified <paramref name="scale"/> times, with its drawn top left at a point (centred layout units); returns its drawn bottom.</summary>
    public float Put(Widget widget, float x, float y, float scale)
    {
        var r = widget.Rect;
        Place(widget, new Rect(x + r.Width * (scale - 1) / 2, y + r.Height * (scale - 1) / 2, r.Width, r.Height), scale);
        return y + r.Height * scale;
    }

    /// <summary>Puts a label at a rectangle with a font size of its own for this shape.</summary>
    public void Place(Label label, Rect rect, float fontSize)
    {
        Place(label, rect);
        label.FontSize = fontSize;
    }

    /// <summary>Puts a button made by <see cref="Ui.Button"/> at a rectangle, its label filling it at a font size of its own.</summary>
    public void Place(Button button, Rect rect, float fontSize)
    {
        Place(button, rect);
        Place(Ui.LabelOf(button), new Rect(8, 0, rect.Width - 16, rect.Height), fontSize);
    }

    /// <summary>
    /// Lays pieces of a screen out as one block: magnified together (never below 1, never past
    /// <paramref name="cap"/>) to the window's width less a margin, centred across it, with its top at
    /// <paramref name="top"/>; the <paramref name="stretch"/> ones (lists) then reach down to
    /// <paramref name="bottom"/>. Rectangles are those of children of a screen that fills the window,
    /// in the centred layout's units (see <see cref="WindowShape"/>). Returns the magnification.
    /// </summary>
    public float Column(WindowShape shape, IReadOnlyList<Widget> pieces, float top, float cap = 1.6f, float margin = 16,
        IReadOnlyList<Widget>? stretch = null, float bottom = 0)
    {
        if (pieces.Count == 0) return 1f;
        var b = Bounds(pieces);
        float k = shape.Across(b.Width, margin, cap);
        const float Mid = UiFrame.ReferenceWidth / 2;
        // A block across the middle grows about the middle, so what was centred stays centred; one
        // to a side (the start screen's column) comes to the middle.
        float pivot = b.X + b.Width / 2, to = Mid;
        if (b.X < Mid && b.XMax > Mid)
        {
            float half = shape.Width / 2 - margin;
            k = Math.Clamp(MathF.Min(k, MathF.Min(half / (Mid - b.X), half / (b.XMax - Mid))), 1f, cap);
            pivot = Mid;
        }
        foreach (var w in pieces)
        {
            var r = w.Rect;
            float cx = to + (r.X + r.Width / 2 - pivot) * k, cy = top + (r.Y + r.Height / 2 - b.Y) * k;
            Place(w, new Rect(cx - r.Width / 2, cy - r.Height / 2, r.Width, r.Height), k);
        }
        foreach (var w in stretch ?? Array.Empty<Widget>())
        {
            var r = w.Rect;
            float drawnTop = r.Y + r.Height / 2 - r.Height * k / 2;
            if (bottom <= drawnTop) continue;
            float h = (bottom - drawnTop) / k;
            Place(w, new Rect(r.X, (drawnTop + bottom) / 2 - h / 2, r.Width, h), k);
        }
        return k;
    }

    /// <summary>The rectangle round the pieces as they are laid out now.</summary>
    public static Rect Bounds(IReadOnlyList<Widget> pieces)
    {
        var b = pieces[0].Rect;
        foreach (var w in pieces) b = Union(b, w.Rect);
        return b;
    }

    static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    void Remember(Widget widget)
    {
        if (!_designed.Exists(d => d.widget == widget))
            _designed.Add((widget, widget.Rect, widget.Scale, widget is Label l ? l.FontSize : 0));
    }

    /// <summary>Where a widget was built (its rectangle now if the layout never moved it).</summary>
    public Rect Designed(Widget widget)
    {
        foreach (var d in _designed) if (d.widget == widget) return d.rect;
        return widget.Rect;
    }

    /// <summary>Puts every widget this layout moved back where it was built.</summary>
    public void Restore()
    {
        foreach (var (w, r, s, font) in _designed)
        {
            if (!w.IsAlive) continue;
            w.Rect = r;
            w.Scale = s;
            if (w is Label l) l.FontSize = font;
        }
    }

    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();

    void Apply()
    {
        if (Runtime == null) return;
        var shape = WindowShape.Of(Runtime.Ui.Frame);
        if (_last == shape) return;
        _last = shape;
        // Every arrangement starts from the screen as built.
        Restore();
        _arrange?.Invoke(shape, this);
    }

    /// <summary>Arranges every screen of a world for the window as it is now (a test that has just resized it).</summary>
    public static void ArrangeAll(Runtime rt)
    {
        foreach (var c in rt.AllComponents.ToList())
            if (c is ShapeLayout { IsAlive: true } l) l.Apply();
    }
}
