using System.Globalization;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;
using Torvex.Protocol;

namespace Torvex.Game.Tests.Online;

/// <summary>
/// A game server in a few lines, with real RSA under the installation's server keys: it hands out
/// user ids and secrets at the handshake, deciphers each call, checks the secret and answers the
/// five commands. <see cref="Script"/> replaces any reply, for the malformed ones.
/// </summary>
sealed class FakeGameServer
{
    readonly IReadOnlyDictionary<string, string> _keys;
    readonly Dictionary<int, (int serverKey, int clientKey, string secret)> _users = new();
    int _nextId = 41;

    public FakeGameServer(IReadOnlyDictionary<string, string> serverKeys) { _keys = serverKeys; }

    /// <summary>A reply to send instead of the server's own, or none to let it answer.</summary>
    public Func<IReadOnlyDictionary<string, string>, string?>? Script { get; set; }

    /// <summary>The deciphered confidential text of every call, as it arrived.</summary>
    public List<string> Calls { get; } = new();

    public string Ranking { get; set; } = "100&42&3&1^7&Ann&61000&2026-01-01T12:00:00^9&Bob&72000&2026-01-01T12:05:00^^7&Ann&61000&2026-01-01T12:00:00";
    public string Profile { get; set; } = "Player41&fb41&0&0&0&5";
    public string Version { get; set; } = "1";

    public string SecretOf(int id) => _users[id].secret;

    public void Forget(int id) => _users.Remove(id);

    public (string? text, string? error) Handle(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var f = form.ToDictionary(p => p.Key, p => p.Value);
        if (Script?.Invoke(f) is { } scripted) return (scripted, null);
        int id = int.Parse(f["i"], CultureInfo.InvariantCulture);
        int l = int.Parse(f["l"], CultureInfo.InvariantCulture);
        if (!f.TryGetValue("c", out var c))
        {
            // A known player keeps his secret: a handshake proves nothing, so it never hands it out again.
            int proposed = int.Parse(f["m"], CultureInfo.InvariantCulture);
            string secret = "";
            if (!_users.ContainsKey(id))
            {
                id = _nextId++;
                secret = "s3cr3t-" + id.ToString(CultureInfo.InvariantCulture);
                _users[id] = (9 - proposed, proposed, secret);
            }
            var (sk, ck, _) = _users[id];
            return (Reply(id, l, new Agreement(sk, ck, "Player" + id, "", secret).Format()), null);
        }
        if (!_users.TryGetValue(id, out var user)) return ("ERROR 401 unknown user", null);
        using var key = RsaBlock.FromXml(_keys[InstallationKeys.ServerPrivate(user.serverKey)]);
        var text = RsaBlock.TryDecrypt(key, c);
        if (text == null) return ("ERROR 400 bad cipher", null);
        Calls.Add(text);
        if (!CallText.TryParse(text, out var call) || call.Secret != user.secret) return ("ERROR 403 wrong secret", null);
        string plain = call.Command switch
        {
            Wire.LoadMe => Profile,
            Wire.GetRanking or Wire.SetSaveGameOnlie => Ranking,
            _ => "",
        };
        return (Reply(id, l, plain), null);
    }

    // The plain parts are the test's own text, so that a test can make them wrong on purpose.
    string Reply(int id, int callId, string plain) => new Envelope(Version, id, callId, "", plain).Format();

    /// <summary>Points a world that has not launched yet at this server, with the installation's game keys.</summary>
    public void Serve(Torvex.Game.Tests.Flow.FlowWorld flow)
    {
        var settings = (Torvex.Engine.Services.DictionarySettings)flow.Host.Services.Settings;
        foreach (var (k, v) in OnlineWorld.Keys.Game) settings.Values[k] = v;
        settings.Values[Torvex.Game.Online.NetServer.SettingServer] = OnlineWorld.Host_;
        ((Torvex.Engine.Services.ScriptedHttp)flow.Host.Services.Http).Handler = Handle;
    }
}
