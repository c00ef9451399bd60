using System.Runtime.InteropServices;

namespace Torvex.Desktop.Rendering;

/// <summary>The one GL call rlgl does not offer: clearing the depth buffer alone (a camera that clears depth only).</summary>
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> _glClear;
    static bool _looked;

    /// <summary>Clears depth within the current scissor; false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glClear", out var fn)) { _glClear = (delegate* unmanaged<uint, void>)fn; break; }
            }
        }
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }
}
