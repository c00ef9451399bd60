/*
 * Pins down what TestWin accepts as solved. Each test gives the rig's cube a list of accepted
 * placements in levelSol, then changes a piece, plays a turn or changes nothing, and calls TestWin
 * directly. Together they fix which pieces' orientation counts, how an accepted list is searched
 * and what a placement leaves open.
 */
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

public class SolvedTestTests
{
    /// <summary>
    /// The six true cases are the face centres. The core, the corners and the edge must keep their
    /// orientation, although the core cannot be seen.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(10, true)]
    [InlineData(12, true)]
    [InlineData(14, true)]
    [InlineData(16, true)]
    [InlineData(22, true)]
    [InlineData(13, false)] // the core
    [InlineData(0, false)]  // a corner
    [InlineData(1, false)]  // an edge
    [InlineData(26, false)]
    public void Only_the_turning_of_the_six_face_centres_goes_unseen(int piece, bool solved)
    {
        var rig = new CubeRig();
        rig.AcceptSolved();
        // The quarter turn is about y for each piece, so four of the centres are tipped in a way
        // no turn of their own face gives. Position is untouched, so only orientation is tested.
        rig.Piece(piece).Transform.Rotation = Euler.ToQuaternion(0, 90, 0) * rig.Piece(piece).Transform.Rotation;
        Assert.Equal(solved, rig.Cube.TestWin());
    }

    [Fact]
    public void A_face_centre_that_moved_is_seen()
    {
        var rig = new CubeRig();
        rig.AcceptSolved();
        // M carries four centres to other faces: their turning is ignored, their position is not.
        rig.Play("M");
        Assert.False(rig.Cube.TestWin());
        rig.Play("M'");
        Assert.True(rig.Cube.TestWin());
    }

    /// <summary>
    /// One matching placement is enough, and a placement is judged only by the pieces it names. One
    /// that names none therefore accepts the cube, while having no placements accepts nothing.
    /// Values that are not pieces are passed over, but id 27 fails because ids run from 0 to 26.
    /// </summary>
    public static TheoryData<string, LevelSol?, bool> Lists()
    {
        var solved = new CubeModel().ToCubeSol();
        var turned = new CubeModel();
        turned.Apply("U");
        return new TheoryData<string, LevelSol?, bool>
        {
            { "no accepted placements at all", null, false },
            { "a level without a solution text", new LevelSol(), false },
            { "an empty list", new LevelSol { cubeSol = Array.Empty<CubeSol>() }, false },
            { "a placement with an empty list", new LevelSol { cubeSol = new[] { new CubeSol { cube = new List<object>() } } }, true },
            { "a placement with no list", new LevelSol { cubeSol = new[] { new CubeSol() } }, true },
            { "the second of two", new LevelSol { cubeSol = new[] { turned.ToCubeSol(), solved } }, true },
            { "only another arrangement", new LevelSol { cubeSol = new[] { turned.ToCubeSol() } }, false },
            { "plain values beside the pieces", new LevelSol { cubeSol = new[] { new CubeSol { cube = new List<object>(solved.cube!) { 3, 1.5f, false } } } }, true },
            { "a piece number past the cube", new LevelSol { cubeSol = new[] { new CubeSol { cube = new List<object> { new CubeSit { id = 27 } } } } }, false },
        };
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_solved_cube_against_accepted_lists(string what, LevelSol? accepted, bool solved)
    {
        var rig = new CubeRig();
        rig.Cube.levelSol = accepted;
        Assert.True(solved == rig.Cube.TestWin(), what);
    }

    [Fact]
    public void A_partial_placement_ignores_the_pieces_it_leaves_out()
    {
        // Only the top layer is named: turning the bottom layer keeps it accepted, turning the top does not.
        var rig = new CubeRig();
        // The nine pieces with pos_y 1 are kept; the other 18 may stand anywhere.
        var top = new CubeModel().ToCubeSol().cube!.Cast<CubeSit>().Where(s => s.pos_y == 1).ToList<object>();
        rig.Cube.levelSol = new LevelSol { cubeSol = new[] { new CubeSol { cube = top } } };

        rig.Play("D");
        Assert.True(rig.Cube.TestWin());
        // The bottom layer is still turned here, but it is the moved top pieces that lose the win.
        rig.Play("U");
        Assert.False(rig.Cube.TestWin());
    }
}
