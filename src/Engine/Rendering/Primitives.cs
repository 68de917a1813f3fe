using System.Numerics;

namespace Engine.Rendering;

/// <summary>Simple meshes built by code. Every triangle is clockwise seen from outside (our left-handed space),
/// so (b − a) × (c − a) points along the outward normal. Sizes: cube edge 1, sphere diameter 1,
/// cylinder diameter 1 and height 2, plane 10 × 10, quad 1 × 1; all centred on the origin.</summary>
public static class Primitives
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); UV.Add(uv); return V.Count - 1; }

        /// <summary>Adds triangle a, b, c turned so that it faces along <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public Mesh Build(string name, bool sphere = false) => new()
        {
            Name = name, Vertices = V.ToArray(), Normals = N.ToArray(), UVs = UV.ToArray(), Indices = I.ToArray(), IsSphere = sphere,
        };
    }

    /// <summary>A cube with edge 1 and one set of vertices per face (sharp edges).</summary>
    public static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face; u runs to the right and v up when the face is seen from outside.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 right = Vector3.Cross(n, up); // the viewer looks along −n
            Vector3 c = n * 0.5f;
            int i0 = b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 0));
            b.Tri(i0, i3, i2, n);
            b.Tri(i0, i2, i1, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A UV sphere of diameter 1 with <paramref name="segments"/> around and half as many rings.</summary>
    public static Mesh Sphere(int segments = 16)
    {
        segments = Math.Max(3, segments);
        int rings = Math.Max(2, segments / 2);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                var mid = Vector3.Normalize(b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1]);
                if (r != 0) b.Tri(a, a + 1, c + 1, mid);
                if (r != rings - 1) b.Tri(a, c + 1, c, mid);
            }
        return b.Build("Sphere", sphere: true);
    }

    /// <summary>A capped cylinder along Y: diameter 1, height 2.</summary>
    public static Mesh Cylinder(int segments = 20)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            float u = s / (float)segments;
            b.Add(n * 0.5f + Vector3.UnitY, n, new Vector2(u, 0));
            b.Add(n * 0.5f - Vector3.UnitY, n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int top = s * 2, bottom = top + 1, top2 = top + 2, bottom2 = top + 3;
            var n = Vector3.Normalize(b.N[top] + b.N[top2]);
            b.Tri(top, top2, bottom2, n);
            b.Tri(top, bottom2, bottom, n);
        }
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Add(n, n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f);
                b.Add(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
            }
            for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1, n);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A flat square in the XZ plane facing +Y, 10 × 10, split into cells (UV 0..1 over the whole plane).</summary>
    public static Mesh Plane(int cells = 10)
    {
        cells = Math.Max(1, cells);
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Add(new Vector3((u - 0.5f) * 10f, 0, (v - 0.5f) * 10f), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                b.Tri(a, a + row, a + row + 1, Vector3.UnitY);
                b.Tri(a, a + row + 1, a + 1, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    /// <summary>A 1 × 1 square in the XY plane facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Tri(i0, i3, i2, n);
        b.Tri(i0, i2, i1, n);
        return b.Build("Quad");
    }
}
