using System.Diagnostics;
using Torvex.Desktop.Platform;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game;
using Torvex.Game.Flow;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Protocol;
using Torvex.Game.Scenes;
using Torvex.Server;

namespace Torvex.EndToEnd.Tests;

/// <summary>A clock the test moves; the server's challenge periods follow it.</summary>
public sealed class MovableClock : TimeProvider
{
    /// <summary>Ten minutes into an hour, so a default period has 50 minutes left.</summary>
    public DateTimeOffset Now { get; set; } = new(2026, 3, 14, 15, 10, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// One machine as a player has it: an installation folder with the first run's keys, and the game
/// server started the way the desktop starts it when no server is configured, on the loopback.
/// </summary>
public sealed class LoopbackMachine : IDisposable
{
    /// <summary>One key set per test run: twenty RSA pairs are too slow to make per test.</summary>
    public static readonly KeySet Keys = InstallationKeys.Generate();

    readonly string _root = Directory.CreateTempSubdirectory("torvex-e2e-").FullName;

    public LoopbackMachine(Action<TorvexServerOptions>? configure = null)
    {
        Paths = new DesktopPaths(Path.Combine(_root, "data"), Path.Combine(_root, "config"));
        Directory.CreateDirectory(Paths.ConfigFolder);
        JsonInstallSettings.Save(Path.Combine(Paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile), Keys.Server);
        var installation = new DictionarySettings();
        foreach (var (k, v) in Keys.Game) installation.Values[k] = v;
        var (settings, server) = EmbeddedServer.StartIfUnconfigured(installation, Paths, ServerLog, o =>
        {
            o.Clock = Clock;
            configure?.Invoke(o);
        });
        Settings = settings;
        Server = server ?? throw new InvalidOperationException("the server did not start: " + string.Join("; ", ServerLog.Lines));
    }

    public DesktopPaths Paths { get; }
    public MovableClock Clock { get; } = new();
    public CapturingLog ServerLog { get; } = new();
    public IInstallSettings Settings { get; }
    public EmbeddedServer Server { get; }

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The game in the headless host with its shipped content, launched through "Start", talking over
/// real HTTP to the machine's server. Each player has preferences of its own, so a new one is a
/// new user on the server.
/// </summary>
public sealed class Player
{
    public Player(LoopbackMachine machine, IPreferences? preferences = null) : this(machine.Settings, new DesktopHttp(), preferences) { }

    /// <summary>A player of an installation with these settings, talking through this client.</summary>
    public Player(IInstallSettings settings, DesktopHttp http, IPreferences? preferences = null)
    {
        Http = http;
        Traffic = new CountingHttp(Http);
        var services = new ServiceSet
        {
            Http = Traffic,
            Settings = settings,
            Content = new DirectoryContent(DirectoryContent.Locate(AppContext.BaseDirectory)),
        };
        if (preferences != null) services.Preferences = preferences;
        Host = new HeadlessHost(services);
        Http.Attach(Host.Runtime);
        // A fresh world: its director, settings model and channel are its own and start empty.
        Platform.Runtime = Host.Runtime;
        GameManager.DEBUG = false;
        GameScenes.Register(Host.Runtime);
        Host.LoadScene(StartScene.Name);
    }

    public HeadlessHost Host { get; }
    public DesktopHttp Http { get; }
    /// <summary>Every exchange this player had with the server, for what a round costs.</summary>
    public CountingHttp Traffic { get; }
    public Runtime Rt => Host.Runtime;
    public GameManager Gm => GameManager.GetInstance()!;
    public GameData Data => GameData.GetInstance()!;
    public GameServer Client => Gm.gameServer!;
    public GameData_online Online => Client.gameDataOnline;
    public IPreferences Preferences => Host.Services.Preferences;
    public CapturingLog Log => Host.Log;
    public string Scene => Rt.Scenes.ActiveScene;

    /// <summary>
    /// Runs frames until the condition holds, giving the server's replies real time to arrive. The
    /// wall-clock bound only stops a broken run from hanging; nothing is measured by it.
    /// </summary>
    public bool Until(Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Frames();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The launch: handshake, profile and top lists, ending with the online model loaded in the menu.</summary>
    public void Launch()
    {
        Assert.True(Until(() => GameManager.GetInstance()?.gameServer?.gameDataOnline.state == GameData_online.State.LOADED), "the online model never loaded: " + string.Join(" | ", Log.Lines));
        Assert.True(Until(() => Scene == MenuScene.Name));
        Host.Seconds(1.2f);
    }

    public MenuManager Menu => Rt.FindObjectOfType<MenuManager>()!;
}

/// <summary>The real HTTP client, with a note of every exchange: its form and, once done, its reply.</summary>
public sealed class CountingHttp(IHttp inner) : IHttp
{
    public List<(string form, HttpExchange exchange)> Exchanges { get; } = new();

    /// <summary>
    /// When set, what the server would have answered instead of asking it: a body, or a
    /// transport's error. Given the request's fields, so a reply can name the call it answers.
    /// </summary>
    public Func<IReadOnlyDictionary<string, string>, (string? text, string? error)>? Answer { get; set; }

    public HttpExchange PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        HttpExchange ex;
        if (Answer is { } answer)
        {
            ex = new HttpExchange(url);
            var (text, error) = answer(fields.ToDictionary(f => f.Key, f => f.Value));
            ex.Complete(text, error);
        }
        else ex = inner.PostForm(url, fields);
        using var encoded = new FormUrlEncodedContent(fields);
        Exchanges.Add((encoded.ReadAsStringAsync().GetAwaiter().GetResult(), ex));
        return ex;
    }

    /// <summary>Requests, bytes of form sent and bytes of reply received (bodies only, UTF-8).</summary>
    public (int requests, int sent, int received) Totals() =>
        (Exchanges.Count, Exchanges.Sum(e => e.form.Length), Exchanges.Sum(e => System.Text.Encoding.UTF8.GetByteCount(e.exchange.Text ?? "")));
}
