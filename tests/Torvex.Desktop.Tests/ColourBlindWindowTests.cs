using System.Numerics;
using Torvex.Desktop.Tests.Support;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;
using Torvex.Tests.ColourBlind;
using Xunit.Abstractions;

namespace Torvex.Desktop.Tests;

/// <summary>
/// The colour-blind stickers as the window draws them: the six colours kept apart under simulated
/// colour blindness, each with its own symbol, and a real cube wearing them once the option is on.
/// </summary>
public sealed class ColourBlindWindowTests(ITestOutputHelper output) : IDisposable
{
    const int W = 1280, H = 768;
    // Half the flat top of a sticker, in world units (the symbol picture spans a little more, the rim).
    const float TopHalf = 0.36f;
    readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    PngImage Shot(string scene, int frames)
    {
        var path = Path.Combine(_game.Folder, scene + ".png");
        var run = _game.Run(new[] { "--scene", scene, "--screenshot", path, "--frames", frames.ToString() }, virtualDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        return PngImage.Read(path);
    }

    [DisplayFact]
    public void The_six_sticker_colours_stay_apart_under_each_simulation_and_each_carries_its_own_symbol()
    {
        var png = Shot(ColourBlindCheckScene.StickersName, 10);
        var layout = new WindowTests.SampleLayout(ColourBlindCheckScene.StickersName);
        // The face towards the camera, in window pixels.
        Vector2 Centre(CubeSide side, bool symbols) =>
            layout.BoxFace(ColourBlindCheckScene.StickerPieceName(side, symbols), new Vector3(0, 0, -0.5f));
        float scale = layout.BoxFace(ColourBlindCheckScene.StickerPieceName(CubeSide.Orange, false), Vector3.Zero).X
            - layout.BoxFace(ColourBlindCheckScene.StickerPieceName(CubeSide.White, false), Vector3.Zero).X;
        int box = (int)(scale / ColourBlindCheckScene.Spacing * TopHalf);

        var plain = new List<(double, double, double)>();
        var masks = new List<bool[,]>();
        foreach (var side in CubeSides.All)
        {
            var flat = Median(png, Centre(side, symbols: false), box);
            plain.Add((flat.R / 255.0, flat.G / 255.0, flat.B / 255.0));

            // The sticker with its symbol is the same colour where the symbol is not ...
            var at = Centre(side, symbols: true);
            var corner = png[(int)at.X - box + 4, (int)at.Y - box + 4];
            Assert.True(Diff(corner, flat) < 40, $"{side}: the symbol sticker's colour {corner} is not the plain sticker's {flat}");
            // ... and its symbol takes a good share of the flat top.
            var mask = new bool[2 * box, 2 * box];
            int ink = 0;
            for (int y = 0; y < 2 * box; y++)
                for (int x = 0; x < 2 * box; x++)
                {
                    var p = png[(int)at.X - box + x, (int)at.Y - box + y];
                    if (mask[x, y] = Diff(p, flat) > 150) ink++;
                }
            double share = ink / (4.0 * box * box);
            Assert.True(share is > 0.06 and < 0.35, $"{side}: {share:P0} of the sticker is symbol");
            masks.Add(mask);
        }

        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
            {
                double overlap = Overlap(masks[i], masks[j]);
                Assert.True(overlap < 0.7, $"{CubeSides.All[i]} and {CubeSides.All[j]} show nearly the same symbol ({overlap:P0} shared)");
            }

        foreach (var vision in new[] { Vision.Normal }.Concat(ColourVision.Dichromacies))
        {
            var (i, j, d) = ColourVision.ClosestPair(vision, plain);
            output.WriteLine($"{vision}: closest pair {CubeSides.All[i]}-{CubeSides.All[j]}, CIEDE2000 {d:0.0}");
            Assert.True(d >= 15, $"{vision}: {CubeSides.All[i]} and {CubeSides.All[j]} are only {d:0.0} apart on screen");
        }
    }

    [DisplayFact]
    public void A_level_preview_wears_the_symbols_once_the_option_is_on()
    {
        var plain = Shot(LevelPreviewScene.Prefix + 33, 10);
        // Through the start and the menu, which take a few seconds of frames.
        var marked = Shot(ColourBlindCheckScene.Prefix + LevelPreviewScene.Prefix + 33, 420);
        Assert.Equal((W, H), (marked.Width, marked.Height));
        int changed = 0, dark = 0, light = 0, beside = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var a = plain[x, y];
                var b = marked[x, y];
                if (Diff(a, b) <= 150) continue;
                changed++;
                // The title and the backdrop left of the cube: the same preview, not some other screen.
                if (x < 330) beside++;
                if (b.R + b.G + b.B < 150) dark++;
                if (b.R + b.G + b.B > 600) light++;
            }
        Assert.True(beside < 50, $"{beside} pixels changed beside the cube");
        // Every coloured sticker in view gains a symbol: black ink on the light colours, white on the dark.
        Assert.True(changed > 8000, $"only {changed} pixels changed");
        Assert.True(dark > 2000 && light > 1000, $"{dark} dark and {light} light symbol pixels");
    }

    static (byte R, byte G, byte B) Median(PngImage png, Vector2 at, int half)
    {
        // The middle of the square: well inside the flat top, clear of the rim's shading.
        int r = half / 3;
        var px = new List<(byte R, byte G, byte B, byte A)>();
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++) px.Add(png[(int)at.X + x, (int)at.Y + y]);
        static byte Mid(IEnumerable<byte> v) { var s = v.Order().ToArray(); return s[s.Length / 2]; }
        return (Mid(px.Select(p => p.R)), Mid(px.Select(p => p.G)), Mid(px.Select(p => p.B)));
    }

    static int Diff((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    static int Diff((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) => Diff(a, (b.R, b.G, b.B));

    static double Overlap(bool[,] a, bool[,] b)
    {
        int both = 0, either = 0;
        for (int y = 0; y < a.GetLength(1); y++)
            for (int x = 0; x < a.GetLength(0); x++)
            {
                if (a[x, y] && b[x, y]) both++;
                if (a[x, y] || b[x, y]) either++;
            }
        return either == 0 ? 1 : both / (double)either;
    }
}
