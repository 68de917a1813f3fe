using System.Numerics;
using System.Runtime.InteropServices;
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

/// <summary>A mesh in GPU buffers: positions, UVs and normals, 16-bit indices (in GL winding). Meshes with more
/// vertices than 16-bit indices reach are expanded to a plain triangle list.</summary>
internal sealed class GpuMesh
{
    public const int GL_FLOAT = 0x1406;
    public uint Vao;
    public uint PositionVbo, UvVbo, NormalVbo, IndexVbo;
    public int IndexCount;
    public int VertexCount;
    public bool Indexed;
    public int Version;

    // Instancing: a second VAO over the same buffers plus a per-instance model matrix stream.
    public uint InstanceVao, InstanceVbo;
    public int InstanceCapacity;

    public static unsafe GpuMesh Upload(Engine.Rendering.Mesh mesh)
    {
        var g = new GpuMesh { Version = mesh.Version };
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : new Vector3[verts.Length];
        var uvs = mesh.UVs.Length == verts.Length ? mesh.UVs : new Vector2[verts.Length];
        int[] indices = ViewMath.GlIndices(mesh.Indices);

        if (verts.Length > ushort.MaxValue)
        {
            // Expand into a triangle list.
            var v2 = new Vector3[indices.Length]; var n2 = new Vector3[indices.Length]; var t2 = new Vector2[indices.Length];
            for (int i = 0; i < indices.Length; i++) { v2[i] = verts[indices[i]]; n2[i] = normals[indices[i]]; t2[i] = uvs[indices[i]]; }
            verts = v2; normals = n2; uvs = t2; indices = [];
        }

        g.VertexCount = verts.Length;
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (Vector3* p = verts) g.PositionVbo = Rlgl.LoadVertexBuffer(p, verts.Length * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uvs) g.UvVbo = Rlgl.LoadVertexBuffer(p, uvs.Length * 8, false);
        Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = normals) g.NormalVbo = Rlgl.LoadVertexBuffer(p, normals.Length * 12, false);
        Rlgl.SetVertexAttribute(2, 3, GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        if (indices.Length > 0)
        {
            var shorts = new ushort[indices.Length];
            for (int i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
            fixed (ushort* p = shorts) g.IndexVbo = Rlgl.LoadVertexBufferElement(p, shorts.Length * 2, false);
            g.Indexed = true;
            g.IndexCount = shorts.Length;
        }
        Rlgl.DisableVertexArray();
        return g;
    }

    public unsafe void EnsureInstanceCapacity(int n)
    {
        if (n <= InstanceCapacity && InstanceVao != 0) return;
        int cap = Math.Max(64, InstanceCapacity);
        while (cap < n) cap *= 2;
        if (InstanceVbo != 0) Rlgl.UnloadVertexBuffer(InstanceVbo);
        if (InstanceVao == 0)
        {
            InstanceVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(InstanceVao);
            Rlgl.EnableVertexBuffer(PositionVbo); Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, 0, 0); Rlgl.EnableVertexAttribute(0);
            Rlgl.EnableVertexBuffer(UvVbo); Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, 0, 0); Rlgl.EnableVertexAttribute(1);
            Rlgl.EnableVertexBuffer(NormalVbo); Rlgl.SetVertexAttribute(2, 3, GL_FLOAT, false, 0, 0); Rlgl.EnableVertexAttribute(2);
            if (Indexed) Rlgl.EnableVertexBufferElement(IndexVbo);
        }
        else Rlgl.EnableVertexArray(InstanceVao);
        InstanceVbo = Rlgl.LoadVertexBuffer(null, cap * 64, true);
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(8 + c, 4, GL_FLOAT, false, 64, (int)(c * 16));
            Rlgl.EnableVertexAttribute(8 + c);
            Rlgl.SetVertexAttributeDivisor(8 + c, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        InstanceCapacity = cap;
    }

    public unsafe void Draw()
    {
        Rlgl.EnableVertexArray(Vao);
        if (Indexed) Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        else Rlgl.DrawVertexArray(0, VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="models"/>.Length copies; each matrix is uploaded as stored (its rows become
    /// the columns of the GLSL mat4, which is the transpose the shader wants).</summary>
    public unsafe void DrawInstanced(ReadOnlySpan<Matrix4x4> models)
    {
        if (models.Length == 0) return;
        EnsureInstanceCapacity(models.Length);
        fixed (Matrix4x4* p = models) Rlgl.UpdateVertexBuffer(InstanceVbo, p, models.Length * 64, 0);
        Rlgl.EnableVertexArray(InstanceVao);
        if (Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, models.Length);
        else Rlgl.DrawVertexArrayInstanced(0, VertexCount, models.Length);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (InstanceVbo != 0) Rlgl.UnloadVertexBuffer(InstanceVbo);
        if (InstanceVao != 0) Rlgl.UnloadVertexArray(InstanceVao);
        foreach (var b in new[] { PositionVbo, UvVbo, NormalVbo, IndexVbo }) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
    }
}

/// <summary>The quad sphere impostors are drawn with (the shader turns it to face the camera) and its
/// per-instance stream of spheres, centre (xyz) and radius (w): one instanced call per batch.</summary>
internal sealed class ImpostorQuad
{
    private readonly uint vao, vbo, ebo;
    private uint instances;
    private int capacity;

    public unsafe ImpostorQuad()
    {
        Vector3[] corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        ushort[] idx = [0, 1, 2, 0, 2, 3]; // counter-clockwise in GL eye space
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = corners) vbo = Rlgl.LoadVertexBuffer(p, 48, false);
        Rlgl.SetVertexAttribute(0, 3, GpuMesh.GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, 12, false);
        Rlgl.DisableVertexArray();
        EnsureCapacity(1024);
    }

    private unsafe void EnsureCapacity(int n)
    {
        if (n <= capacity) return;
        int cap = Math.Max(1024, capacity);
        while (cap < n) cap *= 2;
        Rlgl.EnableVertexArray(vao);
        if (instances != 0) Rlgl.UnloadVertexBuffer(instances);
        instances = Rlgl.LoadVertexBuffer(null, cap * 16, true);
        Rlgl.SetVertexAttribute(8, 4, GpuMesh.GL_FLOAT, false, 16, 0);
        Rlgl.EnableVertexAttribute(8);
        Rlgl.SetVertexAttributeDivisor(8, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        capacity = cap;
    }

    /// <summary>Draws these spheres with the bound impostor shader.</summary>
    public unsafe void Draw(ReadOnlySpan<Vector4> spheres)
    {
        EnsureCapacity(spheres.Length);
        fixed (Vector4* p = spheres) Rlgl.UpdateVertexBuffer(instances, p, spheres.Length * 16, 0);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, spheres.Length);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (instances != 0) Rlgl.UnloadVertexBuffer(instances);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
    }
}

/// <summary>Uploads engine meshes and textures on first use and again when their Version changes.</summary>
internal sealed class GpuCache
{
    private readonly Dictionary<int, GpuMesh> meshes = new();
    private readonly Dictionary<int, (Raylib_cs.Texture2D Texture, int Version)> textures = new();

    public GpuMesh Mesh(Engine.Rendering.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var g))
        {
            if (g.Version == mesh.Version) return g;
            g.Unload();
        }
        g = GpuMesh.Upload(mesh);
        meshes[mesh.Id] = g;
        return g;
    }

    public unsafe Raylib_cs.Texture2D Texture(Engine.Rendering.Texture2D tex)
    {
        if (textures.TryGetValue(tex.Id, out var t))
        {
            if (t.Version == tex.Version) return t.Texture;
            Raylib.UnloadTexture(t.Texture);
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (tex.Smooth)
            {
                // The mip levels are made here and uploaded with the picture: asked to make them, the software
                // renderer first builds a blit shader per kind of texture, 100-170 ms on the frame that needs it.
                var copy = Raylib.ImageCopy(img); // the window library's own memory, which it may grow
                Raylib.ImageMipmaps(ref copy);
                gpu = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else gpu = Raylib.LoadTextureFromImage(img);
        }
        // Mipmaps with bilinear filtering: trilinear costs the software renderer more than it shows.
        Raylib.SetTextureFilter(gpu, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[tex.Id] = (gpu, tex.Version);
        return gpu;
    }

    public void Unload()
    {
        foreach (var g in meshes.Values) g.Unload();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        meshes.Clear();
        textures.Clear();
    }
}

internal static class ColorX
{
    public static Raylib_cs.Color ToRl(this Engine.Core.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
    public static Vector4 ToVec4(this Engine.Core.Color c) => new(c.r, c.g, c.b, c.a);
    public static Vector3 ToVec3(this Engine.Core.Color c) => new(c.r, c.g, c.b);
}
