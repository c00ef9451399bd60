namespace Torvex.Game.Cubes;

/// <summary>
/// The 24 rotations of the cube's grid, numbered, with their product table, so the integer cube
/// turns a piece by a look-up. Number 0 is the identity.
/// </summary>
public static class GridRotations
{
    public const byte Identity = 0;

    static readonly IntMatrix[] Matrices;
    static readonly byte[,] Products;   // Products[a, b] = a · b (b applied first)
    static readonly byte[] Inverses = new byte[24];
    static readonly byte[,] Quarters = new byte[3, 2]; // [axis, sign (0 = −, 1 = +)]

    static GridRotations()
    {
        var list = new List<IntMatrix> { IntMatrix.Identity };
        var gens = new[] { IntMatrix.QuarterTurn('x', 1), IntMatrix.QuarterTurn('y', 1), IntMatrix.QuarterTurn('z', 1) };
        for (int i = 0; i < list.Count; i++)
            foreach (var g in gens)
            {
                var p = g * list[i];
                if (!list.Contains(p)) list.Add(p);
            }
        if (list.Count != 24) throw new InvalidOperationException("the rotations of the grid must number 24");
        Matrices = list.ToArray();
        Products = new byte[24, 24];
        for (int a = 0; a < 24; a++)
            for (int b = 0; b < 24; b++)
            {
                Products[a, b] = (byte)list.IndexOf(Matrices[a] * Matrices[b]);
                if (Products[a, b] == Identity) Inverses[a] = (byte)b;
            }
        for (int axis = 0; axis < 3; axis++)
        {
            Quarters[axis, 0] = (byte)list.IndexOf(IntMatrix.QuarterTurn("xyz"[axis], -1));
            Quarters[axis, 1] = (byte)list.IndexOf(IntMatrix.QuarterTurn("xyz"[axis], 1));
        }
    }

    public static IntMatrix Matrix(int rotation) => Matrices[rotation];
    public static byte Product(int a, int b) => Products[a, b];
    public static byte Inverse(int rotation) => Inverses[rotation];

    /// <summary>A quarter turn about a world axis, +90 degrees for sign +1.</summary>
    public static byte Quarter(char axis, int sign) => Quarters[axis - 'x', sign > 0 ? 1 : 0];
}
