using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Tutorial;

namespace Torvex.Game.Tests.Play;

/// <summary>
/// Each kind of level plays by the parts it chose, opened for real: the clock runs the way it says,
/// the win keeps what it says, Escape leads where it says and help leads where it says.
/// </summary>
public class PlayRulesTests
{
    /// <summary>A kind of level opened and playing: its rules, its record, and the host it runs on.</summary>
    sealed record Opened(PlayRules Rules, Func<Level_Data?> Record, Engine.Hosting.HeadlessHost Host, Func<string> Scene, Func<GameData> Data, Action Help, Action Escape, PlayCycleController? Level = null);

    static Opened Open(string kind)
    {
        if (kind.StartsWith("try it", StringComparison.Ordinal))
        {
            var t = new TutorialWorld(level: 1);
            t.Manager.SetTryIt(true);
            // The tutorial leaves on the "Escape" button held.
            return new(t.Player.TryItRules, () => null, t.Host, () => t.Scene, () => t.Data, () => { }, () =>
            {
                t.Host.HoldButton("Escape");
                t.Host.Frames(1);
                t.Host.ReleaseButton("Escape");
            });
        }
        var w = new PlayWorld();
        PlayCycleController lc;
        if (kind == "online") lc = w.OpenOnline();
        else
        {
            w.Open(int.Parse(kind.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
            lc = w.Level;
        }
        // A level asks before throwing a running attempt away; the escape key again says yes.
        return new(lc.Rules!, () => lc.levelData, w.Host, () => w.Scene, () => w.Data, lc.OnHelp, () =>
        {
            w.Host.Tap(Key.Escape);
            Assert.True(lc.leaveAsked);
            w.Host.Tap(Key.Escape);
        }, lc);
    }

    [Theory]
    // The clock: -1 counts the allowance down, +1 counts up under a limit, 0 runs none. The stars of
    // a challenge are measured against the level table (20 s for 51), not its two-minute clock;
    // level 1's allowance at the first difficulty is 35 s.
    // The online level's times are ranked, so it offers no hints; "Try it" takes a wrong turn back itself.
    [InlineData("level 1", -1, 35, "local 35", GameData.State.LEVELS, Leads.Tutorial, true, true)]
    [InlineData("challenge 51", -1, 120, "local 20", GameData.State.CHALLENGUE, Leads.Tutorial, true, true)]
    [InlineData("online", 1, 900, "online", GameData.State.MULTIPLAYER, Leads.Nowhere, false, true)]
    [InlineData("try it 1", 0, 0, "next case", GameData.State.LEVELS, Leads.Nowhere, false, false)]
    public void Each_kind_of_level_plays_by_the_parts_it_chose(string kind, int way, int seconds, string win, GameData.State escapeTo, Leads help, bool hints, bool undo)
    {
        var o = Open(kind);
        var rules = o.Rules;
        Assert.Equal((hints, undo), (rules.OffersHints, rules.OffersUndo));
        if (o.Level is { } lc) Assert.Equal((hints, undo), (lc.offersHints, lc.offersUndo));

        switch (way)
        {
            case -1: Assert.Equal(seconds, Assert.IsType<CountdownClock>(rules.Clock).Allowance); break;
            case 1: Assert.Equal(seconds, Assert.IsType<CountUpClock>(rules.Clock).LimitSeconds); break;
            default: Assert.Same(PlayClock.None, rules.Clock); break;
        }
        if (o.Record() is { } record)
        {
            int before = record.timeTotalMilliseconds;
            o.Host.Seconds(1);
            Assert.Equal(way, Math.Sign(record.timeTotalMilliseconds - before));
        }

        switch (win.Split(' ')[0])
        {
            case "local": Assert.Equal(int.Parse(win.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), Assert.IsType<SaveLocally>(rules.Win).StarsAgainst); break;
            case "online": Assert.IsType<SendOnline>(rules.Win); break;
            default:
                // The case's turn made: the tutorial is on its next case.
                int at = o.Data().levelData.solData!.currentCase;
                Assert.IsType<NextCase>(rules.Win).Keep();
                Assert.Equal(at + 1, o.Data().levelData.solData!.currentCase);
                break;
        }

        // Help that leads to the tutorial is followed by the HUD tests; here, help that leads nowhere stays.
        Assert.Equal(help, rules.Exits.Help);
        string scene = o.Scene();
        if (help == Leads.Nowhere)
        {
            o.Help();
            o.Host.Frames(3);
            Assert.Equal(scene, o.Scene());
        }

        o.Escape();
        Assert.True(o.Host.Until(() => o.Scene() == "Menu", 120), "escape never left " + scene);
        Assert.Equal(escapeTo, o.Data().state);
    }

    [Theory]
    [InlineData("level 1", true)]
    [InlineData("online", false)]
    public void The_pause_button_hides_the_running_hud_only_where_the_end_panel_stands_alone(string kind, bool hudStays)
    {
        var lc = Open(kind).Level!;
        var hud = lc.Rules!.Huds.Running!;
        Assert.True(hud.isVisible);
        lc.OnPauseButton(new Torvex.Game.Flow.EventData(null, "pause"));
        Assert.True(lc.pausedByPlayer);
        Assert.Equal(hudStays, hud.isVisible);
        lc.Continue();
        Assert.False(lc.paused);
        Assert.True(hud.isVisible);
    }
}
