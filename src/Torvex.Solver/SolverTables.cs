using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Torvex.Solver;

/// <summary>
/// The move and pruning tables of the two-phase search. Built from the face turns in a few hundred
/// milliseconds, or read back from the caller's store after its size and SHA-256 are checked: a copy
/// that fails either check is rebuilt, never trusted.
/// </summary>
internal sealed class SolverTables
{
    public const int Moves = 18, Phase2Moves = 10;

    /// <summary>The face turns that keep the phase-two group: U, D (all three) and the half turns of R, F, L, B.</summary>
    public static readonly int[] Phase2MoveIndex = [0, 1, 2, 4, 7, 9, 10, 11, 13, 16];

    public readonly ushort[] TwistMove = new ushort[Coordinates.Twists * Moves];
    public readonly ushort[] FlipMove = new ushort[Coordinates.Flips * Moves];
    public readonly ushort[] SliceMove = new ushort[Coordinates.Slices * Moves];
    public readonly ushort[] CornerPermMove = new ushort[Coordinates.CornerPerms * Phase2Moves];
    public readonly ushort[] EdgePermMove = new ushort[Coordinates.EdgePerms8 * Phase2Moves];
    public readonly byte[] SlicePermMove = new byte[Coordinates.SlicePerms * Phase2Moves];

    /// <summary>Exact distances in face turns to the phase-one goal of (twist, slice) and (flip, slice).</summary>
    public readonly byte[] TwistSlicePrune = new byte[Coordinates.Twists * Coordinates.Slices];
    public readonly byte[] FlipSlicePrune = new byte[Coordinates.Flips * Coordinates.Slices];

    /// <summary>Exact phase-two distances to solved of (corner permutation, slice permutation) and (edge permutation, slice permutation).</summary>
    public readonly byte[] CornerSlicePrune = new byte[Coordinates.CornerPerms * Coordinates.SlicePerms];
    public readonly byte[] EdgeSlicePrune = new byte[Coordinates.EdgePerms8 * Coordinates.SlicePerms];

    public const string CacheFileName = "torvex-solver-tables-v1.bin";
    static readonly byte[] Magic = "TVXSOLV1"u8.ToArray();

    IEnumerable<Array> Parts() =>
        [TwistMove, FlipMove, SliceMove, CornerPermMove, EdgePermMove, SlicePermMove,
         TwistSlicePrune, FlipSlicePrune, CornerSlicePrune, EdgeSlicePrune];

    int PayloadBytes => Parts().Sum(a => Buffer.ByteLength(a));

    /// <summary>The cache file's exact length: magic, payload, SHA-256 of the payload.</summary>
    public static int FileBytes => Magic.Length + new SolverTables().PayloadBytes + 32;

    public static SolverTables Build()
    {
        var t = new SolverTables();
        // The four pruning tables only read the move tables, so they are filled side by side.
        Parallel.Invoke(t.BuildPhase1MoveTables, t.BuildPermutationMoveTables);
        Parallel.Invoke(
            () => Prune(t.TwistSlicePrune, t.TwistMove, t.SliceMove, Coordinates.Slices, Moves, Coordinates.SolvedSlice),
            () => Prune(t.FlipSlicePrune, t.FlipMove, t.SliceMove, Coordinates.Slices, Moves, Coordinates.SolvedSlice),
            () => Prune(t.CornerSlicePrune, t.CornerPermMove, t.SlicePermMove, Coordinates.SlicePerms, Phase2Moves, 0),
            () => Prune(t.EdgeSlicePrune, t.EdgePermMove, t.SlicePermMove, Coordinates.SlicePerms, Phase2Moves, 0));
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildPhase1MoveTables()
    {
        var moves = Geometry.MoveCubies;
        var c = Cubie.Solved();
        for (int t = 0; t < Coordinates.Twists; t++)
        {
            Coordinates.SetTwist(c, t);
            for (int m = 0; m < Moves; m++)
            {
                var mv = moves[m];
                int next = 0;
                for (int i = 0; i < 7; i++) next = next * 3 + (c.Co[mv.Cp[i]] + mv.Co[i]) % 3;
                TwistMove[t * Moves + m] = (ushort)next;
            }
        }
        for (int f = 0; f < Coordinates.Flips; f++)
        {
            Coordinates.SetFlip(c, f);
            for (int m = 0; m < Moves; m++)
            {
                var mv = moves[m];
                int next = 0;
                for (int i = 0; i < 11; i++) next = next * 2 + (c.Eo[mv.Ep[i]] ^ mv.Eo[i]);
                FlipMove[f * Moves + m] = (ushort)next;
            }
        }
        for (int s = 0; s < Coordinates.Slices; s++)
        {
            int mask = Coordinates.SliceMask(s);
            for (int m = 0; m < Moves; m++)
            {
                int next = 0;
                for (int i = 0; i < 12; i++) if ((mask >> moves[m].Ep[i] & 1) != 0) next |= 1 << i;
                SliceMove[s * Moves + m] = (ushort)Coordinates.SliceOf(next);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildPermutationMoveTables()
    {
        var moves = Geometry.MoveCubies;
        Span<byte> p = stackalloc byte[8], q = stackalloc byte[8], s4 = stackalloc byte[4], r4 = stackalloc byte[4];
        for (int r = 0; r < Coordinates.CornerPerms; r++)
        {
            Coordinates.Unrank(r, p);
            for (int k = 0; k < Phase2Moves; k++)
            {
                var mv = moves[Phase2MoveIndex[k]];
                for (int i = 0; i < 8; i++) q[i] = p[mv.Cp[i]];
                CornerPermMove[r * Phase2Moves + k] = (ushort)Coordinates.Rank(q);
                // Phase-two turns keep the U/D edges in places 0–7, so the same ranking serves them.
                for (int i = 0; i < 8; i++) q[i] = p[mv.Ep[i]];
                EdgePermMove[r * Phase2Moves + k] = (ushort)Coordinates.Rank(q);
            }
        }
        for (int r = 0; r < Coordinates.SlicePerms; r++)
        {
            Coordinates.Unrank(r, s4);
            for (int k = 0; k < Phase2Moves; k++)
            {
                var mv = moves[Phase2MoveIndex[k]];
                for (int i = 0; i < 4; i++) r4[i] = s4[mv.Ep[8 + i] - 8];
                SlicePermMove[r * Phase2Moves + k] = (byte)Coordinates.Rank(r4);
            }
        }
    }

    /// <summary>Breadth-first distances over the product of two coordinates, one visit per entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Prune(byte[] table, ushort[] moveA, ushort[] moveB, int sizeB, int moveCount, int goalB) =>
        Prune(table, moveA, Array.ConvertAll(moveB, v => (int)v), sizeB, moveCount, goalB);

    static void Prune(byte[] table, ushort[] moveA, byte[] moveB, int sizeB, int moveCount, int goalB) =>
        Prune(table, moveA, Array.ConvertAll(moveB, v => (int)v), sizeB, moveCount, goalB);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Prune(byte[] table, ushort[] moveA, int[] moveB, int sizeB, int moveCount, int goalB)
    {
        Array.Fill(table, byte.MaxValue);
        var queue = new int[table.Length];
        int head = 0, tail = 0;
        table[goalB] = 0;
        queue[tail++] = goalB;
        while (head < tail)
        {
            int s = queue[head++];
            int sa = s / sizeB, sb = s - sa * sizeB;
            byte next = (byte)(table[s] + 1);
            int rowA = sa * moveCount, rowB = sb * moveCount;
            for (int m = 0; m < moveCount; m++)
            {
                int n = moveA[rowA + m] * sizeB + moveB[rowB + m];
                if (table[n] == byte.MaxValue) { table[n] = next; queue[tail++] = n; }
            }
        }
    }

    /// <summary>
    /// The tables from <paramref name="store"/> if it keeps them whole, else null. A read failure,
    /// a wrong length or a checksum mismatch counts as damaged.
    /// </summary>
    public static SolverTables? TryLoad(ITableStore store)
    {
        byte[]? bytes;
        try { bytes = store.Read(CacheFileName, FileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes is null || bytes.Length != FileBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
        var t = new SolverTables();
        var payload = bytes.AsSpan(Magic.Length, t.PayloadBytes);
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + payload.Length))) return null;
        int at = 0;
        foreach (var part in t.Parts())
        {
            int n = Buffer.ByteLength(part);
            payload.Slice(at, n).CopyTo(AsSpan(part));
            at += n;
        }
        return t;
    }

    /// <summary>The tables, their length and checksum, written to <paramref name="store"/> (which replaces its copy whole).</summary>
    public void Save(ITableStore store)
    {
        var bytes = new byte[FileBytes];
        Magic.CopyTo(bytes, 0);
        int at = Magic.Length;
        foreach (var part in Parts())
        {
            var src = AsSpan(part);
            src.CopyTo(bytes.AsSpan(at));
            at += src.Length;
        }
        SHA256.HashData(bytes.AsSpan(Magic.Length, at - Magic.Length)).CopyTo(bytes, at);
        store.Write(CacheFileName, bytes);
    }

    static Span<byte> AsSpan(Array a) => a switch
    {
        byte[] b => b,
        ushort[] u => System.Runtime.InteropServices.MemoryMarshal.AsBytes(u.AsSpan()),
        _ => throw new InvalidOperationException(),
    };
}
