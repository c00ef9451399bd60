namespace Torvex.Game.Online;

/// <summary>One call in flight: its id, the user it was made for, and what goes over the wire.</summary>
public sealed class NetCall
{
    public delegate void ResultMethod(NetResult result);

    public NetCall(ResultMethod? resultMethod, int idCall, int userId)
    {
        this.resultMethod = resultMethod;
        this.idCall = idCall;
        this.userId = userId;
    }

    public ResultMethod? resultMethod;
    public int idCall;
    public int userId;
    /// <summary>Always 0: a call is sent once and never retried.</summary>
    public int retry;
    /// <summary>The confidential part, enciphered and in Base64; none when there is nothing to hide.</summary>
    public string? sendMsgC;
    public string sendMsgM = "";
}
