/*
 * Draws the countdown sheet as one wide PNG, a square tile per frame from left to right. Build
 * splits the frame number into a step and a position within it, clips to that tile, and hands the
 * scale and alpha for that position to DrawCount or DrawGo. Both draw around a local origin inside
 * a layer, so a badge scales and fades as one picture.
 */
using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The level's count-in, a 24 × 1 sprite sheet played at 10 frames a second: "3", "2", "1"
/// for six frames each, then "GO!". The player stops on reaching the last frame and hides it,
/// so frame 22 is the full "GO!" and frame 23 only its fading echo. Every frame keeps a clear
/// margin so texture filtering never pulls a neighbour's edge in.
/// </summary>
internal static class IntroSheet
{
    public const int Tile = 256;
    public const int Frames = 24;
    public const int Margin = 6;

    /// <summary>
    /// The scale and alpha tables are indexed by the frame's place in its group of six, so each
    /// needs six entries.
    /// </summary>
    private static readonly float[] CountScale = [1.2f, 1.08f, 1.0f, 0.98f, 0.94f, 0.82f];
    private static readonly float[] CountAlpha = [0.35f, 0.85f, 1f, 1f, 0.9f, 0.45f];
    private static readonly float[] GoScale = [0.55f, 0.9f, 1.14f, 1.0f, 1.05f, 1.18f];
    /// <summary>
    /// Index 4 is frame 22 (18 + 4), where the player rests, so it stays fully opaque.
    /// </summary>
    private static readonly float[] GoAlpha = [0.45f, 0.9f, 1f, 1f, 1f, 0.28f];

    public static byte[] Build() => Raster.Png(Tile * Frames, Tile, c =>
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            // Frame 14 gives step 2 and k 2: the digit 1 at scale 1.0 and full alpha. Steps 0 to 2
            // count down, step 3 is GO.
            int step = frame / 6, k = frame % 6;
            c.Save();
            // Frame 1 may paint x from 262 to 506 only. The clip matters for the count's shadow,
            // whose edge lies 91 units below the centre, or 109 pixels at scale 1.2, before the
            // blur widens it towards the limit of 122.
            c.ClipRect(new SKRect(frame * Tile + Margin, Margin, (frame + 1) * Tile - Margin, Tile - Margin));
            var centre = new SKPoint(frame * Tile + Tile / 2f, Tile / 2f);
            if (step < 3)
            {
                DrawCount(c, centre, (3 - step).ToString(System.Globalization.CultureInfo.InvariantCulture), step, CountScale[k], CountAlpha[k]);
            }
            else
            {
                DrawGo(c, centre, GoScale[k], GoAlpha[k]);
            }
            c.Restore();
        }
    });

    private static readonly SKColor[] CountColours = [Palette.Red, Palette.Orange, Palette.Yellow];

    private static void DrawCount(SKCanvas c, SKPoint centre, string digit, int step, float scale, float alpha)
    {
        // The alpha belongs to the layer, not to each shape, so overlapping shapes don't show
        // through one another as the badge fades. An alpha of 0.35 becomes 89 of 255.
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(alpha * 255)) };
        c.SaveLayer(layer);
        // Translate comes before scale so that the badge grows about its own centre; the other way
        // round, the tile's position would be scaled too.
        c.Translate(centre.X, centre.Y);
        c.Scale(scale);
        SKColor ring = CountColours[step];

        using (var shadow = Raster.Fill(Palette.WithAlpha(SKColors.Black, 0.4)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawCircle(0, 5, 86, shadow);
        }
        using (var disc = Raster.Fill(Palette.WithAlpha(Palette.Night, 0.78)))
        {
            c.DrawCircle(0, 0, 84, disc);
        }
        using (var band = Raster.Stroke(ring, 10))
        {
            // A width of 10 at radius 80 covers 75 to 85, which hides the disc's edge at 84.
            c.DrawCircle(0, 0, 80, band);
        }
        using var font = Fonts.Font(136);
        using (var glow = Raster.Fill(Palette.WithAlpha(ring, 0.55)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            TextArt.DrawCentred(c, digit, font, new SKPoint(0, 0), glow);
        }
        using (var fill = Raster.Fill(Palette.White))
        {
            TextArt.DrawCentred(c, digit, font, new SKPoint(0, 0), fill);
        }
        // Blends the layer into the sheet with its alpha and also drops the translate and scale.
        c.Restore();
    }

    private static void DrawGo(SKCanvas c, SKPoint centre, float scale, float alpha)
    {
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(alpha * 255)) };
        c.SaveLayer(layer);
        c.Translate(centre.X, centre.Y);
        c.Scale(scale);

        using (var halo = SKShader.CreateRadialGradient(new SKPoint(0, 0), 100,
            [Palette.WithAlpha(Palette.Green, 0.55), Palette.WithAlpha(Palette.Green, 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = halo, IsAntialias = true })
        {
            // The gradient is fully transparent at radius 100, so the halo has no visible rim. At
            // the largest scale, 1.18, it reaches 118 pixels, still inside the clip's 122.
            c.DrawCircle(0, 0, 100, paint);
        }
        using (var shadow = Raster.Fill(Palette.WithAlpha(SKColors.Black, 0.4)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawCircle(0, 5, 86, shadow);
        }
        using (var fillShader = SKShader.CreateLinearGradient(new SKPoint(0, -84), new SKPoint(0, 84),
            [Palette.Lighten(Palette.Green, 0.18), Palette.Green, Palette.Shade(Palette.Green, 0.8)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var disc = new SKPaint { Shader = fillShader, IsAntialias = true })
        {
            c.DrawCircle(0, 0, 84, disc);
        }
        using (var band = Raster.Stroke(Palette.Lighten(Palette.Green, 0.45), 6))
        {
            c.DrawCircle(0, 0, 81, band);
        }
        using var font = Fonts.Font(70);
        // The outline goes first: the white fill then covers the inner half of the stroke and
        // leaves a dark edge around the letters.
        using (var outline = Raster.Stroke(Palette.Shade(Palette.Green, 0.45), 7))
        {
            TextArt.DrawCentred(c, "GO!", font, new SKPoint(2, 0), outline, 1);
        }
        using (var fill = Raster.Fill(Palette.White))
        {
            TextArt.DrawCentred(c, "GO!", font, new SKPoint(2, 0), fill, 1);
        }
        c.Restore();
    }
}
