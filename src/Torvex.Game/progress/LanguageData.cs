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
            value = value.Replace('|', '\n');
            if (!table.TryAdd(key, value)) Platform.Log.Error("LanguageData warning duplicate key." + key);
        }
        if (GameManager.DEBUG) Platform.Log.Info("LanguageData Count " + table.Count);
    }

    /// <summary>The text of a key; a missing key shows as itself so the gap is visible on screen.</summary>
    public static string Get(string key)
    {
        if (_languageData != null && _languageData.TryGetValue(key, out var text)) return text;
        Platform.Log.Error("LanguageData key #" + key + "# doesnt found ");
        return key;
    }

    /// <summary>The language file for a language setting; "Usa" and anything unknown read English.</summary>
    public static string FileFor(string? location) => location switch
    {
        "Spanish" => "languageSP",
        "German" => "languageGR",
        "French" => "languageFR",
        "Italian" => "languageIT",
        _ => "languageEN",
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
        return content.ReadText(path);
    }
}
