using Torvex.Engine;

namespace Torvex.Game.Scenes;

/// <summary>
/// Registers every scene builder of the game with a runtime. It leaves the caller's world as it
/// was: each builder runs in the scene load, where its own world is the current one.
/// </summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(StartScene.Name, StartScene.Build);
        runtime.Scenes.Register(MenuScene.Name, MenuScene.Build);
        runtime.Scenes.Register(CubeScene.Name, CubeScene.Build);
        LevelPreviewScene.Register(runtime);
        LevelScene.Register(runtime);
        SolutionScene.Register(runtime);
        CourseScene.Register(runtime);
        ColourBlindCheckScene.Register(runtime);
        MultiplayerScene.Register(runtime);
        ReplayScene.Register(runtime);
        StatsScene.Register(runtime);
        FreePlayScene.Register(runtime);
        runtime.Scenes.Register(SoundCheckScene.Name, SoundCheckScene.Build);
        runtime.Scenes.Register(SampleScene.Name, SampleScene.Build);
        runtime.Scenes.Register(SampleScene.StillName, SampleScene.BuildStill);
    }
}
