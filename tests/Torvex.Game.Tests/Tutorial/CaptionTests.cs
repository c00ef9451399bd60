using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Tutorial;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>
/// The captions of a tutorial share one place in the case panel: on "Next" the old one goes before
/// the new one comes, frame by frame, however fast "Next" is pressed.
/// </summary>
public class CaptionTests
{
    static float[] Alphas(TutorialWorld w) => w.Manager.panelHelp.Select(p => ((PanelHelp)p).uiRect!.Alpha).ToArray();

    /// <summary>Runs frames until the captions settle, failing on any frame that shows two of them.</summary>
    static void Watch(TutorialWorld w, string what, int frames = 60)
    {
        for (int f = 0; f < frames; f++)
        {
            w.Host.Frames(1);
            var lit = Alphas(w).Select((a, i) => (a, i)).Where(x => x.a > 0).ToList();
            Assert.True(lit.Count <= 1, $"{what}, frame {f}: captions {string.Join(" and ", lit.Select(x => $"{x.i + 1} at {x.a:F2}"))} show together");
        }
    }

    [Fact]
    public void Next_takes_the_old_caption_away_before_the_new_one_comes_in_even_when_pressed_fast()
    {
        var w = new TutorialWorld(level: 3);
        Watch(w, "opening");
        Assert.Equal(1, Alphas(w)[0]);

        w.Panel.OnBtn2Press(); // Next
        Watch(w, "Next");
        Assert.Equal(new float[] { 0, 1 }, Alphas(w)[..2]);

        // Pressed again while the caption is on its way in, and again while the next waits.
        w.Panel.OnBtn2Press();
        w.Host.Frames(4);
        w.Panel.OnBtn2Press();
        Watch(w, "Next, Next");
        var alphas = Alphas(w);
        Assert.Equal(1, alphas[w.Counter.currentCase]);
        Assert.Equal(1, alphas.Count(a => a > 0));
        Assert.Equal(w.Manager.currentPanelHelp, w.Manager.panelHelp[w.Counter.currentCase]);
    }
}
