namespace Torvex.Protocol;

/// <summary>
/// The numbers game and server must agree on, each written once: what one RSA block holds, which
/// level numbers a call may name, and how long an online solve may take to count.
/// </summary>
public static class Limits
{
    /// <summary>Every key of the channel is an RSA pair of this size.</summary>
    public const int KeyBits = 1024;
    /// <summary>What PKCS#1 v1.5 encryption padding takes of each block.</summary>
    public const int PaddingBytes = 11;
    /// <summary>The cipher block of a channel key and its Base64 text.</summary>
    public const int BlockBytes = KeyBits / 8;
    public const int BlockBase64Chars = (BlockBytes + 2) / 3 * 4;
    /// <summary>The most UTF-8 bytes one block carries: 117. No text is ever split over two blocks.</summary>
    public const int MaxBlockBytes = BlockBytes - PaddingBytes;

    /// <summary>The longest secret a game accepts from a handshake: it has to fit into every call's one block.</summary>
    public const int MaxSecretChars = 64;

    /// <summary>The levels that keep a record (the six worlds and the challenge list).</summary>
    public const int FirstRecordLevel = 1;
    public const int LastRecordLevel = 69;
    public const int MinStars = 1;
    public const int MaxStars = 3;
    /// <summary>The longest record time a server keeps: a day.</summary>
    public const int MaxRecordTimeMs = 86_400_000;

    /// <summary>Online challenge levels: the game plays its online level file number <c>level - FirstOnlineLevel</c>.</summary>
    public const int FirstOnlineLevel = 100;
    public const int LastOnlineLevel = 9999;

    /// <summary>An online solve is sent, and counted, only when it took less than fifteen minutes.</summary>
    public const int OnlineSolveUnderMs = 15 * 60 * 1000;

    /// <summary>Whether an online solve of this many whole milliseconds is under the limit.</summary>
    public static bool IsOnlineSolveTime(long ms) => ms < OnlineSolveUnderMs;
}
