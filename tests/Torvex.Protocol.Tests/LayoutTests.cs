/*
 * Pins the text form of the protocol's messages: rankings, profiles, key agreements, envelopes,
 * call texts and request forms. RoundTrips is the shared check, which formats a value, compares
 * the text, parses it and compares the value. The other tests hold the readers to their rules for
 * short, garbled or out-of-range input, and check that free text loses its separators. Bars split
 * an envelope, carets split rows or the values of an agreement or call, and ampersands split the
 * values within a row.
 */
using Torvex.Protocol;

namespace Torvex.Protocol.Tests;

/// <summary>
/// Each layout written as the server writes it today, byte for byte, and read back to the same
/// value: a change to either side that the other does not share shows here first.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Whole seconds on purpose: the wire date stops at seconds, so a fraction would be lost and
    /// the value read back would differ.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 14, 15, 12, 9, DateTimeKind.Utc);
    static readonly DateTime Earlier = new(2026, 3, 14, 14, 48, 0, DateTimeKind.Utc);

    static void RoundTrips<T>(T value, string wire) where T : class, IPlainLayout<T>
    {
        Assert.Equal(wire, value.Format());
        Assert.True(T.TryParse(wire, out var back), wire);
        // Needs equality by content, for the entries in a ranking's lists as well.
        Assert.Equal(value, back);
    }

    /// <summary>
    /// The rows are the header, the ranking, an empty row, then the challenge list. With no ranking
    /// the empty row follows the header at once, which gives "^^"; with both lists empty a single
    /// caret ends the text. Header values are not checked against the lists: one row says 3 and
    /// lists one entry.
    /// </summary>
    public static TheoryData<RankingLayout, string> Rankings => new()
    {
        { new(104, 37, 2, 1, [new(7, "Ann", 41000, Noon), new(9, "Bob", 52000, Earlier)], [new(7, "Ann", 41000, Noon)]),
            "104&37&2&1^7&Ann&41000&2026-03-14T15:12:09^9&Bob&52000&2026-03-14T14:48:00^^7&Ann&41000&2026-03-14T15:12:09" },
        // Nothing to list: the separator row is still there.
        { new(104, 60, 0, 0, [], []), "104&60&0&0^" },
        // A challenge without a ranking entry cannot happen on a server, but it reads as one.
        { new(100, 1, 0, 3, [], [new(3, "Cy", 999, Noon)]), "100&1&0&3^^3&Cy&999&2026-03-14T15:12:09" },
        { new(100, 5, 1, 0, [new(3, "Cy", 899_999, Noon)], []), "100&5&1&0^3&Cy&899999&2026-03-14T15:12:09^" },
    };

    [Theory]
    [MemberData(nameof(Rankings))]
    public void A_ranking_layout_round_trips_in_the_bytes_the_game_reads(RankingLayout layout, string wire) => RoundTrips(layout, wire);

    /// <summary>
    /// An empty social value keeps its place between two ampersands, so the numbers after it do not
    /// shift. A rank may be negative.
    /// </summary>
    [Theory]
    [InlineData("Player41", "", 0, 0, 0, 0, "Player41&&0&0&0&0")]
    [InlineData("Annac", "fb123", 0, 0, 0, 1, "Annac&fb123&0&0&0&1")]
    [InlineData("Bo", "x", 3, 4, 7, -1, "Bo&x&3&4&7&-1")]
    public void A_profile_round_trips(string name, string social, int wins, int losses, int games, int rank, string wire) =>
        RoundTrips(new Profile(name, social, wins, losses, games, rank), wire);

    /// <summary>
    /// Empty values at the end are still written: without social value and secret, "3^4^Ann" is
    /// followed by two carets.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "Ann", "", "", "3^4^Ann^^")]
    [InlineData(0, 7, "Player5", "", "AbCdEfGhIjKlMnOpQrStU_", "0^7^Player5^^AbCdEfGhIjKlMnOpQrStU_")]
    [InlineData(9, 0, "Zed", "fb9", "s3cr3t-41", "9^0^Zed^fb9^s3cr3t-41")]
    public void A_key_agreement_round_trips(int server, int client, string name, string social, string secret, string wire) =>
        RoundTrips(new Agreement(server, client, name, social, secret), wire);

    [Fact]
    public void The_reply_of_a_command_that_only_acknowledges_is_empty_and_anything_reads_as_it()
    {
        RoundTrips(Ack.Value, "");
        // Reading accepts separators and all, so a reply to such a command cannot fail on its
        // plain part.
        Assert.True(Ack.TryParse("whatever^the&server|says", out _));
    }

    public static TheoryData<Envelope, string> Envelopes => new()
    {
        { new("1", 41, 3, "", "100&10&1&1^^"), "1|41|3||100&10&1&1^^" },
        { new("1", 41, 4, "", ""), "1|41|4||" },
        // Bars inside the plain part survive: everything from part 4 on is one part.
        { new("2", 77, 5, "QUJD", "a&b^c|d"), "2|77|5|QUJD|a&b^c|d" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void An_envelope_round_trips_and_keeps_bars_inside_the_plain_part(Envelope envelope, string wire)
    {
        Assert.Equal(wire, envelope.Format());
        Assert.True(Envelope.TryParse(wire, out var back, out _));
        Assert.Equal(envelope, back);
    }

    [Fact]
    public void A_calls_confidential_text_round_trips_with_the_secret_last_and_values_in_their_invariant_text()
    {
        // 83.456 seconds become 83456 milliseconds, written without a decimal part; a half
        // millisecond further down is written with a point, as "61234.5".
        var text = new SetSaveGame(12, 3, TimeSpan.FromSeconds(83.456).TotalMilliseconds).Text("s3cr3t");
        Assert.Equal("SetSaveGame^12^3^83456^s3cr3t", text.Format());
        Assert.True(CallText.TryParse(text.Format(), out var back));
        Assert.Equal(text, back);

        Assert.Equal("GetRanking^s3cr3t", new GetRanking().Text("s3cr3t").Format());
        Assert.Equal("SetSaveGameOnlie^104^61234.5^s", new SetSaveGameOnlie(104, 61234.5).Text("s").Format());
        // Free text loses the separators before it travels.
        Assert.Equal("SetFacebook^Ann^fb1^s", new SetFacebook("An^n", "fb|1&").Text("s").Format());
        // A call text is at least a name and a secret, so a lone name does not read.
        Assert.False(CallText.TryParse("LoadMe", out _));
    }

    [Fact]
    public void A_request_form_names_its_fields_in_order_and_leaves_out_the_empty_ones()
    {
        // Only empty text is left out. The zeros for i and l are values and stay, while the null
        // confidential part and the empty plain part vanish.
        Assert.Equal(["v=1", "i=0", "l=0", "m=8"], Fields(new RequestForm("1", 0, 0, null, new KeyProposal(8).Format())));
        Assert.Equal(["v=1", "i=41", "l=2", "c=QUJD"], Fields(new RequestForm("1", 41, 2, "QUJD", "")));
        static string[] Fields(RequestForm f) => f.Format().Select(p => p.Key + "=" + p.Value).ToArray();
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("9", 9)]
    [InlineData("07", 7)]
    [InlineData("10", null)]
    [InlineData("-1", null)]
    [InlineData("+1", null)]
    [InlineData(" 1", null)]
    [InlineData("two", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_key_proposal_is_a_row_of_the_tables_in_plain_digits(string? text, int? row)
    {
        // Rows run from 0 to 9. A leading zero is allowed, so "07" is 7, but signs and spaces are
        // refused although ordinary number parsing might take them.
        Assert.Equal(row, KeyProposal.TryParse(text, out var p) ? p.ClientKeyId : null);
    }

    [Theory]
    [InlineData("3^4^Ann^", null)]
    [InlineData("3^4^Ann", "fewer than four values")]
    [InlineData("one^4^n^f", "a key row that is no number")]
    [InlineData("3^4.5^n^f", "a key row that is no number")]
    [InlineData("10^4^n^f", "a server row past the tables")]
    [InlineData("3^-1^n^f", "a client row below the tables")]
    [InlineData("3^4^n^f^a&b", "a secret with a separator")]
    [InlineData("3^4^n^f^with space", "a secret with a space")]
    [InlineData("3^4^n^f^sssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssssss", "a secret too long for a block")]
    public void A_key_agreement_that_the_game_cannot_use_does_not_read(string plain, string? why)
    {
        // The row without a reason is the one that must read: four values are enough, because the
        // secret may be missing. The rest break one rule each, such as server row 10, one past the
        // last.
        Assert.Equal(why == null, Agreement.TryParse(plain, out _));
    }

    [Fact]
    public void Only_the_first_part_of_a_handshake_reply_is_its_agreement()
    {
        // The bar is cut off before the carets are split; otherwise the social value would be
        // "f|more". With four values the secret reads as empty.
        Assert.True(Agreement.TryParse("1^8^n^f|more", out var a));
        Assert.Equal(new Agreement(1, 8, "n", "f", ""), a);
    }

    [Fact]
    public void Top_list_entries_that_are_not_entries_are_left_out_and_counted_and_an_unreadable_date_is_no_reason_to()
    {
        // Entry 1 has two values, "z" is no player id and "x" is no time, so three are skipped.
        // Entry 3 stays, its unreadable date becoming the default. The empty rows at the end are
        // separators and are not counted.
        Assert.True(RankingLayout.TryParse("100&30&1&0^1&a^z&b&2&d^3&c&3&soon^4&e&x&d^^", out var layout));
        var only = Assert.Single(layout.Ranking);
        Assert.Equal((3, "c", 3, default(DateTime)), (only.PlayerId, only.Name, only.TimeMs, only.At));
        Assert.Empty(layout.Challenge);
        Assert.Equal(3, layout.Skipped);
    }

    [Theory]
    [InlineData("100&30&2&0^1&a&1&d^2&b&2&d^3&c&3&d", "a,b,c", "")]
    [InlineData("100&30&0&1^^1&a&1&d^2&b&2&d", "", "a,b")]
    [InlineData("100&30&1&1^1&a&1&d^^2&b&2&d^x^3&c&3&d", "a", "b")]
    public void A_ranking_splits_into_its_two_lists_at_the_short_rows(string plain, string ranking, string challenge)
    {
        // Without a separator row all entries belong to the ranking. In the last case the empty
        // row starts the challenge list and "x" ends it, so "c" lands in neither.
        Assert.True(RankingLayout.TryParse(plain, out var layout));
        Assert.Equal(ranking, string.Join(",", layout.Ranking.Select(r => r.Name)));
        Assert.Equal(challenge, string.Join(",", layout.Challenge.Select(r => r.Name)));
    }

    [Fact]
    public void Free_text_in_a_layout_travels_without_separators_so_it_reads_back_whole()
    {
        var layout = new RankingLayout(100, 9, 1, 1, [new(1, "A&n^n|e", 5000, Noon)], []);
        Assert.True(RankingLayout.TryParse(layout.Format(), out var back));
        // Removing "&", "^" and "|" from the name leaves "Anne". Left in, they would split the
        // entry into extra values and rows.
        Assert.Equal("Anne", back.Ranking.Single().Name);
        Assert.Equal("Anne&fb&0&0&0&1", new Profile("An&ne", "f^b", 0, 0, 0, 1).Format());
    }

    /// <summary>
    /// The limit is 15 × 60 × 1000 = 900,000 ms and is itself excluded, so 899,999 is the longest
    /// time that counts.
    /// </summary>
    [Theory]
    [InlineData(899_999, true)]
    [InlineData(900_000, false)]
    [InlineData(3_725_500, false)]
    [InlineData(1, true)]
    public void An_online_solve_counts_only_under_fifteen_minutes(int ms, bool counts) =>
        Assert.Equal(counts, Limits.IsOnlineSolveTime(ms));

    [Fact]
    public void One_block_of_a_channel_key_holds_117_bytes_in_172_characters()
    {
        // Base64 writes each started group of 3 bytes as 4 characters: 128 bytes make 43 groups,
        // so 172. The 11 bytes between 128 and 117 are the least that PKCS#1 v1.5 padding takes.
        Assert.Equal((128, 117, 172), (Limits.BlockBytes, Limits.MaxBlockBytes, Limits.BlockBase64Chars));
    }
}
