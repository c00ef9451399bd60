using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Hardening;

/// <summary>
/// Every way out of a level taken at every moment of its load: whatever the player presses while
/// the screen darkens, while the level is being built or while its intro runs, they end on a
/// screen that shows and takes input, never on a dark "Loading…" cover.
/// </summary>
public sealed class LoadInterruptTests
{
    const int Level = 3;

    public static TheoryData<string, int> PhasesAndWays()
    {
        var data = new TheoryData<string, int>();
        // Frames counted from the level scene's load; negative ones fall in the darkening before it.
        int[] phases = { -30, -1, 0, 1, 2, 5, 10, 13, 30, 60 };
        foreach (var way in new[] { "exit", "escape", "retry", "help", "another level", "level list" })
            foreach (var phase in phases)
                data.Add(way, phase);
        return data;
    }

    [Theory]
    [MemberData(nameof(PhasesAndWays))]
    public void A_way_out_taken_during_a_load_ends_on_a_screen_that_shows(string way, int phase)
    {
        using var w = new HardenedWorld();
        w.Log.Lines.Clear();
        w.Gm.GoToLevel(Level);
        Assert.True(w.Host.Until(() => w.Scene == "level_" + Level, 600));
        long loadedAt = w.Rt.Time.FrameCount;
        if (phase < 0)
        {
            // The same darkening again, to the moment the way out is taken.
            w.Gm.GoToLevels();
            w.Host.Until(() => w.Scene == MenuScene.Name, 60);
            w.Gm.GoToLevel(Level);
            w.Host.Frames(60 + phase);
            Assert.Equal(MenuScene.Name, w.Scene);
        }
        else w.Host.Frames(phase);

        string expected = TakeWayOut(w, way);
        // Bounded: two darkenings and a level intro at the most.
        Assert.True(w.Host.Until(() => w.Scene == expected && w.FadeAlpha == 0f, 900),
            $"{way} at {phase} ({loadedAt}): scene {w.Scene}, fade {w.FadeAlpha}");
        w.Host.Frames(GameManagerWatchFrames);
        Assert.Equal((expected, 0f), (w.Scene, w.FadeAlpha));
        Assert.DoesNotContain(w.Log.Errors, e => e.Contains("did not get ready", StringComparison.Ordinal));
    }

    // Longer than the director's watch of a scene's start, so a watch left running would show.
    static readonly int GameManagerWatchFrames = (int)(Torvex.Game.Flow.GameManager.SceneStartTimeout * 60) + 60;

    static string TakeWayOut(HardenedWorld w, string way)
    {
        var level = LevelController.GetInstance();
        bool inLevel = w.Scene == "level_" + Level && level is { IsAlive: true };
        switch (way)
        {
            case "exit":
                if (inLevel) level!.OnBtnMenu(); else w.Gm.GoToLevels(1);
                return MenuScene.Name;
            case "escape":
                if (!inLevel) { w.Gm.GoToLevels(1); return MenuScene.Name; }
                w.Host.Tap(Key.Escape);
                w.Host.Tap(Key.Escape);
                return MenuScene.Name;
            case "retry":
                if (inLevel) level!.OnRetry(); else w.Gm.GoToLevel(Level);
                return "level_" + Level;
            case "help":
                if (inLevel) level!.OnHelp(); else w.Gm.GoToSolution(Level);
                return "solution_" + Level;
            case "another level":
                w.Gm.GoToLevel(Level + 1);
                return "level_" + (Level + 1);
            default:
                w.Gm.GoToLevels();
                return MenuScene.Name;
        }
    }
}
