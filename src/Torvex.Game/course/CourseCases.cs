using System.Globalization;
using Torvex.Game.Cubes;

namespace Torvex.Game.Course;

/// <summary>
/// The course's cases as the level builder writes them: one line a case, the stage (1–7), the
/// case's code (<see cref="CourseMethod"/>) and its algorithm in the course's notation, yellow on
/// top and red in front ("3 1010 F R U R' U' F'"). Lines starting with '#' are comments.
/// </summary>
public sealed class CourseCases
{
    public const string File = "course/cases.txt";

    readonly Dictionary<(int stage, string code), Move[]> _cases = new();

    public int Count => _cases.Count;

    /// <summary>The algorithm of a case, or none when the data has no such case.</summary>
    public Move[]? Algorithm(int stage, string code) => _cases.TryGetValue((stage, code), out var m) ? m : null;

    public IEnumerable<(int stage, string code, Move[] moves)> All => _cases.Select(kv => (kv.Key.stage, kv.Key.code, kv.Value));

    /// <summary>Reads the cases file; a line it cannot read is reported and left out.</summary>
    public static CourseCases Parse(string text, Action<string>? dropped = null)
    {
        var cases = new CourseCases();
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int stage) || stage < 1 || stage > CourseMethod.Stages)
            {
                dropped?.Invoke($"line {n}: no stage and case");
                continue;
            }
            Move[] moves;
            try { moves = CubeNotation.Parse(parts.Length > 2 ? parts[2] : ""); }
            catch (FormatException e)
            {
                dropped?.Invoke($"line {n}: {e.Message}");
                continue;
            }
            cases._cases[(stage - 1, parts[1])] = moves;
        }
        return cases;
    }

    /// <summary>Writes a case line as <see cref="Parse"/> reads it.</summary>
    public static string Line(int stage, string code, IEnumerable<Move> moves) =>
        (stage + 1).ToString(CultureInfo.InvariantCulture) + " " + code + " " + CubeNotation.Format(moves);
}
