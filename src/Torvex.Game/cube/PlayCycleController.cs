using System.Collections;
using Torvex.Engine;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// The play cycle every kind of level shares: reads the level's texts, places the cube, plays the
/// intro, runs the clock, lets the player turn layers by drag or key, undo and redo them and orbit
/// the camera, and hands the win or the time-out to the director. A kind of level (a level of the
/// worlds, a challenge, the online level) derives from it and chooses its rules as parts
/// (<see cref="PlayRules"/>): its clock, what a win keeps, its HUDs, where its ways out lead,
/// whether hints and undo are offered. Besides that choice a kind only names its record, its
/// class-wide instance and how the director hears of it.
/// </summary>
public abstract partial class PlayCycleController : PlayableCubeController, IMoreTime
{
    // Scene settings ----------------------------------------------------------------------------
    public int levelNum;
    public string levelName = "";
    public string? xmlLevel;
    public List<string>? xmlLevels;
    public string? xmlLevelSolution;
    public Hud_controller? hudController;
    public HudWin_controller? hudWinController;
    public HudLose_controller? hudLoseController;
    public MusicInAndLoop? musicInAndLoop;
    public BillBoard? goSprite;
    public ParticleEmitter? pemitt1, pemitt2;
    public MeshRenderer? meshEspejo1, meshEspejo2, meshEspejo3;

    // State ---------------------------------------------------------------------------------------
    protected internal Level_Data? _levelData { get; private set; }
    protected internal GameManager? _gameManager { get; private set; }
    /// <summary>The allowance of this kind of level, as its clock gives it.</summary>
    protected internal int _maxTimeSeconds => _rules?.Clock.AllowanceSeconds ?? 0;
    int _acumulatedTime;
    public CubeSol? cubeStart;
    bool _paused;
    PlayRules? _rules;
    bool _noDirector;
    // Paused by the player (not by the intro, the win or the time-out): the HUD offers to go on.
    bool _pausedByPlayer;
    // Won or timed out: there is no attempt left to lose.
    bool _ended;
    // Timed out and waiting: more time may still be given.
    bool _timedOut;
    // The intro is over and the clock has run: from here on there is an attempt to lose.
    bool _underWay;
    // The question whether to leave the running attempt is open, since this frame.
    bool _leaveAsked;
    long _leaveAskedAt;
    // The window has had the focus in this level: only then does losing it pause.
    bool _seenFocus;
    // Takes each attempt down for the history, where this kind keeps attempts.
    AttemptRecorder? _recorder;
    /// <summary>The attempt being taken down, where this kind keeps attempts.</summary>
    public AttemptRecorder? recorder => _recorder;

    public Level_Data? levelData => _levelData;
    int _startIndex;
    /// <summary>Which of the level's start placements is played (0 where it has one).</summary>
    public int startDrawn => _startIndex;
    public bool paused => _paused;
    /// <summary>Won, or timed out: the attempt is over.</summary>
    public bool ended => _ended;
    public bool pausedByPlayer => _pausedByPlayer && _paused;
    /// <summary>The question whether to leave the running attempt is open.</summary>
    public bool leaveAsked => _leaveAsked;

    /// <summary>Seconds the intro takes to reveal the level before its countdown.</summary>
    public const float INTRO_REVEAL = 1f;
    public int acumulatedTime => _acumulatedTime;

    /// <summary>The rules this level plays by (none before it has woken with a director).</summary>
    public PlayRules? Rules => _rules;

    /// <summary>Whether undo and redo take turns back here, as the level's kind chooses.</summary>
    public bool offersUndo => _rules?.OffersUndo == true;

    protected void Debug(string line) { if (GameManager.DEBUG) Runtime.Log.Info(line); }

    /// <summary>This kind of level's rules, chosen once as it wakes, after its record.</summary>
    protected abstract PlayRules ChooseRules();

    /// <summary>The record an authoring session plays with.</summary>
    protected abstract Level_Data AuthoringRecord();

    /// <summary>The record a level plays with: by default the one of the level chosen in the menu.</summary>
    protected virtual Level_Data PlayRecord() => GameData.GetInstance()!.levelData;

    /// <summary>The running HUD, shown while the clock runs.</summary>
    WidgetControllerView? RunningHud => _rules?.Huds.Running;

    /// <summary>Makes this the running controller of its kind (its class-wide instance).</summary>
    protected abstract void SetInstance();

    /// <summary>Tells the director this level is loaded.</summary>
    protected abstract void Register();

    /// <summary>The authoring keys of an authoring session, if it is one.</summary>
    AuthoringKeys? _authoring;

    protected override void Awake()
    {
        WakeGesture();
        if (pruebas) _authoring = GetComponent<AuthoringKeys>() ?? GameObject.AddComponent<AuthoringKeys>();
        _gameManager = GameManager.GetInstance();
        if (pruebas) _levelData = AuthoringRecord();
        else if (_gameManager == null)
        {
            // Opened on its own: the game has to start from its first scene.
            _noDirector = true;
            Runtime.Scenes.LoadScene("Start");
            return;
        }
        else _levelData = PlayRecord();
        _rules = ChooseRules();
        if (!pruebas && _rules.KeepAttempt is { } keep) _recorder = new AttemptRecorder(this, () => hintsUsed, keep);
        SetInstance();
        ScaleCameraIndicator(GUIManager.scaleFactor > 0 ? GUIManager.scaleFactor : Runtime.Screen.Width / 800f);
        _rules.Clock.Reset(_levelData);
        if (pemitt1 != null) pemitt1.Emit = false;
        if (pemitt2 != null) pemitt2.Emit = false;
    }

    protected override void Start()
    {
        if (_noDirector) return;
        _paused = true;
        Runtime.Ui.Focus.ClaimKeys();
        // A controller may pick its start text here (the online level takes its period's file).
        BeforeHuds();
        if (LevelTexts.Refusal(xmlLevel, xmlLevels, xmlLevelSolution, needSolutions: !pruebas) is { } refusal) { LevelTexts.Report(levelNum, refusal); return; }
        BindHuds();
        CancelTurns();

        levelSol = null;
        if (!string.IsNullOrEmpty(xmlLevelSolution))
        {
            levelSol = XMLOADER.DeserializeObject(xmlLevelSolution, typeof(LevelSol)) as LevelSol;
            if (pruebas) Runtime.Log.Info(" levelSol:" + (levelSol?.cubeSol?.Length ?? 0));
        }
        levelSol ??= new LevelSol { cubeSol = Array.Empty<CubeSol>() };

        if (xmlLevels is { Count: > 0 })
        {
            // The last text of a list is never drawn: the draw stops one short of the count.
            int k = Runtime.Services.Random.Range(0, xmlLevels.Count - 1);
            Runtime.Log.Debug("RANDOM CHALLENGUE " + k);
            xmlLevel = xmlLevels[k];
            _startIndex = k;
        }
        cubeStart = string.IsNullOrEmpty(xmlLevel) ? null : XMLOADER.DeserializeObject(xmlLevel, typeof(CubeSol)) as CubeSol;
        if (cubeStart == null)
        {
            Runtime.Log.Error("Level " + levelNum + " has no readable start placement; it cannot be played");
            return;
        }
        Debug("cubeStartLoad:" + (cubeStart.cube?.Count ?? 0));

        if (pruebas)
        {
            if (RunningHud != null) RunningHud.isVisible = false;
            _paused = false;
        }
        else Register();
        PrepareHints();
        Init();
        ShowMarker(false);
    }

    /// <summary>A step before the level's texts are checked and the HUDs bound (the online level picks its start text there).</summary>
    protected virtual void BeforeHuds() { }

    void BindHuds() => _rules!.Huds.Bind(_levelData, GameObject);

    /// <summary>Level start: camera and cube back to the start, then the intro.</summary>
    public void Init()
    {
        if (!pruebas) _gameManager?.cameraFade?.FadeOut(0);
        // A restart in place leaves the attempt under way, before its cube is put back.
        EndAttempt(AttemptResult.Left);
        _pausedByPlayer = _ended = _timedOut = _underWay = false;
        ResetCamera();
        ForgetHints();
        Debug("Init Level" + levelNum);
        MakePiecesKinematic();
        if (cubeStart != null) CuveSetSol(cubeStart);
        BeginAttempt();
        SetMirrors(true);
        if (!pruebas) StartCoroutine(Intro());
    }

    // A new attempt starts on the cube as placed.
    void BeginAttempt()
    {
        if (_recorder == null) return;
        // The record's number: the online level plays under the period's level, not the scene's.
        _recorder.Begin(_levelData?.levelNum ?? levelNum, GameData.GetInstance()?.difficult ?? 0, Runtime.Services.WallClock.UtcNow);
    }

    void EndAttempt(AttemptResult result) => _recorder?.End(result, Moves.Count);

    void SetMirrors(bool on)
    {
        if (meshEspejo1 != null) meshEspejo1.Enabled = on;
        if (meshEspejo2 != null) meshEspejo2.Enabled = on;
        if (meshEspejo3 != null) meshEspejo3.Enabled = on;
    }

    IEnumerator Intro()
    {
        Debug("LevelController::Intro");
        yield return new WaitForSeconds(0.2f);
        var fade = _gameManager?.cameraFade;
        fade?.FadeIn(INTRO_REVEAL);
        if (GameData.GetInstance()?.sound == true) musicInAndLoop?.DoInAndLoop();
        // The countdown is seen whole, and the clock starts after it: both on a cube in full view.
        while (fade != null && fade.currentAlpha > 0) yield return null;
        goSprite?.Play();
        while (goSprite != null && goSprite.isPlaying) yield return new WaitForEndOfFrame();
        Debug("LevelController::Intro end");
        if (RunningHud != null) RunningHud.isVisible = true;
        // A pause the player asked for during the intro holds.
        _paused = _pausedByPlayer;
        _underWay = true;
        _gameManager?.adBanner?.ShowBanner();
    }

    protected override void Update()
    {
        if (_noDirector || _levelData == null) return;
        if (pruebas) _paused = false;
        if (_leaveAsked)
        {
            // The question is open: the escape key again, or Enter, answers it with yes — but not
            // the very key press that opened it (a button pressed with Enter).
            if (Time.FrameCount > _leaveAskedAt && (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown("Return"))) _gameManager?.cWindowAlert?.onYes_btn();
            return;
        }
        // The arrows orbit and Space and Enter belong to the cube while the level is in play (its
        // intro included); Tab still reaches the HUD. Paused, ended or under the keys list, the
        // covers' and panels' buttons take them.
        if (!_pausedByPlayer && !_ended && !_keysHelpShown) Runtime.Ui.Focus.ClaimKeys();
        if (Input.GetKeyDown(Key.Escape))
        {
            EscapeKey();
            return;
        }
        HelpKey();
        bool away = WindowAway();
        // P and Pause go on from the player's pause as they made it.
        if (Input.GetButtonDown("Escape")) OnBtnPause();
        else if (away && !pruebas && !_paused) Pause();
        _recorder?.Watch(pausedByPlayer, Time.DeltaTime);
        // The keys list holds the clock on its own, so closing it gives back only what it took; an
        // ad over the whole window holds the level as long as it shows.
        if (_paused || _keysHelpShown || AdCovers) return;

        if (ClockStep()) return;

        KeyboardStep();
        HintStep();
        if (RunTurns(out bool won))
        {
            if (won) Win();
            return;
        }
        if (CubeGestureStep()) return;
        CameraReleaseStep();
    }

    /// <summary>The clock's frame, as this kind's clock runs; true when the time ran out and the frame step ends here.</summary>
    bool ClockStep()
    {
        _recorder?.ClockTick(Time.DeltaTime);
        if (!_rules!.Clock.Tick(_levelData!, Time.DeltaTime, pruebas)) return false;
        TimeOut();
        return true;
    }

    /// <summary>
    /// The escape (back) key: the keys list closes if it is open; otherwise back to the list the
    /// level came from, asking first about an attempt still running.
    /// </summary>
    void EscapeKey()
    {
        if (_keysHelpShown) _keysHelpShown = false;
        else LeaveAsking(Exits.Escape);
    }

    /// <summary>
    /// Goes where <paramref name="to"/> leads. An attempt still running is asked about first, so a
    /// stray key or button does not throw it away; a level still in its intro, a won or timed-out
    /// level, an authoring session, or a level whose question is already open, leaves at once.
    /// </summary>
    void LeaveAsking(Leads to)
    {
        if (!PlayExits.Leaves(to)) return;
        var alert = _gameManager?.cWindowAlert;
        if (!_underWay || _ended || pruebas || alert == null || _leaveAsked)
        {
            Go(to);
            return;
        }
        // The question holds the clock and hides the cube, as the player's pause does.
        bool wasPaused = pausedByPlayer;
        _keysHelpShown = false;
        Pause();
        _leaveAsked = true;
        _leaveAskedAt = Time.FrameCount;
        alert.show(LanguageData.Get("leaveTitle"), LanguageData.Get("leaveText"), LanguageData.Get("leave"), LanguageData.Get("stay"),
            () => { _leaveAsked = false; Go(to); },
            () => { _leaveAsked = false; if (!wasPaused) Continue(); });
    }

    // The question belongs to this level: leaving it another way closes it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        EndAttempt(AttemptResult.Left);
        _recorder?.Detach();
        if (_leaveAsked && _gameManager?.cWindowAlert is { IsAlive: true } alert) alert.isVisible = false;
    }

    // A level opened without a director has no rules, and its ways out lead nowhere.
    PlayExits Exits => _rules?.Exits ?? PlayExits.Stay;

    void Go(Leads to) => PlayExits.Go(to, _gameManager, _levelData?.levelNum, _levelData?.worldNum);

    /// <summary>True while the window, once in front, has lost the focus or is minimised.</summary>
    bool WindowAway()
    {
        var device = Runtime.Services.Device;
        bool here = device.WindowFocused && !device.WindowMinimized;
        _seenFocus |= here;
        return _seenFocus && !here;
    }

    // The player's pause; one asked for during the intro holds when the intro ends.
    void Pause() => _paused = _pausedByPlayer = true;

    /// <summary>An interstitial or a rewarded video covers the window: nothing of the level moves under it.</summary>
    public bool AdCovers => _gameManager?.adBanner?.fullWindowAdShowing == true;

    void TimeOut()
    {
        _paused = _ended = _timedOut = true;
        EndAttempt(AttemptResult.TimedOut);
        HudSet.Show(_rules!.Huds.Lose, true);
        _gameManager?.OnLose();
        musicInAndLoop?.Stop();
        OfferMoreTime();
    }

    void OfferMoreTime()
    {
        _gameManager?.panelVideo?.Show();
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 1;
    }

    /// <summary>The offer of more time comes back after a video skipped, while this level still waits for time.</summary>
    public void OfferMoreTimeAgain()
    {
        if (_timedOut && _rules?.Clock.MoreTimeSeconds != null) OfferMoreTime();
    }

    /// <summary>
    /// One more allowance after a video or the get-more-time button; the moves start again from
    /// here. Nothing where the clock grants no time (the director never asks the online level).
    /// </summary>
    public void GetMoreTime()
    {
        if (_rules?.Clock is not { MoreTimeSeconds: { } more } clock) return;
        if (clock is CountdownClock { GrantNote: { } note }) Runtime.Log.Info(note);
        if (_levelData == null) return;
        _ended = _timedOut = false;
        _acumulatedTime += more;
        _levelData.TimeReset(more);
        Moves.Clear();
        ClearQueue();
        // The time granted is a new attempt from the cube as it stands.
        BeginAttempt();
        ResumeAfterMoreTime();
    }

    void ResumeAfterMoreTime()
    {
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
        if (RunningHud != null) RunningHud.isVisible = true;
        HudSet.Show(_rules!.Huds.Lose, false);
        // A grant while an intro is still running must not leave two intros racing.
        StopAllCoroutines();
        StartCoroutine(Intro());
    }

    /// <summary>Restarts the level in place; the extra time granted so far stays granted.</summary>
    public void Reset()
    {
        if (pemitt1 != null) pemitt1.Emit = false;
        if (pemitt2 != null) pemitt2.Emit = false;
        _paused = true;
        Debug("LevelController::Reset");
        if (_levelData != null) _rules?.Clock.Reset(_levelData);
        if (RunningHud != null) RunningHud.isVisible = false;
        StopAllCoroutines();
        Init();
    }

    void Win()
    {
        if (pruebas)
        {
            Runtime.Log.Info("!!!!!! WIN ");
            return;
        }
        _paused = _ended = true;
        EndAttempt(AttemptResult.Won);
        StartCoroutine(WinRoutine());
        _gameManager?.soundControlelr?.Play("gamewin");
    }

    /// <summary>What follows a win: the result kept as this kind keeps it, its panel shown, the director told.</summary>
    IEnumerator WinRoutine()
    {
        _rules!.Win.Keep();
        _rules.Huds.ShowWin();
        musicInAndLoop?.FadeOut();
        yield return new WaitForSeconds(0.2f);
        _gameManager?.OnWin();
        yield return new WaitForSeconds(1);
        EndCelebration();
    }

    /// <summary>The end of a win: the mirrors go and the confetti starts.</summary>
    void EndCelebration()
    {
        SetMirrors(false);
        if (cameraMain != null)
        {
            float under = ConfettiCeiling.UnderHud(RunningHud?.GetComponent<Engine.UI.Widget>(), Runtime.Ui.Frame);
            if (pemitt1 != null) ConfettiCeiling.Fit(pemitt1, cameraMain, under);
            if (pemitt2 != null) ConfettiCeiling.Fit(pemitt2, cameraMain, under);
        }
        if (pemitt1 != null) pemitt1.Emit = true;
        if (pemitt2 != null) pemitt2.Emit = true;
    }

    // Operations of the HUD buttons -----------------------------------------------------------------

    /// <summary>Leaves for where the menu button leads, at once (what the leave question's yes does).</summary>
    public void OnBtnMenu() => Go(Exits.Menu);

    /// <summary>The running HUD's exit button: where the menu button leads, asking first about a running attempt.</summary>
    public void OnExitButton() => LeaveAsking(Exits.Menu);

    /// <summary>
    /// The running HUD's help button: the level's tutorial, asking first about a running attempt;
    /// where this kind has none, the goal and the keys over the level.
    /// </summary>
    public void OnRunningHelp()
    {
        if (Exits.RunningHelp == Leads.KeysList) ShowKeys(true);
        else LeaveAsking(Exits.RunningHelp);
    }

    /// <summary>The running HUD's retry button: the level again, asking first about a running attempt.</summary>
    public void OnBtnReset()
    {
        if (_levelData != null) LeaveAsking(Exits.Reset);
    }

    /// <summary>The retry button of the end panels: the scene's own level again, the get-more-time panel put away.</summary>
    public void OnRetry()
    {
        if (GameManager.DEBUG) Runtime.Log.Error("onRetry");
        HideVideoPanel();
        PlayExits.Go(Exits.Retry, _gameManager, levelNum, _levelData?.worldNum);
    }

    /// <summary>The help button of the lose panel: the level's tutorial, where this kind has one.</summary>
    public void OnHelp()
    {
        Debug("LevelController::OnHelp");
        if (Exits.Help == Leads.Nowhere) return;
        HideVideoPanel();
        Go(Exits.Help);
    }

    void HideVideoPanel()
    {
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
    }

    public void OnNext()
    {
        Debug("LevelController::OnNext");
        _gameManager?.OnNext();
    }

    /// <summary>The pause button bound in the scene; where the running HUD hides with a pause, it goes, and a second press does nothing.</summary>
    public void OnPauseButton(EventData e)
    {
        if (_rules?.Huds.HidesRunning != true)
        {
            Pause();
            return;
        }
        if (_paused) return;
        Pause();
        HudSet.Show(RunningHud, false);
    }

    /// <summary>The HUD's pause button: pauses a level in play, and goes on from the player's pause.</summary>
    public void OnBtnPause()
    {
        if (pausedByPlayer) Continue();
        else if (!_paused) Pause();
    }

    public void Continue()
    {
        _keysHelpShown = false;
        if (RunningHud != null) RunningHud.isVisible = true;
        _paused = _pausedByPlayer = false;
    }

    public void OnCasePress()
    {
        if (_levelData != null) _gameManager?.GoToSolution(_levelData.levelNum);
    }

    // Drawing pass: the authoring keys and the orbit indicator ------------------------------------------

    protected override void OnGUI()
    {
        if (pruebas && levelName != "0") _authoring?.Area();
        DrawCameraIndicator();
    }
}
