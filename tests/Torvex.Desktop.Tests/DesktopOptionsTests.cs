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
        var (o, error) = DesktopOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
