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
        var reply = await PostAsync(Form(UserId, _nextCall++, null, new KeyProposal(proposedClientKey).Format()), ct);
        if (reply.Error != null) return reply;
        UserId = reply.UserId;
        if (!Agreement.TryParse(reply.Plain, out var agreement)) throw new InvalidDataException(Agreement.Unreadable + ": " + reply.Plain);
        ServerKeyId = agreement.ServerKeyId;
        ClientKeyId = agreement.ClientKeyId;
        if (agreement.Secret.Length > 0) Secret = agreement.Secret;
        _server?.Dispose();
        _server = RsaBlock.FromXml(_keys[KeyNames.ServerPublic(ServerKeyId)]);
        return reply;
    }

    /// <summary>One command with its values; the secret goes last, as the game sends it.</summary>
    public Task<WireReply> CallAsync(string command, params object[] values) =>
        PostAsync(CallForm(command, values), CancellationToken.None);

    /// <summary>
    /// One command as the game sends it, ending in exactly one of the request's continuations;
    /// the reply comes back too, for what the test wants to see of it.
    /// </summary>
    public async Task<WireReply> SendAsync<T>(CallRequest<T> request, CancellationToken ct = default) where T : class, IPlainLayout<T>
    {
        var reply = await PostAsync(CallForm(request.Command), ct);
        request.Complete(reply.Body);
        return reply;
    }

    /// <summary>The form of one call, for senders that want to build requests ahead of time.</summary>
    public Dictionary<string, string> CallForm(string command, params object[] values)
    {
        if (_server == null) throw new InvalidOperationException("handshake first");
        var text = new CallText(command, values.Select(WireNumber.Text).ToList(), Secret).Format();
        return Form(UserId, _nextCall++, RsaBlock.Encrypt(_server, text), null);
    }

    /// <summary>The form of one command, with its plain part when it has one.</summary>
    public Dictionary<string, string> CallForm<T>(Command<T> command) where T : class, IPlainLayout<T>
    {
        var form = CallForm(command.Name, [.. command.Values]);
        if (command.Plain is { Length: > 0 } plain) form[Wire.FieldPlain] = plain;
        return form;
    }

    public static Dictionary<string, string> Form(int userId, int callId, string? cipher, string? plain) =>
        new RequestForm(Wire.Version, userId, callId, cipher, plain).Format().ToDictionary();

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

    /// <summary>The plain part as the layout it must be; throws when it is not, which is a fault of the server.</summary>
    public T Read<T>() where T : class, IPlainLayout<T> =>
        Error == null && T.TryParse(Plain, out var value) ? value : throw new InvalidDataException($"{T.Unreadable}: \"{Body}\"");

    public static WireReply Parse(int status, string body)
    {
        if (!Envelope.TryParse(body, out var reply, out var refusal))
            return new WireReply(status, body, refusal.Text, refusal.Version ?? "", refusal.UserId ?? 0, 0, "", "");
        return new WireReply(status, body, null, reply.Version, reply.UserId, reply.CallId, reply.Confidential, reply.Plain);
    }
}
