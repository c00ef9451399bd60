namespace Torvex.Game.Cubes;

/// <summary>
/// The cube in exact integers, with no engine and no floats: each piece's grid cell and its
/// orientation, one of the 24 rotations of the grid (world = matrix × local). Tools build
/// placements from it and search it by the million, tests hold the animated cube against it; a
/// turn is a few table look-ups, so both can share it.
/// </summary>
public sealed partial class CubeModel
{
    public const int Pieces = CubeAssembly.PieceCount;

    readonly byte[] _cell = new byte[Pieces]; // the cell piece i stands in
    readonly byte[] _ori = new byte[Pieces];  // its rotation, an index into GridRotations
    readonly byte[] _at = new byte[Pieces];   // the piece standing in cell c
    readonly byte[] _moved = new byte[9];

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

    static int Cell(int x, int y, int z) => 9 * (x + 1) + 3 * (y + 1) + (z + 1);
    static Int3 Coords(int cell) => new(cell / 9 - 1, cell / 3 % 3 - 1, cell % 3 - 1);

    public Int3 Position(int piece) => Coords(_cell[piece]);
    public IntMatrix Orientation(int piece) => GridRotations.Matrix(_ori[piece]);

    // Cells of each layer, and where a quarter turn sends each cell, by the turn's code.
    static readonly byte[][] LayerCells = BuildLayers();
    static readonly byte[,] Dest = BuildDest();

    static int Code(QuarterTurn t) => ((t.Axis - 'x') * 3 + t.Layer + 1) * 2 + (t.Sign > 0 ? 1 : 0);

    static byte[][] BuildLayers()
    {
        var layers = new byte[9][];
        for (int axis = 0; axis < 3; axis++)
            for (int layer = -1; layer <= 1; layer++)
                layers[axis * 3 + layer + 1] = Enumerable.Range(0, Pieces).Where(c => Coords(c)["xyz"[axis]] == layer).Select(c => (byte)c).ToArray();
        return layers;
    }

    static byte[,] BuildDest()
    {
        var dest = new byte[18, Pieces];
        foreach (var t in QuarterTurn.All)
        {
            var q = IntMatrix.QuarterTurn(t.Axis, t.Sign);
            for (int c = 0; c < Pieces; c++)
            {
                var p = q * Coords(c);
                dest[Code(t), c] = (byte)Cell(p.X, p.Y, p.Z);
            }
        }
        return dest;
    }

    /// <summary>
    /// Solved as the player sees it: every piece home and unturned, except that a face centre may be
    /// turned in place (a plain sticker shows no turning).
    /// </summary>
    public bool IsSolved => IsHome(ignoreCentreTurns: true);

    /// <summary>Every piece home; unturned as well, face centres included unless told otherwise.</summary>
    public bool IsHome(bool ignoreCentreTurns = false)
    {
        for (int i = 0; i < Pieces; i++)
        {
            if (_cell[i] != i) return false;
            if (!(ignoreCentreTurns && IsCentre(i)) && _ori[i] != GridRotations.Identity) return false;
        }
        return true;
    }

    static bool IsCentre(int piece) => piece is 4 or 10 or 12 or 14 or 16 or 22;

    public void Apply(QuarterTurn turn)
    {
        int code = Code(turn);
        byte rot = GridRotations.Quarter(turn.Axis, turn.Sign);
        var cells = LayerCells[(turn.Axis - 'x') * 3 + turn.Layer + 1];
        for (int i = 0; i < 9; i++) _moved[i] = _at[cells[i]];
        for (int i = 0; i < 9; i++)
        {
            byte p = _moved[i];
            byte to = Dest[code, _cell[p]];
            _cell[p] = to;
            _at[to] = p;
            _ori[p] = GridRotations.Product(rot, _ori[p]);
        }
    }

    public void Apply(IEnumerable<QuarterTurn> turns) { foreach (var t in turns) Apply(t); }
    public void Apply(IEnumerable<Move> moves) => Apply(CubeNotation.QuarterTurns(moves));
    public void Apply(string moves) => Apply(CubeNotation.Parse(moves));

    /// <summary>
    /// Whether the listed pieces stand as in <paramref name="goal"/> turned as one rigid whole: the
    /// same cells and orientations after one common rotation (face centres' own turning aside).
    /// The reference piece (not a centre) fixes that rotation.
    /// </summary>
    public bool MatchesRigidly(CubeModel goal, int[] pieces, int referencePiece)
    {
        byte g = GridRotations.Product(_ori[referencePiece], GridRotations.Inverse(goal._ori[referencePiece]));
        var m = GridRotations.Matrix(g);
        foreach (int p in pieces)
        {
            var at = m * Coords(goal._cell[p]);
            if (_cell[p] != Cell(at.X, at.Y, at.Z)) return false;
            if (!IsCentre(p) && _ori[p] != GridRotations.Product(g, goal._ori[p])) return false;
        }
        return true;
    }

    /// <summary>The engine's read-out of the piece's orientation, as the whole-degree triple (x, y, z).</summary>
    public (int x, int y, int z) EulerAngles(int piece) => CanonicalEuler.Of(Orientation(piece));

    /// <summary>A start placement of this arrangement: entry i places piece i.</summary>
    public CubeSol ToCubeSol()
    {
        var sol = new CubeSol { cube = new List<object>() };
        for (int i = 0; i < Pieces; i++)
        {
            var (x, y, z) = EulerAngles(i);
            var p = Position(i);
            sol.cube.Add(new CubeSit { id = i, pos_x = p.X, pos_y = p.Y, pos_z = p.Z, rot_x = x, rot_y = y, rot_z = z });
        }
        return sol;
    }
}

public readonly record struct Int3(int X, int Y, int Z)
{
    public int this[char axis] => axis switch
    {
        'x' => X,
        'y' => Y,
        'z' => Z,
        _ => throw new ArgumentOutOfRangeException(nameof(axis)),
    };

    public override string ToString() => $"({X}, {Y}, {Z})";
}

/// <summary>A 3×3 integer matrix acting on column vectors.</summary>
public readonly record struct IntMatrix(int M00, int M01, int M02, int M10, int M11, int M12, int M20, int M21, int M22)
{
    public static readonly IntMatrix Identity = new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    /// <summary>
    /// A quarter turn about a world axis, +90 degrees for sign +1, by the usual rotation formulas
    /// (a quarter turn about y takes +z to +x; in the left-handed frame that is clockwise from above).
    /// </summary>
    public static IntMatrix QuarterTurn(char axis, int sign) => axis switch
    {
        'x' => new(1, 0, 0, 0, 0, -sign, 0, sign, 0),
        'y' => new(0, 0, sign, 0, 1, 0, -sign, 0, 0),
        'z' => new(0, -sign, 0, sign, 0, 0, 0, 0, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(axis)),
    };

    /// <summary>A turn about a world axis by a multiple of 90 degrees.</summary>
    public static IntMatrix Turn(char axis, int degrees)
    {
        var m = Identity;
        for (int k = ((degrees / 90) % 4 + 4) % 4; k > 0; k--) m = QuarterTurn(axis, 1) * m;
        return m;
    }

    public static IntMatrix operator *(IntMatrix a, IntMatrix b) => new(
        a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20, a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21, a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22,
        a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20, a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21, a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22,
        a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20, a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21, a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22);

    public static Int3 operator *(IntMatrix a, Int3 v) => new(
        a.M00 * v.X + a.M01 * v.Y + a.M02 * v.Z,
        a.M10 * v.X + a.M11 * v.Y + a.M12 * v.Z,
        a.M20 * v.X + a.M21 * v.Y + a.M22 * v.Z);
}

/// <summary>
/// Which Euler triple the engine reports for each of the 24 axis-aligned orientations. Angles apply
/// z, then x, then y; of the triples that give one orientation the read-out picks x in {0, 90, 270}
/// and, when x is 90 or 270 (where only y and z together are defined), z = 0.
/// </summary>
public static class CanonicalEuler
{
    static readonly Dictionary<IntMatrix, (int, int, int)> Table = Build();

    public static (int x, int y, int z) Of(IntMatrix orientation) =>
        Table.TryGetValue(orientation, out var t) ? t : throw new ArgumentException($"{orientation} is not a rotation of the grid");

    public static IntMatrix Rotation(int x, int y, int z) =>
        IntMatrix.Turn('y', y) * IntMatrix.Turn('x', x) * IntMatrix.Turn('z', z);

    static Dictionary<IntMatrix, (int, int, int)> Build()
    {
        var table = new Dictionary<IntMatrix, (int, int, int)>();
        foreach (int x in new[] { 0, 90, 270 })
        for (int y = 0; y < 360; y += 90)
        for (int z = 0; z < (x == 0 ? 360 : 90); z += 90)
            table.Add(Rotation(x, y, z), (x, y, z));
        if (table.Count != 24) throw new InvalidOperationException("the canonical triples must cover the 24 orientations once each");
        return table;
    }
}
