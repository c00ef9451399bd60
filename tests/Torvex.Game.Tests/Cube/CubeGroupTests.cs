using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

/// <summary>
/// Known facts of the cube, played through the real animated turns: they hold only if every layer
/// turn moves the right pieces the right way and settles them exactly.
/// </summary>
public class CubeGroupTests
{
    static bool Solved(CubeRig rig)
    {
        rig.AcceptSolved();
        return rig.Cube.TestWin();
    }

    [Fact]
    public void R_U_has_order_105_at_sixty_frames_a_second()
    {
        var rig = new CubeRig();
        var model = new CubeModel();
        for (int k = 1; k <= 105; k++)
        {
            rig.Play("R U");
            model.Apply("R U");
            if (k is 15 or 21 or 35)
            {
                Assert.False(Solved(rig), $"(R U) x {k} is not the identity");
                Assert.False(model.IsSolved);
            }
        }
        Assert.True(Solved(rig));
        Assert.True(model.IsSolved);
        Assert.False(model.IsHome(), "the R and U centres have each turned a quarter");
        rig.AssertMatches(model);
    }

    [Fact]
    public void The_sexy_move_has_order_6()
    {
        var rig = new CubeRig();
        for (int k = 1; k <= 6; k++)
        {
            rig.Play("R U R' U'");
            Assert.True(Solved(rig) == (k == 6), $"after {k} repetitions");
        }
    }

    /// <summary>
    /// Where a piece goes and where its sticker ends up, for one turn of each kind, in the usual
    /// notation with U = +Y, R = +X and F = −Z (the side that faces a player looking along +Z).
    /// </summary>
    [Theory]
    [InlineData("R", 1, 1, -1, 1, 1, 1, "F", "U")]    // UFR goes to UBR, its front sticker to the top
    [InlineData("L", -1, 1, -1, -1, -1, -1, "U", "F")] // UFL goes to DFL, its top sticker to the front
    [InlineData("U", 1, 1, -1, -1, 1, -1, "F", "L")]  // UFR goes to UFL, its front sticker to the left
    [InlineData("D", 1, -1, -1, 1, -1, 1, "F", "R")]  // DFR goes to DBR, its front sticker to the right
    [InlineData("F", 1, 1, -1, 1, -1, -1, "U", "R")]  // UFR goes to DFR, its top sticker to the right
    [InlineData("B", 1, 1, 1, -1, 1, 1, "U", "L")]    // UBR goes to UBL, its top sticker to the left
    [InlineData("M", 0, 1, -1, 0, -1, -1, "U", "F")]  // as L: the UF edge drops to DF
    [InlineData("E", 0, 0, -1, 1, 0, 0, "F", "R")]    // as D: the front centre goes right
    [InlineData("S", 0, 1, 0, 1, 0, 0, "U", "R")]     // as F: the top centre goes right
    [InlineData("R'", 1, 1, 1, 1, 1, -1, "U", "F")]
    [InlineData("U2", 1, 1, -1, -1, 1, 1, "F", "B")]
    public void Each_move_sends_a_piece_and_its_sticker_where_the_notation_says(string move,
        int x0, int y0, int z0, int x1, int y1, int z1, string stickerFrom, string stickerTo)
    {
        var rig = new CubeRig();
        var model = new CubeModel();
        int piece = Torvex.Game.Cubes.CubeAssembly.PieceIndex(x0, y0, z0);
        rig.Play(move);
        model.Apply(move);

        Assert.Equal(new Int3(x1, y1, z1), model.Position(piece));
        Assert.Equal(Side(stickerTo), model.Orientation(piece) * Side(stickerFrom));
        rig.AssertMatches(model, move);
    }

    static Int3 Side(string face) => face switch
    {
        "U" => new(0, 1, 0), "D" => new(0, -1, 0), "R" => new(1, 0, 0),
        "L" => new(-1, 0, 0), "F" => new(0, 0, -1), "B" => new(0, 0, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    [Theory]
    [InlineData("x", "R M' L'", 'x', 1)]
    [InlineData("y", "U E' D'", 'y', 1)]
    [InlineData("z", "F S B'", 'z', -1)]
    public void Whole_cube_rotations_turn_every_piece_as_their_face_does(string rotation, string slices, char axis, int sign)
    {
        var model = new CubeModel();
        model.Apply(rotation);
        var bySlices = new CubeModel();
        bySlices.Apply(slices);
        var q = IntMatrix.QuarterTurn(axis, sign);
        for (int i = 0; i < 27; i++)
        {
            Assert.Equal(q * new CubeModel().Position(i), model.Position(i));
            Assert.Equal(q, model.Orientation(i));
            Assert.Equal(bySlices.Position(i), model.Position(i));
        }
    }

    /// <summary>
    /// A thousand random sequences of every kind of move, each followed by its inverse, through the
    /// real turns with a coarse frame step (two frames a turn, one of them mid-blend). After every
    /// quarter turn each piece must sit exactly where the exact model puts it and read out the
    /// model's Euler triple, however long the chain of turns behind it.
    /// </summary>
    [Fact]
    public void A_thousand_random_sequences_and_their_inverses_come_home_with_a_canonical_read_out()
    {
        var rig = new CubeRig(step: 0.13f);
        var model = new CubeModel();
        var random = new SeededRandom(20260101);
        var letters = CubeNotation.Letters;
        int turns = 0;
        for (int n = 0; n < 1000; n++)
        {
            var moves = new Move[1 + random.Range(0, 12)];
            for (int i = 0; i < moves.Length; i++)
                moves[i] = new Move(letters[random.Range(0, letters.Length)], 1 + random.Range(0, 3));
            var sequence = moves.Concat(CubeNotation.Inverse(moves)).ToArray();
            int endsBefore = rig.Cube.Ends;
            CubeDriver.Play(rig.Host, rig.Cube, sequence, q =>
            {
                model.Apply(q);
                turns++;
                rig.AssertMatches(model, $"sequence {n} ({CubeNotation.Format(moves)}), turn {turns}");
            });
            Assert.Equal(CubeNotation.QuarterTurns(sequence).Count(), rig.Cube.Ends - endsBefore);
            Assert.True(model.IsHome());
            Assert.True(Solved(rig), $"sequence {n} ({CubeNotation.Format(moves)}) did not come home");
        }
    }
}
