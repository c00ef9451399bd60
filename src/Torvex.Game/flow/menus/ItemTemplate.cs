using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// Makes one list item under a parent object with the given name. The menu scene supplies these:
/// building an item in code is clearer than copying a hidden template object with all its links.
/// </summary>
public delegate T ItemTemplate<out T>(GameObject parent, string name) where T : ControllerView;

/// <summary>Where the items of a list go: a grid of cells, row by row, inside the scroll content.</summary>
public sealed class ListGrid
{
    public int columns = 1;
    public float cellWidth = 200;
    public float cellHeight = 200;
    public float left, top;

    public Rect Cell(int index, Rect size) =>
        new(left + index % columns * cellWidth, top + index / columns * cellHeight, size.Width, size.Height);

    /// <summary>Sizes the scroll content for <paramref name="count"/> items; the bar shows only when there is something to scroll.</summary>
    public void Fit(Widget content, int count, ScrollView? view, ScrollBar? bar)
    {
        content.Rect = content.Rect with { Height = Height(count) };
        if (bar != null && view != null) bar.Alpha = content.Rect.Height > view.Rect.Height ? 1 : 0;
    }

    /// <summary>Height of content that holds <paramref name="count"/> items.</summary>
    public float Height(int count) => top + (count + columns - 1) / columns * cellHeight;
}
