using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Protocol;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Online;

/// <summary>
/// A headless run with the installation's key tables, a server host setting, the call channel on
/// an object of its own and the game's server client, talking through the engine's scripted HTTP
/// to a <see cref="FakeGameServer"/> that holds the server's half of the same keys.
/// </summary>
sealed class OnlineWorld
{
    /// <summary>One key set per test run: twenty RSA pairs are too slow to make per test.</summary>
    public static readonly KeySet Keys = InstallationKeys.Generate();

    public const string Host_ = "https://game.test";

    public OnlineWorld(string? host = Host_, IRandom? random = null, IPreferences? preferences = null, bool debug = false, bool held = false)
    {
        var services = new ServiceSet();
        if (random != null) services.Random = random;
        if (preferences != null) services.Preferences = preferences;
        Settings = (DictionarySettings)services.Settings;
        foreach (var (k, v) in Keys.Game) Settings.Values[k] = v;
        if (host != null) Settings.Values[NetServer.SettingServer] = host;
        Server = new FakeGameServer(Keys.Server);
        Http = (ScriptedHttp)services.Http;
        Http.Handler = Server.Handle;
        if (held) services.Http = Held = new HeldHttp(Server.Handle);
        Host = TestWorld.Start(services, Keys.Game[InstallationKeys.StoreKey]);
        GameManager.DEBUG = false;
        Net = Host.Runtime.CreateObject("NetController").AddComponent<NetController>();
        Net._debug = debug;
        if (Held != null) Host.Runtime.CreateObject("pump").AddComponent<HeldHttp.Pumper>().Http = Held;
        Client = new GameServer { _debug = debug };
    }

    public HeadlessHost Host { get; }
    public DictionarySettings Settings { get; }
    public ScriptedHttp Http { get; }
    public HeldHttp? Held { get; }
    public FakeGameServer Server { get; }
    public NetController Net { get; }
    public GameServer Client { get; }
    public GameData_online Online => Client.gameDataOnline;
    public CapturingLog Log => Host.Log;
    public IPreferences Prefs => Host.Services.Preferences;

    /// <summary>The forms posted so far, oldest first.</summary>
    public List<Dictionary<string, string>> Forms => Http.Requests.Select(r => r.Fields.ToDictionary(p => p.Key, p => p.Value)).ToList();

    /// <summary>The command names of the calls the server deciphered.</summary>
    public IEnumerable<string> Commands => Server.Calls.Select(c => c.Split('^')[0]);

    /// <summary>Handshake, profile and top lists, as at the start of a run.</summary>
    public void Connect()
    {
        Client.Init(false);
        Assert.True(Host.Until(() => Online.state == GameData_online.State.LOADED, 20), "the online model never loaded");
    }

    /// <summary>The deciphered value the preferences hold under a key, or none.</summary>
    public string? Stored(string key) => Prefs.HasKey(key) ? TestKeys.Decipher(Keys.Game[InstallationKeys.StoreKey], Prefs.GetString(key)) : null;

    /// <summary>Every key text of the installation and the server, for "never logged" checks.</summary>
    public static IEnumerable<string> KeyMaterial =>
        Keys.Game.Values.Concat(Keys.Server.Values)
            .SelectMany(x => System.Xml.Linq.XElement.Parse(x).Elements().Where(e => e.Name != "Exponent").Select(e => e.Value))
            .Distinct();
}

/// <summary>The channel's endpoint for tests that talk to it without the server client.</summary>
sealed class TestEndpoint : NetServer
{
    public string Url { get; set; } = OnlineWorld.Host_ + GameServer.ENDPOINT_PATH;
    public string Version { get; set; } = "1";
    public override string VERSION => Version;
    public override string SERVER => Url;
}

/// <summary>Draws at the top of every range, and remembers the ranges asked for.</summary>
sealed class HighestRandom : IRandom
{
    public List<(int min, int max)> Ranges { get; } = new();
    public float Value() => 1;
    public int Range(int min, int max) { Ranges.Add((min, max)); return max - 1; }
    public float Range(float min, float max) => max;
}

/// <summary>
/// HTTP whose answers wait while <see cref="Holding"/> is on: a server that is slow to reply.
/// A pump component hands the answers over at the start of each frame's updates.
/// </summary>
sealed class HeldHttp : IHttp
{
    readonly Func<string, IReadOnlyList<KeyValuePair<string, string>>, (string? text, string? error)> _handler;
    readonly Queue<(HttpExchange ex, string? text, string? error)> _pending = new();

    public HeldHttp(Func<string, IReadOnlyList<KeyValuePair<string, string>>, (string? text, string? error)> handler) { _handler = handler; }

    public bool Holding { get; set; }
    public int Posts { get; private set; }

    public HttpExchange PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        Posts++;
        var ex = new HttpExchange(url);
        var (t, e) = _handler(url, fields);
        _pending.Enqueue((ex, t, e));
        return ex;
    }

    public void Pump()
    {
        while (!Holding && _pending.Count > 0)
        {
            var (ex, t, e) = _pending.Dequeue();
            ex.Complete(t, e);
        }
    }

    public sealed class Pumper : Behaviour
    {
        public HeldHttp? Http;
        protected override void Update() => Http?.Pump();
    }
}
