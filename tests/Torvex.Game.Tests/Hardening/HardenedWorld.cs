using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Hardening;

/// <summary>The shipped content with some files damaged, removed or made to fail on reading.</summary>
sealed class DamagedContent : IContent
{
    readonly DirectoryContent _disk = new(DirectoryContent.Locate(AppContext.BaseDirectory));
    public Dictionary<string, byte[]> Replaced { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Removed { get; } = new(StringComparer.Ordinal);
    /// <summary>Files that exist but cannot be read (no permission, a disk error, far too large).</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    public byte[] Original(string path) => _disk.ReadBytes(path);

    public bool Exists(string path) => !Removed.Contains(path) && (Replaced.ContainsKey(path) || Failing.Contains(path) || _disk.Exists(path));

    public byte[] ReadBytes(string path)
    {
        if (Removed.Contains(path)) throw new FileNotFoundException(path);
        if (Failing.Contains(path)) throw new IOException($"{path}: Input/output error");
        return Replaced.TryGetValue(path, out var b) ? b : _disk.ReadBytes(path);
    }

    public string ReadText(string path) => System.Text.Encoding.UTF8.GetString(ReadBytes(path));
    public IEnumerable<string> List(string folder, string pattern = "*") => _disk.List(folder, pattern).Where(p => !Removed.Contains(p));
}

/// <summary>
/// The whole game headless (real Start, Menu and level scenes) over damaged content and, when
/// asked, a preferences file in a scratch folder, so a test can say what the player would see and
/// which bytes of the player's files changed.
/// </summary>
sealed class HardenedWorld : IDisposable
{
    public HardenedWorld(Action<DamagedContent>? damage = null, string? storeKey = null, bool filePreferences = false, Action<string>? beforeLaunch = null, string deviceLanguage = "English")
    {
        damage?.Invoke(Content);
        Folder = Directory.CreateTempSubdirectory("torvex-hardened-").FullName;
        var services = new ServiceSet { Content = Content, Device = new HeadlessDevice { Language = deviceLanguage } };
        beforeLaunch?.Invoke(PreferencesPath);
        if (filePreferences) services.Preferences = new FilePreferences(PreferencesPath, services.Log);
        Host = TestWorld.Start(services, storeKey);
        GameManager.DEBUG = false;
        GameScenes.Register(Host.Runtime);
        Host.LoadScene(StartScene.Name);
        Host.Until(() => Scene == MenuScene.Name, 600);
        Host.Frames(30);
    }

    public DamagedContent Content { get; } = new();
    public string Folder { get; }
    public string PreferencesPath => Path.Combine(Folder, "preferences.json");
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public CapturingLog Log => Host.Log;
    public GameManager Gm => GameManager.GetInstance()!;
    public string Scene => Rt.Scenes.ActiveScene;
    public float FadeAlpha => Gm.cameraFade!.currentAlpha;
    public bool InfoShown => Gm.cWindowInfo!.isVisible;
    public string InfoText => Gm.cWindowInfo!._wiModel!.text;
    public bool AlertShown => Gm.cWindowAlert!.isVisible;

    /// <summary>Opens a level the way the level list does and plays a few seconds of frames.</summary>
    public void OpenLevel(int level, float seconds = 9)
    {
        Gm.GoToLevel(level);
        Host.Seconds(seconds);
    }

    /// <summary>The screen the player is left with: the menu (or level list) showing through a lifted fade.</summary>
    public void AssertBackAtTheMenu()
    {
        Assert.Equal(MenuScene.Name, Scene);
        Assert.Equal(0f, FadeAlpha);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
