using System.Collections;
using Torvex.Engine;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// The play cycle every kind of level shares: reads the level's texts, places the cube, plays the
/// intro, runs the clock, lets the player turn layers by drag or key, undo and redo them and orbit
/// the camera, and hands the win or the time-out to the director. A kind of level (a level of the
/// worlds, a challenge, the online level) derives from it and adds only its own rules: which
/// allowance the clock runs from and which way, what a win saves, where its menu button leads.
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
    protected internal Level_Data? _levelData;
    protected internal GameManager? _gameManager;
    protected internal int _maxTimeSeconds;
    protected internal int _acumulatedTime;
    public CubeSol? cubeStart;
    protected internal bool _paused;
    bool _noDirector;
    // Paused by the player (not by the intro, the win or the time-out): the HUD offers to go on.
    bool _pausedByPlayer;
    // Won or timed out: there is no attempt left to lose.
    bool _ended;
    // The question whether to leave the running attempt is open.
    bool _leaveAsked;
    // The window has had the focus in this level: only then does losing it pause.
    bool _seenFocus;

    public Level_Data? levelData => _levelData;
    public bool paused => _paused;
    public bool pausedByPlayer => _pausedByPlayer && _paused;
    /// <summary>The question whether to leave the running attempt is open.</summary>
    public bool leaveAsked => _leaveAsked;

    /// <summary>Seconds the intro takes to reveal the level before its countdown.</summary>
    public const float INTRO_REVEAL = 1f;
    public int acumulatedTime => _acumulatedTime;

    protected void Debug(string line) { if (GameManager.DEBUG) Runtime.Log.Info(line); }

    /// <summary>The time allowance of this kind of level, in seconds.</summary>
    protected abstract int AllowanceSeconds();

    /// <summary>The record an authoring session plays with.</summary>
    protected abstract Level_Data AuthoringRecord();

    /// <summary>The record a level plays with: by default the one of the level chosen in the menu.</summary>
    protected virtual Level_Data PlayRecord() => GameData.GetInstance()!.levelData;

    /// <summary>The running HUD, shown while the clock runs; a kind of level with a HUD of its own names it.</summary>
    protected virtual WidgetControllerView? RunningHud => hudController;

    /// <summary>Makes this the running controller of its kind (its class-wide instance).</summary>
    protected abstract void SetInstance();

    /// <summary>Tells the director this level is loaded.</summary>
    protected abstract void Register();

    /// <summary>The authoring keys of an authoring session, if it is one.</summary>
    protected internal AuthoringKeys? _authoring;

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
        _maxTimeSeconds = AllowanceSeconds();
        SetInstance();
        ScaleCameraIndicator(GUIManager.scaleFactor > 0 ? GUIManager.scaleFactor : Runtime.Screen.Width / 800f);
        _levelData.TimeReset(_maxTimeSeconds);
        if (pemitt1 != null) pemitt1.Emit = false;
        if (pemitt2 != null) pemitt2.Emit = false;
    }

    protected override void Start()
    {
        if (_noDirector) return;
        _paused = true;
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
            Runtime.Log.Error("RANDOM CHALLENGUE " + k);
            xmlLevel = xmlLevels[k];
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

    /// <summary>A hook before the HUDs are bound (the challenge logs its record there).</summary>
    protected virtual void BeforeHuds() { }

    /// <summary>Binds the HUDs to the record: the running one shown, the end panels hidden.</summary>
    protected virtual void BindHuds()
    {
        MVC.Init(hudController, _levelData, GameObject, 0);
        MVC.Init(hudWinController, _levelData, GameObject, 0.5f);
        MVC.Init(hudLoseController, _levelData, GameObject, 0.5f);
        if (hudController != null) hudController.isVisible = true;
        if (hudWinController != null) hudWinController.isVisible = false;
        if (hudLoseController != null) hudLoseController.isVisible = false;
    }

    /// <summary>Level start: camera and cube back to the start, then the intro.</summary>
    public void Init()
    {
        if (!pruebas) _gameManager?.cameraFade?.FadeOut(0);
        _pausedByPlayer = _ended = false;
        ResetCamera();
        ForgetHints();
        Debug("Init Level" + levelNum);
        MakePiecesKinematic();
        if (cubeStart != null) CuveSetSol(cubeStart);
        SetMirrors(true);
        if (!pruebas) StartCoroutine(Intro());
    }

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
        _gameManager?.adBanner?.ShowBanner();
    }

    protected override void Update()
    {
        if (_noDirector || _levelData == null) return;
        if (pruebas) _paused = false;
        if (_leaveAsked)
        {
            // The question is open: the escape key again, or Enter, answers it with yes.
            if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown("Return")) _gameManager?.cWindowAlert?.onYes_btn();
            return;
        }
        if (Input.GetKeyDown(Key.Escape)) EscapeKey();
        HelpKey();
        bool away = WindowAway();
        if (_paused) return;
        if (Input.GetButton("Escape") || (away && !pruebas)) Pause();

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

    /// <summary>
    /// The clock's frame: the time left shrinks and running out ends the level. True when the frame
    /// step ends here. A kind of level whose clock counts up replaces it.
    /// </summary>
    protected virtual bool ClockStep()
    {
        _levelData!.TimeUpdate(-Time.DeltaTime);
        if (pruebas || _levelData.timeTotalMilliseconds >= 1) return false;
        TimeOut();
        return true;
    }

    /// <summary>
    /// The escape (back) key: back to the list the level came from. An attempt still running is
    /// asked about first, so a stray key does not throw it away; a won or timed-out level, or an
    /// authoring session, leaves at once.
    /// </summary>
    void EscapeKey()
    {
        var alert = _gameManager?.cWindowAlert;
        if (_ended || pruebas || alert == null)
        {
            LeaveToList();
            return;
        }
        // The question holds the clock and hides the cube, as the player's pause does.
        bool wasPaused = pausedByPlayer;
        Pause();
        _leaveAsked = true;
        alert.show(LanguageData.Get("leaveTitle"), LanguageData.Get("leaveText"), LanguageData.Get("leave"), LanguageData.Get("stay"),
            () => { _leaveAsked = false; LeaveToList(); },
            () => { _leaveAsked = false; if (!wasPaused) Continue(); });
    }

    // The question belongs to this level: leaving it another way closes it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_leaveAsked && _gameManager?.cWindowAlert is { IsAlive: true } alert) alert.isVisible = false;
    }

    /// <summary>Where the escape key leads: the list this kind of level is chosen from.</summary>
    protected abstract void LeaveToList();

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

    void TimeOut()
    {
        _paused = _ended = true;
        if (hudLoseController != null) hudLoseController.isVisible = true;
        _gameManager?.OnLose();
        musicInAndLoop?.Stop();
        _gameManager?.panelVideo?.Show();
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 1;
    }

    /// <summary>The seconds one grant of more time adds.</summary>
    protected virtual int MoreTimeSeconds => _maxTimeSeconds;

    /// <summary>One more allowance after a video or the get-more-time button; the moves start again from here.</summary>
    public virtual void GetMoreTime()
    {
        if (_levelData == null) return;
        _ended = false;
        _acumulatedTime += MoreTimeSeconds;
        _levelData.TimeReset(MoreTimeSeconds);
        Moves.Clear();
        ClearQueue();
        ResumeAfterMoreTime();
    }

    void ResumeAfterMoreTime()
    {
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
        if (RunningHud != null) RunningHud.isVisible = true;
        if (hudLoseController != null) hudLoseController.isVisible = false;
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
        _levelData?.TimeReset(_maxTimeSeconds);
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
        StartCoroutine(WinRoutine());
        _gameManager?.soundControlelr?.Play("gamewin");
    }

    /// <summary>The allowance the stars are measured against.</summary>
    protected virtual int SaveAllowance() => _maxTimeSeconds;

    /// <summary>What follows a win: by default the win panel, the record saved, the director told.</summary>
    protected virtual IEnumerator WinRoutine()
    {
        Debug("LevelController::Win");
        if (hudWinController != null) hudWinController.isVisible = true;
        musicInAndLoop?.FadeOut();
        _levelData?.Save(_acumulatedTime, SaveAllowance());
        _levelData?.SaveMoves(Moves.Count, hintsUsed);
        // The record's notifications may fall inside the panel's refresh interval; show the result now.
        hudWinController?.UpdateView();
        yield return new WaitForSeconds(0.2f);
        _gameManager?.OnWin();
        yield return new WaitForSeconds(1);
        EndCelebration();
    }

    /// <summary>The end of a win: the mirrors go and the confetti starts.</summary>
    protected void EndCelebration()
    {
        SetMirrors(false);
        if (pemitt1 != null) pemitt1.Emit = true;
        if (pemitt2 != null) pemitt2.Emit = true;
    }

    // Operations of the HUD buttons -----------------------------------------------------------------

    /// <summary>The menu button of the running HUD.</summary>
    public abstract void OnBtnMenu();

    public virtual void OnBtnReset()
    {
        if (_levelData != null) _gameManager?.GoToLevel(_levelData.levelNum);
    }

    public virtual void OnRetry()
    {
        if (GameManager.DEBUG) Runtime.Log.Error("onRetry");
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
        _gameManager?.GoToLevel(levelNum);
    }

    public virtual void OnHelp()
    {
        Debug("LevelController::OnHelp");
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
        _gameManager?.OnHelp();
    }

    public void OnNext()
    {
        Debug("LevelController::OnNext");
        _gameManager?.OnNext();
    }

    public virtual void OnPauseButton(EventData e) => Pause();

    /// <summary>The HUD's pause button: pauses a level in play, and goes on from the player's pause.</summary>
    public void OnBtnPause()
    {
        if (pausedByPlayer) Continue();
        else if (!_paused) Pause();
    }

    public void Continue()
    {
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
