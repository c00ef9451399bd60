using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>
/// Keeps what the scenes frame in view at every window shape. A camera with a <see cref="StageFrame"/>
/// gets the field and the lens shift that show its stage whole in the band between the screen's bars,
/// centred in that band. Any other perspective camera, in windows narrower than the 800 × 480 layout
/// (portrait ones above all), gets the wider vertical field that shows as much across as the 5:3
/// window the scenes were framed in, so the cube is never cut at the sides; in wider windows its
/// field stays as the scene set it. Lives with the director's scale object.
/// </summary>
public sealed class ViewFit : Behaviour
{
    const float ReferenceAspect = 800f / 480f;
    // The field each camera was given by its scene, and the one last written here.
    readonly Dictionary<Camera, (float design, float written)> _fields = new();

    protected override void Update()
    {
        var all = Runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Camera { IsAlive: true, Orthographic: false } cam) continue;
            if (cam.GetComponent<StageFrame>() is { } frame && Framed(cam, frame, Runtime.Ui.Frame) is var (fit, shift))
            {
                if (cam.FieldOfView != fit) cam.FieldOfView = fit;
                if (cam.LensShift != shift) cam.LensShift = shift;
                continue;
            }
            // A field someone else wrote since (or a camera seen for the first time) is the scene's own.
            if (!_fields.TryGetValue(cam, out var f) || cam.FieldOfView != f.written) f = (cam.FieldOfView, cam.FieldOfView);
            float fov = Fit(f.design, cam.Aspect);
            if (cam.FieldOfView != fov) cam.FieldOfView = fov;
            _fields[cam] = (f.design, fov);
        }
        foreach (var cam in _fields.Keys)
            if (!cam.IsAlive) { _fields.Remove(cam); break; } // one a frame is plenty: scenes change seldom
    }

    /// <summary>The vertical field (degrees) that shows across what <paramref name="designFov"/> shows in a 5:3 window.</summary>
    public static float Fit(float designFov, float aspect)
    {
        if (aspect >= ReferenceAspect || aspect <= 0) return designFov;
        float half = MathF.Tan(designFov * MathF.PI / 360f) * ReferenceAspect / aspect;
        return MathF.Min(150f, MathF.Atan(half) * 360f / MathF.PI);
    }

    // A bar keeps its room while it fades in or out, so the stage does not jump when it comes.
    static Widget? Present(Widget? w) => w is { IsAlive: true } && w.GameObject.ActiveInHierarchy ? w : null;

    /// <summary>
    /// The field (degrees) and lens shift (half-heights) that put every point of the frame inside the
    /// free band, as large as the band allows; null when there is nothing to frame or no band left.
    /// </summary>
    public static (float fov, float shift)? Framed(Camera cam, StageFrame frame, UiFrame ui)
    {
        if (frame.points.Length == 0 || cam.Aspect <= 0) return null;
        // The band in the window's units (reference units, origin top left), read off the bars as drawn.
        float h = ui.CanvasHeight, w = ui.CanvasWidth;
        float top = (Present(frame.topBar) is { } tb ? tb.CanvasRect(ui).YMax : 0) + frame.margin;
        float bottom = (Present(frame.bottomBar) is { } bb ? bb.CanvasRect(ui).Y : h) - frame.margin;
        if (bottom - top < 0.2f * h) return null;
        // In the camera's normalised device units: +1 at the window's top.
        float b1 = 1 - 2 * top / h, b0 = 1 - 2 * bottom / h, across = 1 - 2 * frame.margin / w;

        var t = cam.Transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        float yMin = float.MaxValue, yMax = float.MinValue, xMax = 0;
        foreach (var p in frame.points)
        {
            var world = frame.space != null ? frame.space.TransformPoint(p) : p;
            var local = Vector3.Transform(world - t.Position, inverse);
            if (local.Z <= 0.01f) return null; // behind the camera: not a stage this can frame
            float x = local.X / local.Z, y = local.Y / local.Z;
            yMin = MathF.Min(yMin, y);
            yMax = MathF.Max(yMax, y);
            xMax = MathF.Max(xMax, MathF.Abs(x));
        }
        // tan(half the field): tall enough for the band, wide enough for the window's width.
        float tan = MathF.Max((yMax - yMin) / (b1 - b0), xMax / (cam.Aspect * across));
        float fov = MathF.Min(150f, MathF.Atan(tan) * 360f / MathF.PI);
        tan = MathF.Tan(fov * MathF.PI / 360f);
        float shift = (b0 + b1) / 2 - (yMin + yMax) / (2 * tan);
        return (fov, shift);
    }
}
