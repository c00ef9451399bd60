/*
 * Puts the log, the preferences store and the installation settings in front of a full disk or a
 * blocked folder, and checks what they report and what is left on disk. The full-disk tests use a
 * SmallDisk; the others work in a scratch folder made anew for each test and deleted after it.
 * Most compare file bytes taken before and after the call, so a change in how files are written
 * shows up here even when no error is raised.
 */
using Torvex.Desktop.Platform;
using Torvex.Desktop.Tests.Support;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Progress;

namespace Torvex.Desktop.Tests;

/// <summary>
/// The folders the game writes, as a full disk, a stray file or a stray folder leaves them: the
/// game goes on, says once what is wrong, and no byte of what was there before changes.
/// </summary>
public sealed class FullDiskAndFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvex-folders-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SmallDiskFact]
    public void On_a_full_disk_logging_goes_on_on_the_console_and_says_so_once()
    {
        // Declared before the log and so disposed after it: the log closes its file before the
        // disk goes away.
        using var disk = new SmallDisk();
        var err = new StringWriter();
        using var log = new DesktopLog(Path.Combine(disk.Folder, "torvex.log"), new StringWriter(), err);
        disk.Fill();
        // Over 40,000 characters are logged after the disk is full. The notice must appear once
        // among them, and the last line, 199, must still reach the error writer.
        for (int i = 0; i < 200; i++) log.Error("line " + i + new string('x', 200));
        Assert.Single(err.ToString().Split('\n'), l => l.Contains("can no longer be written"));
        Assert.Contains("line 199", err.ToString());
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_failed_save_keeps_the_previous_file_is_said_once_and_is_tried_again_at_the_next_change()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Folder, "preferences.json");
        var log = new CapturingLog();
        var prefs = new FilePreferences(path, log);
        prefs.SetString("sg3_0_1", "best");
        prefs.Flush();
        var good = File.ReadAllBytes(path);

        disk.Fill();
        prefs.SetString("sg3_0_2", new string('y', 4000));
        // Thirty flushes with no change between them must give a single error, so a failed save is
        // not repeated at each flush.
        for (int i = 0; i < 30; i++) prefs.Flush();
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Single(log.Errors);
        // A failed save must not leave its temporary file behind to take up room on the full disk.
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.tmp", SearchOption.AllDirectories));

        disk.Free();
        prefs.Flush(); // nothing changed since the failure: not tried yet
        Assert.Equal(good, File.ReadAllBytes(path));
        // A new change makes the next flush write again. The store is then read by a fresh
        // FilePreferences, so the values come from the disk and not from memory.
        prefs.SetString("gd2", "Usa");
        prefs.Flush();
        var again = new FilePreferences(path, new CapturingLog());
        Assert.Equal(("best", "Usa"), (again.GetString("sg3_0_1"), again.GetString("gd2")));
    }

    DesktopPaths Paths(string config) => new(Path.Combine(_dir, "data"), config);

    public static TheoryData<string> BlockedConfigs() => new() { "config folder is a file", "installation file is a folder", "config parent is a file" };

    [Theory]
    [MemberData(nameof(BlockedConfigs))]
    public void A_config_folder_that_cannot_hold_the_settings_gives_a_run_of_its_own_and_one_line_saying_what_to_fix(string blocked)
    {
        // Two levels deep, so that a stray file can block either the folder itself or its parent.
        var config = Path.Combine(_dir, "config", "torvex");
        switch (blocked)
        {
            case "config folder is a file":
                Directory.CreateDirectory(Path.GetDirectoryName(config)!);
                File.WriteAllText(config, "stray");
                break;
            case "installation file is a folder":
                Directory.CreateDirectory(Path.Combine(config, "installation.json"));
                break;
            default:
                File.WriteAllText(Path.Combine(_dir, "config"), "stray");
                break;
        }
        // The snapshot lists files only, so it shows new, lost or changed files but not an added
        // empty folder.
        var before = Snapshot();
        var log = new CapturingLog();
        var (settings, forThisRun) = DesktopServices.LoadInstallation(Paths(config), log);
        Assert.True(forThisRun);
        Assert.False(string.IsNullOrEmpty(settings.Get(InstallationKeys.StoreKey)));
        var line = Assert.Single(log.Errors);
        Assert.Contains("this run only", line);
        // RSAKeyValue is the root element of the XML that .NET writes for an RSA key, so its
        // absence shows that no key in that form was put in the message.
        Assert.DoesNotContain("RSAKeyValue", line);
        Assert.Equal(before, Snapshot()); // no key written anywhere
    }

    [Fact]
    public void A_lost_installation_file_never_costs_the_server_settings_beside_it()
    {
        var config = Path.Combine(_dir, "config", "torvex");
        Directory.CreateDirectory(config);
        var server = Path.Combine(config, "server-settings.json");
        File.WriteAllText(server, """{ "rsa.server.0.private": "the server's own" }""");
        var before = File.ReadAllBytes(server);
        var log = new CapturingLog();
        var (settings, forThisRun) = DesktopServices.LoadInstallation(Paths(config), log);
        Assert.False(forThisRun);
        Assert.Equal(before, File.ReadAllBytes(server));
        Assert.True(File.Exists(Path.Combine(config, "installation.json")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("server-settings.json"));
        Assert.False(string.IsNullOrEmpty(settings.Get(InstallationKeys.StoreKey)));

        // The new keys' server half stands beside the old file, named in the new settings, and the
        // two halves pair row by row: the game server inside the game can talk to this installation.
        var named = settings.Get(Torvex.Protocol.KeyNames.PairedServerSettings);
        // ServerSettingsFileOf replaces null or an unfit name with server-settings.json. Getting
        // the same name back therefore proves that one was stored and that it is a plain file
        // name.
        Assert.Equal(named, Torvex.Protocol.KeyNames.ServerSettingsFileOf(named));
        var half = JsonInstallSettings.Load(Path.Combine(config, named!));
        for (int row = 0; row < Torvex.Protocol.KeyNames.Rows; row++)
        {
            using var client = System.Security.Cryptography.RSA.Create();
            client.FromXmlString(settings.Get(Torvex.Protocol.KeyNames.ClientPrivate(row))!);
            using var serverSide = System.Security.Cryptography.RSA.Create();
            serverSide.FromXmlString(half.Get(Torvex.Protocol.KeyNames.ClientPublic(row))!);
            // The installation holds the client's private key and the server half its public key.
            // Equal moduli show that both come from one pair; false leaves the private part out of
            // the export.
            Assert.Equal(client.ExportParameters(false).Modulus, serverSide.ExportParameters(false).Modulus);
        }
    }

    /// <summary>
    /// A name is used only if it stays in the config folder and looks like an ordinary JSON file. A
    /// missing name, a path, a leading dot or another extension falls back to server-settings.json.
    /// </summary>
    [Theory]
    [InlineData("server-settings.20270101-000000.json", "server-settings.20270101-000000.json")]
    [InlineData(null, "server-settings.json")]
    [InlineData("../elsewhere.json", "server-settings.json")]
    [InlineData("/etc/keys.json", "server-settings.json")]
    [InlineData(".hidden.json", "server-settings.json")]
    [InlineData("keys.txt", "server-settings.json")]
    public void The_named_server_half_is_a_plain_file_of_the_config_folder_or_the_usual_one(string? named, string used) =>
        Assert.Equal(used, Torvex.Protocol.KeyNames.ServerSettingsFileOf(named));

    [Fact]
    public void A_config_folder_with_loose_modes_is_tightened_to_its_owner()
    {
        // Unix file modes are not supported on Windows, so there the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var config = Path.Combine(_dir, "config", "torvex");
        Directory.CreateDirectory(config);
        File.SetUnixFileMode(config, (UnixFileMode)0x1FF);
        DesktopServices.LoadInstallation(Paths(config), new CapturingLog());
        // 0x1FF is octal 777, open to all, and 0x1C0 is octal 700, owner only. The mask keeps just
        // the nine permission bits, so a special bit such as setgid does not affect the result.
        Assert.Equal((UnixFileMode)0x1C0, File.GetUnixFileMode(config) & (UnixFileMode)0x1FF);
    }

    /// <summary>Every file under the scratch folder with its bytes.</summary>
    Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f)));
}
