using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Flow;

/// <summary>
/// Lays a world's widgets out in a window of a given size, as the window would after a frame there
/// (the screens arrange themselves for the window's shape), and lists what a player would see as
/// broken: a piece that leaves the window or its parent, pieces that were apart coming to overlap,
/// what the 800 × 480 layout centres no longer centred, an edge pin let go, and text drawn under
/// <see cref="SmallestText"/> pixels once the window's shrink-to-fit has had its way.
/// </summary>
static class LayoutCheck
{
    public const float SmallestText = 14f;
    static readonly Lazy<FontMetrics?> Font = new(FontMetrics.Load);
    // Without the typeface every letter counts as wide as the widest common ones, so a text that fits here fits there.
    static float Measure(string line, float size) => Font.Value?.Width(line, size) ?? line.Length * size * 0.62f;

    /// <summary>Every widget of the world, whether faded in or not: a panel shown later must fit too.</summary>
    public static List<Widget> Widgets(Runtime rt) =>
        rt.AllComponents.OfType<Widget>().Where(x => x.IsAlive && x.GameObject.ActiveInHierarchy).ToList();

    /// <summary>Resizes the window and lets one frame arrange the screens for it.</summary>
    public static void Resize(HeadlessHost host, int width, int height)
    {
        host.Runtime.Screen.Width = width;
        host.Runtime.Screen.Height = height;
        ShapeLayout.ArrangeAll(host.Runtime);
        host.Frames(1);
    }

    static Dictionary<Widget, Rect> Lay(HeadlessHost host, List<Widget> widgets, int width, int height)
    {
        Resize(host, width, height);
        var f = host.Runtime.Ui.Frame;
        return widgets.ToDictionary(x => x, x => x.CanvasRect(f));
    }

    public static void Check(HeadlessHost host, int width, int height, string what = "")
    {
        var faults = Faults(host, width, height);
        Assert.True(faults.Count == 0, $"{what} {width} × {height}:\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    public static List<string> Faults(HeadlessHost host, int width, int height)
    {
        var rt = host.Runtime;
        var widgets = Widgets(rt);
        Assert.NotEmpty(widgets);
        var reference = Lay(host, widgets, 800, 480);
        var laid = Lay(host, widgets, width, height);
        var frame = rt.Ui.Frame;
        var canvas = frame.Canvas;
        bool tall = height > width;
        var faults = new List<string>();
        const float Eps = 0.5f;

        foreach (var x in widgets)
        {
            if (!x.IsAlive) continue;
            var r0 = reference[x];
            var r = laid[x];
            string name = PathOf(x);
            if (MathF.Abs(r0.X + r0.Width / 2 - 400) < Eps && MathF.Abs(r.X + r.Width / 2 - canvas.Width / 2) > Eps)
                faults.Add($"{name} is centred across 800 × 480 but not across the window ({r})");
            // Upright, a screen deliberately moves its pieces up and down: its header to the top, its lists to the bottom.
            if (!tall && MathF.Abs(r0.Y + r0.Height / 2 - 240) < Eps && MathF.Abs(r.Y + r.Height / 2 - canvas.Height / 2) > Eps)
                faults.Add($"{name} is centred up and down in 800 × 480 but not in the window ({r})");
            if (Inside(r0, new Rect(0, 0, 800, 480)) && !Inside(r, canvas))
                faults.Add($"{name} leaves the window ({r} in {canvas})");
            if (x.ParentWidget is { } p && Inside(r0, reference[p]) && !Inside(r, laid[p]))
                faults.Add($"{name} leaves its parent ({r} in {laid[p]})");
            if (x.ParentWidget == null)
            {
                if ((x.Pin & Pin.Left) != 0 && MathF.Abs(r.X - r0.X) > Eps) faults.Add($"{name} left its left edge");
                if ((x.Pin & Pin.Top) != 0 && MathF.Abs(r.Y - r0.Y) > Eps) faults.Add($"{name} left its top edge");
                if ((x.Pin & Pin.Right) != 0 && MathF.Abs(canvas.Width - r.XMax - (800 - r0.XMax)) > Eps) faults.Add($"{name} left its right edge");
                if ((x.Pin & Pin.Bottom) != 0 && MathF.Abs(canvas.Height - r.YMax - (480 - r0.YMax)) > Eps) faults.Add($"{name} left its bottom edge");
            }
        }

        // Siblings drawn apart at 800 × 480 stay apart.
        foreach (var group in widgets.GroupBy(x => x.ParentWidget))
        {
            var kids = group.ToList();
            for (int i = 0; i < kids.Count; i++)
            for (int j = i + 1; j < kids.Count; j++)
            {
                if (Overlap(reference[kids[i]], reference[kids[j]])) continue;
                if (Overlap(laid[kids[i]], laid[kids[j]]))
                    faults.Add($"{PathOf(kids[i])} and {PathOf(kids[j])} come to overlap");
            }
        }

        // The text the player can see now, at the size the window draws it.
        foreach (var item in rt.Ui.BuildDrawList())
        {
            if (item.Widget is not Label { Text.Length: > 0 } label) continue;
            if (item.Clip is { } clip && !Overlap(clip, item.Rect)) continue; // scrolled out of its list
            var box = frame.ToScreen(item.Rect);
            float asked = label.FontSize * frame.Scale * item.Zoom;
            var block = TextLayout.Fit(label.Text, box.Width, box.Height, asked, label.Wrap, label.ShrinkToFit, Measure);
            if (block.Size < SmallestText - 0.05f)
                faults.Add($"{PathOf(label)} \"{Short(label.Text)}\" is drawn {block.Size:0.0} px tall (asked {asked:0.0} px in {box.Width:0} × {box.Height:0})");
        }
        return faults;
    }

    static string Short(string s) => s.Length <= 30 ? s.Replace('\n', ' ') : s[..30].Replace('\n', ' ') + "…";

    public static bool Inside(Rect a, Rect b) =>
        a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    public static string PathOf(Widget x)
    {
        var names = new List<string>();
        for (var t = x.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
