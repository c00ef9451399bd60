using System.Globalization;
using Torvex.Game.Flow;

namespace Torvex.Game.Progress;

/// <summary>
/// The device's store of best times and stars, for every level at each difficulty, every value
/// enciphered. A value that is missing, does not decipher or is no sane number reads as no record.
/// </summary>
public sealed class SaveGame : Model
{
    public const int DIFFICULT_LEVELS = 3;
    public const string Key_SaveGame_Time = "sg3_";
    public const string Key_SaveGame_Stars = "sg4_";
    /// <summary>The fewest moves a level was solved in, without a hint; one value a level, since the cube is the same at every difficulty.</summary>
    public const string Key_SaveGame_Moves = "sg5_";
    public const string PRIVATE_KEY = RsaEncrypter.PRIVATE_KEY;

    // The world the records were made in: reads and writes go to its store, whoever calls.
    readonly Engine.Runtime _world = Platform.Runtime;
    readonly bool _debug = false;
    List<Dictionary<int, double>>? _gameData_time_list;
    List<Dictionary<int, int>>? _gameData_stars_list;
    readonly Dictionary<int, int> _gameData_moves = new();
    readonly RsaEncrypter _rsa;

    public SaveGame()
    {
        if (_debug) _world.Log.Info("::: SaveGame :::");
        _rsa = new RsaEncrypter();
        CheckReadable();
    }

    /// <summary>
    /// True when the store holds values and the key in force can read none of them (another
    /// installation's key, or none at all): the values are someone's progress, so they stay as
    /// they are until the player chooses to start afresh.
    /// </summary>
    public bool unreadable { get; private set; }

    /// <summary>True while nothing may be written to the store: its values cannot be read, or there is no key to write with.</summary>
    public bool writesHeld => unreadable || !_rsa.HasKey;

    /// <summary>Every key the game keeps enciphered: settings first, then old and current records.</summary>
    static IEnumerable<string> StoredKeys()
    {
        for (int k = 2; k <= 8; k++) yield return "gd" + k;
        for (int n = 1; n <= GameData.TOT_LEVELS; n++) { yield return Key_SaveGame_Time + n; yield return Key_SaveGame_Stars + n; }
        for (int d = 0; d < DIFFICULT_LEVELS; d++)
            for (int n = 1; n <= GameData.TOT_LEVELS; n++) { yield return TimeKey(d, n); yield return StarsKey(d, n); }
        for (int n = 1; n <= GameData.TOT_LEVELS; n++) yield return MovesKey(n);
    }

    // One readable value is enough to know the key is the store's: a single damaged value only
    // falls back to its default.
    void CheckReadable()
    {
        var prefs = _world.Services.Preferences;
        int present = 0;
        foreach (var key in StoredKeys())
        {
            if (!prefs.HasKey(key)) continue;
            if (Decrypt(prefs.GetString(key)) != null) return;
            present++;
        }
        if (present == 0) return;
        unreadable = true;
        // Whoever else writes to the store (the online user id, a later feature) must not touch it either.
        if (prefs is Torvex.Engine.Hosting.IPreferencesFile file) file.HoldWrites("its values cannot be read with this installation's key");
        _world.Log.Error("SaveGame: the store holds " + present + " value(s) that this installation's key cannot read; they are kept untouched and nothing is written over them until the player chooses to start afresh");
    }

    /// <summary>
    /// The player's choice to start afresh over a store that cannot be read: the old store is first
    /// moved aside under a dated name (kept, never deleted), then this run's records are written to
    /// a new one. Returns false (logged) when the old store could not be moved, which keeps it held.
    /// </summary>
    public bool StartAfresh()
    {
        if (!unreadable) return true;
        var prefs = _world.Services.Preferences;
        if (prefs is Torvex.Engine.Hosting.IPreferencesFile file)
        {
            if (file.MoveAside("unreadable") == null) return false;
        }
        else
        {
            foreach (var key in StoredKeys().ToList()) prefs.DeleteKey(key);
        }
        unreadable = false;
        foreach (var (n, m) in _gameData_moves) if (m > 0) Write(MovesKey(n), m.ToString(CultureInfo.InvariantCulture));
        if (_gameData_time_list == null || _gameData_stars_list == null) return true;
        for (int d = 0; d < DIFFICULT_LEVELS; d++)
        {
            foreach (var (n, t) in _gameData_time_list[d]) if (t > 0) Write(TimeKey(d, n), FormatTime(t));
            foreach (var (n, st) in _gameData_stars_list[d]) if (st > 0) Write(StarsKey(d, n), st.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    /// <summary>Loads every record, after carrying the single-difficulty records of older versions over.</summary>
    public void LoadLocal(OnSaveGameLoadLocal? onSaveGameLoadLocal, int difficult_level)
    {
        if (_debug) _world.Log.Info("SaveGame:LoadLocal difficult_level:" + difficult_level);
        var prefs = _world.Services.Preferences;
        int tot = GameData.TOT_LEVELS;

        // Without the key the old records can be neither read nor rewritten; leave them for the
        // run that has the key back instead of deleting what might still be good.
        if (!writesHeld && difficult_level is >= 0 and < DIFFICULT_LEVELS)
        {
            for (int n = 1; n <= tot; n++)
            {
                var old = Key_SaveGame_Time + n;
                if (!prefs.HasKey(old)) continue;
                // A record that no longer reads must not wipe a good one under the new key.
                if (ParseTime(Decrypt(prefs.GetString(old))) is { } time)
                    Write(TimeKey(difficult_level, n), FormatTime(time));
            }
            for (int n = 1; n <= tot; n++)
            {
                var old = Key_SaveGame_Stars + n;
                if (!prefs.HasKey(old)) continue;
                if (ParseStars(Decrypt(prefs.GetString(old))) is { } stars)
                    Write(StarsKey(difficult_level, n), stars.ToString(CultureInfo.InvariantCulture));
            }
            for (int n = 1; n <= tot; n++)
            {
                prefs.DeleteKey(Key_SaveGame_Time + n);
                prefs.DeleteKey(Key_SaveGame_Stars + n);
            }
        }

        _gameData_time_list = new List<Dictionary<int, double>>(DIFFICULT_LEVELS);
        _gameData_stars_list = new List<Dictionary<int, int>>(DIFFICULT_LEVELS);
        for (int d = 0; d < DIFFICULT_LEVELS; d++)
        {
            var times = new Dictionary<int, double>(tot);
            var stars = new Dictionary<int, int>(tot);
            _gameData_time_list.Add(times);
            _gameData_stars_list.Add(stars);
            if (_debug) _world.Log.Info("LoadTime");
            for (int n = 1; n <= tot; n++) times[n] = Loaded(TimeKey(d, n), ParseTime) ?? 0;
            if (_debug) _world.Log.Info("LoadStars");
            for (int n = 1; n <= tot; n++) stars[n] = Loaded(StarsKey(d, n), ParseStars) ?? 0;
        }

        // Stores from before the moves were kept simply have none: no record.
        _gameData_moves.Clear();
        for (int n = 1; n <= tot; n++) _gameData_moves[n] = Loaded(MovesKey(n), ParseMoves) ?? 0;

        onSaveGameLoadLocal?.Invoke();
    }

    /// <summary>Best time in milliseconds; 0 when there is none.</summary>
    public double GetTime(int difficult_level, int levelNum) =>
        _gameData_time_list is { } l && difficult_level is >= 0 and < DIFFICULT_LEVELS
        && l[difficult_level].TryGetValue(levelNum, out var t) ? t : 0;

    /// <summary>Best stars; 0 when there are none.</summary>
    public int GetStars(int difficult_level, int levelNum) =>
        _gameData_stars_list is { } l && difficult_level is >= 0 and < DIFFICULT_LEVELS
        && l[difficult_level].TryGetValue(levelNum, out var s) ? s : 0;

    public void SetTime(int difficult_level, int levelNum, double newTime)
    {
        if (!Valid(difficult_level, levelNum, "SetTime")) return;
        Maps().times[difficult_level][levelNum] = newTime;
        Write(TimeKey(difficult_level, levelNum), FormatTime(newTime));
        Changed();
    }

    public void SetStars(int difficult_level, int levelNum, int newStars)
    {
        if (!Valid(difficult_level, levelNum, "SetStars")) return;
        Maps().stars[difficult_level][levelNum] = newStars;
        Write(StarsKey(difficult_level, levelNum), newStars.ToString(CultureInfo.InvariantCulture));
        Changed();
    }

    /// <summary>The fewest moves level <paramref name="levelNum"/> was solved in without a hint; 0 when none.</summary>
    public int GetMoves(int levelNum) => _gameData_moves.TryGetValue(levelNum, out var m) ? m : 0;

    public void SetMoves(int levelNum, int moves)
    {
        if (!Valid(0, levelNum, "SetMoves") || moves <= 0) return;
        _gameData_moves[levelNum] = moves;
        Write(MovesKey(levelNum), moves.ToString(CultureInfo.InvariantCulture));
        Changed();
    }

    /// <summary>The share, 0 to 1, of a world's levels that have at least one star at a difficulty.</summary>
    public float GetPercentajeWorld(int difficult_level, int worldNum)
    {
        int total = 0, done = 0;
        for (int n = 1; n <= GameData.TOT_LEVELS; n++)
        {
            if (GameData.GetWorldNum(n) != worldNum) continue;
            total++;
            if (GetStars(difficult_level, n) > 0) done++;
        }
        return total == 0 ? 0 : done / (float)total;
    }

    public string? Encrypt(string? msg) => _rsa.Encrypt(msg);

    public string? Decrypt(string? msg) => _rsa.Decrypt(msg);

    public void TestEncriptDecript(string msg)
    {
        var log = _world.Log;
        log.Info("TestEncriptDecript");
        var encrypted = Encrypt(msg);
        log.Info("   msgEncrypted: (" + encrypted + ")");
        var decrypted = Decrypt(encrypted);
        log.Info(decrypted != null ? "   msgDecripted: (" + decrypted + ")" : " Error descriptando");
    }

    static string TimeKey(int d, int n) => Key_SaveGame_Time + d + "_" + n;
    static string StarsKey(int d, int n) => Key_SaveGame_Stars + d + "_" + n;
    static string MovesKey(int n) => Key_SaveGame_Moves + n;

    // Round-trip text, independent of the player's culture, so a fraction survives exactly.
    static string FormatTime(double ms) => ms.ToString("R", CultureInfo.InvariantCulture);

    static double? ParseTime(string? text) =>
        text != null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
        && double.IsFinite(v) && v >= 0 ? v : null;

    static int? ParseStars(string? text) =>
        text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
        && v is >= 0 and <= 3 ? v : null;

    static int? ParseMoves(string? text) =>
        text != null && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is > 0 and < 100000 ? v : null;

    /// <summary>How many stored values this run could not read and left out (each logged by its key).</summary>
    public int droppedValues { get; private set; }

    // A stored value, or none: absent, or present but unreadable, which is logged by its key (never
    // its content) and counted, so the player can be told. A store read with the wrong key was
    // already reported whole.
    T? Loaded<T>(string key, Func<string?, T?> parse) where T : struct
    {
        var prefs = _world.Services.Preferences;
        if (!prefs.HasKey(key)) return null;
        if (parse(Decrypt(prefs.GetString(key))) is { } value) return value;
        if (unreadable) return null;
        droppedValues++;
        _world.Log.Warn("SaveGame: the stored value " + key + " cannot be read; it is kept in the store untouched and left out of this run's records");
        return null;
    }

    void Write(string key, string plain)
    {
        // Held: the value lives in this run's maps only; the reason was said once at start.
        if (writesHeld) return;
        var cipher = Encrypt(plain);
        if (cipher == null)
        {
            _world.Log.Error("SaveGame could not encipher " + key + "; it is kept for this run only");
            return;
        }
        _world.Services.Preferences.SetString(key, cipher);
    }

    (List<Dictionary<int, double>> times, List<Dictionary<int, int>> stars) Maps()
    {
        if (_gameData_time_list == null || _gameData_stars_list == null)
        {
            _gameData_time_list = Enumerable.Range(0, DIFFICULT_LEVELS).Select(_ => new Dictionary<int, double>()).ToList();
            _gameData_stars_list = Enumerable.Range(0, DIFFICULT_LEVELS).Select(_ => new Dictionary<int, int>()).ToList();
        }
        return (_gameData_time_list, _gameData_stars_list);
    }

    static bool Valid(int d, int n, string what)
    {
        if (d is >= 0 and < DIFFICULT_LEVELS && n >= 1 && n <= GameData.TOT_LEVELS) return true;
        Platform.Log.Error("SaveGame." + what + " ignored for difficulty " + d + " level " + n);
        return false;
    }
}
