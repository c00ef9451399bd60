namespace Torvex.LevelBuilder;

/// <summary>
/// The 24 rotations of the cube as integer matrices (column-vector form), with a product table.
/// Index 0 is the identity. Quarter turns follow the engine: +90° about an axis by the right-hand
/// rule on the coordinates, so +90° about y takes +x to −z.
/// </summary>
static class Rotations
{
    public static readonly int[][] M; // 9 entries, row-major
    public static readonly byte[,] Product; // Product[a, b] = a · b (b applied first)
    public static readonly byte[,] Quarter = new byte[3, 2]; // [axis, sign (0 = −, 1 = +)]

    static Rotations()
    {
        var list = new List<int[]> { new[] { 1, 0, 0, 0, 1, 0, 0, 0, 1 } };
        var gens = new[] { Q(0, 1), Q(1, 1), Q(2, 1) };
        for (int i = 0; i < list.Count; i++)
            foreach (var g in gens)
            {
                var p = Mul(g, list[i]);
                if (!list.Any(m => m.SequenceEqual(p))) list.Add(p);
            }
        if (list.Count != 24) throw new InvalidOperationException("rotation group is not 24");
        M = list.ToArray();
        Product = new byte[24, 24];
        for (int a = 0; a < 24; a++)
            for (int b = 0; b < 24; b++)
                Product[a, b] = (byte)IndexOf(Mul(M[a], M[b]));
        for (int a = 0; a < 24; a++)
            for (int b = 0; b < 24; b++)
                if (Product[a, b] == 0) _inverse[a] = (byte)b;
        for (int axis = 0; axis < 3; axis++)
        {
            Quarter[axis, 0] = (byte)IndexOf(Q(axis, -1));
            Quarter[axis, 1] = (byte)IndexOf(Q(axis, 1));
        }
    }

    static readonly byte[] _inverse = new byte[24];

    public static byte Inverse(int r) => _inverse[r];

    public static int IndexOf(int[] m)
    {
        for (int i = 0; i < M.Length; i++) if (M[i].SequenceEqual(m)) return i;
        throw new ArgumentException("not a cube rotation");
    }

    /// <summary>A quarter turn about an axis (0 x, 1 y, 2 z) by sign × 90°.</summary>
    static int[] Q(int axis, int sign) => axis switch
    {
        0 => new[] { 1, 0, 0, 0, 0, -sign, 0, sign, 0 },
        1 => new[] { 0, 0, sign, 0, 1, 0, -sign, 0, 0 },
        _ => new[] { 0, -sign, 0, sign, 0, 0, 0, 0, 1 },
    };

    static int[] Mul(int[] a, int[] b)
    {
        var r = new int[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                r[i * 3 + j] = a[i * 3] * b[j] + a[i * 3 + 1] * b[3 + j] + a[i * 3 + 2] * b[6 + j];
        return r;
    }

    public static (int x, int y, int z) Apply(int rot, int x, int y, int z)
    {
        var m = M[rot];
        return (m[0] * x + m[1] * y + m[2] * z, m[3] * x + m[4] * y + m[5] * z, m[6] * x + m[7] * y + m[8] * z);
    }
}
