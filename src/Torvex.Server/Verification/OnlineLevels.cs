using System.Globalization;
using System.Xml.Linq;
using Torvex.Protocol;
using Torvex.Solver;

namespace Torvex.Server.Verification;

/// <summary>
/// The online levels as the game plays them, read from the level files the game ships (copied
/// beside the server): level 100 + k starts from the k-th file of the game's list, and every
/// online level is won on the placements of the shared solutions file. The server replays solves
/// on these and never on a start a client describes.
/// </summary>
public sealed class OnlineLevels
{
    public const string ListFile = "online-levels.txt";
    public const string SolutionsFile = "solutions.xml";

    readonly Dictionary<int, PiecePlacement[]> _starts;
    readonly Dictionary<int, ReplayCube> _cubes;

    OnlineLevels(Dictionary<int, PiecePlacement[]> starts, PiecePlacement[][] goals)
    {
        _starts = starts;
        _cubes = starts.ToDictionary(s => s.Key, s => ReplayCube.From(s.Value)!);
        Goals = goals;
    }

    /// <summary>The accepted placements, each the pieces it names.</summary>
    public IReadOnlyList<PiecePlacement[]> Goals { get; }

    /// <summary>The online level numbers that have a start.</summary>
    public IEnumerable<int> Levels => _starts.Keys;

    /// <summary>The start of a level, as its pieces; none for a level the game does not ship.</summary>
    public IReadOnlyList<PiecePlacement>? StartOf(int level) => _starts.TryGetValue(level, out var s) ? s : null;

    /// <summary>A fresh cube on a level's start; none for a level the game does not ship.</summary>
    public ReplayCube? CubeAt(int level) => _cubes.TryGetValue(level, out var c) ? c.Clone() : null;

    /// <summary>Whether the cube stands on one of the accepted placements.</summary>
    public bool IsWon(ReplayCube cube)
    {
        foreach (var g in Goals) if (cube.Meets(g)) return true;
        return false;
    }

    /// <summary>
    /// The levels of a folder holding the game's list, start files and solutions; none when the
    /// folder has no list. A file that is there but does not read is an error: a server that
    /// cannot check solves must not start as though it could.
    /// </summary>
    public static OnlineLevels? Load(string folder)
    {
        var list = ChallengePeriods.ReadLevelList(Path.Combine(folder, ListFile));
        if (list == null) return null;
        var starts = new Dictionary<int, PiecePlacement[]>();
        for (int k = 0; k < list.Length; k++)
        {
            var path = Path.Combine(folder, "level" + list[k].ToString(CultureInfo.InvariantCulture) + "_start.xml");
            if (!File.Exists(path)) continue;
            var pieces = Pieces(XDocument.Load(path).Descendants("CubeSit"), path);
            if (ReplayCube.From(pieces) == null) throw new InvalidDataException(path + " is not a whole cube");
            starts[Limits.FirstOnlineLevel + k] = pieces;
        }
        var solutions = Path.Combine(folder, SolutionsFile);
        var goals = File.Exists(solutions)
            ? XDocument.Load(solutions).Descendants("CubeSol").Select(sol => Pieces(sol.Descendants("CubeSit"), solutions)).ToArray()
            : [];
        if (starts.Count > 0 && goals.Length == 0) throw new InvalidDataException(solutions + " names no accepted placement");
        return new OnlineLevels(starts, goals);
    }

    static PiecePlacement[] Pieces(IEnumerable<XElement> entries, string path)
    {
        try
        {
            return entries.Select(e => new PiecePlacement(Int(e, "id"), Int(e, "posX"), Int(e, "posY"), Int(e, "posZ"),
                CubeRotation.FromEuler(Int(e, "rotX"), Int(e, "rotY"), Int(e, "rotZ")))).ToArray();
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException(path + ": " + e.Message);
        }
    }

    static int Int(XElement e, string name) =>
        int.Parse((string?)e.Attribute(name) ?? throw new FormatException("a placement without " + name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
