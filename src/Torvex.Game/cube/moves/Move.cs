namespace Torvex.Game.Cubes;

/// <summary>
/// One move of cube notation: a face (R L U D F B), a slice (M E S) or a whole-cube rotation
/// (x y z), turned once clockwise, twice, or once anticlockwise (prime, <see cref="Turns"/> 3).
/// </summary>
public readonly record struct Move(char Letter, int Turns)
{
    /// <summary>The move that undoes this one.</summary>
    public Move Inverse => this with { Turns = Turns == 2 ? 2 : 4 - Turns };

    /// <summary>A rotation of the whole cube (x, y, z): it changes the view of the cube, not its state.</summary>
    public bool IsWholeCube => Letter is 'x' or 'y' or 'z';

    public override string ToString() => Turns switch { 1 => $"{Letter}", 2 => $"{Letter}2", _ => $"{Letter}'" };
}
