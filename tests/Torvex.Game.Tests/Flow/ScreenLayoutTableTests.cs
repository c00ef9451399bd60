/*
 * Opens one screen in one language, then measures it in a list of window sizes and reports the
 * faults together. Cases pairs the names in Screens with Languages, Open drives a test world until
 * that screen is really showing, and LayoutCheck.Faults compares each window with the 800 × 480
 * layout. Open must return only after fades and scene changes are over, since Faults measures
 * whatever is on show at that moment. The world's host is all that passes from Open to the
 * measuring.
 */
using Torvex.Engine.Hosting;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Menus;
using Torvex.Game.Tests.Online;
using Torvex.Game.Tests.Play;
using Torvex.Game.Tests.Tutorial;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// Each main screen of the game, in each of its languages, laid out in every window from the
/// smallest supported to the largest, landscape and upright: nothing overlaps that was apart,
/// nothing leaves the window, no text is drawn under 14 pixels, and what is centred stays centred.
/// </summary>
public class ScreenLayoutTableTests
{
    /// <summary>
    /// The last three are taller than wide; for those LayoutCheck skips the check of up-and-down
    /// centring.
    /// </summary>
    static readonly (int w, int h)[] Windows =
    {
        (800, 480), (1024, 768), (1280, 720), (1280, 768), (1920, 1080), (2560, 1080), (2560, 1440),
        (768, 1280), (900, 1600), (1080, 1920),
    };

    static readonly string[] Languages = { "English", "Spanish", "German", "French", "Italian" };
    /// <summary>
    /// These names are the keys of the switches in Open. "hud" has no case of its own and takes the
    /// inner default, as would any name added here without a case.
    /// </summary>
    static readonly string[] Screens = { "start", "worlds", "levels", "options", "online", "hud", "win", "tutorial", "statistics", "course", "freeplay", "replay", "online end" };

    public static TheoryData<string, string> Cases()
    {
        // 13 screens in 5 languages make 65 cases, each of them measured in 10 windows.
        var data = new TheoryData<string, string>();
        foreach (var s in Screens)
        foreach (var l in Languages)
            data.Add(s, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_window_shows_the_screen_whole_legible_and_centred(string screen, string language)
    {
        // One host serves all the windows. That works because Faults lays out 800 × 480 afresh
        // before each size, so no window is compared with the one before it.
        var host = Open(screen, language);
        var faults = new List<string>();
        // At most 8 faults are kept per window and 30 are printed, so one badly broken size cannot
        // crowd the others out of the message.
        foreach (var (w, h) in Windows)
            faults.AddRange(LayoutCheck.Faults(host, w, h).Distinct().Take(8).Select(f => $"{w} × {h}: {f}"));
        Assert.True(faults.Count == 0, $"{screen} in {language}:\n" + string.Join("\n", faults.Take(30)));
    }

    /// <summary>Starts the game in a language and goes to a screen as a player would.</summary>
    static HeadlessHost Open(string screen, string language)
    {
        switch (screen)
        {
            case "start" or "worlds" or "levels" or "options":
            {
                var w = new MenuWorld();
                w.Data.location = language;
                // Some levels won, so the list shows its stars, best times and replay buttons too.
                w.Star(0, MenuWorld.LevelsOf(1).Take(5));
                foreach (var n in MenuWorld.LevelsOf(1).Take(3))
                    w.Data.history.Add(Torvex.Game.Tests.History.AttemptHistoryTests.Sample(n, n, Torvex.Game.Progress.AttemptResult.Won, 12_340));
                w.Settle();
                // The level list lies behind the world list, so both names press play first and
                // "levels" goes one click further.
                if (screen is "worlds" or "levels") { w.Menu.OnBtnPlay(); w.Settle(); }
                // The assertion proves that the click hit a world; without it a miss would measure
                // the world list under the name "levels".
                if (screen == "levels") { w.Click(400, 144); w.Settle(); Assert.True(w.Menu.cLevels!.isVisible); }
                if (screen == "options") { w.Menu.OnBtnOptions(); w.Settle(); }
                return w.Flow.Host;
            }
            case "online":
            {
                // The fake server is hooked in while the world is built, and its data must be
                // LOADED before the multiplayer screen is opened.
                var server = new FakeGameServer(OnlineWorld.Keys.Server);
                var w = new MenuWorld(configure: server.Serve);
                w.Data.location = language;
                Assert.True(w.Flow.Host.Until(() => w.Gm.gameServer!.gameDataOnline.state == GameData_online.State.LOADED, 600));
                w.Settle();
                w.Menu.OnBtnMultiplayer();
                w.Settle();
                Assert.True(w.Menu.cMultiplayer!.uiRect!.Alpha > 0.99f);
                return w.Flow.Host;
            }
            case "online end":
            {
                var p = new PlayWorld();
                var end = p.OpenOnline().hudEndController!;
                // The panel is switched on directly, with no match played to its end; the second
                // that follows lets it fade in fully.
                end.isVisible = true;
                p.Host.Seconds(1);
                Assert.True(end.titleLabel!.WorldAlpha > 0.99f);
                return p.Host;
            }
            default:
            {
                var w = new TutorialWorld();
                w.Data.location = language;
                switch (screen)
                {
                    case "tutorial": w.Open(1); break;
                    case "statistics":
                        w.Gm.GoToScene(StatsScene.Name);
                        // GoToScene does not switch at once, so the scene name is awaited, and a
                        // few more frames run before anything is measured.
                        Assert.True(w.Host.Until(() => w.Scene == StatsScene.Name, 600));
                        w.Host.Frames(3);
                        break;
                    case "course":
                        w.Gm.GoToCourse();
                        Assert.True(w.Host.Until(() => w.Scene == CourseScene.Name, 600));
                        w.Host.Frames(3);
                        break;
                    case "freeplay":
                        w.Gm.GoToScene(FreePlayScene.Name);
                        Assert.True(w.Host.Until(() => w.Scene == FreePlayScene.Name, 600));
                        w.Host.Frames(3);
                        break;
                    case "replay":
                        ReplayScene.Watch(ReplayScene.Sample(5)!);
                        Assert.True(w.Host.Until(() => w.Scene == ReplayScene.Name, 600));
                        w.Host.Frames(3);
                        break;
                    default:
                        w.Gm.GoToLevel(1);
                        Assert.True(w.Host.Until(() => w.Scene == "level_1", 600));
                        var lc = w.Rt.FindObjectOfType<PlayCycleController>()!;
                        // The level stays paused during its intro; both "hud" and "win" wait for
                        // play to begin.
                        Assert.True(w.Host.Until(() => !lc.paused, 1200), "the intro never ended");
                        // The hint key, pressed twice a turn, plays the level to its win.
                        for (int i = 0; screen == "win" && i < 40 && !lc.hudWinController!.isVisible; i++)
                        {
                            // For "win" only: up to 40 taps 0.6 seconds apart, so the loop gives
                            // up after 24 seconds of host time, and the assertion below then
                            // reports a level that was not won.
                            w.Host.Tap(Key.H);
                            w.Host.Seconds(0.6f);
                        }
                        if (screen == "win") { Assert.True(lc.hudWinController!.isVisible); w.Host.Seconds(1.5f); }
                        break;
                }
                return w.Host;
            }
        }
    }
}
