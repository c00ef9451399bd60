using System.Globalization;
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Scenes;

/// <summary>
/// "solution_N": the tutorial of level N — the level's cube on the level's stage, played by the
/// case player, under the case panel with one help panel per case. The challenge levels have no
/// tutorial; their "solution_N" goes straight on into the level.
/// </summary>
public static class SolutionScene
{
    public const string Prefix = "solution_";
    /// <summary>"try_solution_N" starts the game and opens tutorial N as the level list would.</summary>
    public const string TryPrefix = "try_solution_";
    /// <summary>"record_N" opens tutorial N on its own in test mode, for recording a new script.</summary>
    public const string RecordPrefix = "record_";

    public static void Register(Runtime runtime)
    {
        for (int n = 1; n <= 69; n++)
        {
            int level = n;
            var key = n.ToString(CultureInfo.InvariantCulture);
            if (n > GameManager.NUM_LEVELS)
            {
                runtime.Scenes.Register(Prefix + key, rt => rt.CreateObject("ToTheLevel").AddComponent<ToTheLevel>().levelNum = level);
                continue;
            }
            runtime.Scenes.Register(Prefix + key, rt => Build(rt, level));
            runtime.Scenes.Register(RecordPrefix + key, rt => Build(rt, level, pruebas: true));
            runtime.Scenes.Register(TryPrefix + key, rt =>
            {
                StartScene.Build(rt);
                var go = rt.CreateObject("SolutionTryout");
                rt.DontDestroyOnLoad(go);
                go.AddComponent<AfterStart>().open = gm => gm.GoToSolution(level);
            });
        }
    }

    /// <summary>Builds tutorial <paramref name="number"/>; returns its director (none when the level is unknown).</summary>
    public static SolutionManager? Build(Runtime rt, int number, bool pruebas = false)
    {
        var info = LevelCatalogue.Find(number);
        if (info == null)
        {
            rt.Log.Error($"No level {number} in the catalogue");
            return null;
        }
        var content = rt.Services.Content;
        // The level's view, aimed a little lower and a little wider: the case panel takes the bottom of the screen.
        var view = CubeStage.Level with { LookAt = new Vector3(0, -0.7f, 0) };
        var (cs, stage) = CubeStage.Create<CaseSolution>(rt, view, (i, _) => !LevelObjectives.IsColoured(info.Objective, i), (c, st) =>
        {
            c.xmlLevel = LevelCatalogue.StartTexts(info)[0];
            // Nothing wins here; the accepted placements let the tutorial's cube be held against its level.
            c.levelSol = XMLOADER.DeserializeObject(LevelCatalogue.SolutionText(info), typeof(LevelSol)) as LevelSol;
            var script = TutorialContent.ScriptFile(info.Name);
            if (content.Exists(script))
            {
                var text = content.ReadText(script);
                // Ours are a few kilobytes; a script this long would take the scene's build with it.
                if (text.Length > LevelTexts.MaxChars) throw new InvalidDataException($"{script} is {text.Length} characters long, far more than any tutorial");
                c.xmlSolutionMoves = text;
            }
            else rt.Log.Error("Tutorial " + info.Name + " has no move script " + script);
            WireHands(rt, c, st);
        });
        cs.theCube = cs.GameObject;
        stage.Camera.FieldOfView = 40f;

        var textsFile = TutorialContent.TextsFile(info.Name);
        var texts = content.Exists(textsFile)
            ? TutorialContent.TextsFor(content.ReadText(textsFile), TutorialContent.LanguageCode(GameData.GetInstance()?.location),
                why => rt.Log.Warn($"Tutorial {info.Name}: a help line is skipped: {why}"))
            : Array.Empty<string>();
        var (panel, helps) = BuildPanel(rt, texts, stage);

        var manager = new SolutionManager
        {
            pruebas = pruebas,
            levelNum = number,
            levelName = info.Name,
            caseSolution = cs,
            solution0 = panel,
            panelHelp = helps.Cast<ControllerView>().ToList(),
        };
        // The keys list (F1) over the whole tutorial: "Try it" takes the turning keys.
        var keysRoot = Ui.Panel(rt, "TutorialKeys", null, new Rect(0, 0, 800, 480), Color.Clear);
        keysRoot.FillParent = true;
        keysRoot.Depth = 150;
        (manager.keysPanel, manager.keysPadColumn) = KeysList.Build(rt, keysRoot.GameObject, info.Objective, hints: false, undo: false);
        rt.CreateObject("SolutionManager").AddComponent(manager);
        cs.solutionManager = manager;
        return manager;
    }

    /// <summary>What lets the player's hands reach a case player: the press detectors, the "Try it" marker and arrows, the mirrors.</summary>
    internal static void WireHands(Runtime rt, CaseSolution c, CubeStage st)
    {
        c.cameraMain = st.Camera;
        c.layerHit = Physics.LayerBit(LevelScene.DetectorLayer);
        c.SecondlayerHit = Physics.LayerBit(CubeAssembly.PieceLayer);
        LevelScene.BuildDetectors(rt, st.Pivot);
        c.planes = rt.FindObjectsOfType<PlaneDetection>().ToArray();
        c.flechaButton = LevelScene.BuildMarker(rt);
        (c.flechas, c.flechasMeshRenderer1, c.flechasMeshRenderer2) = LevelScene.BuildArrows(rt, st.Pivot);
        LevelScene.BuildMirrors(rt, st.Pivot);
    }

    /// <summary>Waits for the director to finish starting, then hands it on to where a menu would go.</summary>
    internal sealed class AfterStart : Behaviour
    {
        public Action<GameManager>? open;

        protected override void Update()
        {
            var gm = GameManager.GetInstance();
            if (gm?._gameData is not { state: GameData.State.START }) return;
            open?.Invoke(gm);
            Runtime.Destroy(GameObject);
        }
    }

    // The case panel ---------------------------------------------------------------------------------

    static (Solution0, List<PanelHelp>) BuildPanel(Runtime rt, IReadOnlyList<string> texts, CubeStage stage)
    {
        var root = Ui.Panel(rt, "Solution0", null, new Rect(0, 0, 800, 480), Color.Clear);
        root.FillParent = true;
        root.Depth = 100;
        root.Alpha = 0;
        var s0 = root.GameObject.AddComponent<Solution0>();

        var bar = Ui.Panel(rt, "bar", root.GameObject, new Rect(8, 8, 784, 54), Theme.Card, Theme.Corner);
        bar.BlocksPointer = true;
        Ui.Button(rt, "menu", bar.GameObject, new Rect(8, 7, 96, 40), LanguageData.Get("exit"), s0.OnBtnMenu, quiet: true, size: 18);
        s0.caseTitleLabel = Ui.Label(rt, "caseTitle", bar.GameObject, new Rect(116, 3, 500, 28), "", 22, TextAlign.Left, Theme.Accent);
        s0.caseTitleLabel.ShrinkToFit = true;
        s0.caseSubtitleLabel = Ui.Label(rt, "caseSubtitle", bar.GameObject, new Rect(116, 30, 500, 20), "", 15, TextAlign.Left, Theme.InkDim);
        s0.counterLabel = Ui.Label(rt, "counter", bar.GameObject, new Rect(640, 7, 132, 40), "", 26, TextAlign.Right);

        var card = Ui.Panel(rt, "card", root.GameObject, new Rect(8, 364, 784, 108), Theme.Card, 16);
        card.BlocksPointer = true;
        var captionArea = new Rect(12, 6, 510, 96);
        var helps = new List<PanelHelp>();
        for (int i = 0; i < texts.Count; i++)
        {
            var p = Ui.Panel(rt, "panelHelp" + i.ToString(CultureInfo.InvariantCulture), card.GameObject, captionArea, Color.Clear);
            p.Alpha = 0;
            var help = p.GameObject.AddComponent<PanelHelp>();
            help.textLabel = Ui.Label(rt, "text", p.GameObject, new Rect(0, 0, captionArea.Width, captionArea.Height), texts[i], 18, TextAlign.Left);
            help.textLabel.Wrap = true;
            help.textLabel.ShrinkToFit = true;
            help.textLabel.VerticalAlign = VerticalAlign.Middle;
            helps.Add(help);
        }
        var (hintPanel, hintLabel) = CaseScreenLayout.HintPanel(rt, card, captionArea);
        (s0.hintPanel, s0.hintLabel) = (hintPanel, hintLabel);
        var tryIt = Ui.Button(rt, "tryIt", card.GameObject, new Rect(532, 30, 86, 48), "", s0.OnBtnTryIt, quiet: true, size: 16);
        s0.tryLabel = Ui.LabelOf(tryIt);
        s0.tryLabel.ShrinkToFit = true;
        var bt1 = Ui.Button(rt, "bt1", card.GameObject, new Rect(626, 6, 150, 46), "", s0.OnBtn1Press, size: 20);
        var bt2 = Ui.Button(rt, "bt2", card.GameObject, new Rect(626, 56, 150, 46), "", s0.OnBtn2Press, size: 20);
        (s0.bt1Label, s0.bt2Label) = (Ui.LabelOf(bt1), Ui.LabelOf(bt2));
        CaseScreenLayout.Arrange(root.GameObject, stage, bar, hintPanel, hintLabel, card, helps.Select(h => h.GetComponent<Widget>()!).ToList(), new[] { tryIt, bt1, bt2 });

        return (s0, helps);
    }

    /// <summary>A level without a tutorial: straight on into the level.</summary>
    sealed class ToTheLevel : Behaviour
    {
        public int levelNum;

        /// <summary>
        /// The number is assigned after AddComponent returns, so it is read here in Start.
        /// </summary>
        protected override void Start()
        {
            var gm = GameManager.GetInstance();
            // Without a GameManager there is nothing to open the level, so the start scene loads
            // instead and the level number is dropped.
            if (gm == null) { Runtime.Scenes.LoadScene(StartScene.Name); return; }
            gm.GoToLevel(levelNum);
        }
    }
}
