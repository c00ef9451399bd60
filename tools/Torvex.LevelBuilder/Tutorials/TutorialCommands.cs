using Torvex.Engine.Hosting;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>The builder's tutorial modes: "tutorials" writes them, "check-tutorials" proves them.</summary>
static class TutorialCommands
{
    public static int Run(string mode, IReadOnlyList<LevelSpec> specs, string content)
    {
        if (mode == "tutorials")
        {
            var files = TutorialBuilder.Build(specs);
            foreach (var (path, text) in files) AtomicFile.WriteAllText(Path.Combine(content, path), text);
            Console.WriteLine($"wrote {files.Count / 2} tutorials into {Path.Combine(content, Game.Tutorial.TutorialContent.Folder)}");
            return 0;
        }
        var failures = new List<string>();
        var reports = TutorialChecker.Check(specs, p => File.Exists(Path.Combine(content, p)) ? File.ReadAllText(Path.Combine(content, p)) : null, failures.Add);
        foreach (var f in failures) Console.WriteLine("FAIL " + f);
        foreach (var r in reports) Console.WriteLine($"{r.Number,3} {r.Name,-5} cases {r.Cases,2} turns {r.Turns,2} orbits {r.Orbits}");
        foreach (var w in reports.GroupBy(r => r.World))
            Console.WriteLine($"world {w.Key}: {w.Count()} tutorials, {w.Sum(r => r.Cases)} cases ({w.Min(r => r.Cases)}–{w.Max(r => r.Cases)} each)");
        Console.WriteLine(failures.Count == 0 ? $"all {reports.Count} tutorials check out" : $"{failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }
}
