using System.Globalization;
using System.Text.Json;
using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>
/// What a preferences store kept in a file can do beyond the key/value rules: say whether its
/// writes are held for this run, hold them, and move the file aside so a new store can begin.
/// </summary>
/// <summary>What the player should be told about their store this run.</summary>
public enum StoreTrouble
{
    None,
    /// <summary>The file on disk was damaged: it was moved aside and the store began empty.</summary>
    SetAside,
    /// <summary>Changes cannot reach the disk (a folder or an unreadable file in the way, a full or read-only folder).</summary>
    NotSaved,
}

public interface IPreferencesFile
{
    /// <summary>The trouble the player should hear of; <see cref="StoreTrouble.NotSaved"/> lasts only while saving fails.</summary>
    StoreTrouble Trouble { get; }
    /// <summary>True when nothing is written to disk this run (values live in memory only).</summary>
    bool WritesHeld { get; }
    /// <summary>Keeps every later change in memory only; the file on disk stays as it is.</summary>
    void HoldWrites(string reason);
    /// <summary>Moves the file aside under a dated name, empties the store and lets writes through
    /// again; returns the new name, or none (logged) when the file could not be moved.</summary>
    string? MoveAside(string label);
}

/// <summary>
/// The preferences store as one JSON file, readable by its owner only. Changes are written at the
/// end of the frame in which they happen, atomically: a temporary file beside it, flushed to disk,
/// then renamed over it. A file that is not a JSON object (or is far larger than any real store)
/// is moved aside, never silently lost, and the store starts empty; a value that is not text is
/// dropped alone; a file that cannot be read is never replaced: the run keeps its changes in
/// memory and says so.
/// </summary>
public sealed class FilePreferences : DictionaryPreferences, IPreferencesFile
{
    /// <summary>A full store of every setting and record is about 100 KB; anything far past that is not ours.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>A temporary file this old belongs to no write still under way.</summary>
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    readonly string _path;
    readonly ILog _log;
    string? _heldBecause;
    // The table as it stood when a write last failed: the same table is not tried again until it changes.
    Dictionary<string, string>? _failedTable;

    public FilePreferences(string path, ILog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        AtomicFile.CleanStale(_path, StaleAfter, log);
        Load();
    }

    public string FilePath => _path;
    public bool WritesHeld => _heldBecause != null;
    // Held by the store's own faults (not by the game, which holds a store it cannot read and says so itself).
    bool _heldByFault;
    bool _setAside;

    public StoreTrouble Trouble =>
        _heldByFault && _heldBecause != null || _failedTable != null ? StoreTrouble.NotSaved
        : _setAside ? StoreTrouble.SetAside : StoreTrouble.None;

    public void HoldWrites(string reason)
    {
        if (_heldBecause != null) return;
        _heldBecause = reason;
        Dirty = false;
    }

    void Load()
    {
        if (Directory.Exists(_path))
        {
            HoldWrites("a folder stands where the file should be");
            _heldByFault = true;
            _log.Error($"Preferences {LogText.Escape(_path)} is a folder, not a file; settings and records are kept for this run only (move the folder away to keep them)");
            return;
        }
        if (!File.Exists(_path)) return;
        string json;
        try
        {
            if (new FileInfo(_path).Length > MaxBytes)
            {
                MoveAsideDamaged($"is larger than {MaxBytes / (1024 * 1024)} MB");
                return;
            }
            json = PlainFile.ReadAllText(_path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the player's values may all be there. Leave the file alone.
            HoldWrites("the file cannot be read");
            _heldByFault = true;
            _log.Error($"Preferences {LogText.Escape(_path)} could not be read ({LogText.Escape(e.Message)}); it is left as it is and settings and records are kept for this run only");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var dropped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) Table[p.Name] = p.Value.GetString() ?? "";
                else dropped.Add(p.Name);
            }
            if (dropped.Count > 0)
            {
                _log.Warn($"Preferences {LogText.Escape(_path)}: {dropped.Count} value(s) that are not text were dropped ({LogText.Escape(string.Join(", ", dropped.Take(5)))}{(dropped.Count > 5 ? ", …" : "")})");
                Dirty = true;
            }
        }
        catch (JsonException e)
        {
            Table.Clear();
            MoveAsideDamaged($"is not a JSON object of texts ({LogText.Escape(e.Message)})");
        }
    }

    void MoveAsideDamaged(string why)
    {
        var aside = AsideName("corrupt");
        try { File.Move(_path, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It could not be kept apart, so it must not be written over either.
            HoldWrites("a damaged file could not be moved aside");
            _heldByFault = true;
            _log.Error($"Preferences {LogText.Escape(_path)} {why} and could not be moved aside ({LogText.Escape(e.Message)}); settings and records are kept for this run only");
            return;
        }
        _setAside = true;
        _log.Warn($"Preferences {LogText.Escape(_path)} {why}; kept as {LogText.Escape(aside)}, starting with empty settings");
    }

    string AsideName(string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{_path}.{label}-{stamp}";
        for (int k = 2; File.Exists(name) || Directory.Exists(name); k++) name = $"{_path}.{label}-{stamp}-{k}";
        return name;
    }

    public string? MoveAside(string label)
    {
        var aside = AsideName(label);
        try
        {
            if (File.Exists(_path)) File.Move(_path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences {LogText.Escape(_path)} could not be moved aside ({LogText.Escape(e.Message)}); nothing is written over it");
            return null;
        }
        Table.Clear();
        _heldBecause = null;
        _failedTable = null;
        Dirty = true;
        _log.Warn($"Preferences {LogText.Escape(_path)} moved aside as {LogText.Escape(aside)}; a new store begins");
        return aside;
    }

    protected override bool Write()
    {
        if (_heldBecause != null) return true;
        if (_failedTable != null && SameAsTable(_failedTable)) return false;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(Table, StringTableJson.Default.DictionaryStringString), OwnerOnly);
            if (_failedTable != null) _log.Info($"Preferences saved to {LogText.Escape(_path)} again");
            _failedTable = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole; said once, and tried again when something changes.
            if (_failedTable == null) _log.Error($"Preferences could not be saved to {LogText.Escape(_path)}: {LogText.Escape(e.Message)}; the previous file is kept and the save is tried again at the next change");
            _failedTable = new Dictionary<string, string>(Table, StringComparer.Ordinal);
            return false;
        }
    }

    bool SameAsTable(Dictionary<string, string> other)
    {
        if (other.Count != Table.Count) return false;
        foreach (var (k, v) in Table)
            if (!other.TryGetValue(k, out var o) || !string.Equals(o, v, StringComparison.Ordinal)) return false;
        return true;
    }
}

/// <summary>
/// Clears, the first time each file is used, the temporary files that writes of it left when the
/// program was stopped half way: without it every kill during a save leaves one more for ever.
/// </summary>
public sealed class StaleTemporaries
{
    /// <summary>A temporary file this old belongs to no write still under way.</summary>
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);
    readonly HashSet<string> _done = new(StringComparer.Ordinal);

    public void CleanOnce(string path, ILog? log = null)
    {
        lock (_done)
            if (!_done.Add(path)) return;
        AtomicFile.CleanStale(path, StaleAfter, log);
    }
}

/// <summary>Replaces a file whole: a temporary file in the same folder, flushed, then moved over the old one.</summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    static string TempPrefix(string path) => "." + Path.GetFileName(path) + ".";

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), mode);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, TempPrefix(path) + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, m);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when the
    /// program was stopped half-way; only those older than <paramref name="olderThan"/>, so a write
    /// still under way in another process is left alone.
    /// </summary>
    public static int CleanStale(string path, TimeSpan olderThan, ILog? log = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        int removed = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            var cutoff = DateTime.UtcNow - olderThan;
            foreach (var f in Directory.EnumerateFiles(dir, TempPrefix(path) + "*" + TempSuffix))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(f) > cutoff) continue;
                    File.Delete(f);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) log?.Info($"Removed {removed} temporary file(s) of interrupted saves of {LogText.Escape(Path.GetFileName(path))}");
        return removed;
    }
}
