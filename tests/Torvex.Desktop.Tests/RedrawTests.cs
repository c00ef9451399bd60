using System.Globalization;
using System.Text.RegularExpressions;
using Torvex.Desktop.Tests.Support;

namespace Torvex.Desktop.Tests;

/// <summary>The window draws a frame only when something on it changed.</summary>
public sealed class RedrawTests : IDisposable
{
    readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void A_paused_level_is_not_redrawn_while_the_game_keeps_stepping()
    {
        // The level is paused once its intro is over; the count starts a second after that. The run
        // ends by frames, not seconds, so a slow machine still reaches the pause and the count.
        var script = Path.Combine(_game.Folder, "pause.txt");
        File.WriteAllText(script, "400 key P\n");
        var run = _game.Run(new[] { "--scene", "try_level_27", "--script", script, "--frames", "820", "--bench-seconds", "600" }, virtualDisplay: true,
            environment: new Dictionary<string, string> { ["TORVEX_BENCH_FROM_FRAME"] = "460" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        long frames = Figure(run.Stdout, "measured-frames"), drawn = Figure(run.Stdout, "measured-drawn");
        double seconds = Seconds(run.Stdout, "measured-seconds");
        Assert.True(seconds > 0 && frames > 60, run.Stdout);
        // Only the window's occasional safety repaint (every two seconds) may draw.
        Assert.True(drawn <= seconds / 2 + 2, $"{drawn} of {frames} paused frames over {seconds:0.00} s were drawn\n{run.Stdout}");
        // Where the X server tells when the window was uncovered, nothing covers it here: no repaint at all.
        if (Figure(run.Stdout, "expose-watch") == 1) Assert.True(drawn == 0, $"{drawn} of {frames} paused frames were drawn\n{run.Stdout}");
    }

    static double Seconds(string output, string name)
    {
        var m = Regex.Match(output, $@"\b{name}=(\d+(\.\d+)?)");
        Assert.True(m.Success, $"no {name} in: {output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static long Figure(string output, string name)
    {
        var m = Regex.Match(output, $@"\b{name}=(\d+)");
        Assert.True(m.Success, $"no {name} in: {output}");
        return long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
