using System.Collections;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Online;

/// <summary>
/// The online level: the level every player of the current challenge gets, on a clock that counts
/// up with no limit. A solve under fifteen minutes goes to the server, and the end panel shows the
/// place it earned. Nothing is kept on the device, and there is no more time, no next level and
/// no tutorial to open.
/// </summary>
public sealed class NetLevelController : PlayCycleController
{
    /// <summary>The allowance the record is reset to; the online clock never runs it down.</summary>
    public const int MAX_TIME_SECONDS = 3000;
    /// <summary>Solves of this many seconds or more are not sent.</summary>
    public const int SEND_UNDER_SECONDS = Torvex.Protocol.Limits.OnlineSolveUnderMs / 1000;

    static readonly PerRuntime<NetLevelController> _current = new();
    public static NetLevelController? _instance { get => _current.Value; set => _current.Value = value; }

    public static NetLevelController? GetInstance() => _instance is { IsAlive: true } c ? c : null;

    /// <summary>Scene settings: the running HUD and the end panel.</summary>
    public NetHud_controller? netHudController;
    public NetHudEnd_controller? hudEndController;
    /// <summary>Scene setting: the online level files; the first is level 100.</summary>
    public List<string> xmlOnlineLevels = new();

    string? _xmlLevel;
    int _level;

    public int level => _level;

    protected override int AllowanceSeconds() => MAX_TIME_SECONDS;

    protected override Level_Data AuthoringRecord() => NewRecord(levelNum);

    protected override Level_Data PlayRecord()
    {
        _level = GameManager.GetInstance()?.gameServer?.gameDataOnline.level ?? levelNum;
        return NewRecord(_level);
    }

    Level_Data NewRecord(int number) => new(number, Level_Data.ONLINE, null);

    protected override void SetInstance() => _instance = this;

    protected override void Register() => _gameManager?.OnNetLevelLoaded(this);

    protected override WidgetControllerView? RunningHud => netHudController;

    protected override void Awake()
    {
        base.Awake();
        if (pruebas) _level = levelNum;
        // The clock counts the time taken, from nothing.
        _levelData?.TimeReset(0);
    }

    protected override void BindHuds()
    {
        MVC.Init(netHudController, _levelData, GameObject, 0);
        MVC.Init(hudEndController, _levelData, GameObject, 0.5f);
        if (netHudController != null) netHudController.isVisible = true;
        if (hudEndController != null) hudEndController.isVisible = false;
    }

    // The play cycle checks the level's texts after this step, so the period's file is the one checked.
    protected override void BeforeHuds() => ChooseStart();

    void ChooseStart()
    {
        // The start placement is the list's entry for this level: the list begins at level 100.
        int k = _level - OnlineLevelFiles.FIRST_LEVEL;
        _xmlLevel = k >= 0 && k < xmlOnlineLevels.Count ? xmlOnlineLevels[k] : null;
        if (_xmlLevel == null) Runtime.Log.Error("The online level " + _level + " is not among the " + xmlOnlineLevels.Count + " this game ships");
        xmlLevel = _xmlLevel;
    }

    /// <summary>The clock counts up; there is no time-out.</summary>
    protected override bool ClockStep()
    {
        _levelData!.TimeUpdate(Time.DeltaTime);
        return false;
    }

    /// <summary>The director keeps no reference to the online level, so no video ever grants it time.</summary>
    public override void GetMoreTime() { }

    protected override IEnumerator WinRoutine()
    {
        var record = _levelData!;
        Debug("NetLevelController total seconds " + record.timeTotalSeconds);
        if (record.timeTotalSeconds < SEND_UNDER_SECONDS)
        {
            Runtime.Log.Info("<<< SAVING ONLINE >>>");
            var server = _gameManager?.gameServer;
            if (server != null) server.SetSaveGameOnlie(_level, record.timeTotalMilliseconds, OnSaveGameOnline, OnSaveGameOnlineFailed);
            else OnSaveGameOnlineFailed("no game server");
        }
        else if (hudEndController != null) hudEndController.notSaved = true;
        if (netHudController != null) netHudController.isVisible = false;
        if (hudEndController != null) hudEndController.isVisible = true;
        musicInAndLoop?.FadeOut();
        yield return new WaitForSeconds(0.2f);
        _gameManager?.OnWin();
        yield return new WaitForSeconds(1);
        EndCelebration();
    }

    /// <summary>The server counted the time; the online model now holds the place it earned.</summary>
    public void OnSaveGameOnline(NetResult netResult)
    {
        Runtime.Log.Error("!!!!! OnSaveGameOnline ");
        if (!IsAlive || hudEndController == null) return;
        // A solve that ended after its period: the server names the next period's level and did not count it.
        var online = _gameManager?.gameServer?.gameDataOnline;
        if (online != null && online.level != _level) hudEndController.outcome = NetHudEnd_controller.Outcome.PeriodOver;
        else hudEndController.timeSaved = true;
    }

    void OnSaveGameOnlineFailed(string error)
    {
        Runtime.Log.Warn("NetLevelController: the time could not be sent (" + error + ")");
        if (IsAlive && hudEndController != null) hudEndController.outcome = NetHudEnd_controller.Outcome.Failed;
    }

    public override void OnBtnMenu() => OnMenu();

    public void OnMenu() => _gameManager?.GoToStart();

    /// <summary>Escape, once the player has said yes, goes back to the online screen the level came from.</summary>
    protected override void LeaveToList() => _gameManager?.GoToMultiplayerMenu();

    public override void OnBtnReset() => _gameManager?.GoToMultiplayer();

    /// <summary>Again while the challenge lasts; once it is over, back to the start menu (the read asks for the next one).</summary>
    public override void OnRetry()
    {
        if (GameManager.DEBUG) Runtime.Log.Error("onRetry");
        var online = _gameManager?.gameServer?.gameDataOnline;
        if (online == null || online.timeLeft <= 0) OnMenu();
        else _gameManager?.GoToMultiplayer();
    }

    /// <summary>
    /// No tutorial exists for an online level (its scramble is new every period), so help opens
    /// nothing rather than a tutorial scene the game does not have.
    /// </summary>
    public override void OnHelp() => Debug("NetLevelController: no tutorial for the online level");

    /// <summary>The pause button: pauses and hides the running HUD.</summary>
    public override void OnPauseButton(EventData e)
    {
        if (_paused) return;
        base.OnPauseButton(e);
        if (netHudController != null) netHudController.isVisible = false;
    }
}
