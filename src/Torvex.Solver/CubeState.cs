namespace Torvex.Solver;

/// <summary>
/// A legal cube: the orientation of each of the 27 pieces in the caller's world frame. Creating
/// one checks every rule a real cube keeps, so the solver never searches for a state that has no
/// solution. The whole cube may stand turned (its centres moved by middle-layer turns or a grip
/// change); the solver works in the frame where the centres are home and hands moves back in
/// the caller's frame.
/// </summary>
public sealed class CubeState
{
    readonly CubeRotation[] _rotations;

    CubeState(CubeRotation[] rotations, CubeRotation frame, Cubie cubie)
    {
        _rotations = rotations;
        Frame = frame;
        Cubie = cubie;
    }

    /// <summary>The whole-cube rotation that carries the solver's frame (centres home) onto the caller's.</summary>
    public CubeRotation Frame { get; }

    /// <summary>The state with the centres home, as the search reads it.</summary>
    internal Cubie Cubie { get; }

    public static CubeState Solved { get; } = FromRotations(new CubeRotation[CubePlaces.Count]);

    /// <summary>How piece <paramref name="piece"/> is turned from its home.</summary>
    public CubeRotation RotationOf(int piece) => _rotations[piece];

    /// <summary>Every piece's placement, in piece order.</summary>
    public IReadOnlyList<PiecePlacement> Placements =>
        Enumerable.Range(0, CubePlaces.Count).Select(p => PiecePlacement.Of(p, _rotations[p])).ToArray();

    /// <summary>
    /// Solved, up to a turn of the whole cube: every piece turned as the centres are (the centres'
    /// own turning is not seen).
    /// </summary>
    public bool IsSolved => Cubie.IsSolved();

    /// <summary>The state from 27 placements in any order; throws <see cref="InvalidCubeStateException"/> if it is not a legal cube.</summary>
    public static CubeState FromPlacements(IEnumerable<PiecePlacement> placements)
    {
        var error = TryFromPlacements(placements, out var state, out var message);
        return error == CubeStateError.None ? state! : throw new InvalidCubeStateException(error, message);
    }

    /// <summary>As <see cref="FromPlacements"/>, but reports the broken rule instead of throwing.</summary>
    public static CubeStateError TryFromPlacements(IEnumerable<PiecePlacement> placements, out CubeState? state, out string message)
    {
        state = null;
        var list = placements.ToList();
        if (list.Count != CubePlaces.Count)
            return Fail(CubeStateError.WrongCount, $"A cube has 27 pieces; {list.Count} were placed.", out message);
        var rotations = new CubeRotation[CubePlaces.Count];
        var seen = new bool[CubePlaces.Count];
        var taken = new int[CubePlaces.Count];
        Array.Fill(taken, -1);
        foreach (var p in list)
        {
            if ((uint)p.Piece >= CubePlaces.Count)
                return Fail(CubeStateError.UnknownPiece, $"There is no piece {p.Piece}; pieces are 0 to 26.", out message);
            if (seen[p.Piece])
                return Fail(CubeStateError.DuplicatePiece, $"Piece {p.Piece} is placed twice.", out message);
            seen[p.Piece] = true;
            var home = CubePlaces.Home(p.Piece);
            if (p.Rotation.Apply(home.X, home.Y, home.Z) != (p.X, p.Y, p.Z))
                return Fail(CubeStateError.PieceOutOfPlace,
                    $"Piece {p.Piece} cannot stand at ({p.X}, {p.Y}, {p.Z}) turned as given: that turn takes it to {p.Rotation.Apply(home.X, home.Y, home.Z)}.", out message);
            int place = CubePlaces.Index(p.X, p.Y, p.Z);
            if (taken[place] >= 0)
                return Fail(CubeStateError.PlaceTaken, $"Pieces {taken[place]} and {p.Piece} are both at ({p.X}, {p.Y}, {p.Z}).", out message);
            taken[place] = p.Piece;
            rotations[p.Piece] = p.Rotation;
        }
        var error = Check(rotations, out state, out message);
        return error;
    }

    /// <summary>
    /// A uniformly drawn legal cube (centres home), from the caller's generator:
    /// <paramref name="below"/>(n) draws a whole number from 0 to n − 1 (<c>new Random(seed).Next</c>).
    /// </summary>
    public static CubeState Random(Func<int, int> below)
    {
        var c = new Cubie();
        Shuffle(below, c.Cp);
        Shuffle(below, c.Ep);
        if (Cubie.Parity(c.Cp) != Cubie.Parity(c.Ep)) (c.Ep[0], c.Ep[1]) = (c.Ep[1], c.Ep[0]);
        int twist = 0, flip = 0;
        for (int i = 0; i < 7; i++) twist += c.Co[i] = (byte)below(3);
        for (int i = 0; i < 11; i++) flip += c.Eo[i] = (byte)below(2);
        c.Co[7] = (byte)((3 - twist % 3) % 3);
        c.Eo[11] = (byte)(flip & 1);
        return FromCubie(c, CubeRotation.Identity);
    }

    /// <summary>The solved cube after a sequence of face turns such as "R U R' U'".</summary>
    public static CubeState FromMoves(string moves) => Solved.Apply(Move.ParseSequence(moves));

    /// <summary>This state with the whole cube turned by <paramref name="rotation"/> (nothing changes but the grip).</summary>
    public CubeState Rotated(CubeRotation rotation) =>
        FromRotations(_rotations.Select(r => rotation * r).ToArray());

    /// <summary>The state after a face turn of the caller's world: the layer on that side turns.</summary>
    public CubeState Apply(Move move)
    {
        var next = (CubeRotation[])_rotations.Clone();
        var turn = move.Rotation;
        for (int p = 0; p < CubePlaces.Count; p++)
        {
            var home = CubePlaces.Home(p);
            if (Geometry.InLayer(_rotations[p].Apply(home.X, home.Y, home.Z), move)) next[p] = turn * _rotations[p];
        }
        return FromRotations(next);
    }

    public CubeState Apply(IEnumerable<Move> moves)
    {
        var s = this;
        foreach (var m in moves) s = s.Apply(m);
        return s;
    }

    /// <summary>Whether the cube, exactly as it stands, meets a goal.</summary>
    public bool Matches(GoalPattern goal)
    {
        foreach (var req in goal.Requirements)
        {
            var r = _rotations[req.Piece];
            var home = CubePlaces.Home(req.Piece);
            if (r.Apply(home.X, home.Y, home.Z) != (req.X, req.Y, req.Z)) return false;
            if (!CubePlaces.IsCentre(req.Piece) && r != req.Rotation) return false;
        }
        return true;
    }

    internal static CubeState FromCubie(Cubie c, CubeRotation frame) => new(RotationsOf(c, frame), frame, c);

    /// <summary>Each piece's rotation for a cubie state, the whole cube then turned by <paramref name="frame"/>.</summary>
    internal static CubeRotation[] RotationsOf(Cubie c, CubeRotation frame = default)
    {
        var rotations = new CubeRotation[CubePlaces.Count];
        for (int i = 0; i < CubePlaces.Count; i++) rotations[i] = frame;
        for (int place = 0; place < 8; place++)
            rotations[Geometry.CornerGridPlace(c.Cp[place])] = frame * PieceRotation(place, true, c.Cp[place], c.Co[place]);
        for (int place = 0; place < 12; place++)
            rotations[Geometry.EdgeGridPlace(c.Ep[place])] = frame * PieceRotation(place, false, c.Ep[place], c.Eo[place]);
        return rotations;
    }

    // The one rotation that brings a corner or edge piece to a place with a given twist or flip.
    static CubeRotation PieceRotation(int place, bool corner, int piece, int orientation)
    {
        int gridPiece = corner ? Geometry.CornerGridPlace(piece) : Geometry.EdgeGridPlace(piece);
        int gridPlace = corner ? Geometry.CornerGridPlace(place) : Geometry.EdgeGridPlace(place);
        var home = CubePlaces.Home(gridPiece);
        foreach (var r in CubeRotation.All)
        {
            var (x, y, z) = r.Apply(home.X, home.Y, home.Z);
            if (CubePlaces.Index(x, y, z) != gridPlace) continue;
            if ((corner ? Geometry.CornerTwist(gridPiece, r) : Geometry.EdgeFlip(gridPiece, r)) == orientation) return r;
        }
        throw new InvalidOperationException("No orientation matches.");
    }

    static CubeState FromRotations(CubeRotation[] rotations)
    {
        var error = Check(rotations, out var state, out var message);
        return error == CubeStateError.None ? state! : throw new InvalidCubeStateException(error, message);
    }

    // The rotations already form a permutation of the places; check the centres and the orientation rules.
    static CubeStateError Check(CubeRotation[] rotations, out CubeState? state, out string message)
    {
        state = null;
        CubeRotation? frame = null;
        foreach (var candidate in CubeRotation.All)
        {
            bool fits = true;
            foreach (int c in CubePlaces.Centres)
            {
                var h = CubePlaces.Home(c);
                if (rotations[c].Apply(h.X, h.Y, h.Z) != candidate.Apply(h.X, h.Y, h.Z)) { fits = false; break; }
            }
            if (fits) { frame = candidate; break; }
        }
        if (frame is not { } f)
            return Fail(CubeStateError.CentresNotRigid,
                "The six centres are not where a turn of the whole cube could put them (two are swapped or mirrored).", out message);
        var inverse = f.Inverse;
        var cubie = Geometry.FromRotations(rotations.Select(r => inverse * r).ToArray());
        var error = cubie.Check();
        message = error switch
        {
            CubeStateError.TwistedCorner => "One corner is twisted in place: the corners' twists do not add up to whole turns.",
            CubeStateError.FlippedEdge => "One edge is flipped in place: an odd number of edges are flipped.",
            CubeStateError.Parity => "Two pieces are swapped: the corners and the edges are permuted with different parity.",
            _ => "",
        };
        if (error == CubeStateError.None) state = new CubeState(rotations, f, cubie);
        return error;
    }

    static CubeStateError Fail(CubeStateError error, string text, out string message)
    {
        message = text;
        return error;
    }

    static void Shuffle(Func<int, int> below, byte[] items)
    {
        for (int i = 0; i < items.Length; i++) items[i] = (byte)i;
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
