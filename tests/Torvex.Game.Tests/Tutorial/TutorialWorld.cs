using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>
/// The real game on the headless host with the shipped content and the real tutorial scenes: the
/// director started from "Start", a stand-in menu, and a tutorial opened the way the level list opens it.
/// </summary>
sealed class TutorialWorld
{
    public TutorialWorld(int level = 0, int difficulty = 0, bool openDirector = true)
    {
        Host = TestWorld.Start(TestWorld.ShippedContent());
        GameManager.DEBUG = false;
        GameScenes.Register(Host.Runtime);
        TestWorld.StandIns(Host.Runtime, new[] { "Menu", "Multiplayer" });
        if (!openDirector) return;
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
    public SolutionManager Manager => Rt.FindObjectOfType<SolutionManager>()!;
    public CaseSolution Player => Manager.caseSolution!;
    public Solution0 Panel => Manager.solution0!;
    public Solution_Data Counter => Manager.levelData!.solData!;
    public string Bt1 => Panel.bt1Label!.Text;
    public string Bt2 => Panel.bt2Label!.Text;
    public string CounterText => Panel.counterLabel!.Text;

    /// <summary>Opens a tutorial through the director and plays on until its first entry has run.</summary>
    public void Open(int level)
    {
        Gm.GoToSolution(level);
        Assert.True(Host.Until(() => Scene == "solution_" + level, 600), "the tutorial scene never loaded");
        Host.Frames(2);
        Settle();
    }

    public void Settle() =>
        Assert.True(Host.Until(() => !Player.IsTurning && !Player.IsCameraTurning, 600), "a turn never ended");

    /// <summary>"next" (or "play") through the button that carries that caption now.</summary>
    public void Press(string caption)
    {
        if (Bt1 == caption) Panel.OnBtn1Press();
        else if (Bt2 == caption) Panel.OnBtn2Press();
        else Assert.Fail($"no button reads {caption}; they read {Bt1} and {Bt2}");
        Settle();
    }

    /// <summary>Where the sticker under the press detector (xx, yy) shows on the screen.</summary>
    public Vector2 Sticker(int xx, int yy)
    {
        var (p, _) = LevelScene.DetectorPlace(xx, yy);
        var s = Player.cameraMain!.WorldToScreenPoint(Player.cameraPivot!.Transform.TransformPoint(p));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Viewport units in pixels.</summary>
    public Vector2 Viewport(float x, float y) => new(x * Rt.Screen.Width, y * Rt.Screen.Height);

    public Vector3[] Positions() => Player._cube.Select(c => c.Transform.Position).ToArray();
}
