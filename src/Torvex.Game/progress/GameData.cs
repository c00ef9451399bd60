using System.Globalization;
using Torvex.Game.Flow;

namespace Torvex.Game.Progress;

/// <summary>
/// The one settings-and-progress model of a run: the player's settings and where the menu
/// stands, each kept enciphered in the preferences and restored at start; the level catalogue;
/// and the level records with their store. Every setter persists, then notifies.
/// </summary>
public sealed class GameData : Model
{
    public enum State
    {
        NULL = 0,
        OPTIONS = 1,
        START = 2,
        WORLDS = 3,
        LEVELS = 4,
        SOLUTION = 5,
        GAME = 6,
        MULTIPLAYER = 7,
        GAME_MULTIPLAYER = 8,
        CHALLENGUE = 9,
        GAME_CHALLENGUE = 10,
    }

    public const string KEY_LOCATION = "gd2";
    public const string KEY_SOUND = "gd3";
    public const string KEY_VIBRATION = "gd4";
    public const string KEY_CURRENTLEVEL = "gd5";
    public const string KEY_CURRENTWORLD = "gd6";
    public const string KEY_STATE = "gd7";
    public const string KEY_DIFFICULT = "gd8";
    /// <summary>Symbols on the stickers, for players who tell the colours apart badly; absent means off.</summary>
    public const string KEY_COLOURBLIND = "gd9";

    public static int ONLINE_TIME = 60;

    static readonly PerRuntime<GameData> _current = new();
    public static GameData? _instance { get => _current.Value; set => _current.Value = value; }

    /// <summary>The level names in level order: level n is entry n − 1.</summary>
    public static readonly IReadOnlyList<string> _LEVEL = BuildLevelNames();
    /// <summary>Levels per world of the level menu; the challenge list has no entry.</summary>
    public static readonly IReadOnlyList<int> _LEVELS_COUNT = new[] { 14, 12, 7, 9, 5, 3 };

    // Levels 1–50: a base unit that getMaxTimeSecons turns into seconds; 51–69: seconds already.
    static readonly int[] MaxTimeTable =
    {
        0,
        2, 2, 3, 2, 3, 4, 2, 2, 3, 2, 4, 4, 4, 3,
        3, 4, 4, 3, 4, 4, 6, 6, 5, 5, 6, 7,
        6, 5, 6, 6, 9, 9, 12,
        5, 9, 7, 10, 15, 2, 8, 8, 8,
        8, 12, 6, 15, 12,
        18, 26, 33,
        20, 30, 50, 300, 50, 100, 300, 100, 150, 300, 30, 50, 300, 50, 100, 300, 100, 150, 300,
    };

    static readonly string[] Languages = { "Spanish", "German", "French", "Italian", "Usa" };

    // The world the settings model was made in: its store is that world's, whoever calls.
    readonly Engine.Runtime _world = Platform.Runtime;
    State _state;
    readonly SaveGame _saveGame;
    int _difficult;
    bool _sound;
    bool _vibration;
    bool _colourBlind;
    string _location;
    int _levelNum;
    int _worldNum;
    Level_Data[]? _levelsData;
    readonly RsaEncrypter _rsa;
    OnSaveGameLoadLocal? _OnSaveGameLoadLocal;
    readonly int[] _maxTimeSecons;

    public GameData()
    {
        _location = "English";
        _maxTimeSecons = (int[])MaxTimeTable.Clone();
        if (GameManager.DEBUG) _world.Log.Info(":::GameData:::");
        _instance = this;
        _saveGame = new SaveGame();
        _rsa = new RsaEncrypter();

        _location = _world.Services.Device.Language ?? "";
        _sound = true;
        _vibration = true;
        _levelNum = 1;
        _worldNum = 1;
        _difficult = 0;
        _state = State.START;
        Restore();
        if (Array.IndexOf(Languages, _location) < 0) _location = "English";
    }

    void Restore()
    {
        var prefs = _world.Services.Preferences;
        if (prefs.HasKey(KEY_LOCATION)) _location = Read(KEY_LOCATION) ?? "";
        if (prefs.HasKey(KEY_SOUND)) _sound = Read(KEY_SOUND) == "true";
        if (prefs.HasKey(KEY_VIBRATION)) _vibration = Read(KEY_VIBRATION) == "true";
        if (prefs.HasKey(KEY_COLOURBLIND)) _colourBlind = Read(KEY_COLOURBLIND) == "true";
        // Out-of-range numbers are kept out: they would index past the level table or the
        // record store the first time a screen asked for them.
        if (prefs.HasKey(KEY_CURRENTLEVEL) && ReadInt(KEY_CURRENTLEVEL) is int level && level >= 1 && level <= TOT_LEVELS)
            _levelNum = level;
        if (prefs.HasKey(KEY_CURRENTWORLD) && ReadInt(KEY_CURRENTWORLD) is int world && world >= 1 && world <= GetWorldNum(TOT_LEVELS))
            _worldNum = world;
        if (prefs.HasKey(KEY_DIFFICULT) && ReadInt(KEY_DIFFICULT) is int difficult && difficult is >= 0 and < SaveGame.DIFFICULT_LEVELS)
            _difficult = difficult;
        if (prefs.HasKey(KEY_STATE))
        {
            var name = Read(KEY_STATE);
            switch (name)
            {
                case "OPTIONS": _state = State.OPTIONS; break;
                case "START": _state = State.START; break;
                case "WORLDS": _state = State.WORLDS; break;
                case "LEVELS": _state = State.LEVELS; break;
                case "SOLUTION": _state = State.SOLUTION; break;
                case "GAME": _state = State.GAME; break;
                case "MULTIPLAYER": _state = State.MULTIPLAYER; break;
                case "GAME_MULTIPLAYER": _state = State.GAME_MULTIPLAYER; break;
                // A challenge is drawn afresh each time, so a run never reopens on one.
                case "CHALLENGUE": _state = State.START; break;
                default:
                    _world.Log.Error("TODO necesesitas parsear este STATE " + name);
                    break;
            }
        }
    }

    /// <summary>The model of this run; none (logged) before the director has made it.</summary>
    public static GameData? GetInstance()
    {
        if (_instance == null) Platform.Log.Error("GameData is not initialized!!!");
        return _instance;
    }

    /// <summary>Loads the local records and builds the level records, then calls back; all before it returns.</summary>
    public void Init(OnSaveGameLoadLocal? onSaveGameLocal)
    {
        _OnSaveGameLoadLocal = onSaveGameLocal;
        if (GameManager.DEBUG) _world.Log.Error("GameData : INIT");
        _saveGame.LoadLocal(PreOnSaveGameLoadLocal, _difficult);
    }

    public void PreOnSaveGameLoadLocal()
    {
        var records = new Level_Data[TOT_LEVELS + 1];
        for (int n = 1; n <= TOT_LEVELS; n++) records[n] = new Level_Data(n, GetLevelName(n), this);
        _levelsData = records;
        _OnSaveGameLoadLocal?.Invoke();
    }

    /// <summary>Makes every level record show the bests of the difficulty now set.</summary>
    public void Reset()
    {
        if (_levelsData == null) return;
        for (int n = 1; n <= TOT_LEVELS; n++) _levelsData[n].DifficultChange();
    }

    public State state
    {
        get => _state;
        set
        {
            _state = value;
            Store(KEY_STATE, value.ToString());
            Changed();
        }
    }

    public bool sound
    {
        get => _sound;
        set => SetSwitch(ref _sound, KEY_SOUND, value);
    }

    public bool vibration
    {
        get => _vibration;
        set => SetSwitch(ref _vibration, KEY_VIBRATION, value);
    }

    /// <summary>Whether the stickers carry their symbols (see <c>CubePalette</c>).</summary>
    public bool colourBlind
    {
        get => _colourBlind;
        set => SetSwitch(ref _colourBlind, KEY_COLOURBLIND, value);
    }

    // An on/off setting: held, stored as "true" or "false", then announced.
    void SetSwitch(ref bool field, string key, bool value)
    {
        field = value;
        Store(key, value ? "true" : "false");
        Changed();
    }

    public string location
    {
        get => _location;
        set
        {
            _location = value;
            if (GameManager.DEBUG) _world.Log.Error("SetLocation " + value);
            Store(KEY_LOCATION, value);
            // The director of this model's world, whoever changed the language.
            using (_world.Enter()) GameManager.GetInstance()?.UpdateLanguage();
            Changed();
        }
    }

    public int levelNum
    {
        get => _levelNum;
        set
        {
            _levelNum = value;
            Store(KEY_CURRENTLEVEL, value.ToString(CultureInfo.InvariantCulture));
            Changed();
        }
    }

    public int worldNum
    {
        get => _worldNum;
        set
        {
            _worldNum = value;
            Store(KEY_CURRENTWORLD, value.ToString(CultureInfo.InvariantCulture));
            Changed();
        }
    }

    /// <summary>The difficulty; the level records follow it only after <see cref="Reset"/>.</summary>
    public int difficult
    {
        get => _difficult;
        set
        {
            _difficult = value;
            Store(KEY_DIFFICULT, value.ToString(CultureInfo.InvariantCulture));
            Changed();
        }
    }

    /// <summary>The record of the current level.</summary>
    public Level_Data levelData => GetLevelData(_levelNum);

    public Level_Data GetLevelData(int levelNum)
    {
        if (_levelsData == null) throw new InvalidOperationException("The level records are built by GameData.Init.");
        return _levelsData[levelNum];
    }

    public SaveGame saveGame => _saveGame;

    AttemptHistory? _history;
    /// <summary>Every attempt kept beside the records; read the first time it is asked for.</summary>
    public AttemptHistory history => _history ??= new AttemptHistory(_saveGame, _world);

    public static int TOT_LEVELS => _LEVEL.Count;

    public static int TOT_WORLDS => _LEVELS_COUNT.Count;

    public static int GET_TOT_LEVELS_AT(int worldNum) => _LEVELS_COUNT[worldNum - 1];

    public static int GetWorldLevelsCount(int worldNum) => _LEVELS_COUNT[worldNum - 1];

    public static string GetLevelName(int levelNum) => _LEVEL[levelNum - 1];

    public static int GetWorldNum(int levelNum) => GetWorldNum(GetLevelName(levelNum));

    /// <summary>The world of a level name such as "3-5"; 0 for a name without one.</summary>
    internal static int GetWorldNum(string levelName)
    {
        int dash = levelName.IndexOf('-', StringComparison.Ordinal);
        var head = dash < 0 ? levelName : levelName[..dash];
        return int.TryParse(head, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : 0;
    }

    /// <summary>A time as the player reads it everywhere in the game (<see cref="Torvex.Protocol.PlayTime"/>), for example 01:05.007.</summary>
    public static string TimeSpanToString(TimeSpan duration) => Torvex.Protocol.PlayTime.Text((long)duration.TotalMilliseconds);

    /// <summary>
    /// The time allowance of a level in seconds at the difficulty in force: a world level gets its
    /// base / 0.3 seconds on hard, twice that on normal and five times on easy; a challenge
    /// level's value is its allowance whatever the difficulty.
    /// </summary>
    public int getMaxTimeSecons(int levelNum)
    {
        int v = _maxTimeSecons[levelNum];
        if (GameManager.DEBUG) _world.Log.Error("getMaxTimeSecons " + levelNum + " = " + v);
        if (levelNum > 50) return v;
        float quotient = v / 0.3f;
        int a = (int)MathF.Round(quotient);
        return _difficult switch
        {
            2 => a,
            1 => 2 * a,
            _ => 5 * a,
        };
    }

    static string[] BuildLevelNames()
    {
        int[] perWorld = { 14, 12, 7, 9, 5, 3, 19 };
        var names = new List<string>(69);
        for (int w = 0; w < perWorld.Length; w++)
            for (int p = 1; p <= perWorld[w]; p++) names.Add((w + 1) + "-" + p);
        return names.ToArray();
    }

    string? Read(string key) => _rsa.Decrypt(_world.Services.Preferences.GetString(key));

    int? ReadInt(string key) =>
        int.TryParse(Read(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>
    /// The player chose to start afresh over a store that cannot be read: the old store is moved
    /// aside, then this run's settings and records are written to the new one.
    /// </summary>
    public bool StartAfresh()
    {
        if (!_saveGame.StartAfresh()) return false;
        Store(KEY_LOCATION, _location);
        Store(KEY_SOUND, _sound ? "true" : "false");
        Store(KEY_VIBRATION, _vibration ? "true" : "false");
        Store(KEY_CURRENTLEVEL, _levelNum.ToString(CultureInfo.InvariantCulture));
        Store(KEY_CURRENTWORLD, _worldNum.ToString(CultureInfo.InvariantCulture));
        Store(KEY_STATE, _state.ToString());
        Store(KEY_DIFFICULT, _difficult.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    void Store(string key, string plain)
    {
        // A store this run cannot read is someone's progress: nothing is written over it.
        if (_saveGame.writesHeld) return;
        var cipher = _rsa.Encrypt(plain);
        if (cipher == null)
        {
            _world.Log.Error("GameData could not encipher " + key + "; the setting is kept for this run only");
            return;
        }
        _world.Services.Preferences.SetString(key, cipher);
    }
}
