using System.Collections;
using Torvex.Engine;
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The menu scene's director. Exactly one menu screen shows at a time, the one that belongs to the
/// persisted screen state: buttons only change the state, and every change of state swaps the
/// screen with a fade-out, a pause and a fade-in. Play is always reached through the game director.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public ParticleEmitter? starsParticle;
    public WidgetControllerView? cStart;
    public MenuWorlds_Controller? cWorlds;
    public MenuLevels_Controller? cLevels;
    public Menu_Options? cOptions;
    public Menu_Multiplayer? cMultiplayer;
    public MenuChallengue_Controller? cChallengue;

    GameManager? _gameManager;
    GameData? _gameData;
    GameData_online? _gameDataOnline;
    GameData.State _gameState = GameData.State.NULL;
    WidgetControllerView? _mvcControllerView;

    const float UpdateInterval = 0.5f;

    protected override void OnEnable()
    {
        _gameData = GameData.GetInstance();
        if (_gameData == null) return;
        _gameData.Event_Changed += OnGameDataChanged;
        _gameManager = GameManager.GetInstance();
        _gameDataOnline = _gameManager?.gameServer?.gameDataOnline;
    }

    protected override void OnDisable()
    {
        if (_gameData != null) _gameData.Event_Changed -= OnGameDataChanged;
    }

    protected override void Start()
    {
        // Opened on its own (no director yet): the first scene builds the director and comes back.
        if (GameManager.GetInstance() == null || _gameData == null)
        {
            Runtime.Scenes.LoadScene("Start");
            return;
        }
        MVC.Init(cStart, _gameData, GameObject, UpdateInterval);
        MVC.Init(cWorlds, _gameData, GameObject, UpdateInterval);
        MVC.Init(cLevels, _gameData, GameObject, UpdateInterval);
        MVC.Init(cOptions, _gameData, GameObject, UpdateInterval);
        MVC.Init(cMultiplayer, _gameDataOnline, GameObject, UpdateInterval);
        MVC.Init(cChallengue, _gameData, GameObject, UpdateInterval);

        OnGameDataChanged();

        // The lists were built during binding; show them once more so their items paint.
        if (_gameData.state == GameData.State.LEVELS && cLevels != null) cLevels.isVisible = true;
        else if (_gameData.state == GameData.State.CHALLENGUE && cChallengue != null) cChallengue.isVisible = true;
    }

    protected override void Update()
    {
        // The controls page and the name dialog answer their own keys, Escape among them.
        if (_gameData == null || ControlsPage.IsOpen || NameDialog.IsOpen) return;
        if (_quitAsked)
        {
            // The question is open: the back key again, or Enter, answers it with yes.
            // Not the key press that opened it, though (the Quit button pressed with Enter).
            if (Time.FrameCount > _quitAskedAt && (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown("Return"))) _gameManager?.cWindowAlert?.onYes_btn();
            return;
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        switch (_gameData.state)
        {
            case GameData.State.START:
                OnBtnQuit();
                break;
            case GameData.State.OPTIONS:
            case GameData.State.WORLDS:
            case GameData.State.MULTIPLAYER:
            case GameData.State.CHALLENGUE:
                _gameData.state = GameData.State.START;
                break;
            case GameData.State.LEVELS:
                _gameData.state = GameData.State.WORLDS;
                break;
        }
    }

    /// <summary>The screen now shown; setting it swaps screens with the fade routine.</summary>
    public WidgetControllerView? currentControllerView
    {
        get => _mvcControllerView;
        set => StartCoroutine(ChangeControllerView(value));
    }

    /// <summary>Only a change of the screen state switches screens; other settings leave the screen alone.</summary>
    public void OnGameDataChanged()
    {
        if (_gameData == null || _gameData.state == _gameState) return;
        _gameState = _gameData.state;
        WidgetControllerView? next = _gameState switch
        {
            GameData.State.OPTIONS => cOptions,
            GameData.State.START => cStart,
            GameData.State.WORLDS => cWorlds,
            GameData.State.LEVELS => cLevels,
            GameData.State.MULTIPLAYER => cMultiplayer,
            GameData.State.CHALLENGUE => cChallengue,
            _ => null,
        };
        currentControllerView = next;
        if (starsParticle != null) starsParticle.Emit = _gameState == GameData.State.START;
    }

    IEnumerator ChangeControllerView(WidgetControllerView? next)
    {
        var current = _mvcControllerView;
        if (current != null && current.IsAlive)
        {
            current.isVisible = false;
            yield return new WaitForSeconds(current.tweenAlphaOutDuration);
        }
        _mvcControllerView = next;
        if (next != null) next.isVisible = true;
    }

    // Buttons --------------------------------------------------------------------------------

    public void OnBtnPlay() => SetState(GameData.State.WORLDS);
    public void OnBtnChallengue() => SetState(GameData.State.CHALLENGUE);
    public void OnBtnOptions() => SetState(GameData.State.OPTIONS);
    public void OnBtnBackStart() => SetState(GameData.State.START);
    public void OnBtnBackWolrds() => SetState(GameData.State.WORLDS);
    public void OnBtnRate() => _gameManager?.Rate();

    bool _quitAsked;
    long _quitAskedAt;

    /// <summary>Quitting is asked about first: a stray back key should not close the game.</summary>
    public void OnBtnQuit()
    {
        var alert = _gameManager?.cWindowAlert;
        if (alert == null)
        {
            Services.Device.Quit();
            return;
        }
        _quitAsked = true;
        _quitAskedAt = Time.FrameCount;
        alert.show(LanguageData.Get("quitTitle"), LanguageData.Get("quitText"), LanguageData.Get("quit"), LanguageData.Get("stay"),
            () => { _quitAsked = false; Services.Device.Quit(); },
            () => _quitAsked = false);
    }

    public void OnBtnPlayMultiplayer()
    {
        SetState(GameData.State.GAME_MULTIPLAYER);
        _gameManager?.GoToMultiplayer();
    }

    /// <summary>The "Learn to solve" course.</summary>
    public void OnBtnCourse() => GameManager.GetInstance()?.GoToCourse();

    public void OnBtnMultiplayer()
    {
        if (_gameDataOnline?.state == GameData_online.State.LOADED)
        {
            SetState(GameData.State.MULTIPLAYER);
            return;
        }
        // Still loading (or no server client at all): explain and stay where we are.
        _gameManager?.cWindowInfo?.show(LanguageData.Get("btMultiLabel"), LanguageData.Get("checkInternetConnection"), LanguageData.Get("ok"), null);
    }

    void SetState(GameData.State s)
    {
        if (_gameData != null) _gameData.state = s;
    }
}
