using System.Numerics;

namespace Torvex.Engine.UI;

/// <summary>Which way a navigation key moves the focus.</summary>
public enum FocusMove { Next, Previous, Up, Down, Left, Right }

/// <summary>
/// The keyboard's (and the gamepad's) hold on the widgets: one focused button, moved by Tab and
/// Shift+Tab in reading order or by the arrows to the nearest button that way, pressed with Enter or
/// Space. Only a button the pointer could press now counts — one under a dialog or a cover, faded
/// out or switched off does not — so a dialog that opens takes the focus and a screen that goes
/// gives it back. A list's row out of view counts while its list can be reached, and the list
/// scrolls to it. The ring shows once a key has moved or pressed, and goes with a click of the
/// mouse; moving the mouse leaves it where the keys put it.
/// </summary>
public sealed class UiFocus
{
    readonly Runtime _rt;
    readonly UiSystem _ui;
    Button? _focused;
    bool _ring;
    long _claimedFrame = -10;

    internal UiFocus(Runtime rt, UiSystem ui) { _rt = rt; _ui = ui; }

    /// <summary>The focused button, if any (it may have gone from the screen since).</summary>
    public Button? Focused => _focused is { IsAlive: true } b ? b : null;

    /// <summary>The ring is on: the player is using the keys.</summary>
    public bool RingShown => _ring && Focused != null;

    /// <summary>The ring's colour; the game sets its own look.</summary>
    public Color RingColor { get; set; } = new(1f, 0.702f, 0f);

    /// <summary>
    /// The game takes the arrows, Space and Enter this frame and the next (a running level turns the
    /// cube with them). Tab still moves the focus, and Enter presses a button Tab has reached.
    /// </summary>
    public void ClaimKeys() => _claimedFrame = _rt.Time.FrameCount;

    bool Claimed => _rt.Time.FrameCount - _claimedFrame <= 1;

    long _allClaimedFrame = -10;

    /// <summary>The game takes every key this frame and the next (a key being read for a binding), Tab and Enter too.</summary>
    public void ClaimAllKeys() => _allClaimedFrame = _rt.Time.FrameCount;

    /// <summary>Puts the focus on <paramref name="button"/> (with the ring when <paramref name="ring"/>).</summary>
    public void Focus(Button? button, bool ring = true)
    {
        // The keys reaching a text field give it the keyboard; moving on to a button takes it back,
        // so Enter then presses that button and does not submit the field.
        if (button is TextField field) _ui.TextFocus = field;
        else if (button != null && _ui.TextFocus != null) _ui.TextFocus = null;
        if (button == _focused && ring == _ring) return;
        _focused = button;
        _ring = ring && button != null;
        if (button != null) ScrollIntoView(button);
        VisualClock.Bump();
    }

    /// <summary>A press of the pointer: the ring goes, the focus follows the button pressed.</summary>
    internal void PointerPressed(Widget? pressed)
    {
        if (pressed is Button b) _focused = b;
        if (_ring) { _ring = false; VisualClock.Bump(); }
    }

    /// <summary>The keys of this frame: moves, presses and option changes.</summary>
    internal void DispatchKeys()
    {
        var input = _rt.Input;
        if (_rt.Time.FrameCount - _allClaimedFrame <= 1) return;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool claimed = Claimed;
        FocusMove? move = input.GetKeyDown(Key.Tab) ? (shift ? FocusMove.Previous : FocusMove.Next)
            : claimed ? null
            : input.GetKeyDown(Key.Up) ? FocusMove.Up
            : input.GetKeyDown(Key.Down) ? FocusMove.Down
            : input.GetKeyDown(Key.Left) ? FocusMove.Left
            : input.GetKeyDown(Key.Right) ? FocusMove.Right
            : null;
        move ??= claimed ? null : PadMove(input);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space);
        // Under a claim only a ring the player has tabbed to takes Enter; Space stays the game's.
        if (claimed) press = RingShown && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter));
        if (move is { } m) Move(m);
        else if (press) Press();
    }

    // The D-pad and the left stick move the focus as the arrows do.
    static FocusMove? PadMove(InputState input) =>
        input.GetPadButtonDown(PadButton.DPadUp) || input.GetPadButtonDown(PadButton.LeftStickUp) ? FocusMove.Up
        : input.GetPadButtonDown(PadButton.DPadDown) || input.GetPadButtonDown(PadButton.LeftStickDown) ? FocusMove.Down
        : input.GetPadButtonDown(PadButton.DPadLeft) || input.GetPadButtonDown(PadButton.LeftStickLeft) ? FocusMove.Left
        : input.GetPadButtonDown(PadButton.DPadRight) || input.GetPadButtonDown(PadButton.LeftStickRight) ? FocusMove.Right
        : null;

    /// <summary>Moves the focus as a navigation key would.</summary>
    public void Move(FocusMove move)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        var current = Focused;
        int at = current == null ? -1 : list.FindIndex(c => c.Button == current);
        if (at < 0)
        {
            // A new screen: its first button takes the focus, and this key only shows where it is.
            Focus(First(list));
            return;
        }
        if (!_ring)
        {
            Focus(current);
            return;
        }
        if (move is FocusMove.Left or FocusMove.Right && current is Toggle t && ChangeOption(t, list, move == FocusMove.Right)) return;
        Button? next = move switch
        {
            FocusMove.Next => list[(at + 1) % list.Count].Button,
            FocusMove.Previous => list[(at - 1 + list.Count) % list.Count].Button,
            _ => Nearest(list, list[at].Rect, move),
        };
        if (next != null) Focus(next);
    }

    /// <summary>Presses the focused button, or, on a new screen, its first one.</summary>
    public void Press()
    {
        var list = Candidates();
        var current = Focused;
        if (current == null || list.All(c => c.Button != current))
        {
            if (list.Count == 0) return;
            current = First(list);
            Focus(current);
        }
        else if (!_ring) Focus(current);
        if (current.Interactable) current.Click();
    }

    static Button First(List<(Button Button, Rect Rect)> list) =>
        list.FirstOrDefault(c => c.Button.FocusFirst).Button ?? list.FirstOrDefault(c => !c.Button.IsBack).Button ?? list[0].Button;

    // Left and Right change an option: the next toggle of its group, or a lone toggle on and off.
    bool ChangeOption(Toggle t, List<(Button Button, Rect Rect)> list, bool forward)
    {
        if (t.Group == null)
        {
            if (t.IsOn != forward) t.Click();
            return true;
        }
        var group = list.Where(c => c.Button is Toggle o && o.Group == t.Group).ToList();
        int i = group.FindIndex(c => c.Button == t);
        int j = i + (forward ? 1 : -1);
        if (i < 0 || j < 0 || j >= group.Count) return true;
        var other = (Toggle)group[j].Button;
        Focus(other);
        if (!other.IsOn) other.Click();
        return true;
    }

    static Button? Nearest(List<(Button Button, Rect Rect)> list, Rect from, FocusMove move)
    {
        var c = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, r) in list)
        {
            var d = Centre(r) - c;
            float along = move switch { FocusMove.Up => -d.Y, FocusMove.Down => d.Y, FocusMove.Left => -d.X, _ => d.X };
            float across = move is FocusMove.Up or FocusMove.Down ? MathF.Abs(d.X) : MathF.Abs(d.Y);
            // Only what lies that way; what lies straight that way before what lies aslant.
            if (along <= 1f) continue;
            float score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }

    static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// The button the ring is drawn on in a frame of <paramref name="items"/> (the draw list), if
    /// any: none while a dialog or a cover stands over the focused button, until a key moves on.
    /// </summary>
    public Button? RingOn(IReadOnlyList<UiDrawItem> items)
    {
        if (!RingShown || Focused is not { } b) return null;
        foreach (var it in items)
        {
            if (it.Widget != b) continue;
            var centre = Centre(it.Rect);
            if (it.Clip is { } clip && !clip.Contains(centre.X, centre.Y)) return null;
            return UiSystem.TopAt(items, centre) == b ? b : null;
        }
        return null;
    }

    /// <summary>
    /// The buttons the keys can reach now, in reading order (rows from the top, each from the
    /// left): each the top-most thing that takes a press at its centre, or a row of a list that
    /// itself can be reached.
    /// </summary>
    public List<(Button Button, Rect Rect)> Candidates()
    {
        var items = _ui.BuildDrawList();
        var found = new List<(Button, Rect)>();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Widget is not Button { Interactable: true } b) continue;
            var rect = items[i].Rect;
            var centre = Centre(rect);
            bool reached;
            if (items[i].Clip is { } clip && !clip.Contains(centre.X, centre.Y))
                reached = ListOf(b) is { } list && Reachable(items, list);
            else reached = UiSystem.TopAt(items, centre) == b;
            if (reached) found.Add((b, rect));
        }
        // Rows: centres within a few units of each other read as one line.
        found.Sort((a, c) =>
        {
            float ya = Centre(a.Item2).Y, yc = Centre(c.Item2).Y;
            if (MathF.Abs(ya - yc) > 6) return ya.CompareTo(yc);
            return Centre(a.Item2).X.CompareTo(Centre(c.Item2).X);
        });
        return found;
    }

    static ScrollView? ListOf(Widget w)
    {
        for (var p = w.ParentWidget; p != null; p = p.ParentWidget)
            if (p is ScrollView sv) return sv;
        return null;
    }

    static bool Reachable(IReadOnlyList<UiDrawItem> items, ScrollView list)
    {
        int at = -1;
        for (int i = 0; i < items.Count; i++) if (items[i].Widget == list) { at = i; break; }
        if (at < 0) return false;
        var top = UiSystem.TopAt(items, Centre(items[at].Rect));
        for (var w = top; w != null; w = w.ParentWidget) if (w == list) return true;
        return false;
    }

    void ScrollIntoView(Button b)
    {
        if (ListOf(b) is not { } list) return;
        var frame = _ui.Frame;
        var view = list.CanvasRect(frame);
        var r = b.CanvasRect(frame);
        var delta = Vector2.Zero;
        if (list.Vertical)
        {
            if (r.Y < view.Y) delta.Y = view.Y - r.Y;
            else if (r.YMax > view.YMax) delta.Y = view.YMax - r.YMax;
        }
        if (list.Horizontal)
        {
            if (r.X < view.X) delta.X = view.X - r.X;
            else if (r.XMax > view.XMax) delta.X = view.XMax - r.XMax;
        }
        if (delta != Vector2.Zero) list.ScrollBy(delta);
    }
}
