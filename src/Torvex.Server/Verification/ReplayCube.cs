using Torvex.Solver;

namespace Torvex.Server.Verification;

/// <summary>
/// The server's own cube for replaying a solve: each of the 27 pieces as the cell it stands in and
/// the grid rotation that carries it there from its home. A quarter turn moves every piece whose
/// cell lies in the layer; both are table look-ups, so a solve of a hundred turns replays in a few
/// microseconds. Pieces and cells are numbered by home, 9 (x + 1) + 3 (y + 1) + (z + 1), as in the
/// level files.
/// </summary>
public sealed class ReplayCube
{
    public const int Pieces = CubePlaces.Count;
    const int Turns = 6; // axis × 2 + (1 for a positive sense)

    static readonly (int X, int Y, int Z)[] Homes = Enumerable.Range(0, Pieces).Select(CubePlaces.Home).ToArray();
    static readonly CubeRotation[] Quarter = Enumerable.Range(0, Turns).Select(i => CubeRotation.AboutAxis(i / 2, i % 2 == 1 ? 1 : -1)).ToArray();
    // Where a quarter turn sends each cell, and what it makes of each rotation.
    static readonly byte[] Dest = Build(Turns * Pieces, k => { var (x, y, z) = Homes[k % Pieces]; var (a, b, c) = Quarter[k / Pieces].Apply(x, y, z); return CubePlaces.Index(a, b, c); });
    static readonly byte[] Compose = Build(Turns * CubeRotation.All.Count, k => (Quarter[k / CubeRotation.All.Count] * CubeRotation.FromIndex(k % CubeRotation.All.Count)).Index);

    static byte[] Build(int n, Func<int, int> f) => Enumerable.Range(0, n).Select(k => (byte)f(k)).ToArray();

    readonly byte[] _cell = new byte[Pieces];
    readonly byte[] _rotation = new byte[Pieces];

    /// <summary>The cube from 27 placed pieces; none when the pieces are not one whole cube on the grid.</summary>
    public static ReplayCube? From(IReadOnlyList<PiecePlacement> pieces)
    {
        if (pieces.Count != Pieces) return null;
        var cube = new ReplayCube();
        var seen = new bool[Pieces];
        var taken = new bool[Pieces];
        foreach (var p in pieces)
        {
            if ((uint)p.Piece >= Pieces || seen[p.Piece] || p.Rotation.Apply(Homes[p.Piece].X, Homes[p.Piece].Y, Homes[p.Piece].Z) != (p.X, p.Y, p.Z)) return null;
            int place = CubePlaces.Index(p.X, p.Y, p.Z);
            if (taken[place]) return null;
            seen[p.Piece] = taken[place] = true;
            cube._cell[p.Piece] = (byte)place;
            cube._rotation[p.Piece] = (byte)p.Rotation.Index;
        }
        return cube;
    }

    public ReplayCube Clone()
    {
        var c = new ReplayCube();
        _cell.CopyTo(c._cell, 0);
        _rotation.CopyTo(c._rotation, 0);
        return c;
    }

    public CubeRotation RotationOf(int piece) => CubeRotation.FromIndex(_rotation[piece]);

    public (int X, int Y, int Z) PlaceOf(int piece) => Homes[_cell[piece]];

    /// <summary>One quarter turn: the layer at <paramref name="layer"/> on axis x, y or z, +90° about the positive axis for a positive sign.</summary>
    public void Turn(char axis, int layer, int sign)
    {
        int a = axis - 'x', t = a * 2 + (sign > 0 ? 1 : 0);
        for (int p = 0; p < Pieces; p++)
        {
            int cell = _cell[p];
            // The cell's coordinate on the axis: cells are numbered 9 x + 3 y + z (each + 1).
            int at = (a == 0 ? cell / 9 : a == 1 ? cell / 3 % 3 : cell % 3) - 1;
            if (at != layer) continue;
            _cell[p] = Dest[t * Pieces + cell];
            _rotation[p] = Compose[t * CubeRotation.All.Count + _rotation[p]];
        }
    }

    /// <summary>Whether the cube stands as a goal requires: each named piece in its place, turned as named unless it is a face centre (whose turning cannot be seen).</summary>
    public bool Meets(IReadOnlyList<PiecePlacement> goal)
    {
        for (int i = 0; i < goal.Count; i++)
        {
            var g = goal[i];
            if ((uint)g.Piece >= Pieces || _cell[g.Piece] != CubePlaces.Index(g.X, g.Y, g.Z)) return false;
            if (!CubePlaces.IsCentre(g.Piece) && _rotation[g.Piece] != g.Rotation.Index) return false;
        }
        return true;
    }
}
