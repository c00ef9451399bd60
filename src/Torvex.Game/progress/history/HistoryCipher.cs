using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Torvex.Game.Progress;

/// <summary>
/// How a history file is kept enciphered under the store's key. The store's cipher takes one RSA
/// block of at most 117 bytes, and a level's hundred attempts are tens of kilobytes: so each file
/// carries a fresh content key enciphered exactly as a stored value is (RSA, PKCS#1 v1.5, Base64),
/// and its body is compressed and sealed with AES-GCM under that key, bound to the file's own name
/// so one level's file read in another's place is refused like a damaged one. Nothing here throws.
/// </summary>
public sealed class HistoryCipher
{
    const string Header = "torvex-history 1";
    const int NonceBytes = 12, TagBytes = 16, KeyBytes = 32;
    /// <summary>The inflated body may be this large at most; anything bigger is not ours.</summary>
    public const int MaxPlainBytes = 16 * 1024 * 1024;

    readonly Func<string, string?> _encipher;
    readonly Func<string, string?> _decipher;
    // One content key a run, enciphered once: files written in the same run share it, each with its own nonce.
    byte[]? _key;
    string? _wrapped;
    // Content keys already deciphered, by their enciphered text: files of one run share theirs.
    readonly Dictionary<string, byte[]?> _opened = new(StringComparer.Ordinal);

    public HistoryCipher(Func<string, string?> encipher, Func<string, string?> decipher)
    {
        _encipher = encipher;
        _decipher = decipher;
    }

    /// <summary>The file's text for <paramref name="body"/>; none when the store's key cannot encipher.</summary>
    public string? Seal(string name, string body)
    {
        if (_key == null)
        {
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            if (_encipher(Convert.ToBase64String(key)) is not { } wrapped) return null;
            (_key, _wrapped) = (key, wrapped);
        }
        var plain = Deflate(Encoding.UTF8.GetBytes(body));
        var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        var sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        nonce.CopyTo(sealedBytes, 0);
        using (var gcm = new AesGcm(_key, TagBytes))
            gcm.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(name));
        return Header + "\n" + _wrapped + "\n" + Convert.ToBase64String(sealedBytes) + "\n";
    }

    /// <summary>The body a file's text holds; none for a text that is damaged, foreign, or sealed under another key.</summary>
    public string? TryOpen(string name, string text)
    {
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header) return null;
        try
        {
            if (!_opened.TryGetValue(lines[1], out var key))
                _opened[lines[1]] = key = _decipher(lines[1]) is { } keyText ? Convert.FromBase64String(keyText) : null;
            if (key is null) return null;
            var sealedBytes = Convert.FromBase64String(lines[2]);
            if (key.Length != KeyBytes || sealedBytes.Length < NonceBytes + TagBytes) return null;
            var plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
            using (var gcm = new AesGcm(key, TagBytes))
                gcm.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), plain, Encoding.UTF8.GetBytes(name));
            return Inflate(plain) is { } body ? Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length) : null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidDataException)
        {
            return null;
        }
    }

    static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var z = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }

    static MemoryStream? Inflate(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var z = new DeflateStream(input, CompressionMode.Decompress);
        // Attempts compress about three to one.
        var output = new MemoryStream(Math.Min(MaxPlainBytes, data.Length * 4));
        var buffer = new byte[16384];
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            if (output.Length + n > MaxPlainBytes) return null;
            output.Write(buffer, 0, n);
        }
        return output;
    }
}
