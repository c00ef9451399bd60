/*
 * Solves each level start text in the content folder against the accepted placements of its level.
 * The cases are listed from the folder itself, so a new start text is tested without a change
 * here, provided its solutions text exists. Both texts go through the same placement reader, and
 * the answer is judged by replaying it against the goal the solver names.
 */
using System.Globalization;
using System.Xml.Linq;
using Torvex.Solver;

namespace Torvex.Solver.Tests;

/// <summary>The game's own level texts: start placements by Euler angles, accepted placements with blank pieces in every grip.</summary>
public class LevelGoalTests
{
    static readonly string Levels = FindLevels();

    static string FindLevels()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Torvex.sln")))
                return Path.Combine(dir.FullName, "src", "Torvex.Game", "content", "levels");
        throw new DirectoryNotFoundException("The repository root was not found.");
    }

    /// <summary>
    /// A missing attribute counts as 0, while one that is present but not a whole number throws.
    /// </summary>
    static int Int(XElement e, string name) => int.Parse(e.Attribute(name)?.Value ?? "0", CultureInfo.InvariantCulture);

    static IEnumerable<PiecePlacement> Placements(XElement cubes) =>
        cubes.Elements("CubeSit").Select(e => new PiecePlacement(Int(e, "id"), Int(e, "posX"), Int(e, "posY"), Int(e, "posZ"),
            CubeRotation.FromEuler(Int(e, "rotX"), Int(e, "rotY"), Int(e, "rotZ"))));

    /// <summary>Every start text, with the name of its level ("level3-5_start.xml", "level7-2_start_4.xml").</summary>
    public static TheoryData<string> Starts() =>
        [.. Directory.GetFiles(Levels, "level*_start*.xml").Select(f => Path.GetFileName(f)).Order()];

    [Theory, MemberData(nameof(Starts))]
    public void The_nearest_goal_of_a_level_is_reached_from_its_start(string file)
    {
        // Several starts can share one solutions text: "level7-2_start_4.xml" is cut to
        // "level7-2", which leads to "level7-2_solutions.xml".
        var level = file[..file.IndexOf("_start", StringComparison.Ordinal)];
        var start = XDocument.Load(Path.Combine(Levels, file));
        var solutions = XDocument.Load(Path.Combine(Levels, level + "_solutions.xml"));
        var state = CubeState.FromPlacements(Placements(start.Root!.Element("CUBES")!));
        var goals = solutions.Root!.Element("SOLUTION")!.Elements("CubeSol")
            .Select(sol => GoalPattern.FromRequired(Placements(sol.Element("CUBES")!))).ToArray();

        var s = Solvers.Tables.SolveToNearest(state, goals, Solvers.NodesOnly with { MaxNodes = 4_000_000 });

        Assert.True(s.Found, s.Failure);
        Assert.True(state.Apply(s.Moves).Matches(goals[s.GoalIndex]));
        // A start that already matches a goal would be solved with no turns, so this also keeps
        // levels from beginning finished.
        Assert.NotEmpty(s.Moves);
    }
}
