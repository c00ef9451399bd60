namespace Torvex.Notation;

/// <summary>
/// One move of cube notation: a face (R L U D F B), a slice (M E S) or a whole-cube rotation
/// (x y z), turned once clockwise, twice, or once anticlockwise (prime).
/// </summary>
public readonly record struct Move(char Letter, int Turns)
{
    /// <summary>The move that undoes this one.</summary>
    public Move Inverse => this with { Turns = Turns == 2 ? 2 : 4 - Turns };

    public override string ToString() => Turns switch { 1 => $"{Letter}", 2 => $"{Letter}2", _ => $"{Letter}'" };
}

/// <summary>
/// A quarter turn of one layer about a world axis: the layer is the grid coordinate along the axis
/// (−1, 0 or 1) and the sign is that of the turn's distance (+1 turns +90 degrees, which in the
/// game's left-handed frame is clockwise seen from the positive end of the axis).
/// </summary>
public readonly record struct QuarterTurn(char Axis, int Layer, int Sign)
{
    public QuarterTurn Inverse => this with { Sign = -Sign };
}
