using System.Text.Json;
using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>Analytics kept on the machine: one JSON line per event in the data folder.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    readonly string _path;
    readonly ILog _log;
    readonly IWallClock _clock;
    Runtime? _runtime;
    bool _warned;

    public LocalAnalytics(string path, ILog log, IWallClock clock)
    {
        _path = path; _log = log; _clock = clock;
    }

    public void Attach(Runtime runtime) => _runtime = runtime;

    public void CheckDependencies(Action<string> onStatus)
    {
        // Nothing to install locally; answer on a later frame as an SDK would.
        if (_runtime != null) _runtime.PostToMainThread(() => onStatus("Available"));
        else onStatus("Available");
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var line = EventLine(_clock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture), name, parameters);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) _log.Warn($"Analytics events cannot be written to {_path}: {e.Message}");
            _warned = true;
        }
    }

    // Written field by field: one line of plain JSON needs no serializer, nor its reflection.
    static string EventLine(string time, string name, IReadOnlyDictionary<string, string>? parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var (k, v) in parameters ?? new Dictionary<string, string>()) json.WriteString(k, v);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
