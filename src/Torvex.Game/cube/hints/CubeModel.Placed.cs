namespace Torvex.Game.Cubes;

// The integer cube standing as given placements say, for searches that start from the cube as the
// player left it rather than from a solved one.
public sealed partial class CubeModel
{
    /// <summary>Each piece's turn as an index of <see cref="GridRotations"/> (its place follows from it), for the hints' estimate; read only.</summary>
    internal byte[] Turns => _ori;

    /// <summary>
    /// The cube whose piece i stands at <paramref name="pieces"/>[i]'s grid position, turned by its
    /// orientation; none when that is no whole cube (a place twice, a position off the grid, or an
    /// orientation that is no grid rotation).
    /// </summary>
    public static CubeModel? FromPlacements(IReadOnlyList<(Int3 position, IntMatrix orientation)> pieces)
    {
        if (pieces.Count != Pieces) return null;
        var c = new CubeModel();
        var taken = new bool[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            var (p, o) = pieces[i];
            if (p.X is < -1 or > 1 || p.Y is < -1 or > 1 || p.Z is < -1 or > 1) return null;
            int cell = Cell(p.X, p.Y, p.Z);
            if (taken[cell]) return null;
            int rot = -1;
            for (int r = 0; r < 24; r++)
                if (GridRotations.Matrix(r) == o) { rot = r; break; }
            if (rot < 0) return null;
            taken[cell] = true;
            c._cell[i] = (byte)cell;
            c._at[cell] = (byte)i;
            c._ori[i] = (byte)rot;
        }
        return c;
    }
}
