using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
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
    static readonly PerRuntime<Action> _connect = new(), _errorVersion = new(), _newUser = new();
    static readonly PerRuntime<NetController> _current = new();

    public static event Action? Event_Connect { add => _connect.Value += value; remove => _connect.Value -= value; }
    public static event Action? Event_ERROR_VERSION { add => _errorVersion.Value += value; remove => _errorVersion.Value -= value; }
    /// <summary>Raised when the server no longer took this installation's identity and a new online user took its place.</summary>
    public static event Action? Event_NewUser { add => _newUser.Value += value; remove => _newUser.Value -= value; }

    public static NetController? _instance { get => _current.Value; set => _current.Value = value; }

    public const char PARAMSPACE = Wire.PartSeparator;
    public const char VALUESPACE = Wire.ValueSeparator;
    public const char SUBVALUESPACE = Wire.SubValueSeparator;

    /// <summary>The longest secret the server may hand out: it has to fit into every call's one block.</summary>
    public const int MaxSecretLength = Limits.MaxSecretChars;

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
        _newUser.Value = null;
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
        _netCallConnect = new NetCall(resultMethod, id, _userId) { sendMsgM = new KeyProposal(proposed).Format() };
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
        if (!Envelope.TryParse(text, out var reply, out var refusal))
        {
            if (refusal.Fault is ReplyFault.ErrorText or ReplyFault.Short) { Deliver(call, Failure(call, ErrorNoReply)); return; }
            CheckVersion(refusal.Version);
            // A user id that reads is kept even when the call id does not.
            if (refusal.UserId is int known) { SetUserId(known); call.userId = known; }
            Deliver(call, Failure(call, ErrorBadAgreement));
            return;
        }
        CheckVersion(reply.Version);
        int uid = reply.UserId;
        SetUserId(uid);
        call.userId = uid;
        if (reply.CallId != _connectionIdCall) { Deliver(call, Failure(call, ErrorWrongHandshake)); return; }

        // An older server sends no fifth value: the secret we hold (if any) still stands.
        if (!Agreement.TryParse(reply.Plain, out var agreement)
            || agreement.ServerKeyId > totServertKeys || agreement.ClientKeyId > totClientKeys)
        {
            Deliver(call, Failure(call, ErrorBadAgreement));
            return;
        }
        int sk = agreement.ServerKeyId, ck = agreement.ClientKeyId;
        string secret = agreement.Secret;
        var client = RsaBlock.TryLoad(clientKeys[ck, 1], privatePart: true);
        var server = RsaBlock.TryLoad(serverKeys[sk], privatePart: false);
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
        // The server did not know the id this installation had and made a new user in its place: the player hears of it once.
        if (_renewing || (sentUserId > 0 && uid != sentUserId))
        {
            _renewing = false;
            Runtime.Log.Warn("NetController: this installation is online user " + uid + " now in place of a lost identity (the records on this device stay)");
            _newUser.Value?.Invoke();
        }

        var result = new NetResult(call)
        {
            data = new Dictionary<string, object> { ["userName"] = agreement.UserName, ["facebook"] = agreement.SocialId },
            reply = reply,
        };
        Deliver(call, result);
    }

    void CheckVersion(string? version)
    {
        if (version != null && version != _netServer!.VERSION) _errorVersion.Value?.Invoke();
    }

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
        var textC = CallText.Join(confidential);
        if (textC.Length > 5)
        {
            if (rsaServer == null || RsaBlock.TryEncrypt(rsaServer, textC) is not { } cipher)
            {
                Runtime.Log.Error("NetController: call " + call.idCall + " has more confidential text than one block holds; not sent");
                Deliver(call, Failure(call, ErrorTooLong));
                return call;
            }
            call.sendMsgC = cipher;
        }
        else if (_debug) Runtime.Log.Error(" no msgC or to short");
        call.sendMsgM = msgM == null ? "" : CallText.Join(msgM);
        _inFlight.Add(call);
        StartCoroutine(CallRoutine(call));
        return call;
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
        if (!Envelope.TryParse(text, out var reply, out var refusal))
        {
            CheckVersion(refusal.Version);
            Deliver(call, Failure(call, refusal.Fault is ReplyFault.ErrorText or ReplyFault.Short ? refusal.Text : ErrorBadReply));
            if (refusal.Text == Wire.NotAccepted) Renew(call);
            return;
        }
        CheckVersion(reply.Version);
        SetUserId(reply.UserId);
        call.userId = reply.UserId;
        // The identity holds: a later loss may be renewed again.
        _identity?.SetRenewing(false);

        var result = new NetResult(call) { reply = reply };
        if (reply.IsEmpty)
        {
            Deliver(call, result);
            return;
        }
        string textC = "";
        if (reply.Confidential.Length > 0)
        {
            if (rsaClient == null || RsaBlock.TryDecrypt(rsaClient, reply.Confidential) is not { } deciphered)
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
            ["mData"] = (IReadOnlyList<IReadOnlyList<string>>)reply.Plain.Split(VALUESPACE).Select(r => (IReadOnlyList<string>)r.Split(SUBVALUESPACE)).ToList(),
        };
        Deliver(call, result);
    }

    /// <summary>
    /// The server takes none of this identity's calls (it does not know the id, or the secret is
    /// not the one it made): the identity is lost, by a restored server, a copied or damaged store.
    /// The channel gives it up once and starts a new online user with a handshake of its own; the
    /// records on the device belong to no identity and stay as they are. A new identity that is
    /// refused too is kept (the fault lies elsewhere), so this never repeats on its own.
    /// </summary>
    void Renew(NetCall call)
    {
        if (_identity == null || _netServer == null || call.userId != _userId || _netCallConnect == null) return;
        if (_identity.Renewing)
        {
            Runtime.Log.Warn("NetController: the server refuses the new online user " + _userId + " too; it is kept");
            return;
        }
        Runtime.Log.Warn("NetController: the server does not take online user " + _userId + " any more; starting a new online user (the records on this device stay)");
        _identity.SetRenewing(true);
        _identity.DeleteUserId();
        _identity.DeleteSecret();
        Init(_netServer, _netCallConnect.resultMethod, _debug);
        _renewing = true;
    }

    // A new user is on its way in place of a lost one: its handshake tells the player.
    bool _renewing;

    public void OnCallError(string text, NetCall call)
    {
        Runtime.Log.Error("OnCallError(" + call.idCall + "," + call.retry + "):" + text);
        Deliver(call, Failure(call, text));
    }

    // Shared steps --------------------------------------------------------------------------------

    Engine.Services.HttpExchange Post(string url, NetCall call)
    {
        var fields = new RequestForm(_netServer!.VERSION, call.userId, call.idCall, call.sendMsgC, call.sendMsgM).Format();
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
