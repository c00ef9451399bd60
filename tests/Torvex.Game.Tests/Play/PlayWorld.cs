using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Play;

/// <summary>
/// The real game on the headless host with the shipped content: the director started from "Start",
/// a stand-in menu, and a level opened the way the menus open it.
/// </summary>
sealed class PlayWorld
{
    /// <param name="realMenu">Build the real "Menu" scene instead of a stand-in.</param>
    /// <param name="preferences">A store carried over from an earlier run, for restarts.</param>
    /// <param name="ads">Our own ad network, attached to the world, in place of no ads at all.</param>
    public PlayWorld(int level = 0, int difficulty = 0, bool realMenu = false, IPreferences? preferences = null, Torvex.Engine.Services.LocalAds.LocalAdNetwork? ads = null)
    {
        var services = TestWorld.ShippedContent();
        if (preferences != null) services.Preferences = preferences;
        if (ads != null) services.Ads = ads;
        Host = TestWorld.Start(services);
        ads?.Attach(Host.Runtime);
        GameManager.DEBUG = false;
        GameScenes.Register(Host.Runtime);
        TestWorld.StandIns(Host.Runtime, (realMenu ? new[] { "Multiplayer" } : new[] { "Menu", "Multiplayer" }).Concat(Enumerable.Range(1, 70).Select(n => "solution_" + n)));
        Host.LoadScene(StartScene.Name);
        Host.Frames(2);
        if (difficulty != 0) Gm.difficult_level = difficulty;
        if (level > 0) Open(level);
    }

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public GameManager Gm => GameManager.GetInstance()!;
    public GameData Data => GameData.GetInstance()!;
    public string Scene => Rt.Scenes.ActiveScene;
    public PlayCycleController Level => Rt.FindObjectOfType<PlayCycleController>()!;
    public Camera Camera => Level.cameraMain!;
    public Transform Pivot => Level.cameraPivot!.Transform;

    /// <summary>Opens a level through the director and plays on until its intro is over and the clock runs.</summary>
    public void Open(int level)
    {
        Gm.GoToLevel(level);
        Assert.True(Host.Until(() => Scene == "level_" + level, 600), "the level scene never loaded");
        // The controller starts (and pauses for its intro) on the scene's first frame.
        Host.Frames(1);
        Assert.True(Host.Until(() => !Level.paused, 1200), "the intro never ended");
    }

    /// <summary>
    /// Opens the real online level through the director, as the server's lists name its level
    /// (the first online level), and plays on until its intro is over and the clock runs.
    /// </summary>
    public NetLevelController OpenOnline()
    {
        MultiplayerScene.Register(Rt);
        Gm.gameServer!.gameDataOnline.Update(OnlineLevelFiles.FIRST_LEVEL, 30, 0, 0, new(), new());
        Gm.GoToMultiplayer();
        Assert.True(Host.Until(() => Scene == MultiplayerScene.Name, 600), "the online scene never loaded");
        Host.Frames(1);
        Assert.True(Host.Until(() => !Level.paused, 1200), "the intro never ended");
        return (NetLevelController)Level;
    }

    /// <summary>The screen pixel where the sticker under press detector (xx, yy) shows.</summary>
    public Vector2 Sticker(int xx, int yy)
    {
        var (p, _) = LevelScene.DetectorPlace(xx, yy);
        var world = Pivot.TransformPoint(p);
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Viewport units in pixels.</summary>
    public Vector2 Viewport(float x, float y) => new(x * Rt.Screen.Width, y * Rt.Screen.Height);

    /// <summary>Presses, drags in a few steps and lets go, then plays on until any turn has settled.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Host.Drag(from, to, steps);
        Host.Frames(1);
        Settle();
    }

    public void Settle()
    {
        Assert.True(Host.Until(() => !Level.IsTurning && !Level.IsCameraTurning, 600), "a turn never ended");
    }

    public Vector3[] Positions() => Level._cube.Select(c => c.Transform.Position).ToArray();

    /// <summary>Waits until no turn runs and none is waiting.</summary>
    public void SettleAll() =>
        Assert.True(Host.Until(() => !Level.IsBusy && !Level.IsCameraTurning, 3000), "the turns never ended");

    /// <summary>Types one key for one frame (with Shift held for a prime), as fast as keys come.</summary>
    public void Type(Key key, bool shift = false, bool ctrl = false)
    {
        if (shift) Host.KeyDown(Key.LeftShift);
        if (ctrl) Host.KeyDown(Key.LeftControl);
        Host.KeyDown(key);
        Host.Frames(1);
        Host.KeyUp(key);
        Host.KeyUp(Key.LeftShift);
        Host.KeyUp(Key.LeftControl);
        Host.Frames(1);
    }

    /// <summary>Types a sequence in notation as the player sees the cube ("R U' M"), one key after the other.</summary>
    public void TypeMoves(string moves)
    {
        foreach (var m in CubeNotation.Parse(moves))
            for (int i = 0; i < (m.Turns == 2 ? 2 : 1); i++)
                Type(Key.A + (char.ToUpperInvariant(m.Letter) - 'A'), shift: m.Turns == 3);
    }

    /// <summary>Clicks a button of a HUD panel by its name, with the pointer, where the player sees it.</summary>
    public void ClickButton(Behaviour panel, string name)
    {
        // The running HUD's pause covers the window, so it stands beside the HUD's bar, not in it.
        var trees = panel is Hud_controller { pausePanel: { } pause } ? new[] { panel.GameObject, pause.GameObject } : new[] { panel.GameObject };
        var b = trees.SelectMany(t => t.GetComponentsInChildren<Torvex.Engine.UI.Button>()).Single(x => x.GameObject.Name == name);
        var f = Rt.Ui.Frame;
        var r = b.CanvasRect(f);
        var screen = new Vector2((r.X + r.Width / 2) * f.Scale, Rt.Screen.Height - (r.Y + r.Height / 2) * f.Scale);
        Host.Press(screen);
        Host.Frames();
        Host.Release(screen);
        Host.Frames();
    }
}
