/*
 * Checks how player names are cleaned, numbered and kept unique. Two tests call Names directly:
 * Clean turns a sent name into the kept form or a refusal, and Candidate adds a number to a name
 * already taken. The last test goes through a server on each kind of store, where four players
 * choose clashing names, save times and read the ranking, which shows the names that were really
 * given.
 */
using Torvex.Protocol;

namespace Torvex.Server.Tests;

public sealed class NamesTests
{
    /// <summary>What a player sends as a name, and what is kept ("" is the player's default) or the refusal.</summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "another player's default name", "Player2", Names.Reserved },
        { "a default name in lower case with a space", "player 12", Names.Reserved },
        { "a default name in full-width letters", "Ｐｌａｙｅｒ２", Names.Reserved },
        { "a default name in mathematical bold", "𝐏𝐥𝐚𝐲𝐞𝐫𝟐", Names.Reserved },
        { "a default name with a zero-width space inside", "Play\u200Ber2", Names.Reserved },
        { "one's own default name", "Player5", "" },
        { "Player alone", "Player", "Player" },
        { "a right-to-left override", "\u202Eevil.exe", "evil.exe" },
        { "isolates and marks around a name", "\u2067Ann\u2069\u200F", "Ann" },
        { "a zero-width space alone", "\u200B", Names.NoLetter },
        { "only invisible characters and spaces", "\u200B\u200D \u2060\uFEFF", Names.NoLetter },
        { "only punctuation", "!!! ...", Names.NoLetter },
        { "separators only", "|&", Names.NoLetter },
        { "a lone surrogate", "\uD800", Names.NoLetter },
        { "full-width letters", "Ａｎｎ", "Ann" },
        { "a ligature", "ﬁsh", "fish" },
        { "a decomposed accent", "Zoe\u0308", "Zoë" },
        { "runs of spaces of any width", "  Ann \u3000\u00A0 Lee ", "Ann Lee" },
        { "digits of another script", "٣٣", "٣٣" },
        { "a name of letters outside the first plane", "𐌰𐌱", "𐌰𐌱" },
        { "forty characters", new string('W', 40), new string('W', 40) },
        { "forty-one characters", new string('W', 41), Names.TooLong },
        { "forty characters once invisible ones are gone", new string('W', 40) + "\u200B\u200B", new string('W', 40) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_name_is_kept_in_one_visible_form_or_refused_with_the_reason(string what, string sent, string? expected)
    {
        // The sender is user 5, which is why "Player5" in the cases is their own default and is
        // kept as "", while "Player2" belongs to someone else and is refused.
        var (name, refusal) = Names.Clean(sent, userId: 5);
        // A refusal takes precedence over the name, so one expected column serves both outcomes.
        Assert.True((refusal ?? name) == expected, $"{what}: kept \"{name}\", refused \"{refusal}\"");
    }

    /// <summary>
    /// In the long cases the name is shortened to make room for the space and the number. The last
    /// one ends in a letter stored as two chars, and the expected result holds no half of it.
    /// </summary>
    [Theory]
    [InlineData("Ann", 2, "Ann 2")]
    [InlineData("Ann", 10, "Ann 10")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", 3, "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW 3")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW𐌰", 2, "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW 2")]
    public void A_taken_name_is_offered_with_a_number_that_still_fits(string name, int n, string expected) =>
        Assert.Equal(expected, Names.Candidate(name, n));

    public static TheoryData<string> Kinds => StoreKinds.All();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Names_on_the_lists_are_unique_and_nobody_takes_a_default_name(string kind)
    {
        await using var server = await ServerHarness.StartAsync(kind);
        int level = server.CurrentLevel;
        using var ann = await server.PlayerAsync();
        using var bob = await server.PlayerAsync();
        using var cyd = await server.PlayerAsync();
        using var dan = await server.PlayerAsync();

        // The order of these calls decides the numbers: the first keeps the plain name, and the
        // next two, equal to it apart from case or letter width, get 2 and 3.
        Assert.Null((await ann.CallAsync(Wire.SetFacebook, "Ann", "fb1")).Error);
        Assert.Null((await bob.CallAsync(Wire.SetFacebook, "ann", "fb2")).Error);
        Assert.Null((await cyd.CallAsync(Wire.SetFacebook, "Ａｎｎ", "fb3")).Error);
        // The holder choosing the name again keeps it.
        Assert.Null((await ann.CallAsync(Wire.SetFacebook, "ANN", "fb1")).Error);
        // Both of dan's attempts are refused, so the ranking must still show his default name.
        Assert.Equal(Names.Reserved, (await dan.CallAsync(Wire.SetFacebook, "Player" + ann.UserId, "fb4")).Body);
        Assert.Equal(Names.NoLetter, (await dan.CallAsync(Wire.SetFacebook, "\u200B", "fb4")).Body);

        // Times rise in this order, so the ranking lists the players in the same order.
        foreach (var (p, t) in new[] { (ann, 40_000), (bob, 41_000), (cyd, 42_000), (dan, 43_000) })
            Assert.Null((await p.CallAsync(Wire.SetSaveGameOnlie, level, t)).Error);
        var rows = (await dan.CallAsync(Wire.GetRanking)).Rows;
        // The first row is not a player, and the first row with a single field ends the list.
        var shown = rows.Skip(1).TakeWhile(r => r.Length > 1).Select(r => r[1]).ToList();
        Assert.Equal(["ANN", "ann 2", "Ann 3", "Player" + dan.UserId], shown);
        Assert.Equal(shown.Count, shown.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }
}
