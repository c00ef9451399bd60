using Torvex.Game.Cubes;
using Torvex.Tests.ColourBlind;
using Xunit.Abstractions;

namespace Torvex.Game.Tests.ColourBlind;

/// <summary>The six sticker colours stay apart for the common kinds of colour blindness.</summary>
public class PaletteVisionTests(ITestOutputHelper output)
{
    // CIEDE2000: about 1 is the smallest difference one notices side by side; at 15 and more two
    // stickers read as two colours at a glance, also in the shade of the cube's far side.
    const double Apart = 15;

    static (double, double, double) Rgb(Engine.Color c) => (c.R, c.G, c.B);

    static IReadOnlyList<(double r, double g, double b)> Palette =>
        CubeSides.All.Select(s => Rgb(CubePalette.ColourOf(s))).ToList();

    [Theory]
    [InlineData(Vision.Normal, 20)]
    [InlineData(Vision.Protanopia, Apart)]
    [InlineData(Vision.Deuteranopia, Apart)]
    [InlineData(Vision.Tritanopia, Apart)]
    public void Every_pair_of_sticker_colours_stays_apart(Vision vision, double least)
    {
        var (i, j, d) = ColourVision.ClosestPair(vision, Palette);
        output.WriteLine($"{vision}: closest pair {CubeSides.All[i]}-{CubeSides.All[j]}, CIEDE2000 {d:0.0}");
        Assert.True(d >= least, $"{CubeSides.All[i]} and {CubeSides.All[j]} are only {d:0.0} apart for {vision}");
    }

    /// <summary>The check sees the fault it is there for: the first palette's orange and green fall together for red-blind eyes.</summary>
    [Theory]
    [InlineData(Vision.Protanopia, 1.00, 0.46, 0.02, 0.02, 0.60, 0.26)]
    [InlineData(Vision.Deuteranopia, 0.76, 0.05, 0.09, 0.02, 0.60, 0.26)]
    public void A_red_green_pair_that_looks_different_to_normal_eyes_can_fall_together(Vision vision, double r1, double g1, double b1, double r2, double g2, double b2)
    {
        Assert.True(ColourVision.Distance(Vision.Normal, (r1, g1, b1), (r2, g2, b2)) > 40);
        Assert.True(ColourVision.Distance(vision, (r1, g1, b1), (r2, g2, b2)) < 11);
    }

    /// <summary>Pairs from the CIEDE2000 test data of Sharma, Wu and Dalal, including the hue-wrap cases.</summary>
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(50.0, 2.49, -0.001, 50.0, -2.49, 0.0011, 7.2195)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 0.0001);

    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void The_simulations_keep_white_grey_and_black(Vision vision)
    {
        foreach (var v in new[] { 0.0, 0.5, 1.0 })
        {
            var (r, g, b) = ColourVision.Simulate(vision, (v, v, v));
            Assert.Equal(v, r, 3);
            Assert.Equal(v, g, 3);
            Assert.Equal(v, b, 3);
        }
    }
}
