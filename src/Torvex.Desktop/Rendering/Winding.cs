using System.Numerics;

namespace Torvex.Desktop.Rendering;

/// <summary>Which side of a sub-mesh's triangles GL may skip.</summary>
public enum FaceCull { None, GlBack, GlFront }

/// <summary>
/// Finds out from the triangles themselves which way a sub-mesh winds, by comparing each
/// triangle's geometric normal with its vertex normals. Hand-made meshes need not follow one
/// convention, so culling is only switched on when the mesh clearly does.
/// </summary>
public static class Winding
{
    public static FaceCull Classify(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, int[] indices)
    {
        if (normals.Count != vertices.Count || indices.Length < 3) return FaceCull.None;
        int agree = 0, disagree = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var geometric = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            float d = Vector3.Dot(geometric, normals[a] + normals[b] + normals[c]);
            if (d > 1e-9f) agree++;
            else if (d < -1e-9f) disagree++;
        }
        int total = agree + disagree;
        if (total == 0) return FaceCull.None;
        // Mirroring z turns the engine's algebraic winding around: a triangle whose (b−a)×(c−a)
        // points against its normal reaches GL counter-clockwise from outside, GL's front.
        if (disagree >= total * 0.98) return FaceCull.GlBack;
        if (agree >= total * 0.98) return FaceCull.GlFront;
        return FaceCull.None;
    }

    /// <summary>An object scaled through a mirror (negative determinant) turns its winding over.</summary>
    public static FaceCull ForModel(FaceCull cull, System.Numerics.Matrix4x4 localToWorld)
    {
        float det = localToWorld.M11 * (localToWorld.M22 * localToWorld.M33 - localToWorld.M23 * localToWorld.M32)
                  - localToWorld.M12 * (localToWorld.M21 * localToWorld.M33 - localToWorld.M23 * localToWorld.M31)
                  + localToWorld.M13 * (localToWorld.M21 * localToWorld.M32 - localToWorld.M22 * localToWorld.M31);
        if (det >= 0) return cull;
        return cull switch { FaceCull.GlBack => FaceCull.GlFront, FaceCull.GlFront => FaceCull.GlBack, _ => FaceCull.None };
    }
}
