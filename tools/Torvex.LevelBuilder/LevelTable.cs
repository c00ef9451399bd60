using System.Globalization;
using Torvex.Game.Cubes;

namespace Torvex.LevelBuilder;

/// <summary>One row of the level table.</summary>
sealed record LevelSpec(int Number, LevelObjective Objective, string Goal, string[] Scrambles, int Depth)
{
    public bool IsChallenge => Number > 50;
}

/// <summary>
/// The readable level table: one level a line — number, objective, goal, intended depth in
/// quarter turns, and the scramble in cube notation (challenges list several, separated by '|').
/// A depth written as "?" or a scramble written as "?" asks the design mode to find one.
/// </summary>
static class LevelTable
{
    public static List<LevelSpec> Parse(string text)
    {
        var list = new List<LevelSpec>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, 5, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 5) throw new FormatException($"levels.txt:{lineNo}: expected 5 columns");
            int n = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var objective = LevelObjectives.Parse(parts[1]);
            var goal = parts[2];
            if (goal is not ("solved" or "plus")) throw new FormatException($"levels.txt:{lineNo}: goal '{goal}'");
            int depth = parts[3] == "?" ? -1 : int.Parse(parts[3], CultureInfo.InvariantCulture);
            var scrambles = parts[4].Split('|').Select(s => s.Trim()).ToArray();
            list.Add(new LevelSpec(n, objective, goal, scrambles, depth));
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i].Number != i + 1) throw new FormatException($"levels.txt: level {i + 1} is missing or out of order");
        return list;
    }
}
