using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// Two whole games on one test thread, their frames interleaved one by one, as two players' worlds
/// would run side by side in one process. The test thread's own world is the one made last, so
/// anything that found "the current world" by what the thread last set would land in the second.
/// </summary>
public class TwoWorldsTests
{
    sealed record World(PlayWorld Play)
    {
        public Runtime Rt => Play.Rt;
        public GameManager Gm => Rt.FindObjectOfType<GameManager>()!;
        public GameData Data => Gm._gameData!;
        public LevelController? Level => Rt.FindObjectOfType<LevelController>();
        public MenuManager? Menu => Rt.FindObjectOfType<MenuManager>();
        public string Scene => Rt.Scenes.ActiveScene;
        public bool Playing(int level) => Scene == "level_" + level && Level is { paused: false };

        /// <summary>Whether the level has opened, held for its intro and then started its clock.</summary>
        public Func<bool> Opens(int level)
        {
            bool intro = false;
            return () => (intro |= Scene == "level_" + level && Level is { paused: true }) && Playing(level);
        }

        /// <summary>What the game's class-wide look-ups find while this world's code runs.</summary>
        public T Seen<T>(Func<T> lookUp)
        {
            using (Rt.Enter()) return lookUp();
        }
    }

    /// <summary>One frame of each, in turn, until both conditions hold (each is asked after every frame).</summary>
    static void Interleaved(World a, Func<bool> aDone, World b, Func<bool> bDone, int maxFrames = 3000)
    {
        bool aThere = aDone(), bThere = bDone();
        for (int i = 0; i < maxFrames && !(aThere && bThere); i++)
        {
            a.Play.Host.Frames(1);
            b.Play.Host.Frames(1);
            aThere = aDone();
            bThere = bDone();
        }
        Assert.True(aThere, "the first world never got there: it shows " + a.Scene);
        Assert.True(bThere, "the second world never got there: it shows " + b.Scene);
    }

    static void OwnsItsObjects(World w, World other)
    {
        var gm = w.Gm;
        Assert.NotSame(other.Gm, gm);
        Assert.NotSame(other.Data, w.Data);
        if (w.Level is { } lc)
        {
            // The level found its own director, and its record is its own settings model's.
            Assert.Same(lc, gm.currentLevelController);
            Assert.Same(w.Data.levelData, lc.levelData);
        }
        Assert.DoesNotContain(w.Play.Host.Log.Errors, e => e.Contains("GetInstan", StringComparison.Ordinal) || e.Contains("not initialized", StringComparison.Ordinal));

        Assert.Same(gm, w.Seen(GameManager.GetInstance));
        Assert.Same(w.Data, w.Seen(GameData.GetInstance));
        if (w.Level is { } level) Assert.Same(level, w.Seen(LevelController.GetInstance));
        // The caches are the world's own: a picture asked for twice is one, and not the other world's.
        var picture = w.Seen(() => GameAssets.Picture("fade"));
        Assert.Same(picture, w.Seen(() => GameAssets.Picture("fade")));
        Assert.NotSame(other.Seen(() => GameAssets.Picture("fade")), picture);
    }

    [Fact]
    public void Two_games_played_frame_by_frame_side_by_side_never_reach_into_each_other()
    {
        var a = new World(new PlayWorld(realMenu: true));
        var b = new World(new PlayWorld(realMenu: true));
        Interleaved(a, () => a.Menu != null, b, () => b.Menu != null);
        OwnsItsObjects(a, b);
        OwnsItsObjects(b, a);

        // The test runs in the second world's flow; the first world's settings still go to its own store.
        var (aStore, bStore) = (a.Play.Host.Services.Preferences, b.Play.Host.Services.Preferences);
        var (aSound, bSound) = (aStore.GetString(GameData.KEY_SOUND), bStore.GetString(GameData.KEY_SOUND));
        a.Data.sound = false;
        Assert.NotEqual(aSound, aStore.GetString(GameData.KEY_SOUND));
        Assert.Equal(bSound, bStore.GetString(GameData.KEY_SOUND));
        Assert.True(b.Data.sound);
        a.Data.location = "Spanish";
        Assert.Equal(("Jugar", "Play"), (a.Seen(() => LanguageData.Get("play")), b.Seen(() => LanguageData.Get("play"))));

        // Both open level 1 and play on past its intro.
        a.Gm.GoToLevel(1);
        b.Gm.GoToLevel(1);
        Interleaved(a, a.Opens(1), b, b.Opens(1));
        for (int i = 0; i < 30; i++) { a.Play.Host.Frames(1); b.Play.Host.Frames(1); }
        OwnsItsObjects(a, b);
        OwnsItsObjects(b, a);
        Assert.NotSame(a.Level, b.Level);

        // The first goes back to its level list while the second plays on.
        var bLevel = b.Level!;
        a.Level!.OnBtnMenu();
        Interleaved(a, () => a.Menu is { cLevels.isVisible: true }, b, () => true);
        Assert.Equal(GameData.State.LEVELS, a.Data.state);
        Assert.Equal(GameData.State.START, b.Data.state);
        Assert.True(b.Playing(1));
        Assert.Same(bLevel, b.Level);
        OwnsItsObjects(a, b);
        OwnsItsObjects(b, a);

        // Then each loads a scene of its own at once: the first a new level, the second its menu.
        a.Gm.GoToLevel(2);
        bLevel.OnBtnMenu();
        Interleaved(a, a.Opens(2), b, () => b.Menu is { cLevels.isVisible: true });
        Assert.Equal((2, 1), (a.Data.levelNum, b.Data.levelNum));
        Assert.Null(b.Level);
        OwnsItsObjects(a, b);
        OwnsItsObjects(b, a);
    }
}
