using System.Security.Cryptography;
using Torvex.Protocol;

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
        // A public part alone could write values but never read them back.
        var rsa = RsaBlock.TryLoad(xml, privatePart: true);
        if (rsa == null) Platform.Log.Error("RsaEncrypter: the store key " + PRIVATE_KEY + " is not a usable key pair; settings and records will not be kept");
        return rsa;
    }

    // The same one-block cipher as the call channel's, so both read stray bytes the same way.
    public string? Encrypt(string? msg) => _rsa is { } rsa && msg != null ? RsaBlock.TryEncrypt(rsa, msg) : null;

    public string? Decrypt(string? msg) => _rsa is { } rsa && msg != null ? RsaBlock.TryDecrypt(rsa, msg) : null;
}
