using Torvex.Engine;
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>
/// The game director that lives for the whole run. For now only what the settings model and the
/// level records lean on: the instance, the debug switch, the difficulty, the server client and
/// the language reload.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? _instance;

    /// <summary>Progress-log switch read across the game; nothing sets it while the game runs.</summary>
    public static bool DEBUG;

    public GameData? _gameData;
    public GameServer? gameServer;

    /// <summary>The director, or none before its object exists (or after it is gone).</summary>
    public static GameManager? GetInstance() => _instance is { IsAlive: true } gm ? gm : null;

    protected override void Awake() => _instance = this;

    /// <summary>The difficulty in force: the settings model's, written through its persisting setter.</summary>
    public int difficult_level
    {
        get => _gameData?.difficult ?? 0;
        set { if (_gameData != null) _gameData.difficult = value; }
    }

    /// <summary>Loads the language table of the current language setting.</summary>
    public void UpdateLanguage() => LanguageData.LoadLanguage(LanguageData.ReadFile(LanguageData.FileFor(_gameData?.location)));
}
