using System.Numerics;
using Torvex.Engine;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// Everything the 3D picture is made from, written down value by value, so that a frame can tell
/// whether the world looks as it did the frame before. In a level the clock changes every frame
/// while the cube stands still: the picture of the cube is then kept and laid down again instead
/// of being drawn anew.
/// </summary>
sealed class SceneSnapshot
{
    List<float> _values = new(), _previous = new();
    List<object?> _refs = new(), _previousRefs = new();

    /// <summary>Starts this frame's record.</summary>
    public void Begin(Runtime rt, int width, int height)
    {
        (_values, _previous) = (_previous, _values);
        (_refs, _previousRefs) = (_previousRefs, _refs);
        _values.Clear();
        _refs.Clear();
        Add(width); Add(height);
        Add(rt.AmbientLight);
        // A shaking camera moves every frame.
        Add(rt.ShakeTimeLeft > 0 ? float.NaN : 0);
    }

    public void Add(Camera c)
    {
        _refs.Add(c);
        Add(c.Transform.LocalToWorld);
        Add(c.ViewportRect.X); Add(c.ViewportRect.Y); Add(c.ViewportRect.Width); Add(c.ViewportRect.Height);
        Add(c.Depth); Add((float)c.ClearFlags); Add(c.BackgroundColor); Add(c.CullingMask);
        Add(c.Orthographic ? 1 : 0); Add(c.OrthographicSize); Add(c.FieldOfView); Add(c.NearClip); Add(c.FarClip);
    }

    public void Add(MeshRenderer r)
    {
        _refs.Add(r);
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
            Add(m.Color); Add((float)m.Shader); Add(m.Gloss); Add(m.Transparent ? 1 : 0);
            Add(m.MainTextureOffset.X); Add(m.MainTextureOffset.Y); Add(m.MainTextureScale.X); Add(m.MainTextureScale.Y);
        }
    }

    public void Add(Light l)
    {
        _refs.Add(l);
        var d = l.Direction;
        Add(d.X); Add(d.Y); Add(d.Z); Add(l.Color); Add(l.Intensity);
    }

    /// <summary>Live particles move every frame: a world with any is never the same twice.</summary>
    public void AddMoving() => Add(float.NaN);

    /// <summary>True when this frame's record equals the last one's, value for value.</summary>
    public bool Unchanged()
    {
        if (_values.Count != _previous.Count || _refs.Count != _previousRefs.Count) return false;
        for (int i = 0; i < _refs.Count; i++) if (!ReferenceEquals(_refs[i], _previousRefs[i])) return false;
        // NaN never equals itself, which is what a record of something moving wants.
        for (int i = 0; i < _values.Count; i++) if (!(_values[i] == _previous[i])) return false;
        return true;
    }

    /// <summary>Forgets the last record, so the next frame counts as changed.</summary>
    public void Invalidate() => _values.Add(float.NaN);

    void Add(float v) => _values.Add(v);
    void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    void Add(Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
    }
}
