using Raylib_cs;
using EngineMesh = Torvex.Engine.Mesh;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// One uploaded sub-mesh, the faces GL may cull for it and the vertices it was made from (for
/// drawing it as part of a batch).
/// </summary>
readonly record struct GpuPart(Mesh Mesh, FaceCull Cull, PartSource? Source);

/// <summary>A sub-mesh's own vertices and triangles, compacted as they were uploaded.</summary>
sealed record PartSource(System.Numerics.Vector3[] Positions, System.Numerics.Vector3[] Normals, ushort[] Indices);

/// <summary>
/// GPU copies of engine meshes, one per sub-mesh, uploaded on first use and again when the mesh's
/// version moves on. Meshes nobody drew for a while are let go.
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    const int ForgetAfterFrames = 600;
    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _stale = new();
    long _frame;

    sealed class Entry
    {
        public int Version;
        public GpuPart[] Parts = Array.Empty<GpuPart>();
        public long LastUsed;
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded sub-meshes of a mesh (an empty one stands for a sub-mesh without triangles).</summary>
    public GpuPart[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Parts;
        }
        if (e != null) Unload(e);
        e ??= new Entry();
        e.Version = mesh.Version;
        e.Parts = new GpuPart[mesh.SubMeshes.Count];
        for (int i = 0; i < e.Parts.Length; i++)
        {
            var indices = mesh.SubMeshes[i];
            var (gpu, source) = Upload(mesh, indices);
            e.Parts[i] = new GpuPart(gpu, Winding.Classify(mesh.Vertices, mesh.Normals, indices), source);
        }
        e.LastUsed = _frame;
        _entries[mesh] = e;
        return e.Parts;
    }

    /// <summary>Ends a drawn frame: meshes unused for a while are freed.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (m, e) in _entries) if (_frame - e.LastUsed > ForgetAfterFrames) _stale.Add(m);
        foreach (var m in _stale) { Unload(_entries[m]); _entries.Remove(m); }
    }

    static (Mesh, PartSource?) Upload(EngineMesh src, int[] indices)
    {
        int triangles = indices.Length / 3;
        if (triangles == 0) return (default, null);
        // Compact to the vertices this sub-mesh uses; Raylib indices are 16-bit.
        var remap = new Dictionary<int, int>();
        foreach (var i in indices) if (!remap.ContainsKey(i)) remap[i] = remap.Count;
        bool indexed = remap.Count <= ushort.MaxValue;
        int vertexCount = indexed ? remap.Count : triangles * 3;

        var mesh = new Mesh(vertexCount, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var w = new Writer(src, mesh.Vertices, mesh.Normals, mesh.TexCoords);
        PartSource? kept = null;
        if (indexed)
        {
            foreach (var (source, slot) in remap) w.Put(slot, source);
            mesh.AllocIndices();
            for (int i = 0; i < triangles * 3; i++) mesh.Indices[i] = (ushort)remap[indices[i]];
            kept = new PartSource(new System.Numerics.Vector3[vertexCount], new System.Numerics.Vector3[vertexCount], new ushort[triangles * 3]);
            for (int v = 0; v < vertexCount; v++)
            {
                kept.Positions[v] = new(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);
                kept.Normals[v] = new(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]);
            }
            for (int i = 0; i < triangles * 3; i++) kept.Indices[i] = mesh.Indices[i];
        }
        else
        {
            for (int i = 0; i < triangles * 3; i++) w.Put(i, indices[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return (mesh, kept);
    }

    readonly struct Writer
    {
        readonly EngineMesh _src;
        readonly float* _pos, _nor, _uv;
        readonly bool _hasNormals, _hasUvs;

        public Writer(EngineMesh src, float* pos, float* nor, float* uv)
        {
            _src = src; _pos = pos; _nor = nor; _uv = uv;
            _hasNormals = src.Normals.Count == src.Vertices.Count;
            _hasUvs = src.Uvs.Count == src.Vertices.Count;
        }

        public void Put(int slot, int source)
        {
            var p = _src.Vertices[source];
            _pos[slot * 3] = p.X; _pos[slot * 3 + 1] = p.Y; _pos[slot * 3 + 2] = p.Z;
            var n = _hasNormals ? _src.Normals[source] : System.Numerics.Vector3.UnitY;
            _nor[slot * 3] = n.X; _nor[slot * 3 + 1] = n.Y; _nor[slot * 3 + 2] = n.Z;
            var t = _hasUvs ? _src.Uvs[source] : System.Numerics.Vector2.Zero;
            _uv[slot * 2] = t.X; _uv[slot * 2 + 1] = t.Y;
        }
    }

    static void Unload(Entry e)
    {
        foreach (var p in e.Parts) if (p.Mesh.VaoId != 0) Raylib.UnloadMesh(p.Mesh);
        e.Parts = Array.Empty<GpuPart>();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
