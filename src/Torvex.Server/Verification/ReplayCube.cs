using Torvex.Solver;

namespace Torvex.Server.Verification;

/// <summary>
/// The server's own cube for replaying a solve: each of the 27 pieces as the one grid rotation that
/// carries it from its home, so its place is that rotation applied to the home. A quarter turn
/// turns every piece whose place lies in the layer; nothing else is needed to know where the
/// pieces end. Pieces are numbered by home, 9 (x + 1) + 3 (y + 1) + (z + 1), as in the level files.
/// </summary>
public sealed class ReplayCube
{
    public const int Pieces = CubePlaces.Count;

    // Home coordinates of each piece, and the rotation of each of the 18 quarter turns, computed once.
    static readonly (int X, int Y, int Z)[] Homes = Enumerable.Range(0, Pieces).Select(CubePlaces.Home).ToArray();
    static readonly CubeRotation[] Quarter = Enumerable.Range(0, 6).Select(i => CubeRotation.AboutAxis(i / 2, i % 2 == 1 ? 1 : -1)).ToArray();

    readonly CubeRotation[] _rotation = new CubeRotation[Pieces];

    /// <summary>The cube from 27 placed pieces; none when the pieces are not one whole cube on the grid.</summary>
    public static ReplayCube? From(IReadOnlyList<PlacedPiece> pieces)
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
            cube._rotation[p.Piece] = p.Rotation;
        }
        return cube;
    }

    public ReplayCube Clone()
    {
        var c = new ReplayCube();
        _rotation.CopyTo(c._rotation, 0);
        return c;
    }

    public CubeRotation RotationOf(int piece) => _rotation[piece];

    public (int X, int Y, int Z) PlaceOf(int piece) => _rotation[piece].Apply(Homes[piece].X, Homes[piece].Y, Homes[piece].Z);

    /// <summary>One quarter turn: the layer at <paramref name="layer"/> on axis x, y or z, +90° about the positive axis for a positive sign.</summary>
    public void Turn(char axis, int layer, int sign)
    {
        int a = axis - 'x';
        var q = Quarter[a * 2 + (sign > 0 ? 1 : 0)];
        for (int p = 0; p < Pieces; p++)
        {
            var (x, y, z) = PlaceOf(p);
            if ((a == 0 ? x : a == 1 ? y : z) == layer) _rotation[p] = q * _rotation[p];
        }
    }

    /// <summary>Whether the cube stands as a goal requires: each named piece in its place, turned as named unless it is a face centre (whose turning cannot be seen).</summary>
    public bool Meets(IReadOnlyList<PlacedPiece> goal)
    {
        foreach (var g in goal)
        {
            if ((uint)g.Piece >= Pieces || PlaceOf(g.Piece) != (g.X, g.Y, g.Z)) return false;
            if (!CubePlaces.IsCentre(g.Piece) && _rotation[g.Piece] != g.Rotation) return false;
        }
        return true;
    }
}

/// <summary>One piece of a level file: where it stands and how it is turned.</summary>
public readonly record struct PlacedPiece(int Piece, int X, int Y, int Z, CubeRotation Rotation);
