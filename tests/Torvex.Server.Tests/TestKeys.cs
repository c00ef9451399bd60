using System.Security.Cryptography;
using Torvex.Protocol;

namespace Torvex.Server.Tests;

/// <summary>One key set for the whole test run, split the way an installation splits it.</summary>
public static class TestKeys
{
    static readonly Lazy<(Dictionary<string, string> Game, Dictionary<string, string> Server)> Set = new(() =>
    {
        var game = new Dictionary<string, string>();
        var server = new Dictionary<string, string>();
        for (int k = 0; k < KeyNames.Rows; k++)
        {
            using var client = RSA.Create(1024);
            game[KeyNames.ClientPublic(k)] = server[KeyNames.ClientPublic(k)] = client.ToXmlString(false);
            game[KeyNames.ClientPrivate(k)] = client.ToXmlString(true);
            using var srv = RSA.Create(1024);
            game[KeyNames.ServerPublic(k)] = srv.ToXmlString(false);
            server[KeyNames.ServerPrivate(k)] = srv.ToXmlString(true);
        }
        return (game, server);
    });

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
