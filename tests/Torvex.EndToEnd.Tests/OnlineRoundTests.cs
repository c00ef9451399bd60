/*
 * Plays online rounds in the headless game against a server on the loopback, then checks the end
 * panel, the server's store and the number of requests. Each test launches a player, since Play
 * presses the menu's buttons, then calls Play to reach a running level and Solve to win it. The
 * player's accessors go through the game's static instances, which belong to the player made last,
 * so anything needed from an earlier player must be read before the next is made. The machine's
 * clock moves only when a test moves it, whatever time passes in the game.
 */
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.LevelBuilder;
using Torvex.Server;
using Torvex.Server.Storage;

namespace Torvex.EndToEnd.Tests;

/// <summary>Whole online rounds: the menu, the online level played to a solve, the server's answer, the menu again.</summary>
public sealed class OnlineRoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Opens the online screen from the start screen and starts the online level; returns its controller once the clock runs.</summary>
    internal static NetLevelController Play(Player p)
    {
        // The state changes within the call itself, before any frame has run.
        p.Menu.OnBtnMultiplayer();
        Assert.Equal(GameData.State.MULTIPLAYER, p.Data.state);
        p.Host.Seconds(1.2f);
        p.Menu.OnBtnPlayMultiplayer();
        // The clock starts when the intro has played.
        Assert.True(p.Until(() => NetLevelController.GetInstance() is { paused: false, levelData.timeTotalMilliseconds: > 0 }), "the online level never started");
        return NetLevelController.GetInstance()!;
    }

    /// <summary>
    /// Solves the cube by undoing its scramble, turn by turn, through the controller's own turns.
    /// <paramref name="beforeLast"/> runs just before the last turn starts; <paramref name="solvedIn"/>,
    /// when given, is the time on the clock in the frame the cube comes out solved.
    /// </summary>
    internal static void Solve(Player p, NetLevelController lc, Action? beforeLast = null, float? solvedIn = null)
    {
        // The inverse takes the turns backwards, each one reversed: a scramble of R U is undone by
        // U' R'. Online levels are numbered from FIRST_LEVEL, so the subtraction gives the
        // scramble's index, 3 for level 103.
        var undo = CubeNotation.QuarterTurns(CubeNotation.Inverse(CubeNotation.Parse(OnlineLevels.Scramble(lc.level - OnlineLevelFiles.FIRST_LEVEL)))).ToList();
        // The clock is rewritten inside the winning turn's event, before the game reads it for the
        // panel and the save. Setting it to 0 and adding 61.5 makes the time sent exactly 61,500
        // ms, however long the turns took.
        if (solvedIn is float seconds)
            lc.TurnEnded += (_, end) =>
            {
                if (end != TurnEnd.Won) return;
                lc.levelData!.TimeReset(0);
                lc.levelData.TimeUpdate(seconds);
            };
        for (int i = 0; i < undo.Count; i++)
        {
            // A turn must have ended before the next can start, so each pass runs frames until the
            // cube is still.
            Assert.True(p.Until(() => !lc.IsTurning, 10));
            // At this point the cube is one turn from solved and nothing has been sent, so a
            // callback can change the clock or the server's answers for the save alone.
            if (i == undo.Count - 1) beforeLast?.Invoke();
            Assert.True(lc.StartTurn(undo[i]), "the cube refused " + undo[i]);
        }
        // Winning pauses the level, so its clock stands still once Solve returns and can be read
        // at leisure.
        Assert.True(p.Until(() => lc.paused, 10), "the last turn did not win");
    }

    static NetHudEnd_controller End(NetLevelController lc) => lc.hudEndController!;

    [Fact]
    public async Task A_new_player_sees_the_empty_lists_solves_the_online_level_gets_the_place_the_server_gave_and_finds_the_time_in_the_menu()
    {
        using var machine = new LoopbackMachine();
        var p = new Player(machine);
        p.Launch();
        p.Menu.OnBtnMultiplayer();
        p.Host.Seconds(1.2f);
        var menu = p.Menu.cMultiplayer!;
        Assert.Equal((1f, 1f), (menu.label_noChallengue!.Alpha, menu.label_noRanking!.Alpha));
        p.Menu.OnBtnBackStart();
        p.Host.Seconds(1.2f);
        // The launch costs the handshake, the profile and the lists; opening the screen costs nothing.
        var launch = p.Traffic.Totals();
        Assert.Equal(3, launch.requests);

        var lc = Play(p);
        Assert.Equal("Multiplayer", p.Scene);
        Assert.Equal(p.Online.level, lc.level);
        // Level 100 + k plays the k-th file of the list.
        Assert.Equal(OnlineLevelFiles.StartTexts()[lc.level - OnlineLevelFiles.FIRST_LEVEL], lc.xmlLevel);
        Assert.True(lc.netHudController!.isVisible);
        Assert.Equal(p.Online.level.ToString(), lc.netHudController!.levelNameLabel!.Text);
        // The 41.5 seconds are the lower bound of the time checked below; the turns of the solve
        // come on top, with 18.5 seconds allowed for them.
        p.Host.Seconds(41.5f);
        Solve(p, lc);
        int sent = lc.levelData!.timeTotalMilliseconds;
        Assert.InRange(sent, 41_500, 60_000);

        Assert.True(p.Until(() => End(lc).timeSaved), "the server's answer never reached the end panel");
        Assert.Equal(("You reached position 1", 1f, 0f), (End(lc).topLabel!.Text, End(lc).topLabel!.Alpha, End(lc).savingLabel!.Alpha));
        var me = p.Client.player!.id;
        // Read straight from the server's store, so the time is known to be kept there and not
        // merely shown by the game. Single also fails if the save was entered twice.
        var standing = await machine.Server.Running.Store.StandingAsync(me, Period(machine).StartMs, lc.level, 10, default);
        Assert.Equal((me, sent), (standing.Challenge.Single().UserId, standing.Challenge.Single().TimeMs));
        // A saved time is no error: the line that says so is a debug line.
        Assert.Empty(p.Log.Errors);
        Assert.Contains(p.Log.Lines, l => l.Level == Torvex.Engine.Services.LogLevel.Debug && l.Message.StartsWith("!!!!! OnSaveGameOnline", StringComparison.Ordinal));

        lc.OnMenu();
        Assert.True(p.Until(() => p.Scene == MenuScene.Name));
        p.Host.Seconds(1.2f);
        p.Menu.OnBtnMultiplayer();
        p.Host.Seconds(1.2f);
        // The marker's alpha of 1 shows that the menu recognises the row as this player's own.
        var row = p.Menu.cMultiplayer!.challengueTop[0]!;
        Assert.Equal((TopView.TimeText(sent), 1f), (row.lavel_time!.Text, row.sprite_me!.Alpha));
        Assert.Equal(0f, p.Menu.cMultiplayer.label_noChallengue!.Alpha);

        // A round (play, send, back to the lists) costs the server one request: the save's reply brings the lists.
        var total = p.Traffic.Totals();
        Assert.Equal(launch.requests + 1, total.requests);
        output.WriteLine($"launch: {launch.requests} requests, {launch.sent} bytes sent, {launch.received} received; " +
            $"round: {total.requests - launch.requests} request, {total.sent - launch.sent} bytes sent, {total.received - launch.received} received");
    }

    /// <summary>
    /// Works out the period the server is in from the same length, level list and clock. At the
    /// starting time of 15:10 it began at 15:00. It follows the clock, so after a test moves the
    /// clock on an hour this gives the new period, not the one that was played.
    /// </summary>
    static ChallengePeriod Period(LoopbackMachine machine) =>
        new ChallengePeriods(TimeSpan.FromMinutes(60), ChallengePeriods.ReadLevelList(TorvexServer.ShippedLevelList)!).At(machine.Clock.Now);

    /// <summary>
    /// The default of 0 for the player serves callers that read only the list; pass a real id when
    /// the position matters.
    /// </summary>
    static async Task<Standing> StandingAsync(LoopbackMachine machine, int level, int me = 0) =>
        await machine.Server.Running.Store.StandingAsync(me, Period(machine).StartMs, level, 10, default);

    /// <summary>
    /// The limit itself is excluded: 899.999 seconds is the last millisecond that is sent, and 900
    /// is already too long. 3725.5 seconds is 62 minutes 5.5 seconds, which also takes the panel's
    /// timer past the hour.
    /// </summary>
    [Theory]
    [InlineData(899.999f, 899_999)]
    [InlineData(900f, null)]
    [InlineData(3725.5f, null)]
    public async Task A_solve_under_fifteen_minutes_is_sent_to_the_millisecond_and_one_of_fifteen_or_more_sends_nothing(float seconds, int? sent)
    {
        using var machine = new LoopbackMachine();
        var p = new Player(machine);
        p.Launch();
        var lc = Play(p);
        // Counted before the solve, so that any request the solve causes shows up as a difference.
        int before = p.Traffic.Exchanges.Count;
        Solve(p, lc, solvedIn: seconds);
        // Gives a request time to leave, without which an unchanged count would prove nothing.
        p.Host.Seconds(2);

        var end = End(lc);
        if (sent is int ms)
        {
            Assert.True(p.Until(() => end.timeSaved));
            Assert.Equal((ms, ms), ((await StandingAsync(machine, lc.level)).Challenge.Single().TimeMs, lc.levelData!.timeTotalMilliseconds));
        }
        else
        {
            Assert.Equal(before, p.Traffic.Exchanges.Count);
            Assert.Empty((await StandingAsync(machine, lc.level)).Challenge);
            Assert.Equal(("Solve it in under 15 minutes to send your time online.", 1f, 0f), (end.savingLabel!.Text, end.savingLabel.Alpha, end.topLabel!.Alpha));
        }
        // The clock keeps its minutes past the hour: the end panel shows the minutes field.
        var (timer, _) = HudTime.Format(TimeSpan.FromSeconds(seconds));
        Assert.Equal(timer, end.timerLabel!.Text);
    }

    [Fact]
    public async Task A_solve_that_ends_after_its_period_is_not_counted_and_the_end_panel_says_so()
    {
        using var machine = new LoopbackMachine();
        var levels = ChallengePeriods.ReadLevelList(TorvexServer.ShippedLevelList)!;
        // These periods must match the server's own, or the level changes found here would not be
        // the ones it makes. The loop moves whole hours, which keeps the clock ten minutes into a
        // period, and it ends only if the list has two neighbouring levels that differ.
        var periods = new ChallengePeriods(TimeSpan.FromMinutes(60), levels);
        // A period whose successor plays another level, so the late save is plainly the old period's.
        while (periods.At(machine.Clock.Now).Level == periods.At(machine.Clock.Now.AddHours(1)).Level) machine.Clock.Now = machine.Clock.Now.AddHours(1);
        var p = new Player(machine);
        p.Launch();
        var lc = Play(p);
        int played = lc.level;

        // The level is started in one period and its save arrives in the next, because the clock
        // jumps just before the winning turn.
        Solve(p, lc, beforeLast: () => machine.Clock.Now = machine.Clock.Now.AddHours(1));

        var end = End(lc);
        Assert.True(p.Until(() => end.outcome == NetHudEnd_controller.Outcome.PeriodOver));
        Assert.Equal(("This challenge ended before your solve; your time was not counted.", 1f, 0f), (end.savingLabel!.Text, end.savingLabel.Alpha, end.topLabel!.Alpha));
        // The refusal also brings the new period: the model already holds another level, and that
        // level's list must not have received the late time.
        Assert.NotEqual(played, p.Online.level);
        Assert.Empty((await StandingAsync(machine, p.Online.level)).Challenge);

        // Retrying goes on to the new period's level.
        lc.OnRetry();
        // The old controller still has a running time until the scene changes, so the wait must
        // ask for a different one.
        Assert.True(p.Until(() => NetLevelController.GetInstance() is { levelData.timeTotalMilliseconds: > 0 } next && next != lc));
        Assert.Equal(p.Online.level, NetLevelController.GetInstance()!.level);
    }

    [Fact]
    public void With_the_server_gone_mid_level_the_level_plays_on_and_the_end_panel_says_the_time_could_not_be_sent()
    {
        using var machine = new LoopbackMachine();
        var p = new Player(machine);
        p.Launch();
        var lc = Play(p);
        // The machine disposes its server again when the test ends, so the server's Dispose has to
        // bear a second call.
        machine.Server.Dispose();
        p.Host.Seconds(3);

        Solve(p, lc);

        var end = End(lc);
        Assert.True(p.Until(() => end.outcome == NetHudEnd_controller.Outcome.Failed), "the end panel waited for a reply that cannot come");
        Assert.Equal(("Your time could not be sent. Check your connection.", 1f, 0f), (end.savingLabel!.Text, end.savingLabel.Alpha, end.topLabel!.Alpha));
        lc.OnMenu();
        Assert.True(p.Until(() => p.Scene == MenuScene.Name));
    }

    /// <summary>What comes back for the save instead of its ranking, by the kind of failure.</summary>
    static readonly Dictionary<string, Func<IReadOnlyDictionary<string, string>, (string?, string?)>> SaveFailures = new()
    {
        ["no data"] = f => ($"1|{f["i"]}|{f["l"]}||", null),
        ["a ranking header cut short"] = f => ($"1|{f["i"]}|{f["l"]}||100&10", null),
        ["a garbled ranking header"] = f => ($"1|{f["i"]}|{f["l"]}||one&10&1&1^^", null),
        ["a garbled reply header"] = f => ($"1|{f["i"]}|x{f["l"]}||100&10&1&1^^", null),
        ["a body that is no reply"] = _ => ("<html>502 bad gateway</html>", null),
        ["the server's error text"] = _ => ("ERROR 503 try again later", null),
        ["a time-out"] = _ => (null, "The request was canceled due to the configured HttpClient.Timeout of 30 seconds elapsing."),
    };

    /// <summary>
    /// Only the names are handed to the theory, so each case is reported by its name; the test
    /// looks up the answer itself.
    /// </summary>
    public static TheoryData<string> SaveFailureKinds => new(SaveFailures.Keys);

    [Theory]
    [MemberData(nameof(SaveFailureKinds))]
    public void A_save_that_gets_anything_but_its_ranking_tells_the_end_panel_the_time_was_not_sent(string what)
    {
        // Most of the answers repeat the request's own "i" and "l", so they match the call and
        // only the part named by the case is wrong. The garbled reply header puts an x before "l"
        // to break that match.
        var answer = SaveFailures[what];
        using var machine = new LoopbackMachine();
        var p = new Player(machine);
        p.Launch();
        var lc = Play(p);

        // Set just before the last turn, so the launch and its lists come from the real server and
        // the save is the call that meets the failure.
        Solve(p, lc, beforeLast: () => p.Traffic.Answer = answer);

        var end = End(lc);
        Assert.True(p.Until(() => end.outcome == NetHudEnd_controller.Outcome.Failed), what + ": the end panel waited for a reply that will not come");
        Assert.Equal(("Your time could not be sent. Check your connection.", 1f, 0f), (end.savingLabel!.Text, end.savingLabel.Alpha, end.topLabel!.Alpha));
        Assert.False(end.timeSaved);
        // The save's reply would have brought the lists, so after a failed one the model must not
        // pass for loaded.
        Assert.Equal(GameData_online.State.LOADING, p.Online.state);
    }

    [Fact]
    public async Task Two_players_of_one_period_are_ranked_by_time_and_each_sees_their_own_place()
    {
        using var machine = new LoopbackMachine();
        var slow = new Player(machine);
        slow.Launch();
        var lc = Play(slow);
        Solve(slow, lc, solvedIn: 95.25f);
        Assert.True(slow.Until(() => End(lc).timeSaved));
        Assert.Equal("You reached position 1", End(lc).topLabel!.Text);
        // Read now, because once the second player exists this same expression gives the second
        // player's id.
        int slowId = slow.Client.player!.id;

        var fast = new Player(machine);
        fast.Launch();
        lc = Play(fast);
        Solve(fast, lc, solvedIn: 61.5f);
        Assert.True(fast.Until(() => End(lc).timeSaved));
        // Also first, as 61.5 seconds beats the 95.25 already in the list.
        Assert.Equal("You reached position 1", End(lc).topLabel!.Text);
        int fastId = fast.Client.player!.id;
        Assert.NotEqual(slowId, fastId);

        // Asked on behalf of the slower player, whose place has dropped from 1 to 2 although
        // nothing more was sent for them.
        var standing = await StandingAsync(machine, lc.level, slowId);
        Assert.Equal(new[] { (fastId, 61_500), (slowId, 95_250) }, standing.Challenge.Select(e => (e.UserId, e.TimeMs)));
        Assert.Equal(2, standing.ChallengePosition);

        lc.OnMenu();
        Assert.True(fast.Until(() => fast.Scene == MenuScene.Name));
        fast.Host.Seconds(1.2f);
        fast.Menu.OnBtnMultiplayer();
        fast.Host.Seconds(1.2f);
        var rows = fast.Menu.cMultiplayer!.challengueTop;
        Assert.Equal(("01:01.500", 1f), (rows[0]!.lavel_time!.Text, rows[0]!.sprite_me!.Alpha));
        Assert.Equal(("01:35.250", 0f), (rows[1]!.lavel_time!.Text, rows[1]!.sprite_me!.Alpha));
    }

    [Fact]
    public void Retry_once_the_minutes_have_run_out_goes_to_the_start_menu_and_asks_for_the_next_period()
    {
        using var machine = new LoopbackMachine();
        var p = new Player(machine);
        p.Launch();
        var lc = Play(p);
        Solve(p, lc);
        Assert.True(p.Until(() => End(lc).timeSaved));
        // The lists as they were loaded with a minute left, a minute ago.
        var o = p.Online;
        // The second argument is the minutes left. The lists go in as copies, not as the model's
        // own lists.
        o.Update(o.level, 1, o.topRanking, o.topChallengue, o.ranking.ToList(), o.challengue.ToList());
        // Long enough both for the one minute to run out and for the minimum interval between
        // requests for the lists to pass; inside that interval the retry could not be expected to
        // ask.
        p.Host.Seconds(Math.Max(61, GameServer.RANKING_MIN_INTERVAL + 1));
        int before = p.Traffic.Exchanges.Count;

        End(lc).OnRetryBtn();

        Assert.True(p.Until(() => p.Scene == MenuScene.Name));
        Assert.Equal(GameData.State.START, p.Data.state);
        Assert.Equal(before + 1, p.Traffic.Exchanges.Count);
        // The machine's clock has not moved, so the server still has time left in its period, and
        // its answer lifts the model's time above zero again.
        Assert.True(p.Until(() => o.state == GameData_online.State.LOADED && o.timeLeft > 0));
    }
}
