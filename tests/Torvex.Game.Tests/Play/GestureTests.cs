using System.Numerics;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Play;

/// <summary>Pressing a sticker of a real level and dragging turns the layer the player means.</summary>
public class GestureTests
{
    static readonly Vector2[] Directions = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };

    /// <summary>
    /// Drags from the sticker under each of <paramref name="detectors"/> in every direction by each
    /// of <paramref name="lengths"/> (viewport units, the end kept inside the window), from the
    /// given camera view, and checks that the press was taken, that exactly one layer of nine
    /// pieces turned, that it holds the pressed piece and that the layer's middle sticker on the
    /// pressed side moved on the screen the way the finger went: within 60 degrees of it on a side,
    /// within 75 on the top, whose lines show as diagonals: a straight screen drag runs at 64 to 70
    /// degrees to both of them, and either is the player's.
    /// </summary>
    static List<string> CheckDrags(PlayWorld w, string view, IEnumerable<(int xx, int yy)> detectors, float[] lengths)
    {
        var failures = new List<string>();
        float width = w.Rt.Screen.Width, height = w.Rt.Screen.Height;
        foreach (var (xx, yy) in detectors)
        foreach (var dir in Directions)
        foreach (var length in lengths)
        {
            var from = w.Sticker(xx, yy);
            var to = from + w.Viewport(dir.X * length, dir.Y * length);
            to = Vector2.Clamp(to, Vector2.One, new Vector2(width - 1, height - 1));
            var pivot = w.Pivot.Rotation;
            var before = w.Level._cube.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();
            w.Drag(from, to, steps: 3);
            string what = $"{view}: drag {dir} x {length} on ({xx},{yy})";
            if (w.Pivot.Rotation != pivot)
            {
                failures.Add($"{what} orbited the camera: the press was not taken");
                w.Pivot.Rotation = pivot;
                continue;
            }
            var pressed = w.Level._pressCube!;
            int index = Array.IndexOf(w.Level._cube, pressed);
            var after = w.Level._cube.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();
            var turned = Enumerable.Range(0, 27).Where(i => Quaternion.Dot(before[i].Rotation, after[i].Rotation) is < 0.99f and > -0.99f).ToList();
            if (turned.Count != 9 || !turned.Contains(index))
            {
                failures.Add($"{what} turned {turned.Count} pieces{(turned.Contains(index) ? "" : " without the pressed one")}");
                continue;
            }
            // The quarter turn's axis, and the middle of the turned layer's line on the pressed side:
            // at the ends of a line the sticker's own first movement is bent by the perspective.
            var q = after[index].Rotation * Quaternion.Inverse(before[index].Rotation);
            var axis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z)) * MathF.Sign(q.W);
            var normal = w.Level._pressNormal;
            var stuck = before[index].Position + 0.5f * normal;
            var sticker = 1.5f * normal + Vector3.Dot(stuck, axis) * axis;
            var start = w.ScreenOf(sticker);
            var moved = w.ScreenOf(sticker + 0.05f * Vector3.Cross(axis, sticker)) - start;
            float least = xx > PlayableCubeController.SIDE_COLUMNS ? 0.25f : 0.5f;
            if (Vector2.Dot(Vector2.Normalize(moved), dir) < least) failures.Add($"{what} moved the sticker by {moved}");
        }
        return failures;
    }

    static void CheckEveryDrag(PlayWorld w, string view)
    {
        var failures = CheckDrags(w, view, LevelScene.Detectors.Where(d => d.xx <= PlayableCubeController.SIDE_COLUMNS), new[] { 0.14f });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The 24 ways the camera can stand around the cube, as the pivot's rotation.</summary>
    static readonly Quaternion[] Views = AllViews();

    static Quaternion[] AllViews()
    {
        var found = new List<Quaternion> { Quaternion.Identity };
        var quarters = new[] { Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) };
        for (int i = 0; i < found.Count; i++)
            foreach (var quarter in quarters)
            {
                var next = Quaternion.Normalize(found[i] * quarter);
                if (!found.Any(f => MathF.Abs(Quaternion.Dot(f, next)) > 0.999f)) found.Add(next);
            }
        return found.ToArray();
    }

    public static TheoryData<int> ViewNumbers()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 24; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_are_24_views()
    {
        Assert.Equal(24, Views.Length);
    }

    [Theory]
    [InlineData(800, 480, 0)]
    [InlineData(1920, 1080, 5)]
    [InlineData(2560, 1080, 0)]
    [InlineData(768, 1280, 0)]
    [InlineData(1080, 1920, 13)]
    public void In_wide_and_portrait_windows_too_every_sticker_turns_its_layer_for_long_drags(int width, int height, int view)
    {
        CheckView(width, height, view, new[] { 0.1f, 0.3f, 0.5f });
    }

    [Theory]
    [MemberData(nameof(ViewNumbers))]
    public void In_every_view_all_27_visible_stickers_take_presses_and_turn_their_layer_the_way_the_pointer_went(int view)
    {
        CheckView(1280, 768, view, new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f });
    }

    static void CheckView(int width, int height, int view, float[] lengths)
    {
        var w = new PlayWorld(level: 50);
        // Hundreds of drags outlast any allowance: the clock is not what this is about.
        w.Level.levelData!.TimeReset(100_000);
        // Nor is the turn's own pace: a quick turn lets the thousands of drags run in seconds.
        w.Level.rotationSpeed = 30;
        w.Rt.Screen.Width = width;
        w.Rt.Screen.Height = height;
        w.Host.Frames(1);
        w.Pivot.LocalRotation = Views[view];
        var failures = CheckDrags(w, $"{width}x{height} view {view}", LevelScene.Detectors, lengths);
        Assert.True(failures.Count == 0, failures.Count + " drags went wrong:\n" + string.Join("\n", failures.Take(40)));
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
