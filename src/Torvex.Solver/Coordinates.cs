namespace Torvex.Solver;

/// <summary>
/// The small integers the two-phase search runs on, read from and written back into a
/// <see cref="Cubie"/>. Phase one: corner twist (3^7), edge flip (2^11) and which four places
/// hold the middle-layer edges (12 choose 4). Phase two, inside the group where all three are
/// solved: the corner permutation (8!), the permutation of the eight U/D edges (8!) and of the
/// four middle-layer edges (4!).
/// </summary>
internal static class Coordinates
{
    public const int Twists = 2187, Flips = 2048, Slices = 495, CornerPerms = 40320, EdgePerms8 = 40320, SlicePerms = 24;

    static readonly short[] SliceOfMask = new short[4096];
    static readonly short[] MaskOfSlice = new short[Slices];

    /// <summary>The slice value of the solved cube (middle-layer edges in places 8–11).</summary>
    public static readonly int SolvedSlice;

    static Coordinates()
    {
        Array.Fill(SliceOfMask, (short)-1);
        int n = 0;
        for (int mask = 0; mask < 4096; mask++)
            if (System.Numerics.BitOperations.PopCount((uint)mask) == 4)
            {
                SliceOfMask[mask] = (short)n;
                MaskOfSlice[n++] = (short)mask;
            }
        SolvedSlice = SliceOfMask[0xF00];
    }

    public static int Twist(Cubie c) { int t = 0; for (int i = 0; i < 7; i++) t = t * 3 + c.Co[i]; return t; }
    public static int Flip(Cubie c) { int f = 0; for (int i = 0; i < 11; i++) f = f * 2 + c.Eo[i]; return f; }

    public static int Slice(Cubie c)
    {
        int mask = 0;
        for (int i = 0; i < 12; i++) if (c.Ep[i] >= 8) mask |= 1 << i;
        return SliceOfMask[mask];
    }

    public static int SliceMask(int slice) => MaskOfSlice[slice];
    public static int SliceOf(int mask) => SliceOfMask[mask];

    public static void SetTwist(Cubie c, int t)
    {
        int sum = 0;
        for (int i = 6; i >= 0; i--) { c.Co[i] = (byte)(t % 3); sum += c.Co[i]; t /= 3; }
        c.Co[7] = (byte)((3 - sum % 3) % 3);
    }

    public static void SetFlip(Cubie c, int f)
    {
        int sum = 0;
        for (int i = 10; i >= 0; i--) { c.Eo[i] = (byte)(f & 1); sum += c.Eo[i]; f >>= 1; }
        c.Eo[11] = (byte)(sum & 1);
    }

    /// <summary>Lehmer rank of a permutation of 0..n−1 (identity is 0).</summary>
    public static int Rank(ReadOnlySpan<byte> p)
    {
        // Values not yet seen and smaller than p[i] are exactly those that come after it and are smaller.
        int r = 0, seen = 0;
        for (int i = 0; i < p.Length; i++)
        {
            int below = (1 << p[i]) - 1;
            r = r * (p.Length - i) + p[i] - System.Numerics.BitOperations.PopCount((uint)(seen & below));
            seen |= 1 << p[i];
        }
        return r;
    }

    public static void Unrank(int r, Span<byte> p)
    {
        int n = p.Length;
        Span<int> digits = stackalloc int[n];
        for (int i = n - 1; i >= 0; i--) { digits[i] = r % (n - i); r /= n - i; }
        Span<bool> used = stackalloc bool[n];
        for (int i = 0; i < n; i++)
        {
            int k = digits[i];
            for (int v = 0; v < n; v++)
            {
                if (used[v]) continue;
                if (k-- == 0) { p[i] = (byte)v; used[v] = true; break; }
            }
        }
    }

    public static int CornerPerm(Cubie c) => Rank(c.Cp);
    public static int EdgePerm8(Cubie c) => Rank(c.Ep.AsSpan(0, 8));

    public static int SlicePerm(Cubie c)
    {
        Span<byte> p = stackalloc byte[4];
        for (int i = 0; i < 4; i++) p[i] = (byte)(c.Ep[8 + i] - 8);
        return Rank(p);
    }
}
