/*
 * Plays the game's online client against FakeGameServer and checks what was sent, what the model
 * then holds and what was logged. A typical test sets the server's canned Ranking, Profile,
 * Version or Script, connects, calls the client and runs a few frames so the reply is delivered.
 * It then compares the deciphered calls with the state in Online. What the server should say must
 * be set before the request that fetches it. Tests about timing or order build a held world, where
 * replies wait until Holding is cleared.
 */
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Flow;
using Torvex.Game.Tests.Progress;
using Torvex.Protocol;
using OnlineState = Torvex.Game.Online.GameData_online.State;

namespace Torvex.Game.Tests.Online;

public class GameServerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so the
    /// log, the user ids and the call numbers start afresh each time.
    /// </summary>
    readonly OnlineWorld _w = new();

    GameData_online Online => _w.Online;

    /// <summary>
    /// Compares whole command names, so an online save, whose reply carries the same lists, does
    /// not count as a "GetRanking".
    /// </summary>
    int Sent(string command) => _w.Commands.Count(c => c == command);

    /// <summary>Lets the ranking limiter's interval pass, so the next request goes out.</summary>
    void Later() => _w.Host.Seconds(GameServer.RANKING_MIN_INTERVAL + 1);

    [Fact]
    public void A_run_handshakes_loads_the_profile_and_the_lists_and_sends_a_new_best_with_its_secret()
    {
        _w.Connect();

        // The handshake is missing from this list because it carries no enciphered call; what
        // follows it is the profile first, then the lists.
        Assert.Equal(new[] { "LoadMe", "GetRanking" }, _w.Commands);
        var me = _w.Client.player!;
        // The id is the fake server's first, 41. The rest comes from its profile text
        // "Player41&fb41&0&0&0&5", whose last two fields are games (0) and rank (5).
        Assert.Equal((41, "Player41", "fb41", 5, 0), (me.id, me.name, me.faceboock, me.rank, me.totGames));
        // These are the four header numbers "100&42&3&1" in order: level, minutes left, place in
        // the ranking, place in the challenge.
        Assert.Equal((OnlineState.LOADED, 100, 42, 3, 1), (Online.state, Online.level, Online.timeLeft, Online.topRanking, Online.topChallengue));
        Assert.Equal(new[] { "Ann", "Bob" }, Online.ranking.Select(t => t.name));
        Assert.Equal((7, 61000, new DateTime(2026, 1, 1, 12, 0, 0)), (Online.ranking[0].playerId, Online.ranking[0].time, Online.ranking[0].dateTime));
        Assert.Equal(new[] { "Ann" }, Online.challengue.Select(t => t.name));

        // 83.456 seconds must travel as the whole number of milliseconds 83456, followed by the
        // secret that the server gave at the handshake.
        _w.Client.SetSaveGame(12, 3, TimeSpan.FromSeconds(83.456).TotalMilliseconds);
        _w.Host.Frames(2);
        Assert.Equal("SetSaveGame^12^3^83456^" + _w.Server.SecretOf(41), _w.Server.Calls[^1]);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void In_the_game_the_director_connects_at_start_a_level_record_reaches_the_server_and_the_online_button_opens_the_online_state()
    {
        // The launch is put off because the game connects as it starts: the keys, the host setting
        // and the HTTP handler have to be in place before the start scene loads.
        var flow = new FlowWorld(realMenu: true, launch: false);
        var settings = (DictionarySettings)flow.Host.Services.Settings;
        foreach (var (k, v) in OnlineWorld.Keys.Game) settings.Values[k] = v;
        settings.Values[NetServer.SettingServer] = OnlineWorld.Host_;
        var server = new FakeGameServer(OnlineWorld.Keys.Server);
        ((ScriptedHttp)flow.Host.Services.Http).Handler = server.Handle;

        flow.Host.LoadScene(StartScene.Name);
        flow.Host.Frames();
        var online = flow.Gm.gameServer!.gameDataOnline;
        Assert.True(flow.Host.Until(() => online.state == OnlineState.LOADED, 60));
        Assert.Equal("Menu", flow.Scene);

        var record = flow.Data.GetLevelData(12);
        // The clock is set to the level's maximum and then loses 20.5 seconds, so the time used,
        // and sent on saving, is 20500 ms whatever that maximum is.
        record.TimeReset(flow.Data.getMaxTimeSecons(12));
        record.TimeUpdate(-20.5f);
        record.Save(0, flow.Data.getMaxTimeSecons(12));
        flow.Host.Frames(2);
        // The stars are read back from the record, so the check does not depend on how many a time
        // of 20.5 seconds earns on this level.
        Assert.Equal($"SetSaveGame^12^{record.bestStars}^20500^{server.SecretOf(41)}", server.Calls[^1]);

        // Gives the menu's fades time to finish before the button is used.
        flow.Host.Seconds(1.2f);
        flow.Rt.FindObjectOfType<MenuManager>()!.OnBtnMultiplayer();
        Assert.Equal(GameData.State.MULTIPLAYER, flow.Data.state);
        Assert.False(flow.Gm.cWindowInfo!.isVisible);
    }

    /// <summary>
    /// Each case holds a reply, the expected ranking names and the expected challenge names. Rows
    /// are split at "^" and fields at "&amp;". A row of one field, such as "" or "x", moves on to
    /// the next list, while "1&amp;a" is merely dropped: in the last case "c" comes after it and
    /// still lands in the ranking. There "z" fails as an id and "x" as a time, but "soon" passes as
    /// a date.
    /// </summary>
    public static TheoryData<string, string[], string[]> Lists => new()
    {
        // No separator: every entry is a ranking entry.
        { "100&30&2&0^1&a&1&d^2&b&2&d^3&c&3&d^4&e&4&d", new[] { "a", "b", "c", "e" }, new string[0] },
        // A separator right after the header: only a challenge list.
        { "100&30&0&1^^1&a&1&d^2&b&2&d", new string[0], new[] { "a", "b" } },
        // A second short row ends the challenge list.
        { "100&30&1&1^1&a&1&d^^2&b&2&d^x^3&c&3&d", new[] { "a" }, new[] { "b" } },
        // Entries that are not id, name, time, date are left out; a date we cannot read is no reason to.
        { "100&30&1&0^1&a^z&b&2&d^3&c&3&soon^4&e&x&d^^", new[] { "c" }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_ranking_reply_splits_into_the_ranking_and_the_challenge_at_the_short_rows(string plain, string[] ranking, string[] challengue)
    {
        // Set before connecting, since connecting already fetches the lists.
        _w.Server.Ranking = plain;
        _w.Connect();

        Assert.Equal(ranking, Online.ranking.Select(t => t.name));
        Assert.Equal(challengue, Online.challengue.Select(t => t.name));
    }

    [Theory]
    [InlineData("100&30&0")]
    [InlineData("x&30&0&0")]
    [InlineData("100&30.5&0&0")]
    [InlineData("&&&")]
    public void A_ranking_header_that_is_not_four_numbers_is_an_error_and_the_model_stays_loading(string plain)
    {
        // A good load comes first, so there are two ranking entries that the bad reply could
        // damage; the wait then gets the second request past the limiter.
        _w.Connect();
        Later();
        _w.Server.Ranking = plain;
        _w.Client.GetRanking();
        _w.Host.Frames(2);

        // The new request took the model out of LOADED, and a header that cannot be read does not
        // bring it back, yet Ann and Bob from the first load are kept.
        Assert.Equal(OnlineState.LOADING, Online.state);
        Assert.Contains(_w.Log.Errors, e => e.StartsWith("    !!! ERROR ", StringComparison.Ordinal));
        Assert.Equal(2, Online.ranking.Count);
    }

    [Fact]
    public void The_minutes_left_count_down_from_the_load_and_at_zero_ask_for_the_next_period()
    {
        // Half a second is exact in floating point, so the steps add up to whole seconds without
        // drift.
        _w.Host.Step = 0.5f;
        _w.Server.Ranking = "100&5&0&0^^";
        _w.Connect();

        // Five minutes are 300 seconds. With one second to go the count still shows 1, so a
        // started minute counts as a whole one.
        _w.Host.Seconds(299);
        Assert.Equal(1, Online.timeLeft);
        Assert.Equal(1, Sent("GetRanking"));
        _w.Host.Seconds(1);
        Assert.Equal(0, Online.timeLeft);
        Assert.Equal(OnlineState.LOADING, Online.state);
        // The request is already out at zero; these frames bring its reply, which starts another
        // five minutes and so returns the model to LOADED.
        _w.Host.Frames(2);
        Assert.Equal(2, Sent("GetRanking"));
        Assert.Equal(OnlineState.LOADED, Online.state);
    }

    /// <summary>
    /// The lower bound proves that the client keeps asking, the upper one that the limiter holds it
    /// back. The count includes the request made while connecting.
    /// </summary>
    [Fact]
    public void A_server_that_reports_no_time_left_is_asked_again_only_every_few_seconds_however_often_the_minutes_are_read()
    {
        _w.Server.Ranking = "100&0&0&0^^";
        _w.Connect();

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Several reads in one frame imitate a screen that shows the value in more than one
            // place; the answer must stay 0 while requests come and go.
            for (int read = 0; read < 3; read++) Assert.Equal(0, Online.timeLeft);
            _w.Host.Frames();
        }

        // One a redraw would be 10,800 requests in this minute.
        Assert.InRange(Sent("GetRanking"), 60 / (int)GameServer.RANKING_MIN_INTERVAL, 60 / (int)GameServer.RANKING_MIN_INTERVAL + 2);
    }

    [Fact]
    public void While_a_slow_server_has_not_answered_no_second_ranking_request_goes_out_and_a_waiting_online_save_keeps_its_callback()
    {
        var w = new OnlineWorld(held: true);
        w.Server.Ranking = "100&0&0&0^^";
        w.Connect();
        var answers = new List<NetResult>();

        w.Held!.Holding = true;
        w.Client.SetSaveGameOnlie(100, 61234, answers.Add);
        // Taken after the save was posted, so any growth from here on would be a ranking request.
        int posts = w.Held.Posts;
        // Half a minute at 60 frames a second is well beyond the limiter's few seconds, so it is
        // the unanswered request, not the limiter, that keeps a new one from going out.
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            Assert.Equal(0, w.Online.timeLeft);
            w.Host.Frames();
        }
        Assert.Equal(posts, w.Held.Posts);

        w.Held.Holding = false;
        w.Host.Frames(2);
        Assert.Single(answers);
        Assert.Null(answers[0].error);
        Assert.Equal("SetSaveGameOnlie^100^61234^" + w.Server.SecretOf(41), w.Server.Calls[^1]);
    }

    [Fact]
    public void The_waiting_online_save_hears_only_its_own_reply_not_an_earlier_requests_lists()
    {
        var w = new OnlineWorld(held: true);
        w.Connect();
        // Later() moves the shared world's clock, so this world has to wait out the interval
        // itself.
        w.Host.Seconds(GameServer.RANKING_MIN_INTERVAL + 1);
        var answers = new List<NetResult>();

        w.Held!.Holding = true;
        // Both replies carry ranking lists in the same form, so the waiting callback can tell them
        // apart only by call id.
        w.Client.GetRanking();
        w.Client.SetSaveGameOnlie(100, 61234, answers.Add);
        w.Held.Holding = false;
        w.Host.Frames(2);

        var own = Assert.Single(answers);
        Assert.Equal(new[] { "GetRanking", "SetSaveGameOnlie" }, w.Commands.Skip(2));
        // Calls are numbered from 1 after the handshake: profile 1, first lists 2, this test's
        // ranking request 3, the save 4.
        Assert.Equal(4, own.idCall);

        // A further ranking reply must not reach the old callback again: it is used once.
        w.Host.Seconds(GameServer.RANKING_MIN_INTERVAL + 1);
        w.Client.GetRanking();
        w.Host.Frames(2);
        Assert.Single(answers);
        Assert.Equal(OnlineState.LOADED, w.Online.state);
    }

    /// <summary>
    /// Replies read version|user id|call id|a field the fake server leaves empty|plain text. The id
    /// 3 fits the save, since connecting used calls 1 and 2. The failing cases break one part at a
    /// time: no data, a short or non-numeric header, a user id of "4x", stray text in the fourth
    /// field, and text that is no envelope at all.
    /// </summary>
    [Theory]
    [InlineData("ERROR 500 down", false, "ERROR 500 down")]
    [InlineData("1|41|3||100&10&1&1^^", true, null)]
    // Replies that once reached neither callback, so the end panel waited for ever.
    [InlineData("1|41|3||", false, CallRequest<RankingLayout>.NoDataText)]
    [InlineData("1|41|3||100&10", false, "the ranking reply does not start with level, minutes left and two positions")]
    [InlineData("1|41|3||x&10&1&1^^", false, "the ranking reply does not start with level, minutes left and two positions")]
    [InlineData("1|4x|3||100&10&1&1^^", false, NetController.ErrorBadReply)]
    [InlineData("1|41|3|garbage|100&10&1&1^^", false, NetController.ErrorBadReply)]
    [InlineData("bad gateway", false, "ERROR 99")]
    public void An_online_save_hands_its_ranking_reply_to_the_waiting_callback_and_a_failed_one_leaves_the_model_loading_and_says_so(string reply, bool answered, string? failure)
    {
        _w.Connect();
        // Replaces only the replies to enciphered calls, which carry "c"; a null leaves the answer
        // to the server itself.
        _w.Server.Script = f => f.ContainsKey("c") ? reply : null;
        var answers = new List<NetResult>();
        var failures = new List<string>();

        _w.Client.SetSaveGameOnlie(100, 61234, answers.Add, failures.Add);
        // The save alone puts the model into LOADING, before any reply, which is why a failure
        // leaves it there.
        Assert.Equal(OnlineState.LOADING, Online.state);
        _w.Host.Frames(2);

        // Exactly one of the two callbacks fires, once.
        Assert.Equal(answered ? 1 : 0, answers.Count);
        Assert.Equal(failure == null ? Array.Empty<string>() : new[] { failure }, failures);
        Assert.Equal(answered ? OnlineState.LOADED : OnlineState.LOADING, Online.state);
        if (answered) Assert.Equal((10, 1), (Online.timeLeft, Online.topChallengue));
    }

    [Fact]
    public void An_online_save_whose_exchange_fails_or_times_out_says_so_once_and_never_answers()
    {
        _w.Connect();
        // Fails the exchange itself, with no reply text at all; the transport's message must reach
        // the caller unchanged.
        _w.Http.Handler = (_, _) => (null, "The request timed out");
        var answers = new List<NetResult>();
        var failures = new List<string>();

        _w.Client.SetSaveGameOnlie(100, 61234, answers.Add, failures.Add);
        _w.Host.Frames(3);

        Assert.Empty(answers);
        Assert.Equal(new[] { "The request timed out" }, failures);
        Assert.Equal(OnlineState.LOADING, Online.state);
    }

    [Fact]
    public void Two_online_saves_in_flight_each_hear_their_own_reply_in_the_order_the_replies_come()
    {
        var w = new OnlineWorld(held: true);
        w.Connect();
        var heard = new List<(string who, int idCall)>();

        w.Held!.Holding = true;
        // The failure callbacks write to the same list, so a save that failed, or was answered
        // twice, would spoil the comparison below.
        w.Client.SetSaveGameOnlie(100, 70000, r => heard.Add(("first", r.idCall)), e => heard.Add(("first failed", 0)));
        w.Client.SetSaveGameOnlie(100, 61234, r => heard.Add(("second", r.idCall)), e => heard.Add(("second failed", 0)));
        w.Held.Holding = false;
        w.Host.Frames(2);

        Assert.Equal(new[] { ("first", 3), ("second", 4) }, heard);
        Assert.Equal(OnlineState.LOADED, w.Online.state);
    }

    [Fact]
    public void An_online_save_without_a_call_channel_fails_at_once_and_says_so()
    {
        var w = new OnlineWorld();
        // Takes the call channel away before the client is made. No frame runs after the save, so
        // the failure has to arrive within the call itself.
        w.Host.Runtime.DestroyImmediate(w.Net.GameObject);
        var failures = new List<string>();
        new GameServer().SetSaveGameOnlie(100, 61234, _ => Assert.Fail("no reply can come"), failures.Add);
        Assert.Equal(new[] { GameServer.NoChannel }, failures);
    }

    [Fact]
    public void An_online_save_while_not_connected_fails_at_once_and_says_so()
    {
        var failures = new List<string>();
        // Nothing has connected yet, and again no frame runs: the refusal comes before the method
        // returns.
        _w.Client.SetSaveGameOnlie(100, 61234, _ => Assert.Fail("no reply can come"), failures.Add);
        Assert.Equal(new[] { "CALL ERROR 1001" }, failures);
    }

    /// <summary>
    /// The call id is 1 because the profile is the first call after the handshake. An empty profile
    /// is passed over without an error, while four fields, a rank of "top" or a server error are
    /// each logged.
    /// </summary>
    [Theory]
    [InlineData("1|41|1||", null)]
    [InlineData("1|41|1||Ann&fb&1&2", "    !!! ERROR the profile reply is not name, social id, wins, losses, games and rank")]
    [InlineData("1|41|1||Ann&fb&1&2&3&top", "    !!! ERROR the profile reply is not name, social id, wins, losses, games and rank")]
    [InlineData("ERROR 401 unknown user", "    !!! ERROR ERROR 401 unknown user")]
    public void A_profile_reply_without_a_usable_profile_changes_nothing_and_asks_for_no_lists(string reply, string? error)
    {
        _w.Server.Script = f => f.ContainsKey("c") ? reply : null;
        _w.Client.Init(false);
        _w.Host.Frames(4);

        // Rank -1 means that no profile was taken over; the name is the one given at the
        // handshake.
        Assert.Equal(-1, _w.Client.player!.rank);
        Assert.Equal("Player41", _w.Client.player.name);
        // The handshake and the profile request, with no request for lists after them.
        Assert.Equal(2, _w.Forms.Count);
        Assert.Equal(OnlineState.LOADING, Online.state);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, _w.Log.Errors);
    }

    [Fact]
    public void A_new_best_made_offline_stays_on_the_device_and_is_not_sent_later()
    {
        // Made before connecting; had it been queued, it would show up among the commands once the
        // connection is there.
        _w.Client.SetSaveGame(3, 2, 4000);
        _w.Connect();
        _w.Host.Frames(3);

        Assert.DoesNotContain("SetSaveGame", _w.Commands);
    }

    [Fact]
    public void Linking_a_social_account_sends_it_without_separators_updates_the_profile_and_a_refusal_is_reported()
    {
        _w.Connect();
        // "^", "|" and "&" separate fields in the protocol's texts, so they are stripped from the
        // name and the social id before sending.
        _w.Client.SetFacebook("An^n", "fb|1&");
        _w.Host.Frames(2);
        Assert.Equal("SetFacebook^Ann^fb1^" + _w.Server.SecretOf(41), _w.Server.Calls[^1]);
        // The fake server answers this command with empty text, so the new name and id are those
        // the client sent; the rank falls from the loaded 5 to 0.
        Assert.Equal(("Ann", "fb1", 0), (_w.Client.player!.name, _w.Client.player.faceboock, _w.Client.player.rank));
        Assert.Empty(_w.Log.Errors);

        _w.Server.Script = f => f.ContainsKey("c") ? "ERROR 400" : null;
        _w.Client.SetFacebook("Ann", "fb1");
        _w.Host.Frames(2);
        Assert.Equal(new[] { "GameSErver.ResultSetFacebook ERROR" }, _w.Log.Errors);
    }

    [Fact]
    public void A_server_of_another_protocol_version_is_reported_and_still_used()
    {
        _w.Server.Version = "2";
        _w.Connect();

        Assert.True(_w.Client.isNetVersionError);
        // Handshake, profile and lists: each reply says so once.
        Assert.Equal(Enumerable.Repeat("GameServer.OnVersionServerError", 3), _w.Log.Errors);
    }

    /// <summary>
    /// A null reply marks the case where the address is refused before anything is sent, so no form
    /// is expected there; the other case sends one handshake and gets an error back.
    /// </summary>
    [Theory]
    [InlineData(OnlineWorld.Host_, "ERROR 503", "Can't connect to the server (model online off CONNECT ERROR 99")]
    [InlineData("http://game.example.com", null, "NetController: the game server address http://game.example.com is plain HTTP on another machine; only the loopback may be reached without HTTPS; online play is off")]
    public void A_failed_handshake_keeps_online_play_off_for_the_run(string host, string? reply, string error)
    {
        var w = new OnlineWorld(host: host);
        w.Server.Script = _ => reply;
        w.Client.Init(false);
        // Long enough to show that the failed handshake is not tried again in that time.
        w.Host.Seconds(3);

        Assert.Contains(error, w.Log.Errors);
        Assert.Equal(OnlineState.LOADING, w.Online.state);
        Assert.Null(w.Client.player);
        Assert.Equal(reply == null ? 0 : 1, w.Forms.Count);
    }

    /// <summary>
    /// A missing host counts as online play not being set up, so it gives a warning that names the
    /// setting to fill in, and no error.
    /// </summary>
    [Fact]
    public void Without_a_server_host_setting_nothing_is_sent_and_one_warning_says_why()
    {
        var w = new OnlineWorld(host: null);
        w.Client.Init(false);
        w.Host.Seconds(2);

        Assert.Empty(w.Forms);
        Assert.Empty(w.Log.Errors);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(NetServer.SettingServer, StringComparison.Ordinal));
    }
}
