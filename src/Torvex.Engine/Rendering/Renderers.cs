using System.Numerics;

namespace Torvex.Engine;

/// <summary>Draws a mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Behaviour
{
    Mesh? _mesh;
    Material[] _materials = Array.Empty<Material>();

    public Mesh? Mesh { get => _mesh; set => VisualClock.Set(ref _mesh, value); }
    public Material[] Materials { get => _materials; set => VisualClock.Set(ref _materials, value); }
    public Material? Material { get => _materials.Length > 0 ? _materials[0] : null; set { _materials = value is null ? Array.Empty<Material>() : new[] { value }; VisualClock.Bump(); } }

    protected override void OnEnable() => VisualClock.Bump();
    protected override void OnDisable() => VisualClock.Bump();

    internal override Component CloneForInstantiate()
    {
        var c = (MeshRenderer)base.CloneForInstantiate();
        // Each copy gets its own materials, the way an instanced material works.
        c._materials = _materials.Select(m => m.Clone()).ToArray();
        return c;
    }
}

public enum LightKind { Directional, Point }

/// <summary>A light for lit materials. Directional lights shine along their object's +z.</summary>
public sealed class Light : Behaviour
{
    LightKind _kindValue = LightKind.Directional;
    public LightKind Kind { get => _kindValue; set => VisualClock.Set(ref _kindValue, value); }
    Color _colorValue = Color.White;
    public Color Color { get => _colorValue; set => VisualClock.Set(ref _colorValue, value); }
    float _intensityValue = 1f;
    public float Intensity { get => _intensityValue; set => VisualClock.Set(ref _intensityValue, value); }
    public Vector3 Direction => Transform.Forward;
}
