/*
 * Writes the course's case file in one mode; otherwise reads that file back, tests its cases and
 * lets the learner solve random cubes, with the failures of all three steps gathered in one list
 * that decides the result.
 */
using System.Globalization;
using Torvex.Engine.Hosting;
using Torvex.Game.Course;

namespace Torvex.LevelBuilder.Course;

/// <summary>The builder's course modes: "course" writes the cases, "check-course" proves them and runs the learner.</summary>
static class CourseCommands
{
    /// <summary>
    /// The fixed seed draws the same cubes each run, so a failure naming cube 12 can be replayed.
    /// </summary>
    public const int LearnerCubes = 1000, LearnerSeed = 2027;

    /// <summary>
    /// Indexed by zero-based stage; the report loop throws if there are fewer names than
    /// CourseMethod.Stages.
    /// </summary>
    public static readonly string[] StageNames =
        { "white cross", "white corners", "middle edges", "yellow cross", "yellow face", "corners' places", "edges' places" };

    public static int Run(string mode, string content)
    {
        var path = Path.Combine(content, CourseCases.File);
        // Any other mode falls through to the check.
        if (mode == "course")
        {
            var text = CourseBuilder.Build();
            AtomicFile.WriteAllText(path, text);
            Console.WriteLine($"wrote {CourseCases.Parse(text).Count} cases into {path}");
            return 0;
        }
        var failures = new List<string>();
        var cases = CourseCases.Parse(File.ReadAllText(path), failures.Add);
        CourseChecker.CheckCases(cases, failures.Add);
        var report = CourseChecker.Learn(cases, LearnerCubes, LearnerSeed, failures.Add);
        // Only the first 40 are printed; the closing count still covers them all.
        foreach (var f in failures.Take(40)) Console.WriteLine("FAIL " + f);
        for (int s = 0; s < CourseMethod.Stages; s++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {s + 1} {StageNames[s],-16} cases {cases.All.Count(c => c.stage == s),3}  mean turns {report.Mean(s),6:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"learner: {report.Solved} of {report.Cubes} random cubes solved, mean {report.MeanTotal:0.0} quarter turns, most {report.MostTurns}"));
        Console.WriteLine(failures.Count == 0 ? "the course checks out" : $"{failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }
}
