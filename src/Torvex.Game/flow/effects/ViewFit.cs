using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>
/// Keeps what the scenes frame in view in windows narrower than the 800 × 480 layout (portrait
/// ones above all): a perspective camera there gets the wider vertical field that shows as much
/// across as the 5:3 window the scenes were framed in, so the cube is never cut at the sides.
/// In wider windows the field stays as the scene set it. Lives with the director's scale object.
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
}
