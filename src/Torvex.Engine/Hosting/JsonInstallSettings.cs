using System.Text.Json;
using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// Installation settings as one JSON object of string → string. The file may hold key material,
/// so it is written owner-only (0600) and no value is ever put into a message.
/// </summary>
public sealed class JsonInstallSettings : IInstallSettings
{
    const long MaxBytes = 1024 * 1024;
    readonly Dictionary<string, string> _values;

    JsonInstallSettings(Dictionary<string, string> values) { _values = values; }

    /// <summary>Settings held in memory only, for a run that cannot keep a file.</summary>
    public static JsonInstallSettings InMemory(IReadOnlyDictionary<string, string> values) =>
        new(new Dictionary<string, string>(values, StringComparer.Ordinal));

    public IReadOnlyDictionary<string, string> Values => _values;
    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>The settings of a file; a missing file gives none. A file that is not a JSON object
    /// of strings gives none too, with one warning that names the file but none of its contents.</summary>
    public static JsonInstallSettings Load(string path, ILog? log = null)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new JsonInstallSettings(values);
        try
        {
            // A real set of keys is some 30 KB; a file far bigger than that is not one.
            if (new FileInfo(path).Length > MaxBytes) throw new InvalidDataException("far larger than any installation settings");
            var data = JsonSerializer.Deserialize(PlainFile.ReadAllText(path, MaxBytes), StringTableJson.Default.DictionaryStringString);
            if (data != null)
                foreach (var (k, v) in data)
                    if (v != null) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException)
        {
            // The exception text of a JSON error can quote the file; only its kind is reported.
            log?.Warn($"Installation settings {LogText.Escape(path)} could not be read ({e.GetType().Name}); going on without them");
            values.Clear();
        }
        return new JsonInstallSettings(values);
    }

    /// <summary>Replaces the file whole, readable and writable by its owner only.</summary>
    public static void Save(string path, IReadOnlyDictionary<string, string> values)
    {
        var json = JsonSerializer.Serialize(values, StringTableJson.Default.IReadOnlyDictionaryStringString);
        AtomicFile.WriteAllText(path, json, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
