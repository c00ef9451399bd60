using System.Security.Cryptography;
using System.Text;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Progress;

/// <summary>Key pairs made once per test run: the installation's store key and a stranger's.</summary>
static class TestKeys
{
    public static readonly string Store = NewPair();
    public static readonly string Foreign = NewPair();

    static string NewPair()
    {
        using var rsa = RSA.Create(1024);
        return rsa.ToXmlString(true);
    }

    public static string Encipher(string keyXml, string plain)
    {
        using var rsa = Torvex.Protocol.RsaBlock.FromXml(keyXml);
        return Torvex.Protocol.RsaBlock.Encrypt(rsa, plain);
    }

    public static string? Decipher(string keyXml, string cipher)
    {
        using var rsa = Torvex.Protocol.RsaBlock.FromXml(keyXml);
        return Torvex.Protocol.RsaBlock.TryDecrypt(rsa, cipher);
    }
}

/// <summary>A server client that remembers what it was asked to send.</summary>
sealed class RecordingServer : GameServer
{
    public List<(int num, int stars, double time)> Sent { get; } = new();
    public override void SetSaveGame(int num, int stars, double time) => Sent.Add((num, stars, time));
}

/// <summary>
/// A headless run with the store key installed. Each test has a world of its own, so it starts as
/// a fresh launch; a restart is a new GameData over the same preferences.
/// </summary>
sealed class ProgressWorld
{
    public ProgressWorld(string deviceLanguage = "English", string? storeKey = null)
    {
        var services = new ServiceSet();
        Settings = (DictionarySettings)services.Settings;
        Host = TestWorld.Start(services, storeKey);
        Device.Language = deviceLanguage;
        GameManager.DEBUG = false;
        MVC.debug = false;
    }

    public HeadlessHost Host { get; }
    public DictionarySettings Settings { get; }
    public MemoryPreferences Prefs => (MemoryPreferences)Host.Services.Preferences;
    public HeadlessDevice Device => (HeadlessDevice)Host.Services.Device;
    public MemoryContent Content => (MemoryContent)Host.Services.Content;
    public CapturingLog Log => Host.Log;

    /// <summary>The director's object, holding a recording server client.</summary>
    public GameManager Director()
    {
        var gm = Host.Runtime.CreateObject("GameManager").AddComponent<GameManager>();
        gm.gameServer = new RecordingServer();
        return gm;
    }

    public RecordingServer Server => (RecordingServer)GameManager.GetInstance()!.gameServer!;

    /// <summary>A launch as the director does it: construct, hand it over, load the records.</summary>
    public GameData Launch(GameManager? director = null)
    {
        var gd = new GameData();
        if (director != null) director._gameData = gd;
        gd.Init(null);
        return gd;
    }

    public void Put(string key, string plain) => Prefs.SetString(key, TestKeys.Encipher(TestKeys.Store, plain));

    public string? Plain(string key) => Prefs.HasKey(key) ? TestKeys.Decipher(TestKeys.Store, Prefs.GetString(key)) : null;
}
