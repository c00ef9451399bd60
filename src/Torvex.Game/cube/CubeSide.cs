using System.Numerics;

namespace Torvex.Game.Cubes;

/// <summary>
/// The six sides of the cube by their colour, in the order the gestures test the pressed normal.
/// A piece's mesh has one sticker sub-mesh per side in this order, then the body.
/// </summary>
public enum CubeSide
{
    White,  // +Y
    Orange, // +Z
    Blue,   // +X
    Yellow, // −Y
    Red,    // −Z
    Green,  // −X
}

public static class CubeSides
{
    public const int Count = 6;

    public static IReadOnlyList<CubeSide> All { get; } = Enum.GetValues<CubeSide>();

    /// <summary>The outward normal of the side, in the left-handed world (x right, y up, z forward).</summary>
    public static Vector3 Normal(CubeSide side) => side switch
    {
        CubeSide.White => Vector3.UnitY,
        CubeSide.Orange => Vector3.UnitZ,
        CubeSide.Blue => Vector3.UnitX,
        CubeSide.Yellow => -Vector3.UnitY,
        CubeSide.Red => -Vector3.UnitZ,
        CubeSide.Green => -Vector3.UnitX,
        _ => throw new ArgumentOutOfRangeException(nameof(side)),
    };

    /// <summary>The colour's name as material names use it ("white", "orange", ...).</summary>
    public static string ColourName(CubeSide side) => side.ToString().ToLowerInvariant();
}
