namespace Torvex.Engine.Services;

/// <summary>The platform services a runtime reaches; hosts fill in real or headless ones.</summary>
public interface IServices
{
    IPreferences Preferences { get; }
    IDevice Device { get; }
    IRandom Random { get; }
    ILog Log { get; }
    IHttp Http { get; }
    IAdsSdk Ads { get; }
    IAnalytics Analytics { get; }
    IContent Content { get; }
    IFileStore Files { get; }
    /// <summary>Files kept beside the player's records (the history of attempts): the data folder, or nothing lasting where the records are not kept either.</summary>
    IFileStore RecordFiles => Files;
    IAudioOutput Audio { get; }
    IWallClock WallClock { get; }
    IInstallSettings Settings { get; }
    /// <summary>Work away from the frame loop; hosts without their own run it at once.</summary>
    IBackgroundWork Background => new InlineWork();
}

/// <summary>The key/value preferences store.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to lasting storage (the runtime calls it at the end of every frame).</summary>
    void Flush();
}

public enum Reachability { NotReachable, ViaLocalAreaNetwork, ViaCarrierNetwork }

/// <summary>What the game asks of the device.</summary>
public interface IDevice
{
    /// <summary>The device language's English name ("English", "Spanish", "Portuguese", …).</summary>
    string Language { get; }
    void Vibrate();
    Reachability InternetReachability { get; }
    /// <summary>Opens an address with the system's handler; never through a shell.</summary>
    void OpenUrl(string url);
    /// <summary>Whether the system has a handler to open addresses with at all.</summary>
    bool CanOpenUrls => true;
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Whether the game's window has the player's keyboard and pointer (a phone's game in front has).</summary>
    bool WindowFocused => true;
    /// <summary>Whether the game's window is minimised out of sight.</summary>
    bool WindowMinimized => false;
    /// <summary>Seconds before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    int SleepTimeout { get; set; }
    void Quit();
    /// <summary>The folder the game may write its own files into (authoring output).</summary>
    string DataPath { get; }
}

public static class SleepTimeouts { public const int NeverSleep = -1; public const int SystemSetting = -2; }

public interface IRandom
{
    /// <summary>Uniform in [0, 1].</summary>
    float Value();
    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>Uniform in [min, max].</summary>
    float Range(float min, float max);
}

public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);

    /// <summary>
    /// A line for whoever reads the log file after a fault, of no concern to the player (a draw, a
    /// routine answer, the server framework's chatter). A log that keeps no such lines drops it.
    /// </summary>
    void Debug(string message) { }
}

/// <summary>One HTTP exchange under way; a routine can yield it to wait for the answer.</summary>
public sealed class HttpExchange : IYieldInstruction
{
    public HttpExchange(string url) { Url = url; }
    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The response body, when the exchange worked.</summary>
    public string? Text { get; private set; }
    /// <summary>The transport's error text, or null.</summary>
    public string? Error { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Called on the main thread by the HTTP service.</summary>
    public void Complete(string? text, string? error)
    {
        Text = text; Error = error; IsDone = true;
    }
}

public interface IHttp
{
    /// <summary>POSTs the fields as an URL-encoded form; completes on the main thread.</summary>
    HttpExchange PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}

public interface IAnalytics
{
    /// <summary>Checks the SDK's dependencies and calls back (on the main thread) with a status text; "Available" means ready.</summary>
    void CheckDependencies(Action<string> onStatus);
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

/// <summary>Read-only files that ship with the game (levels, texts, sounds, pictures).</summary>
public interface IContent
{
    bool Exists(string path);
    byte[] ReadBytes(string path);
    string ReadText(string path);
    IEnumerable<string> List(string folder, string pattern = "*");
}

/// <summary>Files the game writes under a folder of its own (authoring output).</summary>
public interface IFileStore
{
    bool Exists(string path);
    string ReadText(string path);
    /// <summary>Replaces the file whole: written beside it, flushed, then moved over it.</summary>
    void WriteTextAtomic(string path, string text);
    void Delete(string path);
}

/// <summary>Makes sounds heard. Handles identify playing voices.</summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int handle);
    void SetVolume(int handle, float volume);
}

/// <summary>The calendar, for dates shown or sent; game timing uses the frame clock.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>Installation settings provisioned with the game (server address, keys, ad ids).</summary>
public interface IInstallSettings
{
    string? Get(string key);
}
