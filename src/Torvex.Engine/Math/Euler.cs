using System.Numerics;

namespace Torvex.Engine;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (left-handed, y up, z forward).
/// The read-out gives each angle in [0, 360) and is canonical for the 24 axis-aligned orientations,
/// however much float noise a chain of quarter turns has accumulated.
/// </summary>
public static class Euler
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;
    // Matrix entries this close to 0 or ±1 are treated as exact: a settled piece reads back a clean triple.
    const float SnapEpsilon = 1e-4f;

    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // Hamilton product: the right-most factor is applied first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m00 = Snap(1 - 2 * (y * y + z * z));
        float m01 = Snap(2 * (x * y - z * w));
        float m02 = Snap(2 * (x * z + y * w));
        float m10 = Snap(2 * (x * y + z * w));
        float m11 = Snap(1 - 2 * (x * x + z * z));
        float m12 = Snap(2 * (y * z - x * w));
        float m22 = Snap(1 - 2 * (x * x + y * y));

        float sinX = Math.Clamp(-m12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sinX) > 0.999999f)
        {
            // Gimbal: x is ±90 and only y ± z is defined; put it all in y so the triple is unique.
            ax = sinX > 0 ? 90f : 270f;
            az = 0f;
            ay = MathF.Atan2(m01 * MathF.Sign(sinX), m00) * Rad2Deg;
        }
        else
        {
            ax = MathF.Asin(sinX) * Rad2Deg;
            ay = MathF.Atan2(m02, m22) * Rad2Deg;
            az = MathF.Atan2(m10, m11) * Rad2Deg;
        }
        return new Vector3(Wrap(ax), Wrap(ay), Wrap(az));
    }

    /// <summary>An angle in degrees folded into [0, 360), with values a hair below 360 read as 0.</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-3f) a = 0f;
        if (a == 0f) a = 0f; // drop a negative zero
        return a;
    }

    static float Snap(float v)
    {
        if (MathF.Abs(v) < SnapEpsilon) return 0f;
        if (MathF.Abs(v - 1f) < SnapEpsilon) return 1f;
        if (MathF.Abs(v + 1f) < SnapEpsilon) return -1f;
        return v;
    }
}
