using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>
/// Log lines to the console (warnings and errors on stderr) and to a log file in the data folder.
/// Logging never takes the game down: a log file that cannot be written (a full disk, a folder
/// gone) is given up with one line on the console and the game goes on. Every line is one line:
/// the control characters of a message (line breaks among them) are written as escapes.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    readonly object _gate = new();
    readonly TextWriter _out, _err;
    TextWriter? _file;
    readonly string? _filePath;

    public DesktopLog(string? filePath, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _out = stdout ?? System.Console.Out;
        _err = stderr ?? System.Console.Error;
        _filePath = filePath;
        if (filePath == null) return;
        try
        {
            // One run per file: the previous run's log is kept beside it.
            if (File.Exists(filePath)) File.Move(filePath, filePath + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console(_err, $"warning: no log file at {LogText.Escape(filePath)}: {LogText.Escape(e.Message)}");
        }
    }

    public void Info(string message) => Write("info", message, _out);
    public void Warn(string message) => Write("warning", message, _err);
    public void Error(string message) => Write("error", message, _err);
    /// <summary>Into the file only: the console is for what a player may need to read.</summary>
    public void Debug(string message) => Write("debug", message, null);

    void Write(string level, string message, TextWriter? console)
    {
        var line = LogText.Escape(message);
        lock (_gate)
        {
            if (console != null) Console(console, $"{level}: {line}");
            if (_file == null) return;
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level}: {line}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var broken = _file;
                _file = null;
                try { broken.Dispose(); } catch (Exception d) when (d is IOException or ObjectDisposedException) { }
                Console(_err, $"warning: the log file {LogText.Escape(_filePath)} can no longer be written ({LogText.Escape(e.Message)}); logging to the console only");
            }
        }
    }

    // A closed or broken console (a pipe whose reader went away) must not stop the game either.
    static void Console(TextWriter w, string line)
    {
        try { w.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            _file = null;
        }
    }
}
