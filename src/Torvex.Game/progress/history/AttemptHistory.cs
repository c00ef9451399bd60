using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Game.Progress;

/// <summary>
/// Every attempt kept, level by level, in files of their own in the player's data folder beside the
/// records ("history/level_N.txt", free solves in "history/free.txt"), each enciphered under the
/// store's key and replaced whole at every change. A level keeps its last <see cref="KEEP"/>
/// attempts and, whatever their age, the best win of each difficulty; past that the oldest goes
/// first. A file that cannot be read is set aside once with one line in the log and that level
/// starts an empty history: the records live in the store and never depend on it.
/// </summary>
public sealed class AttemptHistory
{
    public const int KEEP = 100;
    /// <summary>Online level numbers looked for on export (the shipped list is ten).</summary>
    const int OnlineProbe = 100;
    public const string Folder = "history";

    readonly Runtime _world;
    readonly SaveGame _store;
    readonly HistoryCipher _cipher;
    readonly Dictionary<int, List<Attempt>> _levels = new();

    public AttemptHistory(SaveGame store, Runtime? world = null)
    {
        _world = world ?? Platform.Runtime;
        _store = store;
        _cipher = new HistoryCipher(store.Encrypt, store.Decrypt);
    }

    /// <summary>History files that could not be read this run (each said in one line and set aside).</summary>
    public int skippedFiles { get; private set; }

    /// <summary>Raised after an attempt is added.</summary>
    public event Action<Attempt>? Added;

    public static string FileOf(int level) =>
        Folder + "/" + (level == Attempt.FreePlay ? "free" : IsOnline(level) ? "online_" + level : "level_" + level) + ".txt";

    /// <summary>The levels with a history: free play, the local levels, and each online level under its own number (100 and up, apart from every local one).</summary>
    public static bool IsKept(int level) => (level >= 0 && level <= GameData.TOT_LEVELS) || IsOnline(level);

    static bool IsOnline(int level) => level is >= Torvex.Protocol.Limits.FirstOnlineLevel and <= Torvex.Protocol.Limits.LastOnlineLevel;

    /// <summary>The attempts at a level (<see cref="Attempt.FreePlay"/> for free solves), oldest first.</summary>
    public IReadOnlyList<Attempt> Of(int level) => Loaded(level);

    /// <summary>
    /// Reads every level's file now, so later screens find them in memory. The files are read and
    /// their keys deciphered one after another; their bodies, most of the work, are opened and
    /// parsed side by side.
    /// </summary>
    public void LoadAll()
    {
        var levels = Enumerable.Range(Attempt.FreePlay, GameData.TOT_LEVELS + 1).Where(n => !_levels.ContainsKey(n)).ToArray();
        var files = levels.Select(ReadFile).ToArray();
        var parsed = new List<Attempt>?[levels.Length];
        Parallel.For(0, levels.Length, i => parsed[i] = files[i].text == null ? null : Parse(levels[i], files[i].path, files[i].sealedFile));
        for (int i = 0; i < levels.Length; i++) _levels[levels[i]] = Finish(files[i].path, files[i].text, parsed[i]);
    }

    /// <summary>Every attempt of every level, free solves first.</summary>
    public IEnumerable<Attempt> All()
    {
        LoadAll();
        return Enumerable.Range(0, GameData.TOT_LEVELS + 1).SelectMany(n => _levels[n]);
    }

    /// <summary>The online levels' attempts, level by level: those with a history file and those played this run.</summary>
    public IEnumerable<Attempt> Online()
    {
        // The game ships far fewer online levels than the range allows; a level without a file costs one look.
        for (int n = Torvex.Protocol.Limits.FirstOnlineLevel; n < Torvex.Protocol.Limits.FirstOnlineLevel + OnlineProbe; n++)
            if (_levels.ContainsKey(n) || Files.Exists(FileOf(n))) Loaded(n);
        return _levels.Where(l => IsOnline(l.Key)).OrderBy(l => l.Key).SelectMany(l => l.Value).ToArray();
    }

    /// <summary>The fastest win at a difficulty (the earliest of equal ones), if any.</summary>
    public Attempt? Best(int level, int difficulty) => BestOf(Loaded(level), difficulty);

    /// <summary>Keeps an attempt and writes its level's file.</summary>
    public void Add(Attempt attempt)
    {
        if (!IsKept(attempt.Level)) return;
        var list = Loaded(attempt.Level);
        list.Add(attempt);
        Bound(list);
        Save(attempt.Level, list);
        Added?.Invoke(attempt);
    }

    /// <summary>Keeps the last <see cref="KEEP"/> attempts and, older than those, only the best win of each difficulty.</summary>
    public static void Bound(List<Attempt> list)
    {
        if (list.Count <= KEEP) return;
        var kept = new HashSet<Attempt>(ReferenceEqualityComparer.Instance);
        for (int d = 0; d < SaveGame.DIFFICULT_LEVELS; d++)
            if (BestOf(list, d) is { } best) kept.Add(best);
        int firstKept = list.Count - KEEP;
        int at = 0;
        for (int i = 0; i < list.Count; i++)
            if (i >= firstKept || kept.Contains(list[i])) list[at++] = list[i];
        list.RemoveRange(at, list.Count - at);
    }

    static Attempt? BestOf(List<Attempt> list, int difficulty)
    {
        Attempt? best = null;
        foreach (var a in list)
            if (a.Won && a.Difficulty == difficulty && (best == null || a.TimeMs < best.TimeMs)) best = a;
        return best;
    }

    List<Attempt> Loaded(int level)
    {
        if (_levels.TryGetValue(level, out var list)) return list;
        var (path, text, sealedFile) = ReadFile(level);
        list = Finish(path, text, text == null ? null : Parse(level, path, sealedFile));
        _levels[level] = list;
        return list;
    }

    IFileStore Files => _world.Services.RecordFiles;
    ILog Log => _world.Log;

    /// <summary>A level's file and its deciphered content key; no text for a level without a file or one that cannot be read.</summary>
    (string path, string? text, HistoryCipher.Sealed sealedFile) ReadFile(int level)
    {
        var path = FileOf(level);
        try
        {
            if (!Files.Exists(path)) return (path, null, default);
            var text = Files.ReadText(path);
            return (path, text, _cipher.KeyOf(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            skippedFiles++;
            Log.Warn("History " + path + " cannot be read (" + e.GetType().Name + "); this level's history starts empty and the records are untouched");
            return (path, null, default);
        }
    }

    /// <summary>The attempts a level's file holds, bounded; none when it is damaged or not this level's. Touches nothing shared.</summary>
    static List<Attempt>? Parse(int level, string path, HistoryCipher.Sealed sealedFile)
    {
        var list = HistoryCipher.Open(path, sealedFile, lines =>
        {
            var read = new List<Attempt>();
            foreach (var r in lines.Split('\n'))
            {
                var line = lines[r];
                if (line.Length == 0) continue;
                if (AttemptText.TryParse(line) is not { } a || a.Level != level) return null;
                read.Add(a);
            }
            return read;
        });
        if (list != null) Bound(list);
        return list;
    }

    /// <summary>A file read and parsed: its attempts, or, for a damaged one, an empty history with the file kept aside and said once.</summary>
    List<Attempt> Finish(string path, string? text, List<Attempt>? parsed)
    {
        if (text == null) return new List<Attempt>();
        if (parsed != null) return parsed;
        skippedFiles++;
        // Kept beside it, so the next write does not take it away for good.
        try { Files.WriteTextAtomic(path + ".damaged", text); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Log.Warn("History " + path + " is damaged or not this installation's; kept as " + path + ".damaged, this level's history starts empty and the records are untouched");
        return new List<Attempt>();
    }

    void Save(int level, List<Attempt> list)
    {
        // A store that cannot be read or written holds the history back as well: it lives in this run only.
        if (_store.writesHeld || _world.Services.Preferences is Torvex.Engine.Hosting.IPreferencesFile { WritesHeld: true }) return;
        var path = FileOf(level);
        var text = _cipher.Seal(path, string.Join("\n", list.Select(AttemptText.Format)));
        if (text == null)
        {
            Log.Error("History " + path + " could not be enciphered; this attempt is kept for this run only");
            return;
        }
        try { Files.WriteTextAtomic(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("History " + path + " could not be saved (" + e.Message + "); the previous file is kept");
        }
    }
}
