/*
 * Checks KeyMap in two uses: from engine keys to raylib keys and buttons, and from the key names
 * in scripts to engine keys.
 */
using Raylib_cs;
using Torvex.Desktop.Input;
using Torvex.Engine;

namespace Torvex.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyIsHeldByExactlyOneRaylibKeyOrButton()
    {
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            // The exclusive or below fails for a key in both tables as well as for one in neither,
            // so a newly added engine key fails here until it is mapped.
            bool keyboard = KeyMap.Keyboard.ContainsKey(key), mouse = KeyMap.Mouse.ContainsKey(key);
            Assert.True(keyboard ^ mouse, $"{key} is mapped {(keyboard && mouse ? "twice" : "nowhere")}");
        }
        // Fewer distinct values than entries would mean that two engine keys answer to the same
        // physical key.
        Assert.Equal(KeyMap.Keyboard.Count, KeyMap.Keyboard.Values.Distinct().Count());
        Assert.Equal(KeyMap.Mouse.Count, KeyMap.Mouse.Values.Distinct().Count());
    }

    /// <summary>
    /// Both ends of the letters, digits and function keys are tried, since a range shifted by one
    /// shows at its ends.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Pause, KeyboardKey.Pause)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void RangesAndSpecialKeysLineUp(Key key, KeyboardKey raylib) => Assert.Equal(raylib, KeyMap.Keyboard[key]);

    [Fact]
    public void TheLeftButtonIsTouchZerosButton() => Assert.Equal(MouseButton.Left, KeyMap.Mouse[Key.Mouse0]);

    [Theory]
    [InlineData("SPACE", Key.Space)]
    [InlineData("escape", Key.Escape)]
    [InlineData("ESC", Key.Escape)]
    [InlineData("Return", Key.Enter)]
    [InlineData("q", Key.Q)]
    [InlineData("7", Key.Digit7)]
    [InlineData("F5", Key.F5)]
    [InlineData("KeypadEnter", Key.KeypadEnter)]
    [InlineData("mouse1", Key.Mouse1)]
    public void ScriptKeyNamesAreRead(string name, Key key)
    {
        Assert.True(KeyMap.TryParseName(name, out var k));
        Assert.Equal(key, k);
    }

    /// <summary>
    /// Enum.TryParse would accept both None, a member of Key, and 12, a number, so these have to be
    /// refused separately.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("")]
    [InlineData("Hyper")]
    public void NonKeysAreNotRead(string name) => Assert.False(KeyMap.TryParseName(name, out _));
}
