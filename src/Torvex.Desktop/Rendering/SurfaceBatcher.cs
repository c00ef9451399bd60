using System.Numerics;
using Raylib_cs;
using EngineMaterial = Torvex.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// Gathers plain opaque surfaces that look alike — the same colour and gloss, culled alike — into
/// one mesh each, moved into place on the CPU, so that a frame draws a handful of meshes instead of
/// one per sticker. A software renderer pays a fixed price per draw (its state is set up and handed
/// to every screen tile the draw touches) that dwarfs the work of a sticker's few hundred pixels.
/// Groups keep the order in which their first surface came, and surfaces within a group theirs, so
/// a near-to-far order survives.
/// </summary>
sealed unsafe class SurfaceBatcher : IDisposable
{
    // 16-bit indices: a group fuller than this is drawn and started again.
    const int MaxVertices = ushort.MaxValue;

    sealed class Group
    {
        public EngineMaterial Material = null!;
        public FaceCull Cull;
        public Vector3[] Positions = new Vector3[1024];
        public Vector3[] Normals = new Vector3[1024];
        public ushort[] Indices = new ushort[3072];
        public int VertexCount, IndexCount;
        // The GPU mesh this group is drawn from: filled anew each frame.
        public RlMesh Mesh;
        public int MeshVertices, MeshIndices;
    }

    readonly List<Group> _groups = new();
    int _used;

    public bool Empty => _used == 0;

    /// <summary>Forgets what was gathered (the meshes stay for the next frame).</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++) { _groups[i].VertexCount = 0; _groups[i].IndexCount = 0; }
        _used = 0;
    }

    /// <summary>Adds a surface drawn with <paramref name="model"/> (column form) to the group of its look.</summary>
    public void Add(PartSource part, EngineMaterial material, Matrix4x4 model, FaceCull cull)
    {
        var group = GroupOf(material, cull, part.Positions.Length);
        // Normals go through the inverse transpose, as the GPU would have done with the model matrix.
        Matrix4x4.Invert(model, out var inverse);
        int first = group.VertexCount;
        Grow(ref group.Positions, first + part.Positions.Length);
        Grow(ref group.Normals, first + part.Positions.Length);
        for (int v = 0; v < part.Positions.Length; v++)
        {
            var p = part.Positions[v];
            group.Positions[first + v] = new Vector3(
                model.M11 * p.X + model.M12 * p.Y + model.M13 * p.Z + model.M14,
                model.M21 * p.X + model.M22 * p.Y + model.M23 * p.Z + model.M24,
                model.M31 * p.X + model.M32 * p.Y + model.M33 * p.Z + model.M34);
            var n = part.Normals[v];
            // The transpose of the inverse: its columns are the inverse's rows.
            group.Normals[first + v] = new Vector3(
                inverse.M11 * n.X + inverse.M21 * n.Y + inverse.M31 * n.Z,
                inverse.M12 * n.X + inverse.M22 * n.Y + inverse.M32 * n.Z,
                inverse.M13 * n.X + inverse.M23 * n.Y + inverse.M33 * n.Z);
        }
        group.VertexCount += part.Positions.Length;
        int at = group.IndexCount;
        Grow(ref group.Indices, at + part.Indices.Length);
        for (int i = 0; i < part.Indices.Length; i++) group.Indices[at + i] = (ushort)(first + part.Indices[i]);
        group.IndexCount += part.Indices.Length;
    }

    Group GroupOf(EngineMaterial material, FaceCull cull, int vertices)
    {
        for (int i = 0; i < _used; i++)
        {
            var g = _groups[i];
            if (g.Cull == cull && Alike(g.Material, material) && g.VertexCount + vertices <= MaxVertices) return g;
        }
        if (_used == _groups.Count) _groups.Add(new Group());
        var fresh = _groups[_used++];
        fresh.Material = material;
        fresh.Cull = cull;
        return fresh;
    }

    static bool Alike(EngineMaterial a, EngineMaterial b) =>
        ReferenceEquals(a, b) || (a.Color == b.Color && a.Gloss == b.Gloss && a.Shader == b.Shader);

    static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    /// <summary>Draws every group, in order, through <paramref name="draw"/> (which sets its look and culling).</summary>
    public void Draw(Action<RlMesh, EngineMaterial, FaceCull> draw)
    {
        for (int i = 0; i < _used; i++)
        {
            var g = _groups[i];
            if (g.IndexCount == 0) continue;
            Fill(g);
            draw(g.Mesh, g.Material, g.Cull);
        }
    }

    static void Fill(Group g)
    {
        if (g.Mesh.VaoId == 0 || g.MeshVertices < g.VertexCount || g.MeshIndices < g.IndexCount)
        {
            if (g.Mesh.VaoId != 0) Raylib.UnloadMesh(g.Mesh);
            int vertices = Math.Min(MaxVertices, Math.Max(g.VertexCount, 1024) * 3 / 2);
            int triangles = Math.Max(g.IndexCount / 3, 1024) * 3 / 2;
            var mesh = new RlMesh(vertices, triangles);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
            g.Mesh = mesh;
            g.MeshVertices = vertices;
            g.MeshIndices = triangles * 3;
        }
        fixed (Vector3* p = g.Positions) Raylib.UpdateMeshBuffer(g.Mesh, 0, p, g.VertexCount * sizeof(Vector3), 0);
        fixed (Vector3* n = g.Normals) Raylib.UpdateMeshBuffer(g.Mesh, 2, n, g.VertexCount * sizeof(Vector3), 0);
        fixed (ushort* i = g.Indices) Raylib.UpdateMeshBuffer(g.Mesh, 6, i, g.IndexCount * sizeof(ushort), 0);
        // DrawMesh draws as many triangles as the mesh says it has.
        g.Mesh.TriangleCount = g.IndexCount / 3;
        g.Mesh.VertexCount = g.VertexCount;
    }

    public void Dispose()
    {
        foreach (var g in _groups) if (g.Mesh.VaoId != 0) Raylib.UnloadMesh(g.Mesh);
        _groups.Clear();
    }
}
