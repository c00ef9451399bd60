/*
 * Builds a rounded star outline and paints it in one of two styles. StarPath makes the geometry
 * alone, which the sticker symbols also use, and DrawStar layers shadow, fill, shading and edge
 * over that one path, so all layers line up. Full and Empty differ only in the flag they pass, so
 * both stars have the same size and position.
 */
using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>The win panel's stars: a glossy gold one for a star earned, a dark slot for one missed.</summary>
internal static class Stars
{
    public const int Size = 128;

    /// <summary>
    /// The tip radius is 56.32 around y 66, so the sharp top tip would be near y 9.7, and the
    /// shadow has room below.
    /// </summary>
    public static byte[] Full() => Raster.Png(Size, Size, c => DrawStar(c, new SKPoint(Size / 2f, Size / 2f + 2), Size * 0.44f, full: true));

    public static byte[] Empty() => Raster.Png(Size, Size, c => DrawStar(c, new SKPoint(Size / 2f, Size / 2f + 2), Size * 0.44f, full: false));

    /// <summary>Five points with softly rounded tips; <paramref name="radius"/> is the tip radius.</summary>
    public static SKPath StarPath(SKPoint centre, float radius)
    {
        using var builder = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.47f;
            // Ten vertices 36° apart, starting straight up because y grows downwards. Even ones
            // are tips and odd ones notches at 0.47 of the radius: i = 2 is the tip at −18°, upper
            // right.
            double a = -Math.PI / 2 + i * Math.PI / 5;
            var p = new SKPoint(centre.X + r * (float)Math.Cos(a), centre.Y + r * (float)Math.Sin(a));
            if (i == 0)
            {
                builder.MoveTo(p);
            }
            else
            {
                builder.LineTo(p);
            }
        }
        builder.Close();
        using SKPath sharp = builder.Detach();
        using var corner = SKPathEffect.CreateCorner(radius * 0.16f);
        using var paint = new SKPaint { PathEffect = corner };
        // Bakes the rounding into the returned path, so that clipping and stroking follow the same
        // soft tips as the fill. The caller owns the path and must dispose it.
        return paint.GetFillPath(sharp);
    }

    public static void DrawStar(SKCanvas canvas, SKPoint centre, float radius, bool full)
    {
        using SKPath star = StarPath(centre, radius);
        // The floor keeps small stars outlined: radius 22 would give 1.87 and gets 2, while 56.32
        // gives about 4.8.
        float outline = Math.Max(2f, radius * 0.085f);
        if (full)
        {
            using (var shadow = Raster.Fill(Palette.WithAlpha(SKColors.Black, 0.35)))
            {
                shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, radius * 0.06f);
                canvas.Save();
                canvas.Translate(0, radius * 0.06f);
                canvas.DrawPath(star, shadow);
                canvas.Restore();
            }
            using var gradient = SKShader.CreateLinearGradient(
                new SKPoint(centre.X, centre.Y - radius), new SKPoint(centre.X, centre.Y + radius),
                [SKColor.Parse("#ffe866"), Palette.Gold, SKColor.Parse("#ff9f00")], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            using var fill = new SKPaint { Shader = gradient, IsAntialias = true };
            canvas.DrawPath(star, fill);
            // Gloss: the upper half catches the light.
            canvas.Save();
            canvas.ClipPath(star, antialias: true);
            using var gloss = Raster.Fill(Palette.WithAlpha(SKColors.White, 0.28));
            // The oval is wider than the star and ends just above its centre; the clip trims it to
            // the star's shape.
            canvas.DrawOval(new SKRect(centre.X - radius * 1.1f, centre.Y - radius * 1.5f, centre.X + radius * 1.1f, centre.Y - radius * 0.05f), gloss);
            canvas.Restore();
            // Stroked after the restore, or the clip would cut off the outer half of the line.
            using var edge = Raster.Stroke(Palette.GoldDeep, outline);
            canvas.DrawPath(star, edge);
        }
        else
        {
            using var fill = Raster.Fill(Palette.WithAlpha(SKColor.Parse("#23262e"), 0.85));
            canvas.DrawPath(star, fill);
            // Only the inner half of this wide stroke survives the clip, 1.1 outlines deep. The
            // edge drawn later covers 0.5 of that, leaving a dark band of 0.6 that makes the slot
            // look sunken.
            using var inner = Raster.Stroke(Palette.WithAlpha(SKColors.Black, 0.35), outline * 2.2f);
            canvas.Save();
            canvas.ClipPath(star, antialias: true);
            canvas.DrawPath(star, inner);
            canvas.Restore();
            using var edge = Raster.Stroke(Palette.Blank, outline);
            canvas.DrawPath(star, edge);
        }
    }
}
