/*
 * Checks the solver on positions whose answer is known beforehand: the solved cube, single turns,
 * the superflip and random cubes held in every grip. The other tests pin down the conventions
 * those answers rest on, namely the direction of each face turn, the order of Euler angles and the
 * notation. All of the solving goes through the one shared solver, so its tables are built only
 * once.
 */
using Torvex.Solver;

namespace Torvex.Solver.Tests;

public class KnownPositionTests
{
    static readonly CubeSolver Solver = Solvers.Tables;


    [Fact]
    public void A_solved_cube_needs_no_turn()
    {
        var s = Solver.Solve(CubeState.Solved);
        Assert.True(s.Found);
        Assert.Empty(s.Moves);
        Assert.Equal("", s.Notation);
        Assert.True(s.Proven);
    }

    public static TheoryData<string> EveryTurn() => [.. Move.All.Select(m => m.ToString())];

    [Theory, MemberData(nameof(EveryTurn))]
    public void One_turn_is_undone_by_its_inverse_alone(string turn)
    {
        var move = Move.Parse(turn);
        var s = Solver.Solve(CubeState.Solved.Apply(move));
        // The answer must be exactly this one move: U is undone by U', while R2 is its own
        // inverse. A turn and its inverse cost the same number of quarter turns, so the count can
        // be taken from the scramble.
        Assert.Equal([move.Inverse], s.Moves);
        Assert.Equal(move.QuarterTurns, s.QuarterTurns);
        Assert.True(s.Proven);
    }

    /// <summary>
    /// Each row follows one edge from its place before the turn to its place after. U takes (0, 1,
    /// -1) to (-1, 1, 0), which makes z = -1 the front and x = -1 the left.
    /// </summary>
    [Theory]
    // Clockwise as seen from the face: U takes the front edge to the left, R the front edge up, F the top edge right.
    [InlineData("U", 0, 1, -1, -1, 1, 0)]
    [InlineData("R", 1, 0, -1, 1, 1, 0)]
    [InlineData("F", 0, 1, -1, 1, 0, -1)]
    [InlineData("D", 0, -1, -1, 1, -1, 0)]
    [InlineData("L", -1, 0, -1, -1, -1, 0)]
    [InlineData("B", 0, 1, 1, -1, 0, 1)]
    public void A_face_turn_is_clockwise_seen_from_that_face(string turn, int x, int y, int z, int tx, int ty, int tz)
    {
        var after = CubeState.Solved.Apply(Move.Parse(turn));
        // On a solved cube the index of a place is also the number of the piece in it, so the same
        // index finds that piece again after the turn.
        var piece = CubePlaces.Index(x, y, z);
        var p = after.Placements[piece];
        Assert.Equal((tx, ty, tz), (p.X, p.Y, p.Z));
    }

    [Fact]
    public void The_superflip_takes_twenty_turns_and_is_made_by_the_known_twenty()
    {
        var superflip = Solvers.Superflip();
        var made = CubeState.FromMoves("U R2 F B R B2 R U2 L B2 R U' D' R2 F R' L B2 U2 F2");
        Assert.Equal(superflip.Cubie.Cp, made.Cubie.Cp);
        Assert.Equal(superflip.Cubie.Co, made.Cubie.Co);
        Assert.Equal(superflip.Cubie.Ep, made.Cubie.Ep);
        Assert.Equal(superflip.Cubie.Eo, made.Cubie.Eo);

        // Twenty face turns is the proven minimum for this position, so a target of 20 asks for
        // the best there is.
        var s = Solver.Solve(superflip, Solvers.NodesOnly with { TargetLength = 20 });
        Assert.True(s.Found);
        Assert.Equal(20, s.Length);
        Assert.True(superflip.Apply(s.Moves).IsSolved);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_random_cube_of_either_parity_is_solved_in_any_grip(int parity)
    {
        var random = new Random(7 + parity);
        CubeState state;
        // Draws again until the parity matches, so both kinds of cube are tested whatever the seed
        // gives first.
        do state = CubeState.Random(random.Next); while (Cubie.Parity(state.Cubie.Cp) != parity);
        foreach (var grip in CubeRotation.All)
        {
            var held = state.Rotated(grip);
            var s = Solver.Solve(held, Solvers.NodesOnly);
            Assert.True(s.Length <= 21, s.ToString());
            var end = held.Apply(s.Moves);
            Assert.True(end.IsSolved);
            // Face turns never move the centres: the cube ends solved in the grip it was given in.
            Assert.Equal(grip, end.Frame);
        }
    }

    [Fact]
    public void A_cube_given_by_euler_angles_reads_as_the_engine_turns_pieces()
    {
        // The engine applies z, then x, then y; +90 about y carries +X to −Z.
        Assert.Equal((0, 0, -1), CubeRotation.FromEuler(0, 90, 0).Apply(1, 0, 0));
        Assert.Equal((0, 0, 1), CubeRotation.FromEuler(90, 0, 0).Apply(0, 1, 0));
        // In a product the right-hand rotation acts first, so this reads z, then x, then y.
        Assert.Equal(CubeRotation.FromEuler(0, 90, 0) * CubeRotation.FromEuler(90, 0, 0) * CubeRotation.FromEuler(0, 0, 90),
            CubeRotation.FromEuler(90, 90, 90));
        foreach (var (x, y, z) in new[] { (0, 90, 0), (90, 180, 270), (270, 0, 90), (0, 0, 180) })
        {
            const float d = MathF.PI / 180;
            var q = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, y * d)
                  * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, x * d)
                  * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, z * d);
            // Floating-point products only come close to whole quarter turns, so reading the
            // quaternion has to absorb the rounding.
            Assert.Equal(CubeRotation.FromEuler(x, y, z), CubeRotation.FromQuaternion(q));
        }
    }

    [Fact]
    public void Notation_reads_back_what_it_writes()
    {
        const string text = "U R2 F' D L2 B'";
        var moves = Move.ParseSequence(text);
        Assert.Equal(text, Move.Format(moves));
        Assert.Equal(1 + 2 + 1 + 1 + 2 + 1, Move.CountQuarterTurns(moves));
        // Slice turns and a count of three are refused, not read as something near.
        Assert.False(Move.TryParse("M", out _));
        Assert.False(Move.TryParse("U3", out _));
    }
}
