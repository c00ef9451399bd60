using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.LevelBuilder;
using Torvex.Server;

namespace Torvex.EndToEnd.Tests;

/// <summary>Whole online rounds: the menu, the online level played to a solve, the server's answer, the menu again.</summary>
public sealed class OnlineRoundTests
{
    /// <summary>Opens the online screen from the start screen and starts the online level; returns its controller once the clock runs.</summary>
    static NetLevelController Play(Player p)
    {
        p.Menu.OnBtnMultiplayer();
        Assert.Equal(GameData.State.MULTIPLAYER, p.Data.state);
        p.Host.Seconds(1.2f);
        p.Menu.OnBtnPlayMultiplayer();
        // The clock starts when the intro has played.
        Assert.True(p.Until(() => NetLevelController.GetInstance() is { paused: false, levelData.timeTotalMilliseconds: > 0 }), "the online level never started");
        return NetLevelController.GetInstance()!;
    }

    /// <summary>Solves the cube by undoing its scramble, turn by turn, through the controller's own turns.</summary>
    static void Solve(Player p, NetLevelController lc)
    {
        var undo = CubeNotation.Inverse(CubeNotation.Parse(OnlineLevels.Scramble(lc.level - OnlineLevelFiles.FIRST_LEVEL)));
        foreach (var turn in CubeNotation.QuarterTurns(undo))
        {
            Assert.True(p.Until(() => !lc.IsTurning, 10));
            Assert.True(lc.StartTurn(turn), "the cube refused " + turn);
        }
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

        var lc = Play(p);
        Assert.Equal("Multiplayer", p.Scene);
        Assert.Equal(p.Online.level, lc.level);
        Assert.True(lc.netHudController!.isVisible);
        Assert.Equal(p.Online.level.ToString(), lc.netHudController!.levelNameLabel!.Text);
        p.Host.Seconds(41.5f);
        Solve(p, lc);
        int sent = lc.levelData!.timeTotalMilliseconds;
        Assert.InRange(sent, 41_500, 60_000);

        Assert.True(p.Until(() => End(lc).timeSaved), "the server's answer never reached the end panel");
        Assert.Equal(("You reached position 1", 1f, 0f), (End(lc).topLabel!.Text, End(lc).topLabel!.Alpha, End(lc).savingLabel!.Alpha));
        var me = p.Client.player!.id;
        var standing = await machine.Server.Running.Store.StandingAsync(me, Period(machine).StartMs, lc.level, 10, default);
        Assert.Equal((me, sent), (standing.Challenge.Single().UserId, standing.Challenge.Single().TimeMs));
        Assert.DoesNotContain(p.Log.Errors, e => !e.StartsWith("!!!!! OnSaveGameOnline", StringComparison.Ordinal));

        lc.OnMenu();
        Assert.True(p.Until(() => p.Scene == MenuScene.Name));
        p.Host.Seconds(1.2f);
        p.Menu.OnBtnMultiplayer();
        p.Host.Seconds(1.2f);
        var row = p.Menu.cMultiplayer!.challengueTop[0]!;
        Assert.Equal((TopView.TimeText(sent), 1f), (row.lavel_time!.Text, row.sprite_me!.Alpha));
        Assert.Equal(0f, p.Menu.cMultiplayer.label_noChallengue!.Alpha);
    }

    static ChallengePeriod Period(LoopbackMachine machine) =>
        new ChallengePeriods(TimeSpan.FromMinutes(60), ChallengePeriods.ReadLevelList(TorvexServer.ShippedLevelList)!).At(machine.Clock.Now);
}
