using System.Numerics;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (z forward), OpenGL right-handed. Everything the GPU sees is the
/// engine world mirrored in z: points p → S·p with S = diag(1, 1, −1), models S·World, and a
/// camera whose view is S·inverse(Camera)·S, so it looks along −z as GL expects. The picture
/// comes out the same way round; only the winding of triangles flips (the renderer culls
/// accordingly). All matrices here are the column-vector form: M14 is the x translation.
/// </summary>
public static class RenderMath
{
    public static readonly Matrix4x4 Mirror = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, -1, 0,
        0, 0, 0, 1);

    public static Vector3 MirrorPoint(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The model matrix for a column-form local-to-world matrix.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Mirror * localToWorld;

    /// <summary>Column-form rotation and translation of a camera placed at a position with a rotation.</summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation)
    {
        // System.Numerics builds row-vector matrices; the transpose is the column form.
        var m = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)));
        m.M14 = position.X; m.M24 = position.Y; m.M34 = position.Z;
        return m;
    }

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Pose(position, rotation), out var inv);
        return Mirror * inv * Mirror;
    }

    /// <summary>GL perspective projection from a vertical field of view in degrees, the picture moved up by <paramref name="shift"/> half-heights.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far, float shift = 0)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M23 = -shift,
            M33 = (far + near) / (near - far),
            M34 = 2 * far * near / (near - far),
            M43 = -1,
        };
        return m;
    }

    /// <summary>GL orthographic projection of a view <paramref name="halfHeight"/> world units tall each way.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = 1f / (halfHeight * aspect),
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M34 = -(far + near) / (far - near),
            M44 = 1,
        };
        return m;
    }

    /// <summary>The same projection with up and down swapped: clip-space y turned round.</summary>
    public static Matrix4x4 UpsideDown(Matrix4x4 projection)
    {
        projection.M21 = -projection.M21; projection.M22 = -projection.M22;
        projection.M23 = -projection.M23; projection.M24 = -projection.M24;
        return projection;
    }

    /// <summary>A column-form matrix applied to a column vector.</summary>
    public static Vector4 Apply(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>Viewport position (0–1 from the bottom left) of an engine world point, through the
    /// same matrices the GPU gets; false when the point is behind the camera.</summary>
    public static bool ToViewport(Matrix4x4 projection, Matrix4x4 view, Vector3 world, out Vector2 viewport)
    {
        var clip = Apply(projection, Apply(view, new Vector4(MirrorPoint(world), 1)));
        viewport = default;
        if (clip.W <= 1e-6f) return false;
        viewport = new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
        return true;
    }
}
