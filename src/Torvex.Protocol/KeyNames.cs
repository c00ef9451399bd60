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

    /// <summary>
    /// The installation setting that names, when it is not <see cref="ServerSettingsFile"/>, the file
    /// beside it holding the server's half of this installation's keys: a plain file name.
    /// </summary>
    public const string PairedServerSettings = "server.settings.file";

    /// <summary>The paired server settings file an installation names, or the usual one; a name that is not a plain .json file name counts as none.</summary>
    public static string ServerSettingsFileOf(string? named) =>
        named is { Length: > 5 } n && n.EndsWith(".json", StringComparison.Ordinal) && n.IndexOfAny(['/', '\\', ':']) < 0 && n[0] != '.'
            ? n : ServerSettingsFile;
}
