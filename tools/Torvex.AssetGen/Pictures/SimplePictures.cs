using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>The fade texture and the app icon.</summary>
internal static class SimplePictures
{
    /// <summary>Flat and opaque: the overlay multiplies its alpha, so all the colour lives here.</summary>
    public static byte[] Fade() => Raster.Png(16, 16, c => c.Clear(Palette.Night));

    /// <summary>The app icon: a scrambled cube, all six colours, on a dark rounded tile.</summary>
    public static byte[] Icon() => Icon(256);

    /// <summary>The app icon at any size: the same drawing, laid out on 256 units and scaled.</summary>
    public static byte[] Icon(int size) => Raster.Png(size, size, c =>
    {
        c.Scale(size / 256f);
        var tile = new SKRoundRect(new SKRect(8, 8, 248, 248), 52);
        using (var shadow = Raster.Fill(Palette.WithAlpha(SKColors.Black, 0.45)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            var dropped = new SKRoundRect(new SKRect(8, 11, 248, 251), 52);
            c.DrawRoundRect(dropped, shadow);
        }
        using (var background = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248),
            [SKColor.Parse("#2a3147"), SKColor.Parse("#141826"), Palette.Night], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = background, IsAntialias = true })
        {
            c.DrawRoundRect(tile, paint);
        }
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(128, 110), 120,
            [Palette.WithAlpha(SKColor.Parse("#5b7bd6"), 0.30), Palette.WithAlpha(SKColor.Parse("#5b7bd6"), 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow, IsAntialias = true })
        {
            c.Save();
            c.ClipRoundRect(tile, antialias: true);
            c.DrawRect(new SKRect(0, 0, 256, 256), paint);
            c.Restore();
        }
        using (var border = Raster.Stroke(Palette.WithAlpha(SKColors.White, 0.10), 2))
        {
            c.DrawRoundRect(tile, border);
        }
        IsoCube.Draw(c, new SKPoint(128, 124), 86, Scrambled);
    });

    // A hand-picked scramble: every colour shows, no face reads as solved, no two twins touch too much.
    private static readonly SKColor[,] TopScramble =
    {
        { Palette.White, Palette.Orange, Palette.White },
        { Palette.Blue, Palette.White, Palette.Yellow },
        { Palette.Red, Palette.White, Palette.Green },
    };

    private static readonly SKColor[,] LeftScramble =
    {
        { Palette.Blue, Palette.Yellow, Palette.Blue },
        { Palette.Green, Palette.Blue, Palette.Red },
        { Palette.Blue, Palette.Orange, Palette.White },
    };

    /// <summary>
    /// The centre entries of the three tables are white, blue and orange. Keep them different,
    /// since the centres of a real cube never share a colour.
    /// </summary>
    private static readonly SKColor[,] RightScramble =
    {
        { Palette.Orange, Palette.Green, Palette.Yellow },
        { Palette.Orange, Palette.Orange, Palette.Blue },
        { Palette.Red, Palette.Orange, Palette.Orange },
    };

    /// <summary>
    /// Tables are indexed by row, then column, each 0 to 2: Left at row 1, column 2 is red. Any
    /// face other than Top and Left uses the right-hand table.
    /// </summary>
    private static SKColor Scrambled(CubeFace face, int row, int col) => face switch
    {
        CubeFace.Top => TopScramble[row, col],
        CubeFace.Left => LeftScramble[row, col],
        _ => RightScramble[row, col],
    };
}
