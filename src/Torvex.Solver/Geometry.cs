namespace Torvex.Solver;

/// <summary>
/// Ties the solver's corner and edge places to the 3D grid, and reads a cube of 27 turned pieces
/// into a <see cref="Cubie"/>. The face turns themselves are made here from 3D rotations, so the
/// search's idea of a turn cannot drift from what the pieces do.
/// </summary>
internal static class Geometry
{
    // U +Y, R +X, F −Z (see Face).
    public static readonly (int X, int Y, int Z)[] CornerPlaces =
    [
        (1, 1, -1), (-1, 1, -1), (-1, 1, 1), (1, 1, 1),
        (1, -1, -1), (-1, -1, -1), (-1, -1, 1), (1, -1, 1),
    ];

    public static readonly (int X, int Y, int Z)[] EdgePlaces =
    [
        (1, 1, 0), (0, 1, -1), (-1, 1, 0), (0, 1, 1),
        (1, -1, 0), (0, -1, -1), (-1, -1, 0), (0, -1, 1),
        (1, 0, -1), (-1, 0, -1), (-1, 0, 1), (1, 0, 1),
    ];

    /// <summary>Per grid place: its corner or edge index, or −1.</summary>
    static readonly int[] CornerOfPlace = new int[27], EdgeOfPlace = new int[27];

    /// <summary>The three outward faces of each corner place, U/D first, the other two in one fixed turning sense.</summary>
    static readonly (int X, int Y, int Z)[][] CornerFaces = new (int, int, int)[8][];

    /// <summary>The face of each edge place that decides flip: U/D, or F/B for a middle-layer place.</summary>
    static readonly (int X, int Y, int Z)[] EdgeKeyFace = new (int, int, int)[12];

    /// <summary>The 18 face turns as cubie states, in <see cref="Move.All"/> order.</summary>
    public static readonly Cubie[] MoveCubies;

    static Geometry()
    {
        Array.Fill(CornerOfPlace, -1);
        Array.Fill(EdgeOfPlace, -1);
        for (int i = 0; i < 8; i++)
        {
            var (x, y, z) = CornerPlaces[i];
            CornerOfPlace[CubePlaces.Index(x, y, z)] = i;
            (int, int, int) f0 = (0, y, 0), a = (x, 0, 0), b = (0, 0, z);
            // Keep the same handedness at every place, so that a turn carries one place's order of
            // faces onto a cyclic shift of the next one's and twists simply add.
            CornerFaces[i] = Det(f0, a, b) > 0 ? [f0, a, b] : [f0, b, a];
        }
        for (int i = 0; i < 12; i++)
        {
            var (x, y, z) = EdgePlaces[i];
            EdgeOfPlace[CubePlaces.Index(x, y, z)] = i;
            EdgeKeyFace[i] = y != 0 ? (0, y, 0) : (0, 0, z);
        }
        MoveCubies = new Cubie[18];
        var solved = new CubeRotation[27];
        for (int f = 0; f < 6; f++)
        {
            var quarter = new Move((Face)f, 1);
            var turned = (CubeRotation[])solved.Clone();
            for (int p = 0; p < 27; p++)
                if (InLayer(CubePlaces.Home(p), quarter)) turned[p] = quarter.Rotation;
            var q = FromRotations(turned);
            MoveCubies[f * 3] = q;
            MoveCubies[f * 3 + 1] = q.Then(q);
            MoveCubies[f * 3 + 2] = q.Then(q).Then(q);
        }
    }

    public static bool InLayer((int X, int Y, int Z) p, Move move) =>
        (move.Axis switch { 0 => p.X, 1 => p.Y, _ => p.Z }) == move.Layer;

    /// <summary>
    /// The cubie state of a cube whose piece p is turned by <paramref name="rotations"/>[p] from home,
    /// centres at home. The caller has checked that the placement is a permutation.
    /// </summary>
    public static Cubie FromRotations(IReadOnlyList<CubeRotation> rotations)
    {
        var c = new Cubie();
        for (int p = 0; p < 27; p++)
        {
            var home = CubePlaces.Home(p);
            var r = rotations[p];
            var (x, y, z) = r.Apply(home.X, home.Y, home.Z);
            int place = CubePlaces.Index(x, y, z);
            if (CubePlaces.IsCorner(p))
            {
                int at = CornerOfPlace[place];
                c.Cp[at] = (byte)CornerOfPlace[CubePlaces.Index(home.X, home.Y, home.Z)];
                var sticker = r.Apply(0, home.Y, 0);
                c.Co[at] = (byte)Array.IndexOf(CornerFaces[at], sticker);
            }
            else if (CubePlaces.IsEdge(p))
            {
                int at = EdgeOfPlace[place];
                int e = EdgeOfPlace[CubePlaces.Index(home.X, home.Y, home.Z)];
                c.Ep[at] = (byte)e;
                var key = EdgeKeyFace[e];
                c.Eo[at] = (byte)(r.Apply(key.X, key.Y, key.Z) == EdgeKeyFace[at] ? 0 : 1);
            }
        }
        return c;
    }

    /// <summary>The grid place of corner place i or edge place i.</summary>
    public static int CornerGridPlace(int i) { var (x, y, z) = CornerPlaces[i]; return CubePlaces.Index(x, y, z); }
    public static int EdgeGridPlace(int i) { var (x, y, z) = EdgePlaces[i]; return CubePlaces.Index(x, y, z); }
    public static int CornerAt(int gridPlace) => CornerOfPlace[gridPlace];
    public static int EdgeAt(int gridPlace) => EdgeOfPlace[gridPlace];

    /// <summary>The twist a corner piece turned by r from home shows in the place it lands in.</summary>
    public static int CornerTwist(int piece, CubeRotation r)
    {
        var home = CubePlaces.Home(piece);
        var (x, y, z) = r.Apply(home.X, home.Y, home.Z);
        return Array.IndexOf(CornerFaces[CornerOfPlace[CubePlaces.Index(x, y, z)]], r.Apply(0, home.Y, 0));
    }

    /// <summary>The flip an edge piece turned by r from home shows in the place it lands in.</summary>
    public static int EdgeFlip(int piece, CubeRotation r)
    {
        var home = CubePlaces.Home(piece);
        var (x, y, z) = r.Apply(home.X, home.Y, home.Z);
        var key = EdgeKeyFace[EdgeOfPlace[piece]];
        return r.Apply(key.X, key.Y, key.Z) == EdgeKeyFace[EdgeOfPlace[CubePlaces.Index(x, y, z)]] ? 0 : 1;
    }

    /// <summary>
    /// The same cube seen with the whole cube turned by <paramref name="grip"/> and the pieces
    /// renamed after their new home places, so that its centres are home again.
    /// </summary>
    public static Cubie Conjugate(Cubie c, CubeRotation grip)
    {
        if (grip == CubeRotation.Identity) return c;
        var rotations = CubeState.RotationsOf(c);
        var renamed = new CubeRotation[27];
        var back = grip.Inverse;
        for (int p = 0; p < 27; p++)
        {
            var (x, y, z) = CubePlaces.Home(p);
            var (nx, ny, nz) = grip.Apply(x, y, z);
            renamed[CubePlaces.Index(nx, ny, nz)] = grip * rotations[p] * back;
        }
        return FromRotations(renamed);
    }

    /// <summary>A face turn as the turn of the face it lands on when the whole cube is turned by <paramref name="grip"/>.</summary>
    public static Move Regrip(Move move, CubeRotation grip)
    {
        if (grip == CubeRotation.Identity) return move;
        var n = CubeSolver.Normal(move.Face);
        var w = grip.Apply(n.X, n.Y, n.Z);
        for (int f = 0; f < 6; f++)
            if (CubeSolver.Normal((Face)f) == w) return move with { Face = (Face)f };
        throw new InvalidOperationException("A turned face normal is always a face normal.");
    }

    static int Det((int X, int Y, int Z) a, (int X, int Y, int Z) b, (int X, int Y, int Z) c) =>
        a.X * (b.Y * c.Z - b.Z * c.Y) - a.Y * (b.X * c.Z - b.Z * c.X) + a.Z * (b.X * c.Y - b.Y * c.X);
}
