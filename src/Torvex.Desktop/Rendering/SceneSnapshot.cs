using System.Numerics;
using Torvex.Engine;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// Everything the 3D picture is made from, written down value by value, so that a frame can tell
/// whether the world looks as it did the frame before, and which renderers do. In a level the clock
/// changes every frame while the cube stands still: the picture of the cube is then kept and laid
/// down again instead of being drawn anew; while one layer turns, the rest of the cube stands still
/// and only the turning pieces need drawing.
/// </summary>
sealed class SceneSnapshot
{
    // The view: the window's size, the ambient light, the cameras and the lights.
    List<float> _view = new(), _previousView = new();
    List<object?> _viewRefs = new(), _previousViewRefs = new();
    // Each renderer's own record, and how many frames in a row it has matched the one before.
    Dictionary<MeshRenderer, Record> _records = new(ReferenceEqualityComparer.Instance), _previousRecords = new(ReferenceEqualityComparer.Instance);
    readonly Stack<Record> _spare = new();
    List<float> _values = new();
    List<object?> _refs = new();
    bool _moving, _previousMoving, _forgotten;
    int _renderers, _previousRenderers;

    sealed class Record
    {
        public readonly List<float> Values = new();
        public readonly List<object?> Refs = new();
        public int StillFor;
    }

    /// <summary>Frames in a row the view has matched the frame before (0: it changed this frame).</summary>
    public int ViewStillFor { get; private set; }

    /// <summary>Starts this frame's record.</summary>
    public void Begin(Runtime rt, int width, int height)
    {
        (_view, _previousView) = (_previousView, _view);
        (_viewRefs, _previousViewRefs) = (_previousViewRefs, _viewRefs);
        (_records, _previousRecords) = (_previousRecords, _records);
        foreach (var r in _records.Values) { r.Values.Clear(); r.Refs.Clear(); _spare.Push(r); }
        _records.Clear();
        _view.Clear();
        _viewRefs.Clear();
        _previousMoving = _moving;
        _moving = false;
        _previousRenderers = _renderers;
        _renderers = 0;
        _values = _view;
        _refs = _viewRefs;
        Add(width); Add(height);
        Add(rt.AmbientLight);
        // A shaking camera moves every frame.
        Add(rt.ShakeTimeLeft > 0 ? float.NaN : 0);
    }

    public void Add(Camera c)
    {
        _values = _view; _refs = _viewRefs;
        _refs.Add(c);
        Add(c.Transform.LocalToWorld);
        Add(c.ViewportRect.X); Add(c.ViewportRect.Y); Add(c.ViewportRect.Width); Add(c.ViewportRect.Height);
        Add(c.Depth); Add((float)c.ClearFlags); Add(c.BackgroundColor); Add(c.CullingMask);
        Add(c.Orthographic ? 1 : 0); Add(c.OrthographicSize); Add(c.FieldOfView); Add(c.LensShift); Add(c.NearClip); Add(c.FarClip);
    }

    public void Add(MeshRenderer r)
    {
        var record = _spare.Count > 0 ? _spare.Pop() : new Record();
        _records[r] = record;
        _renderers++;
        _values = record.Values; _refs = record.Refs;
        _refs.Add(r.Mesh);
        Add(r.Mesh?.Version ?? 0);
        Add(r.GameObject.Layer);
        Add(r.Transform.LocalToWorld);
        foreach (var m in r.Materials)
        {
            _refs.Add(m);
            if (m == null) continue;
            _refs.Add(m.MainTexture);
            if (m.MainTexture is { } t) { Add(t.Repeat ? 1 : 0); Add(t.Smooth ? 1 : 0); }
            Add(m.Color); Add((float)m.Shader); Add(m.Gloss); Add(m.Transparent ? 1 : 0); Add(m.Backdrop ? 1 : 0);
            Add(m.MainTextureOffset.X); Add(m.MainTextureOffset.Y); Add(m.MainTextureScale.X); Add(m.MainTextureScale.Y);
        }
        record.StillFor = _previousRecords.TryGetValue(r, out var before) && Same(record.Values, before.Values) && Same(record.Refs, before.Refs)
            ? before.StillFor + 1 : 0;
    }

    public void Add(Light l)
    {
        _values = _view; _refs = _viewRefs;
        _refs.Add(l);
        var d = l.Direction;
        Add(d.X); Add(d.Y); Add(d.Z); Add(l.Color); Add(l.Intensity);
    }

    /// <summary>Live particles move every frame: a world with any is never the same twice.</summary>
    public void AddMoving() => _moving = true;

    /// <summary>Ends this frame's record.</summary>
    public void End()
    {
        bool viewSame = !_forgotten && Same(_view, _previousView) && Same(_viewRefs, _previousViewRefs);
        ViewStillFor = viewSame ? ViewStillFor + 1 : 0;
        _forgotten = false;
    }

    /// <summary>Frames in a row <paramref name="r"/> has looked the same (0: new or changed this frame).</summary>
    public int StillFor(MeshRenderer r) => _records.TryGetValue(r, out var record) ? record.StillFor : 0;

    /// <summary>True when this frame's record equals the last one's, value for value.</summary>
    public bool Unchanged()
    {
        if (ViewStillFor == 0 || _moving || _previousMoving || _renderers != _previousRenderers) return false;
        foreach (var record in _records.Values) if (record.StillFor == 0) return false;
        return true;
    }

    /// <summary>Forgets the last record, so the next frame counts as changed.</summary>
    public void Invalidate() => _forgotten = true;

    // NaN never equals itself, which is what a record of something moving wants.
    static bool Same(List<float> a, List<float> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!(a[i] == b[i])) return false;
        return true;
    }

    static bool Same(List<object?> a, List<object?> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    void Add(float v) => _values.Add(v);
    void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    // Transforms hand out the column form: the translation is the last column, not the last row.
    void Add(Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14); Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
    }
}
