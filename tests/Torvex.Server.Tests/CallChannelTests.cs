/*
 * Drives a running server over HTTP through WireClient, from the handshake to saves and rankings,
 * and checks the exact text or the parsed layout of the replies. Each test starts its own
 * ServerHarness, whose settable clock and options fix the period, the levels and the sizes of the
 * lists. A client must shake hands before it calls, as that gives it its id, keys and secret.
 * Entries and Header at the end reduce a ranking reply to short text for comparison.
 */
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>The handshake and the five commands over real HTTP with real keys, the way the game calls them.</summary>
public sealed class CallChannelTests
{
    /// <summary>
    /// Follows one player through the commands in order. The order matters: the third number in
    /// each body is the call's count, from 1 after the handshake's 0, and later replies show what
    /// earlier calls stored.
    /// </summary>
    [Fact]
    public async Task A_new_player_handshakes_and_every_command_answers_in_the_layout_the_game_reads()
    {
        await using var server = await ServerHarness.StartAsync();
        using var me = server.NewClient();

        var hello = await me.HandshakeAsync(proposedClientKey: 7);
        Assert.Equal(200, hello.Status);
        Assert.Equal("1", hello.ServerVersion);
        Assert.Equal(0, hello.CallId);
        Assert.True(hello.UserId > 0);
        // The agreement has five fields parted by '^': server key, client key, name, social id and
        // secret.
        Assert.Equal(5, hello.Plain.Split('^').Length);
        var agreement = hello.Read<Agreement>();
        Assert.InRange(agreement.ServerKeyId, 0, 9);
        Assert.Equal(7, agreement.ClientKeyId);
        Assert.Equal("Player" + hello.UserId, agreement.UserName);
        Assert.Equal("", agreement.SocialId);
        Assert.Matches("^[A-Za-z0-9_-]{22}$", agreement.Secret);

        var profile = await me.CallAsync(Wire.LoadMe);
        Assert.Equal($"1|{me.UserId}|1||Player{me.UserId}&&0&0&0&0", profile.Body);

        var ranking = await me.CallAsync(Wire.GetRanking);
        // With no times yet both places are 0. The closing '^' introduces the empty row that parts
        // the ranking from the challenge, so it is there even when both lists are empty.
        Assert.Equal($"1|{me.UserId}|2||{server.CurrentLevel}&60&0&0^", ranking.Body);

        var online = await me.CallAsync(Wire.SetSaveGameOnlie, server.CurrentLevel, 83456);
        // The first time sent is at once the best of the level and of the period, so the same
        // entry stands on both sides of the empty row, which shows as '^^'.
        Assert.Equal($"1|{me.UserId}|3||{server.CurrentLevel}&60&1&1^{me.UserId}&Player{me.UserId}&83456&2026-03-14T15:00:00^^{me.UserId}&Player{me.UserId}&83456&2026-03-14T15:00:00", online.Body);

        var record = await me.CallAsync(Wire.SetSaveGame, 12, 3, 83456);
        Assert.Equal($"1|{me.UserId}|4||", record.Body);
        // The reply to this save has an empty body, so the record is read from the store to prove
        // that it was kept.
        Assert.Equal((3, 83456), await server.Store.LevelRecordAsync(me.UserId, 12, default));

        // A '^' cannot reach the server inside a value (it separates values); the other separators can.
        var social = await me.CallAsync(Wire.SetFacebook, " Ann|a&c\u0007 ", "fb&123");
        Assert.Equal($"1|{me.UserId}|5||", social.Body);
        var after = await me.CallAsync(Wire.LoadMe);
        // The stored name has lost its outer spaces, the '|', the '&' and the control character,
        // and the social id its '&'. Left in, the separators would split the reply into wrong
        // fields.
        Assert.Equal($"1|{me.UserId}|6||Annac&fb123&0&0&0&1", after.Body);
    }

    [Fact]
    public async Task A_known_player_handshaking_again_keeps_id_and_keys_and_is_given_no_secret()
    {
        await using var server = await ServerHarness.StartAsync();
        using var first = await server.PlayerAsync(proposedKey: 4);
        await first.CallAsync(Wire.SetFacebook, "Ann", "fb1");

        // Anyone can send a known id: what comes back must not let them act as that player.
        using var claimant = server.NewClient();
        claimant.UserId = first.UserId;
        // The proposed key 2 is ignored for a known id: the reply still names key 4, agreed at the
        // first handshake.
        var again = await claimant.HandshakeAsync(proposedClientKey: 2);
        Assert.Equal(first.UserId, again.UserId);
        // The last two fields are empty: the secret is withheld, and so is the social id, although
        // fb1 was set above.
        Assert.Equal($"{first.ServerKeyId}^4^Ann^^", again.Plain);
        // Knowing the id and the keys is not enough: without the secret the claimant's call is
        // refused.
        Assert.Equal(Replies.NotAccepted, (await claimant.CallAsync(Wire.LoadMe)).Body);

        // The player, with the secret kept from the first handshake, goes on as before.
        await first.HandshakeAsync(proposedClientKey: 2);
        Assert.Null((await first.CallAsync(Wire.LoadMe)).Error);
    }

    [Fact]
    public async Task A_handshake_claiming_an_id_nobody_has_makes_a_new_player()
    {
        await using var server = await ServerHarness.StartAsync();
        using var someone = await server.PlayerAsync();
        using var stranger = server.NewClient();
        // An id 1000 past the newest one belongs to nobody. The reply must give neither the
        // claimed id nor that of the existing player.
        stranger.UserId = someone.UserId + 1000;
        var reply = await stranger.HandshakeAsync();
        Assert.NotEqual(someone.UserId + 1000, reply.UserId);
        Assert.NotEqual(someone.UserId, reply.UserId);
        Assert.Null((await stranger.CallAsync(Wire.GetRanking)).Error);
    }

    /// <summary>
    /// Runs with a BoardsCacheMs of 0 and of an hour, and expects the same replies from both. The
    /// cache time is far longer than the test, so a stale list would not expire in time to hide a
    /// mistake.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3_600_000)]
    public async Task Positions_already_count_the_time_just_sent_and_ties_go_to_the_earlier_player(int boardsCacheMs)
    {
        // Held lists or none, what a player reads after a save of this process is the same.
        await using var server = await ServerHarness.StartAsync(configure: o => o.BoardsCacheMs = boardsCacheMs);
        int level = server.CurrentLevel;
        // The players are made in this order because ties go by user id. Bob comes before Cyd both
        // in shaking hands and in saving, so he keeps place 1 when both have 30000.
        using var ann = await server.PlayerAsync();
        using var bob = await server.PlayerAsync();
        using var cyd = await server.PlayerAsync();

        Assert.Equal($"{level}&60&1&1", Header(await ann.CallAsync(Wire.SetSaveGameOnlie, level, 50000)));
        Assert.Equal($"{level}&60&1&1", Header(await bob.CallAsync(Wire.SetSaveGameOnlie, level, 30000)));
        Assert.Equal($"{level}&60&2&2", Header(await ann.CallAsync(Wire.GetRanking)));
        // A slower time later does not replace a best; an equal time places after the one who had it.
        Assert.Equal($"{level}&60&1&1", Header(await bob.CallAsync(Wire.SetSaveGameOnlie, level, 60000)));
        Assert.Equal($"{level}&60&2&2", Header(await cyd.CallAsync(Wire.SetSaveGameOnlie, level, 30000)));

        var lists = (await ann.CallAsync(Wire.GetRanking)).Read<RankingLayout>();
        // Entries joins everything with commas, the bar included, which is why the two equal lists
        // are expected with ',|,' between them.
        var order = $"{bob.UserId}:30000,{cyd.UserId}:30000,{ann.UserId}:50000";
        Assert.Equal(order + ",|," + order, Entries(lists));

        // A better time moves its player up and leaves no trace of the old one.
        var faster = await ann.CallAsync(Wire.SetSaveGameOnlie, level, 20000);
        order = $"{ann.UserId}:20000,{bob.UserId}:30000,{cyd.UserId}:30000";
        Assert.Equal($"{level}&60&1&1", Header(faster));
        Assert.Equal(order + ",|," + order, Entries(faster.Read<RankingLayout>()));
        Assert.Equal(order + ",|," + order, Entries((await cyd.CallAsync(Wire.GetRanking)).Read<RankingLayout>()));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(3_600_000)]
    public async Task After_many_saves_at_once_every_player_reads_the_lists_and_places_the_database_holds(int boardsCacheMs)
    {
        // Only five entries are listed for 24 players, so most of them depend on a place counted
        // beyond the end of the list.
        await using var server = await ServerHarness.StartAsync(configure: o => { o.BoardsCacheMs = boardsCacheMs; o.TopEntries = 5; });
        int level = server.CurrentLevel;
        var players = new List<WireClient>();
        for (int n = 0; n < 24; n++) players.Add(await server.PlayerAsync());
        // Players save in parallel, but each one's eight calls follow one another, as a single
        // client's would. Times stay between 50,000 and 89,999 and go up and down: player 0 sends
        // 50,000, then 74,729, then 59,458.
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            for (int k = 0; k < 8; k++)
                Assert.Null((await p.CallAsync(Wire.SetSaveGameOnlie, level, 50_000 + (i * 7919 + k * 104_729) % 40_000)).Error);
        })));
        // The period is worked out from the server's own levels and clock, so that the store is
        // asked about the same period the saves went to.
        var period = new ChallengePeriods(TimeSpan.FromHours(1), server.Options.OnlineLevels).At(server.Clock.Now);
        foreach (var p in players)
        {
            var truth = await server.Store.StandingAsync(p.UserId, period.StartMs, level, 5, default);
            // Sixty minutes are expected because the clock has not moved since the start of the
            // period.
            var expected = Replies.Ranking(level, 60, truth);
            Assert.Equal(expected, (await p.CallAsync(Wire.GetRanking)).Read<RankingLayout>());
        }
        foreach (var p in players) p.Dispose();
    }

    [Fact]
    public async Task A_new_period_starts_an_empty_challenge_while_the_level_ranking_stays()
    {
        // A single level makes the next period use level 104 again. With more to choose from, the
        // level could change and the ranking would be empty for that reason.
        await using var server = await ServerHarness.StartAsync(configure: o => o.OnlineLevels = [104]);
        using var me = await server.PlayerAsync();
        await me.CallAsync(Wire.SetSaveGameOnlie, 104, 42000);
        server.Clock.Now += TimeSpan.FromHours(1);
        var reply = await me.CallAsync(Wire.GetRanking);
        // The level ranking keeps place 1 and the stamp of the save, not of the moved clock. The
        // challenge place is 0 and nothing follows the empty row.
        Assert.Equal($"104&60&1&0^{me.UserId}&Player{me.UserId}&42000&2026-03-14T15:00:00^", reply.Plain);
    }

    [Fact]
    public async Task A_save_for_the_level_of_a_period_that_ended_is_not_counted_but_gets_the_ranking()
    {
        await using var server = await ServerHarness.StartAsync(configure: o => o.OnlineLevels = [100, 101, 102, 103, 104, 105, 106, 107, 108, 109]);
        using var me = await server.PlayerAsync();
        // Picks the first of the ten levels that is not current, whichever level the period has.
        int stale = Enumerable.Range(100, 10).First(l => l != server.CurrentLevel);
        var reply = await me.CallAsync(Wire.SetSaveGameOnlie, stale, 42000);
        // The reply names the current level, not the one sent, and has no error. Both places are
        // 0, so the time was left out of the ranking as well as the challenge.
        Assert.Equal($"1|{me.UserId}|1||{server.CurrentLevel}&60&0&0^", reply.Body);
    }

    /// <summary>
    /// The minutes are the rest of the hour divided by 60,000 and rounded up. One millisecond in,
    /// 3,599,999 remain and give 60; at 60,000 exactly 59 are left; the last millisecond still
    /// counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 60)]
    [InlineData(60_000, 59)]
    [InlineData(60_001, 59)]
    [InlineData(1_799_999, 31)]
    [InlineData(1_800_000, 30)]
    [InlineData(3_540_000, 1)]
    [InlineData(3_599_999, 1)]
    public async Task Minutes_left_round_up_and_never_reach_zero(int msIntoPeriod, int minutes)
    {
        await using var server = await ServerHarness.StartAsync();
        server.Clock.Now += TimeSpan.FromMilliseconds(msIntoPeriod);
        using var me = await server.PlayerAsync();
        Assert.Equal(minutes, (await me.CallAsync(Wire.GetRanking)).Read<RankingLayout>().MinutesLeft);
    }

    [Fact]
    public async Task Top_lists_are_capped_and_the_health_check_answers()
    {
        await using var server = await ServerHarness.StartAsync(configure: o => o.TopEntries = 3);
        int level = server.CurrentLevel;
        // Five players take places 1 to 5 with 10000 to 10004, so the sixth, with 20000, falls
        // outside a list of three.
        for (int k = 0; k < 5; k++)
        {
            using var p = await server.PlayerAsync();
            await p.CallAsync(Wire.SetSaveGameOnlie, level, 10000 + k);
        }
        using var me = await server.PlayerAsync();
        var reply = await me.CallAsync(Wire.SetSaveGameOnlie, level, 20000);
        // The place is counted over all six players even though the list stops at three.
        Assert.Equal($"{level}&60&6&6", Header(reply));
        // One header row, three ranking rows, the empty row between the lists and three challenge
        // rows.
        Assert.Equal(1 + 3 + 1 + 3, reply.Rows.Count);
        Assert.Equal((3, 3), (reply.Read<RankingLayout>().Ranking.Count, reply.Read<RankingLayout>().Challenge.Count));
        Assert.Equal("ok", await server.Http.GetStringAsync(new Uri(server.Address, "/health")));
    }

    /// <summary>The ranking's entries, a bar for the separator row, then the challenge's.</summary>
    static string Entries(RankingLayout lists) =>
        string.Join(",", lists.Ranking.Select(Entry).Append("|").Concat(lists.Challenge.Select(Entry)));

    static string Entry(TopRow r) => r.PlayerId + ":" + r.TimeMs;

    /// <summary>
    /// Rebuilds the header from the parsed layout, so a reply that cannot be read as a ranking does
    /// not pass as one.
    /// </summary>
    static string Header(WireReply reply)
    {
        var lists = reply.Read<RankingLayout>();
        return $"{lists.Level}&{lists.MinutesLeft}&{lists.RankingPosition}&{lists.ChallengePosition}";
    }
}
