using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>The three faces an isometric view of the cube shows: the top, the left front and the right front.</summary>
internal enum CubeFace
{
    Top,
    Left,
    Right,
}

/// <summary>
/// Draws the 3×3×3 cube seen from above a corner. Rows of the side faces count down from the
/// top edge; on the top face row 2 meets the left face and column 2 the right face. Stickers
/// are rounded tiles drawn in each face's own plane, so the rounding follows the perspective.
/// </summary>
internal static class IsoCube
{
    /// <summary>Light falls from the upper left: the top is lit fully, the right side least.</summary>
    private static readonly double[] FaceLight = [1.0, 0.86, 0.70];

    private static readonly float Cos30 = MathF.Sqrt(3) / 2;

    /// <summary>Colour of one sticker; the default solved view has a White top, Blue left and Orange right.</summary>
    public delegate SKColor StickerColour(CubeFace face, int row, int col);

    public static SKColor Solved(CubeFace face) => face switch
    {
        CubeFace.Top => Palette.White,
        CubeFace.Left => Palette.Blue,
        _ => Palette.Orange,
    };

    public static SKColor Opposite(CubeFace face) => face switch
    {
        CubeFace.Top => Palette.Yellow,
        CubeFace.Left => Palette.Green,
        _ => Palette.Red,
    };

    /// <summary>The cube's outline (a hexagon) for a cube of edge <paramref name="edge"/> centred on <paramref name="centre"/>.</summary>
    public static SKPath Silhouette(SKPoint centre, float edge)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(centre.X, centre.Y - edge);
        path.LineTo(centre.X + Cos30 * edge, centre.Y - edge / 2);
        path.LineTo(centre.X + Cos30 * edge, centre.Y + edge / 2);
        path.LineTo(centre.X, centre.Y + edge);
        path.LineTo(centre.X - Cos30 * edge, centre.Y + edge / 2);
        path.LineTo(centre.X - Cos30 * edge, centre.Y - edge / 2);
        path.Close();
        return path.Detach();
    }

    /// <param name="edge">screen length of one cube edge; the drawing is 1.73 × edge wide and 2 × edge tall.</param>
    public static void Draw(SKCanvas canvas, SKPoint centre, float edge, StickerColour colour, bool shadow = true)
    {
        if (shadow)
        {
            DrawShadow(canvas, centre, edge);
        }

        using SKPath outline = Silhouette(centre, edge);
        // The body is drawn a touch larger with round joins: a moulded cube has soft corners.
        using (var body = Raster.Fill(Palette.Body))
        {
            canvas.DrawPath(outline, body);
        }
        using (var rounding = Raster.Stroke(Palette.Body, edge * 0.07f))
        {
            canvas.DrawPath(outline, rounding);
        }

        foreach (CubeFace face in Enum.GetValues<CubeFace>())
        {
            SKMatrix plane = FacePlane(face, centre, edge);
            canvas.Save();
            canvas.Concat(in plane);
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    DrawSticker(canvas, row, col, Palette.Shade(colour(face, row, col), FaceLight[(int)face]));
                }
            }
            canvas.Restore();
        }

        // A faint light rim keeps the dark body apart from a dark background.
        using var rim = Raster.Stroke(Palette.WithAlpha(SKColors.White, 0.16), Math.Max(1.5f, edge * 0.025f));
        using SKPath rimPath = Silhouette(centre, edge * 1.035f);
        canvas.DrawPath(rimPath, rim);
    }

    /// <summary>Maps a face's own square (0–3 by 0–3, column then row) onto the screen.</summary>
    private static SKMatrix FacePlane(CubeFace face, SKPoint c, float e)
    {
        (SKPoint origin, SKPoint colAxis, SKPoint rowAxis) = face switch
        {
            CubeFace.Top => (new SKPoint(c.X, c.Y - e), new SKPoint(Cos30 * e, e / 2), new SKPoint(-Cos30 * e, e / 2)),
            CubeFace.Left => (new SKPoint(c.X - Cos30 * e, c.Y - e / 2), new SKPoint(Cos30 * e, e / 2), new SKPoint(0, e)),
            _ => (c, new SKPoint(Cos30 * e, -e / 2), new SKPoint(0, e)),
        };
        return new SKMatrix(colAxis.X / 3, rowAxis.X / 3, origin.X, colAxis.Y / 3, rowAxis.Y / 3, origin.Y, 0, 0, 1);
    }

    private static void DrawSticker(SKCanvas canvas, int row, int col, SKColor colour)
    {
        const float gap = 0.075f, radius = 0.17f;
        var tile = new SKRect(col + gap, row + gap, col + 1 - gap, row + 1 - gap);
        // A soft sheen from the tile's top-left corner: flat colour, but not dead.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(tile.Left, tile.Top), new SKPoint(tile.Right, tile.Bottom),
            [Palette.Lighten(colour, 0.16), colour, Palette.Shade(colour, 0.93)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawRoundRect(tile, radius, radius, paint);
    }

    private static void DrawShadow(SKCanvas canvas, SKPoint centre, float edge)
    {
        var spot = new SKPoint(centre.X, centre.Y + edge * 1.0f);
        using var shader = SKShader.CreateRadialGradient(spot, edge * 0.95f,
            [Palette.WithAlpha(SKColors.Black, 0.42), Palette.WithAlpha(SKColors.Black, 0.18), Palette.WithAlpha(SKColors.Black, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.Save();
        canvas.Translate(spot.X, spot.Y);
        canvas.Scale(1f, 0.26f);
        canvas.Translate(-spot.X, -spot.Y);
        canvas.DrawCircle(spot, edge * 0.95f, paint);
        canvas.Restore();
    }
}
