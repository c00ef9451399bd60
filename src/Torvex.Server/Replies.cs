using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The texts the server answers with. An error reply has no part separator, so the game reads it
/// as a failed call and shows or logs the whole text; every error text therefore holds "ERROR".
/// Every other reply is an envelope around one of the protocol's plain layouts.
/// </summary>
public static class Replies
{
    public const string MalformedRequest = "ERROR 400 malformed request";
    /// <summary>Every call that is not a known user's own, well-formed and with its secret.</summary>
    public const string NotAccepted = Wire.NotAccepted;
    public const string MalformedValues = "ERROR 400 malformed values";
    public const string UnknownCommand = "ERROR 404 unknown command";
    public const string MethodNotAllowed = "ERROR 405 method not allowed";
    public const string TooLarge = "ERROR 413 request too large";
    public const string TimeNotAccepted = "ERROR 422 time not accepted";
    public const string TooManyRequests = "ERROR 429 too many requests";
    public const string Unavailable = "ERROR 503 try again later";

    /// <summary>version | user id | call id | confidential part (always empty) | plain part.</summary>
    public static string Ok<T>(int userId, int callId, T plain) where T : class, IPlainLayout<T> =>
        new Envelope(Wire.Version, userId, callId, "", plain.Format()).Format();

    /// <summary>
    /// A ranking reply. The top rows, the bulk of it, are the same for every player until they
    /// change: the envelope is made around the player's own head and the rows are put after it
    /// in one copy, rather than the plain part made whole and then copied into the envelope.
    /// </summary>
    public static string Ok(int userId, int callId, RankingLayout plain) =>
        string.Concat(new Envelope(Wire.Version, userId, callId, "", plain.FormatHead()).Format(), plain.FormatRowsPart());

    /// <summary>The ranking layout of a standing.</summary>
    public static RankingLayout Ranking(int level, int minutesLeft, Standing s)
    {
        // The boards hand out the same lists until a change reaches them, so the rows of the last
        // pair of lists, formatted, serve every reply until then.
        var rows = _lastRows;
        if (rows == null || !ReferenceEquals(rows.Ranking, s.Ranking) || !ReferenceEquals(rows.Challenge, s.Challenge))
        {
            rows = new FormattedRows(s.Ranking, s.Challenge);
            _lastRows = rows;
        }
        return new(level, minutesLeft, s.RankingPosition, s.ChallengePosition, rows.RankingRows, rows.ChallengeRows) { RowsText = rows.Text };
    }

    static volatile FormattedRows? _lastRows;

    sealed class FormattedRows
    {
        public readonly IReadOnlyList<TopEntry> Ranking, Challenge;
        public readonly IReadOnlyList<TopRow> RankingRows, ChallengeRows;
        public readonly string Text;

        public FormattedRows(IReadOnlyList<TopEntry> ranking, IReadOnlyList<TopEntry> challenge)
        {
            Ranking = ranking;
            Challenge = challenge;
            RankingRows = ranking.Select(Row).ToList();
            ChallengeRows = challenge.Select(Row).ToList();
            Text = RankingLayout.FormatRows(RankingRows, ChallengeRows);
        }
    }

    // The wire carries the date to the second.
    static TopRow Row(TopEntry e) => new(e.UserId, e.Name, e.TimeMs, DateTimeOffset.FromUnixTimeSeconds(Math.DivRem(e.AtMs, 1000, out long ms) - (ms < 0 ? 1 : 0)).UtcDateTime);
}
