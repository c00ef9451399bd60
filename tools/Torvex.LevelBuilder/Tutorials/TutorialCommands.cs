/*
 * Runs one of three jobs chosen by the mode word and returns a process exit code: 0 for success, 1
 * for failed checks, 2 for wrong usage. Replaying and writing return early, so any other mode
 * falls through to the check, which prints its failures before the per-level and per-world
 * figures.
 */
using Torvex.Engine.Hosting;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>The builder's tutorial modes: "tutorials" writes them, "check-tutorials" proves them.</summary>
static class TutorialCommands
{
    public static int Run(string mode, IReadOnlyList<LevelSpec> specs, string content, IReadOnlyList<string> args)
    {
        if (mode == "replay-script")
        {
            // replay-script FILE N: the turns a recorded script makes on level N's start placement.
            var file = args.SkipWhile(a => a != mode).Skip(1).FirstOrDefault();
            // Arguments are found relative to the mode word, so options before it do not shift
            // them: in "replay-script a.xml 7" the file is a.xml and the level is 7.
            var level = args.SkipWhile(a => a != mode).Skip(2).FirstOrDefault();
            if (file == null || !int.TryParse(level, out int n) || n < 1 || n > 50)
            {
                Console.Error.WriteLine("usage: Torvex.LevelBuilder replay-script FILE LEVEL");
                return 2;
            }
            var name = Game.Progress.GameData.GetLevelName(n);
            var script = File.ReadAllText(file);
            var rig = new CaseRig(File.ReadAllText(Path.Combine(content, Builder.StartFile(name))), script);
            int count = ((Game.Cubes.SolutionMoves)Game.Cubes.XMLOADER.DeserializeObject(script, typeof(Game.Cubes.SolutionMoves))).cubeMove?.Count ?? 0;
            // Start plays entry 0 itself, so at least one entry is reserved even for an empty
            // script, and the loop begins at 1.
            rig.Start(Math.Max(count, 1));
            for (int k = 1; k < count; k++) rig.Play(k);
            Console.WriteLine($"{count} entries; turns: {string.Join(" ", rig.Player.TurnHistory)}");
            return 0;
        }
        if (mode == "tutorials")
        {
            var files = TutorialBuilder.Build(specs);
            foreach (var (path, text) in files) AtomicFile.WriteAllText(Path.Combine(content, path), text);
            // Each tutorial is a script file plus a texts file, hence the halving.
            Console.WriteLine($"wrote {files.Count / 2} tutorials into {Path.Combine(content, Game.Tutorial.TutorialContent.Folder)}");
            return 0;
        }
        var failures = new List<string>();
        // A missing file becomes null, which the checker reports as a failure instead of an
        // exception ending the run.
        var reports = TutorialChecker.Check(specs, p => File.Exists(Path.Combine(content, p)) ? File.ReadAllText(Path.Combine(content, p)) : null, failures.Add);
        foreach (var f in failures) Console.WriteLine("FAIL " + f);
        foreach (var r in reports) Console.WriteLine($"{r.Number,3} {r.Name,-5} cases {r.Cases,2} turns {r.Turns,2} orbits {r.Orbits}");
        foreach (var w in reports.GroupBy(r => r.World))
            Console.WriteLine($"world {w.Key}: {w.Count()} tutorials, {w.Sum(r => r.Cases)} cases ({w.Min(r => r.Cases)}–{w.Max(r => r.Cases)} each)");
        Console.WriteLine(failures.Count == 0 ? $"all {reports.Count} tutorials check out" : $"{failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }
}
