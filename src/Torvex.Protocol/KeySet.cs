using System.Security.Cryptography;

namespace Torvex.Protocol;

/// <summary>
/// A fresh key set for the channel, split into the game's half (client pairs whole, server public
/// parts) and the server's half (client public parts, server private parts). Tests and load runs
/// make their own with it; installations get theirs from the key tool.
/// </summary>
public sealed record KeySet(IReadOnlyDictionary<string, string> Game, IReadOnlyDictionary<string, string> Server)
{
    public const int KeyBits = Limits.KeyBits;

    public static KeySet Generate()
    {
        var game = new Dictionary<string, string>(StringComparer.Ordinal);
        var server = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int k = 0; k < KeyNames.Rows; k++)
        {
            using var client = RSA.Create(KeyBits);
            game[KeyNames.ClientPublic(k)] = server[KeyNames.ClientPublic(k)] = client.ToXmlString(false);
            game[KeyNames.ClientPrivate(k)] = client.ToXmlString(true);
            using var srv = RSA.Create(KeyBits);
            game[KeyNames.ServerPublic(k)] = srv.ToXmlString(false);
            server[KeyNames.ServerPrivate(k)] = srv.ToXmlString(true);
        }
        return new KeySet(game, server);
    }
}
