using System.Diagnostics;
using Torvex.Desktop.Platform;
using Torvex.Desktop.Tests.Support;

namespace Torvex.Desktop.Tests;

/// <summary>The game's own server runs in a process of its own and never outlives the game, however the game ends.</summary>
public sealed class ServerProcessLifetimeTests
{
    [DisplayTheory]
    [InlineData("killed")]
    [InlineData("exits")]
    public void The_games_server_process_ends_with_the_game(string ending)
    {
        using var g = new GameInstall();
        g.WritePlayer();
        using var game = Start(g, ending == "killed" ? "120" : "8");
        try
        {
            int server = Eventually(() => ServerOf(g) ?? 0);
            Assert.True(server > 0, "the game started no server process of its own");
            int parent = ParentOf(server);
            // The server is the game's child, not a process of the virtual display's wrapper.
            Assert.Contains("Torvex.dll", CommandLine(parent));
            if (ending == "killed")
            {
                // SIGKILL: the game has no say in it, only the system closes its pipes.
                using var killed = Process.GetProcessById(parent);
                killed.Kill();
            }
            Assert.True(game.WaitForExit(120_000), "the game did not end");
            Assert.True(Eventually(() => Alive(server) ? 0 : 1) == 1, "the server process outlived the game");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    static Process Start(GameInstall g, string seconds)
    {
        var psi = new ProcessStartInfo(Display.XvfbRun ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Display.XvfbRun != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x768x24", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { Path.Combine(g.GameFolder, "Torvex.dll"), "--size", "640x384", "--scene", "Start", "--bench-seconds", seconds }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(g.Process.Folder, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(g.Process.Folder, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(g.Process.Folder, "cache");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The process serving this install's data folder, if one runs.</summary>
    static int? ServerOf(GameInstall g)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            var line = CommandLine(pid);
            if (line.Contains(EmbeddedServerProcess.Mode, StringComparison.Ordinal) && line.Contains(g.DataFolder, StringComparison.Ordinal)) return pid;
        }
        return null;
    }

    static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' '); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    static int ParentOf(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // pid (comm) state ppid …: the name may hold spaces, so read after its closing bracket.
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    // A process that has ended but is not yet reaped by its parent is as good as gone.
    static bool Alive(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Polls until the value is not zero; the bound only stops a broken run from hanging.</summary>
    static int Eventually(Func<int> value)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (value() is not 0 and var v) return v;
            Thread.Sleep(50);
        }
        return value();
    }
}
