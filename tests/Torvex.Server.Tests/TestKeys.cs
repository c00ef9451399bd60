using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>One key set for the whole test run, split the way an installation splits it.</summary>
public static class TestKeys
{
    static readonly Lazy<KeySet> Set = new(KeySet.Generate);

    public static IReadOnlyDictionary<string, string> Game => Set.Value.Game;
    public static IReadOnlyDictionary<string, string> Server => Set.Value.Server;

    /// <summary>The server's half as a settings file, as the key tool writes it.</summary>
    public static string WriteServerFile(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyNames.ServerSettingsFile);
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(Server));
        return path;
    }
}
