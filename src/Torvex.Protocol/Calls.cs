using System.Diagnostics.CodeAnalysis;

namespace Torvex.Protocol;

/// <summary>
/// The confidential text of a call: command ^ its values ^ the player's secret, always last, in
/// one RSA block. A value cannot hold a '^' (it would read as two), so free text is cleaned first.
/// </summary>
public sealed record CallText(string Command, IReadOnlyList<string> Values, string? Secret)
{
    public string Format() => Join(Secret == null ? [Command, .. Values] : [Command, .. Values, Secret]);

    /// <summary>Values as a call carries them: each one's invariant text, joined with '^'.</summary>
    public static string Join(IEnumerable<object?> values) => string.Join(Wire.ValueSeparator, values.Select(WireNumber.Text));

    /// <summary>The command, its values and the secret of a deciphered text; false when it has no room for a secret.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out CallText? call)
    {
        var values = text.Split(Wire.ValueSeparator);
        call = values.Length < 2 ? null : new CallText(values[0], values[1..^1], values[^1]);
        return call != null;
    }

    public bool Equals(CallText? other) =>
        other is not null && Command == other.Command && Secret == other.Secret && Values.SequenceEqual(other.Values);

    public override int GetHashCode() => HashCode.Combine(Command, Secret, Values.Count);
}

/// <summary>
/// One command of the channel and the layout its reply reads as. The confidential values go in
/// the one block; <see cref="Plain"/> is what travels beside it unenciphered, where a payload too
/// big for a block (a solve's moves) can go, bound to the call by a digest among the values.
/// </summary>
public abstract record Command<TReply>(string Name) where TReply : class, IPlainLayout<TReply>
{
    /// <summary>The command's own values, in the order the server reads them.</summary>
    public abstract IReadOnlyList<object> Values { get; }

    /// <summary>The plain part of the request; only an online solve's moves so far.</summary>
    public virtual string? Plain => null;

    /// <summary>The command name and its values: the confidential values before the secret.</summary>
    public IReadOnlyList<object> Confidential => [Name, .. Values];

    public CallText Text(string? secret) => new(Name, Values.Select(WireNumber.Text).ToList(), secret);
}

/// <summary>The player's profile.</summary>
public sealed record LoadMe() : Command<Profile>(Wire.LoadMe)
{
    public override IReadOnlyList<object> Values => [];
}

/// <summary>The current level's ranking and the period's challenge.</summary>
public sealed record GetRanking() : Command<RankingLayout>(Wire.GetRanking)
{
    public override IReadOnlyList<object> Values => [];
}

/// <summary>A level's new best on this device: level, stars, time in whole milliseconds.</summary>
public sealed record SetSaveGame(int Level, int Stars, double TimeMs) : Command<Ack>(Wire.SetSaveGame)
{
    public override IReadOnlyList<object> Values => [Level, Stars, TimeMs];
}

/// <summary>
/// An online solve: the period's level and its time in whole milliseconds; the reply is the ranking
/// with it counted. With its moves (<see cref="SolveMoves"/>), the list travels as the plain part and
/// its digest as a third confidential value, so the server can replay the solve and nobody can swap
/// the list; without them (an older game) the call is as it always was.
/// </summary>
public sealed record SetSaveGameOnlie(int Level, double TimeMs, string? Moves = null) : Command<RankingLayout>(Wire.SetSaveGameOnlie)
{
    public override IReadOnlyList<object> Values => string.IsNullOrEmpty(Moves) ? [Level, TimeMs] : [Level, TimeMs, SolveMoves.Digest(Moves)];

    public override string? Plain => string.IsNullOrEmpty(Moves) ? null : Moves;
}

/// <summary>A social account linked to the player: its name and id, without separators.</summary>
public sealed record SetFacebook(string SocialName, string SocialId) : Command<Ack>(Wire.SetFacebook)
{
    public override IReadOnlyList<object> Values => [Wire.WithoutSeparators(SocialName), Wire.WithoutSeparators(SocialId)];
}

/// <summary>How a call failed.</summary>
public enum CallFault
{
    /// <summary>No reply to read: not sent, a transport error or time-out, an error text, a header that does not read.</summary>
    Error,
    /// <summary>A reply with neither a confidential nor a plain part, where the command needs data.</summary>
    NoData,
    /// <summary>A reply whose plain part is not the command's layout.</summary>
    Malformed,
}

public sealed record CallFailure(CallFault Fault, string Text);

/// <summary>
/// A call with its own two continuations. Whatever happens to it (a reply of its layout, an
/// empty one, a garbled one, an error text, a transport failure or a time-out), it ends in
/// exactly one of them, once; a second ending is ignored. Nobody needs to keep a callback aside
/// or recognise a reply: the request is its own.
/// </summary>
public sealed class CallRequest<TReply>(Command<TReply> command, Action<TReply>? success = null, Action<CallFailure>? failure = null)
    where TReply : class, IPlainLayout<TReply>
{
    public const string NoDataText = "no data";

    public Command<TReply> Command { get; } = command;
    public bool IsDone { get; private set; }

    /// <summary>No reply to read: the text says why (an error text, a transport's error, a refusal before sending).</summary>
    public void Fail(string error) => End(null, new CallFailure(CallFault.Error, error));

    /// <summary>A reply came: it is the command's layout, or the call fails.</summary>
    public void Complete(Envelope reply)
    {
        if (TReply.TryParse(reply.Plain, out var value)) End(value, null);
        else if (reply.IsEmpty) End(null, new CallFailure(CallFault.NoData, NoDataText));
        else End(null, new CallFailure(CallFault.Malformed, TReply.Unreadable));
    }

    /// <summary>A reply body as it came over the wire.</summary>
    public void Complete(string body)
    {
        if (Envelope.TryParse(body, out var reply, out var refusal)) Complete(reply);
        else Fail(refusal.Text);
    }

    void End(TReply? value, CallFailure? failed)
    {
        if (IsDone) return;
        IsDone = true;
        if (value != null) success?.Invoke(value);
        else failure?.Invoke(failed!);
    }
}

/// <summary>
/// The form of every request: "v" version, "i" user id, "l" call id, "c" the confidential block
/// (never in the handshake), "m" the plain part (the handshake's key proposal). The last two are
/// left out when empty.
/// </summary>
public sealed record RequestForm(string Version, int UserId, int CallId, string? Cipher, string? Plain)
{
    public List<KeyValuePair<string, string>> Format()
    {
        var fields = new List<KeyValuePair<string, string>>(5)
        {
            new(Wire.FieldVersion, Version),
            new(Wire.FieldUser, WireNumber.Text(UserId)),
            new(Wire.FieldCall, WireNumber.Text(CallId)),
        };
        if (!string.IsNullOrEmpty(Cipher)) fields.Add(new(Wire.FieldCipher, Cipher));
        if (!string.IsNullOrEmpty(Plain)) fields.Add(new(Wire.FieldPlain, Plain));
        return fields;
    }
}
