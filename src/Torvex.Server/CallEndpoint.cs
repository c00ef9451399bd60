using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Torvex.Protocol;
using Torvex.Server.Storage;

namespace Torvex.Server;

/// <summary>
/// The one endpoint of the call channel: the handshake (a form without "c") and the five commands
/// (a form with "c"). Every answer is HTTP 200 with either a reply or an error text, because the
/// game reads any other status as a transport failure and, during the handshake, retries forever.
/// </summary>
public sealed partial class CallEndpoint(
    IGameStore store, Boards boards, ServerKeys keys, ChallengePeriods periods, TorvexServerOptions options,
    CallLimits limits, ServerMetrics metrics, ILogger<CallEndpoint> log, Verification.SolveVerifier verifier, Verification.ReplayStore replays)
{
    public const string FormItem = "torvex.form";
    public const string FormErrorItem = "torvex.form-error";

    const int MaxCachedUsers = 200_000;
    static readonly HashSet<string> KnownCommands = [Wire.LoadMe, Wire.GetRanking, Wire.SetSaveGame, Wire.SetSaveGameOnlie, Wire.SetFacebook];
    static readonly HashSet<string> ChangesSomething = [Wire.SetSaveGame, Wire.SetSaveGameOnlie, Wire.SetFacebook];
    readonly ConcurrentDictionary<int, UserRecord> _users = new();

    public async Task HandleAsync(HttpContext ctx)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        string reply;
        try
        {
            reply = await AnswerAsync(ctx);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            // Nothing was acknowledged, and the game gets a reply it understands rather than a
            // status it would take for a broken connection. Only the kind of fault is logged: a
            // message could quote what the call carried.
            string kind = e.GetType().FullName ?? e.GetType().Name;
            if (_failures.Due(kind, out int count)) LogFailure(log, kind, count, e is DbException ? e.Message : "");
            reply = Replies.Unavailable;
        }
        metrics.Answered(ctx.Items[ServerMetrics.CommandItem] as string ?? ServerMetrics.NoCommand, reply, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        await WriteReplyAsync(ctx, reply);
    }

    /// <summary>
    /// The reply with its length: the server then sends headers and body in one piece and no
    /// chunk framing (the texts are short; a ranking is a few hundred bytes).
    /// </summary>
    public static async Task WriteReplyAsync(HttpContext ctx, string reply)
    {
        var response = ctx.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=utf-8";
        int length = Encoding.UTF8.GetByteCount(reply);
        response.ContentLength = length;
        var writer = response.BodyWriter;
        int written = Encoding.UTF8.GetBytes(reply, writer.GetSpan(length));
        writer.Advance(written);
        await writer.FlushAsync(ctx.RequestAborted);
    }

    async ValueTask<string> AnswerAsync(HttpContext ctx)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method)) return Replies.MethodNotAllowed;
        if (ctx.Items[FormErrorItem] is string formError) return formError;
        if (ctx.Items[FormItem] is not CallForm form) return Replies.MalformedRequest;

        var userId = Fields.Int(form.User, 0, int.MaxValue);
        var callId = Fields.Int(form.Call, 0, int.MaxValue);
        var version = form.Version;
        if (userId == null || callId == null || version is null or { Length: > 16 }) return Replies.MalformedRequest;

        var cipher = form.Cipher;
        if (cipher == null)
            return await HandshakeAsync(ctx, userId.Value, callId.Value, form.Plain);
        return await CallAsync(ctx, userId.Value, callId.Value, cipher, form.Plain);
    }

    async Task<string> HandshakeAsync(HttpContext ctx, int userId, int callId, string? plain)
    {
        if (!KeyProposal.TryParse(plain, out var proposed)) return Replies.MalformedRequest;
        ctx.Items[ServerMetrics.CommandItem] = ServerMetrics.Handshake;

        // A known id keeps its agreement and gets no secret: the handshake proves nothing about
        // who sends it, so it may only tell what anybody may know. The game keeps the secret it
        // was given when the id was made.
        // The name is read fresh: it may have changed through another process.
        var known = userId > 0 ? await store.FindUserAsync(userId, ctx.RequestAborted) : null;
        if (known != null)
        {
            Remember(known);
            return Replies.Ok(known.Id, callId, new Agreement(known.ServerKeyId, known.ClientKeyId, known.Name, "", ""));
        }

        if (!await limits.NewUserAsync(Address(ctx), ctx.RequestAborted)) return Replies.TooManyRequests;

        var secret = NewSecret();
        var serverKey = RandomNumberGenerator.GetInt32(keys.Rows);
        var user = await store.CreateUserAsync(
            new NewUser(Hash(secret), serverKey, proposed.ClientKeyId, options.Clock.GetUtcNow().ToUnixTimeMilliseconds()), ctx.RequestAborted);
        Remember(user);
        LogNewUser(log, user.Id, userId);
        return Replies.Ok(user.Id, callId, new Agreement(user.ServerKeyId, user.ClientKeyId, user.Name, user.SocialId, secret));
    }

    async ValueTask<string> CallAsync(HttpContext ctx, int userId, int callId, string cipher, string? plain)
    {
        var ct = ctx.RequestAborted;
        // Whether the block deciphered, its padding held, its text read, the user exists or the
        // secret matched is never told apart: one reply, after the same work, when a timer set
        // as the call came runs out. Anything else would tell a forger how near a block came.
        // The timer is set before any of the work, so when it fires (timers keep coarse ticks)
        // does not depend on how long the work took either. Every call sets one: a timer set only
        // once a call is refused, due at the same moment, let the refused calls that waited on the
        // database for their user stand out (the bench's timing comparison of the kinds).
        var floor = Task.Delay(RefusalFloor, CancellationToken.None);
        var user = userId > 0 ? await FindUserAsync(userId, ct) : null;
        var text = RsaBlock.TryDecrypt(keys.ServerPrivate(user?.ServerKeyId ?? 0), IsBlock(cipher) ? cipher : NotABlock);
        var values = (text ?? "").Split(Wire.ValueSeparator);
        bool accepted = SecretMatches(values[^1], user?.SecretHash ?? NoUser) & user != null & text != null & values.Length >= 2;
        if (!accepted || user == null)
        {
            string reason = user == null ? "unknown user" : text == null ? "undecipherable" : "wrong secret";
            if (_refusals.Due(reason, out int count)) LogRefused(log, reason, count, userId, Address(ctx));
            await floor.WaitAsync(ct);
            return Replies.NotAccepted;
        }
        var command = values[0];
        ctx.Items[ServerMetrics.CommandItem] = KnownCommands.Contains(command) ? command : "unknown";
        // A change is taken once: the same block again is a captured call sent by someone else
        // (the game enciphers every call afresh). It is refused as any call not the user's own is,
        // and spends nothing of the user's budget, which only the user's own calls may spend.
        if (ChangesSomething.Contains(command) && !await limits.FirstUseAsync(Convert.FromBase64String(cipher), ct))
        {
            if (_refusals.Due("replayed", out int count)) LogRefused(log, "replayed", count, userId, Address(ctx));
            await floor.WaitAsync(ct);
            return Replies.NotAccepted;
        }
        if (!await limits.UserAsync(user.Id, ct)) return Replies.TooManyRequests;
        var args = values.AsSpan(1, values.Length - 2);
        LogCall(log, KnownCommands.Contains(command) ? command : "(unknown)", userId, callId);
        // Only a solve's moves make a long plain part; on any other call it is no honest request.
        if (plain is { Length: > MaxPlainChars } && command != Wire.SetSaveGameOnlie) return Replies.MalformedRequest;
        return command switch
        {
            Wire.LoadMe when args.Length == 0 => await LoadMeAsync(user, callId, ct),
            Wire.GetRanking when args.Length == 0 => await RankingAsync(user, callId, ct),
            Wire.SetSaveGame when args.Length == 3 => await SetSaveGameAsync(user, callId, args[0], args[1], args[2], ct),
            Wire.SetSaveGameOnlie when args.Length is 2 or 3 => await SetSaveGameOnlieAsync(user, callId, args[0], args[1], args.Length == 3 ? args[2] : null, plain, ct),
            Wire.SetFacebook when args.Length == 2 => await SetFacebookAsync(user, callId, args[0], args[1], ct),
            Wire.LoadMe or Wire.GetRanking or Wire.SetSaveGame or Wire.SetSaveGameOnlie or Wire.SetFacebook => Replies.MalformedValues,
            _ => Replies.UnknownCommand,
        };
    }

    async Task<string> LoadMeAsync(UserRecord cached, int callId, CancellationToken ct)
    {
        // Name and social id can change in another process; the profile is read fresh.
        var user = await store.FindUserAsync(cached.Id, ct) ?? cached;
        Remember(user);
        var period = periods.At(options.Clock.GetUtcNow());
        var standing = await boards.StandingAsync(user.Id, period.StartMs, period.Level, 0, ct);
        return Replies.Ok(user.Id, callId, new Profile(user.Name, user.SocialId, 0, 0, 0, standing.RankingPosition));
    }

    async ValueTask<string> RankingAsync(UserRecord user, int callId, CancellationToken ct)
    {
        var now = options.Clock.GetUtcNow();
        var period = periods.At(now);
        var standing = await boards.StandingAsync(user.Id, period.StartMs, period.Level, options.TopEntries, ct);
        return Replies.Ok(user.Id, callId, Replies.Ranking(period.Level, period.MinutesLeft(now), standing));
    }

    async Task<string> SetSaveGameAsync(UserRecord user, int callId, string levelText, string starsText, string timeText, CancellationToken ct)
    {
        var level = Fields.Int(levelText, Limits.FirstRecordLevel, Limits.LastRecordLevel);
        var stars = Fields.Int(starsText, Limits.MinStars, Limits.MaxStars);
        var time = Fields.Millis(timeText, 1, Limits.MaxRecordTimeMs);
        if (level == null || stars == null || time == null) return Replies.MalformedValues;
        await store.SaveLevelAsync(user.Id, level.Value, stars.Value, time.Value, options.Clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return Replies.Ok(user.Id, callId, Ack.Value);
    }

    async Task<string> SetSaveGameOnlieAsync(UserRecord user, int callId, string levelText, string timeText, string? digest, string? moves, CancellationToken ct)
    {
        var level = Fields.Int(levelText, Limits.FirstOnlineLevel, Limits.LastOnlineLevel);
        var time = Fields.Millis(timeText, 0, int.MaxValue);
        if (level == null || time == null) return Replies.MalformedValues;
        // The game only sends solves under the online limit; faster than any real solve is not believed.
        if (time < options.MinOnlineTimeMs || !Limits.IsOnlineSolveTime(time.Value)) return Replies.TimeNotAccepted;

        var now = options.Clock.GetUtcNow();
        var period = periods.At(now);
        // With moves, the time is what their replay makes of it; a solve that does not stand is
        // refused by name. Only the count of the moves is logged: they are the player's own play.
        Verification.Verdict? verdict = null;
        if (digest != null)
        {
            verdict = verifier.Check(level.Value, time.Value, digest, moves);
            if (verdict.Accepted && level != period.Level && !EndedDuringSolve(level.Value, period))
                verdict = Verification.Verdict.Refused(Verification.SolveVerifier.NotThisPeriod, verdict.Moves);
            if (!verdict.Accepted)
            {
                metrics.SolveRefused(verdict.Reason);
                LogNotVerified(log, user.Id, verdict.Reason, verdict.Moves.Count);
                return Wire.SolveNotVerified + verdict.Reason;
            }
            metrics.SolveVerified();
        }
        // A solve of the level of a period that has ended is not counted, but it is still answered
        // with the ranking: the game's end panel waits for exactly that reply. A time without moves
        // (an older game) is answered the same way, and counted only where the installation allows it.
        Standing standing;
        if (level == period.Level && (verdict != null || !options.RequireVerified))
        {
            long at = now.ToUnixTimeMilliseconds();
            // The replay is kept before the time, so a place on the board never lacks its moves.
            if (verdict != null) await replays.KeepAsync(new Verification.KeptReplay(period.Index, level.Value, user.Id, time.Value, at, moves!), ct);
            await store.SaveOnlineAsync(user.Id, period.StartMs, level.Value, time.Value, at, ct);
            // The places count the time just committed.
            standing = await boards.StandingAfterSaveAsync(new TopEntry(user.Id, user.Name, time.Value, at), period.StartMs, period.Level, options.TopEntries, ct);
        }
        else standing = await boards.StandingAsync(user.Id, period.StartMs, period.Level, options.TopEntries, ct);
        return Replies.Ok(user.Id, callId, Replies.Ranking(period.Level, period.MinutesLeft(now), standing));
    }

    /// <summary>Whether the level is the one of the period before this one: the period ended while the player solved it (it is answered, not counted).</summary>
    bool EndedDuringSolve(int level, ChallengePeriod period) => periods.At(period.Start.AddMilliseconds(-1)).Level == level;

    /// <summary>The longest plain part a call other than an online solve may carry.</summary>
    const int MaxPlainChars = 1024;

    async Task<string> SetFacebookAsync(UserRecord user, int callId, string nameText, string idText, CancellationToken ct)
    {
        var (name, refusal) = Names.Clean(nameText, user.Id);
        if (refusal != null) return refusal;
        var socialId = Fields.Text(idText, 64);
        if (name == null || socialId == null) return Replies.MalformedValues;
        var kept = await store.SetSocialAsync(user.Id, name, socialId, ct);
        var shown = kept.Length > 0 ? kept : Names.Default(user.Id);
        Remember(user with { Name = shown, SocialId = socialId });
        boards.Renamed(user.Id, shown);
        return Replies.Ok(user.Id, callId, Ack.Value);
    }

    async ValueTask<UserRecord?> FindUserAsync(int id, CancellationToken ct)
    {
        if (_users.TryGetValue(id, out var user)) return user;
        user = await store.FindUserAsync(id, ct);
        if (user != null) Remember(user);
        return user;
    }

    // What is cached never changes once written (id, keys, secret), so another process can never
    // make it stale. The cache is simply emptied when full.
    // Counting a concurrent dictionary takes every one of its locks, on every call that misses:
    // the cache counts what it was given instead, so it never holds more than its size.
    void Remember(UserRecord user)
    {
        if (Interlocked.Increment(ref _remembered) % MaxCachedUsers == 0) _users.Clear();
        _users[user.Id] = user;
    }
    long _remembered;

    // Above what the work of a refusal takes even on a crowded machine, so the floor, not the work, sets the time.
    static readonly TimeSpan RefusalFloor = TimeSpan.FromMilliseconds(10);
    static readonly byte[] NoUser = new byte[32];
    // Not a block: deciphered all the same, so that it costs what a forged block costs.
    static readonly string NotABlock = Convert.ToBase64String(Enumerable.Repeat((byte)0x5A, Limits.BlockBytes).ToArray());
    readonly LogThrottle _refusals = new(TimeSpan.FromSeconds(10));
    readonly LogThrottle _failures = new(TimeSpan.FromSeconds(10));

    static bool IsBlock(string cipher)
    {
        Span<byte> block = stackalloc byte[Limits.BlockBytes + 2];
        return cipher.Length == Limits.BlockBase64Chars && Convert.TryFromBase64String(cipher, block, out int n) && n == Limits.BlockBytes;
    }

    static string NewSecret()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    static bool SecretMatches(string secret, byte[] hash)
    {
        if (secret.Length != Wire.SecretChars) return false;
        // On the stack: every call passes here. UTF-8 takes at most three bytes a character of a text.
        Span<byte> text = stackalloc byte[Wire.SecretChars * 3];
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text[..Encoding.UTF8.GetBytes(secret, text)], digest);
        return CryptographicOperations.FixedTimeEquals(digest, hash);
    }

    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    [LoggerMessage(Level = LogLevel.Debug, Message = "New user {UserId} (asked as {ClaimedId})")]
    static partial void LogNewUser(ILogger log, int userId, int claimedId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused calls: {Reason}, {Count} since the last line, the latest from user {UserId} at {Address}")]
    static partial void LogRefused(ILogger log, string reason, int count, int userId, string address);

    [LoggerMessage(Level = LogLevel.Information, Message = "Solve not verified from user {UserId}: {Reason} ({Moves} moves)")]
    static partial void LogNotVerified(ILogger log, int userId, string reason, int moves);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Call {Command} from user {UserId}, call id {CallId}")]
    static partial void LogCall(ILogger log, string command, int userId, int callId);

    [LoggerMessage(Level = LogLevel.Error, Message = "Calls failed ({Kind}), {Count} since the last line: {Message}")]
    static partial void LogFailure(ILogger log, string kind, int count, string message);
}
