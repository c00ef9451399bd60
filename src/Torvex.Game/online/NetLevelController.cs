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

    /// <summary>
    /// The online rules: the clock counts the time taken from nothing, a win sends the time, the end
    /// panel stands alone (the running HUD goes with a pause and with the win), there are no hints
    /// (the times are ranked), and no tutorial exists for a scramble that is new every period.
    /// </summary>
    protected override PlayRules ChooseRules()
    {
        var clock = new CountUpClock(SEND_UNDER_SECONDS, MAX_TIME_SECONDS);
        return new PlayRules(clock, new SendOnline(this, clock),
            new HudSet(() => netHudController, () => hudEndController) { HidesRunning = true },
            new PlayExits(Menu: Leads.StartMenu, Escape: Leads.MultiplayerMenu, Reset: Leads.OnlineLevel, Retry: Leads.OnlineLevelWhileItLasts, Help: Leads.Nowhere))
        // Attempts are kept under the online level's own number, apart from the local levels'; the won one's turns are also what the server replays.
        { OffersHints = false, KeepAttempt = LevelController.KeepInHistory() };
    }

    protected override Level_Data AuthoringRecord()
    {
        _level = levelNum;
        return NewRecord(levelNum);
    }

    protected override Level_Data PlayRecord()
    {
        _level = GameManager.GetInstance()?.gameServer?.gameDataOnline.level ?? levelNum;
        return NewRecord(_level);
    }

    Level_Data NewRecord(int number) => new(number, Level_Data.ONLINE, null);

    protected override void SetInstance() => _instance = this;

    protected override void Register() => _gameManager?.OnNetLevelLoaded(this);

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

    /// <summary>The server counted the time; the online model now holds the place it earned.</summary>
    public void OnSaveGameOnline(NetResult netResult)
    {
        Runtime.Log.Debug("!!!!! OnSaveGameOnline ");
        if (!IsAlive || hudEndController == null) return;
        // A solve that ended after its period: the server names the next period's level and did not count it.
        var online = _gameManager?.gameServer?.gameDataOnline;
        if (online != null && online.level != _level) hudEndController.outcome = NetHudEnd_controller.Outcome.PeriodOver;
        else hudEndController.timeSaved = true;
    }

    internal void OnSaveGameOnlineFailed(string error)
    {
        Runtime.Log.Warn("NetLevelController: the time could not be sent (" + error + ")");
        if (IsAlive && hudEndController != null) hudEndController.outcome = NetHudEnd_controller.Outcome.Failed;
    }

    /// <summary>The end panel's exit button: the start menu, as the HUD's menu button.</summary>
    public void OnMenu() => OnBtnMenu();
}
