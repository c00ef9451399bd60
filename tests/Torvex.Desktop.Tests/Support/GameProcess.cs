using System.Diagnostics;

namespace Torvex.Desktop.Tests.Support;

/// <summary>Runs the built game as a player would start it, with its own data and config folders.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Folder = Directory.CreateTempSubdirectory("torvex-test-").FullName;
    }

    /// <summary>A scratch folder; the game's XDG data and config folders live inside it.</summary>
    public string Folder { get; }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the game with arguments; under xvfb-run when <paramref name="virtualDisplay"/> and it exists.</summary>
    /// <param name="gameFolder">Where the built game lives; the test's own output folder unless given.</param>
    /// <param name="environment">Extra environment variables, such as a locale.</param>
    public Result Run(IEnumerable<string> args, bool virtualDisplay = false, bool withoutDisplay = false, int timeoutSeconds = 180,
        string? gameFolder = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Torvex.dll");
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (virtualDisplay && Display.XvfbRun is { } xvfb)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x768x24", "dotnet", game }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(game);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Folder, "cache");
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
