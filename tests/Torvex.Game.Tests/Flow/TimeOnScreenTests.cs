using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Menus;
using Torvex.Game.Tests.Play;
using Torvex.Protocol;
using Torvex.Tests.Shared;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// Every screen that shows a time, fed each time of the one table through its own code (its
/// record, its labels), reads it as the table does; and every running clock says what its time is.
/// </summary>
public class TimeOnScreenTests
{
    public static TheoryData<string> Screens => new()
    {
        "helper", "running HUD", "win card", "time-up card", "level list",
        "online HUD", "online end panel", "online lists", "replay and statistics",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_reads_the_same_milliseconds_as_the_same_time(string screen)
    {
        var show = Screen(screen);
        foreach (var (ms, text) in PlayTimeTable.Rows)
        {
            string? shown = show(ms);
            // A best of nothing is no best: the level list shows no time for it at all.
            if (shown == null && screen == "level list" && ms == 0) continue;
            Assert.True(shown == text, $"{screen}: {ms} ms reads {shown}, not {text}");
        }
    }

    /// <summary>Shows a time on the named screen the way the game puts one there, and reads it back.</summary>
    static Func<int, string?> Screen(string screen)
    {
        switch (screen)
        {
            case "helper":
                return ms =>
                {
                    var (whole, fraction) = PlayTime.Parts(ms);
                    var (timer, mili) = HudTime.Format(TimeSpan.FromMilliseconds(ms));
                    Assert.Equal(PlayTime.Text(ms), whole + fraction);
                    Assert.Equal(PlayTime.Text(ms), timer + mili);
                    return PlayTime.Text(ms);
                };
            case "running HUD":
            {
                var lc = new PlayWorld(level: 1).Level;
                var hud = lc.hudController!;
                return ms => { Clock(lc.levelData!, ms); hud.UpdateView(); return hud.timerLabel!.Text + hud.miliLabel!.Text; };
            }
            case "win card":
            {
                var lc = new PlayWorld(level: 1).Level;
                var win = lc.hudWinController!;
                return ms => { Clock(lc.levelData!, ms); win.UpdateView(); return win.timerLabel!.Text + win.miliLabel!.Text; };
            }
            case "time-up card":
            {
                var w = new PlayWorld(level: 1);
                var lose = w.Level.hudLoseController!;
                return ms =>
                {
                    // The best block shows the record's best time as the store keeps it.
                    w.Data.saveGame.SetStars(0, 1, 2);
                    w.Data.saveGame.SetTime(0, 1, ms);
                    w.Level.levelData!.DifficultChange();
                    lose.UpdateView();
                    return lose.bestTimerLabel!.Text + lose.bestMiliLabel!.Text;
                };
            }
            case "level list":
            {
                var w = new MenuWorld();
                w.Data.saveGame.SetStars(0, 3, 3);
                w.Data.saveGame.SetTime(0, 3, 1);
                w.Data.Reset();
                w.Gm.GoToLevels(1);
                w.Settle();
                var third = w.Menu.cLevels!.Items[2];
                string prefix = LanguageData.Get("BestTime") + "\n";
                return ms =>
                {
                    w.Data.saveGame.SetTime(0, 3, ms);
                    w.Data.Reset();
                    w.Data.Changed();
                    string text = third.bestTime!.Text;
                    if (text.Length == 0) return null;
                    Assert.StartsWith(prefix, text);
                    return text[prefix.Length..];
                };
            }
            case "online HUD":
            {
                var nlc = new PlayWorld().OpenOnline();
                var hud = nlc.netHudController!;
                return ms => { Clock(nlc.levelData!, ms); hud.UpdateView(); return hud.timerLabel!.Text + hud.miliLabel!.Text; };
            }
            case "online end panel":
            {
                var nlc = new PlayWorld().OpenOnline();
                var end = nlc.hudEndController!;
                return ms => { Clock(nlc.levelData!, ms); end.UpdateView(); return end.timerLabel!.Text + end.miliLabel!.Text; };
            }
            case "online lists":
            {
                var w = new PlayWorld();
                var go = w.Rt.CreateObject("row");
                go.AddComponent<Panel>();
                var row = go.AddComponent<TopView>();
                row.lavel_time = Ui.Label(w.Rt, "time", go, new Rect(0, 0, 100, 20), "");
                return ms => { row.UpdateView(new GameDataTop(7, "Ann", ms, default), 0); return row.lavel_time.Text; };
            }
            case "replay and statistics":
                // The replay viewer's clock, the figures and free play's session list all write through it.
                return ms => ReplayHud.Clock(ms);
            default:
                throw new ArgumentException(screen);
        }
    }

    // The record's clock set to an exact time, as a running clock leaves it.
    static void Clock(Level_Data record, int ms)
    {
        record.TimeReset(0);
        record.TimeUpdate(ms / 1000f);
        Assert.Equal(ms, record.timeTotalMilliseconds);
    }

    [Fact]
    public void Every_clock_says_what_its_time_is()
    {
        var w = new PlayWorld(level: 1);
        var lc = w.Level;
        Assert.Equal(LanguageData.Get(LevelHud.KeyTimeLeft), lc.hudController!.timeCaption!.Text);
        // The win card shows the time taken beside the HUD's time left: each is named.
        lc.hudWinController!.UpdateView();
        Assert.Equal(LanguageData.Get(LevelHud.KeyYourTime), lc.hudWinController.timeCaption!.Text);
        Assert.NotEqual(lc.hudController.timeCaption.Text, lc.hudWinController.timeCaption.Text);

        var online = new PlayWorld().OpenOnline();
        online.netHudController!.UpdateView();
        online.hudEndController!.UpdateView();
        Assert.Equal(LanguageData.Get(LevelHud.KeyYourTime), online.netHudController.timeCaption!.Text);
        Assert.Equal(LanguageData.Get(LevelHud.KeyYourTime), online.hudEndController.timeCaption!.Text);
    }
}
