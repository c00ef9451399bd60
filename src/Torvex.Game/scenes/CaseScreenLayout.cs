using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Flow;

namespace Torvex.Game.Scenes;

/// <summary>
/// The arrangement the screens that teach on a cube share (a tutorial, the course): a bar at the
/// window's top, a card of text and buttons at its bottom, a hint panel in the card over its text, and the cube
/// framed whole between them (the cube: the stage's floor and walls may be cut). Upright, the bar and its type grow a little, and the card grows
/// upwards into the window's height: the text across its whole width in larger type, the buttons in
/// one row under it.
/// </summary>
public static class CaseScreenLayout
{
    const float BarGrowth = 1.2f, TextGrowth = 1.33f, ButtonText = 22f;
    const float TextHeight = 144, ButtonHeight = 60, Pad = 12;

    /// <summary>
    /// The panel a wrong turn's hint stands in for a moment, over the card's text: in the card and
    /// not on the cube, where it would hide the very stickers it speaks of.
    /// </summary>
    public static (Panel panel, Label label) HintPanel(Runtime rt, Panel card, Rect textArea)
    {
        var panel = Ui.Panel(rt, "hintPanel", card.GameObject, new Rect(textArea.X - 4, textArea.Y, textArea.Width + 8, textArea.Height), Theme.Card, Theme.Corner);
        panel.BorderColor = Theme.Accent with { A = 0.6f };
        panel.BorderWidth = 2;
        panel.Alpha = 0;
        var label = Ui.Label(rt, "hint", panel.GameObject, HintText(panel.Rect), "", 18, TextAlign.Left, Theme.Accent);
        label.Wrap = true;
        label.ShrinkToFit = true;
        return (panel, label);
    }

    static Rect HintText(Rect panel) => new(14, 4, panel.Width - 28, panel.Height - 8);

    public static void Arrange(GameObject root, CubeStage stage, Panel bar, Panel hintPanel, Label hint, Panel card,
        IReadOnlyList<Widget> texts, IReadOnlyList<Button> buttons)
    {
        bar.Pin = Pin.Top | Pin.Left | Pin.Right;
        card.Pin = Pin.Bottom | Pin.Left | Pin.Right;
        // In a window wider than the layout the bar and the card stretch: their pieces keep to the nearer end.
        SideListLayout.PinToNearerEnds(bar);
        SideListLayout.PinToNearerEnds(card);
        var frame = LevelScene.FrameStage(stage, wholeStage: false);
        frame.topBar = bar;
        frame.bottomBar = card;

        ShapeLayout.On(root, (shape, layout) =>
        {
            if (!shape.Tall) return;
            var b = bar.Rect;
            layout.Place(bar, b with { Height = b.Height * BarGrowth });
            foreach (var w in bar.GameObject.GetComponentsInChildren<Widget>().Where(w => w.ParentWidget == bar))
                Taller(layout, w, BarGrowth);

            float width = card.Rect.Width - 2 * Pad;
            float height = Pad + TextHeight + Pad + ButtonHeight + Pad;
            var c = card.Rect;
            layout.Place(card, new Rect(c.X, c.YMax - height, c.Width, height));
            var textRect = new Rect(Pad, Pad, width, TextHeight);
            var hintRect = new Rect(textRect.X - 4, textRect.Y, textRect.Width + 8, textRect.Height);
            layout.Place(hintPanel, hintRect);
            layout.Place(hint, HintText(hintRect), hint.FontSize * TextGrowth);
            foreach (var t in texts)
            {
                if (t is Label l) { layout.Place(l, textRect, l.FontSize * TextGrowth); continue; }
                layout.Place(t, textRect);
                foreach (var inner in t.GameObject.GetComponentsInChildren<Label>().Where(x => x.ParentWidget == t))
                    layout.Place(inner, new Rect(0, 0, width, TextHeight), inner.FontSize * TextGrowth);
            }
            float each = (width - (buttons.Count - 1) * Pad) / buttons.Count;
            for (int i = 0; i < buttons.Count; i++)
                layout.Place(buttons[i], new Rect(Pad + i * (each + Pad), height - Pad - ButtonHeight, each, ButtonHeight),
                    MathF.Max(ButtonText, Ui.LabelOf(buttons[i]).FontSize));
        });
    }

    // A piece of the bar: as wide as built, taller by the bar's growth, its type too.
    static void Taller(ShapeLayout layout, Widget w, float k)
    {
        var r = w.Rect;
        var grown = new Rect(r.X, r.Y * k, r.Width, r.Height * k);
        switch (w)
        {
            case Button b: layout.Place(b, grown, Ui.LabelOf(b).FontSize * k); break;
            case Label l: layout.Place(l, grown, l.FontSize * k); break;
            default: layout.Place(w, grown); break;
        }
    }
}
