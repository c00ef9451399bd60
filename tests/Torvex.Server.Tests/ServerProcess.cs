using System.Diagnostics;

namespace Torvex.Server.Tests;

/// <summary>The server as its own process, started the way an operator starts it, on a free loopback port.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    readonly Process _process;

    ServerProcess(Process process, Uri address) { _process = process; Address = address; }

    public Uri Address { get; }

    /// <param name="settings">More settings as --Name=value; they win over the open limits set here.</param>
    public static async Task<ServerProcess> StartAsync(string keysFile, string dataFolder, string? postgres, params string[] settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Torvex.Server.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--KeysFile=" + keysFile, "--DataFolder=" + dataFolder, "--Urls=http://127.0.0.1:0",
                     "--AddressPerSecond=0", "--UserPerSecond=0", "--NewUsersPerMinute=0", "--RequireVerified=false" })
            info.ArgumentList.Add(a);
        if (postgres != null) info.ArgumentList.Add("--Postgres=" + postgres);
        foreach (var a in settings) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        // The server prints its address once it listens; everything after is drained and dropped.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                return new ServerProcess(process, new Uri(line["listening on ".Length..]));
            }
        }
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync(CancellationToken.None);
        lock (errors) throw new InvalidOperationException($"the server process ended without listening, exit code {process.ExitCode}: {errors}");
    }

    /// <summary>Ends the process at once, as a power cut or the kernel's OOM killer would (SIGKILL).</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Asks the process to stop, as a service manager does (SIGTERM), and waits for it; returns its exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])) await kill.WaitForExitAsync();
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) Kill();
        await Task.CompletedTask;
        _process.Dispose();
    }
}
