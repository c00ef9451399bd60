namespace Torvex.Solver;

/// <summary>
/// Where one piece stands and how it is turned. Pieces are numbered 0–26 by their home place,
/// 9 (x + 1) + 3 (y + 1) + (z + 1) for home (x, y, z): 13 is the core, 4, 10, 12, 14, 16 and 22 the
/// centres of the −X, −Y, −Z, +Z, +Y and +X sides. A piece turned by <see cref="Rotation"/>
/// stands at <see cref="Rotation"/> applied to its home, so the position is only there to check.
/// </summary>
public readonly record struct PiecePlacement(int Piece, int X, int Y, int Z, CubeRotation Rotation)
{
    /// <summary>The placement of a piece turned by <paramref name="rotation"/> about the cube's centre.</summary>
    public static PiecePlacement Of(int piece, CubeRotation rotation)
    {
        var (x, y, z) = CubePlaces.Home(piece);
        var (px, py, pz) = rotation.Apply(x, y, z);
        return new PiecePlacement(piece, px, py, pz, rotation);
    }

    public override string ToString() => $"piece {Piece} at ({X}, {Y}, {Z})";
}

/// <summary>The 27 places of the grid and what kind of piece belongs in each.</summary>
public static class CubePlaces
{
    public const int Count = 27;
    public const int Core = 13;

    /// <summary>The six face centres, whose own turning can never be seen.</summary>
    public static IReadOnlyList<int> Centres { get; } = [4, 10, 12, 14, 16, 22];

    public static int Index(int x, int y, int z)
    {
        if (x is < -1 or > 1 || y is < -1 or > 1 || z is < -1 or > 1)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}, {z}) is not a place on the grid.");
        return 9 * (x + 1) + 3 * (y + 1) + (z + 1);
    }

    public static (int X, int Y, int Z) Home(int piece)
    {
        if ((uint)piece >= Count) throw new ArgumentOutOfRangeException(nameof(piece));
        return (piece / 9 - 1, piece / 3 % 3 - 1, piece % 3 - 1);
    }

    public static bool IsCentre(int piece) => NonZero(piece) == 1;
    public static bool IsCorner(int piece) => NonZero(piece) == 3;
    public static bool IsEdge(int piece) => NonZero(piece) == 2;

    static int NonZero(int piece)
    {
        var (x, y, z) = Home(piece);
        return (x != 0 ? 1 : 0) + (y != 0 ? 1 : 0) + (z != 0 ? 1 : 0);
    }
}
