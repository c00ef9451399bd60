using System.Globalization;

namespace Torvex.Game.Progress;

/// <summary>
/// Who the player is to the game server: the user id it assigned and the secret that proves it,
/// kept in the preferences enciphered like every other stored value. A value that is missing or
/// does not decipher reads as none, so the next handshake simply starts as a new player.
/// </summary>
public sealed class OnlineIdentity
{
    readonly string _userIdKey;
    readonly string _secretKey;
    readonly RsaEncrypter _rsa = new();

    public OnlineIdentity(string userIdKey, string secretKey)
    {
        _userIdKey = userIdKey;
        _secretKey = secretKey;
    }

    static Engine.Services.IPreferences Prefs => Platform.Services.Preferences;

    public bool HasUserId => Prefs.HasKey(_userIdKey);

    /// <summary>The stored user id, or 0.</summary>
    public int UserId =>
        int.TryParse(Read(_userIdKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public void SetUserId(int id)
    {
        // Re-enciphering an unchanged id would only churn the store.
        if (HasUserId && UserId == id) return;
        Write(_userIdKey, id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The stored secret, or none.</summary>
    public string? Secret => Read(_secretKey) is { Length: > 0 } s ? s : null;

    public void SetSecret(string secret) => Write(_secretKey, secret);

    public void DeleteSecret() => Prefs.DeleteKey(_secretKey);

    public void DeleteUserId() => Prefs.DeleteKey(_userIdKey);

    /// <summary>
    /// Set when the installation gave up an identity the server no longer took and made a new one,
    /// until a call of the new one is accepted: a new identity that is refused as well is not given
    /// up again (the fault is then not the identity), so the game never makes user after user.
    /// </summary>
    public bool Renewing => Prefs.HasKey(_userIdKey + "_n");

    public void SetRenewing(bool on)
    {
        if (on) Prefs.SetString(_userIdKey + "_n", "1");
        else if (Renewing) Prefs.DeleteKey(_userIdKey + "_n");
    }

    string? Read(string key) => Prefs.HasKey(key) ? _rsa.Decrypt(Prefs.GetString(key)) : null;

    void Write(string key, string plain)
    {
        if (_rsa.Encrypt(plain) is { } cipher) Prefs.SetString(key, cipher);
    }
}
