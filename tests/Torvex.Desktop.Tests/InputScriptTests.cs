/*
 * Runs small input scripts through the parser and the player. Parse turns text into a list of
 * steps, one command sometimes giving several, or throws with the number of the bad line.
 * ScriptPlayer is then advanced one frame number at a time, and its pointer, held keys, wheel,
 * typed text, screenshots and quit flag are read after each Advance.
 */
using System.Numerics;
using Torvex.Desktop.Input;
using Torvex.Engine;

namespace Torvex.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void APressDragAndReleaseDrivesTheLeftButtonAndPointerFrameByFrame()
    {
        var player = new ScriptPlayer(InputScript.Parse("""
            # a drag across the window
            10 press 640 384
            12 move 700 384

            14 release 700 390
            """));
        var seen = new List<(int, Vector2, bool)>();
        // Frame 9 comes before the first step and shows the untouched state; 11 and 13 have no
        // step, so they show that pointer and button carry over.
        for (int f = 9; f <= 15; f++)
        {
            player.Advance(f);
            seen.Add((f, player.Pointer, player.Held.Contains(Key.Mouse0)));
        }
        Assert.Equal(new[]
        {
            (9, Vector2.Zero, false),
            (10, new Vector2(640, 384), true),
            (11, new Vector2(640, 384), true),
            (12, new Vector2(700, 384), true),
            (13, new Vector2(700, 384), true),
            (14, new Vector2(700, 390), false),
            (15, new Vector2(700, 390), false),
        }, seen);
        // The player already stands at frame 15 here, so the answer follows the frame passed in:
        // true on the last mouse step's frame, false right after it.
        Assert.True(player.DrivesMouse(14));
        Assert.False(player.DrivesMouse(15));
    }

    [Fact]
    public void KeyTapsHoldsWheelScreenshotsAndQuitLandOnTheirFrames()
    {
        var player = new ScriptPlayer(InputScript.Parse("""
            20 key SPACE
            25 hold escape 3
            26 hold A
            30 up a
            31 wheel -1.5
            32 screenshot shots/menu screen.png
            32 type  Ann  Lee é
            33 quit
            """));
        var held = new Dictionary<int, string>();
        for (int f = 19; f <= 33; f++)
        {
            player.Advance(f);
            // Order sorts the keys by value, not by name, which is why frame 27 reads Escape,A and
            // not A,Escape.
            held[f] = string.Join(",", player.Held.Order());
            if (f == 31) Assert.Equal(-1.5f, player.Wheel);
            if (f == 32) Assert.Equal(new[] { "shots/menu screen.png" }, player.Screenshots);
            // Typed text keeps its inner spaces; it is handed over once.
            Assert.Equal(f == 32 ? "Ann  Lee é" : "", player.TakeTyped());
            if (f != 32) Assert.Empty(player.Screenshots);
            Assert.Equal(f == 33, player.QuitAsked);
        }
        Assert.Equal("", held[19]);
        Assert.Equal("Space", held[20]);
        Assert.Equal("", held[21]);
        // A hold of 3 from frame 25 covers 25, 26 and 27. A was held without a length, so it stays
        // down until the up on 30.
        Assert.Equal("Escape", held[25]);
        Assert.Equal("Escape,A", held[27]);
        Assert.Equal("A", held[28]);
        Assert.Equal("A", held[29]);
        Assert.Equal("", held[30]);
    }

    [Fact]
    public void ClickAndDragExpandIntoPressMovesAndRelease()
    {
        // The drag's three moves split the way evenly, (30, 60) / 3 = (10, 20) a frame on 9 to 11,
        // and the release gets frame 12 to itself.
        var script = InputScript.Parse("5 click 10 20\n8 drag 0 0 30 60 3");
        Assert.Equal(new[]
        {
            new ScriptStep(5, ScriptAction.Press, new Vector2(10, 20)),
            new ScriptStep(6, ScriptAction.Release, new Vector2(10, 20)),
            new ScriptStep(8, ScriptAction.Press, new Vector2(0, 0)),
            new ScriptStep(9, ScriptAction.Move, new Vector2(10, 20)),
            new ScriptStep(10, ScriptAction.Move, new Vector2(20, 40)),
            new ScriptStep(11, ScriptAction.Move, new Vector2(30, 60)),
            new ScriptStep(12, ScriptAction.Release, new Vector2(30, 60)),
        }, script.Steps);
    }

    /// <summary>
    /// Comment and blank lines count towards the number, hence 3 for the screenshot without a path.
    /// Frame 0 and a hold of 0 frames are refused.
    /// </summary>
    [Theory]
    [InlineData("10 press 640", 1)]
    [InlineData("10 press x 384", 1)]
    [InlineData("0 key SPACE", 1)]
    [InlineData("ten key SPACE", 1)]
    [InlineData("10 key NOSUCHKEY", 1)]
    [InlineData("10 jump", 1)]
    [InlineData("10 press 1 2\n11 hold A 0", 2)]
    [InlineData("# fine\n\n12 screenshot", 3)]
    [InlineData("10", 1)]
    public void ABadLineIsReportedWithItsNumber(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"script line {line}:", e.Message);
    }
}
