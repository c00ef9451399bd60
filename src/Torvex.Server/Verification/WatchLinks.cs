using System.Globalization;
using Torvex.Server.Storage;

namespace Torvex.Server.Verification;

/// <summary>Which rows of the boards have a solve to watch, and the page that plays it.</summary>
public static class WatchLinks
{
    public static string Href(long period, int position) =>
        ReplayEndpoints.WatchPrefix + period.ToString(CultureInfo.InvariantCulture) + "/" + position.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The links of a standing: a challenge row links to its own place in this period; a ranking
    /// row to the place its time holds in the period it was made in (it is that player's best there).
    /// </summary>
    public static async Task<Func<bool, int, string?>> ForAsync(IGameStore store, ChallengePeriods periods, ReplayStore replays, ChallengePeriod period, Standing standing, CancellationToken ct)
    {
        var kept = new Dictionary<long, HashSet<int>> { [period.Index] = await replays.KeptAsync(period.Index, ct) };
        var challenge = new string?[standing.Challenge.Count];
        for (int i = 0; i < challenge.Length; i++)
            if (kept[period.Index].Contains(standing.Challenge[i].UserId)) challenge[i] = Href(period.Index, i + 1);
        var ranking = new string?[standing.Ranking.Count];
        for (int i = 0; i < ranking.Length; i++)
        {
            var e = standing.Ranking[i];
            var made = periods.At(DateTimeOffset.FromUnixTimeMilliseconds(e.AtMs));
            if (made.Level != period.Level) continue;
            if (!kept.TryGetValue(made.Index, out var ids)) kept[made.Index] = ids = await replays.KeptAsync(made.Index, ct);
            if (!ids.Contains(e.UserId)) continue;
            int place = made.Index == period.Index
                ? IndexOf(standing.Challenge, e.UserId) + 1
                : (await store.StandingAsync(e.UserId, made.StartMs, made.Level, 0, ct)).ChallengePosition;
            if (place > 0) ranking[i] = Href(made.Index, place);
        }
        return (inChallenge, i) => (inChallenge ? challenge : ranking)[i];
    }

    static int IndexOf(IReadOnlyList<TopEntry> rows, int userId)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].UserId == userId) return i;
        return -1;
    }
}
