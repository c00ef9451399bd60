using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.History;

/// <summary>Attempts taken down while a level is played, and played back on their start.</summary>
public class AttemptRecordTests
{
    // The fewest quarter turns from the level's start to one of its accepted placements.
    static QuarterTurn[] Solution(PlayCycleController lc)
    {
        var goal = SolverAdapter.GoalTest(lc.levelSol);
        var start = PlacementCode.ToModel(PlacementCode.Of(lc.cubeStart!))!;
        var frontier = new List<(CubeModel cube, QuarterTurn[] path)> { (start, Array.Empty<QuarterTurn>()) };
        for (int depth = 0; depth <= 3; depth++)
        {
            foreach (var (cube, path) in frontier) if (goal(cube)) return path;
            frontier = frontier.SelectMany(f => QuarterTurn.All.Select(t => { var c = f.cube.Clone(); c.Apply(t); return (c, f.path.Append(t).ToArray()); })).ToList();
        }
        throw new InvalidOperationException("no short solution");
    }

    static void Turn(PlayWorld w, QuarterTurn t)
    {
        Assert.True(w.Level.Enqueue(new[] { t }));
        w.SettleAll();
    }

    // Each script runs before the solution (or instead of it): letters are typed as the player
    // sees the cube, "<" undoes, ">" redoes, "o" orbits with an arrow key, "p" pauses a second.
    [Theory]
    [InlineData(1, "", true)]
    [InlineData(3, "R U < < > <", true)]
    [InlineData(5, "o R2 o U'", true)]
    [InlineData(6, "p x R < o", true)]
    [InlineData(2, "F o M2 p < >", false)]
    [InlineData(4, "", false)]
    public void An_attempt_recorded_and_replayed_ends_on_the_placement_the_cube_ended_on(int level, string script, bool solve)
    {
        var w = new PlayWorld(level: level);
        var lc = w.Level;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "<": w.Type(Key.Z, ctrl: true); break;
                case ">": w.Type(Key.Y, ctrl: true); break;
                case "o": w.Type(Key.Right); break;
                case "p": lc.OnBtnPause(); w.Host.Seconds(1); lc.OnBtnPause(); break;
                default: w.TypeMoves(step); break;
            }
            w.SettleAll();
        }
        if (solve)
        {
            // Back to the start first: every layer the script turned (whole-cube turns too) turned back.
            var back = lc.TurnHistory.Reverse().Select(t => t.Inverse).ToArray();
            foreach (var t in back.Concat(Solution(lc))) Turn(w, t);
            Assert.True(lc.paused);
        }
        var end = PlacementCode.Of(lc)!;
        if (!solve) lc.OnBtnMenu();
        w.Host.Frames(2);

        var kept = Assert.Single(w.Data.history.Of(level));
        Assert.Equal(solve ? AttemptResult.Won : AttemptResult.Left, kept.Result);
        Assert.Equal(end, kept.End);
        Assert.Equal(PlacementCode.Of(lc.cubeStart!), kept.Start);
        Assert.True(kept.EndsWhereRecorded);
        Assert.Equal(kept.Events.Select(e => e.Ms).Order(), kept.Events.Select(e => e.Ms));
        Assert.Equal(script.Count(c => c == 'o'), kept.Events.Count(e => e.Kind == AttemptEventKind.Orbit));
        Assert.Equal(script.Count(c => c == 'p'), kept.Events.Count(e => e.Kind == AttemptEventKind.Pause && e.Pause >= 900));
        Assert.Equal(script.Count(c => c == '<'), kept.Events.Count(e => e.Origin == TurnOrigin.Undo));
        Assert.Equal(script.Count(c => c == '>'), kept.Events.Count(e => e.Origin == TurnOrigin.Redo));
        // The line it is kept as reads back as the same attempt.
        var again = AttemptText.TryParse(AttemptText.Format(kept))!;
        Assert.Equal(AttemptText.Format(kept), AttemptText.Format(again));
        Assert.Equal(kept.Events, again.Events);
    }

    [Fact]
    public void A_restart_in_place_and_a_time_out_each_end_the_attempt_under_way_and_a_grant_starts_a_new_one()
    {
        var w = new PlayWorld(level: 7);
        var lc = w.Level;
        w.TypeMoves("R");
        w.SettleAll();
        lc.Reset();
        Assert.True(w.Host.Until(() => !lc.paused, 1200));
        w.TypeMoves("U");
        w.SettleAll();
        Assert.True(w.Host.Until(() => lc.levelData!.timeTotalMilliseconds < 1, 60 * 60 * 10));
        lc.GetMoreTime();
        Assert.True(w.Host.Until(() => !lc.paused, 1200));
        w.TypeMoves("F");
        w.SettleAll();
        lc.OnBtnMenu();
        w.Host.Frames(2);
        var kept = w.Data.history.Of(7);
        Assert.Equal(new[] { AttemptResult.Left, AttemptResult.TimedOut, AttemptResult.Left }, kept.Select(a => a.Result));
        Assert.All(kept, a => Assert.True(a.EndsWhereRecorded));
        // The grant's attempt begins where the timed-out one ended.
        Assert.Equal(kept[1].End, kept[2].Start);
        Assert.Equal(lc.levelData!.levelNum, kept[2].Level);
    }
}
