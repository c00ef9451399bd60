using Torvex.Desktop.Tests.Support;
using Torvex.Engine;

namespace Torvex.Desktop.Tests;

/// <summary>Hints in the real window: a hint draws the marker and the arrows, and following hints wins level 3-1.</summary>
public sealed class HintWindowTests : IDisposable
{
    readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    // The window is 1280 × 768, the widgets' 800 × 480 reference space scaled by 1.6.
    const float Scale = 1.6f;
    static Rect Px(float x, float y, float w, float h) => new(x * Scale, y * Scale, w * Scale, h * Scale);

    [DisplayFact]
    public void A_hint_on_level_3_1_shows_the_marker_and_arrows_and_following_hints_wins_it()
    {
        string Shot(string name) => Path.Combine(_game.Folder, name + ".png");
        var script = new List<string> { $"296 screenshot {Shot("before")}", "300 key H", $"308 screenshot {Shot("hint")}" };
        int f = 320;
        for (int i = 0; i < 16; i++, f += 30) { script.Add($"{f} key H"); script.Add($"{f + 24} key H"); }
        script.Add($"{f + 60} screenshot {Shot("won")}");
        script.Add($"{f + 70} quit");
        var scriptFile = Path.Combine(_game.Folder, "hints.txt");
        File.WriteAllLines(scriptFile, script);

        var run = _game.Run(new[] { "--scene", "try_level_27", "--script", scriptFile, "--frames", "3000" }, virtualDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.DoesNotContain("error", run.Stderr + run.Stdout, StringComparison.OrdinalIgnoreCase);
        var before = PngImage.Read(Shot("before"));
        var hint = PngImage.Read(Shot("hint"));
        var won = PngImage.Read(Shot("won"));

        // Below the HUD nothing moves until the hint: what changed is the marker and the arrows,
        // and the arrows are drawn in their bright "over a detector" yellow.
        int changed = 0, arrow = 0;
        for (int y = 200; y < 768; y++)
        for (int x = 0; x < 1280; x++)
        {
            var a = before[x, y];
            var b = hint[x, y];
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 90) continue;
            changed++;
            if (b.R > 200 && b.G > 150 && b.B < 120) arrow++;
        }
        Assert.True(changed > 1500, $"only {changed} pixels changed with the hint");
        Assert.True(arrow > 500, $"only {arrow} of the changed pixels are the arrows' yellow");

        // The win panel: its gold title and its blue "next" button.
        int gold = WindowTests.CountInside(won, Px(230, 96, 340, 40), p => p.R > 170 && p.G > 140 && p.B < 150 && p.R > p.B + 60);
        Assert.True(gold > 80, $"{gold} gold title pixels: the level was not won");
        var next = won[(int)(522 * Scale), (int)(344 * Scale)];
        Assert.True(next.B > next.R + 80, $"the next button reads {next}");
    }
}
