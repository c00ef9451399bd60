using System.Security.Cryptography;
using System.Text.Json;
using Torvex.Protocol;

namespace Torvex.Server;

/// <summary>
/// The server's keys: the private parts of the ten server pairs (decipher calls) and the public
/// parts of the ten client pairs. Each thread gets its own RSA contexts, so no request waits on
/// another's decryption. Key text is never put into a message or a log.
/// </summary>
public sealed class ServerKeys : IDisposable
{
    readonly string[] _serverPrivate;
    readonly ThreadLocal<RSA?[]> _contexts;

    ServerKeys(string[] serverPrivate)
    {
        _serverPrivate = serverPrivate;
        _contexts = new ThreadLocal<RSA?[]>(() => new RSA?[KeyNames.Rows], trackAllValues: true);
    }

    public int Rows => _serverPrivate.Length;

    /// <summary>The deciphering context of server row <paramref name="row"/> for the calling thread.</summary>
    public RSA ServerPrivate(int row)
    {
        var set = _contexts.Value!;
        return set[row] ??= RsaBlock.FromXml(_serverPrivate[row]);
    }

    /// <summary>The keys of a settings table; names what is missing or unreadable, never the keys.</summary>
    public static ServerKeys From(IReadOnlyDictionary<string, string> values)
    {
        var rows = new string[KeyNames.Rows];
        var bad = new List<string>();
        for (int k = 0; k < KeyNames.Rows; k++)
        {
            if (!values.TryGetValue(KeyNames.ServerPrivate(k), out var xml) || !IsPrivateKey(xml)) bad.Add(KeyNames.ServerPrivate(k));
            else rows[k] = xml;
            // The client pairs' public parts are part of a complete set even though no reply is
            // enciphered today: a set without them was not made for this channel.
            if (!values.TryGetValue(KeyNames.ClientPublic(k), out var pub) || string.IsNullOrWhiteSpace(pub)) bad.Add(KeyNames.ClientPublic(k));
        }
        if (bad.Count > 0) throw new InvalidDataException("server keys missing or unreadable: " + string.Join(", ", bad));
        return new ServerKeys(rows);
    }

    public static ServerKeys Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"no server keys at {path}: run the game once (its first run writes them) or tools/Torvex.Keygen");
        Dictionary<string, string>? values;
        try { values = JsonSerializer.Deserialize(File.ReadAllText(path), KeysFileJson.Default.DictionaryStringString); }
        catch (JsonException e)
        {
            // The parser's message may quote the file, which holds private keys.
            throw new InvalidDataException($"server keys file {path} is not a JSON object of texts (line {e.LineNumber})");
        }
        return From(values ?? new());
    }

    static bool IsPrivateKey(string xml)
    {
        try
        {
            using var rsa = RsaBlock.FromXml(xml);
            return rsa.KeySize == 1024 && rsa.ExportParameters(true).D != null;
        }
        catch (CryptographicException) { return false; }
        catch (System.Xml.XmlException) { return false; }
    }

    public void Dispose()
    {
        foreach (var set in _contexts.Values)
            foreach (var rsa in set) rsa?.Dispose();
        _contexts.Dispose();
    }
}
