using System.Collections;
using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Course;

/// <summary>
/// The "Learn to solve" screen: the player's own scrambled cube, the stage it is at with its
/// explanation, the case it shows with that case's algorithm, and the next turn marked on the
/// cube (the "Try it" marker and arrows). A wrong turn is taken back with a hint; "My way" lets
/// the player turn freely and only says when a stage stands. "Show me" plays the rest of the
/// case's algorithm on the cube, marker first. The exam is a fresh cube against the clock with
/// guidance only on request (one case a hint). Stages reached and the best exam time are kept.
/// </summary>
public sealed class CourseDirector : Behaviour
{
    public const string KEY_REACHED = "courseReached", KEY_EXAM_BEST = "courseExamBest";

    // Scene settings ----------------------------------------------------------------------------
    public CaseSolution? cube;
    public Label? stageLabel, progressLabel, textLabel, hintLabel, modeLabel, examLabel, newCubeLabel, casesLabel;
    /// <summary>The panel the hint stands in, over the card's text (the label alone when there is none).</summary>
    public Widget? hintPanel;
    Widget? Hint => hintPanel ?? hintLabel;
    public CourseCases cases = CourseCases.Parse("");
    public CourseTexts? texts;
    /// <summary>When set (1–7), the course opens on a cube at that stage instead of a scramble: the stage's first case (for looking at a stage's screen).</summary>
    public int openAtStage;

    // State ---------------------------------------------------------------------------------------
    CourseGuide? _guide;
    bool _ownWay, _exam, _hinted, _showing;
    float _examStart;
    int _stage = -1;
    float _hintUntil;
    GameManager? _gameManager;
    // The stage's cases, one after another on a cube of their own, while the player browses them;
    // the player's own cube waits to be put back.
    List<Move[]>? _browse;
    int _browseAt;
    CubeModel? _ownCube;

    public CourseGuide? Guide => _guide;
    public bool OwnWay => _ownWay;
    public bool InExam => _exam;
    public int Stage => _stage;
    /// <summary>The case shown while browsing the stage's cases (0-based), or −1 when the player's own cube is on screen.</summary>
    public int BrowsedCase => _browse == null ? -1 : _browseAt;
    public int BrowsedCases => _browse?.Count ?? 0;

    protected override void Start()
    {
        _gameManager = GameManager.GetInstance();
        _guide = new CourseGuide(cases);
        if (cube != null)
        {
            cube.MakePiecesKinematic();
            cube.RightTurn += OnTurnMade;
            cube.WrongTurn += () => Say(T("wrong"));
            // The marker's gesture depends on the view: after an orbit it is found again.
            cube.CameraTurnEnded += () => { if (!_showing) Guide_(); };
        }
        if (openAtStage > 0 && AtStage(openAtStage - 1) is { } model) Place(model);
        else NewCube();
        _gameManager?.OnCaseSolution();
    }

    string T(string key, params object[] args) => texts == null ? key : args.Length == 0 ? texts.Get(key) : texts.Get(key, args);

    /// <summary>The player's cube in exact integers, as it stands now.</summary>
    public CubeModel? Model => cube == null ? null : SolverAdapter.Model(cube);

    /// <summary>A fresh scramble: a random-state cube (every legal cube as likely), so every exam is as fair as any other.</summary>
    public void NewCube()
    {
        if (cube == null) return;
        Place(FreePlayScramble.RandomState(Runtime.Services.Random));
    }

    /// <summary>A cube showing the first case of <paramref name="stage"/> as the cases are browsed.</summary>
    CubeModel? AtStage(int stage) => CasesOf(cases, stage).FirstOrDefault() is { } first ? CaseCube(first) : null;

    /// <summary>The solved cube with a case's algorithm undone: the case, everything else in place.</summary>
    public static CubeModel CaseCube(Move[] algorithm)
    {
        var model = new CubeModel();
        model.Apply(CubeNotation.QuarterTurns(CubeNotation.Inverse(algorithm), CourseMethod.Hold));
        return model;
    }

    /// <summary>Puts the cube in <paramref name="model"/>'s placement and guides from there (tests set their own cubes through it).</summary>
    public void Place(CubeModel model)
    {
        if (cube == null) return;
        cube.CancelTurns();
        cube.StopAwaiting();
        cube.CuveSetSol(model.ToCubeSol());
        _guide?.Forget();
        _stage = CourseMethod.StageOf(model);
        Guide_();
    }

    void OnTurnMade()
    {
        if (cube == null || _guide == null) return;
        if (cube.TurnHistory.Count > 0) _guide.Made(cube.TurnHistory[^1]);
        Guide_();
    }

    /// <summary>Looks at the cube: says when a stage is reached, then marks the next turn (or, in the player's own way, marks nothing and waits).</summary>
    void Guide_()
    {
        if (cube == null || _guide == null || Model is not { } model) return;
        int stage = CourseMethod.StageOf(model);
        if (stage > _stage && _stage >= 0 && _guide.Left.Count == 0)
        {
            // Stages 1 … stage stand now: the last of them is the one to name.
            Say(stage >= CourseMethod.Stages ? T("solved") : T("reached", T("stage" + stage.ToString(CultureInfo.InvariantCulture))));
            var prefs = Runtime.Services.Preferences;
            if (!_exam && _browse == null && stage > prefs.GetInt(KEY_REACHED, 0)) prefs.SetInt(KEY_REACHED, stage);
            // An exam's hint lasts for the stage it was asked in.
            _hinted = false;
        }
        if (_guide.Left.Count == 0) _stage = stage;
        if (stage >= CourseMethod.Stages)
        {
            cube.StopAwaiting();
            if (_exam) FinishExam();
            Refresh(model);
            return;
        }
        bool free = _ownWay || (_exam && !_hinted);
        var next = free ? null : _guide.Next(model);
        if (next is { } turn && Marked(model, turn) is { } move) cube.Await(move);
        else cube.Await(new CubeMove { pressCubeId = -1 }, anyTurn: true);
        Refresh(model);
    }

    CubeMove? Marked(CubeModel model, QuarterTurn turn)
    {
        var pivot = cube?.cameraPivot?.Transform;
        if (pivot == null) return null;
        if (CourseGesture.Find(model, turn, pivot.Right, pivot.Up, pivot.Forward) is not { } g) return null;
        return new CubeMove { pressCubeId = g.Piece, pressNormal_x = g.Normal.X, pressNormal_y = g.Normal.Y, pressNormal_z = g.Normal.Z, difX = g.DifX, difY = g.DifY };
    }

    void Refresh(CubeModel model)
    {
        int stage = Math.Min(CourseMethod.StageOf(model), CourseMethod.Stages - 1);
        int shown = _guide?.Left.Count > 0 ? _guide.Stage : stage;
        if (stageLabel != null) stageLabel.Text = T("stageOf", shown + 1) + " · " + T("stage" + (shown + 1).ToString(CultureInfo.InvariantCulture));
        if (progressLabel != null) progressLabel.Text = T("progress", Runtime.Services.Preferences.GetInt(KEY_REACHED, 0));
        if (modeLabel != null) modeLabel.Text = T(_browse != null ? "previous" : _ownWay ? "guided" : "ownWay");
        if (newCubeLabel != null) newCubeLabel.Text = T(_browse != null ? "nextCase" : "newCube");
        if (examLabel != null) examLabel.Text = T(_exam ? "hint" : "exam");
        if (casesLabel != null) casesLabel.Text = T(_browse != null ? "myCube" : "cases");
        if (textLabel == null) return;
        if (_browse != null)
        {
            var alg = CubeNotation.Format(_browse[_browseAt]);
            textLabel.Text = T("caseOf", _browseAt + 1, _browse.Count) + "\n" + T("algorithm", alg) + "\n" + T("browseText");
            return;
        }
        if (CourseMethod.StageOf(model) >= CourseMethod.Stages) { textLabel.Text = T("solved"); return; }
        var lines = new List<string> { T("explain" + (shown + 1).ToString(CultureInfo.InvariantCulture)) };
        if (_exam && !_hinted) lines.Add(T("examOn"));
        else if (_ownWay) lines.Add(T("ownWayText"));
        else if (_guide?.Algorithm is { } alg)
        {
            int total = CubeNotation.QuarterTurns(alg).Count();
            lines.Add(T("algorithm", CubeNotation.Format(alg)) + "  (" + T("turnOf", total - _guide.Left.Count + 1, total) + ")");
            lines.Add(T("follow"));
        }
        textLabel.Text = string.Join("\n", lines);
    }

    void Say(string text)
    {
        if (hintLabel == null || Hint is not { } hint) return;
        hintLabel.Text = text;
        hint.Alpha = 1;
        _hintUntil = Time.Time + 3f;
    }

    protected override void Update()
    {
        if (Hint is { Alpha: > 0 } hint && Time.Time > _hintUntil)
        {
            _hintUntil = float.PositiveInfinity;
            TweenAlpha.Begin(hint.GameObject, 0.4f, 0);
        }
        if (Input.GetKeyDown(Key.Escape)) OnBtnExit();
        if (_exam && examLabel != null && progressLabel != null)
        {
            // Its thousandths run too fast to read: redrawn no more often than the HUD clock.
            progressLabel.Ticking = true;
            progressLabel.Text = Clock(Time.Time - _examStart);
        }
    }

    // The exam's clock reads as every other time of the game.
    static string Clock(float seconds) => Torvex.Protocol.PlayTime.Text((long)(seconds * 1000));

    // Buttons --------------------------------------------------------------------------------------

    public void OnBtnExit()
    {
        if (_gameManager != null) _gameManager.GoToStart();
        else Runtime.Scenes.LoadScene("Menu");
    }

    public void OnBtnNewCube()
    {
        if (_browse != null)
        {
            ShowCase(_browseAt + 1);
            return;
        }
        _exam = false;
        NewCube();
    }

    public void OnBtnOwnWay()
    {
        if (_browse != null)
        {
            ShowCase(_browseAt - 1);
            return;
        }
        _ownWay = !_ownWay;
        _guide?.Forget();
        Guide_();
    }

    /// <summary>Outside the exam: starts one. In it: a hint, the current case guided until its stage stands.</summary>
    public void OnBtnExam()
    {
        // From the cases the exam starts on a fresh cube of its own, like from the player's.
        _browse = null;
        _ownCube = null;
        if (!_exam)
        {
            _exam = true;
            _hinted = false;
            _examStart = Time.Time;
            NewCube();
            Say(T("examOn"));
            return;
        }
        _hinted = true;
        Guide_();
    }

    /// <summary>
    /// Outside browsing: shows the cases of the stage the player is at, each on a cube of its own
    /// (the solved cube with the case's algorithm undone), with its algorithm, the marker on the
    /// first turn's sticker and "Show me" playing it. While browsing: puts the player's own cube back.
    /// </summary>
    public void OnBtnCases()
    {
        if (cube == null || _showing) return;
        if (_browse != null)
        {
            _browse = null;
            if (_ownCube != null) Place(_ownCube);
            _ownCube = null;
            return;
        }
        if (Model is not { } model) return;
        int stage = Math.Min(_guide?.Left.Count > 0 ? _guide.Stage : CourseMethod.StageOf(model), CourseMethod.Stages - 1);
        _browse = CasesOf(cases, stage);
        if (_browse.Count == 0)
        {
            _browse = null;
            return;
        }
        _ownCube = model;
        _exam = false;
        _ownWay = false;
        ShowCase(0);
    }

    /// <summary>A stage's algorithms, the shortest first: the cases a learner meets most are the short ones.</summary>
    public static List<Move[]> CasesOf(CourseCases cases, int stage) => cases.All.Where(c => c.stage == stage)
        .OrderBy(c => CubeNotation.QuarterTurns(c.moves).Count()).ThenBy(c => c.code, StringComparer.Ordinal)
        .Select(c => c.moves).ToList();

    void ShowCase(int at)
    {
        if (_browse == null) return;
        _browseAt = (at % _browse.Count + _browse.Count) % _browse.Count;
        Place(CaseCube(_browse[_browseAt]));
    }

    /// <summary>Plays the rest of the current case's algorithm on the cube, the marker on each sticker first.</summary>
    public void OnBtnShowMe()
    {
        if (_showing || cube == null || _ownWay) return;
        StartCoroutine(ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        _showing = true;
        while (cube != null && _guide != null && Model is { } model && CourseMethod.StageOf(model) < CourseMethod.Stages)
        {
            if (_guide.Next(model) is not { } turn) break;
            if (Marked(model, turn) is { } move) cube.Await(move);
            yield return new WaitForSeconds(0.6f);
            cube.StopAwaiting();
            cube.StartTurn(turn);
            while (cube.IsTurning) yield return null;
            _guide.Made(turn);
            if (_guide.Left.Count == 0) break;
        }
        _showing = false;
        Guide_();
    }

    void FinishExam()
    {
        _exam = false;
        int ms = (int)((Time.Time - _examStart) * 1000);
        var prefs = Runtime.Services.Preferences;
        int best = prefs.GetInt(KEY_EXAM_BEST, 0);
        if (best == 0 || ms < best) prefs.SetInt(KEY_EXAM_BEST, best = ms);
        Say(T("examDone", Clock(ms / 1000f), Clock(best / 1000f)));
    }
}
