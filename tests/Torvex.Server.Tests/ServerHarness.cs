using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server.Tests;

/// <summary>A real server on a free loopback port, with its own data folder or database and a clock the test sets.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    readonly RunningServer _server;
    readonly string _folder;
    readonly TempDatabase? _database;
    readonly HttpClient _http = new();

    ServerHarness(RunningServer server, string folder, TempDatabase? database, TestClock clock, TorvexServerOptions options)
    {
        _server = server; _folder = folder; _database = database; Clock = clock; Options = options;
    }

    public TestClock Clock { get; }
    public TorvexServerOptions Options { get; }
    public Uri Address => _server.Address;
    public RunningServer Server => _server;
    public IGameStore Store => _server.Store;
    public HttpClient Http => _http;

    /// <param name="kind">"sqlite" or "postgres".</param>
    public static async Task<ServerHarness> StartAsync(string kind = "sqlite", Action<TorvexServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "torvex-server-tests", Guid.NewGuid().ToString("N"));
        var database = kind == "postgres" ? await Databases.CreatePostgresAsync() : null;
        var clock = new TestClock();
        var options = new TorvexServerOptions
        {
            DataFolder = folder,
            Postgres = database?.ConnectionString,
            Keys = TestKeys.Server,
            Urls = "http://127.0.0.1:0",
            Clock = clock,
            // Tests send in bursts from one address; the limit test sets its own numbers.
            AddressPerSecond = 0,
            UserPerSecond = 0,
            NewUsersPerMinute = 0,
            // Most tests post bare times, as an older game does; the verification tests turn it on.
            RequireVerified = false,
        };
        configure?.Invoke(options);
        return new ServerHarness(await TorvexServer.StartAsync(options), folder, database, clock, options);
    }

    /// <summary>A client that has handshaken and holds its user id and secret.</summary>
    public async Task<WireClient> PlayerAsync(int proposedKey = 0)
    {
        var client = NewClient();
        var reply = await client.HandshakeAsync(proposedKey);
        Assert.Null(reply.Error);
        return client;
    }

    /// <summary>Takes the PostgreSQL database away under the running server.</summary>
    public Task DropDatabaseAsync() => _database!.DisposeAsync().AsTask();

    public WireClient NewClient() => new(Address, TestKeys.Game, _http);

    /// <summary>The level the server plays now.</summary>
    public int CurrentLevel => new ChallengePeriods(TimeSpan.FromMinutes(Options.PeriodMinutes), Options.OnlineLevels).At(Clock.Now).Level;

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        if (_database != null) await _database.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
