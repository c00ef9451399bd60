/*
 * Runs the game's server as a separate process and checks its end, its fallback and its log. The
 * first test holds the database's write lock while the game exits, to show that a call already
 * taken is still answered and stored. The second gives a command that cannot serve and expects the
 * server inside the game instead. The last feeds single output lines to the relay that turns them
 * into log entries.
 */
using Microsoft.Data.Sqlite;
using Torvex.Desktop.Platform;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Server.Storage;

namespace Torvex.EndToEnd.Tests;

/// <summary>The game's own server in a process of its own, as the desktop game starts it.</summary>
public sealed class ServerProcessTests
{
    [Fact]
    public async Task A_result_in_flight_when_the_game_exits_is_answered_and_in_the_database_after_it()
    {
        var (root, paths) = LaunchTests.KeyedInstallation();
        var installation = new DictionarySettings();
        foreach (var (k, v) in LoopbackMachine.Keys.Game) installation.Values[k] = v;
        var log = new CapturingLog();
        // The installation names no server, so one is started, and the returned settings carry its
        // address; the player must use these and not the installation's.
        var settings = EmbeddedServerStart.Begin(installation, paths, log, out var start);
        // IsType accepts only this exact type, so a fallback to the server inside the game fails
        // here.
        var server = Assert.IsType<EmbeddedServerProcess>(start!.Server);
        var player = new Player(settings, new DesktopHttp());
        player.Launch();
        int id = player.Client.player!.id;

        var database = Path.Combine(paths.DataFolder, "server", SqliteGameStore.FileName);
        HttpExchange sent;
        Task exit;
        using (var hold = new SqliteConnection("Data Source=" + database))
        {
            // The database held by another writer: the server takes the call, and its answer
            // waits for the commit, so the call is still in flight when the game exits.
            hold.Open();
            // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its
            // first write, and the server could commit before it.
            Exec(hold, "BEGIN IMMEDIATE");
            int before = player.Traffic.Exchanges.Count;
            var record = player.Data.GetLevelData(12);
            record.TimeReset(player.Data.getMaxTimeSecons(12));
            record.TimeUpdate(-20.5f);
            record.Save(0, player.Data.getMaxTimeSecons(12));
            Assert.True(player.Until(() => player.Traffic.Exchanges.Count > before), "the record was never sent");
            // Taken as soon as the count has risen, so the last exchange is the record's.
            sent = player.Traffic.Exchanges[^1].exchange;
            // Frames for a while, to give the call time to reach the server; it cannot be answered.
            Assert.False(player.Until(() => sent.IsDone, 2), "the record was answered while the database was held: " + sent.Error);

            // Runs on another thread because the exit waits for the call in flight, and that call
            // waits for the ROLLBACK below; called here directly, it would hold up its own
            // release.
            exit = Task.Run(start.Dispose);
            // The server stops taking connections once the game has told it to stop.
            Assert.True(Eventually(() => !Connects(server.Address)), "the server still takes connections after the game's exit");
            // Releases the lock only after the server has stopped listening, so the commit is sure
            // to fall within the shutdown.
            Exec(hold, "ROLLBACK");
        }
        // The bound only stops a broken run from hanging.
        await exit.WaitAsync(TimeSpan.FromSeconds(60));
        // The reply reaches the game through its frames, so they must go on running after the
        // server has gone.
        Assert.True(player.Until(() => sent.IsDone));
        Assert.Null(sent.Error);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);

        var store = new SqliteGameStore(Path.GetDirectoryName(database)!, maxBatch: 1);
        // The clock was moved back 20.5 seconds from its maximum, which the server keeps as 20500
        // ms.
        try { Assert.Equal((player.Data.GetLevelData(12).bestStars, 20500), await store.LevelRecordAsync(id, 12, default)); }
        finally { await store.DisposeAsync(); }
        // Pooled connections keep the database file open after they are disposed, and on some
        // systems an open file cannot be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Two ways to fail: a path that does not exist cannot be started at all, while /bin/false
    /// starts and exits at once with a failure code.
    /// </summary>
    [Theory]
    [InlineData("/nonexistent/torvex")]
    [InlineData("/bin/false")]
    public async Task A_server_process_that_cannot_run_gives_way_to_the_server_inside_the_game_with_one_line(string executable)
    {
        var (root, paths) = LaunchTests.KeyedInstallation();
        var log = new CapturingLog();

        var settings = EmbeddedServerStart.Begin(new DictionarySettings(), paths, log, () => new EmbeddedServerProcess.Command(executable, []), out var start);
        using (start)
        {
            var url = settings.Get(NetServer.SettingServer);
            Assert.StartsWith("http://127.0.0.1:", url);
            Assert.IsType<EmbeddedServer>(start!.Server);
            using var http = new HttpClient();
            Assert.Equal("ok", await http.GetStringAsync(url + "/health"));
            var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
            Assert.EndsWith("; it runs inside the game", line.Message);
        }
        // Deleted only after the block above has disposed the server that uses the folder.
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The first word sets the level only when the whole word matches, so "information" does not
    /// count as "info". A line without a level is kept entire at debug, with "game server: " put
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("debug Now listening", "debug", "Now listening")]
    [InlineData("info The game's own server is up", "info", "The game's own server is up")]
    [InlineData("warn game server: Torvex: slow", "warning", "game server: Torvex: slow")]
    [InlineData("error could not start", "error", "could not start")]
    [InlineData("Unhandled exception. System.Exception", "debug", "game server: Unhandled exception. System.Exception")]
    [InlineData("information is not a level", "debug", "game server: information is not a level")]
    public void The_servers_lines_keep_their_level_in_the_games_log(string line, string level, string message)
    {
        var log = new CapturingLog();
        EmbeddedServerChild.Relay(line, log);
        var kept = Assert.Single(log.Lines);
        Assert.Equal(message, kept.Message);
        Assert.Equal(level, kept.Level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" });
    }

    static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static bool Connects(Uri address)
    {
        // The connection is closed again at once; only a socket error counts as a refusal, and any
        // other exception fails the test.
        using var client = new System.Net.Sockets.TcpClient();
        try
        {
            client.Connect(address.Host, address.Port);
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    /// <summary>Waits for a condition; the bound only stops a broken run from hanging.</summary>
    static bool Eventually(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last check, for a condition that came true during the final sleep.
        return condition();
    }
}
