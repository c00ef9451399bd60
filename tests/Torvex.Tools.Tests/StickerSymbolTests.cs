using Torvex.Game.Cubes;
using Xunit.Abstractions;

namespace Torvex.Tools.Tests;

/// <summary>The colour-blind sticker pictures: the game's colour, a bold centred symbol, six shapes told apart at any turn.</summary>
public class StickerSymbolTests(ITestOutputHelper output)
{
    const int Size = 128;

    public static TheoryData<CubeSide> Sides => new(CubeSides.All);

    static Image Load(CubeSide side) => Image.Load(ContentFiles.Picture(CubePalette.SymbolPicture(side) + ".png"));

    static (byte r, byte g, byte b) Background(CubeSide side)
    {
        var c = CubePalette.ColourOf(side);
        static byte B(float v) => (byte)Math.Round(v * 255);
        return (B(c.R), B(c.G), B(c.B));
    }

    /// <summary>Ink: pixels far from the sticker's colour (the symbol and most of its smoothed edge).</summary>
    static bool[,] Ink(CubeSide side)
    {
        var image = Load(side);
        var (r, g, b) = Background(side);
        var mask = new bool[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = image.At(x, y);
                mask[x, y] = Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > 120;
            }
        return mask;
    }

    static double Luminance(byte r, byte g, byte b)
    {
        static double L(byte v) { double x = v / 255.0; return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4); }
        return 0.2126 * L(r) + 0.7152 * L(g) + 0.0722 * L(b);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Each_sticker_is_its_colour_with_a_bold_centred_symbol_that_stands_out(CubeSide side)
    {
        var image = Load(side);
        Assert.Equal((Size, Size), (image.Width, image.Height));
        Assert.All(Enumerable.Range(0, image.Pixels.Length / 4), i => Assert.Equal(255, image.Pixels[i * 4 + 3]));
        var bg = Background(side);
        foreach (var (x, y) in new[] { (0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1), (Size / 2, 4) })
            Assert.Equal((bg.r, bg.g, bg.b, (byte)255), image.At(x, y));

        var ink = Ink(side);
        var cells = (from x in Enumerable.Range(0, Size) from y in Enumerable.Range(0, Size) where ink[x, y] select (x, y)).ToList();
        double share = cells.Count / (double)(Size * Size);
        Assert.InRange(share, 0.06, 0.30);
        // In the middle, clear of the sticker's bevelled rim whichever way the piece is turned.
        Assert.InRange(cells.Average(c => c.x), Size / 2 - 3, Size / 2 + 3);
        Assert.InRange(cells.Average(c => c.y), Size / 2 - 4, Size / 2 + 4);
        Assert.All(cells, c => Assert.InRange(Math.Max(Math.Abs(c.x - Size / 2 + 0.5), Math.Abs(c.y - Size / 2 + 0.5)), 0, Size * 0.36));

        // The ink's contrast with the sticker is at least the 4.5 : 1 asked of body text.
        var inkiest = cells.OrderByDescending(c =>
        {
            var q = image.At(c.x, c.y);
            return Math.Abs(q.R - bg.r) + Math.Abs(q.G - bg.g) + Math.Abs(q.B - bg.b);
        }).First();
        var p = image.At(inkiest.x, inkiest.y);
        double li = Luminance(p.R, p.G, p.B), lb = Luminance(bg.r, bg.g, bg.b);
        Assert.True((Math.Max(li, lb) + 0.05) / (Math.Min(li, lb) + 0.05) >= 4.5, $"{side}'s symbol is too faint on it");
    }

    /// <summary>
    /// Compact shapes share a good part of their ink however unlike they look (a solid disc and a solid
    /// diamond share 84 %); a shape drawn twice, or two that blur into one
    /// another, share nearly all of it.
    /// </summary>
    [Fact]
    public void The_six_symbols_differ_from_each_other_whichever_way_each_piece_is_turned()
    {
        var masks = CubeSides.All.ToDictionary(s => s, Ink);
        var most = (share: 0.0, pair: "");
        foreach (var a in CubeSides.All)
            foreach (var b in CubeSides.All.Where(b => b > a))
                for (int turn = 0; turn < 4; turn++)
                {
                    double overlap = Overlap(masks[a], Turned(masks[b], turn));
                    if (overlap > most.share) most = (overlap, $"{a} and {b} turned {turn}");
                    Assert.True(overlap < 0.7, $"{a} and {b} (turned {turn} quarter turns) share {overlap:P0} of their ink");
                }
        output.WriteLine($"most shared ink: {most.pair}, {most.share:P0}");
    }

    static bool[,] Turned(bool[,] mask, int quarters)
    {
        var m = mask;
        for (int q = 0; q < quarters; q++)
        {
            var t = new bool[Size, Size];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    t[Size - 1 - y, x] = m[x, y];
            m = t;
        }
        return m;
    }

    /// <summary>Intersection over union of two masks.</summary>
    static double Overlap(bool[,] a, bool[,] b)
    {
        int both = 0, either = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (a[x, y] && b[x, y]) both++;
                if (a[x, y] || b[x, y]) either++;
            }
        return either == 0 ? 1 : both / (double)either;
    }
}
