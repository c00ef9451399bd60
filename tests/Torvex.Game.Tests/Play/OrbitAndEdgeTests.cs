/*
 * Plays pointer gestures on level 50 and checks what they turn: swipes beside the cube move the
 * camera pivot, drags on a sticker turn a layer, and short ones do neither. Points are given in
 * viewport units or as press detectors (xx, yy), which PlayWorld converts to pixels. Other tests
 * call the controller's static tables for markers, arrows and turn names directly, without a
 * world. The two comparers at the end let Assert.Equal accept positions that are only nearly
 * equal.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Scenes;

namespace Torvex.Game.Tests.Play;

/// <summary>Swipes beside the cube orbit the camera; gestures that should not turn anything do not.</summary>
public class OrbitAndEdgeTests
{
    /// <summary>
    /// The length is squared, so 1e-8 means a distance below 0.0001.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-8f;

    /// <summary>
    /// A sideways swipe turns about the pivot's up axis; a vertical one turns about forward on the
    /// left of the screen and about right on the right. The equal sides of the diagonal row are
    /// equal in viewport units, not pixels: 0.1 by 0.1 is 128 by 76.8 pixels at 1280 by 768.
    /// </summary>
    public static IEnumerable<object[]> Swipes() => new[]
    {
        // from (viewport), to (viewport), pivot axis the camera turns about (pivot frame), degrees
        new object[] { 0.5f, 0.1f, 0.8f, 0.1f, "up", 90f },
        new object[] { 0.5f, 0.1f, 0.2f, 0.1f, "up", -90f },
        new object[] { 0.1f, 0.3f, 0.1f, 0.7f, "forward", -90f },
        new object[] { 0.9f, 0.3f, 0.9f, 0.7f, "right", 90f },
        new object[] { 0.9f, 0.7f, 0.9f, 0.3f, "right", -90f },
        // a diagonal swipe of equal sides counts as vertical
        new object[] { 0.85f, 0.2f, 0.95f, 0.3f, "right", 90f },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_beside_the_cube_turns_the_camera_a_quarter_about_one_of_the_pivots_axes(float fx, float fy, float tx, float ty, string axis, float degrees)
    {
        var w = new PlayWorld(level: 50);
        var start = w.Pivot.Rotation;
        var local = axis switch { "up" => Vector3.UnitY, "forward" => Vector3.UnitZ, _ => Vector3.UnitX };
        w.Drag(w.Viewport(fx, fy), w.Viewport(tx, ty));
        // The quarter stands on the right of the product, so it is applied first and turns about
        // the pivot's own axis rather than the world's.
        var expected = start * Quaternion.CreateFromAxisAngle(local, degrees * MathF.PI / 180);
        // Comparing where the three unit vectors land avoids the sign of the quaternion, which may
        // differ for the same rotation.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Assert.True(Near(Vector3.Transform(v, w.Pivot.Rotation), Vector3.Transform(v, expected)), $"{v} went to {Vector3.Transform(v, w.Pivot.Rotation)}");
        // After the turn every pivot axis lies exactly on a world axis.
        foreach (var a in new[] { w.Pivot.Right, w.Pivot.Up, w.Pivot.Forward })
            Assert.Contains(new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ }, s => (s - a).LengthSquared() < 1e-10f);
    }

    [Fact]
    public void Swipes_that_are_short_or_vertical_in_the_middle_band_leave_the_camera_and_four_quarters_come_back()
    {
        var w = new PlayWorld(level: 50);
        var start = w.Pivot.EulerAngles;
        // This swipe is sideways but only 0.08 long; the next is long enough at 0.35 but runs
        // vertically at x 0.5, between the two side bands.
        w.Drag(w.Viewport(0.5f, 0.1f), w.Viewport(0.58f, 0.1f));
        w.Drag(w.Viewport(0.5f, 0.05f), w.Viewport(0.5f, 0.4f));
        Assert.Equal(start, w.Pivot.EulerAngles);
        // Four quarters the same way make a full circle, and exact equality of the angles shows
        // that no rounding error builds up.
        for (int i = 0; i < 4; i++) w.Drag(w.Viewport(0.3f, 0.1f), w.Viewport(0.7f, 0.1f));
        Assert.Equal(start, w.Pivot.EulerAngles);
    }

    [Fact]
    public void The_indicator_follows_the_finger_while_a_swipe_is_open_and_goes_with_it()
    {
        var w = new PlayWorld(level: 50);
        var lc = w.Level;
        // Far enough from the edge for the whole circle to fit round the finger (by the edge it is pushed inside).
        w.Host.Press(w.Viewport(0.8f, 0.5f));
        w.Host.Frames(2);
        var shown = w.Rt.Overlay.Commands.Where(c => c.Texture == lc.cameraVertical).ToList();
        Assert.Single(shown);
        // Half the height is the same counted from the top or the bottom, so the differing y
        // directions of pointer and overlay do not matter here.
        Assert.Equal(new Vector2(0.8f * 1280, 0.5f * 768), new Vector2(shown[0].Rect.X + shown[0].Rect.Width / 2, shown[0].Rect.Y + shown[0].Rect.Height / 2), new Vec2Tolerance(1f));
        // This comes to 480 pixels. Round a finger at x 1024 the circle ends at 1264, just inside
        // the 1280 wide screen.
        Assert.Equal(300 * 1280 / 800f, shown[0].Rect.Width, 1f);
        w.Host.Release(w.Viewport(0.8f, 0.5f));
        w.Host.Frames(2);
        Assert.DoesNotContain(w.Rt.Overlay.Commands, c => c.Texture == lc.cameraVertical || c.Texture == lc.cameraHorizontal);
    }

    [Fact]
    public void Taps_and_drags_shorter_than_the_threshold_turn_nothing_and_the_threshold_itself_turns()
    {
        var w = new PlayWorld(level: 50);
        var lc = w.Level;
        var from = w.Sticker(5, 2);
        var before = w.Positions();
        // A drag from a point to itself is a plain tap.
        w.Drag(from, from);
        w.Drag(from, from + w.Viewport(0, 0.098f));
        Assert.Equal(before, w.Positions());
        Assert.False(lc.flechasMeshRenderer1!.Enabled);
        Assert.False(lc.flechaButton!.GetComponent<MeshRenderer>()!.Enabled);
        // The threshold is inclusive: 0.1 of the height turns the layer, while 0.098 above did
        // not.
        w.Drag(from, from + w.Viewport(0, 0.1f));
        Assert.NotEqual(before, w.Positions());
    }

    [Fact]
    public void While_dragging_the_marker_and_arrows_show_and_fade_in_over_a_direction_detector()
    {
        var w = new PlayWorld(level: 50);
        var lc = w.Level;
        var from = w.Sticker(2, 1);
        w.Host.Press(from);
        w.Host.Frames(1);
        var marker = lc.flechaButton!;
        Assert.True(marker.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(new Vector3(0.51f), marker.Transform.LocalScale);
        Assert.True(lc._flechaButton!.flechaButton[3]!.ActiveSelf);
        // Eight steps of 0.02 reach 0.16, past the 0.1 threshold, with one frame each so that the
        // fade can advance.
        for (int i = 1; i <= 8; i++)
        {
            w.Host.MovePointer(from + w.Viewport(0, 0.02f * i));
            w.Host.Frames(1);
        }
        Assert.Equal(1, lc._currentFlecha);
        Assert.True(lc.flechasMeshRenderer1!.Enabled && lc.flechasMeshRenderer2!.Enabled);
        Assert.Equal(new Vector2(1, 2), lc.flechasMeshRenderer1.Material!.MainTextureScale);
        // A range, because the fade must have begun but not finished after these few frames.
        Assert.InRange(lc.flechasMeshRenderer1.Material.Color.A, 0.2f, 0.8f);
        Assert.Equal(new Vector3(0, 0, -1), lc.flechas!.Transform.LocalPosition);
        w.Host.Release(from + w.Viewport(0, 0.16f));
        // One frame after the release the arrows and the marker are already gone; they do not wait
        // for the turn to end.
        w.Host.Frames(1);
        Assert.False(lc.flechasMeshRenderer1.Enabled);
        Assert.False(marker.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData(1, 1, 5, 0.51f)]
    [InlineData(1, 3, 6, 0.51f)]
    [InlineData(3, 2, 1, 0.6f)]
    [InlineData(3, 3, 2, 0.51f)]
    [InlineData(4, 2, 7, 0.51f)]
    [InlineData(6, 3, 12, 0.51f)]
    [InlineData(7, 1, 13, 0.51f)]
    [InlineData(8, 3, 14, 0.51f)]
    [InlineData(9, 2, 15, 0.51f)]
    public void The_marker_sprite_and_size_follow_the_pressed_detector(int xx, int yy, int sprite, float scale)
    {
        // The pair is the sprite's index and the marker's scale; of these rows only (3, 2) has the
        // larger 0.6.
        Assert.Equal((sprite, scale), PlayableCubeController.MarkerFor(xx, yy));
    }

    /// <summary>A top column's arrows are those of the left side's column it continues, a top row's those of the right side's column.</summary>
    [Theory]
    [InlineData(7, 2, true, 0, 0, -2, 0, 90, 90)]
    [InlineData(9, 1, true, 0, 0, 0, 0, 90, 90)]
    [InlineData(8, 1, false, 0, 0, 0, 0, 0, 90)]
    [InlineData(8, 3, false, 2, 0, 0, 0, 0, 90)]
    [InlineData(2, 3, false, 0, -2, 0, 0, 0, 0)]
    [InlineData(5, 2, true, 1, 0, 0, 0, 0, 90)]
    public void The_arrows_stand_along_the_layer_the_pressed_detector_turns(int xx, int yy, bool vertical, float px, float py, float pz, float ex, float ey, float ez)
    {
        // The expected pair is a position and Euler angles in degrees, compared exactly since the
        // rows hold table values and not computed ones.
        Assert.Equal((new Vector3(px, py, pz), new Vector3(ex, ey, ez)), PlayableCubeController.ArrowsFor(xx, yy, vertical));
    }

    [Fact]
    public void A_press_on_the_top_shows_the_marker_there_with_a_top_sprite()
    {
        var w = new PlayWorld(level: 50);
        var lc = w.Level;
        w.Host.Press(w.Sticker(8, 2));
        w.Host.Frames(1);
        Assert.True(lc._press);
        Assert.Equal((8, 2), (lc._planePressXX, lc._planePressYY));
        Assert.True(lc._flechaButton!.flechaButton[14]!.ActiveSelf);
        // The detector's place is given in the pivot's frame, so it is carried into world space
        // before it is compared with the marker.
        Assert.Equal(w.Pivot.TransformPoint(LevelScene.DetectorPlace(8, 2).position), lc.flechaButton!.Transform.Position, new Vec3Tolerance(1e-3f));
        w.Host.Release(w.Sticker(8, 2));
        w.Host.Frames(1);
    }

    [Fact]
    public void A_side_normal_off_the_world_axes_or_a_view_that_fits_no_group_chooses_no_turn()
    {
        // Normalized, this normal is about (0.71, 0.71, 0), which matches no world axis.
        Assert.Null(PlayableCubeController.TurnName(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ));
        Assert.Equal("WhiteUp2", PlayableCubeController.TurnName(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX));
        // The side is not among the pivot's axes (it faces away from the camera).
        Assert.Null(PlayableCubeController.TurnName(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ));
    }
}

/// <summary>
/// Treats vectors no further apart than the given distance as equal. Such equality does not chain
/// from one pair to the next, so it suits single comparisons and not sets or dictionaries.
/// </summary>
sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    readonly float _t;
    public Vec3Tolerance(float t) { _t = t; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _t;
    /// <summary>
    /// One hash for all values, because two vectors that count as equal must never hash
    /// differently.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>
/// The same rule in two dimensions, used for overlay positions where the distance is in pixels.
/// </summary>
sealed class Vec2Tolerance : IEqualityComparer<Vector2>
{
    readonly float _t;
    public Vec2Tolerance(float t) { _t = t; }
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _t;
    public int GetHashCode(Vector2 v) => 0;
}
