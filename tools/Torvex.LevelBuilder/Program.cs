using System.Diagnostics;
using System.Globalization;
using Torvex.Engine.Hosting;

namespace Torvex.LevelBuilder;

/// <summary>
/// The level builder. Modes:
///   build   write the level files into src/Torvex.Game/content/levels (the default)
///   check   prove every committed level winnable and as deep as intended
///   design  print the table with every "?" scramble filled in
///   tutorials        write the tutorials of levels 1-50 into src/Torvex.Game/content/tutorials
///   check-tutorials  replay every committed tutorial through the game's case player
///   replay-script FILE N  the turns a recorded move script makes on level N's start
///   course           write the "Learn to solve" course's cases into src/Torvex.Game/content/course
///   check-course     prove every case and let the automated learner solve 1,000 random cubes
/// Options: --proof N (search depth for the proofs, default 6), --out DIR (content folder).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "build";
        int proof = Option(args, "--proof") is { } p ? int.Parse(p, CultureInfo.InvariantCulture) : 6;
        var root = RepoRoot();
        string tablePath = Path.Combine(root, "tools", "Torvex.LevelBuilder", "levels.txt");
        string content = Option(args, "--out") ?? Path.Combine(root, "src", "Torvex.Game", "content");
        var specs = LevelTable.Parse(File.ReadAllText(tablePath));
        var clock = Stopwatch.StartNew();
        switch (mode)
        {
            case "design":
                var only = Option(args, "--only")?.Split(',').Select(int.Parse).ToHashSet();
                foreach (var s in specs)
                {
                    bool redo = only?.Contains(s.Number) == true;
                    var filled = s.Scrambles.Select((sc, k) => sc.StartsWith('?') ? Designer.Find(s, sc, k, proof)
                        : redo ? Designer.Find(s, "?", k, proof) : sc);
                    Console.WriteLine($"{s.Number,-3} {Name(s.Objective),-8} {s.Goal,-8} {s.Depth,-3} {string.Join(" | ", filled)}");
                }
                break;
            case "build":
                foreach (var (path, text) in Builder.Build(specs).Concat(OnlineLevels.Build()))
                    AtomicFile.WriteAllText(Path.Combine(content, path), text);
                Console.WriteLine($"wrote the levels of {specs.Count} levels into {Path.Combine(content, Builder.Folder)}");
                break;
            case "check":
                var failures = new List<string>();
                var reports = Checker.Check(specs, path => File.ReadAllText(Path.Combine(content, path)), proof, failures.Add);
                int online = OnlineLevels.Check(path => File.ReadAllText(Path.Combine(content, path)), failures.Add);
                Console.WriteLine($"{online} online levels check out");
                foreach (var f in failures) Console.WriteLine("FAIL " + f);
                foreach (var r in reports)
                    Console.WriteLine($"{r.Number,3} {r.Name,-5} starts {r.Starts} accepted {r.Accepted,2} depth {r.Depth,2} shortest {(r.ProvenShortest < 0 ? $">{r.ProvedTo}" : r.ProvenShortest.ToString(CultureInfo.InvariantCulture)),3}");
                Console.WriteLine(failures.Count == 0 ? $"all {reports.Count} levels check out (search nodes {Search.Nodes:N0})" : $"{failures.Count} failures");
                if (failures.Count > 0) return 1;
                break;
            case "tutorials" or "check-tutorials" or "replay-script":
                if (Tutorials.TutorialCommands.Run(mode, specs, content, args) != 0) return 1;
                break;
            case "course" or "check-course":
                if (Course.CourseCommands.Run(mode, content) != 0) return 1;
                break;
            default:
                Console.Error.WriteLine("usage: Torvex.LevelBuilder [build|check|design|tutorials|check-tutorials|replay-script FILE N|course|check-course] [--proof N] [--out DIR]");
                return 2;
        }
        Console.WriteLine($"{mode} took {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>
    /// These words fill the objective column, which LevelTable.Parse gives to
    /// LevelObjectives.Parse, so both sides must agree on them for printed rows to be used as table
    /// rows.
    /// </summary>
    static string Name(Torvex.Game.Cubes.LevelObjective o) => o switch
    {
        Torvex.Game.Cubes.LevelObjective.TopLayer => "top",
        Torvex.Game.Cubes.LevelObjective.TwoLayers => "two",
        Torvex.Game.Cubes.LevelObjective.WholeCube => "whole",
        Torvex.Game.Cubes.LevelObjective.Corners => "corners",
        _ => "plus",
    };

    /// <summary>
    /// Gives the word after the first occurrence of the name, or null when the name is absent or
    /// last, so a trailing "--proof" leaves the default in force.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Walks up from the program's own folder first, which works from any current directory while
    /// the build output lies inside the repository, then from the current directory. The nearest
    /// folder holding Torvex.sln wins.
    /// </summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Torvex.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Torvex.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("run the level builder inside the repository");
    }
}
