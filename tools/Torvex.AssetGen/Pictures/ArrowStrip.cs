using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The drag arrow texture: white chevrons pointing up the picture (towards +v with v rising
/// from the bottom row), two per picture so a (1, ±2) texture scale shows four along an arrow.
/// The chevrons repeat every 128 rows and are drawn across the top and bottom edges, so the
/// strip tiles along its length without a seam. White on purpose: the arrow material's colour
/// tints it.
/// </summary>
internal static class ArrowStrip
{
    public const int Width = 128;
    public const int Height = 256;
    public const int Period = 128;

    public static byte[] Build() => Raster.Png(Width, Height, c =>
    {
        for (int k = -1; k <= Height / Period; k++)
        {
            float apex = 36 + k * Period;
            using var builder = new SKPathBuilder();
            builder.MoveTo(28, apex + 42);
            builder.LineTo(64, apex);
            builder.LineTo(100, apex + 42);
            using SKPath chevron = builder.Detach();
            // A soft halo so the arrow edge melts into the scene instead of cutting it.
            using (var glow = Raster.Stroke(Palette.WithAlpha(SKColors.White, 0.4), 22))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                c.DrawPath(chevron, glow);
            }
            using var body = Raster.Stroke(SKColors.White, 20);
            c.DrawPath(chevron, body);
        }
    });
}
