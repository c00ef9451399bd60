using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

/// <summary>A text field fed by the host's typing: editing, its limit, and keeping the keys from the game.</summary>
public class TextFieldTests
{
    /// <summary>Reads the keys the game sees each frame, as a level's controller would.</summary>
    sealed class GameKeys : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.P)) Seen.Add("P");
            if (Input.GetButtonDown("Escape")) Seen.Add("pause");
            if (Input.GetKeyDown(Key.Escape)) Seen.Add("Escape");
            if (Input.GetKeyDown(Key.Enter)) Seen.Add("Enter");
            if (Input.TypedText.Length > 0) Seen.Add("typed " + Input.TypedText);
        }
    }

    static (HeadlessHost host, TextField field, Label label) Field(int maxLength = 8)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var field = UiTests.Widget<TextField>(rt, "field", new Rect(100, 100, 300, 40));
        field.MaxLength = maxLength;
        field.TextLabel = UiTests.Widget<Label>(rt, "text", new Rect(0, 0, 300, 40), field.GameObject);
        return (host, field, field.TextLabel);
    }

    [Fact]
    public void A_click_gives_the_field_the_keyboard_and_typing_edits_at_the_caret()
    {
        var (host, field, label) = Field();
        var changes = new List<string>();
        field.OnChanged += changes.Add;
        host.Type("ab");
        // Nothing has the keyboard yet: typing goes nowhere.
        Assert.Equal("", field.Text);
        Assert.Equal(-1, label.Caret);

        host.ClickReference(new(150, 120));
        Assert.True(field.Editing);
        host.Type("Ann");
        host.Tap(Key.Left);
        host.Tap(Key.Left);
        host.Type("x");
        Assert.Equal("Axnn", field.Text);
        Assert.Equal(2, field.Caret);
        host.Tap(Key.Backspace);
        host.Tap(Key.Delete);
        Assert.Equal("An", field.Text);
        host.Tap(Key.Home);
        host.Type("J");
        host.Tap(Key.End);
        host.Type("e");
        Assert.Equal("JAne", field.Text);
        Assert.Equal(("JAne", 4), (label.Text, label.Caret));
        // One change a frame, whatever was typed in it.
        Assert.Equal(new[] { "Ann", "Axnn", "Ann", "An", "JAn", "JAne" }, changes);
    }

    [Theory]
    // Typing stops at the limit; a character of two UTF-16 units that would cross it is left out whole.
    [InlineData(4, "abcdef", "abcd")]
    [InlineData(4, "abc𐌰", "abc")]
    [InlineData(5, "abc𐌰", "abc𐌰")]
    // Control characters never go in; invisible ones do, so the game can say why it refuses them.
    [InlineData(8, "a\tb\u0007c\r\n", "abc")]
    [InlineData(8, "\u202Eab\u200B", "\u202Eab\u200B")]
    public void Typing_keeps_to_the_limit_and_never_cuts_a_character(int max, string typed, string kept)
    {
        var (host, field, _) = Field(max);
        field.Edit();
        host.Type(typed);
        Assert.Equal(kept, field.Text);
        Assert.Equal(kept.Length, field.Caret);
    }

    [Fact]
    public void Backspace_and_the_arrows_step_over_a_character_of_two_units_and_held_keys_repeat()
    {
        var (host, field, _) = Field();
        field.Edit();
        host.Type("a𐌰b");
        host.Tap(Key.Left);
        host.Tap(Key.Left);
        Assert.Equal(1, field.Caret);
        host.Tap(Key.Right);
        host.Tap(Key.Backspace);
        Assert.Equal("ab", field.Text);
        // The system repeats a held Backspace: the press takes one, every repeat one more.
        host.Type("cdef");
        host.KeyDown(Key.Backspace);
        host.Frames();
        for (int i = 0; i < 3; i++)
        {
            host.Repeat(Key.Backspace);
            host.Frames();
        }
        host.KeyUp(Key.Backspace);
        host.Frames();
        Assert.Equal(("ab", 1), (field.Text, field.Caret));
    }

    [Fact]
    public void While_the_field_has_the_keyboard_the_game_sees_only_escape_and_it_gets_the_keys_back_when_the_field_goes()
    {
        var (host, field, _) = Field();
        var game = host.Runtime.CreateObject("game").AddComponent<GameKeys>();
        var submits = 0;
        field.OnSubmit += () => submits++;
        field.Edit();
        host.Tap(Key.P);
        host.Type("p");
        host.Tap(Key.Enter);
        host.Tap(Key.Escape);
        Assert.Equal(new[] { "Escape" }, game.Seen);
        Assert.Equal(1, submits);

        game.Seen.Clear();
        field.GameObject.SetActive(false);
        host.Frames();
        Assert.Null(host.Runtime.Ui.TextFocus);
        host.Tap(Key.P);
        host.Type("p");
        Assert.Equal(new[] { "P", "pause", "typed p" }, game.Seen);
    }
}
