using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A linked GLSL program with its uniform locations. Loading fails loudly: raylib quietly falls back to
/// its own default shader when compiling or linking fails, which would draw everything unlit and unfogged.</summary>
internal sealed class ShaderProgram
{
    public readonly string Name;
    public readonly Shader Shader;
    private readonly Dictionary<string, int> locations = new();

    public uint Id => Shader.Id;

    public ShaderProgram(string name, string vertex, string fragment, params string[] requiredUniforms)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(Shader))
        {
            Log.Error($"shader '{name}' failed to compile or link (raylib fell back to its default shader); see the GL log above");
            throw new InvalidOperationException($"shader '{name}' did not link");
        }
        var missing = requiredUniforms.Where(u => Loc(u) < 0).ToArray();
        if (missing.Length > 0)
        {
            Log.Error($"shader '{name}' linked but lacks uniforms: {string.Join(", ", missing)}");
            throw new InvalidOperationException($"shader '{name}' lacks uniforms {string.Join(", ", missing)}");
        }
    }

    public int Loc(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    // These assume the program is bound (Rlgl.EnableShader).
    public unsafe void Set(string name, float v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Float, 1); }
    public unsafe void Set(string name, Vector2 v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public unsafe void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public unsafe void Set(string name, Vector4 v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public unsafe void Set(string name, int v) { int l = Loc(name); if (l >= 0) Rlgl.SetUniform(l, &v, (int)ShaderUniformDataType.Int, 1); }
    /// <summary>Takes a row-vector (System.Numerics) matrix and uploads it for column-vector GLSL.</summary>
    public void Set(string name, in Matrix4x4 m) { int l = Loc(name); if (l >= 0) Rlgl.SetUniformMatrix(l, ViewMath.ToGl(m)); }

    public void Unload() => Raylib.UnloadShader(Shader);
}
