using System.Runtime.InteropServices;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// Tells when the X server lost part of the window's picture (another window moved off it, the
/// window was mapped again), so that a window standing still is repainted then and only then.
/// Without a compositor X keeps no copy of an uncovered window, and Raylib does not pass the
/// server's Expose events on; a second connection of our own may ask for them on the same window,
/// as X lets any number of clients listen for exposures. Where there is no X server, or the window
/// cannot be found on it, <see cref="Create"/> gives null and the caller repaints now and then instead.
/// </summary>
sealed unsafe class ExposeWatch : IDisposable
{
    const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;
    const int Expose = 12, MapNotify = 19;
    const string X11 = "libX11.so.6";

    nint _display;

    ExposeWatch(nint display) { _display = display; }

    /// <summary>Watches the top-level window of this process; null where that is not possible.</summary>
    public static ExposeWatch? Create()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad(X11, out _)) return null;
        nint display;
        try { display = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == 0) return null;
        // A window may vanish between listing it and reading it: its error must not end the process.
        var previous = XSetErrorHandler(&IgnoreError);
        nuint found = 0;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            found = Find(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, 2);
            if (found != 0) XSelectInput(display, found, ExposureMask | StructureNotifyMask);
            XSync(display, 0);
        }
        finally { XSetErrorHandler(previous); }
        if (found == 0) { XCloseDisplay(display); return null; }
        return new ExposeWatch(display);
    }

    /// <summary>True when the window was exposed or mapped since the last call; reads without waiting.</summary>
    public bool Exposed()
    {
        if (_display == 0) return false;
        bool exposed = false;
        var ev = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            int type = *(int*)ev;
            if (type is Expose or MapNotify) exposed = true;
        }
        return exposed;
    }

    // The window carrying our process id, among the root's children and (under a window manager
    // that frames its windows) their children.
    static nuint Find(nint display, nuint window, nint pidAtom, ulong pid, int depth)
    {
        nuint root, parent;
        nuint* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(display, children[i], pidAtom) == pid) return children[i];
            if (depth > 1)
                for (uint i = 0; i < count; i++)
                    if (Find(display, children[i], pidAtom, pid, depth - 1) is var w and not 0) return w;
            return 0;
        }
        finally { if (children != null) XFree(children); }
    }

    static ulong PidOf(nint display, nuint window, nint pidAtom)
    {
        const nint Cardinal = 6;
        nint type;
        int format;
        nuint items, after;
        byte* data;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, &type, &format, &items, &after, &data) != 0) return 0;
        ulong pid = items == 1 && format == 32 && data != null ? *(ulong*)data : 0;
        if (data != null) XFree(data);
        return pid;
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern nint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);
    [DllImport(X11)] static extern int XGetWindowProperty(nint display, nuint window, nint property, nint offset, nint length, int delete,
        nint reqType, nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern int XSelectInput(nint display, nuint window, long mask);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, long* ev);
    [DllImport(X11)] static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
