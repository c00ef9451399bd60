using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The game's own server in a process of its own: the game's executable started again in its
/// server mode (<see cref="EmbeddedServerChild"/>). The web host, its sockets, the database and
/// their heap and threads then never weigh on the game's process, which holds a pipe and a
/// process id. The server binds its address at once and says it on its first line; the web host
/// still comes up only at the first call.
/// <para>
/// The server reads its standard input until it ends, and then stops the way a server stops:
/// calls in flight finish and queued results are committed. The game closes that pipe at its
/// exit and waits for the server, within a bound; when the game is killed the system closes the
/// pipe, so no server outlives its game. The server's lines come back on its standard output and
/// go into the game's log.
/// </para>
/// </summary>
public sealed class EmbeddedServerProcess : IDisposable
{
    /// <summary>The hidden first argument that starts the executable as the game's server.</summary>
    public const string Mode = "--game-server";

    /// <summary>How long the server may take to say its address before the game gives up on it.</summary>
    static readonly TimeSpan AddressWait = TimeSpan.FromSeconds(20);

    /// <summary>The server's own bound on its stop (its calls' 15 s and the last commit), plus a margin.</summary>
    static readonly TimeSpan StopWait = EmbeddedServerChild.StopWait + TimeSpan.FromSeconds(5);

    public enum Outcome
    {
        /// <summary>The server runs and listens at <see cref="Address"/>.</summary>
        Listening,
        /// <summary>The server ran and found it cannot serve (no keys, no address); it said why, and would not inside the game either.</summary>
        Offline,
        /// <summary>The process did not run or said nothing of use: the server may still run inside the game.</summary>
        NotRun,
    }

    /// <summary>How to start this game's executable again.</summary>
    public sealed record Command(string File, IReadOnlyList<string> Arguments)
    {
        /// <summary>
        /// The running game's own executable; under the dotnet host (a developer's
        /// <c>dotnet Torvex.dll</c>, a test run) the host with the game's assembly. None when the
        /// executable cannot be told.
        /// </summary>
        public static Command? ThisGame()
        {
            var self = Environment.ProcessPath;
            if (string.IsNullOrEmpty(self)) return null;
            var name = typeof(EmbeddedServerProcess).Assembly.GetName().Name ?? "Torvex";
            var assembly = System.IO.Path.Combine(AppContext.BaseDirectory, name + ".dll");
            var selfName = System.IO.Path.GetFileNameWithoutExtension(self);
            // A native build has no assembly beside it and is always its own executable.
            bool hosted = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported
                && System.IO.File.Exists(assembly) && !string.Equals(selfName, name, StringComparison.OrdinalIgnoreCase);
            if (!hosted) return new Command(self, []);
            var host = string.Equals(selfName, "dotnet", StringComparison.OrdinalIgnoreCase) ? self
                : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } named ? named : "dotnet";
            return new Command(host, [assembly]);
        }
    }

    readonly Process _process;
    readonly ILog _log;
    readonly TaskCompletionSource<(Outcome, Uri?)> _said = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task _relays;
    volatile bool _stopping;

    EmbeddedServerProcess(Process process, ILog log)
    {
        _process = process;
        _log = log;
        _relays = Task.WhenAll(Task.Run(RelayOutput), Task.Run(RelayErrors));
    }

    /// <summary>The address the server bound, e.g. http://127.0.0.1:5181/.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>The server's process id, for whoever looks at the machine's processes.</summary>
    public int ProcessId => _process.Id;

    /// <summary>
    /// Starts the server process for <paramref name="place"/> and waits until it has said its
    /// address or that it cannot serve. <paramref name="fallBack"/>: a taken port gives way to a free
    /// one. On <see cref="Outcome.NotRun"/>, <paramref name="why"/> says what went wrong.
    /// </summary>
    public static (Outcome Outcome, EmbeddedServerProcess? Server) Start(EmbeddedServerPlace place, bool fallBack, ILog log, Command? command, out string? why)
    {
        why = null;
        if (command == null)
        {
            why = "the game's executable is not known";
            return (Outcome.NotRun, null);
        }
        var psi = new ProcessStartInfo(command.File)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // No console window beside the game's on Windows.
            CreateNoWindow = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in command.Arguments) psi.ArgumentList.Add(a);
        foreach (var a in EmbeddedServerChild.Arguments(place, fallBack)) psi.ArgumentList.Add(a);
        Process? process;
        long started = Stopwatch.GetTimestamp();
        try { process = Process.Start(psi); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            why = EmbeddedServer.Describe(e);
            return (Outcome.NotRun, null);
        }
        if (process == null)
        {
            why = "no process was started";
            return (Outcome.NotRun, null);
        }
        var server = new EmbeddedServerProcess(process, log);
        var said = server._said.Task;
        if (!said.Wait(AddressWait)) why = "it said no address within " + AddressWait.TotalSeconds + " s";
        else
        {
            var (outcome, address) = said.Result;
            if (outcome == Outcome.Listening)
            {
                server.Address = address!;
                log.Debug("The game's own server runs in a process of its own (" + process.Id + ") on " + address
                    + ", " + Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after it was started");
                return (outcome, server);
            }
            if (outcome == Outcome.NotRun) why = "it ended without an address" + server.ExitCodeText();
            else { server.Dispose(); return (outcome, null); }
        }
        server._stopping = true;
        server.Kill();
        server.Dispose();
        return (Outcome.NotRun, null);
    }

    string ExitCodeText()
    {
        try { return _process.WaitForExit(2000) ? " (exit code " + _process.ExitCode + ")" : ""; }
        catch (InvalidOperationException) { return ""; }
    }

    async Task RelayOutput()
    {
        try
        {
            while (await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line)
            {
                if (EmbeddedServerChild.TryReadAddress(line, out var address)) _said.TrySetResult((Outcome.Listening, address));
                else if (line == EmbeddedServerChild.OfflineLine) _said.TrySetResult((Outcome.Offline, null));
                else EmbeddedServerChild.Relay(line, _log);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        // The pipe ends when the process does.
        if (!_said.TrySetResult((Outcome.NotRun, null)) && !_stopping && _said.Task.Result.Item1 == Outcome.Listening)
            _log.Error("The game's own server ended" + ExitCodeText() + "; online play is off");
    }

    // What the runtime itself writes there (an abort, an unhandled fault) is for the log file.
    async Task RelayErrors()
    {
        try
        {
            while (await _process.StandardError.ReadLineAsync().ConfigureAwait(false) is { } line)
                if (line.Length > 0) _log.Debug("game server: " + line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    void Kill()
    {
        try { _process.Kill(); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException) { }
    }

    int _disposed;

    /// <summary>
    /// Ends the server's input, so it stops taking calls, lets those in flight finish and commits
    /// queued results, and waits for it to end; a server that takes longer than its bound is ended.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _stopping = true;
        try { _process.StandardInput.Close(); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        bool ended;
        try { ended = _process.WaitForExit(StopWait); }
        catch (InvalidOperationException) { ended = true; }
        if (!ended)
        {
            _log.Warn("The game's own server did not stop within " + StopWait.TotalSeconds + " s and was ended");
            Kill();
            try { _process.WaitForExit(StopWait); } catch (InvalidOperationException) { }
        }
        // Its last lines into the log before the log goes.
        _relays.Wait(TimeSpan.FromSeconds(2));
        _process.Dispose();
    }
}
