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
    public ShaderKind Shader { get => _shaderValue; set { _shaderValue = value; VisualClock.Bump(); } }
    /// <summary>0 matte … 1 glossy.</summary>
    float _glossValue = 0.3f;
    public float Gloss { get => _glossValue; set { _glossValue = value; VisualClock.Bump(); } }
    /// <summary>Drawn after opaque surfaces, blended, when its colour or texture has transparency.</summary>
    bool _transparentValue;
    public bool Transparent { get => _transparentValue; set { _transparentValue = value; VisualClock.Bump(); } }

    public Color Color { get => _color; set { _color = value; VisualClock.Bump(); } }
    public Texture? MainTexture { get => _mainTexture; set { _mainTexture = value; VisualClock.Bump(); } }
    public Vector2 MainTextureOffset { get => _offset; set { _offset = value; VisualClock.Bump(); } }
    public Vector2 MainTextureScale { get => _scale; set { _scale = value; VisualClock.Bump(); } }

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
        _mainTexture = _mainTexture, _offset = _offset, _scale = _scale, Gloss = Gloss, Transparent = Transparent,
    };
}
