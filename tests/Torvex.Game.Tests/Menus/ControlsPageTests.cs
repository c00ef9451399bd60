using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Menus;

/// <summary>The options' controls page: a new key for an action, clashes and the game's own keys refused, reset, and the keys file written whole.</summary>
public class ControlsPageTests
{
    sealed class Page
    {
        public readonly PlayWorld W = new(realMenu: true);
        public readonly List<string> Written = new();
        public bool Fails;
        public ControlsPage Controls => W.Rt.FindObjectOfType<ControlsPage>()!;

        public Page()
        {
            W.Host.Seconds(1.5f);
            using (W.Rt.Enter())
                CubeKeyBindings.File = (string text, out string? error) =>
                {
                    error = Fails ? "disk full" : null;
                    if (!Fails) Written.Add(text);
                    return !Fails;
                };
            // By the keys, as a player without a mouse: Options is left of Rate us on the start screen.
            W.Data.state = GameData.State.OPTIONS;
            W.Host.Seconds(1.2f);
            W.Host.Tap(Key.Enter); // the options open on their first button: Controls
            Assert.True(Controls.Shown, "the controls page did not open");
        }

        public CubeKeyBindings Keys { get { using (W.Rt.Enter()) return CubeKeyBindings.Current; } }

        public void Press(Key key, bool ctrl = false)
        {
            if (ctrl) W.Host.KeyDown(Key.LeftControl);
            W.Host.Tap(key);
            if (ctrl) W.Host.KeyUp(Key.LeftControl);
        }
    }

    public static TheoryData<KeyAction, Key, bool, string, KeyChord?> Cases => new()
    {
        // action, key pressed, with Ctrl, what the page says, the action's key afterwards (none: unchanged)
        { KeyAction.L, Key.Q, false, "Saved", new KeyChord(Key.Q) },
        { KeyAction.Undo, Key.Backspace, false, "Saved", new KeyChord(Key.Backspace) },
        { KeyAction.Hint, Key.U, true, "Saved", new KeyChord(Key.U, Ctrl: true) },
        { KeyAction.L, Key.R, false, "R is already used for Turn R", null },
        { KeyAction.OrbitLeft, Key.Y, true, "Ctrl+Y is already used for Redo", null },
        { KeyAction.L, Key.P, false, "P is the game's own key", null },
        { KeyAction.R, Key.Space, false, "Space is the game's own key", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_pressed_for_an_action_takes_it_unless_the_game_or_another_action_has_it(KeyAction action, Key key, bool ctrl, string said, KeyChord? after)
    {
        var p = new Page();
        var before = p.Keys.KeysOf(action).ToArray();
        using (p.W.Rt.Enter()) p.Controls.Ask(action);
        p.Press(key, ctrl);
        Assert.Equal(said, p.Controls.statusLabel!.Text);
        if (after is { } chord)
        {
            Assert.Equal(new[] { chord }, p.Keys.KeysOf(action));
            Assert.Equal(KeyNames.Of(chord), p.Controls.keyLabels[action].Text);
            // The file written is the one source: read back, it gives the same keys.
            var read = CubeKeyBindings.Read(Assert.Single(p.Written), out var errors);
            Assert.Empty(errors);
            Assert.Equal(new[] { chord }, read!.KeysOf(action));
            Assert.Null(p.Controls.asking);
        }
        else
        {
            Assert.Equal(before, p.Keys.KeysOf(action));
            Assert.Empty(p.Written);
            // Still asking: the player may press another key.
            Assert.Equal(action, p.Controls.asking);
        }
    }

    [Fact]
    public void Escape_stops_asking_then_closes_the_page_and_leaves_the_options_where_they_were()
    {
        var p = new Page();
        using (p.W.Rt.Enter()) p.Controls.Ask(KeyAction.F);
        p.Press(Key.Escape);
        Assert.Null(p.Controls.asking);
        Assert.True(p.Controls.Shown);
        Assert.Equal(new[] { new KeyChord(Key.F) }, p.Keys.KeysOf(KeyAction.F));
        p.Press(Key.Escape);
        Assert.False(p.Controls.Shown);
        p.W.Host.Seconds(1.2f);
        Assert.Equal(GameData.State.OPTIONS, p.W.Data.state);
    }

    [Fact]
    public void The_keys_reach_a_binding_press_it_and_reset_puts_the_defaults_back()
    {
        var p = new Page();
        // The page opens on its first binding: Enter asks for it, and the next key takes it.
        p.Press(Key.Enter);
        Assert.Equal(KeyAction.R, p.Controls.asking);
        p.Press(Key.K);
        Assert.Equal(new[] { new KeyChord(Key.K) }, p.Keys.KeysOf(KeyAction.R));
        using (p.W.Rt.Enter()) p.Controls.ResetToDefaults();
        Assert.Equal(CubeKeyBindings.Defaults.Write(), p.Keys.Write());
        Assert.Equal(CubeKeyBindings.Defaults.Write(), p.Written[^1]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_said_and_the_new_key_holds_for_the_run()
    {
        var p = new Page { };
        p.Fails = true;
        using (p.W.Rt.Enter()) p.Controls.Ask(KeyAction.B);
        p.Press(Key.N);
        Assert.Equal(new[] { new KeyChord(Key.N) }, p.Keys.KeysOf(KeyAction.B));
        Assert.Equal(LanguageData.Get("ctlNotSaved"), p.Controls.statusLabel!.Text);
        Assert.Contains(p.W.Host.Log.Lines, l => l.Message.Contains("disk full", StringComparison.Ordinal));
    }
}
