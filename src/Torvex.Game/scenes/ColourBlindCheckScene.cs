using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "symbols_NAME" (NAME one of "Menu", "Cube" or "preview_N"): starts the game, switches the
/// colour-blind stickers on as the options switch does (the choice is stored), and opens NAME once
/// the menu is up. For looking at the symbols in the window and for the window tests.
/// </summary>
public static class ColourBlindCheckScene
{
    public const string Prefix = "symbols_";

    public static void Register(Runtime runtime)
    {
        var targets = new List<string> { MenuScene.Name, CubeScene.Name };
        for (int n = 1; n <= 69; n++) targets.Add(LevelPreviewScene.Prefix + n);
        foreach (var target in targets)
        {
            var name = target;
            runtime.Scenes.Register(Prefix + name, rt => Build(rt, name));
        }
    }

    static void Build(Runtime rt, string target)
    {
        StartScene.Build(rt);
        var go = rt.CreateObject("SymbolsCheck");
        rt.DontDestroyOnLoad(go);
        go.AddComponent<SwitchOn>().target = target;
    }

    sealed class SwitchOn : Behaviour
    {
        public string target = MenuScene.Name;

        protected override void Update()
        {
            // The director has made the settings and opened the menu: the start sequence is over.
            if (GameData._instance is not { } gd || Runtime.Scenes.ActiveScene != MenuScene.Name || Runtime.Scenes.LoadPending) return;
            gd.colourBlind = true;
            CubePalette.ShowSymbols(Runtime, true);
            if (target != MenuScene.Name) Runtime.Scenes.LoadScene(target);
            Runtime.Destroy(GameObject);
        }
    }
}
