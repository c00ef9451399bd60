using System.Globalization;

namespace Torvex.Engine.Services;

/// <summary>
/// The preferences store's rules over an in-memory table: values are text, numbers are written in
/// invariant culture, and a change marks the store dirty until it is written out.
/// </summary>
public abstract class DictionaryPreferences : IPreferences
{
    protected readonly Dictionary<string, string> Table = new(StringComparer.Ordinal);
    protected bool Dirty;

    public IReadOnlyDictionary<string, string> Values => Table;

    public bool HasKey(string key) => Table.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => Table.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) { Table[key] = value ?? ""; Dirty = true; }
    public int GetInt(string key, int defaultValue = 0) =>
        Table.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public float GetFloat(string key, float defaultValue = 0) =>
        Table.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
    public void DeleteKey(string key) { if (Table.Remove(key)) Dirty = true; }
    public void DeleteAll() { Table.Clear(); Dirty = true; }

    public void Flush()
    {
        if (!Dirty) return;
        if (Write()) Dirty = false;
    }

    /// <summary>Makes the table last; returns false to stay dirty and try again on the next flush.</summary>
    protected abstract bool Write();
}
