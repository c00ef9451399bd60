using System.Diagnostics;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>A [Fact] that needs a small disk of its own, which only a run allowed to mount can make; skipped otherwise.</summary>
public sealed class OwnDiskFactAttribute : FactAttribute
{
    static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return false;
        // A container may run as root and still be refused mounts: one is tried.
        var probe = Path.Combine(Path.GetTempPath(), "torvex-mount-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(probe);
        try { return HealthTests.Exit("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) == 0 && HealthTests.Exit("umount", probe) == 0; }
        catch (System.ComponentModel.Win32Exception) { return false; }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });

    public OwnDiskFactAttribute()
    {
        if (!CanMount.Value) Skip = "a small disk of its own needs a run that may mount one (root, on Linux, outside a locked-down container)";
    }
}

public sealed class HealthTests
{
    internal static int Exit(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    static void Run(string file, params string[] args) => Assert.True(Exit(file, args) == 0, $"{file} {string.Join(' ', args)} failed");

    static async Task<(int Status, string Body)> HealthAsync(ServerHarness server)
    {
        using var r = await server.Http.GetAsync(new Uri(server.Address, "/health"));
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>The health answer once it is the one awaited, or the last one after some seconds.</summary>
    static async Task<(int Status, string Body)> SettledAsync(ServerHarness server, int awaited)
    {
        var health = await HealthAsync(server);
        for (int n = 0; n < 100 && health.Status != awaited; n++)
        {
            await Task.Delay(50);
            health = await HealthAsync(server);
        }
        return health;
    }

    /// <summary>Fills the disk to its last byte.</summary>
    static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[4096];
        try { while (true) f.Write(chunk); }
        catch (IOException) { }
        // What is left under one chunk goes byte by byte.
        try { while (true) f.WriteByte(0); }
        catch (IOException) { }
    }

    [OwnDiskFact]
    public async Task On_a_full_disk_the_health_check_says_not_ready_as_the_writes_fail_and_ready_again_once_there_is_room()
    {
        var disk = Path.Combine(Path.GetTempPath(), "torvex-health-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(disk);
        Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", disk);
        try
        {
            await using var server = await ServerHarness.StartAsync(configure: o => o.DataFolder = Path.Combine(disk, "data"));
            Assert.Equal((200, "ok"), await HealthAsync(server));
            Assert.Null((await server.NewClient().HandshakeAsync()).Error);
            var filler = Path.Combine(disk, "filler");
            Fill(filler);

            // The answer is kept for a second; a probe after that finds the disk full.
            Assert.Equal((503, "store unavailable"), await SettledAsync(server, 503));
            Assert.Equal(Replies.Unavailable, (await server.NewClient().HandshakeAsync()).Body);

            File.Delete(filler);
            Assert.Equal((200, "ok"), await SettledAsync(server, 200));
            Assert.Null((await server.NewClient().HandshakeAsync()).Error);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Run("umount", "-l", disk);
        }
    }
}
