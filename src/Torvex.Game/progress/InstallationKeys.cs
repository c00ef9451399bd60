using Torvex.Protocol;

namespace Torvex.Game.Progress;

/// <summary>
/// The key material of one installation and the names it goes by. Every key is an RSA 1024-bit
/// pair in the XML key-value form; the game and its server share the row order, since the
/// handshake names keys only by row.
///
/// Game settings (read through the installation settings):
///   rsa.client.{k}.public   k = 0..9  public part of client pair k
///   rsa.client.{k}.private  k = 0..9  private part of client pair k (deciphers the server's replies)
///   rsa.server.{k}.public   k = 0..9  public part of server pair k (enciphers the game's requests)
/// Server settings:
///   rsa.client.{k}.public   k = 0..9  enciphers the replies to a game
///   rsa.server.{k}.private  k = 0..9  deciphers the game's requests
///
/// The local store key is rsa.client.0.private. Losing or replacing it makes every stored
/// setting and record undecipherable, so an existing set is never generated again.
/// </summary>
public static class InstallationKeys
{
    public const int ClientPairs = KeyNames.Rows;
    public const int ServerPairs = KeyNames.Rows;
    public const int KeyBits = KeySet.KeyBits;
    const string Prefix = "rsa.";

    /// <summary>The key of the local settings and records store.</summary>
    public const string StoreKey = "rsa.client.0.private";

    // The names are the channel's own, shared with the server through the protocol library.
    public static string ClientPublic(int row) => KeyNames.ClientPublic(row);
    public static string ClientPrivate(int row) => KeyNames.ClientPrivate(row);
    public static string ServerPublic(int row) => KeyNames.ServerPublic(row);
    public static string ServerPrivate(int row) => KeyNames.ServerPrivate(row);

    /// <summary>Every name the game's installation settings must hold.</summary>
    public static IEnumerable<string> GameNames()
    {
        for (int k = 0; k < ClientPairs; k++) { yield return ClientPublic(k); yield return ClientPrivate(k); }
        for (int k = 0; k < ServerPairs; k++) yield return ServerPublic(k);
    }

    /// <summary>Every name the server's settings must hold.</summary>
    public static IEnumerable<string> ServerNames()
    {
        for (int k = 0; k < ClientPairs; k++) yield return ClientPublic(k);
        for (int k = 0; k < ServerPairs; k++) yield return ServerPrivate(k);
    }

    /// <summary>A fresh set: twenty new key pairs split between the game's settings and the server's.</summary>
    public static KeySet Generate() => KeySet.Generate();

    /// <summary>
    /// What a first run has to do with the installation settings it found. With no key material
    /// at all it generates a set: the settings to save (the existing ones plus the game's keys)
    /// and the server's. With a complete set it does nothing. With part of a set it does nothing
    /// either and names what is missing: generating would replace the store key and strand every
    /// stored value, so a person has to look at it.
    /// </summary>
    public static FirstRunKeys FirstRun(IReadOnlyDictionary<string, string> existing)
    {
        var missing = Missing(existing);
        if (missing.Count == 0 || HasAnyKey(existing)) return new FirstRunKeys(null, null, missing);
        var set = Generate();
        var save = new Dictionary<string, string>(existing, StringComparer.Ordinal);
        foreach (var (k, v) in set.Game) save[k] = v;
        return new FirstRunKeys(save, set.Server, missing);
    }

    /// <summary>
    /// True when the settings hold part of a key set, the case <see cref="FirstRun"/> refuses to
    /// mend. It makes no keys, so a start that only checks its settings pays for none.
    /// </summary>
    public static bool HoldsPartOfASet(IReadOnlyDictionary<string, string> existing) =>
        Missing(existing).Count > 0 && HasAnyKey(existing);

    static List<string> Missing(IReadOnlyDictionary<string, string> existing) =>
        GameNames().Where(n => !existing.TryGetValue(n, out var v) || string.IsNullOrEmpty(v)).ToList();

    static bool HasAnyKey(IReadOnlyDictionary<string, string> existing) =>
        existing.Keys.Any(k => k.StartsWith(Prefix, StringComparison.Ordinal));
}

/// <summary>
/// The outcome of a first run: the game settings to save and the server settings to write (both
/// none when nothing is to be done), and the names of the game's keys that were missing.
/// </summary>
public sealed record FirstRunKeys(
    IReadOnlyDictionary<string, string>? GameSettingsToSave,
    IReadOnlyDictionary<string, string>? ServerSettings,
    IReadOnlyList<string> Missing)
{
    /// <summary>True when the settings held part of a key set: nothing was generated and someone must restore it.</summary>
    public bool Incomplete => GameSettingsToSave == null && Missing.Count > 0;
}
