using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>Log lines to the console (warnings and errors on stderr) and to a log file in the data folder.</summary>
public sealed class DesktopLog : ILog, IDisposable
{
    readonly object _gate = new();
    TextWriter? _file;

    public DesktopLog(string? filePath)
    {
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            // One run per file: the previous run's log is kept beside it.
            if (File.Exists(filePath)) File.Move(filePath, filePath + ".1", overwrite: true);
            _file = new StreamWriter(filePath, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file at {filePath}: {e.Message}");
        }
    }

    public void Info(string message) => Write("info", message, Console.Out);
    public void Warn(string message) => Write("warning", message, Console.Error);
    public void Error(string message) => Write("error", message, Console.Error);

    void Write(string level, string message, TextWriter? console)
    {
        lock (_gate)
        {
            console?.WriteLine($"{level}: {message}");
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level}: {message}");
        }
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
