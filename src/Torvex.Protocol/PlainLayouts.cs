using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Torvex.Protocol;

/// <summary>
/// The handshake's request: the client key row the game proposes, sent as the plain field "m".
/// </summary>
public sealed record KeyProposal(int ClientKeyId)
{
    public string Format() => WireNumber.Text(ClientKeyId);

    /// <summary>A row of the key tables in plain decimal digits (no sign, no spaces); anything else is no proposal.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out KeyProposal? proposal)
    {
        proposal = null;
        if (string.IsNullOrEmpty(text) || text.Length > 10
            || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int row) || row >= KeyNames.Rows)
            return false;
        proposal = new KeyProposal(row);
        return true;
    }
}

/// <summary>
/// The handshake reply's plain part: server key row ^ client key row ^ user name ^ social id ^
/// secret. Only the first bar-separated part is read (the key rows come before any free text),
/// a fifth value is optional (an empty one means "keep the secret you have"), and values after
/// it are ignored.
/// </summary>
public sealed record Agreement(int ServerKeyId, int ClientKeyId, string UserName, string SocialId, string Secret) : IPlainLayout<Agreement>
{
    public static string Unreadable => "the key agreement is not server key, client key, name, social id and secret";

    public string Format() => string.Join(Wire.ValueSeparator,
        WireNumber.Text(ServerKeyId), WireNumber.Text(ClientKeyId), Clean(UserName), Clean(SocialId), Secret);

    // The part and value separators would cut the name short; the row separator stays out of the
    // free text for the rows of the other layouts.
    static string Clean(string text) => Wire.WithoutSeparators(text);

    public static bool TryParse(string plain, [NotNullWhen(true)] out Agreement? agreement)
    {
        agreement = null;
        int bar = plain.IndexOf(Wire.PartSeparator);
        var values = (bar < 0 ? plain : plain[..bar]).Split(Wire.ValueSeparator);
        if (values.Length < 4
            || !WireNumber.TryInt(values[0], out int server) || server < 0 || server >= KeyNames.Rows
            || !WireNumber.TryInt(values[1], out int client) || client < 0 || client >= KeyNames.Rows)
            return false;
        string secret = values.Length > 4 ? values[4] : "";
        if (!IsUsableSecret(secret)) return false;
        agreement = new Agreement(server, client, values[2], values[3], secret);
        return true;
    }

    /// <summary>A secret the game can send back in every call: short, printable ASCII, no separator.</summary>
    public static bool IsUsableSecret(string s) =>
        s.Length <= Limits.MaxSecretChars && s.All(ch => ch > ' ' && ch < 0x7F && ch != Wire.SubValueSeparator);
}

/// <summary>The reply to "LoadMe": one row, name &amp; social id &amp; wins &amp; losses &amp; games &amp; rank.</summary>
public sealed record Profile(string Name, string SocialId, int Wins, int Losses, int Games, int Rank) : IPlainLayout<Profile>
{
    public static string Unreadable => "the profile reply is not name, social id, wins, losses, games and rank";

    public string Format() => string.Join(Wire.SubValueSeparator,
        Wire.WithoutSeparators(Name), Wire.WithoutSeparators(SocialId), WireNumber.Text(Wins), WireNumber.Text(Losses), WireNumber.Text(Games), WireNumber.Text(Rank));

    public static bool TryParse(string plain, [NotNullWhen(true)] out Profile? profile)
    {
        profile = null;
        var row = RankingLayout.Row(plain, 0);
        if (row.Length < 6 || !WireNumber.TryInt(row[2], out int wins) || !WireNumber.TryInt(row[3], out int losses)
            || !WireNumber.TryInt(row[4], out int games) || !WireNumber.TryInt(row[5], out int rank))
            return false;
        profile = new Profile(row[0], row[1], wins, losses, games, rank);
        return true;
    }
}

/// <summary>One entry of a top list: player id &amp; name &amp; time in ms &amp; when (UTC, to the second).</summary>
public sealed record TopRow(int PlayerId, string Name, int TimeMs, DateTime At)
{
    /// <summary>ISO 8601 without a zone: every culture's general date parser reads it.</summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    public string Format() => AppendTo(new StringBuilder(48)).ToString();

    // A ranking writes twenty of these per reply, straight into its own text; the date's format is
    // DateFormat, written out so that it formats in place.
    internal StringBuilder AppendTo(StringBuilder b) =>
        b.Append(CultureInfo.InvariantCulture, $"{PlayerId}{Wire.SubValueSeparator}{Wire.WithoutSeparators(Name)}{Wire.SubValueSeparator}{TimeMs}{Wire.SubValueSeparator}{At:yyyy-MM-dd'T'HH:mm:ss}");

    /// <summary>
    /// An entry from its values; false when they are not id, name, time and date. A date the
    /// parser refuses is no reason to lose the entry: it is kept without one (the date is never shown).
    /// </summary>
    public static bool TryParse(string[] values, [NotNullWhen(true)] out TopRow? row)
    {
        row = null;
        if (values.Length < 4 || !WireNumber.TryInt(values[0], out int id) || !WireNumber.TryInt(values[2], out int time)) return false;
        var at = DateTime.TryParse(values[3], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : default;
        row = new TopRow(id, values[1], time, at);
        return true;
    }
}

/// <summary>
/// The reply to "GetRanking" and "SetSaveGameOnlie": rows separated by '^'. Row 0 is level &amp;
/// minutes left &amp; ranking position &amp; challenge position; then the ranking entries; then a
/// separator row of fewer than two values (always sent, even after an empty ranking, or the
/// challenge entries would be read as ranking ones); then the challenge entries, up to the end or
/// to another short row, after which nothing is read. An entry row that is not an entry is left
/// out and counted in <see cref="Skipped"/>; the rest of the list still reads.
/// </summary>
public sealed record RankingLayout(int Level, int MinutesLeft, int RankingPosition, int ChallengePosition,
    IReadOnlyList<TopRow> Ranking, IReadOnlyList<TopRow> Challenge) : IPlainLayout<RankingLayout>
{
    public static string Unreadable => "the ranking reply does not start with level, minutes left and two positions";

    /// <summary>Entry rows that were not entries and were left out; not part of the layout's value.</summary>
    public int Skipped { get; init; }

    /// <summary>
    /// The rows' part of the text (<see cref="FormatRows"/> of these same rows) when the sender has
    /// it already: a server sends the same top rows to every player until they change.
    /// </summary>
    public string? RowsText { get; init; }

    public string Format() => FormatHead() + FormatRowsPart();

    /// <summary>Row 0: level, minutes left and the two positions, the part that is the player's own.</summary>
    public string FormatHead() =>
        string.Join(Wire.SubValueSeparator, WireNumber.Text(Level), WireNumber.Text(MinutesLeft), WireNumber.Text(RankingPosition), WireNumber.Text(ChallengePosition));

    /// <summary>The text after <see cref="FormatHead"/>: the rows, as given or formatted.</summary>
    public string FormatRowsPart() => RowsText ?? FormatRows(Ranking, Challenge);

    /// <summary>Everything after the level, minutes left and positions: both lists' rows.</summary>
    public static string FormatRows(IReadOnlyList<TopRow> ranking, IReadOnlyList<TopRow> challenge)
    {
        var b = new StringBuilder(2 + 48 * (ranking.Count + challenge.Count));
        foreach (var e in ranking) e.AppendTo(b.Append(Wire.ValueSeparator));
        b.Append(Wire.ValueSeparator);
        foreach (var e in challenge) e.AppendTo(b.Append(Wire.ValueSeparator));
        return b.ToString();
    }

    public static bool TryParse(string plain, [NotNullWhen(true)] out RankingLayout? layout)
    {
        layout = null;
        var rows = plain.Split(Wire.ValueSeparator);
        var head = rows[0].Split(Wire.SubValueSeparator);
        if (head.Length < 4 || !WireNumber.TryInt(head[0], out int level) || !WireNumber.TryInt(head[1], out int minutes)
            || !WireNumber.TryInt(head[2], out int ranking) || !WireNumber.TryInt(head[3], out int challenge))
            return false;
        int next = 1, skipped = 0;
        var rankingRows = Entries(rows, ref next, ref skipped);
        var challengeRows = Entries(rows, ref next, ref skipped);
        layout = new RankingLayout(level, minutes, ranking, challenge, rankingRows, challengeRows) { Skipped = skipped };
        return true;
    }

    /// <summary>The entries from a row on, up to the end or to a row of fewer than two values, which is passed.</summary>
    static List<TopRow> Entries(string[] rows, ref int next, ref int skipped)
    {
        var entries = new List<TopRow>();
        while (next < rows.Length)
        {
            var values = rows[next++].Split(Wire.SubValueSeparator);
            if (values.Length < 2) break;
            if (TopRow.TryParse(values, out var row)) entries.Add(row);
            else skipped++;
        }
        return entries;
    }

    /// <summary>The values of one row of a plain part; one empty value when the part has no such row.</summary>
    internal static string[] Row(string plain, int index)
    {
        var rows = plain.Split(Wire.ValueSeparator);
        return index < rows.Length ? rows[index].Split(Wire.SubValueSeparator) : [""];
    }

    public bool Equals(RankingLayout? other) =>
        other is not null && (Level, MinutesLeft, RankingPosition, ChallengePosition) == (other.Level, other.MinutesLeft, other.RankingPosition, other.ChallengePosition)
        && Ranking.SequenceEqual(other.Ranking) && Challenge.SequenceEqual(other.Challenge);

    public override int GetHashCode() => HashCode.Combine(Level, MinutesLeft, RankingPosition, ChallengePosition, Ranking.Count, Challenge.Count);
}

/// <summary>The reply to a command whose answer only says that it was taken: any plain part, sent empty.</summary>
public sealed record Ack : IPlainLayout<Ack>
{
    public static readonly Ack Value = new();

    public static string Unreadable => "";

    public string Format() => "";

    public static bool TryParse(string plain, [NotNullWhen(true)] out Ack? ack)
    {
        ack = Value;
        return true;
    }
}
