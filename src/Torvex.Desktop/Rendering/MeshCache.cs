using Raylib_cs;
using EngineMesh = Torvex.Engine.Mesh;

namespace Torvex.Desktop.Rendering;

/// <summary>One uploaded sub-mesh and the faces GL may cull for it.</summary>
readonly record struct GpuPart(Mesh Mesh, FaceCull Cull);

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
            e.Parts[i] = new GpuPart(Upload(mesh, indices), Winding.Classify(mesh.Vertices, mesh.Normals, indices));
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

    static Mesh Upload(EngineMesh src, int[] indices)
    {
        int triangles = indices.Length / 3;
        if (triangles == 0) return default;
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
        if (indexed)
        {
            foreach (var (source, slot) in remap) w.Put(slot, source);
            mesh.AllocIndices();
            for (int i = 0; i < triangles * 3; i++) mesh.Indices[i] = (ushort)remap[indices[i]];
        }
        else
        {
            for (int i = 0; i < triangles * 3; i++) w.Put(i, indices[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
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
