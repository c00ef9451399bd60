using Torvex.Engine;

namespace Torvex.Game.Scenes;

/// <summary>Registers every scene builder of the game with a runtime.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        Platform.Runtime = runtime;
        runtime.Scenes.Register(SampleScene.Name, SampleScene.Build);
        runtime.Scenes.Register(SampleScene.StillName, SampleScene.BuildStill);
        // Stand-in: until the game's own start scene is registered above, the window opens on the sample.
        if (!runtime.Scenes.IsRegistered(GameInfo.FirstScene)) runtime.Scenes.Register(GameInfo.FirstScene, SampleScene.Build);
    }
}
