using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.History;

/// <summary>The figures of the statistics screen and of a free-play session, from fixed tables of attempts.</summary>
public class AttemptStatsTests
{
    static Attempt A(int ms, bool won = true, int moves = 10, int hints = 0, int day = 0, int level = 4) =>
        AttemptHistoryTests.Sample(level, day * 1440, won ? AttemptResult.Won : AttemptResult.Left, ms) with { Moves = moves, Hints = hints };

    [Fact]
    public void A_levels_figures_count_its_attempts_and_take_times_of_wins_only()
    {
        var list = new[] { A(30000), A(10000, moves: 7), A(99999, won: false), A(20000, moves: 5, hints: 2), A(50000, moves: 9) };
        var s = AttemptStats.Of(list, new Par(8, true));
        Assert.Equal((5, 4, 10000), (s.Attempts, s.Wins, s.BestMs));
        Assert.Equal(27500, s.MeanMs);
        Assert.Equal(25000, s.MedianMs);
        // The fewest moves of a win without a hint; a win with hints is out of par however short.
        Assert.Equal(7, s.BestMoves);
        Assert.Equal(2, s.Hints);
        Assert.Equal(1, s.InPar);
        var none = AttemptStats.Of(new[] { A(5000, won: false) });
        Assert.Equal((1, 0, null, null, null, null), (none.Attempts, none.Wins, none.BestMs, none.MeanMs, none.MedianMs, none.BestMoves));
    }

    // Times in seconds; 0 is a solve not finished (DNF). Expected averages in seconds, -1 for none.
    [Theory]
    [InlineData(new[] { 10, 12, 14 }, 12.0, -1, -1)]
    [InlineData(new[] { 10, 12 }, -1, -1, -1)]
    [InlineData(new[] { 12, 10, 14, 0 }, -1, -1, -1)]                                   // a DNF in the last three
    [InlineData(new[] { 20, 10, 12, 14, 11 }, 12.333333333333334, 12.333333333333334, -1)] // best 10 and worst 20 dropped
    [InlineData(new[] { 0, 10, 12, 14, 11 }, 12.333333333333334, 12.333333333333334, -1)] // one DNF is the worst, dropped
    [InlineData(new[] { 0, 10, 0, 14, 11 }, -1, -1, -1)]                                  // two DNFs: the average is a DNF
    [InlineData(new[] { 9, 30, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 19.0, 18.0, 15.5)] // the last 12 of 13: 9 is out of it
    public void The_averages_take_the_last_solves_and_drop_the_best_and_the_worst(int[] seconds, double mo3, double ao5, double ao12)
    {
        var solves = seconds.Select(s => s == 0 ? (int?)null : s * 1000).ToArray();
        // In milliseconds, rounded to one: the expected figures are written in seconds.
        double? Ms(double s) => s < 0 ? null : Math.Round(s * 1000, 1);
        double? Round(double? ms) => ms is { } v ? Math.Round(v, 1) : null;
        Assert.Equal(Ms(mo3), Round(AttemptStats.MeanOfLast(solves, 3)));
        Assert.Equal(Ms(ao5), Round(AttemptStats.AverageOfLast(solves, 5)));
        Assert.Equal(Ms(ao12), Round(AttemptStats.AverageOfLast(solves, 12)));
    }

    [Fact]
    public void Stars_by_day_keep_each_levels_best_up_to_that_day_with_days_between_filled()
    {
        var list = new[] { A(30000, day: 0, level: 1), A(5000, day: 0, level: 2), A(1000, day: 2, level: 1), A(40000, day: 3, level: 1), A(9000, won: false, day: 3, level: 3) };
        var by = AttemptStats.StarsByDay(list, a => AttemptStats.Stars(a.TimeMs, 60));
        Assert.Equal(new[] { 2 + 3, 2 + 3, 3 + 3, 3 + 3 }, by.Select(d => d.stars));
        Assert.Equal(4, by.Select(d => d.day).Distinct().Count());
        Assert.Empty(AttemptStats.StarsByDay(new[] { A(1000, won: false) }, _ => 3));
    }

    [Fact]
    public void The_csv_reads_back_as_the_same_attempts_and_the_json_holds_every_one()
    {
        var list = new List<Attempt>
        {
            AttemptHistoryTests.Sample(3, 1, AttemptResult.Won, 12345),
            AttemptHistoryTests.Sample(51, 2, AttemptResult.TimedOut, 120000) with { Difficulty = 2 },
            AttemptHistoryTests.Sample(0, 3, AttemptResult.Won, 65432) with { Scramble = "R U2 F' D L2 B", Events = Array.Empty<AttemptEvent>() },
        };
        var csv = HistoryExport.Csv(list);
        Assert.StartsWith(HistoryExport.CsvHeader + "\n", csv);
        var back = HistoryExport.ParseCsv(csv)!;
        Assert.Equal(list.Select(AttemptText.Format), back.Select(AttemptText.Format));
        using var doc = System.Text.Json.JsonDocument.Parse(HistoryExport.Json(list));
        Assert.Equal(3, doc.RootElement.GetArrayLength());
        Assert.Equal("R U2 F' D L2 B", doc.RootElement[2].GetProperty("scramble").GetString());
        Assert.Equal(5, doc.RootElement[0].GetProperty("events").GetArrayLength());
        Assert.Null(HistoryExport.ParseCsv(csv.Replace(",Won,", ",Wins,")));
    }
}
