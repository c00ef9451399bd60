using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Torvex.Engine.Hosting;
using Torvex.Game.Progress;

namespace Torvex.Desktop.Tests.Support;

/// <summary>
/// A player's machine in a scratch folder: the built game (its files hard-linked, so a damaged
/// copy of one never touches the build), and the config and data folders of a player who has
/// played, with a best time and stars on level 1 under this installation's key.
/// </summary>
public sealed class GameInstall : IDisposable
{
    /// <summary>One key set for every install of a test run: making one takes a second or two.</summary>
    static readonly Lazy<FirstRunKeys> Keys = new(() => InstallationKeys.FirstRun(new Dictionary<string, string> { ["store.package_id"] = "com.torvex.game" }));

    public static readonly IReadOnlyDictionary<string, string> Records = new Dictionary<string, string>
    {
        ["sg3_0_1"] = "3550", ["sg4_0_1"] = "3", ["sg3_0_2"] = "12040.5", ["sg4_0_2"] = "2", ["gd5"] = "3", ["gd2"] = "English",
    };

    public GameInstall()
    {
        Process = new GameProcess();
        GameFolder = Path.Combine(Process.Folder, "game");
        Copy(Environment.GetEnvironmentVariable(GameUnderTest) ?? AppContext.BaseDirectory, GameFolder);
        DataFolder = Path.Combine(Process.Folder, "data", "torvex");
        ConfigFolder = Path.Combine(Process.Folder, "config", "torvex");
    }

    /// <summary>A built game folder to try instead of this one (to watch an older build fail the same checks).</summary>
    public const string GameUnderTest = "TORVEX_GAME_UNDER_TEST";

    public GameProcess Process { get; }
    public string GameFolder { get; }
    public string DataFolder { get; }
    public string ConfigFolder { get; }
    public string PreferencesFile => Path.Combine(DataFolder, "preferences.json");
    public string InstallationFile => Path.Combine(ConfigFolder, "installation.json");
    public string ServerSettingsFile => Path.Combine(ConfigFolder, "server-settings.json");
    public static string StoreKey => Keys.Value.GameSettingsToSave![InstallationKeys.StoreKey];

    /// <summary>The config and data folders of a player who has played.</summary>
    public void WritePlayer()
    {
        Directory.CreateDirectory(ConfigFolder);
        JsonInstallSettings.Save(InstallationFile, Keys.Value.GameSettingsToSave!);
        JsonInstallSettings.Save(ServerSettingsFile, Keys.Value.ServerSettings!);
        WriteStore(DataFolder);
    }

    /// <summary>The player's store, every value enciphered under the installation's key, into a folder.</summary>
    public void WriteStore(string folder)
    {
        Directory.CreateDirectory(folder);
        using var rsa = RSA.Create();
        rsa.FromXmlString(StoreKey);
        var values = Records.ToDictionary(r => r.Key, r => Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(r.Value), RSAEncryptionPadding.Pkcs1)));
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(values));
    }

    /// <summary>The records the store holds now, deciphered; none for a store that is gone or unreadable.</summary>
    public IReadOnlyDictionary<string, string?> RecordsNow()
    {
        var now = new Dictionary<string, string?>();
        Dictionary<string, string>? values = null;
        // Only a file with bytes in it: a FIFO in the store's place would block the read for ever.
        try { if (new FileInfo(PreferencesFile) is { Exists: true, Length: > 0 }) values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PreferencesFile)); }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
        using var rsa = RSA.Create();
        rsa.FromXmlString(StoreKey);
        foreach (var key in Records.Keys.Where(k => k.StartsWith("sg", StringComparison.Ordinal)))
        {
            string? plain = null;
            if (values != null && values.TryGetValue(key, out var v))
            {
                try { plain = Encoding.UTF8.GetString(rsa.Decrypt(Convert.FromBase64String(v), RSAEncryptionPadding.Pkcs1)); }
                catch (Exception e) when (e is CryptographicException or FormatException) { }
            }
            now[key] = plain;
        }
        return now;
    }

    public string Content(string path) => Path.Combine(GameFolder, "content", path);

    /// <summary>Puts other bytes in place of a content file (a new file: the build's copy is untouched).</summary>
    public void Replace(string path, byte[] bytes)
    {
        File.Delete(Content(path));
        File.WriteAllBytes(Content(path), bytes);
    }

    /// <summary>Runs the game under the virtual display at a small window size, to keep the software renderer cheap.</summary>
    public GameProcess.Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null) =>
        Process.Run(new[] { "--size", "640x384" }.Concat(args), virtualDisplay: true, gameFolder: GameFolder, environment: environment);

    static void Copy(string from, string to)
    {
        var psi = new ProcessStartInfo("cp") { UseShellExecute = false };
        foreach (var a in new[] { "-al", from.TrimEnd('/'), to }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException("could not copy the game to " + to);
    }

    public void Dispose() => Process.Dispose();
}
