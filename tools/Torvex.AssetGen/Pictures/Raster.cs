/*
 * Gives every picture the same path from drawing code to file bytes: Png creates a premultiplied
 * surface, clears it, runs the caller's drawing, then reads the pixels back with straight alpha
 * and hands them to the encoder. Fill and Stroke supply the antialiased paints.
 */
using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>Runs a drawing on a transparent canvas and returns it as PNG bytes.</summary>
internal static class Raster
{
    public static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        // PNG stores straight alpha: read the pixels back unpremultiplied.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            throw new InvalidOperationException("could not read the canvas back");
        }
        // Qualified because plain Png means this method here. The bitmap's rows carry no padding
        // at four bytes a pixel, which Encode's length check relies on.
        return Pictures.Png.Encode(width, height, bitmap.GetPixelSpan());
    }

    /// <summary>
    /// Each call makes a new paint, which the caller may alter and must dispose.
    /// </summary>
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };
}
