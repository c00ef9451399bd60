/*
 * Checks DesktopOptions.Parse directly, with no process or window: accepted arguments give options
 * and a null error, refused ones give null options and a reason. The last test holds the help text
 * against the scenes the game registers in a headless runtime.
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
        // The whole object is compared, so an option that also altered a setting not listed here
        // would fail.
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
        // Msaa has three states: null means not given, while --no-msaa gives false. Frames
        // likewise stays null until a screenshot is asked for.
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
        // The flag is the inverse of the first argument: try_win_3 alone gives true, and adding
        // --real-profile gives false.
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
        // An option is not taken as another's value, so --scene followed by --fullscreen is an
        // error. A well-formed value can still be out of range, as with 100x100 or record 51.
        var (o, error) = DesktopOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void HelpNamesAFamilyForEverySceneTheGameHas()
    {
        var rt = new Torvex.Engine.Hosting.HeadlessHost().Runtime;
        Torvex.Game.Scenes.GameScenes.Register(rt);
        // Each capital N in a family name becomes a number from 1 to 99 without a leading zero,
        // and the anchors demand the whole name: level_N would match level_51 but not level_0 or
        // level_100.
        var patterns = DesktopOptions.SceneFamilies
            .SelectMany(f => f.Names.Split(", "))
            .Select(n => new System.Text.RegularExpressions.Regex("^" + n.Replace("N", "([1-9][0-9]?)") + "$"))
            .ToList();
        // This runs one way: a scene without a family fails, a family without a scene does not.
        foreach (var scene in rt.Scenes.Names)
            Assert.True(patterns.Any(p => p.IsMatch(scene)), $"--help does not name the family of {scene}");
        // Ties the family list to the printed text, where names stand with their N unreplaced.
        foreach (var (names, _) in DesktopOptions.SceneFamilies)
            foreach (var n in names.Split(", "))
                Assert.Contains(n, DesktopOptions.Usage);
    }
}
