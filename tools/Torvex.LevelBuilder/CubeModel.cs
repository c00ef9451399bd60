namespace Torvex.LevelBuilder;

/// <summary>
/// A fast integer model of the cube for searching: each piece's grid cell and orientation (one of
/// the 24 rotations). Piece numbering and turns match the game's cube: piece i starts at
/// (i / 9 − 1, i / 3 % 3 − 1, i % 3 − 1), unturned.
/// </summary>
sealed class CubeModel
{
    public const int Pieces = 27;
    readonly byte[] _cell = new byte[Pieces]; // cell index of piece i
    readonly byte[] _ori = new byte[Pieces];
    readonly byte[] _at = new byte[Pieces];   // piece standing in cell c

    public CubeModel()
    {
        for (byte i = 0; i < Pieces; i++) { _cell[i] = i; _at[i] = i; }
    }

    public CubeModel Clone()
    {
        var c = new CubeModel();
        _cell.CopyTo(c._cell, 0); _ori.CopyTo(c._ori, 0); _at.CopyTo(c._at, 0);
        return c;
    }

    public static int Cell(int x, int y, int z) => 9 * (x + 1) + 3 * (y + 1) + (z + 1);
    public static (int x, int y, int z) Coords(int cell) => (cell / 9 - 1, cell / 3 % 3 - 1, cell % 3 - 1);

    public (int x, int y, int z) Position(int piece) => Coords(_cell[piece]);
    public int Orientation(int piece) => _ori[piece];

    // Cells of each layer, and where a quarter turn sends each cell.
    static readonly byte[][] LayerCells = new byte[9][];
    static readonly byte[,] Dest = new byte[18, Pieces];

    static CubeModel()
    {
        for (int axis = 0; axis < 3; axis++)
            for (int layer = -1; layer <= 1; layer++)
            {
                var cells = new List<byte>();
                for (byte c = 0; c < Pieces; c++)
                {
                    var p = Coords(c);
                    int v = axis == 0 ? p.x : axis == 1 ? p.y : p.z;
                    if (v == layer) cells.Add(c);
                }
                LayerCells[axis * 3 + layer + 1] = cells.ToArray();
            }
        foreach (var m in Move.All)
        {
            int rot = Rotations.Quarter[m.Axis, m.Sign > 0 ? 1 : 0];
            for (byte c = 0; c < Pieces; c++)
            {
                var (x, y, z) = Coords(c);
                var (nx, ny, nz) = Rotations.Apply(rot, x, y, z);
                Dest[Code(m), c] = (byte)Cell(nx, ny, nz);
            }
        }
    }

    static int Code(Move m) => (m.Axis * 3 + m.Layer + 1) * 2 + (m.Sign > 0 ? 1 : 0);

    readonly byte[] _moved = new byte[9];

    public void Apply(Move m)
    {
        int code = Code(m);
        byte rot = Rotations.Quarter[m.Axis, m.Sign > 0 ? 1 : 0];
        var cells = LayerCells[m.Axis * 3 + m.Layer + 1];
        for (int i = 0; i < 9; i++) _moved[i] = _at[cells[i]];
        for (int i = 0; i < 9; i++)
        {
            byte p = _moved[i];
            byte to = Dest[code, _cell[p]];
            _cell[p] = to;
            _at[to] = p;
            _ori[p] = Rotations.Product[rot, _ori[p]];
        }
    }

    public void Apply(IEnumerable<Move> moves) { foreach (var m in moves) Apply(m); }

    /// <summary>Turns the whole cube (all three layers of an axis) by a rotation of the group.</summary>
    public void Rotate(int rot)
    {
        for (byte p = 0; p < Pieces; p++)
        {
            var (x, y, z) = Coords(_cell[p]);
            var (nx, ny, nz) = Rotations.Apply(rot, x, y, z);
            byte to = (byte)Cell(nx, ny, nz);
            _cell[p] = to;
            _at[to] = p;
            _ori[p] = Rotations.Product[rot, _ori[p]];
        }
    }

    static bool IsCentre(int piece) => piece is 4 or 10 or 12 or 14 or 16 or 22;

    /// <summary>
    /// Whether the listed pieces stand as in <paramref name="goal"/> turned as one rigid whole:
    /// the same cells and orientations after one common rotation (face centres' own turning aside).
    /// </summary>
    public bool MatchesRigidly(CubeModel goal, int[] pieces, int referencePiece)
    {
        // The reference piece (not a centre) fixes the common rotation g: ori = g · goal ori.
        int g = Rotations.Product[_ori[referencePiece], Rotations.Inverse(goal._ori[referencePiece])];
        foreach (int p in pieces)
        {
            var (x, y, z) = Coords(goal._cell[p]);
            var (nx, ny, nz) = Rotations.Apply(g, x, y, z);
            if (_cell[p] != Cell(nx, ny, nz)) return false;
            if (!IsCentre(p) && _ori[p] != Rotations.Product[g, goal._ori[p]]) return false;
        }
        return true;
    }
}
