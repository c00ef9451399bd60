namespace Torvex.Game.Cubes;

/// <summary>What a key of the keyboard play does. The turns are the notation letters, as the player sees the cube.</summary>
public enum KeyAction
{
    R, L, U, D, F, B, M, E, S, x, y, z,
    /// <summary>Held with a turn key: the counter-clockwise turn.</summary>
    Prime,
    Undo, Redo,
    OrbitLeft, OrbitRight, OrbitUp, OrbitDown,
    Help,
    /// <summary>Shows the next turn of a solution; pressed again at once, plays it.</summary>
    Hint,
}

/// <summary>A key with or without the Ctrl modifier.</summary>
public readonly record struct KeyChord(Torvex.Engine.Key Key, bool Ctrl = false)
{
    public override string ToString() => Ctrl ? "Ctrl+" + Name(Key) : Name(Key);

    /// <summary>Letters and digits by their character, the rest by the engine's name.</summary>
    public static string Name(Torvex.Engine.Key k) =>
        k is >= Torvex.Engine.Key.A and <= Torvex.Engine.Key.Z ? ((char)('A' + (k - Torvex.Engine.Key.A))).ToString()
        : k is >= Torvex.Engine.Key.Digit0 and <= Torvex.Engine.Key.Digit9 ? ((char)('0' + (k - Torvex.Engine.Key.Digit0))).ToString()
        : k.ToString();
}
