using System.Numerics;

namespace Torvex.Engine;

/// <summary>
/// Triangles in an object's local frame; keep one winding within a sub-mesh (the renderer works
/// out which from the normals). Each
/// sub-mesh is drawn with the renderer's material of the same index. UVs have their origin at the
/// bottom left of the texture.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) { Name = name; }

    public string Name { get; }
    public List<Vector3> Vertices { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<int[]> SubMeshes { get; } = new();
    public int Version { get; private set; }

    public void Changed() { Version++; VisualClock.Bump(); }

    /// <summary>Adds a quad as its own vertices; corners go counter-clockwise seen from outside (a, b, c, d).</summary>
    public void AddQuad(List<int> into, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        int i = Vertices.Count;
        Vertices.AddRange(new[] { a, b, c, d });
        Normals.AddRange(new[] { normal, normal, normal, normal });
        if (uvA == default && uvB == default && uvC == default && uvD == default)
        { uvA = new(0, 0); uvB = new(1, 0); uvC = new(1, 1); uvD = new(0, 1); }
        Uvs.AddRange(new[] { uvA, uvB, uvC, uvD });
        into.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
    }

    /// <summary>A unit quad in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1, float height = 1)
    {
        var m = new Mesh("Quad");
        var idx = new List<int>();
        float w = width / 2, h = height / 2;
        m.AddQuad(idx, new(w, -h, 0), new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), -Vector3.UnitZ,
            new(1, 0), new(0, 0), new(0, 1), new(1, 1));
        m.SubMeshes.Add(idx.ToArray());
        return m;
    }

    /// <summary>A box centred on the origin; one sub-mesh per face in the order +x, −x, +y, −y, +z, −z.</summary>
    public static Mesh Box(Vector3 size, bool subMeshPerFace = false)
    {
        var m = new Mesh("Box");
        var h = size / 2;
        var faces = new List<int>[6];
        for (int i = 0; i < 6; i++) faces[i] = new List<int>();
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f];
            var (u, v) = FaceAxes(n);
            var c = n * h;
            var du = u * h; var dv = v * h;
            m.AddQuad(faces[f], c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        if (subMeshPerFace) foreach (var f in faces) m.SubMeshes.Add(f.ToArray());
        else m.SubMeshes.Add(faces.SelectMany(f => f).ToArray());
        return m;
    }

    /// <summary>Two axes spanning a face with the given outward normal, ordered so that u × v points outwards
    /// in a left-handed frame (the face's corners run counter-clockwise seen from outside).</summary>
    public static (Vector3 u, Vector3 v) FaceAxes(Vector3 n)
    {
        Vector3 up = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        // In a left-handed frame seen from outside, "right" is up × n.
        var u = Vector3.Normalize(Vector3.Cross(up, n));
        var v = Vector3.Cross(n, u);
        return (u, v);
    }
}
