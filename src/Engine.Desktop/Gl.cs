// The raylib calls the interface and the effects make, written to the render benchmark's tape while it records.
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The raylib calls the interface and the effects make, passed straight on and, while the render benchmark
/// records, written to its <see cref="DrawTape"/> as well.</summary>
internal static class Gl
{
    /// <summary>
    /// The real call goes first, then the tape entry. While Writing is null, the ?. skips the entry
    /// together with the evaluation of its arguments. rlgl holds vertices back in a batch, so a
    /// flush is recorded too: state set directly in GL, such as culling or the depth mask, affects
    /// whatever is still pending.
    /// </summary>
    public static void DrawRenderBatchActive() { Rlgl.DrawRenderBatchActive(); DrawTape.Writing?.Add(DrawTape.Op.Flush); }
    public static void EnableBackfaceCulling() { Rlgl.EnableBackfaceCulling(); DrawTape.Writing?.Add(DrawTape.Op.CullOn); }
    public static void DisableBackfaceCulling() { Rlgl.DisableBackfaceCulling(); DrawTape.Writing?.Add(DrawTape.Op.CullOff); }
    public static void EnableDepthMask() { Rlgl.EnableDepthMask(); DrawTape.Writing?.Add(DrawTape.Op.DepthMaskOn); }
    public static void DisableDepthMask() { Rlgl.DisableDepthMask(); DrawTape.Writing?.Add(DrawTape.Op.DepthMaskOff); }
    public static void BeginScissorMode(int x, int y, int w, int h) { Raylib.BeginScissorMode(x, y, w, h); DrawTape.Writing?.AddScissor(x, y, w, h); }
    public static void EndScissorMode() { Raylib.EndScissorMode(); DrawTape.Writing?.Add(DrawTape.Op.ScissorEnd); }
    public static void Begin(DrawMode mode) { Rlgl.Begin(mode); DrawTape.Writing?.Add(DrawTape.Op.Begin, (int)mode); }
    public static void End() { Rlgl.End(); DrawTape.Writing?.Add(DrawTape.Op.End); }
    public static void SetTexture(uint id) { Rlgl.SetTexture(id); DrawTape.Writing?.Add(DrawTape.Op.Texture, (int)id); }
    /// <summary>
    /// Colour and texture coordinate are current state that rlgl copies into each vertex as it is
    /// emitted, so both must be set before the vertex they belong to.
    /// </summary>
    public static void Color4ub(byte r, byte g, byte b, byte a) { Rlgl.Color4ub(r, g, b, a); DrawTape.Writing?.AddColor(r, g, b, a); }
    public static void TexCoord2f(float u, float v) { Rlgl.TexCoord2f(u, v); DrawTape.Writing?.Add(DrawTape.Op.TexCoord, u, v); }
    /// <summary>
    /// rlgl supplies the batch's current depth as z here, and the tape entry holds x and y only.
    /// </summary>
    public static void Vertex2f(float x, float y) { Rlgl.Vertex2f(x, y); DrawTape.Writing?.Add(DrawTape.Op.Vertex2, x, y); }
    public static void Vertex3f(float x, float y, float z) { Rlgl.Vertex3f(x, y, z); DrawTape.Writing?.Add(DrawTape.Op.Vertex3, x, y, z); }
    public static void SetBlendMode(BlendMode mode) { Rlgl.SetBlendMode(mode); DrawTape.Writing?.Add(DrawTape.Op.Blend, (int)mode); }
    public static void BeginShaderMode(Shader s) { Raylib.BeginShaderMode(s); DrawTape.Writing?.AddShaderMode(s); }
    public static void EndShaderMode() { Raylib.EndShaderMode(); DrawTape.Writing?.Add(DrawTape.Op.ShaderModeEnd); }
    /// <summary>
    /// Binds the program in GL at once, which the Uniform overloads rely on; BeginShaderMode
    /// instead picks the shader that batched drawing uses.
    /// </summary>
    public static void EnableShader(uint id) { Rlgl.EnableShader(id); DrawTape.Writing?.Add(DrawTape.Op.EnableShader, (int)id); }
    /// <summary>
    /// Replaces rlgl's matrix rather than multiplying into it. The matrix is passed and taped as
    /// given, without the ToGl conversion that matrix uniforms get.
    /// </summary>
    public static void SetMatrixProjection(Matrix4x4 m) { Rlgl.SetMatrixProjection(m); DrawTape.Writing?.AddMatrix(DrawTape.Op.Projection, m); }
    public static void SetMatrixModelView(Matrix4x4 m) { Rlgl.SetMatrixModelView(m); DrawTape.Writing?.AddMatrix(DrawTape.Op.ModelView, m); }

    public static void DrawTextCodepoint(Font font, int cp, Vector2 at, float size, Raylib_cs.Color c)
    {
        Raylib.DrawTextCodepoint(font, cp, at, size, c);
        // One entry stands for the whole glyph, because the vertices raylib emits for it inside
        // that call do not pass through this class.
        DrawTape.Writing?.AddCodepoint(font, cp, at, size, c);
    }

    /// <summary>A uniform of the bound program, recorded as the location and values it was set with.</summary>
    public static void Uniform(ShaderProgram p, string name, Vector2 v)
    {
        p.Set(name, v);
        // Set has already cached the location, so Loc is only a dictionary lookup here, and the
        // value array is allocated only while recording.
        DrawTape.Writing?.AddUniform(p.Loc(name), ShaderUniformDataType.Vec2, [v.X, v.Y]);
    }

    public static void Uniform(ShaderProgram p, string name, Vector4 v)
    {
        p.Set(name, v);
        DrawTape.Writing?.AddUniform(p.Loc(name), ShaderUniformDataType.Vec4, [v.X, v.Y, v.Z, v.W]);
    }

    public static void Uniform(ShaderProgram p, string name, in Matrix4x4 m)
    {
        p.Set(name, m);
        // Set converts with ToGl internally, so the same conversion here makes the tape hold the
        // matrix GL received, not the row-vector one passed in.
        DrawTape.Writing?.AddUniformMatrix(p.Loc(name), ViewMath.ToGl(m));
    }
}
