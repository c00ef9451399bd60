using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Torvex.Engine;
using Torvex.Game.Progress;
using Torvex.Protocol;

namespace Torvex.Game.Online;

/// <summary>
/// The secure call channel to the game server. A handshake agrees on one of the installation's
/// client key pairs and one of its server keys; afterwards each call sends its confidential values
/// as one RSA block under the server key, and the server's confidential answers come back under
/// the client key. Every exchange is one form POST inside a routine, so everything, callbacks
/// included, runs on the main thread. A reply the channel cannot read becomes an error outcome;
/// nothing in here throws at the caller.
/// </summary>
public sealed class NetController : Behaviour
{
    /// <summary>Logs each step of the channel; never key material or the player's secret.</summary>
    public bool _debug = true;

    // Kept per running world, like every class-wide instance: two headless games never share a channel.
    static readonly PerRuntime<Action> _connect = new(), _errorVersion = new();
    static readonly PerRuntime<NetController> _current = new();

    public static event Action? Event_Connect { add => _connect.Value += value; remove => _connect.Value -= value; }
    public static event Action? Event_ERROR_VERSION { add => _errorVersion.Value += value; remove => _errorVersion.Value -= value; }

    public static NetController? _instance { get => _current.Value; set => _current.Value = value; }

    public const char PARAMSPACE = Wire.PartSeparator;
    public const char VALUESPACE = Wire.ValueSeparator;
    public const char SUBVALUESPACE = Wire.SubValueSeparator;

    /// <summary>The longest secret the server may hand out: it has to fit into every call's one block.</summary>
    public const int MaxSecretLength = 64;

    // Outcomes of our own for what the server's documented ones leave uncovered.
    public const string ErrorNoReply = "CONNECT ERROR 99";
    public const string ErrorBadAgreement = "CONNECT ERROR 100";
    public const string ErrorWrongHandshake = "CONNECT ERROR 101";
    public const string ErrorAddressRefused = "CONNECT ERROR 102";
    public const string ErrorNotConnected = "CALL ERROR 1001";
    public const string ErrorBadReply = "CALL ERROR 1002";
    public const string ErrorTooLong = "CALL ERROR 1003";
    public const string ErrorCallAddressRefused = "CALL ERROR 1004";

    NetServer? _netServer;
    OnlineIdentity? _identity;
    int _userId;
    string? _secret;
    RSA? rsaClient;
    RSA? rsaServer;
    int _idCall;
    bool _isConnect;
    bool _isConnecting;
    NetCall? _netCallConnect;
    int _connectionIdCall;
    readonly HashSet<NetCall> _inFlight = new();

    // Key material from the installation settings: row order is shared with the server, since the
    // handshake names keys only by row. Never logged, never shown.
    readonly string?[,] clientKeys = new string?[InstallationKeys.ClientPairs, 2];
    readonly string?[] serverKeys = new string?[InstallationKeys.ServerPairs];

    public int clientKeyId { get; private set; }
    public int serverKeyId { get; private set; }
    public int totClientKeys { get; private set; }
    public int totServertKeys { get; private set; }

    public int userId => _userId;
    public bool isConnect => _isConnect;
    public bool isConnecting => _isConnecting;

    /// <summary>Whether a call is still waiting for its reply (a reset abandons every call).</summary>
    public bool IsPending(NetCall? call) => call != null && _inFlight.Contains(call);

    public static NetController? GetInstance()
    {
        if (_instance is { IsAlive: true } nc) return nc;
        if (Platform.IsSet) Platform.Log.Error("NetController::GetInstannce null");
        return null;
    }

    protected override void Awake()
    {
        _instance = this;
        // A new channel is a new run: listeners of an earlier run's channel must not hear this one.
        _connect.Value = null;
        _errorVersion.Value = null;
        var settings = Services.Settings;
        for (int k = 0; k < InstallationKeys.ClientPairs; k++)
        {
            clientKeys[k, 0] = settings.Get(InstallationKeys.ClientPublic(k));
            clientKeys[k, 1] = settings.Get(InstallationKeys.ClientPrivate(k));
        }
        for (int k = 0; k < InstallationKeys.ServerPairs; k++) serverKeys[k] = settings.Get(InstallationKeys.ServerPublic(k));
    }

    protected override void Start() => Debug("NetController:Start");

    protected override void OnDestroy()
    {
        rsaClient?.Dispose();
        rsaServer?.Dispose();
    }

    void Debug(string line) { if (_debug) Runtime.Log.Info(line); }

    // Reset ---------------------------------------------------------------------------------------

    /// <summary>Forgets the connection and abandons every routine; their callbacks are never called.</summary>
    public void Reset()
    {
        StopAllCoroutines();
        _inFlight.Clear();
        _userId = _identity?.UserId ?? 0;
        _secret = _identity?.Secret;
        _idCall = 0;
        _isConnect = false;
        _isConnecting = false;
        _connectionIdCall = 0;
        totClientKeys = clientKeys.GetLength(0) - 1;
        totServertKeys = serverKeys.Length - 1;
        Debug("NetController.Reset userId:" + _userId);
    }

    /// <summary>A developer's control: the next handshake goes out as a new player.</summary>
    public void CleanKeysAndReset()
    {
        var identity = _identity ?? IdentityFor(_netServer ?? new NetServer());
        identity.DeleteUserId();
        identity.DeleteSecret();
        Reset();
    }

    static OnlineIdentity IdentityFor(NetServer server) => new(server.PREFS_USERID, server.PREFS_SECRET);

    // Handshake -----------------------------------------------------------------------------------

    /// <summary>Starts afresh: resets, then sends the handshake until a reply arrives. Returns its call id.</summary>
    public int Init(NetServer netServer, NetCall.ResultMethod? resultMethod, bool debug)
    {
        if (!ReferenceEquals(netServer, _netServer) || _identity == null) _identity = IdentityFor(netServer);
        _netServer = netServer;
        Reset();
        _isConnect = false;
        int id = _idCall++;
        // The upper bound is exclusive: the last client row is never proposed.
        int proposed = Services.Random.Range(0, totClientKeys);
        _netCallConnect = new NetCall(resultMethod, id, _userId) { sendMsgM = proposed.ToString(CultureInfo.InvariantCulture) };
        _connectionIdCall = id;
        _isConnecting = true;
        StartCoroutine(ConnectRoutine(_netCallConnect));
        return id;
    }

    IEnumerator ConnectRoutine(NetCall call)
    {
        float pause = 0;
        while (true)
        {
            var url = _netServer!.SERVER;
            if (ServerAddress.Refusal(url) is { } why)
            {
                _isConnecting = false;
                Runtime.Log.Error("NetController: " + why + "; online play is off");
                Deliver(call, Failure(call, ErrorAddressRefused));
                yield break;
            }
            Debug("NetController: connecting to " + url);
            var exchange = Post(url, call);
            yield return exchange;
            if (exchange.Error == null)
            {
                _isConnecting = false;
                OnConnectToServer(exchange.Text ?? "", call);
                yield break;
            }
            // An unreachable server is tried again, ever less often, and never reported.
            Debug("NetController: no answer (" + exchange.Error + "), next try in " + pause + " s");
            yield return new WaitForSeconds(pause);
            pause = Math.Min(pause + 1, 60);
        }
    }

    public void OnConnectToServer(string text, NetCall call)
    {
        Debug("NetController: handshake reply " + WithoutSecret(text));
        int sentUserId = call.userId;
        var parts = text.Split(PARAMSPACE);
        if (parts.Length < 5) { Deliver(call, Failure(call, ErrorNoReply)); return; }
        if (parts[0] != _netServer!.VERSION) _errorVersion.Value?.Invoke();
        if (!TryInt(parts[1], out var uid)) { Deliver(call, Failure(call, ErrorBadAgreement)); return; }
        SetUserId(uid);
        call.userId = uid;
        if (!TryInt(parts[2], out var replyId)) { Deliver(call, Failure(call, ErrorBadAgreement)); return; }
        if (replyId != _connectionIdCall) { Deliver(call, Failure(call, ErrorWrongHandshake)); return; }

        var values = parts[4].Split(VALUESPACE);
        if (values.Length < 4
            || !TryInt(values[0], out var sk) || sk < 0 || sk > totServertKeys
            || !TryInt(values[1], out var ck) || ck < 0 || ck > totClientKeys)
        {
            Deliver(call, Failure(call, ErrorBadAgreement));
            return;
        }
        // An older server sends no fifth value: the secret we hold (if any) still stands.
        string secret = values.Length > 4 ? values[4] : "";
        if (!IsUsableSecret(secret))
        {
            Deliver(call, Failure(call, ErrorBadAgreement));
            return;
        }
        var client = LoadKey(clientKeys[ck, 1], true);
        var server = LoadKey(serverKeys[sk], false);
        if (client == null || server == null)
        {
            client?.Dispose();
            server?.Dispose();
            Runtime.Log.Error("NetController: the installation has no usable key for client row " + ck + " or server row " + sk);
            Deliver(call, Failure(call, ErrorBadAgreement));
            return;
        }

        if (secret.Length > 0)
        {
            _secret = secret;
            _identity!.SetSecret(secret);
        }
        else if (uid != sentUserId)
        {
            // A secret belongs to one user id; a new id without one leaves nothing to prove.
            _secret = null;
            _identity!.DeleteSecret();
        }

        rsaClient?.Dispose();
        rsaServer?.Dispose();
        rsaClient = client;
        rsaServer = server;
        clientKeyId = ck;
        serverKeyId = sk;
        _isConnect = true;
        Debug("NetController: connected, server key " + sk + ", client key " + ck);
        _connect.Value?.Invoke();

        var result = new NetResult(call)
        {
            data = new Dictionary<string, object> { ["userName"] = values[2], ["facebook"] = values[3] },
        };
        Deliver(call, result);
    }

    static bool IsUsableSecret(string s) =>
        s.Length <= MaxSecretLength && s.All(ch => ch > ' ' && ch < 0x7F && ch != SUBVALUESPACE);

    // Calls ---------------------------------------------------------------------------------------

    /// <summary>
    /// Sends one call: the confidential values enciphered as one block (with the player's secret as
    /// the last of them), the plain values as they are. Without a connection, or when the values do
    /// not fit one block, the result method hears the error at once and nothing is sent.
    /// </summary>
    public NetCall CallToServer(IEnumerable<object?>? msgC, IEnumerable<object?>? msgM, NetCall.ResultMethod? resultMethod)
    {
        var call = new NetCall(resultMethod, _idCall++, _userId);
        if (!_isConnect)
        {
            Deliver(call, Failure(call, ErrorNotConnected));
            return call;
        }
        var confidential = msgC?.ToList() ?? new List<object?>();
        if (_secret != null) confidential.Add(_secret);
        var textC = Join(confidential);
        if (textC.Length > 5)
        {
            if (Encipher(textC) is not { } cipher)
            {
                Runtime.Log.Error("NetController: call " + call.idCall + " has more confidential text than one block holds; not sent");
                Deliver(call, Failure(call, ErrorTooLong));
                return call;
            }
            call.sendMsgC = cipher;
        }
        else if (_debug) Runtime.Log.Error(" no msgC or to short");
        call.sendMsgM = Join(msgM);
        _inFlight.Add(call);
        StartCoroutine(CallRoutine(call));
        return call;
    }

    static string Join(IEnumerable<object?>? values) =>
        values == null ? "" : string.Join(VALUESPACE, values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""));

    string? Encipher(string text)
    {
        if (rsaServer is not { } rsa) return null;
        var bytes = Encoding.UTF8.GetBytes(text);
        // PKCS#1 v1.5 leaves 11 bytes of each block to its padding.
        if (bytes.Length > rsa.KeySize / 8 - 11) return null;
        try { return Convert.ToBase64String(rsa.Encrypt(bytes, RSAEncryptionPadding.Pkcs1)); }
        catch (CryptographicException) { return null; }
    }

    IEnumerator CallRoutine(NetCall call)
    {
        var url = _netServer!.SERVER;
        if (ServerAddress.Refusal(url) is { } why)
        {
            _inFlight.Remove(call);
            Runtime.Log.Error("NetController: " + why + "; call " + call.idCall + " not sent");
            Deliver(call, Failure(call, ErrorCallAddressRefused));
            yield break;
        }
        var exchange = Post(url, call);
        yield return exchange;
        _inFlight.Remove(call);
        if (exchange.Error != null) OnCallError(exchange.Error, call);
        else OnCallRecive(exchange.Text ?? "", call);
    }

    public void OnCallRecive(string text, NetCall call)
    {
        Debug("NetController: reply to call " + call.idCall + ": " + text);
        var parts = text.Split(PARAMSPACE);
        if (parts.Length < 5)
        {
            Deliver(call, Failure(call, text.Contains("ERROR", StringComparison.Ordinal) ? text : "ERROR 99"));
            return;
        }
        if (parts[0] != _netServer!.VERSION) _errorVersion.Value?.Invoke();
        if (!TryInt(parts[1], out var uid) || !TryInt(parts[2], out _))
        {
            Deliver(call, Failure(call, ErrorBadReply));
            return;
        }
        SetUserId(uid);
        call.userId = uid;

        var confidential = parts[3];
        var plain = string.Join(PARAMSPACE, parts, 4, parts.Length - 4);
        var result = new NetResult(call);
        if (confidential.Length == 0 && plain.Length == 0)
        {
            Deliver(call, result);
            return;
        }
        string textC = "";
        if (confidential.Length > 0)
        {
            if (Decipher(confidential) is not { } deciphered)
            {
                Deliver(call, Failure(call, ErrorBadReply));
                return;
            }
            textC = deciphered;
            Debug("NetController: confidential part " + textC);
        }
        result.data = new Dictionary<string, object>
        {
            ["cData"] = (IReadOnlyList<string>)textC.Split(VALUESPACE),
            ["mData"] = (IReadOnlyList<IReadOnlyList<string>>)plain.Split(VALUESPACE).Select(r => (IReadOnlyList<string>)r.Split(SUBVALUESPACE)).ToList(),
        };
        Deliver(call, result);
    }

    string? Decipher(string base64)
    {
        if (rsaClient is not { } rsa) return null;
        try { return Encoding.UTF8.GetString(rsa.Decrypt(Convert.FromBase64String(base64), RSAEncryptionPadding.Pkcs1)); }
        catch (Exception e) when (e is CryptographicException or FormatException) { return null; }
    }

    public void OnCallError(string text, NetCall call)
    {
        Runtime.Log.Error("OnCallError(" + call.idCall + "," + call.retry + "):" + text);
        Deliver(call, Failure(call, text));
    }

    // Shared steps --------------------------------------------------------------------------------

    Engine.Services.HttpExchange Post(string url, NetCall call)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new(Wire.FieldVersion, _netServer!.VERSION),
            new(Wire.FieldUser, call.userId.ToString(CultureInfo.InvariantCulture)),
            new(Wire.FieldCall, call.idCall.ToString(CultureInfo.InvariantCulture)),
        };
        if (!string.IsNullOrEmpty(call.sendMsgC)) fields.Add(new(Wire.FieldCipher, call.sendMsgC));
        if (!string.IsNullOrEmpty(call.sendMsgM)) fields.Add(new(Wire.FieldPlain, call.sendMsgM));
        Debug("NetController: send " + string.Join(" ", fields.Select(f => f.Key + "=" + f.Value)));
        return Services.Http.PostForm(url, fields);
    }

    void SetUserId(int uid)
    {
        _userId = uid;
        _identity?.SetUserId(uid);
    }

    static NetResult Failure(NetCall call, string error) => new(call) { error = error };

    static void Deliver(NetCall call, NetResult result) => call.resultMethod?.Invoke(result);

    /// <summary>A decimal integer as the server writes it: digits with an optional sign, nothing else.</summary>
    internal static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A key from its XML form, or none when it is missing or not what the row needs.</summary>
    static RSA? LoadKey(string? xml, bool privatePart)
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

    /// <summary>The handshake reply for the log, its secret blanked out.</summary>
    static string WithoutSecret(string reply)
    {
        var parts = reply.Split(PARAMSPACE);
        if (parts.Length < 5) return reply;
        var values = parts[4].Split(VALUESPACE);
        if (values.Length < 5) return reply;
        values[4] = "(secret)";
        parts[4] = string.Join(VALUESPACE, values);
        return string.Join(PARAMSPACE, parts);
    }

    // Developer aids ------------------------------------------------------------------------------

    /// <summary>
    /// A fresh key pair for the key tables. It is handed back to the developer's tool rather than
    /// written to the log: the log must never hold a private key.
    /// </summary>
    public GeneratedKey GenerateKey()
    {
        using var rsa = RSA.Create(InstallationKeys.KeyBits);
        Debug("NetController.GenerateKey KeySize:" + rsa.KeySize);
        return new GeneratedKey(rsa.KeySize, rsa.ToXmlString(true), rsa.ToXmlString(false));
    }

    /// <summary>A nested list as text for diagnostics: items joined by ", ", an inner list in braces.</summary>
    public static string PrintArrayData(IEnumerable list)
    {
        var items = new List<string>();
        foreach (var item in list)
            items.Add(item is IEnumerable inner and not string ? "{" + PrintArrayData(inner) + "}" : Convert.ToString(item, CultureInfo.InvariantCulture) ?? "");
        return string.Join(", ", items);
    }
}

/// <summary>One key pair made by <see cref="NetController.GenerateKey"/>, in the XML key-value forms.</summary>
public sealed record GeneratedKey(int KeySize, string PrivateXml, string PublicXml);
