using System.Security.Cryptography;
using System.Text;

namespace Torvex.Game.Progress;

/// <summary>
/// The cipher of every value the game keeps in its preferences: RSA with PKCS#1 v1.5 padding
/// under the installation's store key, Base64 on the outside. The padding is random, so the same
/// value never gives the same text twice. Nothing here throws: a value that cannot be enciphered
/// or deciphered comes back as none.
/// </summary>
public sealed class RsaEncrypter
{
    /// <summary>The installation setting that holds the store key pair.</summary>
    public const string PRIVATE_KEY = InstallationKeys.StoreKey;

    readonly RSA? _rsa;

    public RsaEncrypter()
    {
        _rsa = ImportStoreKey();
    }

    /// <summary>Whether the store key is installed; without it nothing can be read or written.</summary>
    public bool HasKey => _rsa != null;

    /// <summary>
    /// Loads the store key pair from the installation settings. Its text never reaches the log:
    /// only the fact that it is missing or unusable does.
    /// </summary>
    static RSA? ImportStoreKey()
    {
        var xml = Platform.Services.Settings.Get(PRIVATE_KEY);
        if (string.IsNullOrEmpty(xml))
        {
            Platform.Log.Error("RsaEncrypter: the store key " + PRIVATE_KEY + " is not installed; settings and records will not be kept");
            return null;
        }
        var rsa = RSA.Create();
        try
        {
            rsa.FromXmlString(xml);
            // A public part alone could write values but never read them back.
            rsa.ExportParameters(true);
            return rsa;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or System.Xml.XmlException)
        {
            rsa.Dispose();
            Platform.Log.Error("RsaEncrypter: the store key " + PRIVATE_KEY + " is not a usable key pair; settings and records will not be kept");
            return null;
        }
    }

    public string? Encrypt(string? msg)
    {
        if (_rsa is not { } rsa || msg == null) return null;
        try
        {
            return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(msg), RSAEncryptionPadding.Pkcs1));
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    public string? Decrypt(string? msg)
    {
        if (_rsa is not { } rsa || msg == null) return null;
        try
        {
            return Encoding.UTF8.GetString(rsa.Decrypt(Convert.FromBase64String(msg), RSAEncryptionPadding.Pkcs1));
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            return null;
        }
    }
}
