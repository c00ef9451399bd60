namespace Torvex.Game.Cubes;

// The integer cube straight from the cells and rotation numbers a placement code names, without
// matching matrices: a history of thousands of attempts reads two of these for each.
public sealed partial class CubeModel
{
    /// <summary>The cube with piece i in cell <paramref name="cells"/>[i] turned by rotation <paramref name="rotations"/>[i]; none unless every cell is taken once and every rotation is one of the 24.</summary>
    internal static CubeModel? FromCells(ReadOnlySpan<byte> cells, ReadOnlySpan<byte> rotations)
    {
        if (cells.Length != Pieces || rotations.Length != Pieces) return null;
        var c = new CubeModel();
        int taken = 0;
        for (int i = 0; i < Pieces; i++)
        {
            if (cells[i] >= Pieces || rotations[i] >= 24 || (taken & (1 << cells[i])) != 0) return null;
            taken |= 1 << cells[i];
            c._cell[i] = cells[i];
            c._at[cells[i]] = (byte)i;
            c._ori[i] = rotations[i];
        }
        return c;
    }

    /// <summary>The cell piece i stands in and the number of its rotation.</summary>
    internal (byte cell, byte rotation) CellOf(int piece) => (_cell[piece], _ori[piece]);
}
