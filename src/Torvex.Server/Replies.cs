using System.Globalization;
using System.Text;
using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The texts the server answers with. An error reply has no part separator, so the game reads it
/// as a failed call and shows or logs the whole text; every error text therefore holds "ERROR".
/// </summary>
public static class Replies
{
    public const string MalformedRequest = "ERROR 400 malformed request";
    /// <summary>Every call that is not a known user's own, well-formed and with its secret.</summary>
    public const string NotAccepted = "ERROR 401 call not accepted";
    public const string MalformedValues = "ERROR 400 malformed values";
    public const string UnknownCommand = "ERROR 404 unknown command";
    public const string MethodNotAllowed = "ERROR 405 method not allowed";
    public const string TooLarge = "ERROR 413 request too large";
    public const string TimeNotAccepted = "ERROR 422 time not accepted";
    public const string TooManyRequests = "ERROR 429 too many requests";
    public const string Unavailable = "ERROR 503 try again later";

    /// <summary>version | user id | call id | confidential part (always empty) | plain part.</summary>
    public static string Ok(int userId, int callId, string plain) =>
        string.Create(CultureInfo.InvariantCulture, $"{Wire.Version}|{userId}|{callId}||{plain}");

    /// <summary>The key-agreement part: server key, client key, name, social id, secret.</summary>
    public static string Agreement(int serverKey, int clientKey, string name, string socialId, string secret) =>
        string.Join(Wire.ValueSeparator, serverKey.ToString(CultureInfo.InvariantCulture), clientKey.ToString(CultureInfo.InvariantCulture), name, socialId, secret);

    /// <summary>name & social id & wins & losses & games & rank.</summary>
    public static string Profile(string name, string socialId, int rank) =>
        string.Join(Wire.SubValueSeparator, name, socialId, "0", "0", "0", rank.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Header row, ranking rows, an empty row, challenge rows. The empty row is always there: without
    /// it the game would read the challenge rows as ranking rows.
    /// </summary>
    public static string Ranking(int level, int minutesLeft, Standing s)
    {
        var b = new StringBuilder(64 + 48 * (s.Ranking.Count + s.Challenge.Count));
        b.Append(CultureInfo.InvariantCulture, $"{level}&{minutesLeft}&{s.RankingPosition}&{s.ChallengePosition}");
        foreach (var e in s.Ranking) Row(b, e);
        b.Append(Wire.ValueSeparator);
        foreach (var e in s.Challenge) Row(b, e);
        return b.ToString();
    }

    static void Row(StringBuilder b, TopEntry e)
    {
        var at = DateTimeOffset.FromUnixTimeMilliseconds(e.AtMs).UtcDateTime;
        b.Append(Wire.ValueSeparator)
         .Append(CultureInfo.InvariantCulture, $"{e.UserId}&{e.Name}&{e.TimeMs}&{at:yyyy-MM-dd'T'HH:mm:ss}");
    }
}
