using System.Numerics;

namespace Torvex.Engine;

public enum ShaderKind
{
    /// <summary>Diffuse and a soft highlight from the scene's lights.</summary>
    Lit,
    /// <summary>Colour and texture as they are, no lighting.</summary>
    Unlit,
}

/// <summary>How a surface looks: colour, main texture with offset and scale, and a name the game can read.</summary>
public sealed class Material
{
    Color _color = Color.White;
    Texture? _mainTexture;
    Vector2 _offset = Vector2.Zero, _scale = Vector2.One;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name; _color = color; Shader = shader;
    }

    public string Name { get; set; }
    ShaderKind _shaderValue;
    public ShaderKind Shader { get => _shaderValue; set => VisualClock.Set(ref _shaderValue, value); }
    /// <summary>0 matte … 1 glossy.</summary>
    float _glossValue = 0.3f;
    public float Gloss { get => _glossValue; set => VisualClock.Set(ref _glossValue, value); }
    /// <summary>Drawn after opaque surfaces, blended, when its colour or texture has transparency.</summary>
    bool _transparentValue;
    public bool Transparent { get => _transparentValue; set => VisualClock.Set(ref _transparentValue, value); }
    /// <summary>
    /// Stands behind the whole scene, like a backdrop: drawn first, over the camera's clear and
    /// under everything else, blended when it has transparency, and hiding nothing.
    /// </summary>
    bool _backdropValue;
    public bool Backdrop { get => _backdropValue; set => VisualClock.Set(ref _backdropValue, value); }

    public Color Color { get => _color; set => VisualClock.Set(ref _color, value); }
    public Texture? MainTexture { get => _mainTexture; set => VisualClock.Set(ref _mainTexture, value); }
    public Vector2 MainTextureOffset { get => _offset; set => VisualClock.Set(ref _offset, value); }
    public Vector2 MainTextureScale { get => _scale; set => VisualClock.Set(ref _scale, value); }

    /// <summary>Named properties as shaders call them ("_Color").</summary>
    public void SetColor(string property, Color c) { if (property == "_Color") Color = c; }
    public Color GetColor(string property) => _color;

    /// <summary>Named texture properties ("_MainTex").</summary>
    public void SetTextureOffset(string property, Vector2 v) { if (property == "_MainTex") MainTextureOffset = v; }
    public void SetTextureScale(string property, Vector2 v) { if (property == "_MainTex") MainTextureScale = v; }
    public Vector2 GetTextureOffset(string property) => _offset;
    public Vector2 GetTextureScale(string property) => _scale;

    public Material Clone(string? name = null) => new(name ?? Name, _color, Shader)
    {
        _mainTexture = _mainTexture, _offset = _offset, _scale = _scale, Gloss = Gloss, Transparent = Transparent, Backdrop = Backdrop,
    };
}
