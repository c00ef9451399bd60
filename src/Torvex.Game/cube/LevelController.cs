using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// A level of the worlds: its clock counts down the level table's allowance, a win keeps the best
/// time and stars of the difficulty, and its menu button and escape lead back to its world's level list.
/// </summary>
public class LevelController : PlayCycleController
{
    static readonly PerRuntime<LevelController> _current = new();
    public static LevelController? _instance { get => _current.Value; set => _current.Value = value; }

    public static LevelController? GetInstance() => _instance is { IsAlive: true } lc ? lc : null;

    /// <summary>Where a level of the worlds, and a challenge, send the player: the same level again, or its tutorial.</summary>
    internal static PlayExits ExitsTo(Leads menu, Leads escape, Leads runningHelp) =>
        new(menu, escape, Leads.SameLevel, Leads.SameLevel, Leads.Tutorial) { RunningHelp = runningHelp };

    /// <summary>The running HUD with the win and lose panels.</summary>
    internal static HudSet StandardHuds(PlayCycleController c) => new(() => c.hudController, () => c.hudWinController, () => c.hudLoseController);

    protected override PlayRules ChooseRules()
    {
        int allowance = GameData.GetInstance()?.getMaxTimeSecons(levelNum) ?? 0;
        return new PlayRules(new CountdownClock(allowance), new SaveLocally(this, allowance), StandardHuds(this), ExitsTo(Leads.WorldLevels, Leads.WorldLevels, Leads.Tutorial))
        { KeepAttempt = KeepInHistory() };
    }

    /// <summary>Keeps every attempt in the history of this world's settings model.</summary>
    internal static Action<Progress.Attempt>? KeepInHistory() => GameData.GetInstance()?.history is { } h ? h.Add : null;

    protected override Level_Data AuthoringRecord()
    {
        var gd = new GameData();
        gd.Init(null);
        return new Level_Data(levelNum, levelName, gd);
    }

    protected override void SetInstance() => _instance = this;

    protected override void Register() => _gameManager?.OnLevelLoaded(this);
}
