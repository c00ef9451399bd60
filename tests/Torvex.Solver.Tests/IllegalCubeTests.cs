/*
 * Feeds the cube model lists of piece placements that cannot come from a real cube, and checks
 * that each is refused with its own error while a legal list passes. Cases pairs a name with the
 * expected error, and Build turns that name into placements by spoiling the solved list in one
 * way. The theory then sends the list through both the returning and the throwing entry point.
 * Names are the link between the two switches, so a new case needs an entry in the name array and
 * an arm in each: a name missing from both falls through to the 26-piece case.
 */
using Torvex.Solver;

namespace Torvex.Solver.Tests;

public class IllegalCubeTests
{
    static List<PiecePlacement> SolvedPlacements() => CubeState.Solved.Placements.ToList();

    static readonly CubeRotation QuarterAboutY = CubeRotation.AboutAxis(1, 1);

    // Turns one piece in place by a rotation that keeps it in its place (about its own diagonal or axis).
    static List<PiecePlacement> Turned(int piece, CubeRotation turn)
    {
        // Indexing by piece works because the solved list holds piece n at position n, the order
        // that CubePlaces.Index also gives.
        var list = SolvedPlacements();
        list[piece] = PiecePlacement.Of(piece, turn);
        return list;
    }

    /// <summary>
    /// Each rotation must carry its piece to the other one's place. Otherwise two pieces would
    /// share a place, and the list would be refused for that instead of for parity.
    /// </summary>
    static List<PiecePlacement> Swapped(int a, int b, CubeRotation ra, CubeRotation rb)
    {
        var list = SolvedPlacements();
        list[a] = PiecePlacement.Of(a, ra);
        list[b] = PiecePlacement.Of(b, rb);
        return list;
    }

    public static TheoryData<string, CubeStateError> Cases()
    {
        var data = new TheoryData<string, CubeStateError>();
        foreach (var c in new[] { "twisted corner", "flipped edge", "two edges swapped", "piece twice", "unknown piece",
                     "corner in an edge place", "two pieces in one place", "centres mirrored", "26 pieces" })
            data.Add(c, c switch
            {
                "twisted corner" => CubeStateError.TwistedCorner,
                "flipped edge" => CubeStateError.FlippedEdge,
                "two edges swapped" => CubeStateError.Parity,
                "piece twice" => CubeStateError.DuplicatePiece,
                "unknown piece" => CubeStateError.UnknownPiece,
                "corner in an edge place" => CubeStateError.PieceOutOfPlace,
                "two pieces in one place" => CubeStateError.PlaceTaken,
                "centres mirrored" => CubeStateError.CentresNotRigid,
                _ => CubeStateError.WrongCount,
            });
        return data;
    }

    static List<PiecePlacement> Build(string name)
    {
        // Corner 26 sits at (1, 1, 1): a third of a turn about that diagonal twists it in place.
        var diagonal = CubeRotation.FromMatrix(0, 0, 1, 1, 0, 0, 0, 1, 0);
        // Edge 25 sits at (1, 1, 0): a half turn about the axis through it flips it in place.
        var flip = CubeRotation.FromMatrix(0, 1, 0, 1, 0, 0, 0, 0, -1);
        switch (name)
        {
            case "twisted corner": return Turned(26, diagonal);
            case "flipped edge": return Turned(25, flip);
            case "two edges swapped":
            {
                // Edges 25 (1, 1, 0) and 7 (−1, 1, 0) trade places by a half turn about y, keeping their stickers up.
                var half = CubeRotation.AboutAxis(1, 2);
                // The half turn maps (x, y, z) to (−x, y, −z), so 25 and 7 land on each other. One
                // exchange of edges with all corners at home is an odd permutation, which face
                // turns cannot make.
                return Swapped(25, 7, half, half);
            }
            case "piece twice":
            {
                var list = SolvedPlacements();
                // Piece 2 is now listed twice and piece 0 is missing, while the count stays at 27.
                // The copy also shares its place, so the expected error requires the duplicate to
                // be reported ahead of the clash.
                list[0] = list[2];
                return list;
            }
            case "unknown piece":
            {
                var list = SolvedPlacements();
                // Piece numbers run from 0 to 26, so 27 is the first one out of range.
                list[0] = list[0] with { Piece = 27 };
                return list;
            }
            case "corner in an edge place":
            {
                var list = SolvedPlacements();
                // Corner 0 moves from (−1, −1, −1) to the edge place (−1, −1, 0), where piece 1
                // already sits. The wrong kind of place has to be reported, not the clash.
                list[0] = list[0] with { X = -1, Y = -1, Z = 0 };
                return list;
            }
            case "two pieces in one place":
            {
                // Corner 2 turned a quarter about y lands where corner 20 stands.
                var list = SolvedPlacements();
                list[2] = PiecePlacement.Of(2, QuarterAboutY);
                return list;
            }
            case "centres mirrored":
            {
                // The +X and −X centres trade places: no turn of the whole cube does that.
                var half = CubeRotation.AboutAxis(1, 2);
                var list = SolvedPlacements();
                var aboutZ = CubeRotation.AboutAxis(2, 2);
                // Either half turn takes x to −x, so 22 and 4 exchange places while the other four
                // centres stay home.
                list[22] = PiecePlacement.Of(22, aboutZ);
                list[4] = PiecePlacement.Of(4, half);
                return list;
            }
            default: return SolvedPlacements().Take(26).ToList();
        }
    }

    [Theory, MemberData(nameof(Cases))]
    public void An_impossible_cube_is_refused_with_its_own_reason(string name, CubeStateError expected)
    {
        var placements = Build(name);
        var error = CubeState.TryFromPlacements(placements, out var state, out var message);
        Assert.Equal(expected, error);
        Assert.Null(state);
        Assert.False(string.IsNullOrWhiteSpace(message));
        // The throwing form must carry the same error as the returning one, so both are given the
        // same list.
        var thrown = Assert.Throws<InvalidCubeStateException>(() => CubeState.FromPlacements(placements));
        Assert.Equal(expected, thrown.Error);
    }

    [Fact]
    public void A_legal_cube_given_as_placements_in_any_order_is_accepted()
    {
        // Reversing puts piece 26 first, so this passes only if pieces are identified by their
        // number and not by their position in the list.
        var placements = CubeState.FromMoves("R U F' L2 D B").Placements.Reverse().ToList();
        Assert.Equal(CubeStateError.None, CubeState.TryFromPlacements(placements, out var state, out _));
        Assert.True(state!.Apply(Move.ParseSequence("B' D' L2 F U' R'")).IsSolved);
    }
}
