using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "Multiplayer": the online level. The whole cube on the level's stage, played like any level,
/// with a HUD whose clock counts up and an end panel that waits for the server's place.
/// </summary>
public static class MultiplayerScene
{
    public const string Name = "Multiplayer";

    /// <summary>"try_Multiplayer" starts the game and opens the online level once the server has named this hour's.</summary>
    public const string TryName = "try_" + Name;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, rt => Build(rt));
        runtime.Scenes.Register(TryName, rt =>
        {
            StartScene.Build(rt);
            var go = rt.CreateObject("OnlineTryout");
            rt.DontDestroyOnLoad(go);
            go.AddComponent<OnlineTryout>();
        });
    }

    /// <summary>Waits for the director to start and the server to answer (or give up), then opens the online level as its menu would.</summary>
    sealed class OnlineTryout : Behaviour
    {
        // A server that never answers still ends on the online level, played offline, after this long.
        const float AnswerSeconds = 10;
        float _waited;

        protected override void Update()
        {
            var gm = GameManager.GetInstance();
            if (gm?._gameData is not { state: GameData.State.START }) return;
            _waited += Time.DeltaTime;
            if (gm.gameServer?.gameDataOnline.state != GameData_online.State.LOADED && _waited < AnswerSeconds) return;
            gm.GoToMultiplayer();
            Runtime.Destroy(GameObject);
        }
    }

    public static NetLevelController Build(Runtime rt, bool pruebas = false) =>
        CubeStage.Create<NetLevelController>(rt, CubeStage.Level, configure: (lc, stage) =>
        {
            lc.pruebas = pruebas;
            lc.levelNum = OnlineLevelFiles.FIRST_LEVEL;
            lc.levelName = Level_Data.ONLINE;
            lc.xmlOnlineLevels = OnlineLevelFiles.StartTexts().ToList();
            lc.xmlLevelSolution = OnlineLevelFiles.SolutionText();
            LevelScene.ConfigurePlay(rt, lc, stage);
            lc.netHudController = BuildHud(rt);
            LevelScene.FrameUnder(stage, lc.netHudController);
            lc.hudEndController = BuildEnd(rt);
        }, name: "OnlineCube").controller;

    static NetHud_controller BuildHud(Runtime rt)
    {
        NetHud_controller? hud = null;
        var (root, bar) = LevelHuds.RunningBar(rt, "NetHud", () => hud?.OnBtnMenu(), () => hud?.OnBtnReset(), () => hud?.OnBtnUndo());
        hud = root.GameObject.AddComponent<NetHud_controller>();
        // The online level is always the whole cube.
        Ui.Picture(rt, "objetivo", bar.GameObject, new Rect(300, 3, 48, 48), GameAssets.Picture("obj_world3"));
        hud.levelNameLabel = Ui.Label(rt, "levelName", bar.GameObject, new Rect(352, 7, 110, 40), "", 26, TextAlign.Left, Theme.Accent);
        (hud.timeCaption, hud.timerLabel, hud.miliLabel) = LevelHuds.Clock(rt, bar.GameObject, 630);
        (hud.keysPanel, hud.keysPadColumn) = KeysList.Build(rt, root.GameObject, LevelObjective.WholeCube, hints: false, undo: true);
        hud.pausePanel = LevelHuds.PausePanel(rt, hud.OnBtnContinue);
        hud.playButtons = LevelHuds.PlayButtons(bar);
        return hud;
    }

    static NetHudEnd_controller BuildEnd(Runtime rt)
    {
        var root = Ui.Panel(rt, "NetHudEnd", null, new Rect(0, 0, 800, 480), Color.Clear);
        root.FillParent = true;
        root.Depth = 200;
        root.Alpha = 0;
        var card = Ui.Panel(rt, "card", root.GameObject, new Rect(200, 90, 400, 260), Theme.Card, 18);
        card.BorderColor = Theme.Accent with { A = 0.5f };
        card.BorderWidth = 2;
        card.BlocksPointer = true;
        var cg = card.GameObject;
        var end = root.GameObject.AddComponent<NetHudEnd_controller>();
        end.initiallyVisible = false;
        end.titleLabel = Ui.Label(rt, "title", cg, new Rect(10, 12, 380, 40), "", 30, color: Theme.Accent);
        end.timeCaption = Ui.Label(rt, "timeCaption", cg, new Rect(10, 50, 380, 20), "", 16, color: Theme.InkDim);
        end.timerLabel = Ui.Label(rt, "timer", cg, new Rect(60, 68, 170, 44), "", 36, TextAlign.Right);
        end.miliLabel = Ui.Label(rt, "mili", cg, new Rect(232, 78, 80, 30), "", 22, TextAlign.Left, Theme.InkDim);
        end.savingLabel = Ui.Label(rt, "saving", cg, new Rect(20, 112, 360, 64), "", 20, color: Theme.InkDim);
        end.savingLabel.Wrap = true;
        end.topLabel = Ui.Label(rt, "top", cg, new Rect(20, 112, 360, 64), "", 24, color: Theme.Good);
        end.topLabel.Alpha = 0;
        var retry = Ui.Button(rt, "improve", cg, new Rect(30, 192, 160, 48), "", end.OnRetryBtn, quiet: true);
        var menu = Ui.Button(rt, "exit", cg, new Rect(210, 192, 160, 48), "", end.OnMenuBtn);
        end.improveLabel = Ui.LabelOf(retry);
        end.menuLabel = Ui.LabelOf(menu);
        // Upright, the card grows to the window's width as the level's own end cards do.
        ShapeLayout.GrowUpright(card);
        return end;
    }
}
