/*
 * Runs the game through GameProcess with no display offered, and checks the exit code and text a
 * person gets back. Requests that only print, help and version, must end with 0 and write to
 * standard output; a request that cannot be met must end with 2 and explain itself on standard
 * error. xUnit builds a new instance of the class for each test, so no test shares a GameProcess
 * with another.
 */
using Torvex.Desktop.Tests.Support;

namespace Torvex.Desktop.Tests;

/// <summary>What a person sees starting the program without a window: help, a wrong scene, no display.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void HelpPrintsUsageAndExitsZero()
    {
        var run = _game.Run(new[] { "--help" }, withoutDisplay: true);
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--fullscreen", "--scene", "--screenshot", "--frames", "--script", "--size" })
            Assert.Contains(option, run.Stdout);
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAloneAndExitsZero()
    {
        var run = _game.Run(new[] { "--version" }, withoutDisplay: true);
        Assert.Equal(0, run.ExitCode);
        // The release scripts name their archives from this line: it must be the stamped version, alone.
        Assert.Matches(@"^Torvex \d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?\r?\n$", run.Stdout);
        // Trim takes off only the line ending that the pattern above allows, so what remains must
        // equal the game's own title exactly.
        Assert.Equal(Torvex.Game.GameInfo.TitleAndVersion, run.Stdout.Trim());
    }

    [Fact]
    public void UnknownSceneNamesTheRegisteredScenesAndExitsTwo()
    {
        var run = _game.Run(new[] { "--scene", "NoSuchScene" }, withoutDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("NoSuchScene", run.Stderr);
        Assert.Contains("Sample", run.Stderr);
        Assert.Contains("Start", run.Stderr);
    }

    [Fact]
    public void WithoutADisplayItSaysInOneLineHowToRunUnderXvfbAndExitsTwo()
    {
        var run = _game.Run(new[] { "--scene", "Sample" }, withoutDisplay: true);
        Assert.Equal(2, run.ExitCode);
        // The empty piece after the last newline is dropped, so "message\n" counts as one line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("xvfb-run", lines[0]);
    }

    [Fact]
    public void ABadArgumentExitsTwoWithAReason()
    {
        var run = _game.Run(new[] { "--frames", "zero" }, withoutDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(run.Stderr));
    }
}
