using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Course;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Scenes;

/// <summary>
/// "Course": the "Learn to solve" course — the player's own cube on the tutorial's stage, held
/// yellow on top, under a panel with the stage, its explanation, the case's algorithm and the
/// course's buttons. "try_Course" starts the game first and opens it as the menu does.
/// </summary>
public static class CourseScene
{
    public const string Name = "Course";
    public const string TryName = "try_Course";
    /// <summary>"course_stage_N" opens the course on a cube at stage N (1–7).</summary>
    public const string StagePrefix = "course_stage_";

    /// <summary>
    /// The camera pivot's turn: the level's corner view turned half round about the axis between
    /// its left side and the one behind it, so the course's hold (yellow up, red front on the
    /// left, green on the right) is what the player sees.
    /// </summary>
    public static readonly Quaternion PivotRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, -1)), MathF.PI);

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, rt => Build(rt));
        for (int n = 1; n <= CourseMethod.Stages; n++)
        {
            int stage = n;
            var key = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            runtime.Scenes.Register(StagePrefix + key, rt => Build(rt, stage));
            runtime.Scenes.Register("try_" + StagePrefix + key, rt => AfterStart(rt, gm => gm.GoToCourse(stage)));
        }
        runtime.Scenes.Register(TryName, rt => AfterStart(rt, gm => gm.GoToCourse()));
    }

    /// <summary>The game started as a player starts it, then <paramref name="open"/> once the director is ready.</summary>
    static void AfterStart(Runtime rt, Action<GameManager> open)
    {
        StartScene.Build(rt);
        var go = rt.CreateObject("CourseTryout");
        rt.DontDestroyOnLoad(go);
        go.AddComponent<SolutionScene.AfterStart>().open = open;
    }

    public static CourseDirector? Build(Runtime rt, int openAtStage = 0)
    {
        // Opened on its own, the course has no game around it: the game starts from its first scene.
        if (GameManager.GetInstance() == null)
        {
            rt.Scenes.LoadScene(StartScene.Name);
            return null;
        }
        var content = rt.Services.Content;
        var view = CubeStage.Level with { LookAt = new Vector3(0, -0.7f, 0) };
        var (cs, stage) = CubeStage.Create<CaseSolution>(rt, view, configure: (c, st) =>
        {
            st.Pivot.Transform.LocalRotation = PivotRotation;
            SolutionScene.WireHands(rt, c, st);
        });
        cs.theCube = cs.GameObject;
        stage.Camera.FieldOfView = 40f;
        // The keys name layers as the player sees them; the course's view is the level's turned whole.
        cs.viewRight = Vector3.UnitZ;
        cs.viewUp = Vector3.UnitY;
        cs.viewFront = Vector3.UnitX;
        // The course judges turns on the cube itself, so the player may look round it.
        cs.orbitInTryIt = true;

        var code = TutorialContent.LanguageCode(GameData.GetInstance()?.location);
        var texts = CourseTexts.Parse(content.Exists(CourseTexts.File) ? content.ReadText(CourseTexts.File) : "", code);
        var cases = CourseCases.Parse(content.Exists(CourseCases.File) ? content.ReadText(CourseCases.File) : "",
            why => rt.Log.Warn("Course: a case is skipped: " + why));
        var director = new CourseDirector { cube = cs, cases = cases, texts = texts, openAtStage = openAtStage };

        var root = Ui.Panel(rt, "CoursePanel", null, new Rect(0, 0, 800, 480), Color.Clear);
        root.FillParent = true;
        root.Depth = 100;
        var bar = Ui.Panel(rt, "bar", root.GameObject, new Rect(8, 8, 784, 54), Theme.Card, Theme.Corner);
        bar.BlocksPointer = true;
        Ui.Button(rt, "exit", bar.GameObject, new Rect(8, 7, 96, 40), LanguageData.Get("exit"), director.OnBtnExit, quiet: true, size: 18);
        Ui.Label(rt, "title", bar.GameObject, new Rect(116, 3, 320, 28), texts.Get("title"), 22, TextAlign.Left, Theme.Accent).ShrinkToFit = true;
        director.stageLabel = Ui.Label(rt, "stage", bar.GameObject, new Rect(116, 30, 320, 20), "", 15, TextAlign.Left, Theme.InkDim);
        director.stageLabel.ShrinkToFit = true;
        director.casesLabel = Ui.LabelOf(Ui.Button(rt, "cases", bar.GameObject, new Rect(444, 7, 120, 40), texts.Get("cases"), director.OnBtnCases, quiet: true, size: 18));
        director.casesLabel.ShrinkToFit = true;
        director.progressLabel = Ui.Label(rt, "progress", bar.GameObject, new Rect(572, 7, 200, 40), "", 22, TextAlign.Right);
        director.progressLabel.ShrinkToFit = true;

        var card = Ui.Panel(rt, "card", root.GameObject, new Rect(8, 340, 784, 132), Theme.Card, 16);
        card.BlocksPointer = true;
        director.textLabel = Ui.Label(rt, "text", card.GameObject, new Rect(12, 6, 504, 120), "", 16, TextAlign.Left);
        director.textLabel.Wrap = true;
        director.textLabel.ShrinkToFit = true;
        director.textLabel.VerticalAlign = VerticalAlign.Middle;
        var (hintPanel, hintLabel) = CaseScreenLayout.HintPanel(rt, card, director.textLabel.Rect);
        (director.hintPanel, director.hintLabel) = (hintPanel, hintLabel);
        var showMe = Ui.Button(rt, "showMe", card.GameObject, new Rect(528, 8, 124, 54), texts.Get("showMe"), director.OnBtnShowMe, size: 16);
        var ownWay = Ui.Button(rt, "ownWay", card.GameObject, new Rect(656, 8, 124, 54), "", director.OnBtnOwnWay, quiet: true, size: 16);
        var newCube = Ui.Button(rt, "newCube", card.GameObject, new Rect(528, 70, 124, 54), texts.Get("newCube"), director.OnBtnNewCube, quiet: true, size: 16);
        var exam = Ui.Button(rt, "exam", card.GameObject, new Rect(656, 70, 124, 54), "", director.OnBtnExam, size: 16);
        (director.modeLabel, director.examLabel, director.newCubeLabel) = (Ui.LabelOf(ownWay), Ui.LabelOf(exam), Ui.LabelOf(newCube));
        foreach (var l in new[] { director.modeLabel, director.examLabel, director.newCubeLabel }) l.ShrinkToFit = true;
        CaseScreenLayout.Arrange(root.GameObject, stage, bar, hintPanel, hintLabel, card, new[] { director.textLabel }, new[] { showMe, ownWay, newCube, exam });

        rt.CreateObject("CourseDirector").AddComponent(director);
        return director;
    }
}
