using System.Text.RegularExpressions;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Content;

/// <summary>
/// Every text the game shows a player, in the five languages, reads as written for a player: no
/// sentence opens on a figure ("2 turns solve it." reads as a stray number) and no name from the
/// code shows through ("WholeCube", "level_name").
/// </summary>
public partial class PlayerTextTests
{
    static readonly DirectoryContent Shipped = new(DirectoryContent.Locate(AppContext.BaseDirectory));

    /// <summary>The language tables, the course's texts and every tutorial's captions.</summary>
    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (var code in new[] { "EN", "SP", "GR", "FR", "IT" }) files.Add(LanguageData.Folder + "language" + code + ".txt");
        files.Add("course/texts.txt");
        foreach (var f in Shipped.List("tutorials", "*_help.txt").Order(StringComparer.Ordinal)) files.Add(f);
        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void No_text_opens_a_sentence_on_a_figure_or_shows_a_name_from_the_code(string file)
    {
        var faults = new List<string>();
        foreach (var line in Shipped.ReadText(file).Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (line.StartsWith('#') || colon < 0) continue;
            Check(line[..colon].Trim(), line[(colon + 1)..].Replace('|', '\n'), faults);
        }
        Assert.True(faults.Count == 0, file + ":\n" + string.Join("\n", faults));
    }

    public static TheoryData<string, int> Previews()
    {
        var cases = new TheoryData<string, int>();
        foreach (var language in new[] { "English", "Spanish", "German", "French", "Italian" })
        foreach (var level in new[] { 1, 20, 31, 45, 69 })
            cases.Add(language, level);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Previews))]
    public void The_level_preview_names_the_level_and_its_goal_in_the_players_words(string language, int level)
    {
        var host = new HeadlessHost(new ServiceSet { Content = Shipped, Device = new HeadlessDevice { Language = language } });
        Platform.Runtime = host.Runtime;
        GameScenes.Register(host.Runtime);
        host.LoadScene(LevelPreviewScene.Prefix + level);
        host.Frames(1);
        var texts = host.Runtime.AllComponents.OfType<Label>().Select(l => l.Text).Where(t => t.Length > 0).ToList();
        var faults = new List<string>();
        foreach (var t in texts) Check("preview", t, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(3, texts.Count); // the name, the goal and how deep the scramble is
        Assert.Contains(LevelCatalogue.Find(level)!.Name, texts[0]);
        Assert.Empty(host.Log.Errors); // no key missing
    }

    static void Check(string key, string text, List<string> faults)
    {
        // Placeholders are filled in by the game; what they hold is checked where it is made.
        var words = Placeholder().Replace(text, "");
        foreach (Match m in SentenceStart().Matches(words))
            if (char.IsDigit(m.Groups["first"].Value[0])) faults.Add($"{key}: a sentence opens on a figure: \"{Around(words, m.Groups["first"].Index)}\"");
        foreach (Match m in CodeName().Matches(words)) faults.Add($"{key}: \"{m.Value}\" is a name from the code");
    }

    static string Around(string text, int at) => text.Substring(at, Math.Min(30, text.Length - at));

    // The first letter of each sentence: at the start, after a line break, or after a full stop,
    // an exclamation or a question mark and a space; opening marks (¡ ¿ « “ ") before it are passed over.
    [GeneratedRegex(@"(?:^|\n|[.!?…]\s+)[¡¿«“""'\s]*(?<first>\S)")]
    private static partial Regex SentenceStart();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    // Words joined in code's way: lowerUpper ("levelName"), UpperLowerUpper ("WholeCube"), snake_case.
    [GeneratedRegex(@"\b\p{Ll}+\p{Lu}\w*|\b\p{Lu}\p{Ll}+\p{Lu}\w*|\b\w+_\w+\b")]
    private static partial Regex CodeName();
}
