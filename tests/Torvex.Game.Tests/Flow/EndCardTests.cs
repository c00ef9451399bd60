/*
 * Checks the cards shown over a finished level by playing a real level to its end on a headless
 * host and measuring the widgets. TimedOut and Won bring a level to its two endings, and the tests
 * then compare rectangles, hit tests and particle positions. Window size and saved records are set
 * before the level opens, so the level starts with them in place.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Tests.Play;
using Torvex.Notation;

namespace Torvex.Game.Tests.Flow;

/// <summary>The cards over a finished level: one time-up card, dead play buttons under them, a centred win card, confetti under the HUD.</summary>
public class EndCardTests
{
    /// <summary>
    /// With a best result wanted, stars and a time for the level are stored before it opens, so the
    /// card has a record to show. Cutting the clock to almost nothing and running two seconds ends
    /// the level and lets the card fade in.
    /// </summary>
    static PlayWorld TimedOut(int width, int height, bool best)
    {
        var w = new PlayWorld();
        w.Rt.Screen.Width = width;
        w.Rt.Screen.Height = height;
        if (best)
        {
            w.Data.saveGame.SetStars(0, 1, 2);
            w.Data.saveGame.SetTime(0, 1, 12_045);
            w.Data.Reset();
        }
        w.Open(1);
        w.Level.levelData!.TimeReset(1);
        w.Host.Seconds(2);
        Assert.True(w.Level.ended);
        return w;
    }

    /// <summary>
    /// The cube is set to the solved state, then turned by R and back by R'. The two turns cancel
    /// out, so the win comes from a played move and not from setting the cube.
    /// </summary>
    static void Won(PlayWorld w)
    {
        var lc = w.Level;
        lc.CuveSetSol(new CubeModel().ToCubeSol());
        CubeDriver.Play(w.Host, lc, "R");
        CubeDriver.Play(w.Host, lc, "R'");
        w.Host.Seconds(1.5f);
        Assert.True(lc.ended && lc.hudWinController!.isVisible);
    }

    /// <summary>
    /// Four window shapes, from wide to upright, each without and with a saved best: eight cases.
    /// </summary>
    public static TheoryData<int, int, bool> WindowsAndBests()
    {
        var d = new TheoryData<int, int, bool>();
        foreach (var (width, height) in new[] { (800, 480), (1280, 768), (2560, 1080), (768, 1280) })
        {
            d.Add(width, height, false);
            d.Add(width, height, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(WindowsAndBests))]
    public void Time_up_is_one_card_with_the_offer_of_more_time_inside_it(int width, int height, bool best)
    {
        var w = TimedOut(width, height, best);
        // The offer belongs to the game manager and the card to the level, so both are measured in
        // canvas coordinates of one frame before being compared.
        var frame = w.Rt.Ui.Frame;
        var lose = w.Level.hudLoseController!;
        var card = lose.titleLabel!.ParentWidget!;
        var offer = w.Gm.videoAdPanel!;
        Assert.Equal(1f, offer.Alpha);
        var c = card.CanvasRect(frame);
        var o = offer.CanvasRect(frame);
        // Inside the card, nothing of the level between them; clear of the card's own lines and buttons.
        Assert.True(o.X >= c.X && o.XMax <= c.XMax && o.Y >= c.Y && o.YMax <= c.YMax, $"the offer {o} leaves the card {c}");
        var own = new Widget[] { lose.titleLabel, lose.bestStarsSprite!, lose.helpLabel!.ParentWidget!, lose.retyrLabel!.ParentWidget! };
        // Hidden widgets are skipped, since they cover nothing. Two rectangles collide only when
        // they overlap on both axes; edges that merely touch pass.
        foreach (var x in own.Where(x => x.IsShown))
        {
            var r = x.CanvasRect(frame);
            Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{x.GameObject.Name} {r} is under the offer {o}");
        }
        // The offer is seen as the card is: fully, once the card has faded in.
        Assert.Equal(1f, w.Gm.panelVideo!.face!.WorldAlpha, 2);
        // Its button is the one a press there reaches.
        var button = offer.GameObject.GetComponentsInChildren<Button>().Single();
        var b = button.CanvasRect(frame);
        Assert.Same(button, w.Rt.Ui.HitTest(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2)));
    }

    [Fact]
    public void Under_a_won_or_timed_out_level_the_play_buttons_do_nothing()
    {
        foreach (bool win in new[] { true, false })
        {
            var w = win ? new PlayWorld(level: 1) : TimedOut(1280, 768, best: false);
            if (win) Won(w);
            var lc = w.Level;
            var hud = lc.hudController!;
            // Assert.All passes on an empty list, so the list is first shown to hold buttons.
            Assert.NotEmpty(hud.playButtons);
            Assert.All(hud.playButtons, b => Assert.False(b.Interactable));
            int hints = lc.hintsUsed;
            var hint = (Button)hud.hintButton!;
            var r = hint.CanvasRect(w.Rt.Ui.Frame);
            Assert.NotSame(hint, w.Rt.Ui.HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
            // The buttons are also clicked by name, apart from the hit test. The hint count must
            // not move, and undo must not bring the finished level back.
            w.ClickButton(hud, "hint");
            w.ClickButton(hud, "undo");
            w.Host.Seconds(0.5f);
            Assert.Equal(hints, lc.hintsUsed);
            Assert.True(lc.ended);
        }
    }

    [Fact]
    public void The_win_cards_lines_are_centred_on_the_card()
    {
        var w = new PlayWorld(level: 1);
        Won(w);
        var win = w.Level.hudWinController!;
        var card = win.titleLabel!.ParentWidget!;
        // These rectangles are relative to the card, so half its width is the centre line,
        // compared to one decimal.
        float middle = card.Rect.Width / 2;
        foreach (var line in new[] { win.hintsLabel!, win.timeCaption!, win.titleLabel })
            Assert.Equal(middle, line.Rect.X + line.Rect.Width / 2, 1);
        var moves = win.movesLabel!.Rect;
        var par = win.parLabel!.Rect;
        // With a par text the two labels meet at the middle: on a card 400 wide, moves from 20 to
        // 200 and par from 200 to 380 would pass. Without one, the moves line is centred alone.
        if (win.parLabel.Text.Length > 0)
        {
            // Two halves of one line, each centred in its half.
            Assert.Equal(moves.XMax, par.X, 1);
            Assert.Equal(moves.Width, par.Width, 1);
            Assert.Equal(middle, moves.XMax, 1);
        }
        else Assert.Equal(middle, moves.X + moves.Width / 2, 1);
        Assert.Equal(TextAlign.Center, win.movesLabel.Align);
        Assert.Equal(TextAlign.Center, win.parLabel.Align);
        // The badge stays on the card's width.
        var badge = win.parBadge!.Rect;
        Assert.InRange(badge.X, 0, card.Rect.Width - badge.Width);
    }

    [Theory]
    [InlineData(1280, 768)]
    [InlineData(800, 480)]
    [InlineData(768, 1280)]
    public void The_confetti_stays_under_the_hud(int width, int height)
    {
        var w = new PlayWorld();
        w.Rt.Screen.Width = width;
        w.Rt.Screen.Height = height;
        w.Open(1);
        Won(w);
        var lc = w.Level;
        // The ceiling is a height in viewport units, growing upwards. Its range is checked first,
        // because a ceiling near the top of the window would let pieces over the HUD pass.
        float under = ConfettiCeiling.UnderHud(lc.hudController!.GetComponent<Widget>(), w.Rt.Ui.Frame);
        Assert.InRange(under, 0.5f, 0.95f);
        // Counts sightings, not separate pieces: one piece is counted again in each of the 40
        // samples. Without the count, a run with no confetti would pass unchecked.
        int seen = 0;
        for (int i = 0; i < 40; i++)
        {
            w.Host.Frames(3);
            foreach (var p in lc.pemitt1!.Particles.Concat(lc.pemitt2!.Particles))
            {
                seen++;
                var at = lc.cameraMain!.WorldToViewportPoint(p.Position);
                Assert.True(at.Y < under, $"a piece at {at} is up in the HUD (under {under})");
            }
        }
        Assert.True(seen > 100, "no confetti flew");
    }
}
