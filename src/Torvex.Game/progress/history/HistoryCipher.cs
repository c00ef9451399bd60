using System.Buffers;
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

    /// <summary>
    /// A file's content key, deciphered (once a run for files that share it), with the sealed body
    /// still to open: the one step that uses the store's key, so several files' bodies can then be
    /// opened side by side with <see cref="Open"/>.
    /// </summary>
    public Sealed KeyOf(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header) return default;
        try
        {
            if (!_opened.TryGetValue(lines[1], out var key))
                _opened[lines[1]] = key = _decipher(lines[1]) is { } keyText ? Convert.FromBase64String(keyText) : null;
            return key is { Length: KeyBytes } ? new Sealed(key, lines[2]) : default;
        }
        catch (FormatException)
        {
            return default;
        }
    }

    /// <summary>A file's content key and its sealed body, Base64 (both null for a file that is not one).</summary>
    public readonly record struct Sealed(byte[]? Key, string? Body);

    /// <summary>Reads a file's body in place (the text lives in a borrowed buffer only while this runs).</summary>
    public delegate T? BodyReader<T>(ReadOnlySpan<char> body) where T : class;

    /// <summary>
    /// What <paramref name="read"/> makes of the body sealed under its key for the file
    /// <paramref name="name"/>; none when it was not sealed so. The body is opened, inflated and
    /// decoded in borrowed buffers: a level's history is tens of kilobytes and every screen that
    /// shows statistics reads all of them. Safe to call from several threads.
    /// </summary>
    public static T? Open<T>(string name, Sealed file, BodyReader<T> read) where T : class
    {
        if (file.Key is not { } key || file.Body is not { } text) return null;
        var pool = ArrayPool<byte>.Shared;
        byte[] sealedBytes = pool.Rent(text.Length / 4 * 3 + 3), plain = Array.Empty<byte>(), body = Array.Empty<byte>();
        char[] chars = Array.Empty<char>();
        try
        {
            if (!Convert.TryFromBase64String(text, sealedBytes, out int length) || length < NonceBytes + TagBytes) return null;
            int plainLength = length - NonceBytes - TagBytes;
            plain = pool.Rent(plainLength);
            using (var gcm = new AesGcm(key, TagBytes))
                gcm.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes, plainLength), sealedBytes.AsSpan(NonceBytes, TagBytes),
                    plain.AsSpan(0, plainLength), Encoding.UTF8.GetBytes(name));
            if (Inflate(plain, plainLength, ref body) is not int bodyLength) return null;
            var utf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
            chars = ArrayPool<char>.Shared.Rent(utf8.GetCharCount(body, 0, bodyLength));
            int count = utf8.GetChars(body, 0, bodyLength, chars, 0);
            return read(chars.AsSpan(0, count));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidDataException or DecoderFallbackException)
        {
            return null;
        }
        finally
        {
            pool.Return(sealedBytes);
            if (plain.Length > 0) pool.Return(plain);
            if (body.Length > 0) pool.Return(body);
            if (chars.Length > 0) ArrayPool<char>.Shared.Return(chars);
        }
    }

    static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var z = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }

    /// <summary>Inflates into a borrowed buffer (grown by borrowing a larger one); the length, or none past <see cref="MaxPlainBytes"/>.</summary>
    static int? Inflate(byte[] data, int length, ref byte[] output)
    {
        var pool = ArrayPool<byte>.Shared;
        using var z = new DeflateStream(new MemoryStream(data, 0, length), CompressionMode.Decompress);
        // Attempts compress about three to one.
        output = pool.Rent(Math.Min(MaxPlainBytes, Math.Max(4096, length * 4)));
        int at = 0, n;
        while ((n = z.Read(output, at, output.Length - at)) > 0)
        {
            at += n;
            if (at > MaxPlainBytes) return null;
            if (at == output.Length)
            {
                var larger = pool.Rent(output.Length * 2);
                output.AsSpan(0, at).CopyTo(larger);
                pool.Return(output);
                output = larger;
            }
        }
        return at;
    }
}
