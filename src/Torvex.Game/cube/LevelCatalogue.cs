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

    /// <summary>
    /// The manifest, read tolerantly: a line that does not parse is skipped with one warning and the
    /// other levels still play; a manifest that is missing or unreadable gives no levels (logged).
    /// </summary>
    public static IReadOnlyList<LevelInfo> Load()
    {
        // Read once per world: a damaged line is said once, not at every level's start. The list
        // is the world's own, so worlds side by side never hand each other theirs.
        return _loaded.Value ??= Read();
    }

    static readonly PerRuntime<IReadOnlyList<LevelInfo>> _loaded = new();

    static IReadOnlyList<LevelInfo> Read()
    {
        var list = new List<LevelInfo>();
        if (Text(ManifestFile) is not { } text) return list;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (ParseLine(line) is { } info && list.All(l => l.Number != info.Number)) list.Add(info);
            else Platform.Log.Warn($"{ManifestFile} line {lineNo} is skipped: it is not \"number name objective starts depth\" for a new level");
        }
        return list;
    }

    static LevelInfo? ParseLine(string line)
    {
        var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length < 5) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(p[0], NumberStyles.None, inv, out var number) || number is < 1 or > 69) return null;
        if (!Enum.TryParse<LevelObjective>(p[2], ignoreCase: false, out var objective) || !Enum.IsDefined(objective)) return null;
        if (!int.TryParse(p[3], NumberStyles.None, inv, out var starts) || starts is < 1 or > 100) return null;
        if (!int.TryParse(p[4], NumberStyles.None, inv, out var depth)) return null;
        // The name becomes part of a file name: only the "world-position" form is taken.
        if (p[1].Length > 8 || !p[1].All(c => char.IsAsciiDigit(c) || c == '-')) return null;
        return new LevelInfo(number, p[1], objective, starts, depth);
    }

    public static LevelInfo? Find(int number) => Load().FirstOrDefault(l => l.Number == number);

    /// <summary>
    /// The start texts of a level: one for a level, several to draw from for a challenge. A text that
    /// cannot be read stands as an empty one (its reason logged), which the level's start refuses.
    /// </summary>
    public static IReadOnlyList<string> StartTexts(LevelInfo level)
    {
        if (level.Number <= 50) return new[] { Text($"{Folder}level{level.Name}_start.xml") ?? "" };
        return Enumerable.Range(0, level.Starts).Select(k => Text($"{Folder}level{level.Name}_start_{k.ToString(CultureInfo.InvariantCulture)}.xml") ?? "").ToArray();
    }

    public static string SolutionText(LevelInfo level) => Text($"{Folder}level{level.Name}_solutions.xml") ?? "";

    static string? Text(string path)
    {
        var content = Platform.Services.Content;
        try
        {
            if (content.Exists(path)) return content.ReadText(path);
            Platform.Log.Warn($"{path} is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warn($"{path} could not be read: {e.Message}");
        }
        return null;
    }
}
