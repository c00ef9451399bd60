/*
 * Checks the two gates a level passes before play: LevelTexts.Refusal, which returns null for good
 * texts and a reason for bad ones, and LevelCatalogue, which reads the manifest line by line. The
 * bad texts are mostly made from the shipped level 1-3 by one small change, so each reaches one
 * particular check. The catalogue tests first make a world current, because Load reads the content
 * of that world and logs there.
 */
using System.Text.RegularExpressions;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Hardening;

/// <summary>
/// The check every level start makes of its texts: damaged, hostile or unwinnable texts are
/// refused with a reason; every shipped level passes.
/// </summary>
public sealed class LevelTextsTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Disk must stay above the two
    /// texts read through it.
    /// </summary>
    static readonly DirectoryContent Disk = new(DirectoryContent.Locate(AppContext.BaseDirectory));
    static readonly string Start = Disk.ReadText("levels/level1-3_start.xml");
    static readonly string Solutions = Disk.ReadText("levels/level1-3_solutions.xml");

    /// <summary>
    /// Changes only the first occurrence of the attribute, and returns the text unchanged if there
    /// is none. The value becomes part of a regex replacement, where a dollar sign would have a
    /// special meaning; the callers pass plain numbers.
    /// </summary>
    static string FirstSit(string text, string attribute, string value) =>
        new Regex(attribute + "=\"[^\"]*\"").Replace(text, attribute + "=\"" + value + "\"", 1);

    static string RandomText(int length, int seed)
    {
        // The upper bound is exclusive and lies below the surrogate range, so each character is
        // valid on its own; starting at 1 leaves out the null character.
        var r = new Random(seed);
        return new string(Enumerable.Range(0, length).Select(_ => (char)r.Next(1, 0xD7FF)).ToArray());
    }

    /// <summary>
    /// The last column is a fragment of the expected reason, so a text refused by a different check
    /// fails its row. For two pieces in one place, the three nested calls move the first piece to
    /// (-1, -1, 0), where another already stands. For a piece named twice, the first id is
    /// overwritten with the second one found in the text.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged() => new()
    {
        // case, start text, accepted text, what the refusal names
        { "start of random characters", RandomText(3000, 1), Solutions, "start placement text is not readable" },
        { "start cut in half", Start[..(Start.Length / 2)], Solutions, "start placement text is not readable" },
        { "start missing", "", Solutions, "start placement text is missing" },
        { "start far too long", Start + new string(' ', LevelTexts.MaxChars), Solutions, "far more than any level" },
        { "start with 26 pieces", Regex.Replace(Start, "\\s*<CubeSit id=\"26\"[^>]*/>", ""), Solutions, "holds 26 pieces" },
        { "start with 28 pieces", Start.Replace("</CUBES>", "<CubeSit id=\"27\" /></CUBES>"), Solutions, "holds 28 pieces" },
        { "start with a piece off the grid", FirstSit(Start, "posX", "2"), Solutions, "off the grid" },
        { "start with two pieces in one place", FirstSit(FirstSit(FirstSit(Start, "posX", "-1"), "posY", "-1"), "posZ", "0"), Solutions, "puts two pieces at" },
        { "start turned by 45 degrees", FirstSit(Start, "rotZ", "45"), Solutions, "not by right angles" },
        { "start turned by minus 90 degrees", FirstSit(Start, "rotZ", "-90"), Solutions, "not by right angles" },
        { "start holding a number, not a piece", new Regex("<CubeSit [^>]*/>").Replace(Start, "<int>3</int>", 1), Solutions, "not a piece" },
        { "start with an entity", "<!DOCTYPE x [<!ENTITY e \"e\">]>" + Start[Start.IndexOf("<CUBESOL", StringComparison.Ordinal)..], Solutions, "not readable" },
        { "no accepted placements", Start, "<?xml version=\"1.0\"?><LEVELSOL><SOLUTION /></LEVELSOL>", "could never be won" },
        { "accepted placements missing", Start, "", "accepted placements text is missing" },
        { "accepted placements of random characters", Start, RandomText(2000, 2), "accepted placements text is not readable" },
        { "accepted placement off the grid", Start, FirstSit(Solutions, "posY", "-7"), "off the grid" },
        { "accepted placement naming a piece twice", Start, FirstSit(Solutions, "id", Regex.Matches(Solutions, "id=\"(\\d+)\"")[1].Groups[1].Value), "twice" },
        // Left and right swapped: every piece where its mirror image would stand, which no turn can make.
        { "accepted placements mirrored", Start, Mirrored(Solutions), "no turn of the cube can" },
        { "start mirrored", Mirrored(Start), Solutions, "no turn of the cube can" },
    };

    /// <summary>
    /// Negates each posX: -1 becomes 1, 1 becomes -1 and 0 stays. The pieces remain on the grid and
    /// in separate places, so the simpler checks pass and only the comparison by turns can refuse
    /// the text.
    /// </summary>
    static string Mirrored(string text) =>
        Regex.Replace(text, "posX=\"(-?\\d)\"", m => $"posX=\"{-int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)}\"");

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_unwinnable_texts_are_refused_with_a_reason(string damage, string start, string solutions, string reason)
    {
        var refusal = LevelTexts.Refusal(start, null, solutions);
        Assert.NotNull(refusal);
        Assert.Contains(reason, refusal, StringComparison.Ordinal);
        // The case name takes no part in the check and only tells the rows apart.
        Assert.False(string.IsNullOrEmpty(damage));
    }

    [Fact]
    public void A_challenge_is_refused_when_any_of_its_starts_is_damaged_since_any_may_be_drawn()
    {
        var starts = Enumerable.Range(0, 5).Select(k => Disk.ReadText($"levels/level7-1_start_{k}.xml")).ToList();
        var sol = Disk.ReadText("levels/level7-1_solutions.xml");
        // The undamaged set must pass first, which shows that the refusal below comes from the one
        // start cut short.
        Assert.Null(LevelTexts.Refusal(starts[0], starts, sol));
        starts[3] = starts[3][..40];
        // The first start is still good, so the refusal proves that the whole list is checked. The
        // number in the message counts from 0, like the file names.
        Assert.Contains("start placement 3", LevelTexts.Refusal(starts[0], starts, sol));
    }

    [Fact]
    public void An_authoring_session_may_start_without_accepted_placements_but_not_without_a_start()
    {
        // Dropping the need for solutions waives only that text; the start is still checked, as
        // the next line shows.
        Assert.Null(LevelTexts.Refusal(Start, null, "", needSolutions: false));
        Assert.NotNull(LevelTexts.Refusal("", null, "", needSolutions: false));
    }

    [Fact]
    public void Every_shipped_level_passes()
    {
        var host = TestWorld.Start(new ServiceSet { Content = Disk });
        var levels = LevelCatalogue.Load();
        Assert.Equal(69, levels.Count);
        foreach (var level in levels)
        {
            var starts = LevelCatalogue.StartTexts(level);
            // Only levels above 50 hand over their whole list of starts, as any of them may be
            // drawn; for the others the first start is enough.
            Assert.Null(LevelTexts.Refusal(starts[0], level.Number > 50 ? starts : null, LevelCatalogue.SolutionText(level)));
        }
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// Each row replaces the line of level 3: a word where a number belongs, an unknown objective,
    /// a path as the case name, a level number out of range, missing fields, and plain garbage.
    /// </summary>
    [Theory]
    [InlineData("3 1-3 TopLayer one 2")]
    [InlineData("3 1-3 NoSuchObjective 1 2")]
    [InlineData("3 ../../etc TopLayer 1 2")]
    [InlineData("999 1-3 TopLayer 1 2")]
    [InlineData("3 1-3 TopLayer")]
    [InlineData("\u0000\u0001\u0002 garbage")]
    public void A_bad_manifest_line_is_skipped_and_logged_and_the_other_levels_stay(string bad)
    {
        var content = new MemoryContent();
        content.Add(LevelCatalogue.ManifestFile, Disk.ReadText(LevelCatalogue.ManifestFile).Replace("3 1-3 TopLayer 1 2", bad));
        var host = TestWorld.Start(new ServiceSet { Content = content });
        var levels = LevelCatalogue.Load();
        // One line of the 69 is lost, which leaves 68.
        Assert.Equal(68, levels.Count);
        Assert.Null(LevelCatalogue.Find(3));
        Assert.NotNull(LevelCatalogue.Find(4));
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is skipped"));
    }

    [Fact]
    public void Each_world_keeps_its_own_level_list_while_another_world_reads_a_different_one()
    {
        var damaged = new MemoryContent();
        damaged.Add(LevelCatalogue.ManifestFile, Disk.ReadText(LevelCatalogue.ManifestFile).Replace("3 1-3 TopLayer 1 2", "3 1-3 TopLayer"));
        var first = new HeadlessHost(new ServiceSet { Content = damaged });
        var second = new HeadlessHost(new ServiceSet { Content = Disk });

        Platform.Runtime = first.Runtime;
        Assert.Equal(68, LevelCatalogue.Load().Count);
        Platform.Runtime = second.Runtime;
        Assert.Equal(69, LevelCatalogue.Load().Count);
        // Going back to the first world must give 68 again. A list shared between worlds would
        // still hold the 69 levels just loaded for the second.
        Platform.Runtime = first.Runtime;
        Assert.Equal(68, LevelCatalogue.Load().Count);

        // The damaged line is said once in its own world, however the worlds take turns.
        Assert.Single(first.Log.Lines, l => l.Message.Contains("is skipped"));
        Assert.Empty(second.Log.Lines);
    }

    [Fact]
    public void A_missing_manifest_gives_no_levels_and_says_so()
    {
        // The content holds no files, so Load must return an empty list rather than throw.
        var host = TestWorld.Start(new ServiceSet { Content = new MemoryContent() });
        Assert.Empty(LevelCatalogue.Load());
        Assert.Single(host.Log.Lines, l => l.Message.Contains("levels.txt is missing"));
    }
}
