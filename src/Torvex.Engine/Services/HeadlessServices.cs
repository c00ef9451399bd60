/*
 * Gives a runtime its platform services without a screen, network, sound card or disk: the stores
 * are dictionaries, and calls to the device, analytics and audio are mostly recorded in lists,
 * counters and flags to be read back. ServiceSet bundles one default of each kind, and any entry
 * can be replaced through its setter. The random seed and the clock are fixed, so equal runs see
 * equal values. HTTP is the one service with a delayed second step: PostForm queues an answer, and
 * the exchange stays unfinished until Deliver is called.
 */
namespace Torvex.Engine.Services;

/// <summary>A settable bundle of services; hosts and tests swap single entries.</summary>
public sealed class ServiceSet : IServices
{
    public IPreferences Preferences { get; set; } = new MemoryPreferences();
    public IDevice Device { get; set; } = new HeadlessDevice();
    public IRandom Random { get; set; } = new SeededRandom(12345);
    public ILog Log { get; set; } = new CapturingLog();
    public IHttp Http { get; set; } = new ScriptedHttp();
    public IAdsSdk Ads { get; set; } = new NoAds();
    public IAnalytics Analytics { get; set; } = new MemoryAnalytics();
    public IContent Content { get; set; } = new MemoryContent();
    public IFileStore Files { get; set; } = new MemoryFileStore();
    /// <summary>Where files beside the records go; the same store as <see cref="Files"/> unless set.</summary>
    public IFileStore? RecordFiles { get; set; }
    /// <summary>
    /// Resolved on each read, so while no separate store is set, replacing Files later moves the
    /// record files along with it.
    /// </summary>
    IFileStore IServices.RecordFiles => RecordFiles ?? Files;
    public IAudioOutput Audio { get; set; } = new SilentAudio();
    public IWallClock WallClock { get; set; } = new FixedWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    public IInstallSettings Settings { get; set; } = new DictionarySettings();
    public IBackgroundWork Background { get; set; } = new InlineWork();
}

/// <summary>Preferences that live as long as the run; counts how often they were written out.</summary>
public sealed class MemoryPreferences : DictionaryPreferences
{
    public int FlushCount { get; private set; }
    /// <summary>
    /// Flush calls this only when something changed, so the count leaves out flushes with nothing
    /// to write. Returning true lets Flush clear the dirty flag.
    /// </summary>
    protected override bool Write() { FlushCount++; return true; }
}

/// <summary>
/// Requests such as OpenUrl, Vibrate and Quit have no effect beyond the list, counter or flag they
/// update.
/// </summary>
public sealed class HeadlessDevice : IDevice
{
    public string Language { get; set; } = "English";
    public int Vibrations { get; private set; }
    public Reachability InternetReachability { get; set; } = Reachability.ViaLocalAreaNetwork;
    public List<string> OpenedUrls { get; } = new();
    public bool CanOpenUrls { get; set; } = true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 768;
    /// <summary>A test takes the focus away or minimises the window by setting these.</summary>
    public bool WindowFocused { get; set; } = true;
    public bool WindowMinimized { get; set; }
    public int SleepTimeout { get; set; } = SleepTimeouts.SystemSetting;
    public bool QuitCalled { get; private set; }
    public string DataPath { get; set; } = "/headless-data";
    public void Vibrate() => Vibrations++;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitCalled = true;
}

/// <summary>A small, fast, seedable generator (xorshift128+), the same on every machine.</summary>
public sealed class SeededRandom : IRandom
{
    ulong _s0, _s1;
    public SeededRandom(ulong seed)
    {
        // SplitMix advances the seed through the ref, so the second call starts from a new value
        // and the two halves of the state differ in origin.
        _s0 = SplitMix(ref seed); _s1 = SplitMix(ref seed);
        // With both halves zero, the shifts and xors in NextULong would give zero forever, so one
        // bit is forced on.
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        // The step is added to the caller's variable as well as to z; the lines after it only
        // scramble the local copy. Overflow wraps and is part of the arithmetic.
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        ulong x = _s0, y = _s1;
        // The old second half becomes the first, and the new second half is mixed from both old
        // values. That is why both are copied to locals before either field is written.
        _s0 = y; x ^= x << 23; _s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return _s1 + y;
    }

    /// <summary>Uniform in [0, 1] (both ends reachable).</summary>
    public float Value() => (NextULong() >> 40) / (float)((1UL << 24) - 1);
    /// <summary>
    /// The remainder picks an offset from min: Range(2, 5) has a span of 3, so offsets 0 to 2 give
    /// 2, 3 or 4. When max is not above min, the method returns min without drawing, which leaves
    /// the sequence where it was.
    /// </summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));
    /// <summary>
    /// Scales one draw over the span: with bounds 2 and 6, a draw of 0.5 gives 4.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Keeps every line; tests read them back.</summary>
public sealed class CapturingLog : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();
    /// <summary>
    /// Called after the line has been stored, for info, warning and error lines; debug lines are
    /// kept in Lines but not passed on.
    /// </summary>
    public Action<LogLevel, string>? Echo { get; set; }
    public void Info(string m) { Lines.Add((LogLevel.Info, m)); Echo?.Invoke(LogLevel.Info, m); }
    public void Warn(string m) { Lines.Add((LogLevel.Warning, m)); Echo?.Invoke(LogLevel.Warning, m); }
    public void Error(string m) { Lines.Add((LogLevel.Error, m)); Echo?.Invoke(LogLevel.Error, m); }
    public void Debug(string m) => Lines.Add((LogLevel.Debug, m));
    /// <summary>
    /// A lazy query over Lines: each enumeration sees the errors logged up to then.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>HTTP answered in-process by a handler (a test's fake server); completes on the next frame.</summary>
public sealed class ScriptedHttp : IHttp
{
    /// <summary>
    /// Until a test sets its own handler, each post is answered with no text and a host error, as
    /// if there were no connection.
    /// </summary>
    public Func<string, IReadOnlyList<KeyValuePair<string, string>>, (string? text, string? error)> Handler { get; set; }
        = (_, _) => (null, "Couldn't resolve host");
    public List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> Requests { get; } = new();
    readonly Queue<(HttpExchange, string?, string?)> _pending = new();

    /// <summary>
    /// The handler runs during this call, but its answer waits in the queue, so the returned
    /// exchange is not done yet. Code that waits on it therefore takes the same path as with a real
    /// network.
    /// </summary>
    public HttpExchange PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        Requests.Add((url, fields));
        var ex = new HttpExchange(url);
        var (text, error) = Handler(url, fields);
        _pending.Enqueue((ex, text, error));
        return ex;
    }

    /// <summary>Completes the exchanges asked for so far (the headless host calls it each frame).</summary>
    public void Deliver()
    {
        // Answers are handed out in the order they were posted, and each leaves the queue before
        // it is completed, so none is completed twice.
        while (_pending.Count > 0)
        {
            var (ex, t, e) = _pending.Dequeue();
            ex.Complete(t, e);
        }
    }
}

public sealed class MemoryAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public string Status { get; set; } = "Available";
    /// <summary>
    /// The callback runs before this method returns, with whatever Status holds at that moment.
    /// </summary>
    public void CheckDependencies(Action<string> onStatus) => onStatus(Status);
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) => Events.Add(name);
}

/// <summary>
/// Paths are compared by exact case, and reading one that was not added throws
/// FileNotFoundException.
/// </summary>
public sealed class MemoryContent : IContent
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public bool Exists(string path) => Files.ContainsKey(path);
    public byte[] ReadBytes(string path) => Files.TryGetValue(path, out var b) ? b : throw new FileNotFoundException(path);
    public string ReadText(string path) => System.Text.Encoding.UTF8.GetString(ReadBytes(path));
    /// <summary>
    /// The folder is matched with exactly one trailing slash, so "levels" finds "levels/a.txt" but
    /// not "levels2/a.txt". Deeper paths match too, and ordinal sorting makes the order independent
    /// of how the files were added.
    /// </summary>
    public IEnumerable<string> List(string folder, string pattern = "*") =>
        Files.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
    public void Add(string path, string text) => Files[path] = System.Text.Encoding.UTF8.GetBytes(text);
}

public sealed class MemoryFileStore : IFileStore
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    public bool Exists(string path) => Files.ContainsKey(path);
    public string ReadText(string path) => Files.TryGetValue(path, out var t) ? t : throw new FileNotFoundException(path);
    /// <summary>
    /// A single dictionary assignment replaces the whole text, so a reader gets either the old or
    /// the new one.
    /// </summary>
    public void WriteTextAtomic(string path, string text) => Files[path] = text;
    /// <summary>
    /// Deleting a path that is not there does nothing.
    /// </summary>
    public void Delete(string path) => Files.Remove(path);
}

/// <summary>Plays nothing, remembers what it was asked.</summary>
public sealed class SilentAudio : IAudioOutput
{
    int _next;
    public List<(int Handle, string Clip, float Volume, bool Loop)> Played { get; } = new();
    public HashSet<int> Stopped { get; } = new();
    /// <summary>
    /// Handles count up from 1 and are not reused, so a handle in Stopped points to a single entry
    /// in Played.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop) { Played.Add((++_next, clip.Name, volume, loop)); return _next; }
    public void Stop(int handle) => Stopped.Add(handle);
    public void SetVolume(int handle, float volume) { }
}

/// <summary>
/// Time stands still until a test assigns UtcNow.
/// </summary>
public sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTime utc) { UtcNow = utc; }
    public DateTime UtcNow { get; set; }
}

public sealed class DictionarySettings : IInstallSettings
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    public string? Get(string key) => Values.TryGetValue(key, out var v) ? v : null;
}

/// <summary>An ads SDK with no inventory: every load fails.</summary>
public sealed class NoAds : IAdsSdk
{
    public IAd CreateBanner() => new NullAd(AdKind.Banner);
    public IAd CreateInterstitial() => new NullAd(AdKind.Interstitial);
    public IAd RewardedVideo { get; } = new NullAd(AdKind.RewardedVideo);

    sealed class NullAd : IAd
    {
        public NullAd(AdKind k) { Kind = k; }
        public AdKind Kind { get; }
        public bool IsLoaded => false;
        /// <summary>
        /// The failure is raised inside Load itself, so a listener must subscribe before calling it
        /// to hear the answer.
        /// </summary>
        public void Load(string unitId, string? testDevice) => FailedToLoad?.Invoke("No fill");
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
        /// <summary>
        /// Empty accessors satisfy the interface without storing the handler, since this ad does
        /// not raise the event.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad;
        public event Action? Opening { add { } remove { } }
        public event Action? Started { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action<string, double>? Rewarded { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }
    }
}
