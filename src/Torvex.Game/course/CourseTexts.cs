using System.Globalization;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Course;

/// <summary>
/// The course's texts, kept beside its cases as the tutorials keep theirs: one line a text, the
/// language code, the key, a colon and the text ("EN title: Learn to solve"). A key a language
/// lacks reads in English; one English lacks reads as the key.
/// </summary>
public sealed class CourseTexts
{
    public const string File = "course/texts.txt";

    /// <summary>Every key the course shows.</summary>
    public static readonly string[] Keys = new[]
    {
        "title", "stageOf", "algorithm", "turnOf", "follow", "ownWayText", "wrong", "reached", "solved",
        "showMe", "ownWay", "guided", "newCube", "exam", "hint", "examOn", "examDone", "progress",
        "cases", "caseOf", "previous", "nextCase", "myCube", "browseText",
    }.Concat(Enumerable.Range(1, CourseMethod.Stages).SelectMany(i => new[] { "stage" + i, "explain" + i })).ToArray();

    readonly Dictionary<string, Dictionary<string, string>> _byLanguage;
    readonly string _code;

    CourseTexts(Dictionary<string, Dictionary<string, string>> all, string code)
    {
        _byLanguage = all;
        _code = code;
    }

    public static CourseTexts Parse(string text, string languageCode)
    {
        var all = TutorialContent.Languages.ToDictionary(l => l, _ => new Dictionary<string, string>(StringComparer.Ordinal));
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int colon = line.IndexOf(':');
            if (line.StartsWith('#') || colon < 0) continue;
            var key = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (key.Length != 2 || !all.TryGetValue(key[0], out var texts)) continue;
            var value = line[(colon + 1)..].Trim();
            if (value.Length <= TutorialContent.MaxTextLength) texts.TryAdd(key[1], value.Replace('|', '\n'));
        }
        return new CourseTexts(all, all.ContainsKey(languageCode) ? languageCode : "EN");
    }

    /// <summary>Whether the language has its own text for the key.</summary>
    public bool Has(string code, string key) => _byLanguage.TryGetValue(code, out var t) && t.ContainsKey(key);

    public string Get(string key) =>
        _byLanguage[_code].TryGetValue(key, out var s) ? s : _byLanguage["EN"].TryGetValue(key, out var en) ? en : key;

    public string Get(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);
}
