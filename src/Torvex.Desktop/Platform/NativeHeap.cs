using System.Runtime.InteropServices;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The C allocator's handling of large blocks. glibc serves a block above its threshold (128 KiB
/// at first) with a mapping of its own, returned to the system when freed, but it raises that
/// threshold to the size of every such block freed, up to 32 MiB. After the first decoded picture
/// is freed, every later picture, texture and shader compile of the software renderer comes from
/// the main heap, whose freed holes stay with the process (a level held about 15 MiB of them).
/// Fixing the threshold keeps large blocks in mappings of their own: a level's peak is about
/// 5 MiB lower. It is fixed once the game's first frame is drawn: from the start, the start-up
/// itself (fonts, the cover, the renderer's first programs) took visibly longer to map and fault
/// in its blocks one by one, for 2 MiB more.
/// </summary>
static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int M_ARENA_MAX = -8;
    const int LargeBlock = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>
    /// One allocation arena for every thread. glibc gives each thread that allocates while another
    /// holds the arena one of its own, up to eight per core; the renderer's fifteen workers, the
    /// runtime's and the font rasterisers each left a few megabytes of freed blocks in arenas of
    /// their own that no other thread reuses: a level's peak is about 7 MiB lower with one. The
    /// game's threads rarely allocate at the same moment, so the shared lock costs nothing seen.
    /// Set first thing, before the threads that would make arenas exist.
    /// </summary>
    public static void OneArena()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_ARENA_MAX, 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Fixes the threshold; does nothing where the C library is not glibc.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
