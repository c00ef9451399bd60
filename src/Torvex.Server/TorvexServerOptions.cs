namespace Torvex.Server;

/// <summary>
/// Everything a server process is told. Bound from the "Torvex" configuration section (settings
/// file, TORVEX__* environment variables, --Torvex:Name=value arguments) or filled in by a host
/// that embeds the server.
/// </summary>
public sealed class TorvexServerOptions
{
    /// <summary>Where the SQLite database and the online level list live.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string; when set, the database is PostgreSQL instead of SQLite.</summary>
    public string? Postgres { get; set; }

    /// <summary>The server's half of the key set as a JSON file of name → key text.</summary>
    public string KeysFile { get; set; } = DefaultKeysFile();

    /// <summary>The key set itself, for a host that has it in memory; wins over <see cref="KeysFile"/>.</summary>
    public IReadOnlyDictionary<string, string>? Keys { get; set; }

    /// <summary>Addresses to listen on; port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5180";

    /// <summary>
    /// A socket already bound and listening, which the server takes over instead of <see cref="Urls"/>:
    /// a host that starts the server in the background knows the address at once, and calls made
    /// before the server is up wait in the socket's queue instead of being refused.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; set; }

    /// <summary>
    /// The online levels to choose from when the data folder has no online-levels.txt. Left as it
    /// is, the list the game ships is used (and 100 … 109 without one); a list set here wins over it.
    /// </summary>
    public int[] OnlineLevels { get; set; } = DefaultOnlineLevels;

    internal static readonly int[] DefaultOnlineLevels = Enumerable.Range(Protocol.Limits.FirstOnlineLevel, 10).ToArray();

    public int PeriodMinutes { get; set; } = 60;

    /// <summary>Entries of each top list in a ranking reply.</summary>
    public int TopEntries { get; set; } = 10;

    /// <summary>An online time under this is not believed (no scramble of ours is undone faster).</summary>
    public int MinOnlineTimeMs { get; set; } = 1000;

    /// <summary>
    /// Online times count on the boards only when the server has replayed the moves that make them.
    /// On unless an installation says otherwise; off, a game too old to send its moves still gets
    /// its time on the boards (kept as unverified: it has no replay to watch).
    /// </summary>
    public bool RequireVerified { get; set; } = true;

    /// <summary>The least time between two turns of a solve that a player's hands can make (a whole-cube turn counts once).</summary>
    public int MinTurnGapMs { get; set; } = 100;

    /// <summary>
    /// How much later than its last turn began a solve may end on its clock: the turn's own quarter
    /// second, the frame it ends in and some room for a slow frame.
    /// </summary>
    public int MoveTimeToleranceMs { get; set; } = 1000;

    /// <summary>The verified solves kept per period to be watched: the fastest, one per player.</summary>
    public int ReplaysPerPeriod { get; set; } = 100;

    /// <summary>Where the online level files the solves are replayed on are; the ones the game ships beside the server when not set.</summary>
    public string? OnlineLevelFolder { get; set; }

    /// <summary>Requests per second each address and each user id may make, and the burst allowed above it.</summary>
    public int AddressPerSecond { get; set; } = 50;
    public int AddressBurst { get; set; } = 200;
    public int UserPerSecond { get; set; } = 5;
    public int UserBurst { get; set; } = 30;

    /// <summary>
    /// Addresses of the reverse proxies in front of this process. Only from these is the
    /// X-Forwarded-For header believed, so that rate limits count the player's address and not
    /// the proxy's; from anyone else it is ignored.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>New users each address may make per minute (every handshake without an id makes one).</summary>
    public int NewUsersPerMinute { get; set; } = 30;

    /// <summary>
    /// Whether the rate budgets are kept in the PostgreSQL database, shared by every process on it
    /// (the default), rather than in each process. Without PostgreSQL they are always the process's.
    /// </summary>
    public bool SharedLimits { get; set; } = true;

    /// <summary>How long the enciphered block of a call that changes something is remembered, so that the same block sent again is refused; 0: not remembered.</summary>
    public int ReplayWindowHours { get; set; } = 24;

    /// <summary>
    /// Where the Prometheus metrics are served (GET /metrics), e.g. http://127.0.0.1:9180; empty:
    /// nowhere. Never on the players' address: the figures are for the operator.
    /// </summary>
    public string MetricsUrls { get; set; } = "";

    /// <summary>Open connections the process keeps at most, and from one address at most; further ones are closed at once.</summary>
    public int MaxConnections { get; set; } = 10_000;
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>
    /// Seconds a connection may sit with no request before it is closed, and that a request's
    /// headers may take to arrive. The game makes a call every few seconds at most while it is on
    /// the online screens, and sends each request whole at once.
    /// </summary>
    public int IdleSeconds { get; set; } = 30;
    public int HeadersSeconds { get; set; } = 10;

    /// <summary>
    /// Whether a process answers rankings from lists it holds and keeps up to date from the
    /// database's changes (any value above 0, the default) or asks the database every time (0:
    /// a count per call, for checking the held lists against).
    /// </summary>
    public int BoardsCacheMs { get; set; } = 1000;

    /// <summary>Largest number of results one commit carries.</summary>
    public int MaxBatch { get; set; } = 256;

    /// <summary>
    /// Megabytes of page cache the SQLite store's writer may keep. Taken only as the saves reach
    /// pages, so a small store uses little of it; a large one keeps its most-used pages in
    /// memory instead of reading them from the file for every save.
    /// </summary>
    public int SqliteCacheMB { get; set; } = Storage.SqliteGameStore.DefaultCacheMB;

    /// <summary>
    /// Megabytes of the SQLite file its readers map into memory (0: none). The mapping uses the
    /// system's file cache, which holds those pages anyway, not memory of the process's own.
    /// </summary>
    public int SqliteMapMB { get; set; } = Storage.SqliteGameStore.DefaultMapMB;

    /// <summary>Commits a PostgreSQL store has in flight at once, each on a connection of its own (SQLite takes one). More than one shortens the wait for a commit when the database has cores to spare, at the cost of smaller batches.</summary>
    public int Writers { get; set; } = 1;

    /// <summary>Write the logs as JSON lines rather than text.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>Where the logs go when the server runs inside another program; the console when none is given.</summary>
    public Action<ILoggingBuilder>? Logging { get; set; }

    /// <summary>The clock; tests move it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    static string Home() => Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string Xdg(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { } v && Path.IsPathRooted(v) ? v : Path.Combine(Home(), fallback);

    /// <summary>$XDG_DATA_HOME/torvex/server, beside the game's own data.</summary>
    public static string DefaultDataFolder() => Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "torvex", "server");

    /// <summary>Where the game's first run and the key tool put the server's keys.</summary>
    public static string DefaultKeysFile() => Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "torvex", Protocol.KeyNames.ServerSettingsFile);
}
