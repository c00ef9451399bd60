/*
 * Feeds TopSolveReplay.Read replies that hold no usable replay, from empty text to cut-off JSON
 * and a wrongly typed field, and expects null, not an exception.
 */
using Torvex.Game.Online;

namespace Torvex.Game.Tests.Online;

public sealed class TopSolveReplayTests
{
    [Theory]
    [InlineData("")]
    [InlineData("no replay for this place")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\":")]
    [InlineData("{\"error\":\"no replay for this place\"}")]
    [InlineData("{\"level\":104,\"timeMs\":\"fast\",\"text\":\"1200a\"}")]
    public void A_reply_that_is_no_replay_gives_nothing_to_watch(string body) => Assert.Null(TopSolveReplay.Read(body));
}
