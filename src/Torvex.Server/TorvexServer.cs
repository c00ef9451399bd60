using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// Starts a game server: from the command line, in a test, or inside the desktop game on the
/// loopback when no server address is configured.
/// </summary>
public static class TorvexServer
{
    /// <summary>Largest request body: the longest honest form is a few hundred bytes.</summary>
    public const int MaxBodyBytes = 4096;

    static readonly FormOptions Form = new()
    {
        BufferBody = false,
        ValueCountLimit = 8,
        KeyLengthLimit = 8,
        // The limit counts the encoded text: a cipher block of 172 characters that were all
        // '+', '/' or '=' would be 516 characters on the wire. A solve's moves take most of a
        // body; every field is still read against its own bound.
        ValueLengthLimit = MaxBodyBytes,
        MultipartBodyLengthLimit = MaxBodyBytes,
    };

    /// <summary>The game's list of online levels, copied beside the server (and beside the desktop game that embeds it).</summary>
    public static string ShippedLevelList => Path.Combine(AppContext.BaseDirectory, "content", "levels", "online", "online-levels.txt");

    /// <summary>Opens the store, brings its schema up to date, and listens; the bound address is on the result.</summary>
    public static Task<RunningServer> StartAsync(TorvexServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, LoadKeys(options), ct);

    /// <summary>The keys the options name: the set in memory, or else the keys file.</summary>
    public static ServerKeys LoadKeys(TorvexServerOptions options) =>
        options.Keys != null ? ServerKeys.From(options.Keys) : ServerKeys.Load(options.KeysFile);

    /// <summary>The same with the keys already loaded; the server owns them from here on, started or not.</summary>
    public static async Task<RunningServer> StartAsync(TorvexServerOptions options, ServerKeys keys, CancellationToken ct = default)
    {
        IGameStore? store = null;
        try
        {
            // An operator's list in the data folder wins; otherwise the list the game ships with its level
            // files, so the server only names levels every client has.
            var levels = ChallengePeriods.ReadLevelList(Path.Combine(options.DataFolder, "online-levels.txt"))
                ?? (options.OnlineLevels != TorvexServerOptions.DefaultOnlineLevels ? options.OnlineLevels : null)
                ?? ChallengePeriods.ReadLevelList(ShippedLevelList)
                ?? options.OnlineLevels;
            var periods = new ChallengePeriods(TimeSpan.FromMinutes(options.PeriodMinutes), levels);
            store = string.IsNullOrWhiteSpace(options.Postgres)
                ? new SqliteGameStore(options.DataFolder, options.MaxBatch)
                : new PostgresGameStore(options.Postgres, options.MaxBatch, options.Writers);
            await store.MigrateAsync(ct);
            var app = Build(options, store, keys, periods);
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            app.Logger.LogInformation("Torvex server on {Address}, store {Store}, online levels {Levels}",
                address, store is SqliteGameStore s ? s.Path : "PostgreSQL", string.Join(",", levels));
            return new RunningServer(app, store, keys, new Uri(address));
        }
        catch
        {
            if (store != null) await store.DisposeAsync();
            keys.Dispose();
            throw;
        }
    }

    static WebApplication Build(TorvexServerOptions options, IGameStore store, ServerKeys keys, ChallengePeriods periods)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // The options come bound already (Program reads the settings file itself). Left to its
            // defaults the host would watch its content root, the working folder, for changed
            // settings: one inotify watch per folder below it, thousands when the game is started
            // from a home folder, all walked before the server can answer.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // A host that embeds the server may ask for more (routine events are at debug level).
        if (options.Logging != null) options.Logging(builder.Logging);
        else if (options.JsonLogs) builder.Logging.AddJsonConsole(o => o.UseUtcTimestamp = true);
        else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; o.UseUtcTimestamp = true; });

        if (options.ListenSocket is { LocalEndPoint: System.Net.IPEndPoint bound } socket)
        {
            builder.WebHost.UseUrls("http://" + bound);
            builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => socket);
        }
        else builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4096;
        });
        // Requests in flight finish before the process ends; queued results are committed after.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(keys);
        builder.Services.AddSingleton(periods);
        builder.Services.AddSingleton(NewUserLimiter(options));
        builder.Services.AddSingleton<Boards>();
        Verification.Setup.Add(builder.Services, options);
        builder.Services.AddSingleton<CallEndpoint>();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status200OK;
            o.OnRejected = async (context, ct) =>
            {
                context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                await context.HttpContext.Response.WriteAsync(Replies.TooManyRequests, ct);
            };
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                Bucket(options.AddressPerSecond, options.AddressBurst, ctx => IsCall(ctx) ? "a:" + CallEndpoint.Address(ctx) : null),
                Bucket(options.UserPerSecond, options.UserBurst, ctx => IsCall(ctx) ? ClaimedUser(ctx) : null));
        });

        var app = builder.Build();
        if (options.TrustedProxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(ReadFormAsync);
        app.UseRateLimiter();
        var endpoint = app.Services.GetRequiredService<CallEndpoint>();
        app.Map(Wire.EndpointPath, endpoint.HandleAsync);
        app.MapGet("/", LeaderboardPage.Handler(store, periods, options, app.Services.GetRequiredService<Verification.ReplayStore>()));
        Verification.Setup.Map(app, store, periods, options);
        var health = new Health(store);
        app.MapGet("/health", async (HttpContext ctx) =>
        {
            bool ok = await health.ReadyAsync().WaitAsync(ctx.RequestAborted);
            ctx.Response.StatusCode = ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            await ctx.Response.WriteAsync(ok ? "ok" : "store unavailable", ctx.RequestAborted);
        });
        return app;
    }

    static bool IsCall(HttpContext ctx) => ctx.Request.Path == Wire.EndpointPath;

    /// <summary>The user id a call claims, for its rate limit; calls that claim none share the address limit only.</summary>
    static string? ClaimedUser(HttpContext ctx) =>
        ctx.Items[CallEndpoint.FormItem] is IFormCollection form && Fields.Int(form[Wire.FieldUser].ToString(), 1, int.MaxValue) is int id
            ? "u:" + id : null;

    static PartitionedRateLimiter<HttpContext> Bucket(int perSecond, int burst, Func<HttpContext, string?> key) =>
        PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            perSecond <= 0 || key(ctx) is not { } k
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(k, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, burst),
                    TokensPerPeriod = perSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));

    static PartitionedRateLimiter<string> NewUserLimiter(TorvexServerOptions options) =>
        PartitionedRateLimiter.Create<string, string>(address =>
            options.NewUsersPerMinute <= 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.NewUsersPerMinute,
                    TokensPerPeriod = options.NewUsersPerMinute,
                    ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));

    /// <summary>
    /// Reads the form before the rate limiter, which needs the claimed user id. A body that is too
    /// large or not a form is noted for the endpoint to answer, not thrown at the client as a 4xx.
    /// </summary>
    static async Task ReadFormAsync(HttpContext ctx, RequestDelegate next)
    {
        if (IsCall(ctx) && HttpMethods.IsPost(ctx.Request.Method))
        {
            try
            {
                if (ctx.Request.ContentLength > MaxBodyBytes) ctx.Items[CallEndpoint.FormErrorItem] = Replies.TooLarge;
                else if (!ctx.Request.HasFormContentType) ctx.Items[CallEndpoint.FormErrorItem] = Replies.MalformedRequest;
                else ctx.Items[CallEndpoint.FormItem] = await ctx.Request.ReadFormAsync(Form, ctx.RequestAborted);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                ctx.Items[CallEndpoint.FormErrorItem] = Replies.TooLarge;
            }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException)
            {
                ctx.Items[CallEndpoint.FormErrorItem] = Replies.MalformedRequest;
            }
        }
        await next(ctx);
    }
}

/// <summary>A started server. Disposing it stops listening, lets requests in flight finish and commits queued results.</summary>
public sealed class RunningServer(WebApplication app, IGameStore store, ServerKeys keys, Uri address) : IAsyncDisposable
{
    public Uri Address { get; } = address;

    internal IGameStore Store => store;

    /// <summary>Waits until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    public Task StopAsync(CancellationToken ct = default) => app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
        keys.Dispose();
    }
}
