using System.Collections;
using Torvex.Engine;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// Runs one level from its start to its end: places the cube, plays the intro, counts the time
/// allowance down, lets the player turn layers and orbit the camera, and hands the win or the
/// time-out to the director.
/// </summary>
public class LevelController : PlayableCubeController, IMoreTime
{
    static readonly PerRuntime<LevelController> _current = new();
    public static LevelController? _instance { get => _current.Value; set => _current.Value = value; }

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
    protected internal float _pressPruebas = float.NegativeInfinity;
    bool _noDirector;
    // Paused by the player (not by the intro, the win or the time-out): the HUD offers to go on.
    bool _pausedByPlayer;

    public static LevelController? GetInstance() => _instance is { IsAlive: true } lc ? lc : null;

    public Level_Data? levelData => _levelData;
    public bool paused => _paused;
    public bool pausedByPlayer => _pausedByPlayer && _paused;
    public int acumulatedTime => _acumulatedTime;

    protected void Debug(string line) { if (GameManager.DEBUG) Runtime.Log.Info(line); }

    /// <summary>The time allowance of this kind of level, in seconds.</summary>
    protected virtual int AllowanceSeconds() => GameData.GetInstance()?.getMaxTimeSecons(levelNum) ?? 0;

    /// <summary>The record an authoring session plays with.</summary>
    protected virtual Level_Data AuthoringRecord()
    {
        var gd = new GameData();
        gd.Init(null);
        return new Level_Data(levelNum, levelName, gd);
    }

    protected virtual void SetInstance() => _instance = this;

    protected virtual void Register() => _gameManager?.OnLevelLoaded(this);

    protected override void Awake()
    {
        WakeGesture();
        _gameManager = GameManager.GetInstance();
        if (pruebas) _levelData = AuthoringRecord();
        else if (_gameManager == null)
        {
            // Opened on its own: the game has to start from its first scene.
            _noDirector = true;
            Runtime.Scenes.LoadScene("Start");
            return;
        }
        else _levelData = GameData.GetInstance()!.levelData;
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
        BeforeHuds();
        MVC.Init(hudController, _levelData, GameObject, 0);
        MVC.Init(hudWinController, _levelData, GameObject, 0.5f);
        MVC.Init(hudLoseController, _levelData, GameObject, 0.5f);
        if (hudController != null) hudController.isVisible = true;
        if (hudWinController != null) hudWinController.isVisible = false;
        if (hudLoseController != null) hudLoseController.isVisible = false;
        _rotating = false;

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
            if (hudController != null) hudController.isVisible = false;
            _paused = false;
        }
        else Register();
        Init();
        ShowMarker(false);
    }

    /// <summary>A hook before the HUDs are bound (the challenge logs its record there).</summary>
    protected virtual void BeforeHuds() { }

    /// <summary>Level start: camera and cube back to the start, then the intro.</summary>
    public void Init()
    {
        if (!pruebas) _gameManager?.cameraFade?.FadeOut(0);
        ResetCamera();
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
        _gameManager?.cameraFade?.FadeIn(2);
        if (GameData.GetInstance()?.sound == true) musicInAndLoop?.DoInAndLoop();
        goSprite?.Play();
        while (goSprite != null && goSprite.isPlaying) yield return new WaitForEndOfFrame();
        Debug("LevelController::Intro end");
        if (hudController != null) hudController.isVisible = true;
        _paused = false;
        _gameManager?.adBanner?.ShowBanner();
    }

    protected override void Update()
    {
        if (_noDirector || _levelData == null) return;
        if (pruebas) _paused = false;
        if (Input.GetKeyDown(Key.Escape)) EscapeKey();
        if (_paused) return;
        if (Input.GetButton("Escape")) _paused = _pausedByPlayer = true;

        _levelData.TimeUpdate(-Time.DeltaTime);
        if (!pruebas && _levelData.timeTotalMilliseconds < 1)
        {
            TimeOut();
            return;
        }

        if (AdvanceCameraTurn()) return;
        if (_rotating)
        {
            if (AdvanceTurn() == TurnEnd.Won) Win();
            return;
        }
        if (CubeGestureStep()) return;
        CameraReleaseStep();
    }

    /// <summary>The escape (back) key: the level list, whatever state the level is in.</summary>
    protected virtual void EscapeKey() => _gameManager?.GoToLevels();

    void TimeOut()
    {
        _paused = true;
        if (hudLoseController != null) hudLoseController.isVisible = true;
        _gameManager?.OnLose();
        musicInAndLoop?.Stop();
        _gameManager?.panelVideo?.Show();
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 1;
    }

    /// <summary>One more allowance after a video or the get-more-time button.</summary>
    public virtual void GetMoreTime()
    {
        if (_levelData == null) return;
        _acumulatedTime += _maxTimeSeconds;
        _levelData.TimeReset(_maxTimeSeconds);
        ResumeAfterMoreTime();
    }

    protected void ResumeAfterMoreTime()
    {
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
        if (hudController != null) hudController.isVisible = true;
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
        if (hudController != null) hudController.isVisible = false;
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
        _paused = true;
        StartCoroutine(WinRoutine());
        _gameManager?.soundControlelr?.Play("gamewin");
    }

    /// <summary>The allowance the stars are measured against.</summary>
    protected virtual int SaveAllowance() => _maxTimeSeconds;

    IEnumerator WinRoutine()
    {
        Debug("LevelController::Win");
        if (hudWinController != null) hudWinController.isVisible = true;
        musicInAndLoop?.FadeOut();
        _levelData?.Save(_acumulatedTime, SaveAllowance());
        // The record's notifications may fall inside the panel's refresh interval; show the result now.
        hudWinController?.UpdateView();
        yield return new WaitForSeconds(0.2f);
        _gameManager?.OnWin();
        yield return new WaitForSeconds(1);
        SetMirrors(false);
        if (pemitt1 != null) pemitt1.Emit = true;
        if (pemitt2 != null) pemitt2.Emit = true;
    }

    // Operations of the HUD buttons -----------------------------------------------------------------

    public virtual void OnBtnMenu()
    {
        if (_levelData != null) _gameManager?.GoToLevels(_levelData.worldNum);
    }

    public void OnBtnReset()
    {
        if (_levelData != null) _gameManager?.GoToLevel(_levelData.levelNum);
    }

    public void OnRetry()
    {
        if (GameManager.DEBUG) Runtime.Log.Error("onRetry");
        if (_gameManager?.videoAdPanel != null) _gameManager.videoAdPanel.Alpha = 0;
        _gameManager?.GoToLevel(levelNum);
    }

    public void OnHelp()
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

    public void OnPauseButton(EventData e) => _paused = _pausedByPlayer = true;

    public void Continue()
    {
        if (hudController != null) hudController.isVisible = true;
        _paused = _pausedByPlayer = false;
    }

    public void OnCasePress()
    {
        if (_levelData != null) _gameManager?.GoToSolution(_levelData.levelNum);
    }

    // Drawing pass: the authoring keys and the orbit indicator ------------------------------------------

    protected override void OnGUI()
    {
        if (pruebas && levelName != "0") AuthoringArea();
        DrawCameraIndicator();
    }

    void AuthoringArea()
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        Gui.BeginArea(new Rect(5, h - 80, w - 10, h));
        foreach (var (button, op) in new (string, Action)[] { ("Jump", SaveSol), ("Return", SaveStart), ("Fire3", SaveSolXML) })
        {
            if (Input.GetButton(button) && Time.Time > _pressPruebas + 0.5f)
            {
                _pressPruebas = Time.Time;
                op();
            }
        }
        Gui.LayoutLabels("Intro: Save start position", "Space: Get Solution", "Fire3: Save ALL Solutions");
        Gui.EndArea();
    }

    static bool IsBlank(MeshRenderer? r)
    {
        if (r == null) return true;
        var m = r.Materials;
        for (int i = 0; i < 5 && i < m.Length; i++)
            if (m[i].Name is not ("black (Instance)" or "grey (Instance)")) return false;
        return true;
    }

    CubeSit Capture(int i)
    {
        var t = _cube[i].Transform;
        var p = t.Position;
        var e = t.EulerAngles;
        return new CubeSit
        {
            id = i,
            pos_x = (int)MathF.Round(p.X), pos_y = (int)MathF.Round(p.Y), pos_z = (int)MathF.Round(p.Z),
            rot_x = (int)MathF.Round(e.X), rot_y = (int)MathF.Round(e.Y), rot_z = (int)MathF.Round(e.Z),
        };
    }

    /// <summary>Adds the cube as it stands to the accepted placements, unless it is one already.</summary>
    public void SaveSol()
    {
        var sol = new CubeSol { cube = new List<object>() };
        for (int i = 0; i < _cube.Length; i++)
            if (!IsBlank(_cube[i].GetComponent<MeshRenderer>())) sol.cube.Add(Capture(i));
        var all = levelSol?.cubeSol ?? Array.Empty<CubeSol>();
        foreach (var old in all)
        {
            if (old?.cube == null || !SameEntries(old, sol)) continue;
            Runtime.Log.Error("##### Esa solucion ya existe (tot " + all.Length + ")");
            return;
        }
        Runtime.Log.Info("##### SAVE SOLUTION " + (all.Length + 1) + " ############################");
        levelSol ??= new LevelSol();
        levelSol.cubeSol = all.Append(sol).ToArray();
    }

    static bool SameEntries(CubeSol old, CubeSol sol)
    {
        for (int j = 0; j < old.cube!.Count; j++)
        {
            if (old.cube[j] is not CubeSit a || j >= sol.cube!.Count || sol.cube[j] is not CubeSit b) return false;
            if (a.pos_x != b.pos_x || a.pos_y != b.pos_y || a.pos_z != b.pos_z || a.rot_x != b.rot_x || a.rot_y != b.rot_y || a.rot_z != b.rot_z) return false;
        }
        return true;
    }

    string RecordName() => _levelData?.levelName ?? levelName;

    /// <summary>Writes the cube as it stands as the level's start placement, and starts from it from now on.</summary>
    public void SaveStart()
    {
        var file = XmlAssetFiles.StartFile(RecordName(), levelNum);
        Runtime.Log.Info("SaveStart " + file);
        var start = new CubeSol { cube = new List<object>() };
        for (int i = 0; i < _cube.Length; i++) start.cube.Add(Capture(i));
        cubeStart = start;
        Write(file, XMLOADER.SerializeObject(start, typeof(CubeSol)));
    }

    /// <summary>Writes every accepted placement gathered so far to the level's solutions file.</summary>
    public void SaveSolXML()
    {
        Runtime.Log.Info("SaveSolXML " + (levelSol?.cubeSol?.Length ?? 0));
        var file = XmlAssetFiles.SolutionsFile(RecordName());
        var text = XMLOADER.SerializeObject(levelSol ?? new LevelSol(), typeof(LevelSol));
        Runtime.Log.Info("### SaveSolution " + file + " data:" + text);
        Write(file, text);
    }

    void Write(string file, string text)
    {
        try { XMLOADER.CreateXML(XmlAssetFiles.Location(Runtime.Services.Device.DataPath), file, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("Could not write " + file + ": " + e.Message);
        }
    }
}
