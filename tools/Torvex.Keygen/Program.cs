using System.Text.Encodings.Web;
using System.Text.Json;
using Torvex.Engine.Hosting;
using Torvex.Game.Progress;

namespace Torvex.Keygen;

/// <summary>
/// Makes the key material of one installation: the game's settings file and the server's, side by
/// side in one folder, readable by their owner only. An existing set is left alone unless asked to
/// replace it, because every setting and record stored under the old store key would become
/// unreadable.
/// </summary>
public static class Program
{
    public const string GameFile = "installation.json";
    public const string ServerFile = Torvex.Protocol.KeyNames.ServerSettingsFile;
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static int Main(string[] args)
    {
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        bool force = args.Contains("--force");
        bool unknown = args.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--force");
        if (folder == null || unknown || args.Count(a => !a.StartsWith("--", StringComparison.Ordinal)) > 1)
        {
            Console.Error.WriteLine("usage: Torvex.Keygen FOLDER [--force]");
            Console.Error.WriteLine($"  writes FOLDER/{GameFile} (the game's keys) and FOLDER/{ServerFile} (the server's), mode 0600");
            Console.Error.WriteLine("  --force  replace an existing set (everything stored under the old keys becomes unreadable)");
            return 2;
        }

        var gamePath = Path.Combine(folder, GameFile);
        var serverPath = Path.Combine(folder, ServerFile);
        var existing = new[] { gamePath, serverPath }.Where(File.Exists).ToList();
        if (existing.Count > 0 && !force)
        {
            Console.Error.WriteLine("refusing to overwrite " + string.Join(" and ", existing)
                + ": replacing the keys makes every stored setting and record undecipherable; pass --force to do it anyway");
            return 3;
        }

        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            var set = InstallationKeys.Generate();
            // The server's file first: a game file without its server would be the worse half to lose.
            WriteOwnerOnly(serverPath, set.Server);
            WriteOwnerOnly(gamePath, set.Game);
            Console.WriteLine($"wrote {gamePath} ({set.Game.Count} keys) and {serverPath} ({set.Server.Count} keys)");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("could not write the key files: " + e.Message);
            return 1;
        }
    }

    /// <summary>Replaces a file whole, created readable and writable by its owner only before any key is in it.</summary>
    static void WriteOwnerOnly(string path, IReadOnlyDictionary<string, string> values)
    {
        var json = JsonSerializer.Serialize(new SortedDictionary<string, string>(values.ToDictionary(), StringComparer.Ordinal),
            new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // The temporary file is made owner-only before any key is written into it.
        AtomicFile.WriteAllText(path, json + "\n", OwnerOnly);
    }
}
