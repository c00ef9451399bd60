using System.Diagnostics;

namespace Torvex.Desktop.Tests.Support;

/// <summary>
/// A 64 KB tmpfs of its own, for a full disk that is really full. Mounting needs root (CI runs as
/// root); where it cannot be had, the tests that need one are skipped and say why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    /// <param name="folder">Where to mount it (made if need be); a fresh temporary folder unless given.</param>
    public SmallDisk(string? folder = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("torvex-disk-").FullName;
        Directory.CreateDirectory(Folder);
        if (!Mount(Folder)) throw new InvalidOperationException("tmpfs could not be mounted: " + WhyNot);
    }

    /// <summary>From now on nothing on it can be changed, by anyone.</summary>
    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Folder) != 0) throw new InvalidOperationException("the tmpfs could not be made read-only");
    }

    public string Folder { get; }

    /// <summary>Fills every free byte; the next write of any size fails with "no space left".</summary>
    public void Fill()
    {
        // Unbuffered, so nothing is left to write when the stream closes.
        using var f = new FileStream(Path.Combine(Folder, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 1024, 1 })
        {
            var block = new byte[size];
            try { while (true) f.Write(block); }
            catch (IOException) { }
        }
    }

    public void Free() => File.Delete(Path.Combine(Folder, "filler"));

    public void Dispose()
    {
        Run("umount", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    static bool Mount(string dir) => Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) == 0;

    static int Run(params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(args[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>Why no small disk can be had here, or none when one can.</summary>
    public static string? WhyNot { get; } = Probe();

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs needs Linux";
        var dir = Directory.CreateTempSubdirectory("torvex-probe-").FullName;
        try
        {
            if (!Mount(dir)) return "mount -t tmpfs is not allowed here (it needs root)";
            Run("umount", dir);
            return null;
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    }
}

/// <summary>A fact that needs a full disk of its own; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() { if (SmallDisk.WhyNot is { } why) Skip = "No small disk: " + why; }
}

/// <summary>A theory that needs a display and a small disk of its own; skipped, with the reason, without either.</summary>
public sealed class SmallDiskDisplayTheoryAttribute : TheoryAttribute
{
    public SmallDiskDisplayTheoryAttribute()
    {
        if (!Display.Available) Skip = "No display: neither xvfb-run nor a DISPLAY/WAYLAND_DISPLAY is available";
        else if (SmallDisk.WhyNot is { } why) Skip = "No small disk: " + why + "; the data folder's faults are covered by a file in place of the folder";
    }
}
