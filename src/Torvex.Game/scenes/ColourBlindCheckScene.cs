using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "symbols_NAME" (NAME one of "Menu", "Cube" or "preview_N"): starts the game, switches the
/// colour-blind stickers on as the options switch does (the choice is stored), and opens NAME once
/// the menu is up. "Stickers": the six sticker colours side by side under the cube's light, plain
/// in the top row and with their symbols in the bottom row, for comparing them in the window.
/// </summary>
public static class ColourBlindCheckScene
{
    public const string Prefix = "symbols_";
    public const string StickersName = "Stickers";

    // The "Stickers" layout, square on to an orthographic camera: side i (in CubeSide order) stands
    // at x = (i − 2.5) × Spacing, the plain row at y = +RowY, the row with symbols at y = −RowY.
    public const float Spacing = 1.2f, RowY = 0.7f, OrthographicSize = 2.4f;

    public static void Register(Runtime runtime)
    {
        var targets = new List<string> { MenuScene.Name, CubeScene.Name };
        for (int n = 1; n <= 69; n++) targets.Add(LevelPreviewScene.Prefix + n);
        foreach (var target in targets)
        {
            var name = target;
            runtime.Scenes.Register(Prefix + name, rt => Build(rt, name));
        }
        runtime.Scenes.Register(StickersName, BuildStickers);
    }

    /// <summary>The name of the piece showing <paramref name="side"/>'s sticker in the "Stickers" scene.</summary>
    public static string StickerPieceName(CubeSide side, bool symbols) => (symbols ? "symbols " : "plain ") + CubeSides.ColourName(side);

    static void BuildStickers(Runtime rt)
    {
        rt.AmbientLight = new Color(0.30f, 0.31f, 0.34f);
        var cameraObject = rt.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = new Color(0.17f, 0.18f, 0.21f);
        // From above left of the camera: every sticker facing it is lit alike, about as brightly as
        // the cube's top, and the highlight stays off the flat tops.
        var light = rt.CreateObject("Directional Light");
        light.Transform.Rotation = CubeScene.LookRotation(new Vector3(0.3f, -0.5f, 1f));
        light.AddComponent<Light>().Intensity = 0.72f;

        var mesh = CubePieceMesh.Build();
        foreach (var symbols in new[] { false, true })
            foreach (var side in CubeSides.All)
            {
                var piece = rt.CreateObject(StickerPieceName(side, symbols));
                piece.Transform.Position = new Vector3(((int)side - 2.5f) * Spacing, symbols ? -RowY : RowY, 0);
                var renderer = piece.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                // Every side of the piece carries the one colour, so the side facing the camera shows it.
                var materials = new Material[CubePieceMesh.SubMeshCount];
                for (int i = 0; i < CubeSides.Count; i++) materials[i] = CubePalette.Sticker(side, symbols);
                materials[CubePieceMesh.BodySubMesh] = CubePalette.PieceBody();
                renderer.Materials = materials;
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
