using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>The meshes of the level content, built by code. Atlas layout shared with <see cref="ContentTextures"/>:
/// houses keep the roof in the top half of their texture and the walls in the bottom half; trees keep the crown in
/// the top three quarters and the trunk in the bottom quarter.</summary>
internal static class ContentMeshes
{
    public static readonly UvRect Roof = new(0, 0, 1, 0.5f);
    public static readonly UvRect Wall = new(0, 0.5f, 1, 1);
    /// <summary>A plain strip of the wall texture (no window), for gables and chimneys.</summary>
    public static readonly UvRect WallPlain = new(0, 0.52f, 0.12f, 0.9f);
    public static readonly UvRect Leaves = new(0, 0, 1, 0.75f);
    public static readonly UvRect Trunk = new(0, 0.75f, 1, 1);

    // ---- balls, all about one unit across ----

    /// <summary>A cube with rounded edges: a subdivided cube whose points are pulled onto a rounded box.</summary>
    public static Mesh RoundedCube(float size = 0.92f, float radius = 0.2f, int bandSteps = 3)
    {
        var b = new MeshBuilder();
        float h = size / 2f, inner = h - radius;
        // Grid coordinates along a face: even angles through the rounded band, one step across the flat middle.
        var cs = new List<float>();
        for (int k = bandSteps; k >= 1; k--) cs.Add(-inner - radius * MathF.Tan(MathF.PI / 4f * k / bandSteps));
        cs.Add(-inner); cs.Add(inner);
        for (int k = 1; k <= bandSteps; k++) cs.Add(inner + radius * MathF.Tan(MathF.PI / 4f * k / bandSteps));
        int count = cs.Count;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var fn in normals)
        {
            var up = MathF.Abs(fn.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(fn, up);
            int start = -1;
            for (int j = 0; j < count; j++)
                for (int i = 0; i < count; i++)
                {
                    var p = fn * h + right * cs[i] + up * cs[j];
                    var clamped = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var nrm = p - clamped;
                    nrm = nrm.LengthSquared() > 1e-10f ? Vector3.Normalize(nrm) : fn;
                    int k = b.Vertex(clamped + nrm * radius, nrm, new Vector2((cs[i] + h) / size, 1 - (cs[j] + h) / size));
                    if (start < 0) start = k;
                }
            for (int j = 0; j < count - 1; j++)
                for (int i = 0; i < count - 1; i++)
                {
                    int a = start + j * count + i;
                    b.Tri(a, a + 1, a + count + 1, fn);
                    b.Tri(a, a + count + 1, a + count, fn);
                }
        }
        return b.Build("RoundedCube");
    }

    /// <summary>A faceted cube-like gem: squares on the axes, on the edges and triangles on the corners.</summary>
    public static Mesh GemCube()
    {
        float a = 1f, c = 1f + MathF.Sqrt(2f);
        var corners = new List<Vector3>();
        foreach (var (x, y, z) in new[] { (a, a, c), (a, c, a), (c, a, a) })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                        corners.Add(new Vector3(x * sx, y * sy, z * sz));
        float scale = 0.5f / c;
        for (int i = 0; i < corners.Count; i++) corners[i] *= scale;
        var dirs = new List<Vector3>();
        for (int k = -1; k <= 1; k++)
            for (int j = -1; j <= 1; j++)
                for (int i = -1; i <= 1; i++)
                    if (i != 0 || j != 0 || k != 0) dirs.Add(new Vector3(i, j, k));
        var b = new MeshBuilder();
        b.ConvexSolid(corners, dirs, UvRect.Full);
        return b.Build("GemCube");
    }

    /// <summary>A round puck lying on its face, one unit across.</summary>
    public static Mesh Puck()
    {
        var b = new MeshBuilder();
        b.Frustum(new Vector3(0, -0.25f, 0), 0.5f, 0.5f, 0.5f, 24, UvRect.Full, topCap: false, bottomCap: false);
        b.Frustum(new Vector3(0, 0.25f, 0), 0.5f, 0.42f, 0.07f, 24, UvRect.Full, bottomCap: false);
        b.Frustum(new Vector3(0, -0.32f, 0), 0.42f, 0.5f, 0.07f, 24, UvRect.Full, topCap: false);
        return b.Build("Puck");
    }

    public static Mesh LowPolySphere()
    {
        var b = new MeshBuilder();
        b.LowPolyBall(Vector3.Zero, new Vector3(0.5f), 1, UvRect.Full);
        return b.Build("LowPolySphere");
    }

    /// <summary>A six-sided crystal: a crown over a short belt over a longer point.</summary>
    public static Mesh Crystal()
    {
        Vector3 top = new(0, 0.75f, 0), bottom = new(0, -0.6f, 0);
        Vector3 Ring(int i, float y) { float t = i * MathF.PI / 3f; return new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f); }
        var corners = new List<Vector3> { top, bottom };
        var dirs = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            corners.Add(Ring(i, 0.2f));
            corners.Add(Ring(i, -0.05f));
            float t = (i + 0.5f) * MathF.PI / 3f;
            dirs.Add(new Vector3(MathF.Cos(t), 0, MathF.Sin(t)));
            dirs.Add(Outward(top, Ring(i, 0.2f), Ring(i + 1, 0.2f)));
            dirs.Add(Outward(bottom, Ring(i, -0.05f), Ring(i + 1, -0.05f)));
        }
        var b = new MeshBuilder();
        b.ConvexSolid(corners, dirs, UvRect.Full);
        return b.Build("Crystal");

        // The plane normal of a facet, turned away from the middle.
        static Vector3 Outward(Vector3 a, Vector3 p, Vector3 q)
        {
            var n = Vector3.Normalize(Vector3.Cross(p - a, q - a));
            return Vector3.Dot(n, (a + p + q) / 3f - new Vector3(0, 0.07f, 0)) < 0 ? -n : n;
        }
    }

    // ---- scenery ----

    /// <summary>A house: walls, a gable roof running along X, and optionally a chimney. Origin at the ground centre.</summary>
    public static Mesh House(string name, float width, float depth, float wallH, float roofH, float overhang, bool chimney)
    {
        var b = new MeshBuilder();
        float hw = width / 2f, hd = depth / 2f, ex = hw + overhang, ez = hd + overhang;
        b.Box(new Vector3(0, wallH / 2f, 0), new Vector3(width, wallH, depth), Wall, WallPlain, unitU: 2.6f);
        // The roof slopes at roofH over half the depth and runs on past the walls by the overhang.
        float ridge = wallH + roofH, eave = wallH - roofH * overhang / hd;
        float tiles = MathF.Max(1f, MathF.Round(width / 2f));
        var front = Vector3.Normalize(new Vector3(0, hd, -roofH));
        var back = Vector3.Normalize(new Vector3(0, hd, roofH));
        const float thick = 0.22f;
        b.Quad(new(-ex, eave, -ez), new(ex, eave, -ez), new(ex, ridge, 0), new(-ex, ridge, 0), front, Roof, tiles);
        b.Quad(new(ex, eave, ez), new(-ex, eave, ez), new(-ex, ridge, 0), new(ex, ridge, 0), back, Roof, tiles);
        // Edges with a little thickness so the roof never looks paper-thin.
        b.Quad(new(-ex, eave - thick, -ez), new(ex, eave - thick, -ez), new(ex, eave, -ez), new(-ex, eave, -ez), -Vector3.UnitZ, Roof);
        b.Quad(new(ex, eave - thick, ez), new(-ex, eave - thick, ez), new(-ex, eave, ez), new(ex, eave, ez), Vector3.UnitZ, Roof);
        foreach (float sx in new[] { -1f, 1f })
        {
            float x = sx * hw, xe = sx * ex;
            Vector3[] gable = [new(x, wallH, -hd), new(x, ridge, 0), new(x, wallH, hd)];
            var tex = gable.Select(p => WallPlain.Map(0.5f + p.Z / depth, 1f - (p.Y - wallH) / roofH)).ToArray();
            b.Face(gable, tex, new Vector3(sx, 0, 0));
            b.Quad(new(xe, eave - thick, -ez), new(xe, eave, -ez), new(xe, ridge, 0), new(xe, ridge - thick, 0), new Vector3(sx, 0, 0), Roof);
            b.Quad(new(xe, eave - thick, ez), new(xe, eave, ez), new(xe, ridge, 0), new(xe, ridge - thick, 0), new Vector3(sx, 0, 0), Roof);
        }
        if (chimney) b.Box(new Vector3(hw * 0.45f, ridge - roofH * 0.35f, hd * 0.35f), new Vector3(0.7f, roofH * 1.1f, 0.7f), WallPlain);
        return b.Build(name);
    }

    /// <summary>Several copies of a prop merged into one mesh, scattered in a disc of the given radius with
    /// varied size and turn: a grove for one renderer instead of five.</summary>
    public static Mesh Cluster(string name, Mesh prop, int count, float radius, float scaleLo, float scaleHi, int seed, float flatten = 1f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var spots = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = Vector2.Zero;
            for (int tries = 0; tries < 30; tries++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, d = MathF.Sqrt((float)rng.NextDouble()) * radius;
                at = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
                if (spots.TrueForAll(s => Vector2.Distance(s, at) > radius * 0.55f)) break;
            }
            if (i == 0) at = Vector2.Zero;
            spots.Add(at);
            float sc = scaleLo + (float)rng.NextDouble() * (scaleHi - scaleLo);
            b.At(new Vector3(at.X, 0, at.Y), MathX.Euler(0, (float)rng.NextDouble() * 360f, 0), new Vector3(sc, sc * flatten, sc));
            b.Append(prop);
        }
        return b.Build(name);
    }

    public static Mesh RoundTree()
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.38f, 0.26f, 2.4f, 7, Trunk, smooth: false, bottomCap: false);
        b.LowPolyBall(new Vector3(0, 3.7f, 0), new Vector3(1.9f, 1.75f, 1.9f), 1, Leaves, 0.1f, 11);
        b.LowPolyBall(new Vector3(0.9f, 3.0f, -0.5f), new Vector3(1.1f), 1, Leaves, 0.1f, 12);
        return b.Build("RoundTree");
    }

    public static Mesh PineTree()
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.32f, 0.24f, 1.4f, 6, Trunk, smooth: false, bottomCap: false);
        b.Frustum(new Vector3(0, 1.1f, 0), 2.1f, 0f, 2.7f, 8, Leaves, smooth: false);
        b.Frustum(new Vector3(0, 2.5f, 0), 1.65f, 0f, 2.3f, 8, Leaves, smooth: false);
        b.Frustum(new Vector3(0, 3.8f, 0), 1.15f, 0f, 2.0f, 8, Leaves, smooth: false);
        return b.Build("PineTree");
    }

    public static Mesh Poplar()
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.3f, 0.22f, 1.3f, 6, Trunk, smooth: false, bottomCap: false);
        b.LowPolyBall(new Vector3(0, 3.5f, 0), new Vector3(1.15f, 2.7f, 1.15f), 1, Leaves, 0.08f, 21);
        return b.Build("Poplar");
    }

    /// <summary>A round low bush of three blobs (uses the tree crown part of a tree texture).</summary>
    public static Mesh Bush()
    {
        var b = new MeshBuilder();
        b.LowPolyBall(new Vector3(0, 0.7f, 0), new Vector3(1.1f, 0.95f, 1.1f), 1, Leaves, 0.1f, 31);
        b.LowPolyBall(new Vector3(0.95f, 0.5f, 0.2f), new Vector3(0.8f, 0.7f, 0.8f), 1, Leaves, 0.1f, 32);
        b.LowPolyBall(new Vector3(-0.85f, 0.45f, -0.15f), new Vector3(0.75f, 0.65f, 0.75f), 1, Leaves, 0.1f, 33);
        return b.Build("Bush");
    }

    /// <summary>A beach umbrella's canopy (with its height above the sand baked in) or its pole; built as twin
    /// clusters from the same seed, so canopies and poles line up while taking two materials.</summary>
    public static Mesh UmbrellaPart(bool canopy)
    {
        var b = new MeshBuilder();
        if (canopy) b.Frustum(new Vector3(0, 2.6f, 0), 1.8f, 0f, 0.9f, 14, UvRect.Full);
        else b.Frustum(Vector3.Zero, 0.07f, 0.07f, 3f, 6, UvRect.Full);
        return b.Build(canopy ? "UmbrellaCanopy" : "UmbrellaPole");
    }

    /// <summary>A small flower head on a short stem (both in the flower's colour).</summary>
    public static Mesh Blossom()
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.06f, 0.05f, 0.5f, 5, UvRect.Full, bottomCap: false);
        b.LowPolyBall(new Vector3(0, 0.6f, 0), new Vector3(0.42f, 0.28f, 0.42f), 0, UvRect.Full);
        return b.Build("Blossom");
    }

    public static Mesh Rock(int seed)
    {
        var b = new MeshBuilder();
        b.LowPolyBall(new Vector3(0, 0.35f, 0), new Vector3(1f, 0.7f, 0.85f), 1, UvRect.Full, 0.22f, seed);
        return b.Build($"Rock{seed}");
    }

    /// <summary>A fence section 4 units long along X: two posts and two rails.</summary>
    public static Mesh Fence()
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -1.8f, 1.8f }) b.Box(new Vector3(x, 0.7f, 0), new Vector3(0.3f, 1.4f, 0.3f), UvRect.Full);
        b.Box(new Vector3(0, 1.05f, 0), new Vector3(4f, 0.22f, 0.14f), UvRect.Full);
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(4f, 0.22f, 0.14f), UvRect.Full);
        return b.Build("Fence");
    }

    /// <summary>A lamp post: a slim pole with a cross arm (the lamp itself is its own object).</summary>
    public static Mesh LampPost()
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.3f, 0.3f, 0.4f, 8, UvRect.Full);
        b.Frustum(new Vector3(0, 0.4f, 0), 0.14f, 0.11f, 4.2f, 8, UvRect.Full);
        return b.Build("LampPost");
    }

    /// <summary>A round cactus with two bent arms.</summary>
    public static Mesh Cactus()
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.55f, 0.5f, 4f, 10, UvRect.Full, bottomCap: false, topCap: false);
        b.Ellipsoid(new Vector3(0, 4f, 0), new Vector3(0.5f, 0.45f, 0.5f), 10, UvRect.Full);
        foreach (var (sx, y, up) in new[] { (-1f, 1.6f, 1.4f), (1f, 2.3f, 1.1f) })
        {
            // The elbow: a short sideways piece, then the arm rising from its end.
            b.At(new Vector3(sx * 0.35f, y, 0), MathX.Euler(0, 0, -sx * 90f));
            b.Frustum(Vector3.Zero, 0.3f, 0.3f, 0.75f, 8, UvRect.Full, bottomCap: false, topCap: false);
            b.At(new Vector3(sx * 1.05f, y - 0.3f, 0));
            b.Frustum(Vector3.Zero, 0.3f, 0.28f, up + 0.3f, 8, UvRect.Full, bottomCap: false, topCap: false);
            b.Ellipsoid(new Vector3(0, up + 0.3f, 0), new Vector3(0.28f), 8, UvRect.Full);
            b.Reset();
        }
        return b.Build("Cactus");
    }

    public static Mesh Cone(int segments = 12, bool faceted = false)
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.5f, 0f, 1f, segments, UvRect.Full, smooth: !faceted);
        return b.Build(faceted ? $"ConeFaceted{segments}" : "Cone");
    }

    /// <summary>A cylinder of diameter 1 and height 1 standing on the origin (easier to size than the primitive).</summary>
    public static Mesh Pillar(int segments = 14)
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.5f, 0.5f, 1f, segments, UvRect.Full);
        return b.Build($"Pillar{segments}");
    }

    /// <summary>Upper half of a sphere of diameter 1, flat side down at the origin.</summary>
    public static Mesh Dome()
    {
        var b = new MeshBuilder();
        int seg = 16, rings = 5;
        var rows = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI / 2f * r / rings;
            for (int s = 0; s <= seg; s++)
            {
                float th = 2f * MathF.PI * s / seg;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                int k = b.Vertex(d * 0.5f, d, new Vector2(s / (float)seg, r / (float)rings));
                if (s == 0) rows.Add(k);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < seg; s++)
            {
                int a = rows[r] + s, c = rows[r + 1] + s;
                float phi = MathF.PI / 2f * (r + 0.5f) / rings, th = 2f * MathF.PI * (s + 0.5f) / seg;
                var o = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                if (r != 0) b.Tri(a, a + 1, c + 1, o);
                b.Tri(a, c + 1, c, o);
            }
        return b.Build("Dome");
    }

    /// <summary>A saw blade in the XY plane: a toothed disc one unit across, facing ±Z.</summary>
    public static Mesh SawBlade(int teeth = 12)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = 2f * MathF.PI * i / teeth, a1 = 2f * MathF.PI * (i + 0.62f) / teeth, a2 = 2f * MathF.PI * (i + 0.7f) / teeth;
            outline.Add(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.36f);
            outline.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f);
            outline.Add(new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * 0.38f);
        }
        var b = new MeshBuilder();
        b.Extrude(outline, 0.08f, UvRect.Full, UvRect.Full);
        return b.Build("SawBlade");
    }

    /// <summary>A triangular pennant in the XY plane hanging from a pole at x = 0, pointing along +X; two-sided.</summary>
    public static Mesh Pennant()
    {
        var b = new MeshBuilder();
        var p = new Vector3[] { new(0, -0.5f, 0), new(1f, 0f, 0), new(0, 0.5f, 0) };
        b.Face(p, [new(0, 1), new(1, 0.5f), new(0, 0)], -Vector3.UnitZ);
        b.Face(p, [new(0, 1), new(1, 0.5f), new(0, 0)], Vector3.UnitZ);
        return b.Build("Pennant");
    }

    /// <summary>A half ring (an arch) in the XY plane: inner radius <paramref name="inner"/>, outer 1, depth along Z.</summary>
    public static Mesh Arch(float inner, float depth, int segments = 16)
    {
        var b = new MeshBuilder();
        float hz = depth / 2f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.PI * s / segments, a1 = MathF.PI * (s + 1) / segments, am = (a0 + a1) / 2f;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            var dm = new Vector3(MathF.Cos(am), MathF.Sin(am), 0);
            var z0 = new Vector3(0, 0, -hz); var z1 = new Vector3(0, 0, hz);
            float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
            var r = new UvRect(u0, 0, u1, 1);
            b.Quad(d0 + z0, d1 + z0, d1 + z1, d0 + z1, dm, r);                                 // outer
            b.Quad(d0 * inner + z0, d1 * inner + z0, d1 * inner + z1, d0 * inner + z1, -dm, r); // inner
            b.Quad(d0 * inner + z0, d0 + z0, d1 + z0, d1 * inner + z0, -Vector3.UnitZ, r);     // front
            b.Quad(d0 * inner + z1, d0 + z1, d1 + z1, d1 * inner + z1, Vector3.UnitZ, r);      // back
        }
        return b.Build("Arch");
    }
}
