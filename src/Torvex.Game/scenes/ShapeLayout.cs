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
    /// Puts a widget at a rectangle and scale for this shape. The first call remembers where it was
    /// built, so <see cref="Designed"/> can put it back.
    /// </summary>
    public void Place(Widget widget, Rect rect, float scale = 1f)
    {
        Remember(widget);
        widget.Rect = rect;
        widget.Scale = scale;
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
        if (!shape.Tall) Restore();
        _arrange?.Invoke(shape, this);
    }

    /// <summary>Arranges every screen of a world for the window as it is now (a test that has just resized it).</summary>
    public static void ArrangeAll(Runtime rt)
    {
        foreach (var c in rt.AllComponents.ToList())
            if (c is ShapeLayout { IsAlive: true } l) l.Apply();
    }
}
