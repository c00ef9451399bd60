using System.Runtime.InteropServices;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// The GL calls rlgl does not offer: clearing the depth buffer alone (a camera that clears depth
/// only), and waiting for the picture to be finished (to time the drawing passes).
/// </summary>
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> _glClear;
    static delegate* unmanaged<void> _glFinish;
    static delegate* unmanaged<int, uint*, void> _glGenQueries;
    static delegate* unmanaged<uint, uint, void> _glBeginQuery;
    static delegate* unmanaged<uint, void> _glEndQuery;
    static delegate* unmanaged<uint, uint, ulong*, void> _glGetQueryObjectui64v;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _glBlitFramebuffer;
    static delegate* unmanaged<int, uint*, void> _glGenTextures;
    static delegate* unmanaged<uint, uint, void> _glBindTexture;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _glTexImage2D;
    static delegate* unmanaged<uint, uint, int, void> _glTexParameteri;
    static delegate* unmanaged<uint, void> _glFrontFace;
    static delegate* unmanaged<uint> _glGetError;
    static delegate* unmanaged<int, uint*, void> _glGenRenderbuffers, _glDeleteRenderbuffers, _glGenFramebuffers, _glDeleteFramebuffers;
    static delegate* unmanaged<uint, uint, void> _glBindRenderbuffer, _glBindFramebuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> _glRenderbufferStorageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> _glFramebufferRenderbuffer;
    static delegate* unmanaged<uint, uint> _glCheckFramebufferStatus;
    static delegate* unmanaged<uint, int*, void> _glGetIntegerv;
    static uint _query;
    static bool _looked, _counting;
    const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    static void Look()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glClear", out var clear)) continue;
            _glClear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) _glFinish = (delegate* unmanaged<void>)finish;
            if (NativeLibrary.TryGetExport(lib, "glFrontFace", out var front)) _glFrontFace = (delegate* unmanaged<uint, void>)front;
            if (NativeLibrary.TryGetExport(lib, "glGetError", out var error)) _glGetError = (delegate* unmanaged<uint>)error;
            if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var integers)) _glGetIntegerv = (delegate* unmanaged<uint, int*, void>)integers;
            if (NativeLibrary.TryGetExport(lib, "glGenTextures", out var gen)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter))
            {
                _glGenTextures = (delegate* unmanaged<int, uint*, void>)gen;
                _glBindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                _glTexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
                _glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
            }
            // Core since GL 1.5/3.3, but reached through the loader, as a context's own functions are.
            if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gpa))
            {
                var get = (delegate* unmanaged<byte*, nint>)gpa;
                nint Fn(string n) { var b = System.Text.Encoding.ASCII.GetBytes(n + "\0"); fixed (byte* p = b) return get(p); }
                _glGenQueries = (delegate* unmanaged<int, uint*, void>)Fn("glGenQueries");
                _glBeginQuery = (delegate* unmanaged<uint, uint, void>)Fn("glBeginQuery");
                _glEndQuery = (delegate* unmanaged<uint, void>)Fn("glEndQuery");
                _glGetQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)Fn("glGetQueryObjectui64v");
                _glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Fn("glBlitFramebuffer");
                _glGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Fn("glGenRenderbuffers");
                _glDeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Fn("glDeleteRenderbuffers");
                _glGenFramebuffers = (delegate* unmanaged<int, uint*, void>)Fn("glGenFramebuffers");
                _glDeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Fn("glDeleteFramebuffers");
                _glBindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Fn("glBindRenderbuffer");
                _glBindFramebuffer = (delegate* unmanaged<uint, uint, void>)Fn("glBindFramebuffer");
                _glRenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Fn("glRenderbufferStorageMultisample");
                _glFramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Fn("glFramebufferRenderbuffer");
                _glCheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Fn("glCheckFramebufferStatus");
            }
            break;
        }
    }

    /// <summary>Clears depth within the current scissor; false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        Look();
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }

    /// <summary>Starts counting the samples that pass the depth test (the pixels a pass really touches).</summary>
    public static void BeginSamples()
    {
        Look();
        if (_counting || _glBeginQuery == null || _glGenQueries == null) return;
        if (_query == 0) { uint q; _glGenQueries(1, &q); _query = q; }
        _glBeginQuery(SamplesPassed, _query);
        _counting = true;
    }

    /// <summary>The samples counted since <see cref="BeginSamples"/>; -1 where GL cannot count them.</summary>
    public static long EndSamples()
    {
        if (!_counting) return -1;
        _counting = false;
        _glEndQuery(SamplesPassed);
        ulong n;
        _glGetQueryObjectui64v(_query, QueryResult, &n);
        return (long)n;
    }

    /// <summary>
    /// Which winding faces the viewer: counter-clockwise as usual, or clockwise while drawing upside
    /// down (a mirrored picture winds every triangle the other way). False when GL could not be reached.
    /// </summary>
    public static bool FrontFaceClockwise(bool clockwise)
    {
        Look();
        if (_glFrontFace == null) return false;
        const uint Cw = 0x0900, Ccw = 0x0901;
        _glFrontFace(clockwise ? Cw : Ccw);
        return true;
    }

    /// <summary>True when framebuffers can be copied onto one another.</summary>
    public static bool CanBlit { get { Look(); return _glBlitFramebuffer != null; } }

    /// <summary>
    /// Copies the colour (and the depth, when asked) of the bound read framebuffer to the bound draw
    /// framebuffer, pixel for pixel; false when GL could not be reached (the caller then draws the
    /// copy itself). Depth is copied only between buffers of one format, as two render textures are.
    /// </summary>
    public static bool Blit(int width, int height, bool depth, bool flip = false)
    {
        Look();
        if (_glBlitFramebuffer == null) return false;
        const uint ColorBufferBit = 0x4000, Nearest = 0x2600;
        _glBlitFramebuffer(0, flip ? height : 0, width, flip ? 0 : height, 0, 0, width, height, ColorBufferBit | (depth ? DepthBufferBit : 0), Nearest);
        return true;
    }

    /// <summary>
    /// As <see cref="Blit"/>, colour only, but false when GL refused the copy: a multisampled
    /// picture resolved onto a buffer of another format or turned over on the way is allowed by
    /// some drivers and not by others.
    /// </summary>
    public static bool TryBlit(int width, int height, bool flip)
    {
        Look();
        if (_glGetError == null) return false;
        // Errors of earlier calls are not this copy's; a lost context repeats its own, hence the bound.
        for (int i = 0; i < 16 && _glGetError() != 0; i++) { }
        return Blit(width, height, depth: false, flip) && _glGetError() == 0;
    }

    /// <summary>
    /// A colour texture to draw into whose bytes lie in blue, green, red, alpha order, as a window's
    /// do on X. 0 when GL could not be reached.
    /// </summary>
    public static uint LoadWindowOrderTexture(int width, int height)
    {
        Look();
        if (_glGenTextures == null) return 0;
        const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
        const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
        const int Nearest = 0x2600, ClampToEdge = 0x812F;
        uint id;
        _glGenTextures(1, &id);
        _glBindTexture(Texture2D, id);
        // An unsized inner format: GL then keeps the texture in the order its data is given in.
        _glTexImage2D(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        _glTexParameteri(Texture2D, MinFilter, Nearest);
        _glTexParameteri(Texture2D, MagFilter, Nearest);
        _glTexParameteri(Texture2D, WrapS, ClampToEdge);
        _glTexParameteri(Texture2D, WrapT, ClampToEdge);
        _glBindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Whether a texture's channels can be routed (<see cref="RouteToAlphaUnderWhite"/>): glTexParameteri found; the swizzles themselves need GL 3.3.</summary>
    public static bool CanRouteChannels
    {
        get
        {
            Look();
            return _glBindTexture != null && _glTexParameteri != null;
        }
    }

    /// <summary>Routes a one-channel texture's red to alpha and draws it white: a coverage mask.</summary>
    public static void RouteToAlphaUnderWhite(uint texture)
    {
        Look();
        if (_glBindTexture == null || _glTexParameteri == null) return;
        const uint Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
        const int One = 1, Red = 0x1903;
        _glBindTexture(Texture2D, texture);
        _glTexParameteri(Texture2D, SwizzleR, One);
        _glTexParameteri(Texture2D, SwizzleG, One);
        _glTexParameteri(Texture2D, SwizzleB, One);
        _glTexParameteri(Texture2D, SwizzleA, Red);
        _glBindTexture(Texture2D, 0);
    }

    /// <summary>True when multisampled pictures can be made (and copied, and resolved).</summary>
    public static bool CanMultisample
    {
        get
        {
            Look();
            return _glBlitFramebuffer != null && _glGenRenderbuffers != null && _glDeleteRenderbuffers != null && _glGenFramebuffers != null
                && _glDeleteFramebuffers != null && _glBindRenderbuffer != null && _glBindFramebuffer != null
                && _glRenderbufferStorageMultisample != null && _glFramebufferRenderbuffer != null && _glCheckFramebufferStatus != null;
        }
    }

    /// <summary>
    /// A multisampled picture with its depth, as many samples a pixel as the window has: a
    /// framebuffer with a colour and a depth renderbuffer. Its framebuffer is 0 when GL cannot
    /// make one whole; nothing is left behind then.
    /// </summary>
    public static (uint Framebuffer, uint Colour, uint Depth) LoadMultisampled(int width, int height, int samples)
    {
        if (!CanMultisample) return (0, 0, 0);
        const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6;
        const uint ColourAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Complete = 0x8CD5;
        uint fbo, colour, depth;
        _glGenFramebuffers(1, &fbo);
        _glGenRenderbuffers(1, &colour);
        _glGenRenderbuffers(1, &depth);
        _glBindRenderbuffer(Renderbuffer, colour);
        _glRenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _glBindRenderbuffer(Renderbuffer, depth);
        _glRenderbufferStorageMultisample(Renderbuffer, samples, Depth24, width, height);
        _glBindRenderbuffer(Renderbuffer, 0);
        _glBindFramebuffer(Framebuffer, fbo);
        _glFramebufferRenderbuffer(Framebuffer, ColourAttachment0, Renderbuffer, colour);
        _glFramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool whole = _glCheckFramebufferStatus(Framebuffer) == Complete;
        _glBindFramebuffer(Framebuffer, 0);
        if (whole) return (fbo, colour, depth);
        UnloadMultisampled(fbo, colour, depth);
        return (0, 0, 0);
    }

    /// <summary>Samples a pixel of the bound draw framebuffer has: 0 for one without multisampling, -1 where GL cannot say.</summary>
    public static int BoundSamples()
    {
        Look();
        if (_glGetIntegerv == null) return -1;
        const uint Samples = 0x80A9;
        int n;
        _glGetIntegerv(Samples, &n);
        return n;
    }

    public static void UnloadMultisampled(uint framebuffer, uint colour, uint depth)
    {
        if (!CanMultisample) return;
        uint* rb = stackalloc uint[] { colour, depth };
        _glDeleteRenderbuffers(2, rb);
        _glDeleteFramebuffers(1, &framebuffer);
    }

    /// <summary>Blocks until everything sent so far has been drawn.</summary>
    public static void Finish()
    {
        Look();
        if (_glFinish != null) _glFinish();
    }
}
