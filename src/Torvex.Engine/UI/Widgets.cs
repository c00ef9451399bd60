using System.Numerics;

namespace Torvex.Engine.UI;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A filled rectangle, optionally rounded and outlined; it can clip its children.</summary>
public class Panel : Widget
{
    Color _background = Color.Clear;
    public Color Background { get => _background; set => VisualClock.Set(ref _background, value); }
    float _cornerRadiusValue;
    public float CornerRadius { get => _cornerRadiusValue; set => VisualClock.Set(ref _cornerRadiusValue, value); }
    Color _borderColorValue = Color.Clear;
    public Color BorderColor { get => _borderColorValue; set => VisualClock.Set(ref _borderColorValue, value); }
    float _borderWidthValue;
    public float BorderWidth { get => _borderWidthValue; set => VisualClock.Set(ref _borderWidthValue, value); }
    /// <summary>Children are drawn and hit only inside this panel.</summary>
    bool _clipChildrenValue;
    public bool ClipChildren { get => _clipChildrenValue; set => VisualClock.Set(ref _clipChildrenValue, value); }
}

/// <summary>A line or block of text.</summary>
public sealed class Label : Widget
{
    string _text = "";
    float _fontSize = 20;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            if (Ticking) VisualClock.Tick(); else VisualClock.Bump();
        }
    }
    /// <summary>Text that changes every frame by itself, as a clock's hundredths do: shown at the rate the eye reads it.</summary>
    public bool Ticking { get; set; }
    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get => _fontSize; set => VisualClock.Set(ref _fontSize, value); }
    TextAlign _alignValue = TextAlign.Center;
    public TextAlign Align { get => _alignValue; set => VisualClock.Set(ref _alignValue, value); }
    VerticalAlign _verticalAlignValue = VerticalAlign.Middle;
    public VerticalAlign VerticalAlign { get => _verticalAlignValue; set => VisualClock.Set(ref _verticalAlignValue, value); }
    /// <summary>Break lines at spaces to stay inside the rectangle.</summary>
    bool _wrapValue;
    public bool Wrap { get => _wrapValue; set => VisualClock.Set(ref _wrapValue, value); }
    /// <summary>Shrink the font until the text fits its rectangle.</summary>
    bool _shrinkToFitValue = true;
    public bool ShrinkToFit { get => _shrinkToFitValue; set => VisualClock.Set(ref _shrinkToFitValue, value); }
    bool _shadowValue;
    public bool Shadow { get => _shadowValue; set => VisualClock.Set(ref _shadowValue, value); }
    /// <summary>Where a text field's caret stands, in characters from the start; -1 for none.</summary>
    int _caretValue = -1;
    public int Caret { get => _caretValue; set => VisualClock.Set(ref _caretValue, value); }
}

/// <summary>A picture widget, tinted by its colour.</summary>
public sealed class Picture : Widget
{
    Texture? _texture;
    public Texture? Texture { get => _texture; set => VisualClock.Set(ref _texture, value); }
    /// <summary>Part of the texture to show, in 0–1 units with the origin at the top left.</summary>
    Rect _uvRectValue = new(0, 0, 1, 1);
    public Rect UvRect { get => _uvRectValue; set => VisualClock.Set(ref _uvRectValue, value); }
    bool _preserveAspectValue;
    public bool PreserveAspect { get => _preserveAspectValue; set => VisualClock.Set(ref _preserveAspectValue, value); }
}

/// <summary>A clickable panel. Clicks fire when the pointer goes up over the button it went down on.</summary>
public class Button : Panel
{
    Color _normalColorValue = new(0.18f, 0.2f, 0.26f, 0.92f);
    public Color NormalColor { get => _normalColorValue; set => VisualClock.Set(ref _normalColorValue, value); }
    Color _hoverColorValue = new(0.26f, 0.3f, 0.38f, 0.95f);
    public Color HoverColor { get => _hoverColorValue; set => VisualClock.Set(ref _hoverColorValue, value); }
    Color _pressedColorValue = new(0.12f, 0.14f, 0.18f, 1f);
    public Color PressedColor { get => _pressedColorValue; set => VisualClock.Set(ref _pressedColorValue, value); }
    bool _interactableValue = true;
    public bool Interactable { get => _interactableValue; set => VisualClock.Set(ref _interactableValue, value); }
    public event Action? OnClick;
    /// <summary>The button the keys reach first when its screen opens (the screen's main choice).</summary>
    public bool FocusFirst { get; set; }
    /// <summary>A way back (Escape does the same): the keys do not start a screen on it.</summary>
    public bool IsBack { get; set; }

    public override bool Interactive => Interactable;
    internal bool Hovered, Pressed;

    public Color CurrentBackground => !Interactable ? NormalColor with { A = NormalColor.A * 0.5f } : Pressed ? PressedColor : Hovered ? HoverColor : NormalColor;

    protected internal override void PointerDown(Vector2 p) { Pressed = true; VisualClock.Bump(); }
    protected internal override void PointerUp(Vector2 p, bool inside)
    {
        Pressed = false;
        VisualClock.Bump();
        if (inside && Interactable) Click();
    }

    /// <summary>Runs the click callbacks as a press and release would, in the button's own world.</summary>
    public virtual void Click()
    {
        using (Runtime.Enter()) OnClick?.Invoke();
    }
}

/// <summary>One of many toggles that may be on at once; with a group, only one.</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> Toggles = new();
    public bool AllowSwitchOff { get; set; }
    public Toggle? ActiveToggle => Toggles.FirstOrDefault(t => t.IsOn);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in Toggles.ToArray()) if (t != on && t.IsOn) t.Apply(false, notify: true);
    }
}

/// <summary>An on/off switch. Its check mark widget (if set) is shown while on.</summary>
public sealed class Toggle : Button
{
    bool _isOn;
    ToggleGroup? _group;

    public event Action<bool>? OnValueChanged;
    public Widget? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Toggles.Remove(this);
            _group = value;
            if (value != null)
            {
                value.Toggles.Add(this);
                if (_isOn) value.TurnOthersOff(this);
            }
        }
    }

    public bool IsOn { get => _isOn; set => SetIsOn(value, notify: true); }

    /// <summary>Sets the value without calling the change callbacks.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false);

    internal void SetIsOn(bool value, bool notify)
    {
        if (value == _isOn) return;
        // In a group one toggle stays on: switching the current one off by hand does nothing.
        if (!value && _group != null && !_group.AllowSwitchOff) return;
        Apply(value, notify);
    }

    internal void Apply(bool value, bool notify)
    {
        if (value == _isOn) return;
        _isOn = value;
        if (Checkmark != null) Checkmark.Alpha = value ? 1 : 0;
        VisualClock.Bump();
        if (value) _group?.TurnOthersOff(this);
        if (!notify) return;
        using (Runtime.Enter()) OnValueChanged?.Invoke(value);
    }

    public override void Click()
    {
        IsOn = !IsOn;
        base.Click();
    }
}

/// <summary>A bar filled to a value between 0 and 1.</summary>
public sealed class ProgressBar : Panel
{
    float _value;
    public float Value { get => _value; set { float v = Math.Clamp(value, 0, 1); if (v != _value) { _value = v; VisualClock.Bump(); } } }
    Color _fillColorValue = new(0.3f, 0.75f, 0.4f);
    public Color FillColor { get => _fillColorValue; set => VisualClock.Set(ref _fillColorValue, value); }
}
