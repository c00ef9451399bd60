namespace Torvex.Game.Online;

/// <summary>
/// The outcome of one call: an error text, or the data the reply carried ("userName" and
/// "facebook" after the handshake; "cData" and "mData" after a call), or neither.
/// </summary>
public sealed class NetResult
{
    public NetResult(NetCall call)
    {
        idCall = call.idCall;
        userId = call.userId;
        retry = call.retry;
    }

    public int idCall;
    public int userId;
    public int retry;
    public string? error;
    public Dictionary<string, object>? data;
    /// <summary>The reply as it came, on every outcome without an error; its plain part is what a request reads.</summary>
    public Torvex.Protocol.Envelope? reply;

    /// <summary>The plain part of a call reply as rows of values; empty when there is none.</summary>
    public IReadOnlyList<IReadOnlyList<string>> mData =>
        data != null && data.TryGetValue("mData", out var m) && m is IReadOnlyList<IReadOnlyList<string>> rows ? rows : Array.Empty<IReadOnlyList<string>>();

    /// <summary>The deciphered confidential values of a call reply; empty when there are none.</summary>
    public IReadOnlyList<string> cData =>
        data != null && data.TryGetValue("cData", out var c) && c is IReadOnlyList<string> values ? values : Array.Empty<string>();

    /// <summary>A text the handshake left in the data ("userName", "facebook"), or none.</summary>
    public string? Text(string key) => data != null && data.TryGetValue(key, out var v) ? v as string : null;
}
