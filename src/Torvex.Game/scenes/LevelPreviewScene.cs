using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "preview_N": level N's start placement on the cube, coloured as the level colours it, under the
/// game's three-quarter camera, with the level's name and goal. For checking content in the window.
/// </summary>
public static class LevelPreviewScene
{
    public const string Prefix = "preview_";

    public static void Register(Runtime runtime)
    {
        for (int n = 1; n <= 69; n++)
        {
            int level = n;
            runtime.Scenes.Register(Prefix + n.ToString(CultureInfo.InvariantCulture), rt => Build(rt, level));
        }
    }

    sealed class Still : CubeControllerBase { }

    static void Build(Runtime rt, int number)
    {
        var info = LevelCatalogue.Find(number);
        if (info == null)
        {
            rt.Log.Error($"No level {number} in the catalogue");
            return;
        }
        var (cube, _) = CubeStage.Create<Still>(rt, CubeStage.Showcase, (i, _) => !LevelObjectives.IsColoured(info.Objective, i));
        if (XMLOADER.DeserializeObject(LevelCatalogue.StartTexts(info)[0], typeof(CubeSol)) is CubeSol start)
            cube.CuveSetSol(start);

        LanguageData.EnsureLoaded(rt.Services.Device.Language);
        Ui.Label(rt, "title", null, new Rect(20, 16, 400, 40), LanguageData.Get("Case") + " " + info.Name, 30, TextAlign.Left);
        Ui.Label(rt, "goal", null, new Rect(20, 52, 560, 30), KeysList.Goal(info.Objective), 20, TextAlign.Left, Theme.InkDim);
        Ui.Label(rt, "depth", null, new Rect(20, 80, 560, 30),
            string.Format(CultureInfo.InvariantCulture, LanguageData.Get("previewScramble"), info.Depth), 20, TextAlign.Left, Theme.InkDim);
    }
}
