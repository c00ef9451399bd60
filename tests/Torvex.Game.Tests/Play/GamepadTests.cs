/*
 * Checks the pad at three depths. The first test builds an input state by hand and lets PlayerKeys
 * turn it into moves, with no level running. The second hands raw stick values to PadAxes and
 * looks at the direction it adds. The last plays a real level through PlayWorld's host, where a
 * turn takes time, so it settles the cube before counting moves.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Play;

/// <summary>The gamepad's turns: the D-pad or left stick picks the face as seen, the shoulders turn it, the triggers take a slice or the whole cube.</summary>
public class GamepadTests
{
    /// <summary>
    /// Feeds two frames, the first with nothing held, so the given buttons differ from the frame
    /// before as fresh presses would.
    /// </summary>
    static InputState Pad(params PadButton[] held)
    {
        var input = new InputState();
        input.BeginFrame(Vector2.Zero, Array.Empty<Key>());
        input.BeginPad(true, Array.Empty<PadButton>());
        input.BeginFrame(Vector2.Zero, Array.Empty<Key>());
        input.BeginPad(true, held);
        return input;
    }

    /// <summary>
    /// The left shoulder gives the primed move. With the left trigger, up or down takes M, left or
    /// right takes E, and no direction takes S; the right trigger picks x, y and z the same way.
    /// </summary>
    [Theory]
    [InlineData("R", PadButton.RightShoulder, PadButton.DPadRight)]
    [InlineData("R'", PadButton.LeftShoulder, PadButton.DPadRight)]
    [InlineData("U", PadButton.RightShoulder, PadButton.DPadUp)]
    [InlineData("D'", PadButton.LeftShoulder, PadButton.LeftStickDown)]
    [InlineData("L", PadButton.RightShoulder, PadButton.LeftStickLeft)]
    [InlineData("F", PadButton.RightShoulder)]
    [InlineData("F'", PadButton.LeftShoulder)]
    [InlineData("M", PadButton.RightShoulder, PadButton.LeftTrigger, PadButton.DPadUp)]
    [InlineData("E'", PadButton.LeftShoulder, PadButton.LeftTrigger, PadButton.DPadLeft)]
    [InlineData("S", PadButton.RightShoulder, PadButton.LeftTrigger)]
    [InlineData("x", PadButton.RightShoulder, PadButton.RightTrigger, PadButton.DPadDown)]
    [InlineData("y'", PadButton.LeftShoulder, PadButton.RightTrigger, PadButton.DPadRight)]
    [InlineData("z", PadButton.RightShoulder, PadButton.RightTrigger)]
    [InlineData("", PadButton.DPadRight)] // a face held turns nothing without a shoulder
    [InlineData("", PadButton.LeftShoulder, PadButton.RightShoulder)] // both shoulders: no way to tell
    public void A_shoulder_turns_the_face_the_pad_points_at(string expected, params PadButton[] held)
    {
        var moves = new PlayerKeys(Pad(held)).TypedMoves(wholeCube: true);
        Assert.Equal(expected, CubeNotation.Format(moves.ToList()));
    }

    [Theory]
    [InlineData(0.7f, 0.1f, PadButton.LeftStickRight)]
    [InlineData(-0.6f, 0.55f, PadButton.LeftStickLeft)] // aslant reads as the nearer direction
    [InlineData(0.2f, -0.9f, PadButton.LeftStickUp)]
    [InlineData(0.3f, 0.4f, null)] // resting near the middle
    public void A_stick_pushed_past_half_way_reads_as_a_direction(float x, float y, PadButton? expected)
    {
        var held = new List<PadButton>();
        // Negative y is up: (0.2, -0.9) reads as LeftStickUp. At (-0.6, 0.55) the larger x wins,
        // and (0.3, 0.4), whose length is 0.5, adds nothing.
        PadAxes.Add(held, x, y, 0, 0, -1, 0);
        // A null expectation becomes an empty list, so a surplus direction fails as well as a
        // missing one.
        Assert.Equal(expected is { } e ? new[] { e } : Array.Empty<PadButton>(), held);
    }

    [Fact]
    public void In_a_level_X_undoes_Y_redoes_Start_pauses_Back_opens_the_keys_list_and_B_asks_before_leaving()
    {
        var w = new PlayWorld(level: 9);
        var lc = w.Level;
        // The direction stays down while the shoulder is tapped, since a shoulder alone would turn
        // F instead of R.
        w.Host.PadDown(PadButton.DPadRight);
        w.Host.PadTap(PadButton.RightShoulder);
        w.Host.PadUp(PadButton.DPadRight);
        w.SettleAll();
        Assert.Equal(1, lc.Moves.Count);
        w.Host.PadTap(PadButton.X);
        w.SettleAll();
        Assert.Equal(0, lc.Moves.Count);
        w.Host.PadTap(PadButton.Y);
        w.SettleAll();
        Assert.Equal(1, lc.Moves.Count);
        w.Host.PadTap(PadButton.Start);
        Assert.True(lc.pausedByPlayer);
        w.Host.PadTap(PadButton.Start);
        Assert.False(lc.paused);
        w.Host.PadTap(PadButton.Back);
        Assert.True(lc.keysHelpShown);
        Assert.Equal(1, lc.hudController!.keysPadColumn!.Alpha);
        w.Host.PadTap(PadButton.Back);
        Assert.False(lc.keysHelpShown);
        w.Host.PadTap(PadButton.B);
        Assert.True(lc.leaveAsked);
        Assert.Equal("level_9", w.Scene);
    }
}
