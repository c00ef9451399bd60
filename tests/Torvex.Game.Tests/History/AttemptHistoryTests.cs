/*
 * Exercises the attempt history through ProgressWorld, where each Launch stands for a new start of
 * the game over the same stored files. Most tests add Sample attempts in one launch and read them
 * back in the next, so what they see has gone through the file and not just through memory. The
 * file text itself is reached through Files, which lets a test look for readable content or put
 * damaged text in its place. The last two tests cover the line parser alone and a store that holds
 * its writes.
 */
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.History;

/// <summary>The history files: enciphered, bounded, and never a danger to the records.</summary>
public class AttemptHistoryTests
{
    static readonly string Solved = PlacementCode.Of(new CubeModel());

    /// <summary>
    /// Builds a fixed attempt whose start lies n minutes after a set date, so a larger n is a later
    /// attempt. The one turn is undone at the end, which is why Start and End can both be the
    /// solved placement. The event times rise from 400 to 2100 ms.
    /// </summary>
    internal static Attempt Sample(int level, int n, AttemptResult result = AttemptResult.Left, int timeMs = 30000, int difficulty = 0) => new()
    {
        Level = level, Difficulty = difficulty, StartedUtc = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(n),
        Start = Solved, End = Solved, Result = result, TimeMs = timeMs, Moves = 2, Hints = 1,
        Events = new[]
        {
            AttemptEvent.TurnOf(400, new QuarterTurn('x', 1, 1), TurnOrigin.Play),
            AttemptEvent.HintAt(900),
            AttemptEvent.PauseOf(900, 5000),
            AttemptEvent.OrbitTo(1500, (0, 90, 0)),
            AttemptEvent.TurnOf(2100, new QuarterTurn('x', 1, -1), TurnOrigin.Undo),
        },
    };

    /// <summary>
    /// The cast gives access to the in-memory store's dictionary, where tests read and replace file
    /// text directly.
    /// </summary>
    static MemoryFileStore Files(ProgressWorld w) => (MemoryFileStore)w.Host.Services.Files;

    [Fact]
    public void An_attempt_is_kept_enciphered_in_its_levels_file_and_read_back_by_the_next_launch()
    {
        var w = new ProgressWorld();
        var a = Sample(7, 1, AttemptResult.Won);
        w.Launch().history.Add(a);
        // Reads the raw text as stored: neither the placement code nor the turn text may appear in
        // it.
        var text = Files(w).Files[AttemptHistory.FileOf(7)];
        Assert.DoesNotContain(Solved, text);
        Assert.DoesNotContain("x2+", text);
        var back = Assert.Single(w.Launch().history.Of(7));
        Assert.Equal(AttemptText.Format(a), AttemptText.Format(back));
        Assert.Equal(a.Events, back.Events);
        Assert.Empty(w.Launch().history.Of(8));
    }

    [Fact]
    public void An_online_levels_attempts_are_kept_under_its_own_number_apart_from_every_local_level_and_the_sent_moves_are_its_turns()
    {
        var w = new ProgressWorld();
        var a = Sample(104, 1, AttemptResult.Won);
        w.Launch().history.Add(a);
        // 4 and 104 differ by exactly a hundred, so a file name made from the last two digits
        // alone would be caught here.
        Assert.NotEqual(AttemptHistory.FileOf(4), AttemptHistory.FileOf(104));
        Assert.True(Files(w).Files.ContainsKey(AttemptHistory.FileOf(104)));
        var back = Assert.Single(w.Launch().history.Of(104));
        Assert.Equal(a.Events, back.Events);
        Assert.Empty(w.Launch().history.Of(4));
        // Apart from the local levels' figures, and exported with them.
        var later = w.Launch().history;
        Assert.DoesNotContain(later.All(), x => x.Level == 104);
        Assert.Equal(AttemptText.Format(a), AttemptText.Format(Assert.Single(later.Online())));
        Assert.True(Torvex.Protocol.SolveMoves.TryParse(Torvex.Game.Online.SendOnline.Moves(back), out var moves));
        // Of the sample's five events only the two turns are sent. The hint, the pause and the
        // orbit drop out, while the undo goes along as an ordinary turn at 2100 ms.
        Assert.Equal(new[] { (400, "x+1+"), (2100, "x+1-") }, moves.Select(m => (m.Ms, m.Turn)));
        // An attempt that was not won yields no moves to send.
        Assert.Null(Torvex.Game.Online.SendOnline.Moves(back with { Result = AttemptResult.Left }));
    }

    [Theory]
    [InlineData(-1, 100)]  // no win: the last hundred stand
    [InlineData(5, 101)]   // the best win is old: kept besides the last hundred
    [InlineData(130, 100)] // the best win is among the last hundred
    public void A_level_keeps_its_last_hundred_attempts_and_its_best_win_the_oldest_going_first(int bestAt, int kept)
    {
        var w = new ProgressWorld();
        var h = w.Launch().history;
        // The win at bestAt takes 1000 ms and everything else 40000 ms or more, so later wins
        // (every seventh attempt) cannot replace it as the best. With bestAt at -1 there are no
        // wins.
        for (int n = 0; n < 150; n++)
            h.Add(n == bestAt ? Sample(3, n, AttemptResult.Won, 1000) : Sample(3, n, bestAt >= 0 && n % 7 == 1 && n > bestAt ? AttemptResult.Won : AttemptResult.Left, 40000 + n));
        var again = w.Launch().history;
        var list = again.Of(3);
        Assert.Equal(kept, list.Count);
        // Turns each start back into its n by counting minutes from midnight of the first day; 150
        // minutes stay within that day.
        var minutes = list.Select(a => (int)(a.StartedUtc - list[0].StartedUtc.Date).TotalMinutes).ToArray();
        // Of n 0 to 149 the last hundred are 50 to 149, in order. With the old win at 5 the list
        // is 5, 50, 51 and so on, and TakeLast leaves the 5 out of this comparison.
        Assert.Equal(Enumerable.Range(50, 100), minutes.TakeLast(100));
        if (bestAt >= 0) Assert.Equal(1000, again.Best(3, 0)!.TimeMs);
        else Assert.Null(again.Best(3, 0));
    }

    [Fact]
    public void The_best_of_each_difficulty_is_kept_however_old()
    {
        var w = new ProgressWorld();
        var h = w.Launch().history;
        h.Add(Sample(9, 0, AttemptResult.Won, 5000, difficulty: 1));
        h.Add(Sample(9, 1, AttemptResult.Won, 6000, difficulty: 2));
        // Adds 138 wins of equal time, n 2 to 139. The last hundred are 40 to 139, so the bests at
        // n 0, 1 and 2 all lie outside them and have to be kept for their own sake.
        for (int n = 2; n < 140; n++) h.Add(Sample(9, n, AttemptResult.Won, 9000, difficulty: 0));
        var again = w.Launch().history;
        // The last hundred, and before them each difficulty's best: the first of the equal 9 s wins is the best of difficulty 0.
        Assert.Equal(103, again.Of(9).Count);
        Assert.Equal((5000, 6000, 9000), (again.Best(9, 1)!.TimeMs, again.Best(9, 2)!.TimeMs, again.Best(9, 0)!.TimeMs));
    }

    [Theory]
    [InlineData("torvex-history 1\nnot a key\nnot a body\n")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("foreign")]  // sealed under another installation's key
    [InlineData("swapped")]  // another level's file put in its place
    [InlineData("flipped")]  // one letter of the body changed
    public void A_damaged_or_foreign_history_file_is_set_aside_with_one_line_and_the_records_stay_whole(string content)
    {
        var w = new ProgressWorld();
        var gd = w.Launch();
        gd.saveGame.SetTime(0, 7, 19500);
        gd.saveGame.SetStars(0, 7, 2);
        gd.history.Add(Sample(7, 1));
        gd.history.Add(Sample(8, 1));
        var files = Files(w).Files;
        var path = AttemptHistory.FileOf(7);
        // The three words choose a text built from real sealed files; any other content is written
        // to the file as it stands.
        string text = content switch
        {
            "foreign" => Foreign(),
            "swapped" => files[AttemptHistory.FileOf(8)],
            "flipped" => Flip(files[path]),
            _ => content,
        };
        files[path] = text;
        // Counted before the next launch, so the later comparison sees just the one warning that
        // the bad file causes.
        int warnings = w.Log.Lines.Count(l => l.Level == LogLevel.Warning);

        var again = w.Launch();
        Assert.Empty(again.history.Of(7));
        Assert.Single(again.history.Of(8));
        Assert.Equal(1, again.history.skippedFiles);
        Assert.Equal(warnings + 1, w.Log.Lines.Count(l => l.Level == LogLevel.Warning));
        // The rejected text is kept unchanged beside the original path, and the level 8 history
        // and the saved time and stars are unaffected.
        Assert.Equal(text, files[path + ".damaged"]);
        Assert.Equal((19500.0, 2), (again.saveGame.GetTime(0, 7), again.saveGame.GetStars(0, 7)));
        // The next attempt starts the level's history afresh.
        again.history.Add(Sample(7, 2));
        Assert.Single(w.Launch().history.Of(7));
    }

    static string Flip(string text)
    {
        // The body is the third line. Its middle character becomes 'A', or 'B' if it was 'A'
        // already, so the text differs from before in every case.
        var lines = text.Split('\n');
        var body = lines[2].ToCharArray();
        body[body.Length / 2] = body[body.Length / 2] == 'A' ? 'B' : 'A';
        lines[2] = new string(body);
        return string.Join('\n', lines);
    }

    static string Foreign()
    {
        // Seals for the right file name but with another key, so the key is the sole reason to
        // refuse it. The swapped case is the reverse: the right key with another level's name.
        var cipher = new HistoryCipher(p => TestKeys.Encipher(TestKeys.Foreign, p), p => TestKeys.Decipher(TestKeys.Foreign, p));
        return cipher.Seal(AttemptHistory.FileOf(7), AttemptText.Format(Sample(7, 1)))!;
    }

    /// <summary>
    /// Each S is replaced by the solved placement's code before parsing, so the rows fail on
    /// something else: a line cut short, a different leading mark, a view of two numbers, an event
    /// without its time or with a negative one. The parser must answer null and not throw.
    /// </summary>
    [Theory]
    [InlineData("a1 7 0 1 W 10 1 1")]
    [InlineData("a2 7 0 1 W 10 1 1 S S 0,0,0 -")]
    [InlineData("a1 70 0 1 W 10 1 1 S S 0,0,0 -")]
    [InlineData("a1 7 3 1 W 10 1 1 S S 0,0,0 -")]
    [InlineData("a1 7 0 1 X 10 1 1 S S 0,0,0 -")]
    [InlineData("a1 7 0 1 W 10 1 1 S 00 0,0,0 -")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0 -")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0,0 - 10Px3+")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0,0 - 10Qx1+")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0,0 - Px1+")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0,0 - 10Z")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0,0 - 10O1,2")]
    [InlineData("a1 7 0 1 W 10 1 1 S S 0,0,0 - -5H")]
    public void A_line_that_is_not_a_whole_attempt_reads_as_none(string line) =>
        Assert.Null(AttemptText.TryParse(line.Replace("S", Solved)));

    [Fact]
    public void Nothing_is_written_while_the_store_holds_its_writes()
    {
        var w = new ProgressWorld();
        w.Put("sg3_0_1", "1000");
        var stranger = new ProgressWorld(storeKey: TestKeys.Foreign);
        // Copies a value stored under one key into a world that uses another; launching on it
        // makes the save hold its writes.
        stranger.Prefs.SetString("sg3_0_1", w.Prefs.GetString("sg3_0_1"));
        var gd = stranger.Launch();
        Assert.True(gd.saveGame.writesHeld);
        gd.history.Add(Sample(1, 1));
        // The attempt is still there for the running game, although no file has been created.
        Assert.Single(gd.history.Of(1));
        Assert.Empty(Files(stranger).Files);
    }
}
