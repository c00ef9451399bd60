/*
 * Types keys into a running level and compares what the cube did with what CubeNotation says the
 * letters mean. Letters are relative to the player's view while recorded turns are the cube's own,
 * so tests read CurrentView and translate between the two. Typed turns queue and take time, hence
 * SettleAll before a count or a position is checked. Moves is the undoable list behind the
 * counter, whereas TurnHistory also keeps the turns made by undo and redo. The last tests cover
 * the keys file: reading, refusing, writing and remapping.
 */
using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Tests.Play;

/// <summary>A level played from the keyboard: letters as the player sees the cube, undo, the counter, the keys file.</summary>
public class KeyboardTests
{
    /// <summary>The letter (and sense) that makes a world move for a player holding the cube as <paramref name="view"/> says.</summary>
    static Move AsSeen(Move world, ViewFrame view)
    {
        // Searches by trial: each letter in both senses, seen through the view, until its quarter
        // turns equal the wanted ones. A half turn is searched as a single quarter and gets its 2
        // back on return; for R2, if F' matches R in this view, the answer is F2, since a half
        // turn ends the same in either sense.
        var want = CubeNotation.QuarterTurns(world with { Turns = world.Turns == 2 ? 1 : world.Turns }).ToArray();
        foreach (var letter in CubeNotation.Letters)
            foreach (var turns in new[] { 1, 3 })
                if (CubeNotation.QuarterTurns(new Move(letter, turns), view).SequenceEqual(want))
                    return new Move(letter, world.Turns == 2 ? 2 : turns);
        // Failing loudly here keeps a wrong letter from showing up later as an unsolved cube.
        throw new InvalidOperationException($"no letter makes {world} in this view");
    }

    [Theory]
    [InlineData(6, "")]
    [InlineData(6, "Left")]
    [InlineData(6, "Right Right Up")]
    [InlineData(19, "Left Down")]
    [InlineData(19, "Up Up Left")]
    public void A_levels_known_solution_typed_in_any_view_solves_it_and_the_panels_count_the_moves(int level, string orbits)
    {
        var w = new PlayWorld(level);
        var lc = w.Level;
        // An empty string gives no arrows and leaves the first view. Each orbit settles before the
        // next, because the view read below must be the final one.
        foreach (var arrow in orbits.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            w.Type(Enum.Parse<Key>(arrow));
            w.SettleAll();
        }
        var table = LevelBuilder.LevelTable.Parse(File.ReadAllText(Path.Combine(LevelBuilder.Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")));
        var scramble = LevelBuilder.Builder.Plain(table.Single(s => s.Number == level).Scrambles[0]);
        // The inverse reverses the order and each sense: a scramble R U is solved by U' R'.
        var solution = CubeNotation.Inverse(CubeNotation.Parse(scramble));
        var view = lc.CurrentView();
        var typed = solution.Select(m => AsSeen(m, view)).ToArray();
        // R is the layer on the player's right: a view that was turned types other letters.
        if (orbits.Length > 0) Assert.NotEqual(CubeNotation.Format(solution), CubeNotation.Format(typed));

        w.TypeMoves(CubeNotation.Format(typed));
        w.SettleAll();
        Assert.True(lc.TestWin());
        Assert.True(lc.paused);
        // The expected count is in quarter turns, not in letters typed.
        int quarters = CubeNotation.QuarterTurns(solution).Count();
        Assert.Equal(quarters, lc.Moves.Count);
        Assert.Equal(LevelHud.MovesText(quarters), lc.hudController!.movesLabel!.Text);
        w.Host.Seconds(1.5f);
        Assert.True(lc.hudWinController!.isVisible);
        Assert.Equal(LevelHud.MovesText(quarters), lc.hudWinController.movesLabel!.Text);
    }

    [Fact]
    public void Keys_typed_faster_than_the_turns_all_arrive_in_order()
    {
        var w = new PlayWorld(level: 48);
        var lc = w.Level;
        // Read before typing, as the expected turns are worked out from the view the letters were
        // typed in.
        var view = lc.CurrentView();
        const string keys = "R U R' U' F M' L D2 B E";
        w.TypeMoves(keys);
        // Two frames a key, a quarter of a second a turn: most of them had to wait.
        Assert.True(lc.IsBusy);
        w.SettleAll();
        var expected = CubeNotation.QuarterTurns(CubeNotation.Parse(keys), view);
        Assert.Equal(expected.Select(q => q.ToString()), lc.TurnHistory.Select(q => q.ToString()));
    }

    [Fact]
    public void Undo_takes_moves_back_with_their_sound_redo_plays_them_again_and_retry_clears_them()
    {
        var w = new PlayWorld(level: 30);
        var lc = w.Level;
        var start = w.Positions();
        w.TypeMoves("R U F'");
        w.SettleAll();
        Assert.Equal(3, lc.Moves.Count);

        // The count goes 3, then 2 by the key and 1 by the button, 2 after the redo, and then 0.
        w.Type(Key.Z, ctrl: true);
        w.ClickButton(lc.hudController!, "undo");
        w.SettleAll();
        Assert.Equal(1, lc.Moves.Count);
        w.Type(Key.Y, ctrl: true);
        w.SettleAll();
        Assert.Equal(2, lc.Moves.Count);
        // Only two moves are left, so the last two presses must do nothing: they add no turn to
        // TurnHistory either.
        for (int i = 0; i < 4; i++) w.Type(Key.Z, ctrl: true);
        w.SettleAll();
        // Never past the level's start.
        Assert.Equal(0, lc.Moves.Count);
        Assert.Equal(start, w.Positions());
        // Each undo was a turn of its own: 3 moves, 2 undos, a redo and 2 more undos.
        Assert.Equal(8, lc.TurnHistory.Count);
        Assert.Equal(LevelHud.MovesText(0), lc.hudController!.movesLabel!.Text);

        w.TypeMoves("L");
        w.SettleAll();
        lc.Reset();
        Assert.Equal(0, lc.Moves.Count);
        Assert.Null(lc.Moves.NextUndo);
    }

    [Fact]
    public void More_time_starts_the_moves_afresh()
    {
        var w = new PlayWorld(level: 30);
        var lc = w.Level;
        w.TypeMoves("R U");
        w.SettleAll();
        // Using up the allowance is what brings the lose panel, from which more time is asked for.
        lc.levelData!.TimeReset(0);
        w.Host.Frames(2);
        Assert.True(lc.hudLoseController!.isVisible);
        lc.GetMoreTime();
        Assert.Equal(0, lc.Moves.Count);
        Assert.Null(lc.Moves.NextUndo);
    }

    [Fact]
    public void F1_shows_the_keys_list_and_the_games_own_keys_keep_their_meaning()
    {
        var w = new PlayWorld(level: 30);
        var lc = w.Level;
        var panel = lc.hudController!.keysPanel!;
        Assert.Equal(0, panel.Alpha);
        w.Type(Key.F1);
        Assert.Equal(1, panel.Alpha);
        w.Type(Key.F1);
        Assert.Equal(0, panel.Alpha);

        // P still pauses; a letter typed while paused turns nothing.
        w.Type(Key.P);
        Assert.True(lc.pausedByPlayer);
        var before = w.Positions();
        w.Type(Key.R);
        w.Host.Frames(30);
        Assert.Equal(before, w.Positions());
        w.ClickButton(lc.hudController, "continue");
        Assert.False(lc.paused);
    }

    /// <summary>
    /// An empty fault marks a text that must be accepted. R = L clashes although the file names
    /// only R, because an action left out keeps its default key and L is already taken.
    /// </summary>
    [Theory]
    [InlineData("R = Q\nL = K\n", "")]
    [InlineData("Undo = Backspace Ctrl+Z # two keys\n", "")]
    [InlineData("R = P\n", "the game's own key")]
    [InlineData("R = Space\n", "the game's own key")]
    [InlineData("Spin = Q\n", "is no action")]
    [InlineData("R = Banana\n", "is no key")]
    [InlineData("R\n", "no '='")]
    [InlineData("R = L\n", "is given to both")]
    [InlineData("R =\n", "has no key")]
    public void A_keys_file_is_read_whole_or_not_at_all(string text, string fault)
    {
        var read = CubeKeyBindings.Read(text, out var errors);
        if (fault == "")
        {
            Assert.Empty(errors);
            Assert.NotNull(read);
            return;
        }
        // One fault refuses the whole text, so a half-applied set of keys never results. Load then
        // falls back to the very Defaults instance and says so in the log.
        Assert.Null(read);
        Assert.Contains(errors, e => e.Contains(fault, StringComparison.Ordinal));

        var log = new CapturingLog();
        Assert.Same(CubeKeyBindings.Defaults, CubeKeyBindings.Load(text, log, "keys.txt"));
        Assert.Contains(log.Errors, e => e.Contains("the default keys are used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_keys_file_of_junk_is_reported_in_a_few_lines_not_one_a_line()
    {
        var text = string.Concat(Enumerable.Range(0, 100_000).Select(i => $"R = Banana{i}\n"));
        var log = new CapturingLog();
        Assert.Same(CubeKeyBindings.Defaults, CubeKeyBindings.Load(text, log, "keys.txt"));
        Assert.InRange(log.Lines.Count, 2, 12);
        // The number fits 200,000 faults, two for each of the 100,000 lines, with ten of them
        // written out in full.
        Assert.Contains(log.Lines, l => l.Message.EndsWith("more faults", StringComparison.Ordinal) && l.Message.Contains("… and 199,990", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_keys_written_out_read_back_the_same_and_a_remapped_key_plays()
    {
        var text = CubeKeyBindings.Defaults.Write();
        var back = CubeKeyBindings.Read(text, out var errors)!;
        Assert.Empty(errors);
        Assert.Equal(text, back.Write());

        var w = new PlayWorld(level: 30);
        // Set after the level has opened, so the keys must be looked up when typed and not when
        // the level loads.
        CubeKeyBindings.Current = CubeKeyBindings.Read("R = K\nUndo = Backspace\n", out _)!;
        var view = w.Level.CurrentView();
        w.Type(Key.K);
        w.SettleAll();
        Assert.Equal(CubeNotation.Clockwise('R', view), w.Level.TurnHistory);
        w.Type(Key.Backspace);
        w.SettleAll();
        Assert.Equal(0, w.Level.Moves.Count);
    }
}
