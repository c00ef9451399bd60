using System.Globalization;
using Torvex.Game.Progress;

namespace Torvex.Game.Tutorial;

/// <summary>
/// A tutorial's content as the level builder writes it: the move script and one help text per
/// case in each of the five languages. The texts live beside the script rather than in the
/// language tables, one file per tutorial, each line a language code, the case number, a colon
/// and the text ("EN 0: Build the white top."), with "|" for a line break as in the tables.
/// </summary>
public static class TutorialContent
{
    public const string Folder = "tutorials/";
    /// <summary>The language codes, as the language files name them.</summary>
    public static readonly string[] Languages = { "EN", "SP", "GR", "FR", "IT" };

    /// <summary>
    /// The most cases a tutorial may have, and the longest help text: ours have at most a few
    /// dozen of either. A case number past it ("FR 99999") would otherwise make a panel for every
    /// number below it.
    /// </summary>
    public const int MaxCases = 100, MaxTextLength = 2000;

    public static string ScriptFile(string levelName) => Folder + "case" + levelName + "_move.xml";
    public static string TextsFile(string levelName) => Folder + "case" + levelName + "_help.txt";

    /// <summary>The code of the language in force ("EN" for English and anything unknown).</summary>
    public static string LanguageCode(string? location) => LanguageData.FileFor(location)["language".Length..];

    /// <summary>Every text of a texts file, by language code and case number.</summary>
    public static Dictionary<string, SortedDictionary<int, string>> ParseTexts(string text, Action<string>? dropped = null)
    {
        var all = Languages.ToDictionary(l => l, _ => new SortedDictionary<int, string>());
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (key.Length != 2 || !all.TryGetValue(key[0], out var texts)
                || !int.TryParse(key[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;
            if (index >= MaxCases) { dropped?.Invoke($"case {index} is past the last case a tutorial may have ({MaxCases - 1})"); continue; }
            var value = line[(colon + 1)..];
            if (value.Length > MaxTextLength) { dropped?.Invoke($"the {key[0]} text of case {index} is longer than {MaxTextLength} letters"); continue; }
            if (value.StartsWith(' ')) value = value[1..];
            texts.TryAdd(index, value.Replace('|', '\n'));
        }
        return all;
    }

    /// <summary>The help texts of one language in case order; a missing case reads empty.</summary>
    public static string[] TextsFor(string text, string languageCode, Action<string>? dropped = null)
    {
        var all = ParseTexts(text, dropped);
        var mine = all.TryGetValue(languageCode, out var t) && t.Count > 0 ? t : all["EN"];
        int count = all.Values.Max(v => v.Count == 0 ? 0 : v.Keys.Max() + 1);
        return Enumerable.Range(0, count).Select(i => mine.TryGetValue(i, out var s) ? s : "").ToArray();
    }
}
