/*
 * Copies an engine mesh into GL buffers and draws it, either once or as many instances in one
 * call. Upload fills the vertex and index buffers and records their layout in a vertex array,
 * which Draw then binds. DrawInstanced first has EnsureInstanceCapacity build a second vertex
 * array over the same buffers, with a growable matrix stream added, then uploads the matrices and
 * draws. The calls need a current GL context, and Unload ends the object's use by freeing the
 * buffers both arrays share.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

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
    /// <summary>
    /// Copied from the source mesh at upload; GpuCache compares it with the mesh's current Version
    /// to decide whether to upload again.
    /// </summary>
    public int Version;

    // Instancing: a second VAO over the same buffers plus a per-instance model matrix stream.
    public uint InstanceVao, InstanceVbo;
    /// <summary>
    /// Counted in matrices, not bytes; it only grows.
    /// </summary>
    public int InstanceCapacity;

    public static unsafe GpuMesh Upload(Engine.Rendering.Mesh mesh)
    {
        var g = new GpuMesh { Version = mesh.Version };
        var verts = mesh.Vertices;
        // Normals or UVs whose count differs from the vertices are replaced by zeros, so the loops
        // and buffers below can rely on three arrays of equal length.
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : new Vector3[verts.Length];
        var uvs = mesh.UVs.Length == verts.Length ? mesh.UVs : new Vector2[verts.Length];
        int[] indices = ViewMath.GlIndices(mesh.Indices);

        // Expansion writes one vertex per index: 70,000 vertices with 300,000 indices become
        // 300,000 vertices. Emptying the indices leaves Indexed false, so drawing takes the
        // non-indexed path.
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
        // The attribute captures the buffer bound at this moment, so each layout call must
        // directly follow the load of its own buffer.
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
            // The cast loses nothing for valid indices, since at most 65,535 vertices reach this
            // point and the highest index is 65,534.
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
        // Capacity starts at 64 and doubles, so slowly rising counts seldom reallocate: 100
        // instances give 128, a buffer of 8,192 bytes.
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
            // The index buffer binding belongs to the vertex array, so this second one needs its
            // own.
            if (Indexed) Rlgl.EnableVertexBufferElement(IndexVbo);
        }
        else Rlgl.EnableVertexArray(InstanceVao);
        InstanceVbo = Rlgl.LoadVertexBuffer(null, cap * 64, true);
        for (uint c = 0; c < 4; c++)
        {
            // A mat4 attribute takes four consecutive vec4 locations, here 8 to 11, at byte
            // offsets 0, 16, 32 and 48 of each 64-byte matrix. They are set again after each
            // growth because the old pointers refer to the deleted buffer.
            Rlgl.SetVertexAttribute(8 + c, 4, GL_FLOAT, false, 64, (int)(c * 16));
            Rlgl.EnableVertexAttribute(8 + c);
            // Divisor 1 advances the matrix once per instance instead of once per vertex.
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
        // Zero marks a buffer that was not created, as IndexVbo is for a non-indexed mesh.
        foreach (var b in new[] { PositionVbo, UvVbo, NormalVbo, IndexVbo }) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
    }
}
