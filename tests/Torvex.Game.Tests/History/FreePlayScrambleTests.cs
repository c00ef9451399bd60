/*
 * Tests the free-play scramble by statistics: thousands of drawn cubes are sorted into bins by
 * where chosen pieces stand and how they are turned, and a chi-square value tells whether the bins
 * fill evenly. Cell and Rot turn a piece's state into the bin key and Count fills the bins. A
 * second test feeds the same measure with a poor scramble to show that it can fail. The last one
 * covers the solved check and the notation.
 */
using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.History;

/// <summary>Free play's scramble: a legal cube drawn uniformly from all of them.</summary>
public class FreePlayScrambleTests
{
    /// <summary>
    /// Gives 200 draws on average for each of the 24 corner or edge bins, and about 86 for each of
    /// the 56 pair bins.
    /// </summary>
    const int Draws = 4800;

    // Chi-square against the uniform over the bins; 0.1 % critical values for the degrees of freedom used.
    static double ChiSquare(int[] counts)
    {
        // The mean is taken over the bins passed in. A bin that was never hit is absent from the
        // dictionary and would not count against the result, so callers check the number of bins
        // as well.
        double expected = counts.Sum() / (double)counts.Length;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    [Fact]
    public void Every_piece_takes_every_place_and_turn_it_can_as_often_as_any_other()
    {
        TestWorld.Start(new ServiceSet());
        // A fixed seed makes every run draw the same cubes, so the outcome does not vary by
        // chance.
        var random = new SeededRandom(2027);
        // A corner's place and turn (8 × 3), an edge's (12 × 2), and the pair of two corners' places (8 × 7).
        var cornerBins = new Dictionary<(int, int), int>(); var edgeBins = new Dictionary<(int, int), int>(); var pairBins = new Dictionary<(int, int), int>();
        for (int n = 0; n < Draws; n++)
        {
            var m = FreePlayScramble.RandomState(random);
            Assert.NotNull(FreePlayScramble.State(m));
            Count(cornerBins, (Cell(m, 0), Rot(m, 0)));
            Count(edgeBins, (Cell(m, 1), Rot(m, 1)));
            Count(pairBins, (Cell(m, 2), Cell(m, 8)));
            // Piece 4 stays in its home place in each draw, while the counted pieces move about.
            Assert.Equal(Cell(new CubeModel(), 4), Cell(m, 4));
        }
        Assert.Equal(24, cornerBins.Count);
        Assert.Equal(24, edgeBins.Count);
        Assert.Equal(56, pairBins.Count);
        Assert.True(ChiSquare(cornerBins.Values.ToArray()) < 49.7, "a corner's places and turns are not equally likely");
        Assert.True(ChiSquare(edgeBins.Values.ToArray()) < 49.7, "an edge's places and flips are not equally likely");
        Assert.True(ChiSquare(pairBins.Values.ToArray()) < 95.7, "two corners' places are not independent");
    }

    [Fact]
    public void A_short_run_of_random_turns_would_fail_the_same_test()
    {
        // The yardstick: three random quarter turns leave corner 0 home far more often than 1 in 24.
        var random = new SeededRandom(5);
        var bins = new Dictionary<(int, int), int>();
        for (int n = 0; n < Draws; n++)
        {
            var m = new CubeModel();
            for (int k = 0; k < 3; k++) m.Apply(QuarterTurn.All[random.Range(0, 18)]);
            Count(bins, (Cell(m, 0), Rot(m, 0)));
        }
        // The poor scramble may fail in either way, by leaving a bin empty or by filling the bins
        // unevenly.
        Assert.False(bins.Count == 24 && ChiSquare(bins.Values.ToArray()) < 49.7);
    }

    [Fact]
    public void A_cube_looks_solved_however_it_is_held_and_not_one_turn_away()
    {
        var m = new CubeModel();
        m.Apply("x y' z2");
        Assert.True(FreePlayScramble.LooksSolved(m));
        m.Apply("R");
        Assert.False(FreePlayScramble.LooksSolved(m));
        var turns = CubeNotation.QuarterTurns(CubeNotation.Parse("R U2 F'")).ToArray();
        Assert.Equal("R U2 F'", FreePlayScramble.Notation(turns, ViewFrame.World));
        // Undoing reverses the order and inverts each turn, so the F' played last comes back first
        // as F, and the half turn stays U2.
        Assert.Equal("F U2 R'", FreePlayScramble.Notation(FreePlayScramble.Undoing(turns), ViewFrame.World));
    }

    static void Count(Dictionary<(int, int), int> bins, (int, int) key) => bins[key] = bins.GetValueOrDefault(key) + 1;
    /// <summary>
    /// Numbers the 27 places from 0 to 26 by shifting each coordinate from -1..1 to 0..2:
    /// (-1,-1,-1) gives 0 and (1,0,-1) gives 18 + 3 + 0 = 21.
    /// </summary>
    static int Cell(CubeModel m, int piece) { var p = m.Position(piece); return 9 * (p.X + 1) + 3 * (p.Y + 1) + p.Z + 1; }
    /// <summary>
    /// Finds which of the 24 grid rotations the piece's orientation equals, or -1 when none
    /// matches.
    /// </summary>
    static int Rot(CubeModel m, int piece) { var o = m.Orientation(piece); for (int r = 0; r < 24; r++) if (GridRotations.Matrix(r) == o) return r; return -1; }
}
