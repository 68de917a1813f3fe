using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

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
