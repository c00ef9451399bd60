using System.Numerics;

namespace Torvex.Engine.UI;

/// <summary>One widget in drawing order, with the clip rectangle (canvas units) it is drawn inside and the magnification its text and corners are drawn at (see <see cref="Widget.Scale"/>).</summary>
public readonly record struct UiDrawItem(Widget Widget, Rect Rect, Rect? Clip, float Alpha, float Zoom = 1f);

/// <summary>
/// Orders widgets for drawing and routes the pointer to them: press, drag (a scroll view takes a drag
/// over from a button once it passes a few units), release and click, plus the wheel.
/// </summary>
public sealed class UiSystem
{
    const float DragThreshold = 8f;
    readonly Runtime _rt;
    readonly List<UiDrawItem> _items = new();
    Widget? _pressed;
    Vector2 _pressAt, _last;
    bool _dragging;

    internal UiSystem(Runtime rt)
    {
        _rt = rt;
        Focus = new UiFocus(rt, this);
    }

    /// <summary>The keyboard's focus on the widgets.</summary>
    public UiFocus Focus { get; }

    public UiFrame Frame => UiFrame.For(_rt.Screen.Width, _rt.Screen.Height);

    TextField? _textFocus;

    /// <summary>
    /// The text field that has the keyboard, if any: it reads the typing before anything else in
    /// the frame and the game sees none of those keys (see <see cref="InputState.TakeTyping"/>).
    /// A field that is no longer shown lets go of it.
    /// </summary>
    public TextField? TextFocus
    {
        get => _textFocus is { IsAlive: true, IsShown: true } f ? f : null;
        set
        {
            if (value == _textFocus) return;
            var old = _textFocus;
            _textFocus = value;
            old?.Show();
            value?.Show();
            VisualClock.Bump();
        }
    }

    /// <summary>True while the current touch began on a widget that takes presses; world gestures should leave it alone.</summary>
    public bool PointerCaptured => _pressed != null;

    /// <summary>Every shown widget in drawing order (back to front).</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _items.Clear();
        var frame = Frame;
        var roots = new List<Widget>();
        foreach (var c in _rt.AllComponents)
            if (c is Widget w && w.IsShown && w.ParentWidget == null) roots.Add(w);
        roots.Sort(CompareSiblings);
        foreach (var r in roots) Add(r, frame, null, 1f, 1f);
        return _items;
    }

    static int CompareSiblings(Widget a, Widget b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    void Add(Widget w, UiFrame frame, Rect? clip, float parentAlpha, float parentZoom)
    {
        float alpha = parentAlpha * w.Alpha;
        if (alpha <= 0.004f || !w.IsActiveAndEnabled) return;
        var rect = w.CanvasRect(frame);
        float zoom = parentZoom * w.Scale;
        _items.Add(new UiDrawItem(w, rect, clip, alpha, zoom));
        var childClip = w is Panel { ClipChildren: true } ? Intersect(clip, rect) : clip;
        var kids = new List<Widget>();
        CollectChildWidgets(w.Transform, kids);
        kids.Sort(CompareSiblings);
        foreach (var k in kids) Add(k, frame, childClip, alpha, zoom);
    }

    // Children may sit under plain objects; the nearest widget below each branch counts as a child.
    static void CollectChildWidgets(Transform t, List<Widget> into)
    {
        foreach (var child in t.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var w = child.GameObject.GetComponent<Widget>();
            if (w != null) into.Add(w);
            else CollectChildWidgets(child, into);
        }
    }

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x = MathF.Max(r.X, b.X), y = MathF.Max(r.Y, b.Y);
        float xm = MathF.Min(r.XMax, b.XMax), ym = MathF.Min(r.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    /// <summary>Pointer (pixels, origin bottom left) → canvas units (origin top left).</summary>
    public Vector2 ToCanvas(Vector2 screen)
    {
        var f = Frame;
        return new Vector2(screen.X / f.Scale, (_rt.Screen.Height - screen.Y) / f.Scale);
    }

    /// <summary>The top-most widget that takes presses under a canvas point, or null.</summary>
    public Widget? HitTest(Vector2 p) => TopAt(BuildDrawList(), p);

    /// <summary>The top-most widget of a draw list that takes presses at a canvas point, or null.</summary>
    internal static Widget? TopAt(IReadOnlyList<UiDrawItem> items, Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Clip is { } c && !c.Contains(p.X, p.Y)) continue;
            if (!it.Rect.Contains(p.X, p.Y)) continue;
            if (it.Widget.Interactive || it.Widget.BlocksPointer) return it.Widget;
        }
        return null;
    }

    internal void DispatchInput()
    {
        var input = _rt.Input;
        if (_textFocus != null && TextFocus == null) TextFocus = null;
        if (!input.AnyActivity && _pressed == null) return;
        if (TextFocus is { } field)
        {
            field.Type(input);
            input.TakeTyping();
        }
        Focus.DispatchKeys();
        var p = ToCanvas(input.MousePosition);
        UpdateHover(p);

        if (input.ScrollDelta != 0)
        {
            var over = HitTest(p);
            for (var w = over; w != null; w = w.ParentWidget)
                if (w is ScrollView sv) { sv.Wheel(input.ScrollDelta); break; }
        }

        if (input.TouchCount == 0) return;
        var t = input.GetTouch(0);
        var tp = ToCanvas(t.Position);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                _pressed = HitTest(tp);
                if (_pressed != null && !_pressed.Interactive) _pressed = null;
                Focus.PointerPressed(_pressed);
                _pressAt = _last = tp;
                _dragging = false;
                _pressed?.PointerDown(tp);
                break;
            case TouchPhase.Moved when _pressed != null:
                var delta = tp - _last;
                _last = tp;
                if (!_dragging && Vector2.Distance(tp, _pressAt) > DragThreshold)
                {
                    // A scroll view under the pressed button takes the drag over.
                    for (var w = _pressed; w != null; w = w.ParentWidget)
                    {
                        if (!w.WantsDrag(tp - _pressAt)) continue;
                        if (w != _pressed) { _pressed.PointerUp(tp, false); _pressed = w; w.PointerDown(_pressAt); }
                        _dragging = true;
                        w.PointerDrag(tp, tp - _pressAt);
                        break;
                    }
                }
                else if (_dragging) _pressed.PointerDrag(tp, delta);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled when _pressed != null:
                var pressed = _pressed;
                _pressed = null;
                bool inside = !_dragging && t.Phase == TouchPhase.Ended && HitTest(tp) == pressed;
                pressed.PointerUp(tp, inside);
                _dragging = false;
                break;
        }
    }

    Button? _hovered;

    void UpdateHover(Vector2 p)
    {
        var over = HitTest(p) as Button;
        if (over == _hovered) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = over;
        if (over != null) over.Hovered = true;
        VisualClock.Bump();
    }
}
