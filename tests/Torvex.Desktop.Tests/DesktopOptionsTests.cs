/*
 * Checks how DesktopOptions turns an argument array into settings, and how its scene names, help
 * text and error texts agree with the scenes the game registers. Parse returns a pair: options
 * with a null error, or null options with a reason. The scene tests register the real scenes on a
 * headless runtime, so they need neither a window nor a process.
 */
using Torvex.Desktop.App;

namespace Torvex.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void EveryOptionIsReadIntoItsSetting()
    {
        var (o, error) = DesktopOptions.Parse(new[]
        {
            "--fullscreen", "--scene", "level_3", "--screenshot", "out/shot.png", "--frames", "45",
            "--script", "play.txt", "--size", "1920x1080", "--no-msaa", "--bench-seconds", "2.5",
        });
        Assert.Null(error);
        // The two objects are separate instances, so this relies on DesktopOptions comparing by
        // value. One comparison thus also catches an option that changes a setting it should leave
        // alone.
        Assert.Equal(new DesktopOptions
        {
            Fullscreen = true, Scene = "level_3", Screenshot = "out/shot.png", Frames = 45, ScriptPath = "play.txt",
            Width = 1920, Height = 1080, Msaa = false, BenchSeconds = 2.5,
        }, o);
    }

    [Fact]
    public void DefaultsAreA1280By768WindowOnTheFirstSceneAndAScreenshotWaitsThirtyFrames()
    {
        var (plain, _) = DesktopOptions.Parse(Array.Empty<string>());
        // Scene, Frames and Msaa stay null when not asked for, which keeps "not given" apart from
        // a chosen value. Frames becomes 30 only once a screenshot is requested.
        Assert.Equal((1280, 768, null, null, (bool?)null), (plain!.Width, plain.Height, plain.Scene, plain.Frames, plain.Msaa));
        var (shot, _) = DesktopOptions.Parse(new[] { "--screenshot", "a.png" });
        Assert.Equal(30, shot!.Frames);
    }

    [Fact]
    public void RecordOpensATutorialInTestMode()
    {
        var (o, error) = DesktopOptions.Parse(new[] { "--record", "12" });
        Assert.Null(error);
        Assert.Equal("record_12", o!.Scene);
    }

    /// <summary>
    /// The flag says whether the player's own profile is used, so it is the opposite of
    /// ThrowAwayProfile. For example, try_win_3 alone gets a throw-away profile, but with
    /// --real-profile it gets the player's. The last row passes no arguments at all.
    /// </summary>
    [Theory]
    [InlineData(false, "--scene", "try_win_3")]
    [InlineData(false, "--scene", "try_level_51")]
    [InlineData(false, "--scene", "preview_7")]
    [InlineData(false, "--scene", "Menu")]
    [InlineData(true, "--scene", "try_win_3", "--real-profile")]
    [InlineData(true, "--scene", "Start")]
    [InlineData(true, "--screenshot", "a.png")]
    [InlineData(true)]
    public void CheckingScenesPlayWithAThrowAwayProfileUnlessToldOtherwise(bool playersOwn, params string[] args)
    {
        var (o, _) = DesktopOptions.Parse(args);
        Assert.Equal(!playersOwn, o!.ThrowAwayProfile);
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene", "--fullscreen")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "axb")]
    [InlineData("--bench-seconds", "0")]
    [InlineData("--screenshot")]
    [InlineData("--what")]
    [InlineData("--record", "51")]
    [InlineData("--record")]
    public void MistakesAreReportedNotGuessed(params string[] args)
    {
        // Every row must give null options, even where a value is present but out of range:
        // --record 51 is refused while --record 12 is accepted above.
        var (o, error) = DesktopOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void HelpNamesAFamilyForEverySceneTheGameHas()
    {
        var rt = new Torvex.Engine.Hosting.HeadlessHost().Runtime;
        Torvex.Game.Scenes.GameScenes.Register(rt);
        // Names is a list parted by comma and space, in which a capital N stands for a number from
        // 1 to 99. A name like level_N becomes ^level_([1-9][0-9]?)$, which matches level_7 but
        // not level_0 or level_100. Each capital N is replaced, so a family name cannot hold one
        // as an ordinary letter.
        var patterns = DesktopOptions.SceneFamilies
            .SelectMany(f => f.Names.Split(", "))
            .Select(n => new System.Text.RegularExpressions.Regex("^" + n.Replace("N", "([1-9][0-9]?)") + "$"))
            .ToList();
        // The two loops form a chain: each registered scene matches a family, and each family's
        // names stand in the usage text. A new scene without a family fails here.
        foreach (var scene in rt.Scenes.Names)
            Assert.True(patterns.Any(p => p.IsMatch(scene)), $"--help does not name the family of {scene}");
        foreach (var (names, _) in DesktopOptions.SceneFamilies)
            foreach (var n in names.Split(", "))
                Assert.Contains(n, DesktopOptions.Usage);
    }

    [Theory]
    [InlineData("level_3", "try_level_3")]
    [InlineData("level_52", "try_level_52")]
    [InlineData("solution_7", "try_solution_7")]
    [InlineData("Multiplayer", "try_Multiplayer")]
    [InlineData("try_level_3", "try_level_3")]
    [InlineData("try_solution_7", "try_solution_7")]
    [InlineData("record_7", "record_7")]
    [InlineData("preview_3", "preview_3")]
    [InlineData("Start", "Start")]
    public void A_scene_that_needs_the_director_is_opened_through_the_start(string asked, string built)
    {
        // The try_ prefix is added once at most: level_3 becomes try_level_3, and try_level_3
        // stays as it is. The registration check below keeps the mapping from leading to a scene
        // that does not exist.
        Assert.Equal(built, DesktopOptions.SceneToBuild(asked));
        var rt = new Torvex.Engine.Hosting.HeadlessHost().Runtime;
        Torvex.Game.Scenes.GameScenes.Register(rt);
        Assert.True(rt.Scenes.IsRegistered(built));
    }

    [Fact]
    public void The_help_keeps_its_columns_apart_and_an_unknown_scene_names_the_families_in_a_few_short_lines()
    {
        // The slice runs from the heading to the end of the usage text, and Skip(1) then leaves
        // out the heading itself.
        var scenes = DesktopOptions.Usage[DesktopOptions.Usage.IndexOf("Scenes for --scene", StringComparison.Ordinal)..];
        foreach (var line in scenes.Split('\n').Skip(1).Where(l => l.Length > 0))
        {
            Assert.True(line.Length <= 100, $"too long: {line}");
            // A names column, then at least two spaces, then the description; or a line of either alone.
            // The longest names that start the line: "try_freeplay_easy" is not "try_freeplay".
            var family = DesktopOptions.SceneFamilies.Where(f => line.StartsWith("  " + f.Names, StringComparison.Ordinal)).OrderByDescending(f => f.Names.Length).FirstOrDefault();
            // Names is null when no family starts the line, because the default of the tuple is
            // returned. The 2 is the indent, so a line holding only the names is let through and a
            // longer one must have the two-space gap.
            if (family.Names != null && line.Length > family.Names.Length + 2)
                Assert.StartsWith("  " + family.Names + "  ", line);
        }
        var unknown = DesktopOptions.UnknownScene("Nope");
        var lines = unknown.Split('\n');
        Assert.InRange(lines.Length, 2, 8);
        Assert.All(lines, l => Assert.True(l.Length <= 80, $"too long: {l}"));
        Assert.Contains("'Nope'", lines[0]);
        foreach (var n in DesktopOptions.SceneFamilies.SelectMany(f => f.Names.Split(", "))) Assert.Contains(n, unknown);
    }

    [Theory]
    [InlineData("52", "author_52")]
    [InlineData("1", "author_1")]
    [InlineData("70", null)]
    [InlineData("0", null)]
    [InlineData("x", null)]
    public void Author_opens_a_level_with_the_authoring_keys_and_keeps_the_files_it_writes(string level, string? scene)
    {
        var (o, error) = DesktopOptions.Parse(new[] { "--author", level });
        // A null scene marks a level that must be refused, and the error must name the option at
        // fault.
        if (scene == null)
        {
            Assert.Null(o);
            Assert.Contains("--author", error);
            return;
        }
        Assert.Equal(scene, o!.Scene);
        Assert.True(o.Authoring);
        Assert.True(o.ThrowAwayProfile);
        var rt = new Torvex.Engine.Hosting.HeadlessHost().Runtime;
        Torvex.Game.Scenes.GameScenes.Register(rt);
        // The scene is registered under the name SceneToBuild gives, which need not be the name
        // held in Scene.
        Assert.True(rt.Scenes.IsRegistered(DesktopOptions.SceneToBuild(scene)));
    }
}
