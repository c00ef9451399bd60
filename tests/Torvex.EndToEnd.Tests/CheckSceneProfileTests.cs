/*
 * Runs a player's session and then a throwaway one over the same DesktopPaths, and compares the
 * player's data folder before and after by file name and content. The player's session is closed
 * before the first snapshot and the throwaway one before the second, so both read finished files.
 * The theory runs with and without a server named by the installation, because the checking
 * session must use a loopback server of its own either way.
 */
using Torvex.Desktop.Platform;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Online;

namespace Torvex.EndToEnd.Tests;

/// <summary>A checking scene plays on a profile and a game server of its own: the player's folders stay byte for byte as they were.</summary>
public sealed class CheckSceneProfileTests
{
    /// <summary>
    /// Keys are relative to the folder, so two snapshots can be matched by key.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_checking_scene_leaves_the_players_store_log_and_server_database_untouched(bool installationNamesAServer)
    {
        var root = Directory.CreateTempSubdirectory("torvex-e2e-").FullName;
        try
        {
            var paths = new DesktopPaths(Path.Combine(root, "data"), Path.Combine(root, "config"));
            // A player's run first: their settings, log and the local server's database exist.
            using (var player = new DesktopServices(paths, new SilentAudio()))
            {
                JsonInstallSettings.Save(Path.Combine(paths.ConfigFolder, Torvex.Protocol.KeyNames.ServerSettingsFile), LoopbackMachine.Keys.Server);
                player.Set.Preferences.SetInt("stars", 3);
                player.Set.Preferences.Flush();
                var (_, server) = EmbeddedServer.StartIfUnconfigured(player.Set.Settings, player.Paths, player.Log);
                // The server comes up only when something asks for it, so this wait is what puts
                // its database into the snapshot.
                Assert.True(server!.WaitUntilUp());
                server.Dispose();
            }
            if (installationNamesAServer)
            {
                var file = paths.InstallSettingsFile;
                // Load and Save keep the other settings. The address is from a range reserved for
                // documentation, so a session that used it would reach no server.
                var values = new Dictionary<string, string>(JsonInstallSettings.Load(file).Values) { [NetServer.SettingServer] = "http://192.0.2.1:9" };
                JsonInstallSettings.Save(file, values);
            }
            var before = Snapshot(paths.DataFolder);
            // Without a server file in the snapshot, the comparison at the end would say nothing
            // about the database.
            Assert.Contains(before.Keys, k => k.StartsWith("server", StringComparison.Ordinal));

            string checkFolder;
            using (var check = new DesktopServices(paths, new SilentAudio(), throwAwayProfile: true))
            {
                checkFolder = check.Paths.DataFolder;
                Assert.NotEqual(paths.DataFolder, checkFolder);
                // Differs from the 3 saved before, so a write to the player's store would change
                // its bytes.
                check.Set.Preferences.SetInt("stars", 0);
                check.Set.Preferences.Flush();
                check.Log.Info("a line of the checking scene");
                // Never the installation's server: the local one, in the checking scene's folder.
                var settings = EmbeddedServerStart.Begin(check.Set.Settings, check.Paths, check.Log, out var start);
                // The server is stopped before the session around it closes and takes the folder
                // away.
                using (start)
                {
                    var url = settings.Get(NetServer.SettingServer);
                    Assert.StartsWith("http://127.0.0.1:", url);
                    using var http = new HttpClient();
                    Assert.Equal("ok", await http.GetStringAsync(url + "/health"));
                }
                Assert.True(Directory.Exists(Path.Combine(checkFolder, "server")));
            }
            Assert.False(Directory.Exists(checkFolder), "the checking scene's folder outlived it");
            var after = Snapshot(paths.DataFolder);
            // Sorted, as a dictionary promises no order. Equal keys rule out added or lost files
            // and make the lookup by name below succeed.
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
