using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The loading picture drawn over the fade: the cube mark, the name and "Loading…". The
/// background is transparent except for a soft glow that dies out well inside the edges, so
/// the picture blends with the fade at any window shape. It is stretched to the window width,
/// so everything sits in the middle band that a wide window still shows.
/// </summary>
internal static class LoadingPicture
{
    public const int Width = 1600;
    public const int Height = 960;

    public static byte[] Build() => Raster.Png(Width, Height, c =>
    {
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(800, 480), 560,
            [Palette.WithAlpha(SKColor.Parse("#1d2540"), 0.85), Palette.WithAlpha(SKColor.Parse("#151a2c"), 0.45), Palette.WithAlpha(SKColor.Parse("#151a2c"), 0)],
            [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow, IsAntialias = true })
        {
            c.Save();
            c.Scale(1.35f, 1f, 800, 480);
            c.DrawCircle(800, 480, 560, paint);
            c.Restore();
        }

        IsoCube.Draw(c, new SKPoint(800, 330), 92, (face, _, _) => IsoCube.Solved(face));

        using var title = Fonts.Font(150);
        var titleCentre = new SKPoint(800, 560);
        using (var shadow = Raster.Fill(Palette.WithAlpha(SKColors.Black, 0.55)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            TextArt.DrawCentred(c, "TORVEX", title, new SKPoint(titleCentre.X, titleCentre.Y + 6), shadow, 26);
        }
        using (var shine = SKShader.CreateLinearGradient(new SKPoint(0, 505), new SKPoint(0, 615),
            [SKColors.White, SKColor.Parse("#d9dde6")], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shine, IsAntialias = true })
        {
            TextArt.DrawCentred(c, "TORVEX", title, titleCentre, fill, 26);
        }

        // The six side colours as a short bar under the name.
        SKColor[] sides = [Palette.White, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Orange, Palette.Red];
        const float segment = 58, gap = 12;
        float x = 800 - (sides.Length * segment + (sides.Length - 1) * gap) / 2;
        foreach (SKColor side in sides)
        {
            using var paint = Raster.Fill(side);
            c.DrawRoundRect(new SKRect(x, 652, x + segment, 662), 5, 5, paint);
            x += segment + gap;
        }

        using var small = Fonts.Font(40);
        using var muted = Raster.Fill(Palette.Muted);
        TextArt.DrawCentred(c, "Loading\u2026", small, new SKPoint(800, 728), muted, 3);
    });
}
