// The render benchmark's record of what the interface and the effects hand raylib in one frame, with every argument
// already worked out, so that its raw loop can issue the very same calls without doing any of our work.
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Calls to raylib recorded through <see cref="Gl"/> while a segment is open: one segment for each camera's
/// effects and one for the interface. Nothing records unless the render benchmark sets <see cref="Recording"/>.</summary>
internal sealed class DrawTape
{
    /// <summary>The tape the calls go to; null (the game's case) records nothing.</summary>
    internal static DrawTape? Recording;

    public enum Kind : byte { Effects, Interface }

    /// <summary>
    /// Each call is stored as one of these codes, with its arguments in the side arrays and lists.
    /// No argument count is stored for the code itself, so the Add method that writes a code and
    /// its case in Replay must agree on how many ints and floats it takes, and in what order; one
    /// mismatch shifts the arguments of the calls after it in the segment.
    /// </summary>
    internal enum Op : byte
    {
        Flush, CullOn, CullOff, DepthMaskOn, DepthMaskOff, Scissor, ScissorEnd, Begin, End, Texture, Color, TexCoord,
        Vertex2, Vertex3, Font, Codepoint, Blend, ShaderMode, ShaderModeEnd, EnableShader, Projection, ModelView, Uniform, UniformMatrix,
    }

    // Plain arrays that keep their size from frame to frame: the recording is part of the frame it times.
    private Op[] ops = new Op[4096];
    private int[] ints = new int[4096];
    private float[] floats = new float[16384];
    /// <summary>
    /// Used lengths of the three arrays; entries beyond them are left over from earlier frames or
    /// never written.
    /// </summary>
    private int opCount, intCount, floatCount;
    private readonly List<Font> fonts = new();
    private readonly List<Shader> shaders = new();
    /// <summary>
    /// Where each segment starts in the ops, ints, floats, fonts and shaders. No end is stored: a
    /// segment runs to the start of the next one, or to opCount for the last.
    /// </summary>
    private readonly List<(Kind Kind, int Op, int Int, int Float, int Font, int Shader)> segments = new();
    private bool open;
    /// <summary>
    /// The font last written to the tape, so that AddCodepoint can tell when it changes. It carries
    /// over from one segment to the next.
    /// </summary>
    private Font lastFont;

    public int SegmentCount => segments.Count;
    public Kind SegmentKind(int i) => segments[i].Kind;
    /// <summary>Calls recorded since the last <see cref="Clear"/>.</summary>
    public int CallCount => opCount;

    public void Clear()
    {
        // Only the counts go back to zero; the arrays keep the size they have grown to.
        opCount = intCount = floatCount = 0;
        fonts.Clear(); shaders.Clear(); segments.Clear();
        lastFont = default;
        open = false;
    }

    /// <summary>
    /// Starts a segment at the tape's present end. Without a tape in Recording it does nothing, so
    /// callers need no check of their own.
    /// </summary>
    internal static void Open(Kind kind)
    {
        if (Recording is not { } t) return;
        t.segments.Add((kind, t.opCount, t.intCount, t.floatCount, t.fonts.Count, t.shaders.Count));
        t.open = true;
    }

    /// <summary>
    /// Only stops the writing: Writing gives null from here on, while the recorded calls stay for
    /// Replay until Clear.
    /// </summary>
    internal static void Close() { if (Recording is { } t) t.open = false; }

    /// <summary>The open tape, if any: where <see cref="Gl"/> writes.</summary>
    internal static DrawTape? Writing => Recording is { open: true } t ? t : null;

    /// <summary>
    /// Appends a code without looking at whether a segment is open; that test lies in Writing,
    /// through which callers get the tape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Add(Op op)
    {
        if (opCount == ops.Length) Array.Resize(ref ops, ops.Length * 2);
        ops[opCount++] = op;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Int(int v)
    {
        if (intCount == ints.Length) Array.Resize(ref ints, ints.Length * 2);
        ints[intCount++] = v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Float(float v)
    {
        if (floatCount == floats.Length) Array.Resize(ref floats, floats.Length * 2);
        floats[floatCount++] = v;
    }

    internal void Add(Op op, int a) { Add(op); Int(a); }
    internal void Add(Op op, float x, float y) { Add(op); Float(x); Float(y); }
    internal void Add(Op op, float x, float y, float z) { Add(op); Float(x); Float(y); Float(z); }
    /// <summary>
    /// Packs the four bytes into one int, red lowest: (255, 128, 0, 255) becomes 0xFF0080FF. The
    /// int is negative when alpha is 128 or more, which does no harm because Replay casts each
    /// shifted part back to a byte.
    /// </summary>
    internal void AddColor(byte r, byte g, byte b, byte a) { Add(Op.Color); Int(r | g << 8 | b << 16 | a << 24); }
    internal void AddScissor(int x, int y, int w, int h) { Add(Op.Scissor); Int(x); Int(y); Int(w); Int(h); }
    internal unsafe void AddCodepoint(Font f, int cp, Vector2 at, float size, Raylib_cs.Color c)
    {
        // The font is the same for nearly every character: kept once per change.
        if (f.Texture.Id != lastFont.Texture.Id || f.Glyphs != lastFont.Glyphs || f.BaseSize != lastFont.BaseSize || fonts.Count == 0)
        {
            // The count test above matters after Clear: lastFont is then default, and a font equal
            // to default would otherwise be taken as already on the tape.
            Add(Op.Font);
            fonts.Add(f);
            lastFont = f;
        }
        Add(Op.Codepoint); Int(cp); Int(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        Float(at.X); Float(at.Y); Float(size);
    }
    /// <summary>
    /// The shader needs no index among the ints: Replay takes shaders in the order they were added.
    /// </summary>
    internal void AddShaderMode(Shader s) { Add(Op.ShaderMode); shaders.Add(s); }
    internal void AddMatrix(Op op, in Matrix4x4 m)
    {
        Add(op);
        // Row by row: i = 6 is m[1, 2]. MatrixAt reads them back in the same order.
        for (int i = 0; i < 16; i++) Float(m[i / 4, i % 4]);
    }
    internal void AddUniformMatrix(int location, in Matrix4x4 gl) { Int(location); AddMatrix(Op.UniformMatrix, gl); }
    internal void AddUniform(int location, ShaderUniformDataType type, ReadOnlySpan<float> values)
    {
        // The number of floats goes on the tape because it varies from call to call; Replay moves
        // its float position on by it.
        Add(Op.Uniform); Int(location); Int((int)type); Int(values.Length);
        foreach (var v in values) Float(v);
    }

    /// <summary>Issues segment <paramref name="index"/>'s calls again, straight to raylib.</summary>
    public unsafe void Replay(int index)
    {
        var s = segments[index];
        // With segments starting at ops 0 and 120 and 300 calls in all, segment 0 replays 0 to 119
        // and segment 1 replays 120 to 299.
        int end = index + 1 < segments.Count ? segments[index + 1].Op : opCount;
        int ii = s.Int, fi = s.Float;
        // A segment may draw with a font set in an earlier one, since AddCodepoint writes only
        // changes. So replay starts with the font before the segment's first own: s.Font = 2 gives
        // fonts[1], and the next Op.Font moves on to fonts[2]. With s.Font = 0 there is none yet,
        // and -1 leaves the default until the first Op.Font.
        int fontAt = s.Font - 1, shaderAt = s.Shader;
        var f = floats;
        var font = fontAt >= 0 ? fonts[fontAt] : default;
        for (int k = s.Op; k < end; k++)
        {
            switch (ops[k])
            {
                case Op.Flush: Rlgl.DrawRenderBatchActive(); break;
                case Op.CullOn: Rlgl.EnableBackfaceCulling(); break;
                case Op.CullOff: Rlgl.DisableBackfaceCulling(); break;
                case Op.DepthMaskOn: Rlgl.EnableDepthMask(); break;
                case Op.DepthMaskOff: Rlgl.DisableDepthMask(); break;
                case Op.Scissor: Raylib.BeginScissorMode(ints[ii], ints[ii + 1], ints[ii + 2], ints[ii + 3]); ii += 4; break;
                case Op.ScissorEnd: Raylib.EndScissorMode(); break;
                case Op.Begin: Rlgl.Begin((DrawMode)ints[ii++]); break;
                case Op.End: Rlgl.End(); break;
                case Op.Texture: Rlgl.SetTexture((uint)ints[ii++]); break;
                case Op.Color: { int c = ints[ii++]; Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24)); break; }
                case Op.TexCoord: Rlgl.TexCoord2f(f[fi], f[fi + 1]); fi += 2; break;
                case Op.Vertex2: Rlgl.Vertex2f(f[fi], f[fi + 1]); fi += 2; break;
                case Op.Vertex3: Rlgl.Vertex3f(f[fi], f[fi + 1], f[fi + 2]); fi += 3; break;
                case Op.Font: font = fonts[++fontAt]; break;
                case Op.Codepoint:
                {
                    int cp = ints[ii], c = ints[ii + 1]; ii += 2;
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(f[fi], f[fi + 1]), f[fi + 2],
                        new Raylib_cs.Color((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24)));
                    fi += 3;
                    break;
                }
                case Op.Blend: Rlgl.SetBlendMode((BlendMode)ints[ii++]); break;
                case Op.ShaderMode: Raylib.BeginShaderMode(shaders[shaderAt++]); break;
                case Op.ShaderModeEnd: Raylib.EndShaderMode(); break;
                case Op.EnableShader: Rlgl.EnableShader((uint)ints[ii++]); break;
                case Op.Projection: Rlgl.SetMatrixProjection(MatrixAt(f, fi)); fi += 16; break;
                case Op.ModelView: Rlgl.SetMatrixModelView(MatrixAt(f, fi)); fi += 16; break;
                case Op.UniformMatrix: Rlgl.SetUniformMatrix(ints[ii++], MatrixAt(f, fi)); fi += 16; break;
                case Op.Uniform:
                {
                    int loc = ints[ii], type = ints[ii + 1], n = ints[ii + 2]; ii += 3;
                    fixed (float* p = &f[fi]) Rlgl.SetUniform(loc, p, type, 1);
                    fi += n;
                    break;
                }
            }
        }
    }

    private static Matrix4x4 MatrixAt(float[] f, int at)
    {
        var m = new Matrix4x4();
        for (int i = 0; i < 16; i++) m[i / 4, i % 4] = f[at + i];
        return m;
    }
}
