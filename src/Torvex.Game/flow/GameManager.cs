using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>
/// The game director that lives for the whole run. For now only what the screens and the
/// language table lean on: the instance and the debug switch.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? _instance;

    /// <summary>Progress-log switch read across the game; nothing sets it while the game runs.</summary>
    public static bool DEBUG;

    /// <summary>The director, or none before its object exists (or after it is gone).</summary>
    public static GameManager? GetInstance() => _instance is { IsAlive: true } gm ? gm : null;

    protected override void Awake() => _instance = this;
}
