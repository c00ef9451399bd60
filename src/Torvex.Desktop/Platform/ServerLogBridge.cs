using Microsoft.Extensions.Logging;
using ILog = Torvex.Engine.Services.ILog;

namespace Torvex.Desktop.Platform;

/// <summary>
/// The lines of the game's own server, into the game's log (from its own process they come through its
/// output, a line each, and keep their level there). The framework's
/// start and stop lines and the server's routine ones are debug lines (the log file keeps them, the
/// console does not): a player starting the game has no use for "Content root path". The server's
/// own warnings are the game's warnings, and any error is an error.
/// </summary>
public sealed class ServerLogBridge(ILog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose() { }

    sealed class Logger(ILog log, string category) : ILogger
    {
        readonly bool _framework = category.StartsWith("Microsoft.", StringComparison.Ordinal);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel == LogLevel.None) return;
            // The server writes its own lines without secrets; an exception is named, not quoted.
            var line = "game server: " + category + ": " + formatter(state, null) + (exception != null ? " (" + exception.GetType().Name + ")" : "");
            if (logLevel >= LogLevel.Error) log.Error(line);
            else if (logLevel == LogLevel.Warning && !_framework) log.Warn(line);
            else log.Debug(line);
        }
    }
}
