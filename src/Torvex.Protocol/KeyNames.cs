namespace Torvex.Protocol;

/// <summary>
/// The names under which an installation's settings hold the channel's keys: ten client pairs and
/// ten server pairs, RSA 1024-bit in the XML key-value form, in a row order both ends share
/// because the handshake names keys only by row. The server needs the client pairs' public parts
/// (to encipher replies) and the server pairs' private parts (to decipher calls).
/// </summary>
public static class KeyNames
{
    public const int Rows = 10;

    public static string ClientPublic(int row) => $"rsa.client.{row}.public";
    public static string ClientPrivate(int row) => $"rsa.client.{row}.private";
    public static string ServerPublic(int row) => $"rsa.server.{row}.public";
    public static string ServerPrivate(int row) => $"rsa.server.{row}.private";

    public const string ServerSettingsFile = "server-settings.json";
}
