using System.Numerics;

namespace Torvex.Solver;

/// <summary>
/// One of the 24 orientations a piece (or the whole cube) can take on the grid: a signed
/// permutation matrix with determinant +1. The matrices act on column vectors (x right, y up,
/// z forward); a positive quarter turn about an axis is +90° as the engine counts it, which in
/// this left-handed frame is clockwise when looking from the positive end of the axis.
/// </summary>
public readonly struct CubeRotation : IEquatable<CubeRotation>
{
    const int Count = 24;
    static readonly sbyte[][] Matrices;
    static readonly byte[] ComposeTable;
    static readonly byte[] InverseTable;

    readonly byte _index;

    CubeRotation(int index) => _index = (byte)index;

    static CubeRotation()
    {
        var list = new List<sbyte[]>();
        int[][] perms = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        // Identity first, so that default(CubeRotation) is the identity.
        foreach (var p in perms)
            for (int signs = 0; signs < 8; signs++)
            {
                var m = new sbyte[9];
                for (int r = 0; r < 3; r++) m[r * 3 + p[r]] = (sbyte)((signs >> r & 1) == 0 ? 1 : -1);
                if (Det(m) == 1) list.Add(m);
            }
        Matrices = list.ToArray();
        ComposeTable = new byte[Count * Count];
        InverseTable = new byte[Count];
        for (int a = 0; a < Count; a++)
            for (int b = 0; b < Count; b++)
            {
                int c = Find(Multiply(Matrices[a], Matrices[b]));
                ComposeTable[a * Count + b] = (byte)c;
                if (c == 0) InverseTable[a] = (byte)b;
            }
    }

    /// <summary>No turn at all.</summary>
    public static CubeRotation Identity => default;

    /// <summary>The 24 orientations, identity first.</summary>
    public static IReadOnlyList<CubeRotation> All { get; } = Enumerable.Range(0, Count).Select(i => new CubeRotation(i)).ToArray();

    /// <summary>0–23, stable within a build; handy as a table index.</summary>
    public int Index => _index;

    public static CubeRotation FromIndex(int index) =>
        (uint)index < Count ? new CubeRotation(index) : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The rotation whose matrix rows are given; throws unless it is one of the 24.</summary>
    public static CubeRotation FromMatrix(int m00, int m01, int m02, int m10, int m11, int m12, int m20, int m21, int m22)
    {
        int i = Find([(sbyte)m00, (sbyte)m01, (sbyte)m02, (sbyte)m10, (sbyte)m11, (sbyte)m12, (sbyte)m20, (sbyte)m21, (sbyte)m22]);
        return i >= 0 ? new CubeRotation(i) : throw new ArgumentException("The matrix is not one of the 24 grid orientations.");
    }

    /// <summary>
    /// Quarter turns about a world axis (0 x, 1 y, 2 z); positive counts turn +90° each.
    /// </summary>
    public static CubeRotation AboutAxis(int axis, int quarterTurns)
    {
        if ((uint)axis > 2) throw new ArgumentOutOfRangeException(nameof(axis));
        int q = ((quarterTurns % 4) + 4) % 4;
        // +90° about x: (x, y, z) → (x, −z, y) as column vectors, and likewise cyclically.
        var step = axis switch
        {
            0 => FromMatrix(1, 0, 0, 0, 0, -1, 0, 1, 0),
            1 => FromMatrix(0, 0, 1, 0, 1, 0, -1, 0, 0),
            _ => FromMatrix(0, -1, 0, 1, 0, 0, 0, 0, 1),
        };
        var r = Identity;
        for (int i = 0; i < q; i++) r = step * r;
        return r;
    }

    /// <summary>
    /// Euler angles in degrees as the engine writes them in placements: z applied first, then x,
    /// then y. Each angle must be a multiple of 90 (any sign, any number of turns).
    /// </summary>
    public static CubeRotation FromEuler(int x, int y, int z)
    {
        if (x % 90 != 0 || y % 90 != 0 || z % 90 != 0)
            throw new ArgumentException($"Euler angles ({x}, {y}, {z}) are not whole quarter turns.");
        return AboutAxis(1, y / 90) * AboutAxis(0, x / 90) * AboutAxis(2, z / 90);
    }

    /// <summary>The grid orientation nearest to a quaternion (System.Numerics convention).</summary>
    public static CubeRotation FromQuaternion(Quaternion q)
    {
        var m = new sbyte[9];
        for (int c = 0; c < 3; c++)
        {
            var v = Vector3.Transform(c == 0 ? Vector3.UnitX : c == 1 ? Vector3.UnitY : Vector3.UnitZ, Quaternion.Normalize(q));
            m[0 * 3 + c] = (sbyte)MathF.Round(v.X);
            m[1 * 3 + c] = (sbyte)MathF.Round(v.Y);
            m[2 * 3 + c] = (sbyte)MathF.Round(v.Z);
        }
        int i = Find(m);
        return i >= 0 ? new CubeRotation(i) : throw new ArgumentException("The quaternion is not near a grid orientation.");
    }

    /// <summary>The matrix entry at row r, column c.</summary>
    public int this[int r, int c] => Matrices[_index][r * 3 + c];

    /// <summary><paramref name="a"/> after <paramref name="b"/>: (a * b) v = a (b v).</summary>
    public static CubeRotation operator *(CubeRotation a, CubeRotation b) => new(ComposeTable[a._index * Count + b._index]);

    public CubeRotation Inverse => new(InverseTable[_index]);

    public (int X, int Y, int Z) Apply(int x, int y, int z)
    {
        var m = Matrices[_index];
        return (m[0] * x + m[1] * y + m[2] * z, m[3] * x + m[4] * y + m[5] * z, m[6] * x + m[7] * y + m[8] * z);
    }

    public bool Equals(CubeRotation other) => _index == other._index;
    public override bool Equals(object? obj) => obj is CubeRotation r && Equals(r);
    public override int GetHashCode() => _index;
    public static bool operator ==(CubeRotation a, CubeRotation b) => a._index == b._index;
    public static bool operator !=(CubeRotation a, CubeRotation b) => a._index != b._index;

    public override string ToString()
    {
        var m = Matrices[_index];
        return $"[{m[0]} {m[1]} {m[2]}; {m[3]} {m[4]} {m[5]}; {m[6]} {m[7]} {m[8]}]";
    }

    static int Det(sbyte[] m) =>
        m[0] * (m[4] * m[8] - m[5] * m[7]) - m[1] * (m[3] * m[8] - m[5] * m[6]) + m[2] * (m[3] * m[7] - m[4] * m[6]);

    static sbyte[] Multiply(sbyte[] a, sbyte[] b)
    {
        var c = new sbyte[9];
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 3; k++)
            {
                int s = 0;
                for (int j = 0; j < 3; j++) s += a[r * 3 + j] * b[j * 3 + k];
                c[r * 3 + k] = (sbyte)s;
            }
        return c;
    }

    static int Find(sbyte[] m)
    {
        var list = Matrices ?? throw new InvalidOperationException();
        for (int i = 0; i < list.Length; i++)
            if (list[i].AsSpan().SequenceEqual(m)) return i;
        return -1;
    }
}
