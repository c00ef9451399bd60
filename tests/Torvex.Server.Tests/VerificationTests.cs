/*
 * Submits solves to a running test server over its wire protocol, then checks the reply, the
 * boards and the replay pages. The first theory posts one case at a time for the server's current
 * level, reads the board as a second player and asks for the replay of first place. Two more
 * theories run once per store kind and send several solves into one period, to see which are
 * replaced and which are kept. These tests move the clock before they read the level, since the
 * moves must fit the level of that moment. The last two need no server and check only the text
 * form of a move list.
 */
using System.Net;
using System.Text.Json;
using Torvex.Protocol;
using Torvex.Server.Verification;
using Torvex.Solver;

namespace Torvex.Server.Tests;

/// <summary>Online times derived from their moves: what the server believes, what it refuses by name, and what the boards then show.</summary>
public sealed class VerificationTests
{
    /// <summary>
    /// Build takes the level as an argument because the data is made before a server exists to name
    /// one. A null Error means the call is accepted, which is not the same as OnBoard: moveless
    /// saves under required verification come back without an error yet stay off the board. A null
    /// Plain leaves the move list out of the form.
    /// </summary>
    public sealed record Case(string Name, bool RequireVerified, Func<int, (string Command, object[] Values, string? Plain)> Build, string? Error, bool OnBoard, bool HasReplay)
    {
        /// <summary>
        /// The test runner shows an argument by its text, so a failing case is listed by its name
        /// alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The digest travels among the call's values while the move text goes beside them as the plain
    /// field. Passing digestOf signs a different list from the one sent, which is how a mismatch is
    /// made.
    /// </summary>
    static (string, object[], string?) Save(int level, int timeMs, string moves, string? digestOf = null) =>
        (Wire.SetSaveGameOnlie, [level, timeMs, SolveMoves.Digest(digestOf ?? moves)], moves);

    /// <summary>
    /// Gives a level that differs from the one passed in: 57 gives 100, and 100 gives 101.
    /// </summary>
    static int Other(int level) => level == 100 ? 101 : 100;

    /// <summary>
    /// The error is compared whole, so a refused case expects the common prefix followed by exactly
    /// one reason. A case that breaks two rules would depend on which the server checks first.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("an honest solve", true, level => { var m = Solves.Timed(Solves.Turns(level)); return Save(level, Solves.EndOf(m), SolveMoves.Format(m)); }, null, true, true),
        new("a whole-cube turn among the moves", true, level =>
        {
            // A whole-cube turn is written as the three layers of one axis, -1, 0 and 1, turned
            // the same way at the same moment.
            var turns = new List<(char, int, int)> { ('y', -1, 1), ('y', 0, 1), ('y', 1, 1) };
            var m = Solves.Timed(Solves.Turns(level));
            // All three layers share 600 ms, and the next line turns them back together at 900 ms
            // with the sign negated. The grip is then as it was, so the level's own turns still
            // solve it.
            var whole = turns.Select(t => new SolveMove(600, t.Item1, t.Item2, t.Item3));
            var back = turns.Select(t => new SolveMove(900, t.Item1, t.Item2, -t.Item3));
            var all = whole.Concat(back).Concat(m).ToList();
            return Save(level, Solves.EndOf(all), SolveMoves.Format(all));
        }, null, true, true),
        new("the longest list a request holds, with its hesitations", true, level =>
        {
            // Each added pair turns the middle z layer and turns it straight back, so any number
            // of them leaves the cube as it was. The loop starts at 500 pairs and drops one at a
            // time until the text fits the limit.
            var solve = Solves.Turns(level);
            List<SolveMove> m;
            for (int pairs = 500; ; pairs--)
            {
                m = Solves.Timed(Enumerable.Repeat<(char, int, int)[]>([('z', 0, 1), ('z', 0, -1)], pairs).SelectMany(p => p).Concat(solve));
                if (SolveMoves.Format(m).Length <= SolveMoves.MaxTextChars) break;
            }
            // Proves that the list really is near the limit, at most 9 characters short. Were the
            // limit raised so far that 500 pairs fitted at once, this would fail instead of
            // quietly testing a short list.
            Assert.True(SolveMoves.Format(m).Length > SolveMoves.MaxTextChars - 10);
            return Save(level, Solves.EndOf(m), SolveMoves.Format(m));
        }, null, true, true),
        new("a time that is not its moves'", true, level => { var m = Solves.Timed(Solves.Turns(level)); return Save(level, Solves.EndOf(m) - 5000, SolveMoves.Format(m)); },
            Wire.SolveNotVerified + SolveVerifier.TimeMismatch, false, false),
        new("a time long after the last move", true, level => { var m = Solves.Timed(Solves.Turns(level)); return Save(level, m[^1].Ms + 1500, SolveMoves.Format(m)); },
            Wire.SolveNotVerified + SolveVerifier.TimeMismatch, false, false),
        new("moves that stop one short of the solve", true, level => { var m = Solves.Timed(Solves.Turns(level).SkipLast(1)); return Save(level, Solves.EndOf(m), SolveMoves.Format(m)); },
            Wire.SolveNotVerified + SolveVerifier.NotSolved, false, false),
        new("another level's solve sent for this one", true, level => { var m = Solves.Timed(Solves.Turns(Other(level))); return Save(level, Solves.EndOf(m), SolveMoves.Format(m)); },
            Wire.SolveNotVerified + SolveVerifier.NotSolved, false, false),
        new("a solve of a level that is not this period's", true, level => { var m = Solves.Timed(Solves.Turns(Other(level))); return Save(Other(level), Solves.EndOf(m), SolveMoves.Format(m)); },
            Wire.SolveNotVerified + SolveVerifier.NotThisPeriod, false, false),
        new("turns faster than hands", true, level => { var m = Solves.Timed(Solves.Turns(level), gapMs: 40); return Save(level, Solves.EndOf(m), SolveMoves.Format(m)); },
            Wire.SolveNotVerified + SolveVerifier.TooFast, false, false),
        new("two turns of one moment that are no whole-cube turn", true, level =>
        {
            var m = Solves.Timed(Solves.Turns(level));
            // The second turn takes the first one's time. Two turns cannot make up the three
            // layers of a whole-cube turn, so the gap of zero has to count as too fast.
            m[1] = m[1] with { Ms = m[0].Ms };
            return Save(level, Solves.EndOf(m), SolveMoves.Format(m));
        }, Wire.SolveNotVerified + SolveVerifier.TooFast, false, false),
        new("a list swapped under the digest of an honest one", true, level =>
        {
            var honest = SolveMoves.Format(Solves.Timed(Solves.Turns(level)));
            // The same turns in reverse order give a readable list with its own matching end time,
            // so the digest is what gives the swap away.
            var other = Solves.Timed(Solves.Turns(level).Reverse());
            return Save(level, Solves.EndOf(other), SolveMoves.Format(other), digestOf: honest);
        }, Wire.SolveNotVerified + SolveVerifier.DigestMismatch, false, false),
        new("a digest with no moves beside it", true, level => (Wire.SetSaveGameOnlie, [level, 40_000, SolveMoves.Digest("1200a")], null),
            Wire.SolveNotVerified + SolveVerifier.DigestMismatch, false, false),
        new("moves that are not a list", true, level => Save(level, 40_000, "12x0"), Wire.SolveNotVerified + SolveVerifier.Unreadable, false, false),
        new("no moves (an older game), verification required", true, level => (Wire.SetSaveGameOnlie, [level, 40_000], null), null, false, false),
        new("no moves (an older game), verification not required", false, level => (Wire.SetSaveGameOnlie, [level, 40_000], null), null, true, false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_submitted_solve_is_believed_only_when_its_moves_replay_to_it(Case c)
    {
        await using var server = await ServerHarness.StartAsync(configure: o => o.RequireVerified = c.RequireVerified);
        server.Clock.Now = server.Clock.Now.AddMinutes(20);
        // Read after the clock has moved, so that the moves are built for the period in which the
        // server receives them.
        int level = server.CurrentLevel;
        var player = await server.PlayerAsync();
        var (command, values, plain) = c.Build(level);
        var form = player.CallForm(command, values);
        // Added after the form is built, because the move text is not one of the call's values.
        // With null the field is absent altogether, as from a game that sends no moves.
        if (plain != null) form[Wire.FieldPlain] = plain;
        var reply = await player.PostAsync(form);

        Assert.Equal(c.Error, reply.Error);
        // Only an accepted call carries a ranking to read. The player is alone on this server, so
        // the place is 1 when the time counts and 0 when it does not.
        if (c.Error == null)
        {
            var ranking = reply.Read<RankingLayout>();
            Assert.Equal(c.OnBoard ? 1 : 0, ranking.ChallengePosition);
        }
        // A player who has just joined asks for the board, so it shows what the server stored and
        // not merely what it told the submitter. Both lists must hold exactly that one player, or
        // nobody.
        var board = (await (await server.PlayerAsync()).CallAsync(Wire.GetRanking)).Read<RankingLayout>();
        Assert.Equal(c.OnBoard ? [player.UserId] : Array.Empty<int>(), board.Challenge.Select(r => r.PlayerId).ToArray());
        Assert.Equal(c.OnBoard ? [player.UserId] : Array.Empty<int>(), board.Ranking.Select(r => r.PlayerId).ToArray());

        // A place on the board does not imply a replay: an unverified time that counts still gives
        // NotFound here, as there are no moves to show.
        var replay = await server.Http.GetAsync(new Uri(server.Address, "/replay/current/1"));
        Assert.Equal(c.HasReplay ? HttpStatusCode.OK : HttpStatusCode.NotFound, replay.StatusCode);
    }

    public static TheoryData<string> Kinds => StoreKinds.All();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task The_replay_of_a_place_gives_the_levels_start_and_the_moves_that_solve_it_and_a_better_solve_replaces_a_players_own(string kind)
    {
        await using var server = await ServerHarness.StartAsync(kind, o => o.RequireVerified = true);
        server.Clock.Now = server.Clock.Now.AddMinutes(5);
        int level = server.CurrentLevel;
        // Both lists hold the same turns and differ only in pace, 900 ms against 300 ms between
        // turns, so only time can decide their order.
        var slow = Solves.Timed(Solves.Turns(level), gapMs: 900);
        var fast = Solves.Timed(Solves.Turns(level), gapMs: 300);
        var ann = await server.PlayerAsync();
        var bob = await server.PlayerAsync();
        Assert.Null((await ann.SendAsync(new CallRequest<RankingLayout>(new SetSaveGameOnlie(level, Solves.EndOf(slow), SolveMoves.Format(slow))))).Error);
        // Every move and the end time shift by the same 2000 ms, so the time still agrees with its
        // moves. Bob is thus behind even Ann's slow solve, and her second one leaves him in second
        // place.
        Assert.Null((await bob.SendAsync(new CallRequest<RankingLayout>(new SetSaveGameOnlie(level, Solves.EndOf(slow) + 2000, SolveMoves.Format(slow.Select(m => m with { Ms = m.Ms + 2000 })))))).Error);
        Assert.Null((await ann.SendAsync(new CallRequest<RankingLayout>(new SetSaveGameOnlie(level, Solves.EndOf(fast), SolveMoves.Format(fast))))).Error);

        // Works out the period's number from the same clock and levels as the server, with periods
        // of 60 minutes, so that the replay can be asked for by number as well as by "current".
        long period = new ChallengePeriods(TimeSpan.FromMinutes(60), server.Options.OnlineLevels).At(server.Clock.Now).Index;
        using var first = JsonDocument.Parse(await server.Http.GetStringAsync(new Uri(server.Address, $"/replay/{period}/1")));
        var root = first.RootElement;
        Assert.Equal(ann.UserId, root.GetProperty("userId").GetInt32());
        Assert.Equal(level, root.GetProperty("level").GetInt32());
        Assert.Equal(Solves.EndOf(fast), root.GetProperty("timeMs").GetInt32());
        Assert.Equal(fast.Select(m => (m.Ms, m.Turn)), root.GetProperty("moves").EnumerateArray().Select(m => (m.GetProperty("ms").GetInt32(), m.GetProperty("turn").GetString()!)));

        // The start the JSON gives, turned by its moves, is a won placement of the server's own files.
        var start = root.GetProperty("start").EnumerateArray().Select(p =>
        {
            var r = p.GetProperty("rotation").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var rot = Solver.CubeRotation.FromMatrix(r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7], r[8]);
            int piece = p.GetProperty("piece").GetInt32();
            // The JSON gives a piece and its rotation. Turning the piece's home place by that
            // rotation yields the place where it stands, so position and rotation cannot disagree.
            var home = Solver.CubePlaces.Home(piece);
            var (x, y, z) = rot.Apply(home.X, home.Y, home.Z);
            return new PiecePlacement(piece, x, y, z, rot);
        }).ToList();
        var cube = ReplayCube.From(start)!;
        // Without this check a start that was already won could make the final assertion pass
        // without the moves proving anything.
        Assert.False(Solves.Shipped.IsWon(cube));
        foreach (var m in root.GetProperty("moves").EnumerateArray())
            cube.Turn(m.GetProperty("axis").GetString()![0], m.GetProperty("layer").GetInt32(), m.GetProperty("sign").GetInt32());
        Assert.True(Solves.Shipped.IsWon(cube));

        using var second = JsonDocument.Parse(await server.Http.GetStringAsync(new Uri(server.Address, $"/replay/{period}/2")));
        Assert.Equal(bob.UserId, second.RootElement.GetProperty("userId").GetInt32());
        // Three solves were accepted but only two places exist: Ann's fast solve took the place of
        // her slow one instead of standing beside it.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(new Uri(server.Address, $"/replay/{period}/3"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(new Uri(server.Address, $"/replay/{period + 1}/1"))).StatusCode);
        // The game's own web requests are form posts.
        var posted = await server.Http.PostAsync(new Uri(server.Address, "/replay/current/1"), new FormUrlEncodedContent([]));
        // A post must be answered like a get, and the text field must give back the list exactly
        // as it was submitted.
        Assert.Equal(SolveMoves.Format(fast), JsonDocument.Parse(await posted.Content.ReadAsStringAsync()).RootElement.GetProperty("text").GetString());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_period_keeps_only_its_fastest_replays(string kind)
    {
        await using var server = await ServerHarness.StartAsync(kind, o => { o.RequireVerified = true; o.ReplaysPerPeriod = 2; });
        server.Clock.Now = server.Clock.Now.AddMinutes(30);
        int level = server.CurrentLevel;
        var players = new List<WireClient>();
        // The order matters with room for two: 700 and 400 fill the places, 900 must not push
        // either out, and 300 must push out 700. That leaves the second and fourth players.
        foreach (int gap in new[] { 700, 400, 900, 300 })
        {
            var p = await server.PlayerAsync();
            var m = Solves.Timed(Solves.Turns(level), gap);
            Assert.Null((await p.SendAsync(new CallRequest<RankingLayout>(new SetSaveGameOnlie(level, Solves.EndOf(m), SolveMoves.Format(m))))).Error);
            players.Add(p);
        }
        // Opens the store a second time from the server's own options, so the test sees what was
        // stored and not what the server holds in memory.
        await using var replays = Replays(server);
        var kept = await replays.KeptAsync(new ChallengePeriods(TimeSpan.FromMinutes(60), server.Options.OnlineLevels).At(server.Clock.Now).Index, CancellationToken.None);
        // Both sides are sorted, since only which players are kept matters here, not the order
        // they come in.
        Assert.Equal(new[] { players[1].UserId, players[3].UserId }.Order(), kept.Order());
    }

    static ReplayStore Replays(ServerHarness server) => ReplayStore.Open(server.Options);

    /// <summary>
    /// A move is a time in digits followed by one letter from a to r. The rows break that in turn:
    /// nothing at all, no time, no letter, a letter past r, a capital, a time too large and a sign.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("12")]
    [InlineData("12s")]
    [InlineData("12A")]
    [InlineData("99999999a")]
    [InlineData("-1a")]
    public void A_list_that_is_not_whole_does_not_read(string text) => Assert.False(SolveMoves.TryParse(text, out _));

    [Fact]
    public void Every_turn_travels_and_reads_back_with_its_time()
    {
        // Three axes, three layers and two directions make 18 turns, as many as there are letters
        // from a to r.
        var all = "xyz".SelectMany(a => new[] { -1, 0, 1 }.SelectMany(l => new[] { -1, 1 }.Select(s => (a, l, s)))).ToList();
        // Times run from 7 to 4257, so the digits before a letter vary from one to four and the
        // reader has to find where each move ends.
        var moves = all.Select((t, i) => new SolveMove(i * 250 + 7, t.a, t.l, t.s)).ToList();
        var text = SolveMoves.Format(moves);
        Assert.Matches("^[0-9a-r]+$", text);
        Assert.True(SolveMoves.TryParse(text, out var back));
        Assert.Equal(moves, back);
    }
}
