using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Tests;

/// <summary>Where things stand on the window, in the widgets' canvas units, to tell what covers what.</summary>
static class ScreenArea
{
    /// <summary>The box of a cube of three units round <paramref name="cube"/> as <paramref name="camera"/> sees it, cut to the window.</summary>
    public static Rect OfCube(Runtime rt, Camera camera, Transform cube)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var x in new[] { -1.5f, 1.5f })
        foreach (var y in new[] { -1.5f, 1.5f })
        foreach (var z in new[] { -1.5f, 1.5f })
        {
            var s = camera.WorldToScreenPoint(cube.TransformPoint(new Vector3(x, y, z)));
            var c = rt.Ui.ToCanvas(new Vector2(s.X, s.Y));
            (x0, y0, x1, y1) = (MathF.Min(x0, c.X), MathF.Min(y0, c.Y), MathF.Max(x1, c.X), MathF.Max(y1, c.Y));
        }
        return Intersect(new Rect(x0, y0, x1 - x0, y1 - y0), rt.Ui.Frame.Canvas);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    public static bool Overlap(Rect a, Rect b) => Intersect(a, b) is { Width: > 0, Height: > 0 };

    public static bool Contains(Rect outer, Rect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    /// <summary>The widget's path of object names, for a message.</summary>
    public static string PathOf(Component x)
    {
        var names = new List<string>();
        for (var t = x.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
