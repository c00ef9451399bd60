using System.Globalization;

namespace Torvex.Game.Cubes;

/// <summary>One shipped level as its manifest describes it.</summary>
public sealed record LevelInfo(int Number, string Name, LevelObjective Objective, int Starts, int Depth);

/// <summary>
/// The shipped levels: the manifest the level builder writes beside the level files, and the
/// texts of each level's start placements and accepted placements.
/// </summary>
public static class LevelCatalogue
{
    public const string Folder = "levels/";
    public const string ManifestFile = Folder + "levels.txt";

    public static IReadOnlyList<LevelInfo> Load()
    {
        var text = Platform.Services.Content.ReadText(ManifestFile);
        var list = new List<LevelInfo>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 5) continue;
            list.Add(new LevelInfo(int.Parse(p[0], CultureInfo.InvariantCulture), p[1], Enum.Parse<LevelObjective>(p[2]),
                int.Parse(p[3], CultureInfo.InvariantCulture), int.Parse(p[4], CultureInfo.InvariantCulture)));
        }
        return list;
    }

    public static LevelInfo? Find(int number) => Load().FirstOrDefault(l => l.Number == number);

    /// <summary>The start texts of a level: one for a level, several to draw from for a challenge.</summary>
    public static IReadOnlyList<string> StartTexts(LevelInfo level)
    {
        var content = Platform.Services.Content;
        if (level.Number <= 50) return new[] { content.ReadText($"{Folder}level{level.Name}_start.xml") };
        return Enumerable.Range(0, level.Starts).Select(k => content.ReadText($"{Folder}level{level.Name}_start_{k.ToString(CultureInfo.InvariantCulture)}.xml")).ToArray();
    }

    public static string SolutionText(LevelInfo level) => Platform.Services.Content.ReadText($"{Folder}level{level.Name}_solutions.xml");
}
