/*
 * Checks the widget layer on a HeadlessHost: layout on the canvas, alpha, tweens, clicks, toggle
 * groups, scrolling and magnification. Widget builds the objects under test, here and in the other
 * UI tests that call it. Rectangles are laid out in units of an 800 × 480 reference frame with y
 * running down, and Runtime.Ui.Frame places them on the canvas for the window's size; raw pointer
 * calls take window pixels with y running up. Layout and draw lists are read straight after a
 * change, while tweens and raw presses need frames to run first.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Adds a widget to a new object under the parent, or at the top level when the parent is null.
    /// The rect counts from the parent widget's corner in the parent's own units, so it moves and
    /// scales with it.
    /// </summary>
    internal static T Widget<T>(Runtime rt, string name, Rect rect, GameObject? parent = null) where T : Widget, new()
    {
        var go = rt.CreateObject(name, parent?.Transform);
        var w = go.AddComponent<T>();
        w.Rect = rect;
        return w;
    }

    [Fact]
    public void Alpha_multiplies_into_children_through_plain_objects_and_hidden_widgets_are_not_drawn()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var panel = Widget<Panel>(rt, "panel", new Rect(10, 10, 200, 100));
        var holder = rt.CreateObject("holder", panel.GameObject); // a plain object in between
        var label = Widget<Label>(rt, "label", new Rect(5, 5, 50, 20), holder);
        panel.Alpha = 0.5f;
        label.Alpha = 0.5f;
        // 0.5 of the panel times 0.5 of the label gives 0.25: the plain object between them passes
        // the factor on.
        Assert.Equal(0.25f, label.WorldAlpha, 5);
        Assert.Equal(0.25f, label.DrawColor.A, 5);

        // The panel comes before its child in the list. The label lands at 10 + 5 = 15 on both
        // axes, since the holder has no rect to add.
        var items = rt.Ui.BuildDrawList();
        Assert.Equal(new Widget[] { panel, label }, items.Select(i => i.Widget));
        // 1280 × 768 is exactly 1.6 × the reference: the reference frame fills the canvas
        Assert.Equal(new Rect(15, 15, 50, 20), items[1].Rect);

        panel.Alpha = 0;
        Assert.Empty(rt.Ui.BuildDrawList());
    }

    [Fact]
    public void Wider_windows_centre_the_reference_frame_and_pins_follow_the_window_edges()
    {
        var host = new HeadlessHost(width: 1920, height: 960); // 2:1, scale 2, canvas 960 × 480
        var rt = host.Runtime;
        var centred = Widget<Panel>(rt, "c", new Rect(0, 0, 100, 50));
        var right = Widget<Panel>(rt, "r", new Rect(700, 0, 100, 50));
        right.Pin = Pin.Right;
        var bar = Widget<Panel>(rt, "bar", new Rect(0, 430, 800, 50));
        bar.Pin = Pin.Left | Pin.Right | Pin.Bottom;
        // The canvas is 160 units wider than the reference, 80 on each side. The unpinned panel
        // moves by 80, the one pinned right by the whole 160 (700 to 860), and the bar pinned to
        // both sides grows by 160 to 960.
        var frame = rt.Ui.Frame;
        Assert.Equal(2f, frame.Scale);
        Assert.Equal(new Rect(80, 0, 100, 50), centred.CanvasRect(frame));
        Assert.Equal(new Rect(860, 0, 100, 50), right.CanvasRect(frame));
        Assert.Equal(new Rect(0, 430, 960, 50), bar.CanvasRect(frame));
    }

    /// <summary>
    /// The scale is the smaller of width / 800 and height / 480. For 1920 × 1080 that is 2.25, so
    /// the canvas is 1920 / 2.25 = 853.33 wide; for 768 × 1280 it is 0.96, and the height becomes
    /// 1333.33.
    /// </summary>
    [Theory]
    // window, then the canvas it gives (the window in reference units)
    [InlineData(800, 480, 800, 480)]
    [InlineData(1920, 1080, 853.3333f, 480)]
    [InlineData(2560, 1440, 853.3333f, 480)]
    [InlineData(768, 1280, 800, 1333.3333f)]
    public void Children_of_a_widget_drawn_larger_than_it_was_laid_out_stay_centred_in_it_unless_pinned(
        int width, int height, float canvasW, float canvasH)
    {
        var host = new HeadlessHost(width: width, height: height);
        var rt = host.Runtime;
        // A window-filling screen with a card laid out centred in 800 × 480, a corner button and a
        // header that spans the screen with a button pinned to each end.
        var screen = Widget<Panel>(rt, "screen", new Rect(0, 0, 800, 480));
        screen.FillParent = true;
        var card = Widget<Panel>(rt, "card", new Rect(220, 90, 360, 250), screen.GameObject);
        var inCard = Widget<Label>(rt, "inCard", new Rect(10, 12, 340, 40), card.GameObject);
        var corner = Widget<Button>(rt, "corner", new Rect(700, 420, 80, 40), screen.GameObject);
        corner.Pin = Pin.Right | Pin.Bottom;
        var header = Widget<Panel>(rt, "header", new Rect(0, 0, 800, 70));
        header.Pin = Pin.Top | Pin.Left | Pin.Right;
        var bar = Widget<Panel>(rt, "bar", new Rect(8, 8, 784, 54), header.GameObject);
        var left = Widget<Button>(rt, "left", new Rect(8, 7, 96, 40), header.GameObject);
        left.Pin = Pin.Left;
        var right = Widget<Button>(rt, "right", new Rect(696, 7, 96, 40), header.GameObject);
        right.Pin = Pin.Right;
        var wide = Widget<Panel>(rt, "wide", new Rect(8, 8, 784, 54), header.GameObject);
        wide.Pin = Pin.Left | Pin.Right;

        var f = rt.Ui.Frame;
        Assert.Equal(canvasW, f.CanvasWidth, 3);
        Assert.Equal(canvasH, f.CanvasHeight, 3);
        // Half of the room beyond the reference on each axis, which is how far an unpinned child
        // of a grown parent shifts: for 768 × 1280, dx is 0 and dy is 426.67.
        float dx = (canvasW - 800) / 2, dy = (canvasH - 480) / 2;
        AssertRect(new Rect(0, 0, canvasW, canvasH), screen.CanvasRect(f));
        AssertRect(new Rect(220 + dx, 90 + dy, 360, 250), card.CanvasRect(f));
        AssertRect(new Rect(230 + dx, 102 + dy, 340, 40), inCard.CanvasRect(f));
        // A pin keeps the gap to its edge: 800 - 700 - 80 leaves 20, so x is the canvas width less
        // 20 and the button's own 80.
        AssertRect(new Rect(canvasW - 100, canvasH - 60, 80, 40), corner.CanvasRect(f));
        AssertRect(new Rect(0, 0, canvasW, 70), header.CanvasRect(f));
        AssertRect(new Rect(8 + dx, 8, 784, 54), bar.CanvasRect(f));
        AssertRect(new Rect(8, 7, 96, 40), left.CanvasRect(f));
        AssertRect(new Rect(canvasW - 104, 7, 96, 40), right.CanvasRect(f));
        // Pinned at both ends, it keeps 8 units free on each side and stretches between them,
        // where "bar" with the same rect keeps its 784.
        AssertRect(new Rect(8, 8, canvasW - 16, 54), wide.CanvasRect(f));
    }

    /// <summary>
    /// Compares to three decimals, because canvas sizes such as 853.3333 are not exact in float.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void Alpha_tween_runs_over_its_duration_and_a_new_tween_restarts_from_the_current_value()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var panel = Widget<Panel>(rt, "p", new Rect(0, 0, 10, 10));
        panel.Alpha = 0;
        bool finished = false;
        TweenAlpha.Begin(panel.GameObject, 0.5f, 1).OnFinished += () => finished = true;
        host.Frames(16); // about a quarter second of animation
        Assert.InRange(panel.Alpha, 0.4f, 0.6f);
        float mid = panel.Alpha;
        TweenAlpha.Begin(panel.GameObject, 0.5f, 0); // replaces the running fade
        // After two Begins the object still holds one alpha tween, so two fades cannot pull alpha
        // both ways.
        Assert.Single(panel.GameObject.GetComponents<TweenAlpha>());
        host.Frames(2);
        Assert.True(panel.Alpha < mid);
        // 0.6 s outlasts the 0.5 s fade, and alpha ends on the target exactly. The handler was
        // added at the first Begin, and has still been called by now.
        host.Seconds(0.6f);
        Assert.Equal(0f, panel.Alpha);
        Assert.True(finished);

        TweenColor.Begin(panel.GameObject, 0, new Color(1, 0, 0));
        Assert.Equal(new Color(1, 0, 0), panel.Color); // zero duration applies at once
    }

    [Fact]
    public void Buttons_click_on_release_over_themselves_and_toggle_groups_keep_exactly_one_on()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        int clicks = 0;
        var button = Widget<Button>(rt, "b", new Rect(100, 100, 200, 60));
        button.OnClick += () => clicks++;
        host.ClickReference(new Vector2(150, 120));
        Assert.Equal(1, clicks);
        // pressed on the button, released elsewhere: no click
        var f = rt.Ui.Frame;
        host.Press(new Vector2(150 * f.Scale, rt.Screen.Height - 120 * f.Scale)); host.Frames();
        host.Release(new Vector2(700 * f.Scale, rt.Screen.Height - 400 * f.Scale)); host.Frames();
        Assert.Equal(1, clicks);

        var group = rt.CreateObject("group").AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Widget<Toggle>(rt, $"t{i}", new Rect(400, 20 + i * 50, 100, 40));
            t.Group = group;
            t.OnValueChanged += on => changes.Add($"t{i}:{on}");
            return t;
        }).ToArray();
        toggles[0].IsOn = true;
        host.ClickReference(new Vector2(450, 130)); // t2
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        host.ClickReference(new Vector2(450, 130)); // clicking the one that is on keeps it on
        Assert.True(toggles[2].IsOn);
        // The old toggle reports off before the new one reports on, and the second click on t2
        // adds nothing.
        Assert.Equal(new[] { "t0:True", "t0:False", "t2:True" }, changes);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_its_content_within_bounds_and_takes_over_from_a_button_inside()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var view = Widget<ScrollView>(rt, "view", new Rect(100, 100, 300, 200));
        var content = Widget<Panel>(rt, "content", new Rect(0, 0, 300, 800), view.GameObject);
        view.Content = content;
        int clicks = 0;
        var item = Widget<Button>(rt, "item", new Rect(0, 0, 300, 60), content.GameObject);
        item.OnClick += () => clicks++;
        var bar = Widget<ScrollBar>(rt, "bar", new Rect(405, 100, 10, 200));
        view.ScrollBar = bar;
        host.Frames(1);
        // The handle is the visible share of the content: 200 / 800.
        Assert.Equal(0.25f, bar.HandleSize, 4);

        var f = rt.Ui.Frame;
        Vector2 Screen(float x, float y) => new(x * f.Scale, rt.Screen.Height - y * f.Scale);
        // The drag starts on the button, which spans 100 to 160, and yet raises no click, since
        // the view has taken the pointer over.
        host.Drag(Screen(200, 130), Screen(200, 30), steps: 10); // finger up by 100 units
        Assert.Equal(0, clicks);
        Assert.InRange(content.Rect.Y, -130f, -100f);

        // 1180 units of drag against a scroll range of 800 - 200 = 600; the second that follows
        // lets the content settle exactly at the end.
        host.Drag(Screen(200, 280), Screen(200, -900), steps: 10); // far past the end
        host.Seconds(1);
        Assert.Equal(-600f, content.Rect.Y);
        Assert.Equal(1f, view.NormalizedPosition, 4);
        Assert.Equal(1f, bar.Value, 4);

        bar.Value = 0; // the bar drives the view back
        Assert.Equal(0f, content.Rect.Y);
        host.ClickReference(new Vector2(200, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_magnified_widget_grows_about_its_centre_with_its_children_their_text_and_their_presses()
    {
        var host = new HeadlessHost(width: 800, height: 480);
        var rt = host.Runtime;
        var card = Widget<Panel>(rt, "card", new Rect(300, 190, 200, 100));
        var label = Widget<Label>(rt, "label", new Rect(10, 10, 80, 20), card.GameObject);
        int clicks = 0;
        var button = Widget<Button>(rt, "button", new Rect(100, 50, 100, 50), card.GameObject);
        button.OnClick += () => clicks++;
        card.Scale = 2;
        var f = rt.Ui.Frame;

        // Centred it was, centred it stays, twice as large; its children keep their places in it.
        Assert.Equal(new Rect(200, 140, 400, 200), card.CanvasRect(f));
        // Child offsets and sizes are doubled from the card's new corner: 200 + 10 × 2 = 220 and
        // 140 + 10 × 2 = 160.
        Assert.Equal(new Rect(220, 160, 160, 40), label.CanvasRect(f));
        Assert.Equal(new Rect(400, 240, 200, 100), button.CanvasRect(f));
        // The label's own scale was not touched; it takes the 2 from the card, and the draw list
        // hands it on as Zoom.
        Assert.Equal(2f, label.WorldScale);
        Assert.Equal(2f, rt.Ui.BuildDrawList().Single(i => i.Widget == label).Zoom);

        // Pressed where it is drawn, outside where it was laid out.
        host.ClickReference(new Vector2(580, 320));
        // (580, 320) lies in the drawn 400 to 600 by 240 to 340; as laid out, the button ended at
        // 500 by 290.
        Assert.Equal(1, clicks);

        card.Scale = 0; // nonsense: the widget is drawn as laid out
        Assert.Equal(new Rect(300, 190, 200, 100), card.CanvasRect(f));
    }

    [Fact]
    public void A_magnified_scroll_view_follows_the_finger()
    {
        var host = new HeadlessHost(width: 800, height: 480);
        var rt = host.Runtime;
        var view = Widget<ScrollView>(rt, "view", new Rect(300, 140, 200, 200));
        var content = Widget<Panel>(rt, "content", new Rect(0, 0, 200, 800), view.GameObject);
        view.Content = content;
        view.Scale = 2;
        host.Frames(1);
        var f = rt.Ui.Frame;
        Vector2 Screen(float x, float y) => new(x * f.Scale, rt.Screen.Height - y * f.Scale);
        host.Drag(Screen(400, 300), Screen(400, 200), steps: 10); // the finger up by 100 window units
        // The content moved 100 window units: 50 of its own.
        Assert.InRange(content.Rect.Y, -60f, -45f);
        // The same travel seen on the canvas: the bounds are those above times the view's scale of
        // 2.
        Assert.InRange(content.CanvasRect(f).Y - view.CanvasRect(f).Y, -120f, -90f);
    }
}
