using System.Collections;
using Torvex.Engine;
using Torvex.Engine.UI;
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
    /// <summary>
    /// The plain surface between the turning cube and every screen but the start screen: the lists
    /// and the options stand on it, so the cube is never seen through a card, not even while the
    /// cards fade. Drawn under the screens, in the window's own background colour.
    /// </summary>
    public Widget? backdropCover;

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
        // Another question open over a list (the course offered before a first tutorial): the back
        // key puts it away unanswered, and the screen under it stays.
        if (_gameManager?.cWindowAlert is { isVisible: true } alert)
        {
            alert.Dismiss();
            return;
        }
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

    int _changes;

    /// <summary>Whether a screen stands on the cover: every one but the start screen, which shows the cube beside its buttons.</summary>
    bool StandsOnCover(WidgetControllerView? screen) => screen != null && screen != cStart;

    /// <summary>The cover is up: nothing of the cube can be seen.</summary>
    public bool backdropCovered => backdropCover == null || backdropCover.Alpha >= 1;

    /// <summary>
    /// Fades the current screen out, then the next one in. Towards a screen that stands on the
    /// cover, the cover rises while the old screen fades and the new one waits until it is whole;
    /// towards the start screen, the cover sinks only as the start screen fades in. So no card is
    /// ever drawn with the cube showing through it. When changes overlap, the latest one shows its
    /// screen and the earlier ones only finish their fades: two screens never stand together.
    /// </summary>
    IEnumerator ChangeControllerView(WidgetControllerView? next)
    {
        int change = ++_changes;
        var current = _mvcControllerView;
        bool covered = StandsOnCover(next);
        if (current != null && current.IsAlive)
        {
            current.isVisible = false;
            if (covered) Cover(current.tweenAlphaOutDuration);
            yield return new WaitForSeconds(current.tweenAlphaOutDuration);
        }
        else if (covered) Cover(0);
        if (covered)
            while (change == _changes && !backdropCovered) yield return null;
        if (change != _changes) yield break;
        _mvcControllerView = next;
        if (next == null) yield break;
        if (!covered && backdropCover != null) TweenAlpha.Begin(backdropCover.GameObject, next.tweenAlphaInDuration, 0);
        next.isVisible = true;
    }

    void Cover(float seconds)
    {
        if (backdropCover != null) TweenAlpha.Begin(backdropCover.GameObject, seconds, 1);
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
