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
        if (_glBeginQuery == null || _glGenQueries == null) return;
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
    /// Copies the colour of the bound read framebuffer to the bound draw framebuffer, pixel for
    /// pixel; false when GL could not be reached (the caller then draws the copy itself).
    /// </summary>
    public static bool BlitColor(int width, int height)
    {
        Look();
        if (_glBlitFramebuffer == null) return false;
        const uint ColorBufferBit = 0x4000, Nearest = 0x2600;
        _glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        return true;
    }

    /// <summary>Blocks until everything sent so far has been drawn.</summary>
    public static void Finish()
    {
        Look();
        if (_glFinish != null) _glFinish();
    }
}
