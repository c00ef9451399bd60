using System.Globalization;

namespace Torvex.Game.Online;

/// <summary>
/// The online levels the game ships: the list the level builder writes (the server reads the same
/// list and names only its levels), one start placement per level and the accepted placements they
/// share. Level 100 + k is the k-th file of the list.
/// </summary>
public static class OnlineLevelFiles
{
    public const int FIRST_LEVEL = Torvex.Protocol.Limits.FirstOnlineLevel;
    public const string Folder = "levels/online/";
    public const string ListFile = Folder + "online-levels.txt";
    public const string SolutionsFile = Folder + "solutions.xml";

    /// <summary>The level numbers of the list, in its order.</summary>
    public static IReadOnlyList<int> Levels()
    {
        var levels = new List<int>();
        foreach (var raw in Platform.Services.Content.ReadText(ListFile).Split('\n'))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length > 0 && int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) levels.Add(n);
        }
        return levels;
    }

    /// <summary>The start texts of every listed level, in the list's order: entry k is level 100 + k.</summary>
    public static IReadOnlyList<string> StartTexts() =>
        Levels().Select(n => Platform.Services.Content.ReadText(Folder + "level" + n.ToString(CultureInfo.InvariantCulture) + "_start.xml")).ToArray();

    public static string SolutionText() => Platform.Services.Content.ReadText(SolutionsFile);
}
