using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// A challenge: a scramble drawn from the scene's list, solved against a fixed two-minute clock.
/// Everything else plays as a level does.
/// </summary>
public sealed class ChallengueController : PlayCycleController
{
    static readonly PerRuntime<ChallengueController> _current = new();
    public static ChallengueController? _instance { get => _current.Value; set => _current.Value = value; }

    public static ChallengueController? GetInstance() => _instance is { IsAlive: true } cc ? cc : null;

    protected override int AllowanceSeconds() => GameManager.CHALLENGUE_TIME;

    // No settings model: an authoring session of a challenge loads no bests.
    protected override Level_Data AuthoringRecord() => new(levelNum, levelName, null);

    protected override void SetInstance() => _instance = this;

    protected override void Register() => _gameManager?.OnChallengueLoaded(this);

    protected override void BeforeHuds() => Debug(" ChallengueController.Start _levelData:" + _levelData);

    // The stars are given against the level table's value for this number, not the two-minute clock.
    protected override int SaveAllowance() => GameData.GetInstance()?.getMaxTimeSecons(levelNum) ?? GameManager.CHALLENGUE_TIME;

    public override void OnBtnMenu() => _gameManager?.GoToStart();

    // Escape goes back to the challenge list the challenge was chosen from.
    protected override void LeaveToList() => _gameManager?.GoToChallengueList();

    protected override int MoreTimeSeconds => GameManager.CHALLENGUE_TIME;

    public override void GetMoreTime()
    {
        Runtime.Log.Info("ChallengueController.GetMoreTime");
        base.GetMoreTime();
    }
}
