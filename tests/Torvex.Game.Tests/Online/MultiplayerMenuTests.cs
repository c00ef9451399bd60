/*
 * Drives the game's online screen end to end: each scene test calls Open, which launches the game
 * against a FakeGameServer, waits for the online model to load and opens the screen. The tests
 * then change the server's reply, the clock or the model itself through Online.Update, and read
 * the labels and alphas that result. A ranking reply is one string: level and minutes left come
 * first, ^ starts a row, & separates its fields and ^^ divides the ranking from this hour's
 * challenge list. The guest-name and page-address theories call static helpers and need no launch.
 */
using Torvex.Engine.Services;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Menus;
using OnlineState = Torvex.Game.Online.GameData_online.State;

namespace Torvex.Game.Tests.Online;

/// <summary>The menu's online screen in the real "Menu" scene, fed by a fake server over the real channel.</summary>
public sealed class MultiplayerMenuTests
{
    /// <summary>
    /// Null until Open assigns it, so a test has to call Open before it touches Online or Screen.
    /// </summary>
    MenuWorld _w = null!;
    /// <summary>
    /// It holds the server half of the shared key set; Open gives the game the matching half,
    /// without which neither side could read the other's calls.
    /// </summary>
    readonly FakeGameServer _server = new(OnlineWorld.Keys.Server);

    /// <summary>Launches the game with the server answering the ranking given, and opens the online screen.</summary>
    void Open(string ranking)
    {
        _server.Ranking = ranking;
        _w = new MenuWorld(configure: flow =>
        {
            // The game loads its online model during launch, without a call from the test, so
            // keys, address and handler have to be in the services by then.
            var settings = (DictionarySettings)flow.Host.Services.Settings;
            foreach (var (k, v) in OnlineWorld.Keys.Game) settings.Values[k] = v;
            settings.Values[NetServer.SettingServer] = OnlineWorld.Host_;
            ((ScriptedHttp)flow.Host.Services.Http).Handler = _server.Handle;
        });
        Assert.True(_w.Flow.Host.Until(() => Online.state == OnlineState.LOADED, 600));
        _w.Settle();
        _w.Menu.OnBtnMultiplayer();
        _w.Settle();
        Assert.Equal(GameData.State.MULTIPLAYER, _w.Data.state);
        Assert.True(Screen.uiRect!.Alpha > 0.99f);
    }

    GameData_online Online => _w.Gm.gameServer!.gameDataOnline;
    Menu_Multiplayer Screen => _w.Menu.cMultiplayer!;

    /// <summary>
    /// Row i carries the time 60000 + i in milliseconds, so no two rows share one: Rows(3) gives
    /// ids 1 to 3, and row 2's 60002 shows as 01:00.002.
    /// </summary>
    static string Rows(int count, int firstId = 1) =>
        string.Concat(Enumerable.Range(firstId, count).Select(i => $"^{i}&P{i}&{60000 + i}&2026-01-01T12:00:00"));

    /// <summary>
    /// A hidden row keeps its old text, so visibility is read from the alpha and a hidden row is
    /// reported as "-".
    /// </summary>
    static string[] Names(TopView?[] rows) => rows.Select(r => r!.GetComponent<Widget>()!.Alpha > 0 ? r.lavel_name!.Text : "-").ToArray();

    [Fact]
    public void The_screen_shows_the_level_the_minutes_left_and_fills_as_many_rows_as_there_are_entries()
    {
        Open("103&42&2&0" + Rows(3) + "^^");

        Assert.Equal("103", Screen.label_level!.Text);
        // The number says what it is.
        Assert.Equal("Level", _w.LabelNamed(Screen, "onlineLevel").Text);
        Assert.Equal("Ends in 42 minutes", Screen.label_challenge_time!.Text);
        Assert.Equal(("Play now", 1f, 1f), (Screen.label_btnPlay!.Text, Screen.label_btnPlay.Alpha, Screen.sprite_btnPlay!.Alpha));
        Assert.Equal(("Online", "Ranking", "This hour's challenge"), (Screen.label_title!.Text, Screen.label_rankingTitle!.Text, Screen.label_challenge_title!.Text));
        Assert.Equal(MultiplayerMenuScreen.ROWS, Screen.rankingTop.Length);
        Assert.Equal(new[] { "P1", "P2", "P3" }.Concat(Enumerable.Repeat("-", 7)), Names(Screen.rankingTop));
        Assert.Equal(("2", "01:00.002"), (Screen.rankingTop[1]!.lavel_top!.Text, Screen.rankingTop[1]!.lavel_time!.Text));
        Assert.Equal((0f, 1f), (Screen.label_noRanking!.Alpha, Screen.label_noChallengue!.Alpha));
        // The hour runs and nobody has a time yet: the notice says so, not that there is no challenge.
        Assert.Equal(("No ranking yet.", "No times yet this hour.\nBe the first!"), (Screen.label_noRanking.Text, Screen.label_noChallengue.Text));
        Assert.All(Names(Screen.challengueTop), n => Assert.Equal("-", n));
    }

    [Fact]
    public void When_the_period_runs_out_the_play_button_goes_and_the_screen_asks_for_the_next_period_without_a_storm()
    {
        // One minute is left and both lists are empty, so the period ends inside the 120 seconds
        // run below.
        Open("100&1&0&0^^");
        Assert.Equal(1f, Screen.sprite_btnPlay!.Alpha);
        // The server stops answering, so the minutes stay counted down from the last load.
        var http = (ScriptedHttp)_w.Flow.Host.Services.Http;
        _server.Script = f => f.ContainsKey("c") ? "ERROR 503 busy" : null;
        int before = http.Requests.Count;
        // The first 60 seconds use up the minute and the other 60 pass at zero, which is where the
        // 60 in the request bound comes from.
        _w.Flow.Host.Seconds(120);

        Assert.Equal("Ends in 0 minutes", Screen.label_challenge_time!.Text);
        Assert.Equal((0f, 0f), (Screen.label_btnPlay!.Alpha, Screen.sprite_btnPlay.Alpha));
        Assert.Equal("No challenge right now.", Screen.label_noChallengue!.Text);
        // Each redraw reads the minutes twice and every read at zero asks again; the client sends
        // at most one request every few seconds.
        Assert.InRange(http.Requests.Count - before, 1, 60 / (int)GameServer.RANKING_MIN_INTERVAL + 1);

        // The server's next period arrives: its reply redraws the screen with the new level and the button back.
        _server.Script = null;
        // Rows starts with a caret of its own; trimmed, the entry follows ^^ directly and lands in
        // the challenge list, not the ranking.
        _server.Ranking = "101&60&0&0^^" + Rows(1).TrimStart('^');
        _w.Flow.Host.Seconds(11);
        Assert.Equal(("101", 1f, "Ends in 60 minutes"), (Screen.label_level!.Text, Screen.sprite_btnPlay.Alpha, Screen.label_challenge_time.Text));
        Assert.Equal(new[] { "P1" }, Names(Screen.challengueTop).Where(n => n != "-"));
    }

    [Fact]
    public void A_change_of_the_online_model_while_the_screen_is_inactive_does_not_redraw_it_the_next_activation_does()
    {
        Open("100&30&0&0^^");
        Screen.GameObject.SetActive(false);
        Online.Update(107, 30, 0, 0, new List<GameDataTop> { new(5, "Zed", 70000, default) }, new List<GameDataTop>());
        // The model has 107 by now, but the label keeps the 100 it was opened with.
        Assert.Equal("100", Screen.label_level!.Text);

        Screen.GameObject.SetActive(true);
        Online.Update(108, 30, 0, 0, new List<GameDataTop> { new(5, "Zed", 70000, default) }, new List<GameDataTop>());
        Assert.Equal("108", Screen.label_level.Text);
        Assert.Equal("Zed", Screen.rankingTop[0]!.lavel_name!.Text);
    }

    /// <summary>
    /// The match is on the exact word: "Guest" with id 7 gains the id, while "guest" stays as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("Guest", 7, "Guest(7)")]
    [InlineData("guest", 7, "guest")]
    [InlineData("Ann", 7, "Ann")]
    public void A_guest_row_names_the_player_id(string name, int id, string shown) =>
        Assert.Equal(shown, TopView.DisplayName(new GameDataTop(id, name, 1000, default)));

    [Fact]
    public void The_players_own_row_is_marked_and_an_empty_row_hides_but_keeps_its_texts()
    {
        Open("100&30&1&0^41&Me&65000&2026-01-01T12:00:00^9&Bob&72000&2026-01-01T12:00:00^^");
        var rows = Screen.rankingTop;
        Assert.Equal((1f, 0f), (rows[0]!.sprite_me!.Alpha, rows[1]!.sprite_me!.Alpha));

        // Empty lists hide the row through its alpha alone; its label still reads "Me", which is
        // why Names cannot go by text.
        Online.Update(100, 30, 0, 0, new List<GameDataTop>(), new List<GameDataTop>());
        Assert.Equal((0f, "Me", 1f), (rows[0]!.GetComponent<Widget>()!.Alpha, rows[0]!.lavel_name!.Text, Screen.label_noRanking!.Alpha));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_shows_the_leaderboard_pages_address_and_its_button_opens_it_or_shows_it_where_nothing_opens_addresses(bool canOpen)
    {
        Open("100&30&0&0^^");
        var device = (HeadlessDevice)_w.Flow.Host.Services.Device;
        // Set after the screen has opened, so the button has to ask the device when it is pressed.
        device.CanOpenUrls = canOpen;
        Assert.Equal(OnlineWorld.Host_ + "/", Screen.label_pageAddress!.Text);
        Assert.Equal((1f, "Leaderboard page"), (Screen.widget_page!.Alpha, _w.LabelNamed(Screen, "leaderboardPage").Text));
        _w.Click(661, 449);
        if (canOpen) Assert.Equal(new[] { OnlineWorld.Host_ + "/" }, device.OpenedUrls);
        else
        {
            Assert.Empty(device.OpenedUrls);
            Assert.True(_w.InfoOpen);
            Assert.EndsWith("\n" + OnlineWorld.Host_ + "/", _w.InfoText);
        }
    }

    /// <summary>
    /// A bare host gets https, an address ending in a slash gains no second one, and a setting that
    /// is refused gives null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5181", "http://127.0.0.1:5181/")]
    [InlineData("game.test:8443", "https://game.test:8443/")]
    [InlineData("https://game.test/", "https://game.test/")]
    // Plain HTTP to another machine is no address the game uses, so it offers no page either.
    [InlineData("http://game.test", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void The_page_is_at_the_root_of_the_servers_origin(string setting, string? page) =>
        Assert.Equal(page, ServerAddress.Page(setting));
}
