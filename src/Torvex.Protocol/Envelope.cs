using System.Diagnostics.CodeAnalysis;

namespace Torvex.Protocol;

/// <summary>Why a reply body is not an envelope.</summary>
public enum ReplyFault
{
    /// <summary>Fewer than five parts, with "ERROR" in it: the server's own error text.</summary>
    ErrorText,
    /// <summary>Fewer than five parts and no "ERROR": something that is not a reply at all.</summary>
    Short,
    /// <summary>Five parts, but the user id is not a number.</summary>
    BadUserId,
    /// <summary>Five parts and a user id, but the call id is not a number.</summary>
    BadCallId,
}

/// <summary>
/// What a body that is not an envelope still tells: the error text the call fails with, and as
/// much of the header as read (the game keeps a user id that reads even when the call id does not).
/// </summary>
public sealed record ReplyRefusal(ReplyFault Fault, string Text, string? Version, int? UserId);

/// <summary>
/// Every reply that is not an error: version | user id | call id | confidential part | plain part.
/// Parts 0 to 3 hold no bar; the plain part may, since everything from part 4 on is joined again.
/// A body of fewer than five parts is an error reply: its whole text when it says "ERROR",
/// otherwise "ERROR 99".
/// </summary>
public sealed record Envelope(string Version, int UserId, int CallId, string Confidential, string Plain)
{
    public const string NoReplyError = "ERROR 99";
    public const string ErrorWord = "ERROR";

    /// <summary>Neither a confidential nor a plain part: a reply that carries no data.</summary>
    public bool IsEmpty => Confidential.Length == 0 && Plain.Length == 0;

    public string Format()
    {
        if (Version.Contains(Wire.PartSeparator) || Confidential.Contains(Wire.PartSeparator))
            throw new ArgumentException("the header parts of a reply cannot hold a bar");
        return string.Join(Wire.PartSeparator, Version, WireNumber.Text(UserId), WireNumber.Text(CallId), Confidential, Plain);
    }

    /// <summary>The envelope of a body, or false with what the body still tells. Never throws.</summary>
    public static bool TryParse(string? body, [NotNullWhen(true)] out Envelope? envelope, [NotNullWhen(false)] out ReplyRefusal? refusal)
    {
        envelope = null;
        body ??= "";
        var parts = body.Split(Wire.PartSeparator, 5);
        if (parts.Length < 5)
        {
            bool error = body.Contains(ErrorWord, StringComparison.Ordinal);
            refusal = new ReplyRefusal(error ? ReplyFault.ErrorText : ReplyFault.Short, error ? body : NoReplyError, null, null);
            return false;
        }
        if (!WireNumber.TryInt(parts[1], out int userId))
        {
            refusal = new ReplyRefusal(ReplyFault.BadUserId, NoReplyError, parts[0], null);
            return false;
        }
        if (!WireNumber.TryInt(parts[2], out int callId))
        {
            refusal = new ReplyRefusal(ReplyFault.BadCallId, NoReplyError, parts[0], userId);
            return false;
        }
        refusal = null;
        envelope = new Envelope(parts[0], userId, callId, parts[3], parts[4]);
        return true;
    }
}
