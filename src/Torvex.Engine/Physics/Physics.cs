/*
 * Finds the nearest hit by testing the runtime's components one after another, so a cast costs
 * more as the scene grows.
 */
namespace Torvex.Engine;

/// <summary>Ray casts against the enabled colliders of active objects, filtered by layer mask.</summary>
public sealed class Physics
{
    readonly Runtime _rt;
    internal Physics(Runtime rt) { _rt = rt; }

    public const int AllLayers = -1;

    public static int LayerBit(int layer) => 1 << layer;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        var dir = ray.Direction;
        if (dir.LengthSquared() < 1e-12f) return false;
        // Colliders need a unit direction: the sphere test drops the squared-length term, and
        // distances then compare with maxDistance in world units.
        ray = ray with { Direction = System.Numerics.Vector3.Normalize(dir) };
        foreach (var c in _rt.AllComponents)
        {
            if (c is not Collider col || !col.IsActiveAndEnabled) continue;
            // Layer 3 tests bit 8; the default mask of -1 has all bits set.
            if ((layerMask & (1 << col.GameObject.Layer)) == 0) continue;
            // On equal distances the collider met first stays.
            if (!col.Intersect(ray, maxDistance, out var d, out var n) || d >= best) continue;
            best = d;
            hit = new RaycastHit(col, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }
}
