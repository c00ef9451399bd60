using System.Collections;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tutorial;

/// <summary>
/// The tutorial scene's director: binds the case panel to the level's record, steps through the
/// cases with "next", and leaves for the level ("play") or its world's level list (menu, Escape).
/// In test mode it only hands the case player a record of its own, for the author's recorder.
/// </summary>
public class SolutionManager : Behaviour
{
    /// <summary>Where the "Try it" switch is remembered between runs.</summary>
    public const string KEY_TRY_IT = "tutorialTryIt";

    // Scene settings ----------------------------------------------------------------------------
    public bool pruebas;
    public int levelNum;
    public string levelName = "";
    public CaseSolution? caseSolution;
    public Solution0? solution0;
    /// <summary>One help panel per case, in case order.</summary>
    public List<ControllerView> panelHelp = new();

    // State ---------------------------------------------------------------------------------------
    GameManager? _gameManager;
    Level_Data? _levelData;
    ControllerView? _currentPanelHelp;
    bool _noDirector, _leaving;

    public Level_Data? levelData => _levelData;
    public ControllerView? currentPanelHelp => _currentPanelHelp;

    protected override void Awake()
    {
        _gameManager = GameManager.GetInstance();
        if (!pruebas && _gameManager == null)
        {
            // Opened on its own: the game has to start from its first scene.
            _noDirector = true;
            Runtime.Scenes.LoadScene("Start");
        }
    }

    protected override void Start()
    {
        if (_noDirector) return;
        if (pruebas) StartTestMode();
        else StartCoroutine(StartRoutine());
    }

    IEnumerator StartRoutine()
    {
        _gameManager!.adBanner?.HideBanner();
        _levelData = GameData.GetInstance()!.levelData;
        _levelData.solData = new Solution_Data(panelHelp.Count);
        MVC.Init(solution0, _levelData, GameObject, 0.5f);
        int difficulty = _gameManager.difficult_level;
        if (difficulty != 0)
        {
            _levelData.solData.currentCase = _levelData.solData.totCases - 1;
            _levelData.Changed();
        }
        ShowPanel(_levelData.solData.currentCase);
        if (solution0 != null) solution0.isVisible = true;
        if (caseSolution != null)
        {
            caseSolution.TryIt = Runtime.Services.Preferences.GetInt(KEY_TRY_IT, 0) == 1;
            caseSolution.RightTurn += caseSolution.TryItRules.Win.Keep;
            caseSolution.WrongTurn += () => solution0?.ShowHint();
            caseSolution.Init(_levelData, false);
            // The counter runs over the panels and indexes the script with the same number.
            if (caseSolution.EntryCount != panelHelp.Count)
                Runtime.Log.Error("Tutorial " + _levelData.levelName + " has " + panelHelp.Count + " help panels for " + caseSolution.EntryCount + " script entries");
        }
        yield return new WaitForEndOfFrame();
        _gameManager.OnCaseSolution();
        if (difficulty != 0 && solution0 != null)
        {
            solution0._switchBtns = true;
            solution0.UpdateView();
        }
    }

    void StartTestMode()
    {
        _levelData = new Level_Data(levelNum, levelName, null);
        _levelData.solData = new Solution_Data(panelHelp.Count);
        if (levelNum != _levelData.levelNum)
            Runtime.Log.Error("CAUTION! levelNum:" + levelNum + " _levelData.levelNum:" + _levelData.levelNum);
        caseSolution?.Init(_levelData, true);
    }

    /// <summary>The keys list (F1), built hidden by the scene, and its gamepad column.</summary>
    public Panel? keysPanel;
    public Widget? keysPadColumn;
    PlayerKeys? _keys;
    bool _keysShown;

    /// <summary>The keys list is open.</summary>
    public bool keysShown => _keysShown;

    protected override void Update()
    {
        if (_noDirector || pruebas || _leaving || _levelData == null) return;
        _keys ??= new PlayerKeys(Input);
        if (_keys.Pressed(KeyAction.Help)) _keysShown = !_keysShown && keysPanel != null;
        if (keysPanel != null) keysPanel.Alpha = _keysShown ? 1 : 0;
        if (keysPadColumn != null) keysPadColumn.Alpha = Input.PadConnected ? 1 : 0;
        // Escape closes the keys list first, as in a level.
        if (_keysShown && Input.GetKeyDown(Key.Escape))
        {
            _keysShown = false;
            return;
        }
        // The Escape key goes back here as everywhere; the button of that name is held too.
        if (Input.GetKeyDown(Key.Escape) || Input.GetButton("Escape"))
        {
            _leaving = true;
            PlayExits.Go(CaseSolution.TryItExits.Escape, _gameManager, _levelData.levelNum, _levelData.worldNum);
        }
    }

    /// <summary>On to the next case, or round to the first with the cube restarted.</summary>
    public void Next()
    {
        var sol = _levelData?.solData;
        if (sol == null) return;
        _gameManager?.soundControlelr?.Play("next");
        if (_currentPanelHelp != null) _currentPanelHelp.isVisible = false;
        if (sol.currentCase + 1 < sol.totCases)
        {
            sol.currentCase = sol.currentCase + 1;
            caseSolution?.PlaySolution();
        }
        else
        {
            sol.currentCase = 0;
            caseSolution?.Play();
        }
        ShowPanel(sol.currentCase);
    }

    /// <summary>Leaves the tutorial for its level.</summary>
    public void Play()
    {
        _gameManager?.soundControlelr?.Play("play");
        _gameManager?.GoToLevel();
    }

    /// <summary>The case player has played its last entry: the buttons swap.</summary>
    public void OnLastSolution() => solution0?.SwitchBtns();

    /// <summary>The "Try it" switch: remembered, and handed to the case player.</summary>
    public void SetTryIt(bool on)
    {
        Runtime.Services.Preferences.SetInt(KEY_TRY_IT, on ? 1 : 0);
        if (caseSolution != null) caseSolution.TryIt = on;
        solution0?.UpdateView();
    }

    public bool TryIt => caseSolution?.TryIt == true;

    void ShowPanel(int index)
    {
        if (index < 0 || index >= panelHelp.Count) return;
        _currentPanelHelp = panelHelp[index];
        _currentPanelHelp.isVisible = true;
    }
}
