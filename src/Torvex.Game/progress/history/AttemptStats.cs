namespace Torvex.Game.Progress;

/// <summary>
/// Figures of a list of attempts, as the statistics screen and the free-play session show them.
/// Times are those of won attempts; an attempt not won counts as a "did not finish" (DNF) where
/// cube timers count one: in an average it is the worst time.
/// </summary>
public static class AttemptStats
{
    /// <summary>The figures of one level's attempts.</summary>
    /// <summary>The figures of one level's attempts; <see cref="InPar"/> counts the wins that earned the par badge.</summary>
    public sealed record Level(int Attempts, int Wins, int? BestMs, double? MeanMs, double? MedianMs, int? BestMoves, int Hints, int InPar);

    public static Level Of(IReadOnlyList<Attempt> attempts, Cubes.Par? par = null)
    {
        var wins = attempts.Where(a => a.Won).ToArray();
        var times = wins.Select(a => a.TimeMs).ToArray();
        var noHint = wins.Where(a => a.Hints == 0 && a.Moves > 0).Select(a => a.Moves).ToArray();
        return new Level(attempts.Count, wins.Length, times.Length > 0 ? times.Min() : null, times.Length > 0 ? times.Average() : null,
            Median(times), noHint.Length > 0 ? noHint.Min() : null, attempts.Sum(a => a.Hints),
            wins.Count(a => Cubes.LevelPar.Earned(a.Moves, a.Hints, par)));
    }

    public static double? Median(IReadOnlyList<int> values)
    {
        if (values.Count == 0) return null;
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2.0;
    }

    /// <summary>The time of a solve for the averages: its time when won, none (a DNF) when not.</summary>
    public static int? Solve(Attempt a) => a.Won ? a.TimeMs : null;

    /// <summary>
    /// The mean of the last <paramref name="n"/> solves, none when there are fewer or one is a DNF
    /// (the "mean of 3").
    /// </summary>
    public static double? MeanOfLast(IReadOnlyList<int?> solves, int n)
    {
        if (n <= 0 || solves.Count < n) return null;
        double sum = 0;
        for (int i = solves.Count - n; i < solves.Count; i++)
        {
            if (solves[i] is not { } t) return null;
            sum += t;
        }
        return sum / n;
    }

    /// <summary>
    /// The average of the last <paramref name="n"/> solves with the best and the worst dropped (the
    /// "average of 5" and "of 12"): a DNF is the worst and is dropped; a second DNF makes the average
    /// a DNF (none). None with fewer than <paramref name="n"/> solves.
    /// </summary>
    public static double? AverageOfLast(IReadOnlyList<int?> solves, int n)
    {
        if (n < 3 || solves.Count < n) return null;
        var last = solves.Skip(solves.Count - n).ToArray();
        if (last.Count(t => t == null) > 1) return null;
        var sorted = last.Select(t => t ?? int.MaxValue).Order().ToArray();
        return sorted.Skip(1).Take(n - 2).Average(t => (double)t);
    }

    /// <summary>The best of the solves (none without a finished one).</summary>
    public static int? Best(IEnumerable<int?> solves) => solves.Where(t => t != null).Min();

    /// <summary>
    /// Stars held at the end of each day played (in the calendar's days, by UTC), from the first
    /// day of the history to the last: for each level the most stars any of its wins up to that day
    /// earned, as <paramref name="starsOf"/> says a win earns.
    /// </summary>
    public static IReadOnlyList<(DateOnly day, int stars)> StarsByDay(IEnumerable<Attempt> attempts, Func<Attempt, int> starsOf)
    {
        var wins = attempts.Where(a => a.Won && a.Level != Attempt.FreePlay).OrderBy(a => a.StartedUtc).ToArray();
        var result = new List<(DateOnly, int)>();
        if (wins.Length == 0) return result;
        var best = new Dictionary<int, int>();
        int i = 0;
        for (var day = DateOnly.FromDateTime(wins[0].StartedUtc); day <= DateOnly.FromDateTime(wins[^1].StartedUtc); day = day.AddDays(1))
        {
            for (; i < wins.Length && DateOnly.FromDateTime(wins[i].StartedUtc) <= day; i++)
                best[wins[i].Level] = Math.Max(best.GetValueOrDefault(wins[i].Level), starsOf(wins[i]));
            result.Add((day, best.Values.Sum()));
        }
        return result;
    }

    /// <summary>The stars a win earns against an allowance, by the records' own rule.</summary>
    public static int Stars(int timeMs, int allowanceSeconds) => Level_Data.StarsFor(timeMs, allowanceSeconds * 1000f);
}
