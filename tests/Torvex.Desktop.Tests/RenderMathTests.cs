using System.Numerics;
using Torvex.Desktop.Rendering;
using Torvex.Engine;
using Torvex.Engine.Hosting;

namespace Torvex.Desktop.Tests;

/// <summary>The GPU's matrices must put every point where the engine's own camera maths (used for
/// picking with touches) says it is: same side, same height, same spot.</summary>
public sealed class RenderMathTests
{
    [Theory]
    [InlineData(0, 0, -10, 0, 0, 0, false)]
    [InlineData(3.4f, 4.2f, -8.6f, 22, -21, 0, false)]
    [InlineData(0, 2, 0, 90, 0, 0, false)]
    [InlineData(-5, 1, 3, 10, 120, 15, false)]
    [InlineData(2, -3, 7, -30, 200, 0, false)]
    [InlineData(0, 0, -10, 0, 0, 0, true)]
    [InlineData(-5, 1, 3, 10, 120, 15, true)]
    // A shifted lens (the stage framed between bars of unequal height) moves the picture, not the camera.
    [InlineData(3.4f, 4.2f, -8.6f, 22, -21, 0, false, 0.35f)]
    [InlineData(-5, 1, 3, 10, 120, 15, false, -0.2f)]
    public void TheProjectionAgreesWithTheEngineCamera(float px, float py, float pz, float rx, float ry, float rz, bool ortho, float shift = 0)
    {
        var host = new HeadlessHost(width: 1280, height: 768);
        var go = host.Runtime.CreateObject("cam");
        go.Transform.Position = new Vector3(px, py, pz);
        go.Transform.EulerAngles = new Vector3(rx, ry, rz);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4;
        cam.LensShift = shift;
        var t = go.Transform;
        var projection = ortho
            ? RenderMath.Orthographic(cam.OrthographicSize, cam.Aspect, cam.NearClip, cam.FarClip)
            : RenderMath.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip, cam.LensShift);
        var view = RenderMath.View(t.Position, t.Rotation);

        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, 0.7f, 6), new Vector3(-2, -1, 9), new Vector3(0.3f, 2, 4) })
        {
            var world = t.TransformPoint(local);
            var engine = cam.WorldToViewportPoint(world);
            Assert.True(RenderMath.ToViewport(projection, view, world, out var gpu), $"{local} should be in front");
            Assert.True(MathF.Abs(engine.X - gpu.X) < 1e-3f && MathF.Abs(engine.Y - gpu.Y) < 1e-3f,
                $"{local}: the engine says {engine}, the GPU gets {gpu}");
            // A press where the point is drawn picks the point.
            var ray = cam.ViewportPointToRay(engine);
            var off = world - ray.Origin;
            float miss = (off - ray.Direction * Vector3.Dot(off, ray.Direction)).Length();
            Assert.True(miss < 1e-3f, $"{local}: the ray through where it is drawn misses it by {miss}");
        }
        if (!ortho) Assert.False(RenderMath.ToViewport(projection, view, t.TransformPoint(new Vector3(0, 0, -5)), out _));
    }

    [Fact]
    public void SeenFromMinusZLookingAlongPlusZPlusXIsRightAndPlusYIsUp()
    {
        // Taken as a vertical angle, 60 degrees at distance 10 shows 5.77 up and 10.26 sideways,
        // so x = 2 lands near 0.60 and y = 2 near 0.67.
        var projection = RenderMath.Perspective(60, 16f / 9f, 0.3f, 1000);
        var view = RenderMath.View(new Vector3(0, 0, -10), Quaternion.Identity);
        RenderMath.ToViewport(projection, view, new Vector3(2, 0, 0), out var right);
        RenderMath.ToViewport(projection, view, new Vector3(0, 2, 0), out var up);
        Assert.True(right.X > 0.55f && MathF.Abs(right.Y - 0.5f) < 1e-4f, $"+x landed at {right}");
        Assert.True(up.Y > 0.55f && MathF.Abs(up.X - 0.5f) < 1e-4f, $"+y landed at {up}");
    }

    [Fact]
    public void ModelMatricesComeFromTheTransformsColumnForm()
    {
        var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("box");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        var model = RenderMath.Model(go.Transform.LocalToWorld);
        // The box's local +z corner goes to +x in the world (a quarter turn about y), then z is mirrored.
        var p = RenderMath.Apply(model, new Vector4(0, 0, 1, 1));
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(-3f, p.Z, 4);
    }
}
