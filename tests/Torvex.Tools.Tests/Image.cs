/*
 * Decodes a PNG through Skia into four bytes per pixel, row by row, so tests can read pixels
 * without holding Skia objects.
 */
using SkiaSharp;

namespace Torvex.Tools.Tests;

/// <summary>A decoded PNG as plain RGBA bytes.</summary>
internal sealed record Image(int Width, int Height, byte[] Pixels)
{
    public static Image Load(string path, SKAlphaType alpha = SKAlphaType.Unpremul) => Decode(File.ReadAllBytes(path), alpha);

    public static Image Decode(byte[] png, SKAlphaType alpha)
    {
        using var stream = new SKMemoryStream(png);
        using var codec = SKCodec.Create(stream) ?? throw new InvalidDataException("not a picture Skia can decode");
        Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
        // Asking for RGBA with 8 bits a channel, whatever the file stores, is what makes the index
        // arithmetic below valid.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, alpha);
        using var bitmap = SKBitmap.Decode(codec, info) ?? throw new InvalidDataException("picture did not decode");
        // The pixels are copied out because the bitmap's memory is released on return.
        return new Image(info.Width, info.Height, bitmap.GetPixelSpan().ToArray());
    }

    /// <summary>
    /// In a picture 10 wide, (3, 2) is pixel 23, so its alpha is byte 95.
    /// </summary>
    public byte Alpha(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
