/*
 * Checks ray casts and camera conversions against values that can be worked out by hand. Box
 * places a collider in the scene; a ray is then cast through Runtime.Physics, either built
 * directly or obtained from a Camera, and the hit's name, normal, point and distance are compared.
 * An unscaled box is one unit wide, so its faces lie 0.5 from its centre. Angles are in degrees,
 * and a camera without rotation looks along +z.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;

namespace Torvex.Engine.Tests;

public class PhysicsAndCameraTests
{
    static GameObject Box(Runtime rt, string name, Vector3 at, Vector3 euler, int layer = 0, Vector3? scale = null)
    {
        var go = rt.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = at;
        go.Transform.EulerAngles = euler;
        if (scale is { } s) go.Transform.LocalScale = s;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// With a turn of 30 degrees about y the front normal turns along with the box, so it must be
    /// reported in world space. A turn of 90 degrees about x leaves the face towards +x where it
    /// was.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RotatedBoxFaces => new()
    {
        // ray origin, box euler, expected world normal of the face hit
        { new Vector3(0, 0, -5), new Vector3(0, 0, 0), new Vector3(0, 0, -1) },
        { new Vector3(0, 5, 0), new Vector3(0, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 0, -5), new Vector3(0, 30, 0), Vector3.Transform(-Vector3.UnitZ, Euler.ToQuaternion(0, 30, 0)) },
        { new Vector3(5, 0, 0), new Vector3(90, 0, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(RotatedBoxFaces))]
    public void Ray_casts_report_the_world_normal_of_the_face_hit_on_a_rotated_box(Vector3 origin, Vector3 euler, Vector3 expectedNormal)
    {
        var host = new HeadlessHost();
        Box(host.Runtime, "box", Vector3.Zero, euler);
        // Aims from the origin point at (0.1, 0.05, 0), slightly off the box's centre, so the ray
        // meets the face at a slant and away from its middle.
        var ray = new Ray(origin, Vector3.Normalize(-origin + new Vector3(0.1f, 0.05f, 0)));
        Assert.True(host.Runtime.Physics.Raycast(ray, out var hit, 100));
        Assert.True(Vector3.Distance(expectedNormal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Equal("box", hit.Name);
        // Point and Distance are separate results and must describe the same place on the ray.
        Assert.True(Vector3.Distance(hit.Point, ray.GetPoint(hit.Distance)) < 1e-5f);
    }

    [Fact]
    public void Ray_casts_take_the_nearest_hit_within_range_on_the_masked_layers_only()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        Box(rt, "near", new Vector3(0, 0, -2), Vector3.Zero, layer: 3);
        Box(rt, "far", new Vector3(0, 0, 2), Vector3.Zero, layer: 5);
        var big = Box(rt, "scaled", new Vector3(0, 0, 6), Vector3.Zero, layer: 5, scale: new Vector3(4, 4, 1));
        // Along this ray the front faces lie at z = -2.5, 1.5 and 5.5, which gives distances of
        // 7.5, 11.5 and 15.5.
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(rt.Physics.Raycast(ray, out var hit, 100));
        Assert.Equal("near", hit.Name);
        // The mask has one bit for each layer. 1 << 5 leaves out layer 3, so the nearer box is
        // passed over and the hit is at 11.5. With a range of 5 the same ray finds nothing.
        Assert.True(rt.Physics.Raycast(ray, out hit, 100, 1 << 5));
        Assert.Equal("far", hit.Name);
        Assert.Equal(11.5f, hit.Distance, 4);
        Assert.False(rt.Physics.Raycast(ray, out _, 5f, 1 << 5));

        // The unscaled boxes reach x = 0.5, while the one scaled by 4 reaches x = 2.
        var offAxis = new Ray(new Vector3(1.5f, 0, -10), Vector3.UnitZ);
        Assert.True(rt.Physics.Raycast(offAxis, out hit, 100, 1 << 5));
        Assert.Equal("scaled", hit.Name); // only the scaled box reaches x = 1.5

        // Deactivating the object has to take its collider out of the casts at once, with no frame
        // run.
        big.SetActive(false);
        Assert.False(rt.Physics.Raycast(offAxis, out _, 100, 1 << 5));
    }

    [Fact]
    public void Screen_viewport_and_world_conversions_agree_through_a_turned_camera_with_a_sub_viewport()
    {
        var host = new HeadlessHost(width: 1000, height: 500);
        var rt = host.Runtime;
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // On a screen 1,000 wide the viewport covers x from 500 to 1,000, hence the centre at 750.
        // A conversion that ignored the rectangle would give 500.
        cam.ViewportRect = new Rect(0.5f, 0, 0.5f, 1); // right half of the screen
        Box(rt, "target", Vector3.Zero, Vector3.Zero);

        // the centre of the camera's viewport is the screen point (750, 250)
        var vp = cam.ScreenToViewportPoint(new Vector2(750, 250));
        Assert.Equal(0.5f, vp.X, 5); Assert.Equal(0.5f, vp.Y, 5);
        Assert.True(rt.Physics.Raycast(cam.ScreenPointToRay(new Vector2(750, 250)), out var hit, 100));
        // Rounding removes the small float errors, so the normal can be compared exactly.
        Assert.Equal(new Vector3(0, 0, -1), VectorX.Round(hit.Normal));

        // +x is to the right and +y up on screen for a camera looking along +z
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 750 && MathF.Abs(right.Y - 250) < 1e-3f);
        Assert.True(up.Y > 250 && MathF.Abs(up.X - 750) < 1e-3f);

        // round trip world → screen → ray passes through the point
        cam.Transform.EulerAngles = new Vector3(10, 20, 0);
        var p = new Vector3(0.3f, -0.2f, 0.4f);
        var s = cam.WorldToScreenPoint(p);
        var r = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The point of the ray nearest to p, found by projecting onto the direction, which has to
        // be of unit length. Comparing this avoids needing the depth, which the screen point
        // passed on does not carry.
        var closest = r.Origin + r.Direction * Vector3.Dot(p - r.Origin, r.Direction);
        Assert.True(Vector3.Distance(closest, p) < 1e-3f);

        cam.Orthographic = true;
        cam.OrthographicSize = 2;
        var top = cam.ViewportPointToRay(new Vector3(0.5f, 1, 0));
        var centre = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        // OrthographicSize is half the height of the view, so the top edge lies 2 units from the
        // centre. The origins differ while the directions stay parallel, the reverse of a
        // perspective camera.
        Assert.Equal(2f, Vector3.Distance(top.Origin, centre.Origin), 4);
        Assert.True(VectorX.ApproxEquals(top.Direction, centre.Direction));
    }
}
