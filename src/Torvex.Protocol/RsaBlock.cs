using System.Security.Cryptography;
using System.Text;

namespace Torvex.Protocol;

/// <summary>One confidential part: UTF-8 text in a single RSA PKCS#1 v1.5 block, carried as Base64.</summary>
public static class RsaBlock
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encrypt(RSA key, string text)
    {
        var bytes = StrictUtf8.GetBytes(text);
        if (bytes.Length > Wire.MaxBlockBytes)
            throw new ArgumentException($"{bytes.Length} bytes do not fit one block of {Wire.MaxBlockBytes}", nameof(text));
        return Convert.ToBase64String(key.Encrypt(bytes, RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>
    /// The text of a block, or null when the Base64, the block length, the padding or the UTF-8 is
    /// wrong. Every way a stranger's bytes can be bad ends here as null, never as an exception.
    /// </summary>
    public static string? TryDecrypt(RSA key, string base64)
    {
        if (base64.Length != Wire.BlockBase64Chars) return null;
        Span<byte> block = stackalloc byte[Wire.BlockBytes + 2];
        if (!Convert.TryFromBase64String(base64, block, out int n) || n != Wire.BlockBytes) return null;
        Span<byte> plain = stackalloc byte[Wire.BlockBytes];
        try
        {
            if (!key.TryDecrypt(block[..n], plain, RSAEncryptionPadding.Pkcs1, out int m)) return null;
            return StrictUtf8.GetString(plain[..m]);
        }
        catch (CryptographicException) { return null; }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>An RSA context loaded from the XML key-value form.</summary>
    public static RSA FromXml(string xml)
    {
        var rsa = RSA.Create();
        rsa.FromXmlString(xml);
        return rsa;
    }
}
