using System.Text.Json;
using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// The preferences store as one JSON file. Changes are written at the end of the frame in which
/// they happen, atomically: a temporary file beside it, flushed to disk, then renamed over it.
/// A file that cannot be read is moved aside (never silently lost) and the store starts empty.
/// </summary>
public sealed class FilePreferences : DictionaryPreferences
{
    readonly string _path;
    readonly ILog _log;
    bool _failing;

    public FilePreferences(string path, ILog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var json = File.ReadAllText(_path);
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(json)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in data) Table[k] = v ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not move it)"; }
            _log.Warn($"Preferences file {_path} could not be read ({e.Message}); kept as {aside}, starting with empty settings");
            Table.Clear();
        }
    }

    protected override bool Write()
    {
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(Table, new JsonSerializerOptions { WriteIndented = true }));
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Retried at every frame's end; said once, not sixty times a second.
            if (!_failing) _log.Error($"Preferences could not be saved to {_path}: {e.Message}");
            _failing = true;
            return false;
        }
    }
}

/// <summary>Replaces a file whole: a temporary file in the same folder, flushed, then moved over the old one.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, m);
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
