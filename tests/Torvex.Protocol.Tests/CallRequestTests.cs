/*
 * Feeds a CallRequest replies and transport errors and checks which continuation runs, with what
 * value, and that it runs once. End is the common path: it ends a request through Fail or
 * Complete, tries to end it twice more, and returns the single recorded ending. The tables sort
 * endings into three faults: Error for a transport error, a server error or an unreadable
 * envelope, NoData for an envelope without content, and Malformed for content that the command's
 * layout refuses. The last tests cover RsaBlock, which answers bad input with null.
 */
using System.Security.Cryptography;
using Torvex.Protocol;

namespace Torvex.Protocol.Tests;

/// <summary>
/// A call ends in exactly one of its two continuations, whatever comes back. The table is every
/// kind of reply a call can get that is not its answer.
/// </summary>
public sealed class CallRequestTests
{
    /// <summary>How a request ended: the value it read, or its failure; and how many endings it had.</summary>
    sealed class Ending<T> where T : class, IPlainLayout<T>
    {
        /// <summary>
        /// Success and failure go into the same list, so a request that ran both continuations, or
        /// one of them twice, is caught by the count in Only.
        /// </summary>
        public readonly List<object> Calls = new();
        public CallRequest<T> For(Command<T> command) => new(command, v => Calls.Add(v), f => Calls.Add(f));
        public object Only => Assert.Single(Calls);
    }

    static object End<T>(Command<T> command, string? body, string? transportError) where T : class, IPlainLayout<T>
    {
        // A transport error takes precedence; the body may be null only when there is one.
        var ending = new Ending<T>();
        var request = ending.For(command);
        if (transportError != null) request.Fail(transportError);
        else request.Complete(body!);
        // A late second ending, as a reply that comes after a time-out would be, changes nothing.
        request.Complete("1|41|9||100&10&1&1^^");
        // Both late endings come after a finished request: a well-formed success and a failure.
        // Either would add a second item to the list if it got through.
        request.Fail("again");
        Assert.True(request.IsDone);
        return ending.Only;
    }

    /// <summary>
    /// A reply has five parts split by bars: version, user id, call id, confidential part, plain
    /// part. The first three must read before the content is looked at, so "4x" as user id is ERROR
    /// 99 although its ranking is fine. NoData needs both content parts empty: a reply with only a
    /// confidential part is Malformed, because the layout is read from the plain one.
    /// </summary>
    public static TheoryData<string, string?, string?, CallFault, string> Failures => new()
    {
        // What                       body                                 transport error                 fault              text
        { "an empty body",            "",                                  null,                           CallFault.Error,     "ERROR 99" },
        { "not a reply at all",       "<html>bad gateway</html>",          null,                           CallFault.Error,     "ERROR 99" },
        { "the server's error text",  "ERROR 422 time not accepted",       null,                           CallFault.Error,     "ERROR 422 time not accepted" },
        { "a header cut short",       "1|41|3|",                           null,                           CallFault.Error,     "ERROR 99" },
        { "a garbled user id",        "1|4x|3||100&10&1&1^^",              null,                           CallFault.Error,     "ERROR 99" },
        { "a garbled call id",        "1|41|three||100&10&1&1^^",          null,                           CallFault.Error,     "ERROR 99" },
        { "a transport error",        null,                                "Couldn't resolve host",        CallFault.Error,     "Couldn't resolve host" },
        { "a time-out",               null,                                "The request timed out",        CallFault.Error,     "The request timed out" },
        { "no data",                  "1|41|3||",                          null,                           CallFault.NoData,    "no data" },
        { "a ranking header too short", "1|41|3||100&10&1",                null,                           CallFault.Malformed, RankingLayout.Unreadable },
        { "a ranking header garbled", "1|41|3||x&10&1&1^^",                null,                           CallFault.Malformed, RankingLayout.Unreadable },
        { "a fraction of a minute",   "1|41|3||100&30.5&0&0",              null,                           CallFault.Malformed, RankingLayout.Unreadable },
        { "empty header values",      "1|41|3||&&&",                       null,                           CallFault.Malformed, RankingLayout.Unreadable },
        { "a profile for a ranking",  "1|41|3||Ann&fb&0&0&0&1",            null,                           CallFault.Malformed, RankingLayout.Unreadable },
        { "only a confidential part", "1|41|3|QUJD|",                      null,                           CallFault.Malformed, RankingLayout.Unreadable },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_online_save_that_gets_anything_but_its_ranking_ends_in_its_failure_once(string what, string? body, string? transport, CallFault fault, string text)
    {
        var ending = End(new SetSaveGameOnlie(104, 61234), body, transport);
        var failure = Assert.IsType<CallFailure>(ending);
        // Fault and text are compared as one pair, and the row's description goes into the message
        // because the theory shares a single assertion.
        Assert.True((fault, text) == (failure.Fault, failure.Text), $"{what}: {failure}");
    }

    [Theory]
    [InlineData("1|41|1||", CallFault.NoData)]
    [InlineData("1|41|1||Ann&fb&1&2", CallFault.Malformed)]
    [InlineData("1|41|1||Ann&fb&1&2&3&top", CallFault.Malformed)]
    [InlineData("ERROR 401 unknown user", CallFault.Error)]
    public void A_profile_call_that_gets_no_profile_ends_in_its_failure_once(string body, CallFault fault)
    {
        // A profile has six values, so "Ann&fb&1&2" is too short, and "top" fails as a rank that
        // is no number.
        Assert.Equal(fault, Assert.IsType<CallFailure>(End(new LoadMe(), body, null)).Fault);
    }

    [Theory]
    [InlineData("1|41|3||100&10&1&1^^", 10)]
    [InlineData("1|41|3||100&42&3&1^7&Ann&61000&2026-01-01T12:00:00^^7&Ann&61000&2026-01-01T12:00:00", 42)]
    public void A_ranking_reply_ends_in_the_success_once_with_its_layout(string body, int minutes)
    {
        // The minutes are the second header value: "100&42&3&1" gives 42, whatever the lists hold.
        Assert.Equal(minutes, Assert.IsType<RankingLayout>(End(new GetRanking(), body, null)).MinutesLeft);
    }

    [Theory]
    [InlineData("1|41|4||", true)]
    [InlineData("1|41|4||anything", true)]
    [InlineData("ERROR 503 try again later", false)]
    [InlineData("1|41|4", false)]
    public void A_command_that_only_acknowledges_succeeds_on_any_reply_and_fails_on_every_error(string body, bool succeeds)
    {
        // An acknowledgement takes any plain part, so the empty one that is NoData for a ranking
        // succeeds here. The envelope must still read: "1|41|4" has three parts and fails.
        Assert.Equal(succeeds, End(new SetSaveGame(12, 3, 83456), body, null) is Ack);
        Assert.Equal(succeeds, End(new SetFacebook("Ann", "fb1"), body, null) is Ack);
    }

    [Fact]
    public void A_call_without_continuations_ends_quietly_on_every_path()
    {
        // The bodies cover a reply without data, a server error, text that is no envelope, and a
        // ranking with empty lists that succeeds, so both the success and the failure path run
        // without a continuation to call.
        foreach (var body in new[] { "1|41|1||", "ERROR 500", "garbage", "1|41|1||100&1&1&1^" })
        {
            var request = new CallRequest<RankingLayout>(new GetRanking());
            request.Complete(body);
            Assert.True(request.IsDone);
        }
    }

    /// <summary>
    /// Each entry builds its block from the test's own key and a second one. The lengths matter:
    /// 172 stars are as long as a real block and fail only by their characters, while 168
    /// characters are still whole Base64 groups but hold 126 bytes instead of 128.
    /// </summary>
    public static TheoryData<string, Func<RSA, RSA, string>> BadBlocks => new()
    {
        { "not Base64", (_, _) => new string('*', 172) },
        { "a block short", (mine, _) => RsaBlock.Encrypt(mine, "hello")[..168] },
        { "two blocks", (_, _) => Convert.ToBase64String(new byte[256]) },
        { "zeros", (_, _) => Convert.ToBase64String(new byte[128]) },
        { "under another key", (_, other) => RsaBlock.Encrypt(other, "hello") },
    };

    [Theory]
    [MemberData(nameof(BadBlocks))]
    public void A_block_that_is_not_one_of_ours_deciphers_to_nothing_and_never_throws(string what, Func<RSA, RSA, string> block)
    {
        using var mine = RSA.Create(Limits.KeyBits);
        using var other = RSA.Create(Limits.KeyBits);
        // Null is the whole answer to a bad block; an exception would fail the test before the
        // comparison.
        Assert.True(RsaBlock.TryDecrypt(mine, block(mine, other)) == null, what);
    }

    [Fact]
    public void A_block_holds_what_fits_and_nothing_longer()
    {
        using var key = RSA.Create(Limits.KeyBits);
        // Fills the block to its last byte, 117 of them. Swapping one 'x' for 'é' below keeps 117
        // characters but makes 118 bytes, which no longer fit.
        var full = new string('x', Limits.MaxBlockBytes);
        var cipher = RsaBlock.TryEncrypt(key, full)!;
        Assert.Equal(Limits.BlockBase64Chars, cipher.Length);
        Assert.Equal(full, RsaBlock.TryDecrypt(key, cipher));
        // Bytes are counted, not characters: one 'é' is two.
        Assert.Null(RsaBlock.TryEncrypt(key, full[1..] + "é"));
        Assert.Null(RsaBlock.TryLoad("<RSAKeyValue>broken", privatePart: false));
        // The exported text holds the public half only, so asking for a private key must give null
        // rather than a key that cannot decipher.
        Assert.Null(RsaBlock.TryLoad(key.ToXmlString(false), privatePart: true));
    }
}
