using System.Text;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The game's executable in its server mode, started by <see cref="EmbeddedServerProcess"/>: the
/// game's own server for one run of the game, and nothing of the game. It talks to the game in
/// lines on its standard output: its log lines (<c>info …</c>, <c>warn …</c>), then either the
/// address it listens on or that it cannot serve. It stops when its standard input ends.
/// </summary>
public static class EmbeddedServerChild
{
    internal const string OfflineLine = "offline";
    const string AddressLine = "listening ";
    const string FallBack = "fall-back", Fixed = "fixed";

    /// <summary>Its calls' own bound on a stop (15 s) and the last commit of queued results.</summary>
    internal static readonly TimeSpan StopWait = TimeSpan.FromSeconds(20);

    static readonly (string Word, Action<ILog, string> Write)[] Levels =
    [
        ("debug", (log, m) => log.Debug(m)),
        ("info", (log, m) => log.Info(m)),
        ("warn", (log, m) => log.Warn(m)),
        ("error", (log, m) => log.Error(m)),
    ];

    /// <summary>Whether the command line asks for the server mode.</summary>
    public static bool IsAsked(string[] args) => args.Length > 0 && args[0] == EmbeddedServerProcess.Mode;

    /// <summary>The command line that starts the server mode for that place.</summary>
    internal static IEnumerable<string> Arguments(EmbeddedServerPlace place, bool fallBack) =>
        [EmbeddedServerProcess.Mode, place.DataFolder, place.KeysFile, place.Urls, fallBack ? FallBack : Fixed];

    internal static bool TryReadAddress(string line, out Uri? address)
    {
        address = null;
        return line.StartsWith(AddressLine, StringComparison.Ordinal)
            && Uri.TryCreate(line[AddressLine.Length..], UriKind.Absolute, out address);
    }

    /// <summary>One of the server's log lines into the game's log, at its own level.</summary>
    internal static void Relay(string line, ILog log)
    {
        foreach (var (word, write) in Levels)
            if (line.Length > word.Length && line[word.Length] == ' ' && line.StartsWith(word, StringComparison.Ordinal))
            {
                write(log, line[(word.Length + 1)..]);
                return;
            }
        if (line.Length > 0) log.Debug("game server: " + line);
    }

    /// <summary>Runs the server until the game closes its input; the exit code says how it ended.</summary>
    public static int Run(string[] args)
    {
        using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        var log = new LineLog(output);
        if (args.Length != 5 || args[4] is not (FallBack or Fixed))
        {
            log.Error("The game's own server was started with a command line it does not know");
            log.Line(OfflineLine);
            return 2;
        }
        var place = new EmbeddedServerPlace(args[1], args[2], args[3]);
        var server = EmbeddedServer.Start(EmbeddedServer.OptionsFor(place, log), fallBack: args[4] == FallBack, log);
        if (server == null)
        {
            log.Line(OfflineLine);
            return 1;
        }
        log.Line(AddressLine + server.Address);
        WaitForEndOfInput();
        // The game has ended or is ending: calls in flight finish, queued results are committed.
        try
        {
            if (Task.Run(server.Dispose).Wait(StopWait)) return 0;
            log.Warn("The game's own server did not stop within " + StopWait.TotalSeconds + " s");
        }
        catch (AggregateException e)
        {
            var first = e.InnerExceptions[0];
            log.Error("The game's own server did not stop cleanly (" + EmbeddedServer.Describe(first) + ")");
        }
        return 3;
    }

    static void WaitForEndOfInput()
    {
        using var input = Console.OpenStandardInput();
        var buffer = new byte[64];
        try { while (input.Read(buffer, 0, buffer.Length) > 0) { } }
        catch (IOException) { }
    }

    /// <summary>The server's log as lines for the game to read: a level word, a space, one line of text.</summary>
    sealed class LineLog(TextWriter output) : ILog
    {
        public void Debug(string message) => Line("debug " + OneLine(message));
        public void Info(string message) => Line("info " + OneLine(message));
        public void Warn(string message) => Line("warn " + OneLine(message));
        public void Error(string message) => Line("error " + OneLine(message));

        public void Line(string line)
        {
            lock (output)
            {
                // The game gone, nobody reads: the server still stops as it should.
                try { output.WriteLine(line); }
                catch (IOException) { }
            }
        }

        static string OneLine(string text) => text.ReplaceLineEndings(" ");
    }
}
