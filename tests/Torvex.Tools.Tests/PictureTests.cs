using System.Security.Cryptography;

namespace Torvex.Tools.Tests;

public class PictureTests
{
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "fade.png", 16, 16 },
        { "loading.png", 1600, 960 },
        { "intro_sheet.png", 24 * 256, 256 },
        { "camera_horizontal.png", 256, 256 },
        { "camera_vertical.png", 256, 256 },
        { "arrow.png", 128, 256 },
        { "marker_ring.png", 128, 128 },
        { "marker_side.png", 128, 128 },
        { "marker_top.png", 128, 128 },
        { "star_full.png", 128, 128 },
        { "star_empty.png", 128, 128 },
        { "icon.png", 256, 256 },
        { "obj_world1.png", 256, 256 },
        { "obj_world2.png", 256, 256 },
        { "obj_world3.png", 256, 256 },
        { "obj_world4.png", 256, 256 },
        { "obj_world5.png", 256, 256 },
        { "obj_world6.png", 256, 256 },
        { "obj_special.png", 256, 256 },
    };

    /// <summary>Every picture has its size, and all but the fade sit on a clear background so they composite cleanly.</summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void PictureHasItsSizeAndAClearSurround(string name, int width, int height)
    {
        Image image = Image.Load(ContentFiles.Picture(name));
        Assert.Equal((width, height), (image.Width, image.Height));
        if (name == "fade.png")
        {
            return;
        }
        foreach ((int x, int y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1) })
        {
            Assert.True(image.Alpha(x, y) == 0, $"{name} is not clear at its corner ({x}, {y})");
        }
        Assert.Contains(image.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }

    [Fact]
    public void FadeIsOneOpaqueDarkColour()
    {
        Image fade = Image.Load(ContentFiles.Picture("fade.png"));
        for (int y = 0; y < fade.Height; y++)
        {
            for (int x = 0; x < fade.Width; x++)
            {
                Assert.Equal(((byte)0x0b, (byte)0x0d, (byte)0x14, (byte)255), fade.At(x, y));
            }
        }
    }

    /// <summary>
    /// The count-in runs left to right at a fixed tile size: each frame keeps its drawing inside
    /// its own tile, centred, so no frame shows a neighbour's edge; frame 22 is the full "GO!"
    /// and frame 23, hidden on arrival, only a faint echo of it.
    /// </summary>
    [Fact]
    public void IntroSheetFramesStayInTheirTilesAndEndOnAStrongGo()
    {
        Image sheet = Image.Load(ContentFiles.Picture("intro_sheet.png"));
        const int tile = 256, frames = 24, margin = 4;
        var peak = new int[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0, sx = 0, sy = 0;
            for (int y = 0; y < tile; y++)
            {
                for (int x = 0; x < tile; x++)
                {
                    byte a = sheet.Alpha(f * tile + x, y);
                    bool border = x < margin || y < margin || x >= tile - margin || y >= tile - margin;
                    Assert.True(!border || a == 0, $"frame {f} draws into its border at ({x}, {y})");
                    sum += a;
                    sx += a * x;
                    sy += a * y;
                    peak[f] = Math.Max(peak[f], a);
                }
            }
            Assert.True(sum > 0, $"frame {f} is empty");
            Assert.InRange(sx / sum, tile / 2 - 8, tile / 2 + 8);
            Assert.InRange(sy / sum, tile / 2 - 8, tile / 2 + 8);
        }
        Assert.Equal(255, peak[22]);
        Assert.True(peak[23] < 128, $"the last frame should be a fade, its strongest pixel is {peak[23]}");
    }

    /// <summary>
    /// The arrow texture repeats along its length: with two chevrons a picture, every row
    /// equals the row half a picture on, so the strip tiles without a seam. Its chevrons point
    /// up the picture, and its sides stay clear so the clamped edges draw nothing.
    /// </summary>
    [Fact]
    public void ArrowStripTilesAlongItsLengthAndPointsUp()
    {
        Image arrow = Image.Load(ContentFiles.Picture("arrow.png"), SkiaSharp.SKAlphaType.Premul);
        int half = arrow.Height / 2;
        for (int y = 0; y < arrow.Height; y++)
        {
            for (int x = 0; x < arrow.Width; x++)
            {
                Assert.True(Math.Abs(arrow.Alpha(x, y) - arrow.Alpha(x, (y + half) % arrow.Height)) <= 2, $"row {y} does not repeat at ({x})");
            }
        }
        for (int y = 0; y < arrow.Height; y++)
        {
            Assert.Equal(0, arrow.Alpha(0, y));
            Assert.Equal(0, arrow.Alpha(arrow.Width - 1, y));
        }
        // The apex (middle column) is reached first, further up than the chevron's arms.
        int Top(int x) => Enumerable.Range(0, half).First(y => arrow.Alpha(x, y) > 200);
        Assert.True(Top(arrow.Width / 2) + 20 < Top(arrow.Width / 4), "the chevrons do not point up");
    }

    /// <summary>The horizontal indicator's arrow spans the width, the vertical one's the height.</summary>
    [Theory]
    [InlineData("camera_horizontal.png", true)]
    [InlineData("camera_vertical.png", false)]
    public void OrbitIndicatorsPointTheWayTheyOrbit(string name, bool horizontal)
    {
        Image image = Image.Load(ContentFiles.Picture(name));
        var white = new List<(int X, int Y)>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, a) = image.At(x, y);
                // Solid white away from the small cube in the middle: the arrow itself.
                if (a == 255 && r > 245 && g > 245 && b > 245 && (Math.Abs(x - 128) > 40 || Math.Abs(y - 128) > 40))
                {
                    white.Add((x, y));
                }
            }
        }
        int wide = white.Max(p => p.X) - white.Min(p => p.X);
        int tall = white.Max(p => p.Y) - white.Min(p => p.Y);
        Assert.True(horizontal ? wide > 2 * tall : tall > 2 * wide, $"{name}: arrow spans {wide} × {tall}");
    }

    /// <summary>A copy-paste slip would give two goals, or both stars, the same picture.</summary>
    [Fact]
    public void PicturesThatMeanDifferentThingsDiffer()
    {
        string[] distinct =
        [
            "obj_world1.png", "obj_world2.png", "obj_world3.png", "obj_world4.png", "obj_world5.png", "obj_world6.png",
            "obj_special.png", "star_full.png", "star_empty.png", "camera_horizontal.png", "camera_vertical.png",
        ];
        var hashes = distinct.Select(n => Convert.ToHexString(SHA256.HashData(Image.Load(ContentFiles.Picture(n)).Pixels))).ToList();
        Assert.Equal(distinct.Length, hashes.Distinct().Count());
    }
}
