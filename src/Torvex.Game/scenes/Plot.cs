using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Scenes;

/// <summary>
/// A bar plot drawn with the toolkit's own panels: each bar a rectangle, a reference line a thin
/// one. Panels are drawn by the window at its own scale, so a plot stays sharp at any size and
/// costs no texture. Its bars are made again when its values change.
/// </summary>
public sealed class Plot : Behaviour
{
    const float Pad = 8, TitleHeight = 24;

    public Panel? frame;
    public Label? title, note;
    readonly List<GameObject> _marks = new();

    public static Plot Build(Runtime rt, string name, GameObject parent, Rect rect, string titleText)
    {
        var frame = Ui.Panel(rt, name, parent, rect, Theme.Card, Theme.Corner);
        var plot = frame.GameObject.AddComponent<Plot>();
        plot.frame = frame;
        plot.title = Ui.Label(rt, "title", frame.GameObject, new Rect(Pad, 2, rect.Width - 2 * Pad, TitleHeight), titleText, 16, TextAlign.Left, Theme.InkDim);
        plot.note = Ui.Label(rt, "note", frame.GameObject, new Rect(Pad, 2, rect.Width - 2 * Pad, TitleHeight), "", 14, TextAlign.Right, Theme.InkDim);
        return plot;
    }

    /// <summary>
    /// Draws one bar a value (none: a short mark in <paramref name="missing"/> colour at the foot),
    /// the bars named in <paramref name="marked"/> in the accent colour, and a line at <paramref name="line"/>.
    /// </summary>
    public void Bars(IReadOnlyList<double?> values, ISet<int>? marked = null, double? line = null, Color? missing = null)
    {
        foreach (var m in _marks) Runtime.Destroy(m);
        _marks.Clear();
        if (frame == null) return;
        var area = new Rect(Pad, TitleHeight + 2, frame.Rect.Width - 2 * Pad, frame.Rect.Height - TitleHeight - Pad - 2);
        // The axis: a faint floor under the bars.
        Mark("floor", new Rect(area.X, area.Y + area.Height - 1, area.Width, 1), new Color(1, 1, 1, 0.18f));
        double top = Math.Max(line ?? 0, values.Where(v => v != null).Select(v => v!.Value).DefaultIfEmpty(0).Max());
        if (values.Count == 0 || top <= 0) return;
        float step = area.Width / values.Count, bar = Math.Max(1, step * 0.7f);
        for (int i = 0; i < values.Count; i++)
        {
            float x = area.X + i * step + (step - bar) / 2;
            if (values[i] is not { } v)
            {
                Mark("dnf" + i, new Rect(x, area.Y + area.Height - 4, bar, 3), missing ?? Theme.Bad);
                continue;
            }
            float h = Math.Max(2, (float)(v / top) * area.Height);
            Mark("bar" + i, new Rect(x, area.Y + area.Height - h, bar, h), marked?.Contains(i) == true ? Theme.Accent : Theme.ButtonFace);
        }
        if (line is { } l && l > 0)
        {
            float y = area.Y + area.Height - (float)(l / top) * area.Height;
            Mark("line", new Rect(area.X, y - 1, area.Width, 2), Theme.Good);
        }
    }

    void Mark(string name, Rect r, Color c)
    {
        var p = Ui.Panel(Runtime, name, frame!.GameObject, r, c, Math.Min(2, r.Width / 2));
        _marks.Add(p.GameObject);
    }
}
