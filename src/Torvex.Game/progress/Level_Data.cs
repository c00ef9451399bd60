using Torvex.Game.Flow;
using Torvex.Game.Online;

namespace Torvex.Game.Progress;

/// <summary>
/// The live record of one level: the clock while it is played, the last finish, the best at the
/// difficulty in force and, in the tutorial, the case counter.
/// </summary>
public sealed class Level_Data : Model
{
    /// <summary>The name the online level gives its own record, which lives outside the store.</summary>
    public const string ONLINE = "ONLINE";

    readonly int _levelNum;
    readonly string _levelName;
    TimeSpan _currentTime;
    int _currentStars;
    TimeSpan _bestTime;
    int _bestStars;
    bool _newRecord;
    int _bestMoves;
    Solution_Data? _solData;
    readonly SaveGame? _saveGame;
    readonly GameServer? _gameServer;
    readonly GameManager? _gameManager;

    public Level_Data(int levelNum, string levelName, GameData? gameData)
    {
        _gameManager = GameManager.GetInstance();
        _levelNum = levelNum;
        _levelName = levelName;
        if (levelName != ONLINE)
        {
            if (_gameManager != null) _gameServer = _gameManager.gameServer;
            if (gameData != null)
            {
                _saveGame = gameData.saveGame;
                int d = Difficulty();
                _bestTime = FromStored(_saveGame.GetTime(d, levelNum));
                _bestStars = _saveGame.GetStars(d, levelNum);
                _bestMoves = _saveGame.GetMoves(levelNum);
            }
        }
        _currentTime = TimeSpan.Zero;
    }

    public int levelNum => _levelNum;
    public string levelName => _levelName;
    public int worldNum => GameData.GetWorldNum(_levelName);
    public int currentStars => _currentStars;
    public int bestStars => _bestStars;
    public TimeSpan bestTime => _bestTime;
    public bool newRecord => _newRecord;
    /// <summary>The fewest moves this level was solved in without a hint; 0 when never.</summary>
    public int bestMoves => _bestMoves;

    /// <summary>
    /// Keeps a solve's move count as the level's best when it is the first or fewer than the best.
    /// A solve with a hint is not the player's own and is not kept. True when a new best was stored.
    /// </summary>
    public bool SaveMoves(int moves, int hintsUsed)
    {
        if (_saveGame == null || moves <= 0 || hintsUsed > 0) return false;
        if (_bestMoves != 0 && _bestMoves <= moves) return false;
        _bestMoves = moves;
        _saveGame.SetMoves(_levelNum, moves);
        Changed();
        return true;
    }

    public int timeMinutes => _currentTime.Minutes;
    public int timeSeconds => _currentTime.Seconds;
    public int timeMilliseconds => _currentTime.Milliseconds;
    public int timeTotalSeconds => (int)_currentTime.TotalSeconds;
    public int timeTotalMilliseconds => (int)_currentTime.TotalMilliseconds;

    public int bestTimeMinutes => _bestTime.Minutes;
    public int bestTimeSeconds => _bestTime.Seconds;
    public int bestTimeMilliseconds => _bestTime.Milliseconds;
    public int bestTimeTotalSeconds => (int)_bestTime.TotalSeconds;

    /// <summary>The tutorial's case counter; its changes are passed on as this record's own.</summary>
    public Solution_Data? solData
    {
        get => _solData;
        set
        {
            if (_solData != null) _solData.Event_Changed -= OnSolChanged;
            _solData = value;
            if (_solData != null) _solData.Event_Changed += OnSolChanged;
        }
    }

    void OnSolChanged() => Changed();

    /// <summary>Clears the current run and takes the bests of the difficulty now in force; no notification.</summary>
    public void DifficultChange()
    {
        _currentTime = TimeSpan.Zero;
        _currentStars = 0;
        int d = Difficulty();
        _bestTime = FromStored(_saveGame?.GetTime(d, _levelNum) ?? 0);
        _bestStars = _saveGame?.GetStars(d, _levelNum) ?? 0;
        Platform.Log.Info("DifficultChange " + _levelName + " _bestStars:" + _bestStars + "(" + d + ")");
    }

    /// <summary>Sets the clock to whole seconds, without a notification.</summary>
    public void TimeReset(int seconds) => _currentTime = TimeSpan.FromSeconds(seconds);

    /// <summary>Moves the clock by a number of seconds (negative to count down), to the nearest millisecond.</summary>
    public void TimeUpdate(float millisecons)
    {
        float ms = millisecons * 1000f;
        _currentTime += TimeSpan.FromMilliseconds((long)Math.Round(ms, MidpointRounding.ToEven));
        Changed();
    }

    /// <summary>
    /// Finishes a won level: turns the time left into the time taken, gives the stars and keeps a
    /// new best. Listeners hear of a new best through the first notification, while
    /// <see cref="newRecord"/> is true; the second comes with it cleared.
    /// </summary>
    /// <summary>The stars of a time taken against an allowance (both in ms): under 30 % of it three, under 60 % two, else one.</summary>
    public static int StarsFor(float elapsed, float allowed) => elapsed < allowed * 0.3f ? 3 : elapsed < allowed * 0.6f ? 2 : 1;

    public bool Save(int aculatedTime, int maxTimeSeconds)
    {
        // Single precision on purpose: the star thresholds fall exactly on whole milliseconds for
        // some allowances (0.3 × 65 s) and must compare the way they always have.
        float remaining = (float)_currentTime.TotalMilliseconds;
        float allowed = (aculatedTime + maxTimeSeconds) * 1000;
        float budget = _levelNum <= 50 ? allowed : aculatedTime * 1000 + 120000;
        float elapsed = budget - remaining;
        _currentTime = TimeSpan.FromMilliseconds(Math.Truncate(elapsed));

        _currentStars = StarsFor(elapsed, allowed);

        double best = _bestTime.TotalMilliseconds;
        if (GameManager.DEBUG) Platform.Log.Info("SAVE? " + elapsed + " < " + best);
        if (best == 0 || best > elapsed)
        {
            _bestTime = TimeSpan.FromMilliseconds(Math.Truncate(elapsed));
            _bestStars = _currentStars;
            if (GameManager.DEBUG)
            {
                Platform.Log.Info("!!!!!!!! Save levelNum:" + _levelNum + " milliseconds:" + elapsed + " maxTimeSeconds:" + maxTimeSeconds
                    + " maxTimeMilliseconds:" + allowed + " _currentStars:" + _currentStars);
                Platform.Log.Info("         millisencos:" + elapsed + " maxTimeMilliseconds:" + allowed);
            }
            // Records outside the store (the online level, a scene tried on its own) keep their
            // best for the scene only: it is neither stored nor sent as the player's record.
            if (_saveGame != null)
            {
                int d = Difficulty();
                _saveGame.SetTime(d, _levelNum, elapsed);
                _saveGame.SetStars(d, _levelNum, _currentStars);
                _gameServer?.SetSaveGame(_levelNum, _bestStars, _bestTime.TotalMilliseconds);
            }
            _newRecord = true;
            Changed();
        }
        else if (GameManager.DEBUG)
        {
            Platform.Log.Info("!!!!!!!! NO SAVE");
        }
        _newRecord = false;
        if (GameManager.DEBUG)
        {
            Platform.Log.Error("         _currentTime:" + _currentTime + " _bestTime:" + _bestTime);
            Platform.Log.Error("         _currentStars:" + _currentStars + " _bestStars:" + _bestStars);
        }
        Changed();
        return _newRecord;
    }

    public override string ToString() =>
        "LevelData " + _levelName + " " + _currentStars + " " + _currentTime + " " + _bestStars + " " + _bestTime;

    // No director (a scene started on its own) plays at the easy difficulty.
    int Difficulty() => _gameManager?.difficult_level ?? 0;

    // Records are held to the millisecond, as the win keeps them; a stored fraction is dropped.
    static TimeSpan FromStored(double ms) => TimeSpan.FromMilliseconds(Math.Truncate(ms));
}
