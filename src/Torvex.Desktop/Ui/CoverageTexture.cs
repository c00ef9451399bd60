using System.Runtime.InteropServices;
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
    const uint Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    static delegate* unmanaged<uint, uint, void> _bind;
    static delegate* unmanaged<uint, uint, int, void> _parameter;
    static bool _looked;

    /// <summary>Whether the window's context can draw a coverage atlas; ask once it is open.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43) Look();
            }
            return _parameter != null;
        }
    }

    // glBindTexture and glTexParameteri are GL 1.1: every platform's GL library exports them.
    static void Look()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter))
            {
                _bind = (delegate* unmanaged<uint, uint, void>)bind;
                _parameter = (delegate* unmanaged<uint, uint, int, void>)parameter;
                return;
            }
        }
    }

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
        _bind(Texture2D, texture.Id);
        _parameter(Texture2D, SwizzleR, One);
        _parameter(Texture2D, SwizzleG, One);
        _parameter(Texture2D, SwizzleB, One);
        _parameter(Texture2D, SwizzleA, Red);
        _bind(Texture2D, 0);
        return texture;
    }
}
