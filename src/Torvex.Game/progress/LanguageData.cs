using Torvex.Game.Flow;

namespace Torvex.Game.Progress;

/// <summary>
/// The table of on-screen texts for the language in force, filled from one language file.
/// A file line is "key:text"; lines that do not split into exactly two pieces at ":" are skipped,
/// one space after the ":" is dropped and "|" starts a new line of the text.
/// </summary>
public sealed class LanguageData
{
    /// <summary>Where the language files live in the game's content.</summary>
    public const string Folder = "lang/";

    /// <summary>The longest text a language file may give a key; ours are under 200 letters.</summary>
    public const int MaxTextLength = 2000;

    static readonly PerRuntime<Dictionary<string, string>> _table = new();
    internal static Dictionary<string, string>? _languageData { get => _table.Value; set => _table.Value = value; }

    /// <summary>Replaces the table with the entries of a language file's text.</summary>
    public static void LoadLanguage(string? languageTxt)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        _languageData = table;
        if (languageTxt == null)
        {
            Platform.Log.Error("LanguageData no language file");
            return;
        }
        Fill(table, languageTxt, logDuplicates: true);
        if (GameManager.DEBUG) Platform.Log.Info("LanguageData Count " + table.Count);
    }

    static void Fill(Dictionary<string, string> table, string languageTxt, bool logDuplicates)
    {
        // An editor's byte-order mark would otherwise stick to the first key.
        if (languageTxt.StartsWith('\uFEFF')) languageTxt = languageTxt[1..];
        // Only line feeds end a line: a file saved with Windows line ends keeps its carriage
        // returns at the end of each text, as the translators' files always have.
        foreach (var line in languageTxt.Split('\n'))
        {
            var pieces = line.Split(':');
            if (pieces.Length != 2) continue;
            var key = pieces[0];
            var value = pieces[1];
            if (value.StartsWith(' ')) value = value[1..];
            if (value.Length > MaxTextLength)
            {
                // No screen holds more than a few lines; a text this long is a damaged file.
                if (logDuplicates) Platform.Log.Warn($"LanguageData: the text of {key} is longer than {MaxTextLength} letters and is skipped");
                continue;
            }
            value = value.Replace('|', '\n');
            if (!table.TryAdd(key, value) && logDuplicates) Platform.Log.Error("LanguageData warning duplicate key." + key);
        }
    }

    /// <summary>
    /// Whether the table in force is a real translation of <paramref name="referenceTxt"/> (the
    /// English file): it has at least half of its keys. A missing, empty or damaged file has next
    /// to none. Without a reference there is nothing better to show, so the table stands.
    /// </summary>
    public static bool Covers(string? referenceTxt)
    {
        if (referenceTxt == null) return true;
        var reference = new Dictionary<string, string>(StringComparer.Ordinal);
        Fill(reference, referenceTxt, logDuplicates: false);
        if (reference.Count == 0) return true;
        int known = _languageData == null ? 0 : reference.Keys.Count(_languageData.ContainsKey);
        return known * 2 >= reference.Count;
    }

    /// <summary>
    /// A scene opened on its own (a preview, an authoring level) has no director to have read the
    /// texts: the saved language, or else the device's, stands in.
    /// </summary>
    public static void EnsureLoaded(string? deviceLanguage)
    {
        if (_languageData == null) LoadLanguage(ReadFile(FileFor(GameData._instance?.location ?? deviceLanguage)));
    }

    /// <summary>The text of a key; a missing key shows as itself so the gap is visible on screen.</summary>
    public static string Get(string key)
    {
        if (_languageData != null && _languageData.TryGetValue(key, out var text)) return text;
        Platform.Log.Error("LanguageData key #" + key + "# doesnt found ");
        return key;
    }

    public const string English = "languageEN";

    /// <summary>The language file for a language setting; "Usa" and anything unknown read English.</summary>
    public static string FileFor(string? location) => location switch
    {
        "Spanish" => "languageSP",
        "German" => "languageGR",
        "French" => "languageFR",
        "Italian" => "languageIT",
        _ => English,
    };

    /// <summary>The text of a language file from the game's content, or none (logged) when it is not there.</summary>
    public static string? ReadFile(string fileName)
    {
        var path = Folder + fileName + ".txt";
        var content = Platform.Services.Content;
        if (!content.Exists(path))
        {
            Platform.Log.Error("LanguageData missing language file " + path);
            return null;
        }
        try { return content.ReadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error("LanguageData could not read " + path + ": " + e.Message);
            return null;
        }
    }
}
