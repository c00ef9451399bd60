using System.Numerics;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Play;

/// <summary>Pressing a sticker of a real level and dragging turns the layer the player means.</summary>
public class GestureTests
{
    static readonly Vector2[] Directions = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };

    /// <summary>
    /// Drags from the sticker of every press detector in every direction, from the given camera
    /// view, and checks that exactly one layer of nine pieces turned, that it holds the pressed
    /// piece and that the pressed piece moved on the screen the way the finger went.
    /// </summary>
    static void CheckEveryDrag(PlayWorld w, string view)
    {
        var failures = new List<string>();
        for (int xx = 1; xx <= 6; xx++)
        for (int yy = 1; yy <= 3; yy++)
        foreach (var dir in Directions)
        {
            var from = w.Sticker(xx, yy);
            // The row's or column's middle sticker on the pressed side: at the ends of a row the
            // sticker's own first movement is bent by the perspective.
            var middle = dir.X != 0 ? LevelScene.DetectorPlace(xx <= 3 ? 2 : 5, yy) : LevelScene.DetectorPlace(xx, 2);
            var sticker = w.Pivot.TransformPoint(middle.position);
            var before = w.Level._cube.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();
            w.Drag(from, from + w.Viewport(dir.X * 0.14f, dir.Y * 0.14f));
            var pressed = w.Level._pressCube!;
            int index = Array.IndexOf(w.Level._cube, pressed);
            var after = w.Level._cube.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();
            string what = $"{view}: drag {dir} on ({xx},{yy})";
            var turned = Enumerable.Range(0, 27).Where(i => Quaternion.Dot(before[i].Rotation, after[i].Rotation) is < 0.99f and > -0.99f).ToList();
            if (turned.Count != 9 || !turned.Contains(index))
            {
                failures.Add($"{what} turned {turned.Count} pieces{(turned.Contains(index) ? "" : " without the pressed one")}");
                continue;
            }
            // The sticker's first movement under the quarter turn, seen on the screen.
            var q = after[index].Rotation * Quaternion.Inverse(before[index].Rotation);
            var axis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z)) * MathF.Sign(q.W);
            var start = w.ScreenOf(sticker);
            var moved = w.ScreenOf(sticker + 0.05f * Vector3.Cross(axis, sticker)) - start;
            if (Vector2.Dot(Vector2.Normalize(moved), dir) < 0.5f) failures.Add($"{what} moved the sticker by {moved}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_sticker_turns_its_layer_the_way_the_finger_goes_from_the_first_view_and_after_orbits()
    {
        var w = new PlayWorld(level: 50);
        CheckEveryDrag(w, "start");
        // A horizontal swipe beside the cube, then vertical ones from either band.
        foreach (var (from, to, view) in new[]
        {
            (new Vector2(0.5f, 0.1f), new Vector2(0.8f, 0.1f), "after a horizontal orbit"),
            (new Vector2(0.9f, 0.3f), new Vector2(0.9f, 0.7f), "after a right-band orbit"),
            (new Vector2(0.1f, 0.7f), new Vector2(0.1f, 0.3f), "after a left-band orbit"),
        })
        {
            var up = w.Pivot.Up;
            var forward = w.Pivot.Forward;
            w.Drag(w.Viewport(from.X, from.Y), w.Viewport(to.X, to.Y));
            Assert.False(w.Pivot.Up == up && w.Pivot.Forward == forward, view + ": the camera did not move");
            CheckEveryDrag(w, view);
        }
    }
}
