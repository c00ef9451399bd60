namespace Torvex.Solver;

/// <summary>
/// One accepted arrangement, possibly of only part of the cube: for each of the 27 places either a
/// required piece with its orientation, or any piece at all ("blank"). A centre's own turning is
/// never seen, so a centre requirement asks only where it stands; the core is always home.
/// </summary>
public sealed class GoalPattern
{
    GoalPattern(PiecePlacement[] requirements) => Requirements = requirements;

    /// <summary>The required pieces, in piece order.</summary>
    public IReadOnlyList<PiecePlacement> Requirements { get; }

    /// <summary>The goal from the required placements; every piece not named is accepted anywhere.</summary>
    public static GoalPattern FromRequired(IEnumerable<PiecePlacement> required)
    {
        var list = new List<PiecePlacement>();
        var pieces = new HashSet<int>();
        var places = new HashSet<int>();
        foreach (var p in required)
        {
            if ((uint)p.Piece >= CubePlaces.Count) throw new ArgumentException($"There is no piece {p.Piece}; pieces are 0 to 26.");
            var home = CubePlaces.Home(p.Piece);
            if (p.Rotation.Apply(home.X, home.Y, home.Z) != (p.X, p.Y, p.Z))
                throw new ArgumentException($"The goal puts piece {p.Piece} at ({p.X}, {p.Y}, {p.Z}) with a turn that takes it elsewhere.");
            if (!pieces.Add(p.Piece)) throw new ArgumentException($"The goal names piece {p.Piece} twice.");
            if (!places.Add(CubePlaces.Index(p.X, p.Y, p.Z))) throw new ArgumentException($"The goal puts two pieces at ({p.X}, {p.Y}, {p.Z}).");
            if (p.Piece != CubePlaces.Core) list.Add(p);
        }
        list.Sort((a, b) => a.Piece.CompareTo(b.Piece));
        return new GoalPattern(list.ToArray());
    }

    /// <summary>
    /// The goal from the 27 places in place order (<see cref="CubePlaces.Index"/>): entry i names the
    /// piece required at place i and how it is turned, or null for any piece.
    /// </summary>
    public static GoalPattern FromPlaces(IReadOnlyList<PiecePlacement?> places)
    {
        if (places.Count != CubePlaces.Count) throw new ArgumentException($"A goal has 27 places; {places.Count} were given.");
        for (int i = 0; i < places.Count; i++)
            if (places[i] is { } p && CubePlaces.Index(p.X, p.Y, p.Z) != i)
                throw new ArgumentException($"Place {i} holds a placement for ({p.X}, {p.Y}, {p.Z}).");
        return FromRequired(places.Where(p => p is not null).Select(p => p!.Value));
    }

    /// <summary>Every piece home: the solved cube in the grip where the centres are home.</summary>
    public static GoalPattern Solved { get; } = FromState(CubeState.Solved);

    /// <summary>The whole of a cube as it stands (a pattern to reach).</summary>
    public static GoalPattern FromState(CubeState state) => FromRequired(state.Placements);

    /// <summary>The same goal with the whole cube turned by <paramref name="rotation"/>.</summary>
    public GoalPattern Rotated(CubeRotation rotation) =>
        FromRequired(Requirements.Select(r => PiecePlacement.Of(r.Piece, rotation * r.Rotation)));

    /// <summary>Whether the goal names every corner and edge (the centres then follow).</summary>
    public bool IsWhole => Requirements.Count(r => !CubePlaces.IsCentre(r.Piece)) == 20;
}
