using System.Numerics;

namespace Torvex.Engine;

public abstract class Collider : Behaviour
{
    /// <summary>Distance along the ray to the first hit, with the world normal there.</summary>
    internal abstract bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal);
}

/// <summary>An oriented box in its object's frame: centre and size in local units, following scale and rotation.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var t = Transform;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var scale = t.LossyScale;
        var half = Vector3.Abs(Size * scale) * 0.5f;
        var center = t.TransformPoint(Center);
        // Work in the box's own axes, in world units.
        var o = Vector3.Transform(ray.Origin - center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisMin = -1; float signMin = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tMin) { tMin = t1; axisMin = a; signMin = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        if (tMin < 0) return false; // the ray starts inside: not a hit on a face
        if (tMin > maxDistance) return false;
        distance = tMin;
        var local = axisMin switch { 0 => new Vector3(signMin, 0, 0), 1 => new Vector3(0, signMin, 0), _ => new Vector3(0, 0, signMin) };
        normal = Vector3.Normalize(Vector3.Transform(local, rot));
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var c = Transform.TransformPoint(Center);
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float disc = b * b - (oc.LengthSquared() - r * r);
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - c);
        return true;
    }
}

/// <summary>A rigid body; the game only uses it kinematic (moved by code, never by forces).</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
}
