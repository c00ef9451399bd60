namespace Torvex.Protocol;

/// <summary>
/// The fixed parts of the game's call channel: the one endpoint, its form fields, the reply
/// separators, the command names and the size of one RSA block. Game and server must agree on
/// every one of these byte for byte.
/// </summary>
public static class Wire
{
    public const string EndpointPath = "/http_server/serverTorvex_v2.php";
    public const string Version = "1";

    public const string FieldVersion = "v";
    public const string FieldUser = "i";
    public const string FieldCall = "l";
    public const string FieldCipher = "c";
    public const string FieldPlain = "m";

    /// <summary>Between the parts of a reply.</summary>
    public const char PartSeparator = '|';
    /// <summary>Between values (and between rows of a reply's plain part).</summary>
    public const char ValueSeparator = '^';
    /// <summary>Between the values of one row of a reply's plain part.</summary>
    public const char SubValueSeparator = '&';

    public const string LoadMe = "LoadMe";
    public const string GetRanking = "GetRanking";
    public const string SetSaveGame = "SetSaveGame";
    public const string SetSaveGameOnlie = "SetSaveGameOnlie";
    public const string SetFacebook = "SetFacebook";

    /// <summary>The most UTF-8 bytes one RSA-1024 PKCS#1 v1.5 block carries.</summary>
    public const int MaxBlockBytes = 117;
    /// <summary>The cipher block of a 1024-bit key and its Base64 text.</summary>
    public const int BlockBytes = 128;
    public const int BlockBase64Chars = 172;

    /// <summary>Length of the per-user secret the handshake hands out (128 bits, Base64url without fill).</summary>
    public const int SecretChars = 22;

    /// <summary>True when a text holds none of the three separators and can travel as one value.</summary>
    public static bool IsPlainValue(string text) =>
        text.IndexOfAny([PartSeparator, ValueSeparator, SubValueSeparator]) < 0;
}
