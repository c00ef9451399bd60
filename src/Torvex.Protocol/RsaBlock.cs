using System.Security.Cryptography;
using System.Text;

namespace Torvex.Protocol;

/// <summary>
/// One confidential text: UTF-8 in a single RSA PKCS#1 v1.5 block, carried as Base64. The one
/// place where the game (its calls, their replies and its local store) and the server encipher
/// and decipher; nothing here throws at a caller over bytes that came from outside.
/// </summary>
public static class RsaBlock
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The most UTF-8 bytes one block of this key carries.</summary>
    public static int Capacity(RSA key) => key.KeySize / 8 - Limits.PaddingBytes;

    /// <summary>Whether a text fits one block of this key.</summary>
    public static bool Fits(RSA key, string text) => StrictUtf8.GetByteCount(text) <= Capacity(key);

    /// <summary>The block of a text that fits one; a text too long is the caller's fault and throws.</summary>
    public static string Encrypt(RSA key, string text) =>
        TryEncrypt(key, text) ?? throw new ArgumentException($"{StrictUtf8.GetByteCount(text)} bytes do not fit one block of {Capacity(key)}", nameof(text));

    /// <summary>The block of a text, or null when the text does not fit one block or the key cannot encipher.</summary>
    public static string? TryEncrypt(RSA key, string text)
    {
        byte[] bytes;
        try { bytes = StrictUtf8.GetBytes(text); }
        catch (EncoderFallbackException) { return null; }
        if (bytes.Length > Capacity(key)) return null;
        try { return Convert.ToBase64String(key.Encrypt(bytes, RSAEncryptionPadding.Pkcs1)); }
        catch (CryptographicException) { return null; }
    }

    /// <summary>
    /// The text of a block, or null when the Base64, the block length, the padding or the UTF-8 is
    /// wrong. Every way a stranger's bytes can be bad ends here as null, never as an exception.
    /// </summary>
    public static string? TryDecrypt(RSA key, string base64)
    {
        int blockBytes = key.KeySize / 8;
        if (blockBytes > 1024 || base64.Length != (blockBytes + 2) / 3 * 4) return null;
        Span<byte> block = stackalloc byte[blockBytes + 2];
        if (!Convert.TryFromBase64String(base64, block, out int n) || n != blockBytes) return null;
        Span<byte> plain = stackalloc byte[blockBytes];
        try
        {
            if (!key.TryDecrypt(block[..n], plain, RSAEncryptionPadding.Pkcs1, out int m)) return null;
            return StrictUtf8.GetString(plain[..m]);
        }
        catch (CryptographicException) { return null; }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>An RSA context loaded from the XML key-value form; throws on a text that is no key.</summary>
    public static RSA FromXml(string xml)
    {
        var rsa = RSA.Create();
        rsa.FromXmlString(xml);
        return rsa;
    }

    /// <summary>
    /// A key from its XML form, or none when the text is missing, is no key, or lacks the private
    /// part that <paramref name="privatePart"/> asks for. The reason is never said: it could quote the key.
    /// </summary>
    public static RSA? TryLoad(string? xml, bool privatePart)
    {
        if (string.IsNullOrEmpty(xml)) return null;
        var rsa = RSA.Create();
        try
        {
            rsa.FromXmlString(xml);
            if (privatePart) rsa.ExportParameters(true);
            return rsa;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or System.Xml.XmlException)
        {
            rsa.Dispose();
            return null;
        }
    }
}
