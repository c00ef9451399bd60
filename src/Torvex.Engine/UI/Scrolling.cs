using System.Numerics;

namespace Torvex.Engine.UI;

/// <summary>
/// A clipped window onto a taller (or wider) content widget, scrolled by dragging, by the wheel or
/// through a scroll bar. A drag keeps moving briefly after release and settles inside the bounds.
/// </summary>
public sealed class ScrollView : Panel
{
    Vector2 _velocity;
    bool _dragging;

    public ScrollView() { ClipChildren = true; }

    public Widget? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Fraction of the velocity kept per second after release.</summary>
    public float Deceleration { get; set; } = 0.05f;
    public ScrollBar? ScrollBar { get; set; }
    public event Action<float>? OnScroll;

    public override bool Interactive => true;

    /// <summary>How far the content can move: view size minus content size, never above 0.</summary>
    Vector2 MinOffset => Content == null ? Vector2.Zero
        : new Vector2(MathF.Min(0, Rect.Width - Content.Rect.Width), MathF.Min(0, Rect.Height - Content.Rect.Height));

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float NormalizedPosition
    {
        get
        {
            if (Content == null) return 0;
            var min = MinOffset;
            if (Vertical) return min.Y == 0 ? 0 : Content.Rect.Y / min.Y;
            return min.X == 0 ? 0 : Content.Rect.X / min.X;
        }
        set
        {
            if (Content == null) return;
            var min = MinOffset;
            float v = Math.Clamp(value, 0, 1);
            Content.Rect = Vertical ? Content.Rect with { Y = min.Y * v } : Content.Rect with { X = min.X * v };
            SyncBar();
        }
    }

    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        var min = MinOffset;
        var r = Content.Rect;
        if (Vertical) r = r with { Y = Math.Clamp(r.Y + delta.Y, min.Y, 0) };
        if (Horizontal) r = r with { X = Math.Clamp(r.X + delta.X, min.X, 0) };
        Content.Rect = r;
        SyncBar();
        using (Runtime.Enter()) OnScroll?.Invoke(NormalizedPosition);
    }

    void SyncBar()
    {
        if (ScrollBar == null || Content == null) return;
        float viewLen = Vertical ? Rect.Height : Rect.Width;
        float contentLen = Vertical ? Content.Rect.Height : Content.Rect.Width;
        ScrollBar.HandleSize = contentLen <= 0 ? 1 : Math.Clamp(viewLen / contentLen, 0.05f, 1f);
        ScrollBar.SetValueWithoutNotify(NormalizedPosition);
    }

    protected override void Start()
    {
        SyncBar();
        if (ScrollBar != null) ScrollBar.OnValueChanged += v => NormalizedPosition = v;
    }

    protected internal override bool WantsDrag(Vector2 delta) => (Vertical && MathF.Abs(delta.Y) > 0) || (Horizontal && MathF.Abs(delta.X) > 0);

    protected internal override void PointerDown(Vector2 p) { _dragging = true; _velocity = Vector2.Zero; }

    protected internal override void PointerDrag(Vector2 p, Vector2 delta)
    {
        // The content moves in this view's units: a magnified view still follows the finger.
        var d = delta / WorldScale;
        ScrollBy(d);
        float dt = MathF.Max(Runtime.Time.DeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    protected internal override void PointerUp(Vector2 p, bool inside) { _dragging = false; }

    internal void Wheel(float amount) => ScrollBy(new Vector2(0, amount * 40f));

    protected override void Update()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = Time.DeltaTime;
        ScrollBy(_velocity * dt);
        _velocity *= MathF.Pow(Deceleration, dt);
        if (_velocity.Length() < 5f) _velocity = Vector2.Zero;
    }
}

/// <summary>A track with a draggable handle; its value runs 0–1.</summary>
public sealed class ScrollBar : Panel
{
    float _value, _handle = 0.2f;
    public bool Vertical { get; set; } = true;
    Color _handleColorValue = new(1, 1, 1, 0.55f);
    public Color HandleColor { get => _handleColorValue; set => VisualClock.Set(ref _handleColorValue, value); }
    public float Value { get => _value; set { SetValueWithoutNotify(value); using (Runtime.Enter()) OnValueChanged?.Invoke(_value); } }
    /// <summary>Handle length as a fraction of the track.</summary>
    public float HandleSize { get => _handle; set { _handle = Math.Clamp(value, 0.02f, 1f); VisualClock.Bump(); } }
    public event Action<float>? OnValueChanged;
    public override bool Interactive => true;

    public void SetValueWithoutNotify(float v) { v = Math.Clamp(v, 0, 1); if (v != _value) { _value = v; VisualClock.Bump(); } }

    /// <summary>The handle's rectangle relative to the bar's own top left.</summary>
    public Rect HandleRect => Vertical
        ? new Rect(0, (Rect.Height - Rect.Height * _handle) * _value, Rect.Width, Rect.Height * _handle)
        : new Rect((Rect.Width - Rect.Width * _handle) * _value, 0, Rect.Width * _handle, Rect.Height);

    protected internal override bool WantsDrag(Vector2 delta) => true;

    protected internal override void PointerDrag(Vector2 p, Vector2 delta)
    {
        float track = (Vertical ? Rect.Height : Rect.Width) * (1 - _handle);
        if (track <= 0) return;
        Value = _value + (Vertical ? delta.Y : delta.X) / track;
    }
}
