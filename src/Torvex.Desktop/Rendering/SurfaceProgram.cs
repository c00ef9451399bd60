using System.Numerics;
using Raylib_cs;

namespace Torvex.Desktop.Rendering;

/// <summary>One compiled surface program and the places of the uniforms the renderer sets in it.</summary>
sealed class SurfaceProgram
{
    public readonly Shader Shader;
    public readonly bool Valid;
    readonly Dictionary<string, int> _locations = new();

    public SurfaceProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
        return loc;
    }

    // A uniform the program does not use is left alone: the linker drops what a program never reads.
    public void Set(string name, int value) { if (Location(name) is var l and >= 0) Raylib.SetShaderValue(Shader, l, value, ShaderUniformDataType.Int); }
    public void Set(string name, float value) { if (Location(name) is var l and >= 0) Raylib.SetShaderValue(Shader, l, value, ShaderUniformDataType.Float); }
    public void Set(string name, Vector3 value) { if (Location(name) is var l and >= 0) Raylib.SetShaderValue(Shader, l, value, ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 value) { if (Location(name) is var l and >= 0) Raylib.SetShaderValue(Shader, l, value, ShaderUniformDataType.Vec4); }
    public void Set(string name, Vector3[] values) { if (Location(name) is var l and >= 0) Raylib.SetShaderValueV(Shader, l, values, ShaderUniformDataType.Vec3, values.Length); }

    public void Unload() { if (Valid) Raylib.UnloadShader(Shader); }
}
