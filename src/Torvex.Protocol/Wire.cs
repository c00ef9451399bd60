namespace Torvex.Protocol;

/// <summary>
/// The fixed parts of the game's call channel: the one endpoint, its form fields, the reply
/// separators and the command names. Game and server must agree on every one of these byte for
/// byte; the numbers they must agree on are in <see cref="Limits"/>, the layouts in the records
/// beside this class.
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

    /// <summary>
    /// The one answer to every call the server does not take as a known user's own (unknown id,
    /// wrong secret, a block that does not decipher): the game takes it as a lost identity.
    /// </summary>
    public const string NotAccepted = "ERROR 401 call not accepted";

    /// <summary>The start of every refusal of an online solve whose moves the server replayed and did not believe.</summary>
    public const string SolveNotVerified = "ERROR 422 solve not verified: ";

    /// <summary>Length of the per-user secret the handshake hands out (128 bits, Base64url without fill).</summary>
    public const int SecretChars = 22;

    static readonly char[] Separators = [PartSeparator, ValueSeparator, SubValueSeparator];

    /// <summary>True when a text holds none of the three separators and can travel as one value.</summary>
    public static bool IsPlainValue(string text) => text.IndexOfAny(Separators) < 0;

    /// <summary>
    /// Free text (a name, a social id) made fit to travel as one value: a separator inside it would
    /// shift every value after it, so the separators are taken out.
    /// </summary>
    public static string WithoutSeparators(string text) =>
        IsPlainValue(text) ? text : string.Concat(text.Where(ch => Array.IndexOf(Separators, ch) < 0));
}
