namespace Torvex.Game.Cubes;

/// <summary>
/// The cube in exact integers, with no engine and no floats: each piece's grid position and its
/// orientation as a matrix of −1, 0 and 1 (world = matrix × local). Tools build placements from it
/// and tests hold the animated cube against it.
/// </summary>
public sealed class CubeModel
{
    readonly Int3[] _positions = new Int3[CubeAssembly.PieceCount];
    readonly IntMatrix[] _orientations = new IntMatrix[CubeAssembly.PieceCount];

    public CubeModel()
    {
        for (int i = 0; i < _positions.Length; i++)
        {
            _positions[i] = new Int3(i / 9 - 1, i / 3 % 3 - 1, i % 3 - 1);
            _orientations[i] = IntMatrix.Identity;
        }
    }

    public Int3 Position(int piece) => _positions[piece];
    public IntMatrix Orientation(int piece) => _orientations[piece];

    /// <summary>
    /// Solved as the player sees it: every piece home and unturned, except that a face centre may be
    /// turned in place (a plain sticker shows no turning).
    /// </summary>
    public bool IsSolved => IsHome(ignoreCentreTurns: true);

    /// <summary>Every piece home; unturned as well, face centres included unless told otherwise.</summary>
    public bool IsHome(bool ignoreCentreTurns = false)
    {
        var solved = new CubeModel();
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_positions[i] != solved._positions[i]) return false;
            bool centre = i is 4 or 10 or 12 or 14 or 16 or 22;
            if (!(ignoreCentreTurns && centre) && _orientations[i] != IntMatrix.Identity) return false;
        }
        return true;
    }

    public void Apply(QuarterTurn turn)
    {
        var q = IntMatrix.QuarterTurn(turn.Axis, turn.Sign);
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_positions[i][turn.Axis] != turn.Layer) continue;
            _positions[i] = q * _positions[i];
            _orientations[i] = q * _orientations[i];
        }
    }

    public void Apply(IEnumerable<QuarterTurn> turns) { foreach (var t in turns) Apply(t); }
    public void Apply(IEnumerable<Move> moves) => Apply(CubeNotation.QuarterTurns(moves));
    public void Apply(string moves) => Apply(CubeNotation.Parse(moves));

    /// <summary>The engine's read-out of the piece's orientation, as the whole-degree triple (x, y, z).</summary>
    public (int x, int y, int z) EulerAngles(int piece) => CanonicalEuler.Of(_orientations[piece]);

    /// <summary>A start placement of this arrangement: entry i places piece i.</summary>
    public CubeSol ToCubeSol()
    {
        var sol = new CubeSol { cube = new List<object>() };
        for (int i = 0; i < _positions.Length; i++)
        {
            var (x, y, z) = EulerAngles(i);
            var p = _positions[i];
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
