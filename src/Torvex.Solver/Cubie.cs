namespace Torvex.Solver;

/// <summary>
/// The cube as the search sees it: which corner and edge sits in each corner and edge place, and
/// how it is twisted or flipped. Places and pieces share one numbering: corners URF UFL ULB UBR
/// DFR DLF DBL DRB, edges UR UF UL UB DR DF DL DB FR FL BL BR (the four middle-layer edges last).
/// A corner's twist counts where its U/D sticker sits among the place's faces; an edge is flipped
/// when its U/D sticker (F/B for a middle-layer edge) is not on the place's U/D (F/B) face, so that
/// U, D, R and L keep every edge's flip and only F and B quarter turns change it.
/// </summary>
internal sealed class Cubie
{
    public readonly byte[] Cp = new byte[8], Co = new byte[8], Ep = new byte[12], Eo = new byte[12];

    public static Cubie Solved()
    {
        var c = new Cubie();
        for (int i = 0; i < 8; i++) c.Cp[i] = (byte)i;
        for (int i = 0; i < 12; i++) c.Ep[i] = (byte)i;
        return c;
    }

    public Cubie Clone()
    {
        var c = new Cubie();
        Cp.CopyTo(c.Cp, 0); Co.CopyTo(c.Co, 0); Ep.CopyTo(c.Ep, 0); Eo.CopyTo(c.Eo, 0);
        return c;
    }

    /// <summary>This state followed by <paramref name="m"/>: place i receives what m brings there.</summary>
    public Cubie Then(Cubie m)
    {
        var r = new Cubie();
        for (int i = 0; i < 8; i++)
        {
            r.Cp[i] = Cp[m.Cp[i]];
            r.Co[i] = (byte)((Co[m.Cp[i]] + m.Co[i]) % 3);
        }
        for (int i = 0; i < 12; i++)
        {
            r.Ep[i] = Ep[m.Ep[i]];
            r.Eo[i] = (byte)((Eo[m.Ep[i]] + m.Eo[i]) & 1);
        }
        return r;
    }

    /// <summary>The state that this one followed by the result gives solved.</summary>
    public Cubie Inverse()
    {
        var r = new Cubie();
        for (int i = 0; i < 8; i++)
        {
            r.Cp[Cp[i]] = (byte)i;
            r.Co[Cp[i]] = (byte)((3 - Co[i]) % 3);
        }
        for (int i = 0; i < 12; i++)
        {
            r.Ep[Ep[i]] = (byte)i;
            r.Eo[Ep[i]] = Eo[i];
        }
        return r;
    }

    public bool SameAs(Cubie o) =>
        Cp.AsSpan().SequenceEqual(o.Cp) && Co.AsSpan().SequenceEqual(o.Co) && Ep.AsSpan().SequenceEqual(o.Ep) && Eo.AsSpan().SequenceEqual(o.Eo);

    public bool IsSolved()
    {
        for (int i = 0; i < 8; i++) if (Cp[i] != i || Co[i] != 0) return false;
        for (int i = 0; i < 12; i++) if (Ep[i] != i || Eo[i] != 0) return false;
        return true;
    }

    /// <summary>The first rule of a legal cube this state breaks, or <see cref="CubeStateError.None"/>.</summary>
    public CubeStateError Check()
    {
        int twist = 0, flip = 0;
        foreach (var o in Co) twist += o;
        foreach (var o in Eo) flip += o;
        if (twist % 3 != 0) return CubeStateError.TwistedCorner;
        if (flip % 2 != 0) return CubeStateError.FlippedEdge;
        if (Parity(Cp) != Parity(Ep)) return CubeStateError.Parity;
        return CubeStateError.None;
    }

    public static int Parity(ReadOnlySpan<byte> perm)
    {
        int p = 0;
        for (int i = 0; i < perm.Length; i++)
            for (int j = i + 1; j < perm.Length; j++)
                if (perm[i] > perm[j]) p ^= 1;
        return p;
    }
}
