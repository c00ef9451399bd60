using Raylib_cs;

namespace Torvex.Desktop.Ui;

/// <summary>
/// A font atlas kept as one byte of coverage per texel. Raylib builds its atlases as grey and alpha,
/// two bytes a texel of which the grey is always white: with the texture's channels routed as
/// white, white, white and coverage, one byte draws the very same pixels in half the memory (the
/// software renderer keeps every texture in the process). Needs texture swizzles (GL 3.3); without
/// them the atlas stays as Raylib makes it.
/// </summary>
static unsafe class CoverageTexture
{
    static bool? _available;

    /// <summary>Whether the window's context can draw a coverage atlas; ask once it is open.</summary>
    public static bool Available =>
        _available ??= (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43) && Rendering.GlNative.CanRouteChannels;

    /// <summary>The coverage (alpha) bytes of a grey-and-alpha image, as a one-byte image; the original is let go.</summary>
    public static Image FromGrayAlpha(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha) return image;
        int texels = image.Width * image.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)texels);
        var source = (byte*)image.Data;
        for (int i = 0; i < texels; i++) coverage[i] = source[2 * i + 1];
        Raylib.UnloadImage(image);
        return new Image { Data = coverage, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The grey-and-alpha image Raylib would have made, for a context without swizzles; the original is let go.</summary>
    public static Image ToGrayAlpha(Image image)
    {
        int texels = image.Width * image.Height;
        var both = (byte*)Raylib.MemAlloc((uint)(2 * texels));
        var coverage = (byte*)image.Data;
        for (int i = 0; i < texels; i++) { both[2 * i] = 255; both[2 * i + 1] = coverage[i]; }
        Raylib.UnloadImage(image);
        return new Image { Data = both, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Uploads a coverage image and routes its one channel to alpha, under white.</summary>
    public static Texture2D Load(Image coverage)
    {
        var texture = Raylib.LoadTextureFromImage(coverage);
        Rendering.GlNative.RouteToAlphaUnderWhite(texture.Id);
        return texture;
    }
}
