namespace Torvex.Engine;

/// <summary>
/// A gamepad's buttons as the game reads them: the face buttons by their place (A below, B right,
/// X left, Y above, as on most pads), the shoulders, the triggers and each stick's four directions
/// as buttons of their own, so a stick pushed reads like a D-pad pressed.
/// </summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
    RightStickUp, RightStickDown, RightStickLeft, RightStickRight,
}

/// <summary>Turns a pad's analogue sticks and triggers into the buttons the game reads.</summary>
public static class PadAxes
{
    /// <summary>How far a stick or trigger goes before it counts as pressed (of 1).</summary>
    public const float Press = 0.5f;

    /// <summary>
    /// Adds the stick directions and triggers pushed past <see cref="Press"/> to <paramref name="held"/>.
    /// Stick y is positive downwards, as the pads report it.
    /// </summary>
    public static void Add(ICollection<PadButton> held, float leftX, float leftY, float rightX, float rightY, float leftTrigger, float rightTrigger)
    {
        void Stick(float x, float y, PadButton up, PadButton down, PadButton left, PadButton right)
        {
            // The stronger axis only: a stick pushed aslant reads as the direction it is nearer.
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Press) return;
            if (MathF.Abs(x) >= MathF.Abs(y)) held.Add(x < 0 ? left : right);
            else held.Add(y < 0 ? up : down);
        }
        Stick(leftX, leftY, PadButton.LeftStickUp, PadButton.LeftStickDown, PadButton.LeftStickLeft, PadButton.LeftStickRight);
        Stick(rightX, rightY, PadButton.RightStickUp, PadButton.RightStickDown, PadButton.RightStickLeft, PadButton.RightStickRight);
        // Triggers rest at -1 on some pads and at 0 on others; both read as released.
        if (leftTrigger >= Press) held.Add(PadButton.LeftTrigger);
        if (rightTrigger >= Press) held.Add(PadButton.RightTrigger);
    }
}
