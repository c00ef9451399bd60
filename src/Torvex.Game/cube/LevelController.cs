using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// A level of the worlds: its allowance comes from the level table, its record keeps the best time
/// and stars of the difficulty, and its menu button leads back to its world's level list.
/// </summary>
public class LevelController : PlayCycleController
{
    static readonly PerRuntime<LevelController> _current = new();
    public static LevelController? _instance { get => _current.Value; set => _current.Value = value; }

    public static LevelController? GetInstance() => _instance is { IsAlive: true } lc ? lc : null;

    protected override int AllowanceSeconds() => GameData.GetInstance()?.getMaxTimeSecons(levelNum) ?? 0;

    protected override Level_Data AuthoringRecord()
    {
        var gd = new GameData();
        gd.Init(null);
        return new Level_Data(levelNum, levelName, gd);
    }

    protected override void SetInstance() => _instance = this;

    protected override void Register() => _gameManager?.OnLevelLoaded(this);

    public override void OnBtnMenu()
    {
        if (_levelData != null) _gameManager?.GoToLevels(_levelData.worldNum);
    }

    // Back to the level list of this level's world.
    protected override void LeaveToList() => OnBtnMenu();
}
