using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;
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
        ILimitCounts? counts = null;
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
                ? new SqliteGameStore(options.DataFolder, options.MaxBatch, options.SqliteCacheMB, options.SqliteMapMB)
                : new PostgresGameStore(options.Postgres, options.MaxBatch, options.Writers);
            await store.MigrateAsync(ct);
            counts = CallLimits.CountsFor(options, store);
            await counts.PrepareAsync(ct);
            var metrics = new ServerMetrics();
            if (store is SqlGameStore sql)
            {
                sql.Writes.Committed = metrics.Committed;
                metrics.WatchQueue(() => sql.Writes.Depth);
            }
            var app = Build(options, store, keys, periods, new CallLimits(options, counts, metrics), metrics);
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            app.Logger.LogInformation("Torvex server on {Address}, store {Store}, limits {Limits}, online levels {Levels}",
                address, store is SqliteGameStore s ? s.Path : "PostgreSQL", counts is PostgresLimitCounts ? "shared" : "in the process", string.Join(",", levels));
            WebApplication? metricsApp = null;
            if (!string.IsNullOrWhiteSpace(options.MetricsUrls))
            {
                metricsApp = MetricsApp(options, metrics);
                await metricsApp.StartAsync(ct);
            }
            return new RunningServer(app, store, keys, new Uri(address), metricsApp);
        }
        catch
        {
            if (counts != null) await counts.DisposeAsync();
            if (store != null) await store.DisposeAsync();
            keys.Dispose();
            throw;
        }
    }

    /// <summary>The operator's page of metrics, on an address of its own.</summary>
    static WebApplication MetricsApp(TorvexServerOptions options, ServerMetrics metrics)
    {
        var builder = NewBuilder(options);
        builder.WebHost.UseUrls(options.MetricsUrls);
        var app = builder.Build();
        app.MapGet(ServerMetrics.Path, metrics.WriteAsync);
        return app;
    }

    static WebApplicationBuilder NewBuilder(TorvexServerOptions options)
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
        // The hosting layer writes only routine lines per request, and while any of its logging is
        // on it gives every request a logging scope and an activity: work on every call for
        // nothing the server keeps.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // A host that embeds the server may ask for more (routine events are at debug level).
        if (options.Logging != null) options.Logging(builder.Logging);
        else if (options.JsonLogs) builder.Logging.AddJsonConsole(o => o.UseUtcTimestamp = true);
        else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; o.UseUtcTimestamp = true; });
        return builder;
    }

    static WebApplication Build(TorvexServerOptions options, IGameStore store, ServerKeys keys, ChallengePeriods periods, CallLimits limits, ServerMetrics metrics)
    {
        var builder = NewBuilder(options);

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
            // A flood of connections must not take the memory the players' calls need: the
            // process holds a bounded number, each address a few, and closes those that sit idle
            // or send their headers too slowly. Players already connected go on being served.
            if (options.MaxConnections > 0) k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(Math.Max(1, options.IdleSeconds));
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Max(1, options.HeadersSeconds));
            if (options.MaxConnectionsPerAddress > 0)
            {
                var perAddress = new ConnectionsPerAddress(options.MaxConnectionsPerAddress, options.TrustedProxies);
                k.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Middleware));
            }
        });
        // Requests in flight finish before the process ends; queued results are committed after.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(keys);
        builder.Services.AddSingleton(periods);
        builder.Services.AddSingleton(limits);
        builder.Services.AddSingleton(metrics);
        builder.Services.AddSingleton<Boards>();
        Verification.Setup.Add(builder.Services, options);
        builder.Services.AddSingleton<CallEndpoint>();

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
        app.Use((ctx, next) => LimitAddressAsync(ctx, next, limits));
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

    /// <summary>
    /// Every request to the call endpoint spends its address's budget before anything is deciphered
    /// (a stranger's guesses cost the stranger); a user's own budget is spent only once the call's
    /// secret matched (see <see cref="CallEndpoint"/>).
    /// </summary>
    static async Task LimitAddressAsync(HttpContext ctx, RequestDelegate next, CallLimits limits)
    {
        if (IsCall(ctx))
        {
            bool allowed;
            try { allowed = await limits.AddressAsync(ctx, ctx.RequestAborted); }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException)
            {
                // The shared budgets are in the database, which is away: so is everything else a call needs.
                await ReplyAsync(ctx, Replies.Unavailable);
                return;
            }
            if (!allowed)
            {
                ctx.Items[ServerMetrics.CommandItem] = ServerMetrics.NoCommand;
                await ReplyAsync(ctx, Replies.TooManyRequests);
                return;
            }
        }
        await next(ctx);
    }

    static Task ReplyAsync(HttpContext ctx, string reply) => CallEndpoint.WriteReplyAsync(ctx, reply);

    /// <summary>
    /// Reads the form before the rate limiter, which needs the claimed user id. A body that is too
    /// large or not a form is noted for the endpoint to answer, not thrown at the client as a 4xx.
    /// </summary>
    /// <summary>
    /// The call's fields read straight from a body of the shape the game sends (see
    /// <see cref="CallForm.TryRead"/>); null, with the body left for the framework's reader, for
    /// any other body.
    /// </summary>
    static async ValueTask<CallForm?> PlainFormAsync(HttpContext ctx)
    {
        if (ctx.Request.ContentLength is not (> 0 and <= MaxBodyBytes and var length)
            || !string.Equals(ctx.Request.ContentType, PlainFormType, StringComparison.OrdinalIgnoreCase))
            return null;
        var reader = ctx.Request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(ctx.RequestAborted);
            var buffer = read.Buffer;
            if (buffer.Length < length && !read.IsCompleted)
            {
                reader.AdvanceTo(buffer.Start, buffer.End);
                continue;
            }
            var form = buffer.Length == length ? Parse(buffer, (int)length) : null;
            // Read: the body is spent. Not read: all of it stays for the framework's reader.
            if (form != null) reader.AdvanceTo(buffer.End);
            else reader.AdvanceTo(buffer.Start, buffer.End);
            return form;
        }
    }

    static CallForm? Parse(in System.Buffers.ReadOnlySequence<byte> buffer, int length)
    {
        if (buffer.IsSingleSegment) return CallForm.TryRead(buffer.FirstSpan);
        Span<byte> body = stackalloc byte[length];
        System.Buffers.BuffersExtensions.CopyTo(buffer, body);
        return CallForm.TryRead(body);
    }

    /// <summary>The content type of the game's forms: URL-encoded, no charset (the framework's reader honours one).</summary>
    const string PlainFormType = "application/x-www-form-urlencoded";

    static async Task ReadFormAsync(HttpContext ctx, RequestDelegate next)
    {
        if (IsCall(ctx) && HttpMethods.IsPost(ctx.Request.Method))
        {
            try
            {
                if (ctx.Request.ContentLength > MaxBodyBytes) ctx.Items[CallEndpoint.FormErrorItem] = Replies.TooLarge;
                else if (!ctx.Request.HasFormContentType) ctx.Items[CallEndpoint.FormErrorItem] = Replies.MalformedRequest;
                else ctx.Items[CallEndpoint.FormItem] = await PlainFormAsync(ctx) ?? CallForm.From(await ctx.Request.ReadFormAsync(Form, ctx.RequestAborted));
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
public sealed class RunningServer(WebApplication app, IGameStore store, ServerKeys keys, Uri address, WebApplication? metricsApp = null) : IAsyncDisposable
{
    public Uri Address { get; } = address;

    /// <summary>Where the metrics page is served; none unless the options name an address for it.</summary>
    public Uri? MetricsAddress { get; } = metricsApp == null ? null
        : new Uri(metricsApp.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

    internal IGameStore Store => store;

    /// <summary>Waits until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    public Task StopAsync(CancellationToken ct = default) => app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (metricsApp != null)
        {
            await metricsApp.StopAsync();
            await metricsApp.DisposeAsync();
        }
        var limits = app.Services.GetRequiredService<CallLimits>();
        await app.StopAsync();
        await app.DisposeAsync();
        await limits.DisposeAsync();
        await store.DisposeAsync();
        keys.Dispose();
    }
}

/// <summary>
/// Closes a connection at once when its address already holds as many as it may. The reverse
/// proxies in front of the process are exempt: every player comes through them.
/// </summary>
sealed class ConnectionsPerAddress(int limit, string[] exempt)
{
    readonly ConcurrentDictionary<System.Net.IPAddress, int> _open = new();
    readonly HashSet<System.Net.IPAddress> _exempt = exempt.Select(System.Net.IPAddress.Parse).ToHashSet();

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        if (connection.RemoteEndPoint is not System.Net.IPEndPoint { Address: var address } || _exempt.Contains(address))
        {
            await next(connection);
            return;
        }
        if (_open.AddOrUpdate(address, 1, (_, n) => n + 1) > limit)
        {
            Leave(address);
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try { await next(connection); }
        finally { Leave(address); }
    };

    void Leave(System.Net.IPAddress address)
    {
        // The entry goes with the address's last connection, so idle addresses take no memory.
        if (_open.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0) _open.TryRemove(new KeyValuePair<System.Net.IPAddress, int>(address, 0));
    }
}
