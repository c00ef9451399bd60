/*
 * Starts the game's server on loopback addresses and checks what the game gets from it: settings
 * that hold a working address, or no address and a log line that says why.
 * EmbeddedServer.StartIfUnconfigured returns the settings together with the server, while
 * EmbeddedServerStart.Begin returns settings and hands out a start whose server can be a separate
 * process. A server needs its key file in the config folder before either call. Tests dispose the
 * server first and delete its root folder afterwards, since its database lives in there.
 */
using Torvex.Desktop.Platform;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Online;
using Torvex.Game.Progress;
using Torvex.Server;

namespace Torvex.EndToEnd.Tests;

/// <summary>The game and the real server on one machine, as the desktop's run command starts them.</summary>
public sealed class LaunchTests
{
    [Fact]
    public void A_new_player_handshakes_loads_the_profile_and_the_ranking_saves_a_record_and_may_open_the_online_screen()
    {
        using var machine = new LoopbackMachine();
        var url = machine.Settings.Get(NetServer.SettingServer)!;
        Assert.StartsWith("http://127.0.0.1:", url);

        var player = new Player(machine);
        player.Launch();

        var me = player.Client.player!;
        Assert.True(me.id > 0);
        Assert.False(string.IsNullOrEmpty(me.name));
        Assert.Equal(0, player.Online.topChallengue);
        Assert.InRange(player.Online.level, 100, 199);
        Assert.InRange(player.Online.timeLeft, 1, 50);
        Assert.Empty(player.Online.challengue);

        // A level's new best goes to the server as the record path sends it.
        var record = player.Data.GetLevelData(12);
        // The clock is set to the level's limit and 20.5 s are taken off it, so the server must
        // end up with 20.5 * 1000 = 20500 ms.
        record.TimeReset(player.Data.getMaxTimeSecons(12));
        record.TimeUpdate(-20.5f);
        record.Save(0, player.Data.getMaxTimeSecons(12));
        (int Stars, int TimeMs)? kept = null;
        // Read straight from the server's store, so the check does not depend on what the game
        // believes it has sent.
        var store = machine.Server.Running.Store;
        // The record arrives some time after Save, so the store is polled until the row exists.
        // The assignment inside the condition keeps that row for the next check.
        Assert.True(player.Until(() => (kept = store.LevelRecordAsync(me.id, 12, default).GetAwaiter().GetResult()) != null));
        Assert.Equal((record.bestStars, 20500), kept!.Value);

        player.Menu.OnBtnMultiplayer();
        Assert.Equal(GameData.State.MULTIPLAYER, player.Data.state);
        Assert.False(player.Gm.cWindowInfo!.isVisible);
        Assert.Empty(player.Log.Errors);
    }

    /// <summary>
    /// With "no keys" the key file is never written, with "damaged keys" it cannot be parsed, and
    /// with "port taken" the keys are good but the address is in use.
    /// </summary>
    [Theory]
    [InlineData("no keys")]
    [InlineData("damaged keys")]
    [InlineData("port taken")]
    public void A_server_that_cannot_start_leaves_the_game_offline_with_one_line_that_says_so(string fault)
    {
        var root = Directory.CreateTempSubdirectory("torvex-e2e-").FullName;
        var paths = new DesktopPaths(Path.Combine(root, "data"), Path.Combine(root, "config"));
        Directory.CreateDirectory(paths.ConfigFolder);
        var keyFile = Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile);
        // The JSON breaks off inside a string value. The marker word in it shows below whether the
        // log line quotes any of the key text.
        if (fault == "damaged keys") File.WriteAllText(keyFile, "{\"rsa.server.0.private\": \"<RSAKeyValue>SECRETBITS");
        if (fault == "port taken") JsonInstallSettings.Save(keyFile, LoopbackMachine.Keys.Server);
        // Port 0 lets the system pick a free port. The listener runs in all three cases, but only
        // "port taken" points the server at it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var installation = new DictionarySettings();
        var log = new CapturingLog();

        var (settings, server) = EmbeddedServer.StartIfUnconfigured(installation, paths, log, o =>
        {
            if (fault == "port taken") o.Urls = "http://127.0.0.1:" + ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        });

        Assert.Null(server);
        // The very same object comes back, so no server address was slipped into the game's
        // settings.
        Assert.Same(installation, settings);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.EndsWith("online play is off", line.Message);
        Assert.DoesNotContain("SECRETBITS", line.Message);
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_server_started_in_the_background_is_reached_at_the_address_the_settings_give_or_leaves_them_without_one(bool keys)
    {
        var root = Directory.CreateTempSubdirectory("torvex-e2e-").FullName;
        var paths = new DesktopPaths(Path.Combine(root, "data"), Path.Combine(root, "config"));
        Directory.CreateDirectory(paths.ConfigFolder);
        if (keys) JsonInstallSettings.Save(Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile), LoopbackMachine.Keys.Server);
        var log = new CapturingLog();

        var settings = EmbeddedServerStart.Begin(new DictionarySettings(), paths, log, out var start);
        using (start)
        {
            // Asked at once, before the start on the worker can have got anywhere.
            var url = settings.Get(NetServer.SettingServer);
            // The answer read above must already be final: Get has to wait for the outcome of the
            // start, or it would give no address although keys exist.
            if (keys)
            {
                Assert.StartsWith("http://127.0.0.1:", url);
                using var http = new HttpClient();
                Assert.Equal("ok", await http.GetStringAsync(url + "/health"));
                Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            }
            else
            {
                Assert.Null(url);
                // The start object exists even when the server failed; only its Server is null.
                Assert.Null(start!.Server);
                Assert.EndsWith("online play is off", Assert.Single(log.Lines).Message);
            }
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Both ways of starting are tried, inside this process and as a process of its own, each with
    /// the wanted port free and held.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task The_game_server_listens_on_its_fixed_port_or_on_a_free_one_when_another_program_has_it(bool taken, bool ownProcess)
    {
        var (root, paths) = KeyedInstallation();
        // A port of our own for the test (the default one may be a running game's): held while taken,
        // let go just before the start otherwise.
        var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        int port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;
        if (!taken) holder.Stop();
        var installation = new DictionarySettings();
        installation.Values[EmbeddedServerPort.Setting] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var log = new CapturingLog();
        try
        {
            IInstallSettings settings;
            IDisposable? server;
            Uri address;
            if (ownProcess)
            {
                settings = EmbeddedServerStart.Begin(installation, paths, log, out var start);
                server = start;
                // Unlike the in-game server below, this one needs no WaitUntilUp: the health call
                // further down is its check.
                address = Assert.IsType<EmbeddedServerProcess>(start!.Server).Address;
            }
            else
            {
                var (inGame, embedded) = EmbeddedServer.StartIfUnconfigured(installation, paths, log);
                (settings, server) = (inGame, embedded);
                Assert.NotNull(embedded);
                Assert.True(embedded.WaitUntilUp());
                address = embedded.Address;
            }
            using (server)
            {
                var url = settings.Get(NetServer.SettingServer)!;
                // If the holder has port 40000, the server must be on some other port and a log
                // line must begin "Port 40000 is taken". If the port is free, the server must be
                // on 40000 and no such line may appear.
                Assert.Equal(taken, address.Port != port);
                Assert.Equal("http://127.0.0.1:" + address.Port, url);
                using var http = new HttpClient();
                Assert.Equal("ok", await http.GetStringAsync(url + "/health"));
                // Moving to another port is normal operation, so its line must stay below warning
                // level.
                Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
                Assert.Equal(taken, log.Lines.Any(l => l.Message.StartsWith("Port " + port + " is taken", StringComparison.Ordinal)));
            }
        }
        finally
        {
            // Stopping a listener twice does no harm, so this serves both cases. A taken port
            // stays held until the server is gone.
            holder.Stop();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Spaces around a number are accepted. Zero, a negative number, text, and 70000, which is
    /// above the highest port 65535, all give the default.
    /// </summary>
    [Theory]
    [InlineData(null, EmbeddedServerPort.Default)]
    [InlineData(" 6200 ", 6200)]
    [InlineData("0", EmbeddedServerPort.Default)]
    [InlineData("70000", EmbeddedServerPort.Default)]
    [InlineData("-1", EmbeddedServerPort.Default)]
    [InlineData("http", EmbeddedServerPort.Default)]
    public void The_installation_may_name_the_port_and_one_that_is_no_port_falls_back_to_the_default(string? setting, int expected)
    {
        var installation = new DictionarySettings();
        if (setting != null) installation.Values[EmbeddedServerPort.Setting] = setting;
        var log = new CapturingLog();
        Assert.Equal(expected, EmbeddedServerPort.Preferred(installation, log));
        // A warning is due only when a value was given and rejected: "0" must log one, while null
        // and " 6200 " must not.
        Assert.Equal(setting != null && expected == EmbeddedServerPort.Default, log.Lines.Any(l => l.Level == LogLevel.Warning));
    }

    /// <summary>A fresh installation's folders with the server half of the loopback keys in place.</summary>
    internal static (string Root, DesktopPaths Paths) KeyedInstallation()
    {
        // Only the config folder and the key file are made here, not the data folder. The caller
        // deletes Root.
        var root = Directory.CreateTempSubdirectory("torvex-e2e-").FullName;
        var paths = new DesktopPaths(Path.Combine(root, "data"), Path.Combine(root, "config"));
        Directory.CreateDirectory(paths.ConfigFolder);
        JsonInstallSettings.Save(Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile), LoopbackMachine.Keys.Server);
        return (root, paths);
    }

    [Fact]
    public async Task The_server_comes_up_only_when_its_first_call_arrives_and_answers_that_call()
    {
        var (root, paths) = KeyedInstallation();
        var log = new CapturingLog();

        var (settings, server) = EmbeddedServer.StartIfUnconfigured(new DictionarySettings(), paths, log);
        using (server)
        {
            var url = settings.Get(NetServer.SettingServer);
            Assert.StartsWith("http://127.0.0.1:", url);
            // Gives a server that starts by itself time to show up. Reading the address above must
            // not count as a first call.
            await Task.Delay(1200);
            Assert.False(server!.Started);
            Assert.False(Directory.Exists(Path.Combine(paths.DataFolder, "server")), "the database was made before anything asked for it");
            using var http = new HttpClient();
            Assert.Equal("ok", await http.GetStringAsync(url + "/health"));
            // The health call was answered by a server that was not running when the call was
            // made, so the call itself must have been held until the start was done.
            Assert.True(server.Started);
        }
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task A_server_that_fails_after_its_address_was_given_out_refuses_the_calls_waiting_for_it()
    {
        var (root, paths) = KeyedInstallation();
        // The database cannot be made where a file stands.
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "");
        var log = new CapturingLog();

        // The keys are good and an address can be given out, so the fault shows only when the
        // server really starts.
        var (settings, server) = EmbeddedServer.StartIfUnconfigured(new DictionarySettings(), paths, log, o => o.DataFolder = file);
        using (server)
        {
            var url = settings.Get(NetServer.SettingServer);
            Assert.StartsWith("http://127.0.0.1:", url);
            // Waiting sets off the start, which fails on the data folder and is reported as false,
            // not as an exception.
            Assert.False(server!.WaitUntilUp());
            using var http = new HttpClient();
            // GetAsync throws only when no response comes at all. An error status would be
            // returned as a normal response and fail this check.
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(url + "/health"));
            // One line says what went wrong (another may say that a test beside this one had the usual port).
            Assert.EndsWith("online play is off", Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Message);
        }
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void An_installation_that_names_a_server_starts_none_of_its_own()
    {
        var installation = new DictionarySettings();
        installation.Values[NetServer.SettingServer] = "https://play.example.com";
        var log = new CapturingLog();

        // The folders do not exist and hold no keys, so an attempt to start a server would log an
        // error line. The empty log shows that the named server is noticed first.
        var (settings, server) = EmbeddedServer.StartIfUnconfigured(installation, new DesktopPaths("/nonexistent/data", "/nonexistent/config"), log);

        Assert.Null(server);
        Assert.Same(installation, settings);
        Assert.Empty(log.Lines);
    }
}
