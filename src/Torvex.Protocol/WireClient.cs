using System.Globalization;
using System.Security.Cryptography;

namespace Torvex.Protocol;

/// <summary>
/// A client of the call channel that speaks the real wire format with real keys: the tests and the
/// load generator talk to the server through it exactly as the game does, plus the per-user secret
/// the server hands out and expects as the last confidential value.
/// </summary>
public sealed class WireClient : IDisposable
{
    readonly HttpClient _http;
    readonly bool _ownsHttp;
    readonly Uri _endpoint;
    readonly IReadOnlyDictionary<string, string> _keys;
    RSA? _server;
    int _nextCall;

    /// <param name="keys">The game's half of the key set: client private parts and server public parts.</param>
    public WireClient(Uri baseAddress, IReadOnlyDictionary<string, string> keys, HttpClient? http = null)
    {
        _endpoint = new Uri(baseAddress, Wire.EndpointPath);
        _keys = keys;
        _ownsHttp = http == null;
        _http = http ?? new HttpClient();
    }

    public int UserId { get; set; }
    public string Secret { get; set; } = "";
    public int ServerKeyId { get; private set; } = -1;
    public int ClientKeyId { get; private set; } = -1;
    public Uri Endpoint => _endpoint;

    /// <summary>Runs the handshake; on success keeps the user id, the key ids and a secret if one came.</summary>
    public async Task<WireReply> HandshakeAsync(int proposedClientKey = 0, CancellationToken ct = default)
    {
        _nextCall = 0;
        var reply = await PostAsync(Form(UserId, _nextCall++, null, proposedClientKey.ToString(CultureInfo.InvariantCulture)), ct);
        if (reply.Error != null) return reply;
        UserId = reply.UserId;
        var agreement = reply.Plain.Split(Wire.ValueSeparator);
        ServerKeyId = int.Parse(agreement[0], CultureInfo.InvariantCulture);
        ClientKeyId = int.Parse(agreement[1], CultureInfo.InvariantCulture);
        if (agreement.Length > 4 && agreement[4].Length > 0) Secret = agreement[4];
        _server?.Dispose();
        _server = RsaBlock.FromXml(_keys[KeyNames.ServerPublic(ServerKeyId)]);
        return reply;
    }

    /// <summary>One command with its values; the secret goes last, as the game sends it.</summary>
    public Task<WireReply> CallAsync(string command, params object[] values) =>
        PostAsync(CallForm(command, values), CancellationToken.None);

    /// <summary>The form of one call, for senders that want to build requests ahead of time.</summary>
    public Dictionary<string, string> CallForm(string command, params object[] values)
    {
        if (_server == null) throw new InvalidOperationException("handshake first");
        var text = string.Join(Wire.ValueSeparator,
            new[] { command }.Concat(values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "")).Append(Secret));
        return Form(UserId, _nextCall++, RsaBlock.Encrypt(_server, text), null);
    }

    public static Dictionary<string, string> Form(int userId, int callId, string? cipher, string? plain)
    {
        var form = new Dictionary<string, string>
        {
            [Wire.FieldVersion] = Wire.Version,
            [Wire.FieldUser] = userId.ToString(CultureInfo.InvariantCulture),
            [Wire.FieldCall] = callId.ToString(CultureInfo.InvariantCulture),
        };
        if (!string.IsNullOrEmpty(cipher)) form[Wire.FieldCipher] = cipher;
        if (!string.IsNullOrEmpty(plain)) form[Wire.FieldPlain] = plain;
        return form;
    }

    public async Task<WireReply> PostAsync(IEnumerable<KeyValuePair<string, string>> form, CancellationToken ct = default)
    {
        using var response = await _http.PostAsync(_endpoint, new FormUrlEncodedContent(form), ct);
        var body = await response.Content.ReadAsStringAsync(ct);
        return WireReply.Parse((int)response.StatusCode, body);
    }

    public void Dispose()
    {
        _server?.Dispose();
        if (_ownsHttp) _http.Dispose();
    }
}

/// <summary>A reply as the game reads it: an error text, or the header parts and the plain part.</summary>
public sealed record WireReply(int Status, string Body, string? Error, string ServerVersion, int UserId, int CallId, string Cipher, string Plain)
{
    /// <summary>The plain part's rows, each split into its values.</summary>
    public IReadOnlyList<string[]> Rows =>
        Plain.Split(Wire.ValueSeparator).Select(r => r.Split(Wire.SubValueSeparator)).ToList();

    public static WireReply Parse(int status, string body)
    {
        var parts = body.Split(Wire.PartSeparator);
        if (parts.Length < 5)
            return new WireReply(status, body, body.Contains("ERROR", StringComparison.Ordinal) ? body : "ERROR 99", "", 0, 0, "", "");
        return new WireReply(status, body, null, parts[0],
            int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture),
            parts[3], string.Join(Wire.PartSeparator, parts.Skip(4)));
    }
}
