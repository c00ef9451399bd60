/*
 * Fills a play world's history with twelve attempts at level 6, opens the statistics scene and
 * checks the view it builds. The one test runs in sequence: text figures first, then the plot
 * panels counted by name prefix, then an empty level, then the export read back from the in-memory
 * file store. The expected numbers all follow from the times array.
 */
using Torvex.Engine.Services;
using Torvex.Engine.UI;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.History;

/// <summary>The statistics screen on a dozen attempts: its figures, its plots and its export.</summary>
public class StatsScreenTests
{
    [Fact]
    public void A_level_with_a_dozen_attempts_shows_its_figures_and_both_plots_and_exports_the_history()
    {
        var w = new PlayWorld();
        // A zero marks an attempt that was left, any other number a win in seconds. A second is
        // added to each, so 12 is stored as 13000 ms and a zero as 1000 ms.
        var times = new[] { 30, 12, 0, 25, 18, 0, 40, 15, 22, 19, 0, 16 };
        for (int k = 0; k < times.Length; k++)
            w.Data.history.Add(AttemptHistoryTests.Sample(6, k, times[k] > 0 ? AttemptResult.Won : AttemptResult.Left, times[k] * 1000 + 1000) with { Moves = 3 + k % 4, Hints = 0 });
        w.Data.levelNum = 6;
        w.Gm.GoToScene(StatsScene.Name);
        Assert.True(w.Host.Until(() => w.Scene == StatsScene.Name, 600));
        w.Host.Frames(1);
        var view = w.Rt.FindObjectOfType<StatsView>()!;
        Assert.Equal(6, view.level);
        Assert.Contains(LanguageData.Get("statsAttempts") + "  12", view.levelFigures);
        Assert.Contains(LanguageData.Get("statsWins") + "  9", view.levelFigures);
        Assert.Contains(LanguageData.Get("statsBest") + "  " + ReplayHud.Clock(13000), view.levelFigures);
        // The nine wins sort to 12, 15, 16, 18, 19, 22, 25, 30, 40; the middle one, 19, is stored
        // as 20000 ms.
        Assert.Contains(LanguageData.Get("statsMedian") + "  " + ReplayHud.Clock(20000), view.levelFigures);
        Assert.Contains(LanguageData.Get("bestMoves") + "  3", view.levelFigures);

        // One bar a win, one mark a loss; the best bar alone in the accent colour.
        var bars = view.timesPlot!.GameObject.GetComponentsInChildren<Panel>().Where(p => p.GameObject.Name.StartsWith("bar", StringComparison.Ordinal)).ToArray();
        Assert.Equal(9, bars.Length);
        Assert.Equal(3, view.timesPlot.GameObject.GetComponentsInChildren<Panel>().Count(p => p.GameObject.Name.StartsWith("dnf", StringComparison.Ordinal)));
        // Index 1 holds the 12, the fastest win. The losses are stored with a shorter 1000 ms, so
        // they must not count towards the best.
        Assert.Equal("bar1", Assert.Single(bars, b => b.Background == Theme.Accent).GameObject.Name);
        Assert.Equal(9, view.movesPlot!.GameObject.GetComponentsInChildren<Panel>().Count(p => p.GameObject.Name.StartsWith("bar", StringComparison.Ordinal)));
        Assert.Single(view.movesPlot.GameObject.GetComponentsInChildren<Panel>(), p => p.GameObject.Name == "line");

        view.Show(7);
        Assert.Contains(LanguageData.Get("statsAttempts") + "  0", view.levelFigures);
        view.Show(6);

        var files = (MemoryFileStore)w.Host.Services.Files;
        var csvButton = view.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "csv");
        csvButton.Click();
        var csv = files.Files.Single(f => f.Key.StartsWith(HistoryExport.Folder + "/", StringComparison.Ordinal) && f.Key.EndsWith(".csv", StringComparison.Ordinal)).Value;
        // The export is compared with the whole history, not with the level on show.
        Assert.Equal(w.Data.history.All().Select(AttemptText.Format), HistoryExport.ParseCsv(csv)!.Select(AttemptText.Format));
        Assert.Contains(files.Files.Keys, k => k.EndsWith(".json", StringComparison.Ordinal));
    }
}
