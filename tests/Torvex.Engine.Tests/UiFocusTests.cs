/*
 * Drives the UI's keyboard focus with simulated keys and pointer input on a HeadlessHost, then
 * checks which widget Runtime.Ui.Focus holds, whether its ring shows and which clicks were raised.
 * The button tests share the layout built by Screen, whose handlers write into a list the test
 * owns; the option and list tests build their own widgets. Each test case makes its own host, so
 * no focus carries over between them. Order matters inside a test: on a new screen the first Tab
 * only brings out the ring on the starting button, and later taps count from there.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

/// <summary>The keyboard's focus: reading order, the nearest button by arrow, dialogs, options, lists and the claim of a game.</summary>
public class UiFocusTests
{
    static T Widget<T>(Runtime rt, string name, Rect rect, GameObject? parent = null) where T : Widget, new() => UiTests.Widget<T>(rt, name, rect, parent);

    /// <summary>
    /// A screen of five buttons: a back button top left, then a row of three, then one below the
    /// middle. Each click is written into <paramref name="clicks"/>.
    /// </summary>
    static Dictionary<string, Button> Screen(Runtime rt, List<string> clicks)
    {
        var b = new Dictionary<string, Button>();
        void Add(string name, Rect r)
        {
            var button = Widget<Button>(rt, name, r);
            button.OnClick += () => clicks.Add(name);
            b[name] = button;
        }
        // The back button is created first, so a focus that starts on "one" cannot come from
        // creation order. "two" lies five units lower than its neighbours, a small offset that the
        // reading order has to ignore.
        Add("back", new Rect(20, 20, 100, 40));
        Add("one", new Rect(100, 200, 100, 50));
        Add("two", new Rect(300, 205, 100, 50));
        Add("three", new Rect(500, 200, 100, 50));
        Add("below", new Rect(300, 330, 100, 50));
        b["back"].IsBack = true;
        return b;
    }

    static void Shift(HeadlessHost host, Key k)
    {
        host.KeyDown(Key.LeftShift);
        host.Tap(k);
        host.KeyUp(Key.LeftShift);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_the_first_key_only_shows_where_the_focus_is()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var b = Screen(host.Runtime, clicks);
        var focus = host.Runtime.Ui.Focus;
        Assert.False(focus.RingShown);
        host.Tap(Key.Tab);
        // A new screen starts on its first button that is no way back.
        Assert.Same(b["one"], focus.Focused);
        Assert.True(focus.RingShown);
        // Five Tabs from "one" go once round the five buttons and end where they began, which
        // covers the wrap as well.
        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Tap(Key.Tab);
            order.Add(focus.Focused!.GameObject.Name);
        }
        // Rows from the top (a few units apart still read as one row), each from the left; Tab wraps.
        Assert.Equal(new[] { "two", "three", "below", "back", "one" }, order);
        Shift(host, Key.Tab);
        Assert.Same(b["back"], focus.Focused);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The target need not lie straight ahead: from "below", centred at (350, 355), Left picks
    /// "one" at (150, 225) over "back" at (70, 40), which is farther off.
    /// </summary>
    [Theory]
    [InlineData("two", Key.Down, "below")]
    [InlineData("below", Key.Up, "two")]
    [InlineData("two", Key.Left, "one")]
    [InlineData("two", Key.Right, "three")]
    [InlineData("three", Key.Right, "three")] // nothing that way: the focus stays
    [InlineData("one", Key.Up, "back")]
    [InlineData("below", Key.Left, "one")]
    public void An_arrow_goes_to_the_nearest_button_that_way(string from, Key arrow, string to)
    {
        var host = new HeadlessHost();
        var b = Screen(host.Runtime, new List<string>());
        // With the focus set from code, the first arrow already moves it; no key is spent on
        // showing the ring.
        host.Runtime.Ui.Focus.Focus(b[from]);
        host.Tap(arrow);
        Assert.Same(b[to], host.Runtime.Ui.Focus.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_button_and_on_a_new_screen_its_first(Key key)
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var b = Screen(host.Runtime, clicks);
        b["three"].FocusFirst = true;
        host.Tap(key);
        Assert.Equal(new[] { "three" }, clicks);
        host.Tap(Key.Left);
        host.Tap(key);
        Assert.Equal(new[] { "three", "two" }, clicks);
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_hidden_or_switched_off_buttons_are_never_reached()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var clicks = new List<string>();
        var b = Screen(rt, clicks);
        b["three"].Alpha = 0;
        b["below"].Interactable = false;
        host.Tap(Key.Tab);
        var reached = new HashSet<string>();
        // Three buttons remain, so six steps go round twice. The name is read before each Tab,
        // which counts the starting button too.
        for (int i = 0; i < 6; i++) { reached.Add(rt.Ui.Focus.Focused!.GameObject.Name); host.Tap(Key.Tab); }
        Assert.Equal(new[] { "back", "one", "two" }, reached.Order());

        // Six Tabs over three buttons are back on "one", inside the area the backdrop will cover;
        // a ring here makes the null further down the dialog's doing.
        Assert.NotNull(rt.Ui.Focus.RingOn(rt.Ui.BuildDrawList()));
        // A backdrop that takes the pointer over the whole screen, with its own two buttons.
        var backdrop = Widget<Panel>(rt, "backdrop", new Rect(0, 0, 800, 480));
        backdrop.BlocksPointer = true;
        backdrop.Depth = 10;
        var yes = Widget<Button>(rt, "yes", new Rect(250, 300, 120, 40), backdrop.GameObject);
        var no = Widget<Button>(rt, "no", new Rect(430, 300, 120, 40), backdrop.GameObject);
        yes.OnClick += () => clicks.Add("yes");
        no.OnClick += () => clicks.Add("no");
        no.FocusFirst = true;
        // The ring does not show through the dialog on the button under it.
        Assert.Null(rt.Ui.Focus.RingOn(rt.Ui.BuildDrawList()));
        // One Enter is enough to move the focus into the dialog and press there; the single entry
        // also shows that "one" underneath was not pressed.
        host.Tap(Key.Enter);
        Assert.Equal(new[] { "no" }, clicks);
        for (int i = 0; i < 4; i++) { host.Tap(Key.Tab); Assert.Contains(rt.Ui.Focus.Focused, new[] { yes, no }); }
    }

    [Fact]
    public void Left_and_Right_change_an_option_and_a_lone_switch()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var group = rt.CreateObject("group").AddComponent<ToggleGroup>();
        // ToArray runs the query once; enumerating it again would create a second set of toggles.
        var options = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Widget<Toggle>(rt, "option" + i, new Rect(100 + 150 * i, 100, 120, 40));
            t.Group = group;
            return t;
        }).ToArray();
        options[0].IsOn = true;
        var sound = Widget<Toggle>(rt, "sound", new Rect(100, 250, 120, 40));
        sound.IsOn = true;
        rt.Ui.Focus.Focus(options[0]);
        host.Tap(Key.Right);
        Assert.Same(options[1], group.ActiveToggle);
        Assert.Same(options[1], rt.Ui.Focus.Focused);
        host.Tap(Key.Right);
        host.Tap(Key.Right); // the last option stays the last
        Assert.Same(options[2], group.ActiveToggle);
        host.Tap(Key.Left);
        Assert.Same(options[1], group.ActiveToggle);
        host.Tap(Key.Down);
        Assert.Same(sound, rt.Ui.Focus.Focused);
        // Left sets a lone switch off and Right sets it on, whatever it was before, so a second
        // Left changes nothing.
        host.Tap(Key.Left);
        Assert.False(sound.IsOn);
        host.Tap(Key.Left);
        Assert.False(sound.IsOn);
        host.Tap(Key.Right);
        Assert.True(sound.IsOn);
    }

    [Fact]
    public void A_lists_rows_out_of_view_are_reached_and_the_list_scrolls_to_them()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var list = Widget<ScrollView>(rt, "list", new Rect(100, 100, 300, 200));
        // Ten rows 100 units apart in a view 200 high: rows 0 and 1 fit at first, and row 2, from
        // 210 to 290, is the first that needs scrolling.
        var content = Widget<Panel>(rt, "content", new Rect(0, 0, 300, 1000), list.GameObject);
        list.Content = content;
        var rows = Enumerable.Range(0, 10).Select(i => Widget<Button>(rt, "row" + i, new Rect(10, 10 + 100 * i, 280, 80), content.GameObject)).ToArray();
        rt.Ui.Focus.Focus(rows[0]);
        for (int i = 1; i < 10; i++)
        {
            host.Tap(Key.Down);
            Assert.Same(rows[i], rt.Ui.Focus.Focused);
            // Both rectangles are taken afresh after each key, since scrolling moves the row; the
            // hundredth of a unit allows for float rounding.
            var view = list.CanvasRect(rt.Ui.Frame);
            var row = rows[i].CanvasRect(rt.Ui.Frame);
            Assert.True(row.Y >= view.Y - 0.01f && row.YMax <= view.YMax + 0.01f, $"row {i} at {row} is outside {view}");
        }
    }

    [Fact]
    public void A_game_that_claims_the_keys_keeps_the_arrows_and_Space_and_Enter_presses_only_what_Tab_reached()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var clicks = new List<string>();
        var b = Screen(rt, clicks);
        var claimer = rt.CreateObject("cube").AddComponent<Claimer>();
        // The claim is made in Update, so frames must run before the keys are tapped.
        host.Frames(2);
        foreach (var k in new[] { Key.Down, Key.Right, Key.Space, Key.Enter }) host.Tap(k);
        Assert.Empty(clicks);
        Assert.False(rt.Ui.Focus.RingShown);
        host.Tap(Key.Tab);
        Assert.Same(b["one"], rt.Ui.Focus.Focused);
        // Space still belongs to the game after Tab, while Enter now has a button that Tab
        // reached.
        host.Tap(Key.Space);
        Assert.Empty(clicks);
        host.Tap(Key.Enter);
        Assert.Equal(new[] { "one" }, clicks);
        // The claim ends with the game's frames.
        claimer.Enabled = false;
        host.Frames(2);
        host.Tap(Key.Right);
        Assert.Same(b["two"], rt.Ui.Focus.Focused);
    }

    [Fact]
    public void A_click_hides_the_ring_and_a_mouse_move_leaves_the_focus_where_the_keys_put_it()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var b = Screen(rt, new List<string>());
        host.Tap(Key.Tab);
        host.Tap(Key.Tab);
        Assert.Same(b["two"], rt.Ui.Focus.Focused);
        // Over "three", without a click.
        host.MovePointer(new Vector2(550 * 1.6f, 768 - 225 * 1.6f));
        host.Frames(2);
        Assert.Same(b["two"], rt.Ui.Focus.Focused);
        Assert.True(rt.Ui.Focus.RingShown);
        host.ClickReference(new Vector2(550, 225));
        Assert.False(rt.Ui.Focus.RingShown);
        // The next key carries on from the button clicked.
        host.Tap(Key.Tab);
        // Like the first Tab on a new screen, this one brings the ring back without moving on.
        Assert.Same(b["three"], rt.Ui.Focus.Focused);
        Assert.True(rt.Ui.Focus.RingShown);
    }

    /// <summary>
    /// Plays the part of a game: it claims the keys anew in each Update, so disabling it lets the
    /// claim lapse.
    /// </summary>
    sealed class Claimer : Behaviour
    {
        protected override void Update() => Runtime.Ui.Focus.ClaimKeys();
    }
}
