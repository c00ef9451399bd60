using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// A challenge: a scramble drawn from the scene's list, solved against a fixed two-minute clock;
/// its menu button leads to the start screen and escape to the challenge list. Everything else
/// plays as a level does.
/// </summary>
public sealed class ChallengueController : PlayCycleController
{
    static readonly PerRuntime<ChallengueController> _current = new();
    public static ChallengueController? _instance { get => _current.Value; set => _current.Value = value; }

    public static ChallengueController? GetInstance() => _instance is { IsAlive: true } cc ? cc : null;

    // The stars are given against the level table's value for this number, not the two-minute clock.
    protected override PlayRules ChooseRules() => new(
        new CountdownClock(GameManager.CHALLENGUE_TIME) { GrantNote = "ChallengueController.GetMoreTime" },
        new SaveLocally(this, GameData.GetInstance()?.getMaxTimeSecons(levelNum) ?? GameManager.CHALLENGUE_TIME),
        LevelController.StandardHuds(this),
        // A challenge's scramble has no tutorial: its help shows the goal and the keys.
        LevelController.ExitsTo(Leads.StartMenu, Leads.ChallengueList, Leads.KeysList)) { KeepAttempt = LevelController.KeepInHistory() };

    // No settings model: an authoring session of a challenge loads no bests.
    protected override Level_Data AuthoringRecord() => new(levelNum, levelName, null);

    protected override void SetInstance() => _instance = this;

    protected override void Register() => _gameManager?.OnChallengueLoaded(this);

    protected override void BeforeHuds() => Debug(" ChallengueController.Start _levelData:" + _levelData);
}
