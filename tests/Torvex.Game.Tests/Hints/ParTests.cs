using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.LevelBuilder;

namespace Torvex.Game.Tests.Hints;

/// <summary>Par: the table every level start has, the badge's rules, and the win panel that shows them.</summary>
public class ParTests
{
    [Theory]
    [InlineData(4, 0, 4, true, true)]   // in par
    [InlineData(3, 0, 4, false, true)]  // under a par that is only the best found
    [InlineData(5, 0, 4, true, false)]  // one over
    [InlineData(4, 1, 4, true, false)]  // in par, but with a hint
    [InlineData(0, 0, 4, true, false)]  // no move counted (nothing was solved by the player)
    public void The_badge_wants_par_moves_or_fewer_and_no_hint(int moves, int hints, int par, bool proven, bool earned)
    {
        Assert.Equal(earned, LevelPar.Earned(moves, hints, new Par(par, proven)));
        Assert.False(LevelPar.Earned(moves, hints, null));
    }

    [Fact]
    public void Every_level_start_has_a_par_proven_where_the_builders_check_reaches_and_never_above_its_known_solution()
    {
        var specs = LevelTable.Parse(File.ReadAllText(Path.Combine(LevelBuilder.Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")));
        var content = DirectoryContent.Locate(AppContext.BaseDirectory);
        var warnings = new List<string>();
        var table = LevelPar.Parse(File.ReadAllText(Path.Combine(content, LevelPar.File)), warnings.Add);
        Assert.Empty(warnings);
        Assert.Equal(specs.Sum(s => s.Scrambles.Length), table.Count);
        foreach (var s in specs)
        {
            for (int k = 0; k < s.Scrambles.Length; k++)
            {
                var par = table[(s.Number, k)];
                Assert.Equal(s.Depth <= ParTable.ProofLimit, par.Proven);
                if (par.Proven) Assert.Equal(s.Depth, par.Moves);
                else Assert.InRange(par.Moves, ParTable.ProofLimit + 1, s.Depth);
            }
        }
    }

    [Theory]
    [InlineData("solve", 1, true)]
    [InlineData("wrong undo solve", 1, true)]     // the undo takes the wrong move back off the counter
    [InlineData("wrong back solve", 1, true)]     // a turn and its inverse cancel on the counter
    [InlineData("wrong wrong wrong wrong solve", 5, false)]   // a layer turned round: four moves too many
    [InlineData("hint hint", 1, false)]           // solved in par, but with a hint
    public void The_win_panel_shows_the_moves_beside_the_par_and_the_badge_only_for_a_solve_in_par_without_a_hint(string play, int moves, bool badge)
    {
        var w = HintWorld.Open(1);  // 1-1: one quarter turn (B) from solved; its par is 1, proven
        var lc = w.Level;
        var solve = CubeNotation.QuarterTurns(CubeNotation.Parse("B'")).Single();
        var wrong = QuarterTurn.All.First(q => q.Axis != solve.Axis && q.Layer != 0);
        foreach (var step in play.Split(' '))
        {
            switch (step)
            {
                case "solve": lc.Enqueue(new[] { solve }); break;
                case "wrong": lc.Enqueue(new[] { wrong }); break;
                case "back": lc.Enqueue(new[] { wrong.Inverse }); break;
                case "undo": w.Type(Key.Z, ctrl: true); break;
                case "hint": w.Type(Key.H); w.Host.Frames(2); break;
            }
            w.SettleAll();
        }
        Assert.True(lc.TestWin());
        w.Host.Seconds(1.5f);
        var win = lc.hudWinController!;
        Assert.True(win.isVisible);
        Assert.Equal(LevelHud.MovesText(moves), win.movesLabel!.Text);
        Assert.Equal(LevelHud.ParText(new Par(1, true)), win.parLabel!.Text);
        Assert.Equal(badge ? 1 : 0, win.parBadge!.Alpha);
        // The best moves are the player's own: a solve with a hint is not kept.
        int kept = play.Contains("hint") ? 0 : moves;
        Assert.Equal(kept, lc.levelData!.bestMoves);
        Assert.Equal(kept, w.Data.saveGame.GetMoves(1));
    }
}
