/*
 * Puts the practice cube on screen and keeps its read-outs current. The plain scene name runs the
 * scene's Build directly; the two try names start the game first and leave behind an object that
 * opens the scene once the game reaches its start state. Build makes the cube and stage, then
 * hands both to the HUD, which creates its labels empty. From then on data flows one way: each
 * frame the HUD reads the controller's phase, times, scramble and session and rewrites its labels,
 * while its buttons call back into the controller or the game manager.
 */
using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "freeplay": the practice cube under the level's camera with its clock, the scramble in
/// notation, the session's solves with the averages cube timers show, the solver's solution after
/// a solve and the last solve's replay. "try_freeplay" opens it through the start of the game.
/// </summary>
public static class FreePlayScene
{
    public const string Name = "freeplay";
    public const string TryName = "try_freeplay";
    /// <summary>"try_freeplay_easy": scrambles one turn of the right side away from solved and no inspection, so a script can solve them.</summary>
    public const string TryEasyName = "try_freeplay_easy";

    /// <summary>
    /// Set by the tryout before it opens the scene and read while the cube is being configured.
    /// Null leaves the controller its own scrambler and inspection setting.
    /// </summary>
    static readonly PerRuntime<Func<FreePlayController, Engine.Services.IRandom, CubeModel>> _easy = new();

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, rt => Build(rt));
        foreach (var (name, easy) in new[] { (TryName, false), (TryEasyName, true) })
            runtime.Scenes.Register(name, rt =>
            {
                StartScene.Build(rt);
                var go = rt.CreateObject("FreePlayTryout");
                rt.DontDestroyOnLoad(go);
                go.AddComponent<Tryout>().easy = easy;
            });
    }

    sealed class Tryout : Behaviour
    {
        public bool easy;

        protected override void Update()
        {
            // Waits while there is no manager yet or its state is anything but START; past this
            // line gm is set.
            if (GameManager.GetInstance() is not { _gameData.state: GameData.State.START } gm) return;
            // Must be stored before GoToScene, since Build looks it up. The controller comes in as
            // an argument so that its view axes are read when a scramble is made.
            if (easy) _easy.Value = (c, _) =>
            {
                var m = new CubeModel();
                // The frame built from the view axes makes R the right side as the player sees it.
                m.Apply(CubeNotation.QuarterTurns(new Move('R', 3), FreePlayScramble.StartFrame(c.viewRight, c.viewUp, c.viewFront)));
                return m;
            };
            gm.GoToScene(FreePlayScene.Name);
            // The object outlives scene loads, so left alive it would open the scene again
            // whenever the state is START.
            Runtime.Destroy(GameObject);
        }
    }

    public static FreePlayController Build(Runtime rt)
    {
        var (cube, stage) = CubeStage.Create<FreePlayController>(rt, CubeStage.Level, null, (c, stage) =>
        {
            LevelScene.ConfigureGesture(rt, c, stage);
            // Runs in the configure step, before the controller is added to its object, so it
            // wakes with these values.
            if (_easy.Value is { } easy) (c.scrambler, c.inspection) = (r => easy(c, r), false);
        });
        stage.Camera.FieldOfView = 46f;
        var root = Ui.Panel(rt, "FreePlayHud", null, new Rect(0, 0, 800, 480), Color.Clear);
        root.FillParent = true;
        root.Depth = 100;
        root.GameObject.AddComponent<FreePlayHud>().Build(rt, cube, stage);
        GameManager.GetInstance()?.OnSceneLoaded();
        return cube;
    }
}

/// <summary>The free-play screen's read-outs and buttons; see <see cref="FreePlayScene"/>.</summary>
public sealed class FreePlayHud : Behaviour
{
    /// <summary>
    /// Twelve rows of 20 starting at 30 end at 270, just above the averages at 276; a larger count
    /// needs the list laid out anew.
    /// </summary>
    public const int SessionRows = 12;
    FreePlayController? _cube;
    Label? _clock, _scramble, _averages, _solution, _inspectionLabel;
    Label[] _rows = Array.Empty<Label>();

    public string averagesText => _averages?.Text ?? "";

    internal void Build(Runtime rt, FreePlayController cube, CubeStage stage)
    {
        _cube = cube;
        var go = GameObject;
        var bar = Ui.Panel(rt, "bar", go, new Rect(8, 8, 784, 54), Theme.Card, Theme.Corner);
        Ui.Button(rt, "back", bar.GameObject, new Rect(8, 7, 96, 40), LanguageData.Get("exit"), () => GameManager.GetInstance()?.GoToStart(), quiet: true, size: 18);
        Ui.Label(rt, "title", bar.GameObject, new Rect(116, 7, 170, 40), LanguageData.Get("freePlay"), 24, TextAlign.Left, Theme.Accent);
        var insp = Ui.Button(rt, "inspection", bar.GameObject, new Rect(290, 7, 170, 40), "", cube.ToggleInspection, quiet: true, size: 16);
        _inspectionLabel = Ui.LabelOf(insp);
        Ui.Button(rt, "scramble", bar.GameObject, new Rect(468, 7, 150, 40), LanguageData.Get("freeNewScramble"), cube.NewScramble, size: 16);
        _clock = Ui.Label(rt, "clock", bar.GameObject, new Rect(624, 7, 150, 40), "", 28, TextAlign.Right);
        _scramble = Ui.Label(rt, "scrambleText", go, new Rect(16, 68, 600, 30), "", 20, TextAlign.Left);
        _solution = Ui.Label(rt, "solution", go, new Rect(16, 420, 600, 50), "", 17, TextAlign.Left, Theme.InkDim);
        _solution.Wrap = true;

        var list = Ui.Panel(rt, "session", go, new Rect(628, 70, 164, 400), Theme.Card, Theme.Corner);
        Ui.Label(rt, "sessionTitle", list.GameObject, new Rect(0, 4, 164, 26), LanguageData.Get("freeSession"), 18, color: Theme.InkDim);
        _rows = Enumerable.Range(0, SessionRows).Select(i => Ui.Label(rt, "row" + i, list.GameObject, new Rect(12, 30 + 20 * i, 144, 20), "", 16, TextAlign.Left)).ToArray();
        _averages = Ui.Label(rt, "averages", list.GameObject, new Rect(12, 276, 144, 80), "", 15, TextAlign.Left);
        _averages.VerticalAlign = VerticalAlign.Top;
        Ui.Button(rt, "watch", list.GameObject, new Rect(12, 356, 140, 34), LanguageData.Get("watch"), WatchLast, quiet: true, size: 16);
        SideListLayout.Arrange(go, stage, bar, _scramble, list, _solution);
    }

    void WatchLast()
    {
        // The session is in solving order, so the newest solve is the last; the rows in Update
        // count on the same order.
        if (_cube?.session.LastOrDefault() is { } a) ReplayScene.Watch(a);
    }

    /// <summary>
    /// The cast drops fractions of a millisecond instead of rounding; a missing value shows as a
    /// dash.
    /// </summary>
    static string T(double? ms) => ms is { } v ? ReplayHud.Clock((int)v) : "-";

    /// <summary>Best, mean of 3, average of 5 and of 12 of a session's solves.</summary>
    public static string Averages(IReadOnlyList<Attempt> solves)
    {
        var times = solves.Select(AttemptStats.Solve).ToArray();
        return string.Join("\n",
            LanguageData.Get("statsBest") + "  " + T(AttemptStats.Best(times)),
            "mo3  " + T(AttemptStats.MeanOfLast(times, 3)),
            "ao5  " + T(AttemptStats.AverageOfLast(times, 5)),
            "ao12  " + T(AttemptStats.AverageOfLast(times, 12)));
    }

    protected override void Update()
    {
        // Build sets the cube and the labels in one call, so a cube that is present vouches for
        // the labels used below.
        if (_cube == null) return;
        if (Input.GetKeyDown(Key.Escape)) GameManager.GetInstance()?.GoToStart();
        _inspectionLabel!.Text = LanguageData.Get(_cube.inspection ? "freeInspectionOn" : "freeInspectionOff");
        // Rounding up shows 15 for 14.2 seconds left, and 0 only once the time is gone; overrun
        // stays at 0.
        _clock!.Text = _cube.phase == FreePlayController.Phase.Inspecting && _cube.inspection
            ? Math.Ceiling(Math.Max(0, _cube.inspectionLeft)).ToString(CultureInfo.InvariantCulture)
            : ReplayHud.Clock(_cube.timeMs);
        _clock.Color = _cube.phase == FreePlayController.Phase.Inspecting ? Theme.Accent : _cube.phase == FreePlayController.Phase.Solved ? Theme.Good : Theme.Ink;
        _scramble!.Text = _cube.scramble;
        _solution!.Text = _cube.phase == FreePlayController.Phase.Solved && _cube.solverSolution.Length > 0
            ? LanguageData.Get("freeSolverSolution") + "  " + _cube.solverSolution : "";
        var s = _cube.session;
        for (int i = 0; i < _rows.Length; i++)
        {
            // Newest first: with 15 solves the top row has k = 14 and reads "15.", the bottom one
            // k = 3 and "4.". A negative k blanks the row.
            int k = s.Count - 1 - i;
            _rows[i].Text = k >= 0 ? (k + 1) + ".  " + ReplayHud.Clock(s[k].TimeMs) : "";
        }
        _averages!.Text = Averages(s);
    }
}
