using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle mesh built by code. Lives for the whole process, like an asset.</summary>
public sealed class Mesh
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Triangles, clockwise when seen from outside in our left-handed space.</summary>
    public int[] Indices { get; set; } = [];
    /// <summary>Bumped on every edit so a backend can re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>Spheres may be drawn as shaded impostors instead of triangles.</summary>
    public bool IsSphere { get; set; }
    public void MarkChanged() => Version++;
    public override string ToString() => Name;

    private (Vector3 Centre, float Radius) bounds;
    private int boundsVersion = -1;

    /// <summary>Bounding sphere about the centre of the vertices' box, in mesh space; culling and sphere impostors
    /// use it. Worked out again after <see cref="MarkChanged"/>.</summary>
    public (Vector3 Centre, float Radius) Bounds
    {
        get
        {
            if (boundsVersion == Version) return bounds;
            var verts = Vertices;
            bounds = default;
            if (verts.Length > 0)
            {
                Vector3 min = verts[0], max = verts[0];
                foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                var centre = (min + max) * 0.5f;
                float r2 = 0;
                foreach (var v in verts) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
                bounds = (centre, MathF.Sqrt(r2));
            }
            boundsVersion = Version;
            return bounds;
        }
    }
}
