using Torvex.Engine;
using Torvex.Engine.Services;
using Torvex.Engine.UI;
using Torvex.Game.Progress;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Hints;

/// <summary>Hints in a level: what they show, that the gesture they show makes their turn, and that following them wins.</summary>
public class HintPlayTests
{
    static bool MarkerShown(PlayCycleController lc) => lc.flechaButton!.GetComponent<MeshRenderer>()!.Enabled;
    static bool ArrowsShown(PlayCycleController lc) => lc.flechasMeshRenderer1!.Enabled && lc.flechasMeshRenderer2!.Enabled;

    /// <summary>Asks for a hint with the H key and waits for it to show.</summary>
    static QuarterTurn AskHint(PlayWorld w)
    {
        var lc = w.Level;
        w.Type(Key.H);
        Assert.True(w.Host.Until(() => lc.hintShown != null, 600), "no hint was shown");
        Assert.True(MarkerShown(lc), "the hint shows no marker");
        Assert.True(ArrowsShown(lc), "the hint shows no arrows");
        return lc.hintShown!.Value;
    }

    /// <summary>
    /// A level played without a hint never holds the solver's tables; the first hint makes them
    /// ready, and the next level's hints use the same ones instead of preparing them again.
    /// </summary>
    [Fact]
    public void The_solver_tables_wait_for_the_first_hint_and_serve_the_next_level_too()
    {
        var w = HintWorld.Open(57);
        w.Host.Frames(120);
        Assert.Null(HintSolver.Current.Solver);
        AskHint(w);
        Assert.True(w.Host.Until(() => HintSolver.Current.Solver != null, 600), "the tables were never made ready");
        var first = HintSolver.Current.Solver;
        w.Open(27);
        AskHint(w);
        Assert.Same(first, HintSolver.Current.Solver);
    }

    // Levels of every kind of goal: top layer, two layers, whole cube (3-1), slice patterns, corners,
    // the plus pattern, a master level and a challenge.
    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    [InlineData(27)]
    [InlineData(34)]
    [InlineData(43)]
    [InlineData(46)]
    [InlineData(48)]
    [InlineData(52)]
    public void Following_hints_wins_the_level_alternately_by_the_gesture_they_show_and_by_asking_twice(int level)
    {
        var w = HintWorld.Open(level);
        var lc = w.Level;
        int shown = 0;
        for (int step = 0; step < 40 && !lc.paused; step++)
        {
            var turn = AskHint(w);
            shown++;
            Assert.Equal(shown, lc.hintsUsed);
            Assert.Equal(LevelHud.HintsText(shown), lc.hudController!.hintsLabel!.Text);
            int before = lc.TurnHistory.Count;
            if (step % 2 == 0)
            {
                // The player makes the hint's gesture: press the marked sticker, drag the way the arrows point.
                var (detector, vertical, dif) = lc.HintGesture(turn)!.Value;
                var from = w.Sticker(detector.xx, detector.yy);
                var by = vertical ? w.Viewport(0, 0.2f * dif) : w.Viewport(0.2f * dif, 0);
                w.Drag(from, from + by);
            }
            else
            {
                w.Type(Key.H);
                w.SettleAll();
            }
            Assert.Equal(before + 1, lc.TurnHistory.Count);
            Assert.Equal(turn, lc.TurnHistory[^1]);
            Assert.Null(lc.hintShown);
        }
        Assert.True(lc.TestWin(), "following the hints did not win");
        // Where the par is proven, the hints found a way that short: middle layers included.
        if (lc.par is { Proven: true } par) Assert.Equal(par.Moves, lc.Moves.Count);
        w.Host.Seconds(1.5f);
        Assert.True(lc.hudWinController!.isVisible);
        Assert.Equal(LevelHud.HintsText(shown), lc.hudWinController.hintsLabel!.Text);
        Assert.Equal(0, lc.hudWinController.parBadge!.Alpha);
    }

    [Fact]
    public void A_hint_goes_when_the_player_turns_another_way_and_the_next_one_starts_from_the_cube_as_it_stands()
    {
        var w = HintWorld.Open(27);
        var lc = w.Level;
        var first = AskHint(w);
        // Another turn than the hint's: the hint goes, and the next hint is for the cube as it now is.
        var other = QuarterTurn.All.First(q => q != first && q.Layer != 0);
        lc.Enqueue(new[] { other });
        w.SettleAll();
        Assert.Null(lc.hintShown);
        Assert.False(MarkerShown(lc));
        var second = AskHint(w);
        Assert.Equal(2, lc.hintsUsed);
        Assert.NotNull(lc.HintGesture(second));
    }

    [Fact]
    public void The_online_level_offers_no_hint()
    {
        var w = HintWorld.Open(27);
        Assert.True(w.Level.offersHints);
        Assert.True(w.Level.hudController!.hintButton!.GameObject.ActiveInHierarchy);
        // The online level's times are ranked.
        var lc = w.OpenOnline();
        Assert.False(lc.offersHints);
        w.Type(Key.H);
        w.Host.Frames(3);
        w.Type(Key.H);
        w.SettleAll();
        Assert.Null(lc.hintShown);
        Assert.Equal(0, lc.hintsUsed);
        Assert.Empty(lc.TurnHistory);
    }

    /// <summary>Background work held until the test lets it run, as a slow machine would hold it.</summary>
    sealed class HeldWork(ICacheFiles? cache) : IBackgroundWork
    {
        public readonly Queue<Action> Waiting = new();
        public ICacheFiles? Cache => cache;
        public void Run(Action work) => Waiting.Enqueue(work);
    }

    [Fact]
    public void A_hint_that_takes_longer_than_a_tenth_of_a_second_says_so_on_its_button_until_it_shows()
    {
        var w = HintWorld.Open(27);
        var lc = w.Level;
        var label = lc.hudController!.hintButton!.GameObject.GetComponentInChildren<Label>()!;
        var held = new HeldWork(HintWorld.Cache);
        ((ServiceSet)w.Rt.Services).Background = held;
        w.Type(Key.H);
        w.Host.Frames(Hud_controller.ThinkingAfterSteps - 2);
        Assert.True(lc.hintSearching);
        Assert.Equal(LanguageData.Get("hint"), label.Text);
        w.Host.Frames(4);
        Assert.Equal(LanguageData.Get("hintThinking"), label.Text);
        while (held.Waiting.TryDequeue(out var work)) work();
        Assert.True(w.Host.Until(() => lc.hintShown != null, 60), "no hint was shown");
        w.Host.Frames(1);
        Assert.Equal(LanguageData.Get("hint"), label.Text);
    }
}
