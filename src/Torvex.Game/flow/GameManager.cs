using System.Collections;
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Engine.UI;
using Torvex.Game.Ads;
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The game director: the one object that lives for the whole run. It owns the settings model and
/// the server client, holds the screens every scene shares, and moves the player between scenes.
/// </summary>
public class GameManager : Behaviour
{
    static readonly PerRuntime<GameManager> _current = new();
    public static GameManager? _instance { get => _current.Value; set => _current.Value = value; }

    /// <summary>Progress-log switch read across the game; nothing sets it while the game runs.</summary>
    static readonly PerRuntime<bool> _debug = new();
    public static bool DEBUG { get => _debug.Value; set => _debug.Value = value; }
    public const string VERSION = "1.0";
    public const int NUM_LEVELS = 50;
    public const int CHALLENGUE_TIME = 120;

    /// <summary>Installation setting with the store package id used by the rate button.</summary>
    public const string SettingStorePackage = "store.package_id";

    public string? languageSP, languageEN, languageGR, languageIT, languageFR;
    public Panel? videoAdPanel;
    public AdBanner? adBanner;
    public GameServer? gameServer;
    public Panel_AdVideo? panelVideo;
    public Window_Alert? cWindowAlert;
    public Window_Info? cWindowInfo;
    public SoundController? soundControlelr;
    public GameData? _gameData;
    public CameraFade? cameraFade;
    public Behaviour? currentLevelController;
    public Behaviour? currentChallengueController;
    public int getMoreTime_pressTimes;
    public int _losecount;

    /// <summary>The director, or none before its object exists (or after it is gone).</summary>
    public static GameManager? GetInstance() => _instance is { IsAlive: true } gm ? gm : null;

    public static void Log(string msg) => Platform.Log.Info("GMLOG:" + msg);

    void Debug(string line) { if (DEBUG) Runtime.Log.Info(line); }
    void DebugError(string line) { if (DEBUG) Runtime.Log.Error(line); }

    protected override void Awake()
    {
        Runtime.DontDestroyOnLoad(GameObject);
        _instance = this;
        Runtime.Scenes.SceneFailed += OnSceneFailed;
    }

    protected override void OnDestroy() => Runtime.Scenes.SceneFailed -= OnSceneFailed;

    // A scene that could not be built whole (a file missing, unreadable or far too large) is left
    // at once: the player is taken back to where they chose it, and told.
    void OnSceneFailed(string scene, Exception _)
    {
        SceneReady();
        ReturnFromFailedScene(scene);
    }

    // Start sequence ----------------------------------------------------------------------------

    protected override void Start()
    {
        Debug("GameManager:Start");
        // The server client takes the channel when it is made, so the channel comes first.
        if (GameObject.GetComponent<NetController>() == null) GameObject.AddComponent<NetController>()._debug = DEBUG;
        gameServer = new GameServer();
        Runtime.Services.Device.SleepTimeout = SleepTimeouts.NeverSleep;
        _gameData = new GameData();
        _gameData.Init(OnSaveGameLocal);
        Runtime.Services.Analytics.CheckDependencies(status =>
        {
            if (!string.Equals(status, "Available", StringComparison.OrdinalIgnoreCase))
                Platform.Log.Error("Could not resolve all analytics dependencies: " + status);
        });
        Runtime.Services.Analytics.LogEvent("app_open");
    }

    public void OnSaveGameLocal()
    {
        DebugError("GameManager:OnSaveGameLocal");
        UpdateLanguage();
        MVC.Init(cWindowAlert, new Window_Alert_Model(), GameObject, 0.5f);
        MVC.Init(cWindowInfo, new Window_Info_Model(), GameObject, 0.5f);
        MVC.Init(panelVideo, _gameData, GameObject, 0.5f);
        _gameData!.state = GameData.State.START;
        gameServer!.Init(DEBUG);
        Runtime.Scenes.LoadScene("Menu");
        if (_gameData.saveGame.unreadable) ShowStoreUnreadable();
    }

    public const string KeyStoreUnreadableTitle = "storeUnreadableTitle", KeyStoreUnreadable = "storeUnreadable";
    public const string KeyStoreSetAsideTitle = "storeSetAsideTitle", KeyStoreSetAside = "storeSetAside";
    public const string KeyStoreNotSavedTitle = "storeNotSavedTitle", KeyStoreNotSaved = "storeNotSaved";

    public const string KeyOnlineRenewedTitle = "onlineRenewedTitle", KeyOnlineRenewed = "onlineRenewed";
    // The renewal the player was last told of (the name of the paired server keys file).
    const string KEY_ONLINE_RENEWAL_TOLD = "onlineRenewalTold";

    // Each told once a run, and only on the menu, where a dialog interrupts nothing.
    bool _toldSetAside, _toldNotSaved;

    protected override void Update()
    {
        if (_gameData == null || cWindowInfo is not { } info || info.isVisible || cWindowAlert?.isVisible == true) return;
        if (Runtime.Scenes.ActiveScene != "Menu") return;
        var trouble = (Runtime.Services.Preferences as Torvex.Engine.Hosting.IPreferencesFile)?.Trouble ?? Torvex.Engine.Hosting.StoreTrouble.None;
        var save = _gameData.saveGame;
        if (!_toldNotSaved && trouble == Torvex.Engine.Hosting.StoreTrouble.NotSaved && !save.unreadable)
        {
            _toldNotSaved = true;
            info.show(LanguageData.Get(KeyStoreNotSavedTitle), LanguageData.Get(KeyStoreNotSaved), LanguageData.Get("ok"), null);
        }
        else if (!_toldSetAside && (trouble == Torvex.Engine.Hosting.StoreTrouble.SetAside || save.droppedValues > 0))
        {
            _toldSetAside = true;
            info.show(LanguageData.Get(KeyStoreSetAsideTitle), LanguageData.Get(KeyStoreSetAside), LanguageData.Get("ok"), null);
        }
        else if (Runtime.Services.Settings.Get(Torvex.Protocol.KeyNames.PairedServerSettings) is { Length: > 0 } renewal
            && Runtime.Services.Preferences.GetString(KEY_ONLINE_RENEWAL_TOLD) != renewal)
        {
            // A lost installation made a new online identity: said once, and never as a missing connection.
            Runtime.Services.Preferences.SetString(KEY_ONLINE_RENEWAL_TOLD, renewal);
            info.show(LanguageData.Get(KeyOnlineRenewedTitle), LanguageData.Get(KeyOnlineRenewed), LanguageData.Get("ok"), null);
        }
        // The server stopped taking this installation's identity and a new one was made: the same words.
        else if (gameServer?.TakeNewUserNotice() == true)
            info.show(LanguageData.Get(KeyOnlineRenewedTitle), LanguageData.Get(KeyOnlineRenewed), LanguageData.Get("ok"), null);
    }
    public const string KeyStoreAfresh = "storeAfresh", KeyStoreKeep = "storeKeep";

    /// <summary>Said once per run: the saved progress cannot be read; start afresh, or play without saving.</summary>
    void ShowStoreUnreadable() =>
        cWindowAlert?.show(LanguageData.Get(KeyStoreUnreadableTitle), LanguageData.Get(KeyStoreUnreadable),
            LanguageData.Get(KeyStoreAfresh), LanguageData.Get(KeyStoreKeep), () => _gameData?.StartAfresh(), null);

    // Navigation --------------------------------------------------------------------------------

    void HideVideoPanel() { if (videoAdPanel != null) videoAdPanel.Alpha = 0; }

    public void GoToStart()
    {
        DebugError("GM:GoToStart");
        OpenMenuAt(GameData.State.START);
    }

    public void GoToLevels()
    {
        DebugError("GM:GoToLevels");
        OpenMenuAt(GameData.State.LEVELS);
    }

    /// <summary>Back to the challenge list, as the escape key leaves a challenge.</summary>
    public void GoToChallengueList() => BackToMenuAt(GameData.State.CHALLENGUE);

    /// <summary>Back from the online level to the online screen it was opened from.</summary>
    public void GoToMultiplayerMenu() => BackToMenuAt(GameData.State.MULTIPLAYER);

    void BackToMenuAt(GameData.State state)
    {
        Debug("GM:BackToMenuAt " + state);
        OpenMenuAt(state);
    }

    public void GoToLevels(int worldNum)
    {
        Debug(" GoToLevels worldNum:" + worldNum);
        _gameData!.worldNum = worldNum;
        OpenMenuAt(GameData.State.LEVELS);
    }

    /// <summary>
    /// Every way back to the menu. The menu never registers with the director, so the director lifts
    /// the fade itself: the player may leave while a level is still darkening or being revealed, and
    /// the menu must not open under that level's cover. A darkened load still on its way is dropped,
    /// so the latest thing the player asked for is where they end.
    /// </summary>
    void OpenMenuAt(GameData.State state)
    {
        DropPendingLoad();
        HideVideoPanel();
        adBanner?.HideBanner();
        _gameData!.state = state;
        Runtime.Scenes.LoadScene("Menu");
        _pendingLoad = StartCoroutine(RevealWhenShown("Menu"));
    }

    // The scene being left may still darken in its last frame (a level's first frame covers its
    // cube), so the reveal waits until the menu is the scene on screen.
    IEnumerator RevealWhenShown(string scene)
    {
        for (int frame = 0; frame < 600 && Runtime.Scenes.ActiveScene != scene; frame++) yield return null;
        _pendingLoad = null;
        cameraFade?.FadeIn(0.5f);
    }

    // The darkened load under way, if any, and its start watch: a new scene change replaces both.
    Coroutine? _pendingLoad;

    void DropPendingLoad()
    {
        if (_pendingLoad != null) StopCoroutine(_pendingLoad);
        _pendingLoad = null;
        _sceneWatch++;
    }

    void StartLoad(string scene)
    {
        DropPendingLoad();
        _pendingLoad = StartCoroutine(LoadSceneRoutine(scene));
    }

    public void WorldToLevels(int worldNum)
    {
        adBanner?.HideBanner();
        _gameData!.worldNum = worldNum;
        _gameData.state = GameData.State.LEVELS;
    }

    public void GoToLevel(int levelNum)
    {
        _gameData!.levelNum = levelNum;
        StartLoad("level_" + levelNum);
    }

    public void GoToSolution(int levelNum)
    {
        _gameData!.levelNum = levelNum;
        HideVideoPanel();
        StartLoad("solution_" + levelNum);
    }

    /// <summary>Opens the "Learn to solve" course (on a cube at stage <paramref name="stage"/>, 1–7, when one is named).</summary>
    public void GoToCourse(int stage = 0)
    {
        HideVideoPanel();
        StartLoad(stage > 0 ? Scenes.CourseScene.StagePrefix + stage.ToString(System.Globalization.CultureInfo.InvariantCulture) : Scenes.CourseScene.Name);
    }

    public const string KEY_COURSE_OFFERED = "courseOffered";

    /// <summary>
    /// The first tutorial a player opens from the level list offers the whole-cube course first,
    /// once: "Learn to solve" opens the course, the other answer goes on to <paramref name="tutorial"/>.
    /// False, and nothing shown, once it has been offered or the player has begun the course.
    /// </summary>
    public bool OfferCourseBefore(Action tutorial)
    {
        var prefs = Runtime.Services.Preferences;
        if (cWindowAlert == null || prefs.GetInt(KEY_COURSE_OFFERED, 0) != 0 || prefs.GetInt(Course.CourseDirector.KEY_REACHED, 0) > 0) return false;
        prefs.SetInt(KEY_COURSE_OFFERED, 1);
        cWindowAlert.show(LanguageData.Get("courseOfferTitle"), LanguageData.Get("courseOffer"), LanguageData.Get("learnToSolve"),
            LanguageData.Get("courseOfferTutorial"), () => GoToCourse(), () => tutorial());
        return true;
    }

    /// <summary>Opens a scene that plays no level record (the replay viewer, free play), darkened as a level is.</summary>
    public void GoToScene(string scene) => StartLoad(scene);

    /// <summary>Such a scene is built and ready: the fade lifts.</summary>
    public void OnSceneLoaded() { SceneReady(); cameraFade?.FadeIn(1); }

    public void GoToChallengue()
    {
        Runtime.Log.Info("GoToChallengue todo levelNum");
        _gameData!.levelNum = 51;
        StartLoad("level_" + 51);
    }

    public void GoToMultiplayer()
    {
        _gameData!.levelNum = gameServer?.gameDataOnline.level ?? _gameData.levelNum;
        StartLoad("Multiplayer");
    }

    public void GoToLevel()
    {
        Debug("GoToLevel " + _gameData!.levelNum);
        var scene = "level_" + _gameData.levelNum;
        if (!Runtime.Scenes.IsRegistered(scene))
        {
            Runtime.Log.Error("GameManager: there is no scene " + scene);
            return;
        }
        DropPendingLoad();
        HideVideoPanel();
        cameraFade?.FadeOut(1);
        Runtime.Scenes.LoadScene(scene);
        WatchSceneStart(scene);
    }

    public void OnHelp() => GoToSolution(_gameData!.levelNum);

    /// <summary>Darken over a second, wait a second, then load: the routine lives on the director, so it outlives the scene.</summary>
    IEnumerator LoadSceneRoutine(string scene)
    {
        // A scene the game does not have would leave the player on a darkened screen.
        if (!Runtime.Scenes.IsRegistered(scene))
        {
            Runtime.Log.Error("GameManager: there is no scene " + scene);
            yield break;
        }
        // The more-time panel belongs to the level being left: its button must not buy time for nothing.
        HideVideoPanel();
        cameraFade?.FadeOut(1);
        yield return new WaitForSeconds(1);
        _pendingLoad = null;
        Runtime.Scenes.LoadScene(scene);
        WatchSceneStart(scene);
    }

    // Scene start watch ---------------------------------------------------------------------------

    /// <summary>Seconds a darkened scene may take to register before the director lifts the fade itself.</summary>
    public const float SceneStartTimeout = 5f;
    int _sceneWatch;

    /// <summary>
    /// A scene revealed only by its controller's registration stays dark for ever when its start
    /// fails. So every darkened load is watched: without a registration within a bounded time the
    /// director lifts the fade, logs why, and a level goes back to the level list.
    /// </summary>
    void WatchSceneStart(string scene) => StartCoroutine(SceneStartWatch(scene, ++_sceneWatch));

    IEnumerator SceneStartWatch(string scene, int watch)
    {
        float waited = 0;
        // The load happens at this frame's end; the scene's first frames follow.
        while (waited < SceneStartTimeout)
        {
            yield return null;
            if (watch != _sceneWatch) yield break; // registered, or another load took over
            waited += Time.DeltaTime;
        }
        if (watch != _sceneWatch) yield break;
        _sceneWatch++;
        if (Runtime.Scenes.ActiveScene != scene) yield break;
        Runtime.Log.Error($"GameManager: scene {scene} did not get ready within {SceneStartTimeout} s; lifting the fade");
        ReturnFromFailedScene(scene);
    }

    /// <summary>
    /// Out of a scene that never got ready: a level or a tutorial back to its level list, the online
    /// level back to the online screen, any other scene the player chose (the course, the replay
    /// viewer, the figures, free play) back to the start screen, each with the "unavailable" dialog;
    /// never left on a half-built screen without controls. The menus themselves only have their
    /// fade lifted: going back to them would fail the same way.
    /// </summary>
    void ReturnFromFailedScene(string scene)
    {
        int level = _gameData?.levelNum ?? 0;
        if (scene == "level_" + level || scene == "solution_" + level) BackToListAfterFailedLevel(level);
        else if (scene.StartsWith("level_", StringComparison.Ordinal) || scene.StartsWith("solution_", StringComparison.Ordinal)) BackToListAfterFailedLevel(0);
        else if (scene == "Multiplayer")
        {
            GoToMultiplayerMenu();
            ShowUnavailable();
        }
        else if (scene is "Menu" or "Start") cameraFade?.FadeIn(0.5f);
        else
        {
            GoToStart();
            ShowUnavailable();
        }
    }

    void SceneReady() => _sceneWatch++;

    /// <summary>
    /// A level whose texts could not be read or played: the fade lifts, the player is back at the
    /// level list (the challenge list's start screen for a challenge) and a dialog says so.
    /// </summary>
    public void OnLevelNotLoaded(int levelNum)
    {
        SceneReady();
        BackToListAfterFailedLevel(levelNum);
    }

    void BackToListAfterFailedLevel(int levelNum)
    {
        cameraFade?.FadeIn(0.5f);
        if (levelNum > NUM_LEVELS) GoToStart();
        else if (levelNum >= 1) GoToLevels(GameData.GetWorldNum(levelNum));
        else GoToLevels();
        ShowUnavailable();
    }

    void ShowUnavailable() =>
        cWindowInfo?.show(LanguageData.Get(KeyLevelNotLoadedTitle), LanguageData.Get(KeyLevelNotLoaded), LanguageData.Get("ok"), null);


    public const string KeyLevelNotLoadedTitle = "levelNotLoadedTitle", KeyLevelNotLoaded = "levelNotLoaded";

    public void OnNext()
    {
        var gd = _gameData!;
        gd.levelNum = gd.levelNum + 1;
        int n = gd.levelNum;
        Debug(" OnNext " + n + ">" + GameData.TOT_LEVELS);
        if (n > GameData.TOT_LEVELS)
        {
            string k;
            if (n <= NUM_LEVELS) { GoToLevels(gd.worldNum); k = "ReadyChallenge"; }
            else { GoToStart(); k = "AdventureIsComming"; }
            cWindowInfo?.show(LanguageData.Get("GoodJoob"), LanguageData.Get(k), LanguageData.Get("ok"), null);
        }
        else if (n <= NUM_LEVELS && difficult_level < 2) GoToSolution(n);
        else GoToLevel(n);
    }

    // Registration ------------------------------------------------------------------------------

    public void OnLevelLoaded(Behaviour lc)
    {
        Debug("GameManager::SetLevel");
        SceneReady();
        cameraFade?.FadeIn(2);
        currentLevelController = lc;
        HideVideoPanel();
    }

    public void OnChallengueLoaded(Behaviour lc)
    {
        Debug("GameManager::SetLevel");
        SceneReady();
        cameraFade?.FadeIn(2);
        currentChallengueController = lc;
        HideVideoPanel();
    }

    /// <summary>The online level registers only to be revealed; it never gets extra time.</summary>
    public void OnNetLevelLoaded(Behaviour nlc)
    {
        Debug("GameManager::SetLevel");
        SceneReady();
        cameraFade?.FadeIn(2);
        HideVideoPanel();
    }

    public void OnCaseSolution() { SceneReady(); cameraFade?.FadeIn(2); }
    public void OnLogin() => cameraFade?.FadeIn(2);

    public bool loading
    {
        set { if (value) cameraFade?.FadeOut(1); else cameraFade?.FadeIn(2); }
    }

    // Game events -------------------------------------------------------------------------------

    public void OnWin()
    {
        Debug("GameManager::OnWin " + _gameData?.levelNum);
        if (_gameData?.vibration == true) Runtime.Services.Device.Vibrate();
        cameraFade?.FadeIn(1);
    }

    public void OnLose()
    {
        _losecount++;
        soundControlelr?.Play("timeout");
        if (_gameData?.vibration == true) Runtime.Services.Device.Vibrate();
        Debug("GameManager::OnLose");
    }

    public void GetMoreTime() => MoreTimeTaker?.GetMoreTime();

    /// <summary>A rewarded video skipped before its end: the level that was waiting for time offers it again.</summary>
    public void OnMoreTimeDeclined() => MoreTimeTaker?.OfferMoreTimeAgain();

    // Extra time goes to the level being played, else to the challenge; never to the online level.
    IMoreTime? MoreTimeTaker =>
        currentLevelController is { IsAlive: true } and IMoreTime lc ? lc
        : currentChallengueController is { IsAlive: true } and IMoreTime cc ? cc
        : null;

    public void OnGetMoreTime()
    {
        int p = getMoreTime_pressTimes;
        var ads = adBanner;
        bool TryVideo()
        {
            if (ads == null || !ads.isVideoRewardReady) return false;
            ads.RewardVideoShow();
            Debug(">>>>>>> Mostrar videoReward");
            HideVideoPanel();
            return true;
        }
        bool TryInterstitial()
        {
            if (ads == null || !ads.interestetialReady) return false;
            ads.ShowInterstitial();
            Debug(">>>>>>> Mostrar Interstitial");
            HideVideoPanel();
            // The level stands still behind the ad; its time starts when the ad has gone.
            ads.AfterFullWindowAd(GetMoreTime);
            return true;
        }

        bool shown;
        if (p % 2 == 1)
        {
            Runtime.Log.Info("*** Prioridad Interstitial");
            shown = TryInterstitial() || TryVideo();
        }
        else shown = TryVideo() || TryInterstitial();

        if (!shown && Runtime.Services.Device.InternetReachability != Reachability.NotReachable)
        {
            Debug(">>>>>>> Mostrar Nada");
            HideVideoPanel();
            GetMoreTime();
        }
        getMoreTime_pressTimes = p + 1;
    }

    public void OnShowReward(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Debug("Video completed. User rewarded");
                if (currentLevelController is { IsAlive: true } and IMoreTime lc) lc.GetMoreTime();
                break;
            case ShowResult.Skipped:
                if (DEBUG) Runtime.Log.Warn("Video was skipped.");
                break;
            default:
                DebugError("Video failed to show.");
                break;
        }
    }

    // Settings and the rest ---------------------------------------------------------------------

    /// <summary>The difficulty in force: the settings model's, written through its persisting setter.</summary>
    public int difficult_level
    {
        get => _gameData?.difficult ?? 0;
        set { if (_gameData != null) _gameData.difficult = value; }
    }

    public void UpdateLanguage()
    {
        var asset = _gameData?.location switch
        {
            "Spanish" => languageSP,
            "German" => languageGR,
            "French" => languageFR,
            "Italian" => languageIT,
            _ => languageEN,
        };
        // A director built without its text assets reads the file straight from the content folder.
        LanguageData.LoadLanguage(asset ?? LanguageData.ReadFile(LanguageData.FileFor(_gameData?.location)));
        // A missing or damaged translation would leave every screen showing bare keys: English stands in.
        if (LanguageData.FileFor(_gameData?.location) == LanguageData.English) return;
        var english = languageEN ?? LanguageData.ReadFile(LanguageData.English);
        if (LanguageData.Covers(english)) return;
        Runtime.Log.Warn("The " + _gameData?.location + " texts are missing or damaged; showing English instead");
        LanguageData.LoadLanguage(english);
    }

    /// <summary>Installation setting with the game's web page, where "Rate us" leads on a desktop.</summary>
    public const string SettingWebPage = "store.web_page";

    /// <summary>The installation names a web page to rate the game on: only then is "Rate us" offered.</summary>
    public static bool RatePageNamed(Runtime rt) => SafeLinks.IsWebPage(rt.Services.Settings.Get(SettingWebPage));

    /// <summary>
    /// The rate button: the game's web page where the installation names one (a desktop has no
    /// store app to take a store link), else the store page. A system that cannot open addresses
    /// gets the address shown, so the player can still go there.
    /// </summary>
    public void Rate()
    {
        Debug("RATE");
        var settings = Runtime.Services.Settings;
        var web = settings.Get(SettingWebPage);
        string url;
        if (!string.IsNullOrWhiteSpace(web))
        {
            if (!SafeLinks.IsWebPage(web))
            {
                Runtime.Log.Warn("The game's web page must be an https address of a real site: " + web);
                return;
            }
            url = web.Trim();
        }
        else url = "market://details?id=" + Uri.EscapeDataString(settings.Get(SettingStorePackage) ?? "");
        if (!SafeLinks.IsOpenable(url)) return;
        var device = Runtime.Services.Device;
        if (device.CanOpenUrls) device.OpenUrl(url);
        else cWindowInfo?.show(LanguageData.Get("rateTitle"), LanguageData.Get("rateText") + "\n" + url, LanguageData.Get("ok"), null);
    }

    public void EmailListener(EventData e)
    {
        Debug("GM:EmailListener");
        Log("GM:EmailListener");
    }

    public void ShowMenuAchievement() { }
}

/// <summary>How a video shown through the engine's own ads service ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }
