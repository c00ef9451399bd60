using System.Numerics;

namespace Torvex.Engine;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world. It looks along its object's +z with +y up. Screen positions are pixels
/// with the origin at the bottom left; viewport positions run 0–1 across the camera's rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    float _fov = 60f, _orthoSize = 5f;
    bool _ortho;
    Rect _rect = new(0, 0, 1, 1);
    Color _background = new(0.1f, 0.1f, 0.12f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fov; set => VisualClock.Set(ref _fov, value); }
    float _lensShift;
    /// <summary>
    /// Moves the picture up (positive) or down by this many half-heights of the view without turning
    /// the camera, as a shifted lens does: what it looks at is drawn off the middle of the window,
    /// between bars of unequal height. Perspective cameras only.
    /// </summary>
    public float LensShift { get => _lensShift; set => VisualClock.Set(ref _lensShift, value); }
    float _nearClipValue = 0.3f;
    public float NearClip { get => _nearClipValue; set => VisualClock.Set(ref _nearClipValue, value); }
    float _farClipValue = 1000f;
    public float FarClip { get => _farClipValue; set => VisualClock.Set(ref _farClipValue, value); }
    public bool Orthographic { get => _ortho; set => VisualClock.Set(ref _ortho, value); }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get => _orthoSize; set => VisualClock.Set(ref _orthoSize, value); }
    /// <summary>Viewport rectangle in normalised screen units, origin bottom left.</summary>
    public Rect ViewportRect { get => _rect; set => VisualClock.Set(ref _rect, value); }
    /// <summary>Cameras draw in ascending depth.</summary>
    float _depthValue;
    public float Depth { get => _depthValue; set => VisualClock.Set(ref _depthValue, value); }
    CameraClear _clearFlagsValue = CameraClear.SolidColor;
    public CameraClear ClearFlags { get => _clearFlagsValue; set => VisualClock.Set(ref _clearFlagsValue, value); }
    public Color BackgroundColor { get => _background; set => VisualClock.Set(ref _background, value); }
    /// <summary>Bit mask of the layers this camera draws.</summary>
    int _cullingMaskValue = -1;
    public int CullingMask { get => _cullingMaskValue; set => VisualClock.Set(ref _cullingMaskValue, value); }

    public float PixelWidth => Runtime.Screen.Width * _rect.Width;
    public float PixelHeight => Runtime.Screen.Height * _rect.Height;
    public float Aspect => PixelHeight <= 0 ? 1 : PixelWidth / PixelHeight;

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(
        (screen.X - _rect.X * Runtime.Screen.Width) / PixelWidth,
        (screen.Y - _rect.Y * Runtime.Screen.Height) / PixelHeight,
        screen.Z);

    public Vector3 ScreenToViewportPoint(Vector2 screen) => ScreenToViewportPoint(new Vector3(screen, 0));

    public Vector3 ViewportToScreenPoint(Vector3 vp) => new(
        vp.X * PixelWidth + _rect.X * Runtime.Screen.Width,
        vp.Y * PixelHeight + _rect.Y * Runtime.Screen.Height,
        vp.Z);

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 vp)
    {
        float nx = vp.X * 2 - 1, ny = vp.Y * 2 - 1;
        var t = Transform;
        if (_ortho)
        {
            var origin = t.Position + t.Right * (nx * _orthoSize * Aspect) + t.Up * (ny * _orthoSize) + t.Forward * NearClip;
            return new Ray(origin, t.Forward);
        }
        ny -= _lensShift;
        float tan = MathF.Tan(_fov * MathF.PI / 360f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(t.TransformDirection(local));
        return new Ray(t.Position + dir * (NearClip / local.Length()), dir);
    }

    /// <summary>World point → viewport (x, y in 0–1, z the distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (_ortho)
            return new Vector3(local.X / (_orthoSize * Aspect) * 0.5f + 0.5f, local.Y / _orthoSize * 0.5f + 0.5f, local.Z);
        float tan = MathF.Tan(_fov * MathF.PI / 360f);
        float z = local.Z == 0 ? 1e-6f : local.Z;
        return new Vector3(local.X / (z * tan * Aspect) * 0.5f + 0.5f, (local.Y / (z * tan) + _lensShift) * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
}
