/*
 * Checks the shipped tutorial files against the level table and the builder that writes them, then
 * the reader of their texts. Specs and Read supply the table and the content files; the checker
 * replays each tutorial, and a fresh build is compared with the files on disk. One test drives a
 * long script through a CaseRig faster than its turns can finish.
 */
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;
using Torvex.Game.Tutorial;
using Torvex.LevelBuilder;
using Torvex.LevelBuilder.Tutorials;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>The 50 shipped tutorials: what the level builder writes, and that every one teaches its level's solution.</summary>
public class TutorialContentTests
{
    static readonly string Content = DirectoryContent.Locate(AppContext.BaseDirectory);

    static IReadOnlyList<LevelSpec> Specs() =>
        LevelTable.Parse(File.ReadAllText(Path.Combine(Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")));

    /// <summary>
    /// A missing file gives null, which equals no built text, so the comparison with the builder
    /// reports it by its path.
    /// </summary>
    static string? Read(string path) => File.Exists(Path.Combine(Content, path)) ? File.ReadAllText(Path.Combine(Content, path)) : null;

    [Fact]
    public void Every_tutorial_replays_through_the_case_player_to_an_accepted_placement_with_a_text_per_case()
    {
        var failures = new List<string>();
        var reports = TutorialChecker.Check(Specs(), Read, failures.Add);
        Assert.Empty(failures);
        Assert.Equal(Enumerable.Range(1, 50), reports.Select(r => r.Number));
        // The 1 is the goal case, which makes no turn: one orbit and two turns make four cases.
        Assert.All(reports, r => Assert.True(r.Turns >= 1 && r.Cases == 1 + r.Turns + r.Orbits, r.Name));
    }

    [Fact]
    public void The_committed_tutorials_are_what_the_builder_writes_now()
    {
        var fresh = TutorialBuilder.Build(Specs());
        var committed = Directory.GetFiles(Path.Combine(Content, TutorialContent.Folder))
            .Select(p => TutorialContent.Folder + Path.GetFileName(p)).Order(StringComparer.Ordinal);
        // Directory listings have no promised order, hence the ordinal sort. Comparing the names
        // first catches a left-over file, which the loop over the fresh ones would miss.
        Assert.Equal(fresh.Keys, committed);
        foreach (var (path, text) in fresh)
            Assert.True(text == Read(path), $"{path} differs from the builder's output: run the level builder's tutorials mode");
    }

    [Fact]
    public void Entries_asked_for_faster_than_they_turn_still_leave_the_cube_as_the_script_does()
    {
        // The longest tutorial, with orbits between its turns: every "next" in the same frame.
        var script = Read(TutorialContent.ScriptFile("6-3"))!;
        var accepted = (LevelSol)XMLOADER.DeserializeObject(Read("levels/level6-3_solutions.xml")!, typeof(LevelSol));
        var rig = new CaseRig(Read("levels/level6-3_start.xml")!, script, accepted);
        int n = ((SolutionMoves)XMLOADER.DeserializeObject(script, typeof(SolutionMoves))).cubeMove!.Count;
        rig.Start(n);
        for (int k = 1; k < n; k++)
        {
            // The counter must name the entry before PlaySolution plays it. A single frame
            // follows, so the next entry is asked for while a turn may still be running.
            rig.Record.solData!.currentCase = k;
            rig.Player.PlaySolution();
            rig.Host.Frames(1);
        }
        rig.Settle();
        Assert.True(rig.Player.TestWin());
        // Of the n entries, the goal and five orbits make no turn; each remaining one must appear
        // once, none dropped in the rush.
        Assert.Equal(n - 1 - 5, rig.Player.TurnHistory.Count);
    }

    [Theory]
    [InlineData("EN 0: Goal|two lines\nGR 0: Ziel\nXX 0: nobody\nEN 1 Lost line\nEN 1: Turn", "EN", new[] { "Goal\ntwo lines", "Turn" })]
    [InlineData("EN 0: Goal\nEN 1: Turn\nIT 0: Obiettivo", "IT", new[] { "Obiettivo", "" })]
    [InlineData("EN 0: Goal\nEN 1: Turn", "FR", new[] { "Goal", "Turn" })]
    public void Texts_files_give_each_language_its_texts_in_case_order(string file, string language, string[] expected)
    {
        // A bar becomes a line break, and a line without its colon is dropped. Italian lacking
        // case 1 gets an empty text there, while French, with no lines at all, falls back to
        // English.
        Assert.Equal(expected, TutorialContent.TextsFor(file, language));
    }

    [Theory]
    [InlineData("EN 0: Goal\nFR 99999: Loin", "case 99999")]
    [InlineData("EN 0: Goal\nEN 1: {long}", "longer than")]
    public void A_help_line_past_the_bounds_is_skipped_with_its_reason(string file, string reason)
    {
        var skipped = new List<string>();
        // The first row's bad line is French although English is asked for, so the bound holds for
        // other languages' lines too. A skipped line leaves no blank entry behind.
        var texts = TutorialContent.TextsFor(file.Replace("{long}", new string('a', 300_000)), "EN", skipped.Add);
        Assert.Equal(new[] { "Goal" }, texts);
        Assert.Contains(skipped, s => s.Contains(reason, StringComparison.Ordinal));
    }
}
