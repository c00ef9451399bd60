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

    internal static double Seconds(string output, string name)
    {
        var m = Regex.Match(output, $@"\b{name}=(\d+(\.\d+)?)");
        Assert.True(m.Success, $"no {name} in: {output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    internal static long Figure(string output, string name)
    {
        var m = Regex.Match(output, $@"\b{name}=(\d+)");
        Assert.True(m.Success, $"no {name} in: {output}");
        return long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A turning layer is drawn over a kept picture of the rest of the cube, and looks as when the whole
/// world is drawn. A class of its own, so its two game runs go side by side with the paused one.
/// </summary>
public sealed class KeptPictureTests : IDisposable
{
    readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_drawn_over_the_kept_rest_of_the_cube_looks_as_when_the_whole_world_is_drawn(bool multisampled)
    {
        // The right side's middle sticker dragged up and back down once the intro is over; pictures
        // in the middle of both turns, of the level standing before them and after the last.
        var frames = new[] { 380, 428, 436, 448, 472, 520 };
        string Shots(string name, bool samples, IReadOnlyDictionary<string, string> environment)
        {
            var folder = Path.Combine(_game.Folder, name);
            Directory.CreateDirectory(folder);
            var script = Path.Combine(folder, "turns.txt");
            File.WriteAllLines(script, new[] { "420 drag 770 470 770 330 1", "460 drag 770 470 770 610 1" }
                .Concat(frames.Select(f => $"{f} screenshot {Path.Combine(folder, $"{f}.png")}")).Append("530 quit"));
            var run = _game.Run(new[] { "--scene", "try_level_27", "--script", script, "--bench-seconds", "600", samples ? "--msaa" : "--no-msaa" }, virtualDisplay: true,
                environment: environment.Append(new("TORVEX_BENCH_FROM_FRAME", "400")).ToDictionary());
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            return run.Stdout;
        }
        var whole = new Dictionary<string, string> { ["TORVEX_DRAW_WHOLE"] = "1" };
        var kept = Shots("kept", multisampled, new Dictionary<string, string>());
        Shots("whole", multisampled, whole);
        // The turns were drawn over the kept part; with the switch every frame was drawn whole.
        Assert.True(RedrawTests.Figure(kept, "measured-over-still") > 10, kept);
        // Smoothed edges are what multisampling is for: its pictures are not the plain ones.
        if (multisampled) Shots("plain", false, whole);

        foreach (var f in frames)
        {
            var a = PngImage.Read(Path.Combine(_game.Folder, "kept", $"{f}.png"));
            // Rounding may differ on a pixel or two; a piece left out, drawn twice or upside down would not.
            int differing = Differing(a, PngImage.Read(Path.Combine(_game.Folder, "whole", $"{f}.png")));
            Assert.True(differing <= 20, $"frame {f}: {differing} pixels differ");
            // Every edge of the cube has pixels between its two sides' colours, thousands of them.
            if (multisampled)
            {
                int smoothed = Differing(a, PngImage.Read(Path.Combine(_game.Folder, "plain", $"{f}.png")));
                Assert.True(smoothed > 1000, $"frame {f}: only {smoothed} pixels differ from the picture without multisampling");
            }
        }
    }

    static int Differing(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var (p, q) = (a[x, y], b[x, y]);
            if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 8) differing++;
        }
        return differing;
    }
}
