/*
 * Builds triangle meshes in memory from simple solids and outlines, or by merging finished meshes.
 * A shape method works in local space and passes its corners to Vertex, which applies the current
 * Frame and stores them, then joins them by index through Tri, often by way of Face or Quad. Tri
 * compares the stored positions with an outward direction under the same frame, so Frame has to
 * stay unchanged between adding a shape's vertices and joining them. Callers set the placement,
 * add shapes, repeat as needed, and finally call Build, which copies the gathered lists into a
 * Mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>Collects triangles for the content meshes. Every part can be placed through <see cref="Frame"/>;
/// triangles are turned to face their outward direction, which keeps the winding right however a part is built.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The lists v, n and uv run in parallel: one index means the same vertex in all three, so they
    /// must grow and shrink together.
    /// </summary>
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Vector2> uv = new();
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists.
    /// </summary>
    private readonly List<int> idx = new();
    /// <summary>
    /// Both matrices are written together by the Frame setter; setting frame alone would leave
    /// normals and winding tests on the old placement.
    /// </summary>
    private Matrix4x4 frame = Matrix4x4.Identity, normalFrame = Matrix4x4.Identity;

    /// <summary>Placement applied to the parts added from now on.</summary>
    public Matrix4x4 Frame
    {
        get => frame;
        set
        {
            // Normals need the inverse transpose to stay perpendicular under uneven scale: with
            // scale (2, 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0) before normalising. The
            // matrix must therefore be invertible, which rules out a scale of zero on any axis.
            frame = value;
            Matrix4x4.Invert(value, out var inv);
            normalFrame = Matrix4x4.Transpose(inv);
        }
    }

    /// <summary>
    /// Replaces the current frame instead of adding to it. Vectors are multiplied from the left, so
    /// the product scales first, then rotates, then moves; another order would let the scale or
    /// rotation shift the position.
    /// </summary>
    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Frame = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>
    /// Resets only the placement; geometry already added stays where it is.
    /// </summary>
    public MeshBuilder Reset() { Frame = Matrix4x4.Identity; return this; }

    /// <summary>
    /// Stores the point already transformed, so later frame changes do not move it, and returns the
    /// index that Tri expects.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 normal, Vector2 texcoord)
    {
        v.Add(Vector3.Transform(p, frame));
        var nn = Vector3.TransformNormal(normal, normalFrame);
        // A normal too short to normalise would give NaN, so straight up stands in for it.
        n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
        uv.Add(texcoord);
        return v.Count - 1;
    }

    /// <summary>Adds a triangle over existing vertices, turned so it faces along the outward direction (local space).</summary>
    public void Tri(int a, int b, int c, Vector3 outwardLocal)
    {
        var outward = Vector3.TransformNormal(outwardLocal, normalFrame);
        // The cross product shows which way the order a, b, c faces; if that is against outward,
        // swapping two corners reverses it. Since outward goes through normalFrame, this also
        // holds under a mirroring frame.
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>A flat convex (or star-shaped from its first point's view) polygon, fanned from its first corner.</summary>
    public void Face(ReadOnlySpan<Vector3> pts, ReadOnlySpan<Vector2> tex, Vector3 normal)
    {
        // Adds fresh vertices even where faces meet, which keeps the edge between them sharp. Four
        // points give the triangles 0-1-2 and 0-2-3; fewer than three give none. The tex span must
        // be at least as long as pts.
        int first = v.Count;
        for (int i = 0; i < pts.Length; i++) Vertex(pts[i], normal, tex[i]);
        for (int i = 1; i + 1 < pts.Length; i++) Tri(first, first + i, first + i + 1, normal);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) with UVs from the rect: a at (0,1), b (1,1), c (1,0), d (0,0).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, UvRect r, float tilesU = 1f)
    {
        Face([a, b, c, d], [r.Map(0, 1), r.Map(tilesU, 1), r.Map(tilesU, 0), r.Map(0, 0)], normal);
    }

    /// <summary>An axis-aligned box with sharp edges. Sides repeat the rect's u once per <paramref name="unitU"/> of width (0 = once).</summary>
    public void Box(Vector3 centre, Vector3 size, UvRect side, UvRect? top = null, float unitU = 0f)
    {
        var h = size / 2f;
        var t = top ?? side;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Rounds to whole repeats so the pattern is not cut off at a corner, with at least one:
        // for unitU 1, a width of 2.6 gives 3 and a width of 0.3 gives 1.
        float Tiles(float w) => unitU > 0 ? MathF.Max(1f, MathF.Round(w / unitU)) : 1f;
        // Outward faces: quads listed bottom-left, bottom-right, top-right, top-left as seen from outside.
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ, side, Tiles(size.X)); // front, towards the camera
        Quad(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), Vector3.UnitZ, side, Tiles(size.X));
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), -Vector3.UnitX, side, Tiles(size.Z));
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX, side, Tiles(size.Z));
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, t);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), -Vector3.UnitY, t);
    }

    /// <summary>A frustum along +Y from <paramref name="baseCentre"/>: a cylinder, or a cone when the top radius is 0.</summary>
    public void Frustum(Vector3 baseCentre, float rBottom, float rTop, float height, int segments, UvRect side, UvRect? cap = null, bool smooth = true, bool bottomCap = true, bool topCap = true)
    {
        // How far the side normal tilts upwards. With bottom radius 1, top radius 0 and height 2
        // it is 0.5, and the normal (1, 0.5, 0) is perpendicular to the side line (-1, 2, 0). The
        // height must not be zero.
        float slope = (rBottom - rTop) / height;
        int ring = v.Count;
        // Runs one step past the last segment: the closing pair repeats the first position but
        // carries u = 1 instead of 0, so the texture does not run backwards across the seam.
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = s / (float)segments;
            Vertex(baseCentre + dir * rBottom, normal, side.Map(u, 1));
            Vertex(baseCentre + dir * rTop + new Vector3(0, height, 0), normal, side.Map(u, 0));
        }
        if (smooth)
        {
            for (int s = 0; s < segments; s++)
            {
                // Vertices were added in bottom, top pairs, so bottoms lie at even offsets from
                // ring and tops at odd ones.
                int b0 = ring + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
                float am = 2f * MathF.PI * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(am), slope, MathF.Sin(am));
                // On a cone t0 and t1 share the tip, so this half of the side would have no area;
                // the other triangle covers it alone.
                if (rTop > 1e-5f) Tri(b0, t0, t1, outward);
                Tri(b0, t1, b1, outward);
            }
        }
        else
        {
            // Faceted: fresh vertices per side so each facet shades flat.
            v.RemoveRange(ring, v.Count - ring); n.RemoveRange(ring, n.Count - ring); uv.RemoveRange(ring, uv.Count - ring);
            for (int s = 0; s < segments; s++)
            {
                float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments, am = (a0 + a1) / 2f;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
                var normal = Vector3.Normalize(dm + new Vector3(0, slope, 0));
                var up = new Vector3(0, height, 0);
                float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
                if (rTop > 1e-5f)
                    Face([baseCentre + d0 * rBottom, baseCentre + d1 * rBottom, baseCentre + d1 * rTop + up, baseCentre + d0 * rTop + up],
                         [side.Map(u0, 1), side.Map(u1, 1), side.Map(u1, 0), side.Map(u0, 0)], normal);
                else
                    Face([baseCentre + d0 * rBottom, baseCentre + d1 * rBottom, baseCentre + up],
                         [side.Map(u0, 1), side.Map(u1, 1), side.Map((u0 + u1) / 2, 0)], normal);
            }
        }
        var c = cap ?? side;
        // A cone has no top surface to close, whatever topCap says. Disc adds its own vertices, so
        // the rim keeps a hard edge against the side.
        if (rTop > 1e-5f && topCap) Disc(baseCentre + new Vector3(0, height, 0), rTop, segments, Vector3.UnitY, c);
        if (bottomCap) Disc(baseCentre, rBottom, segments, -Vector3.UnitY, c);
    }

    /// <summary>A flat round cap in the XZ plane facing up or down.</summary>
    public void Disc(Vector3 centre, float r, int segments, Vector3 normal, UvRect rect)
    {
        int mid = Vertex(centre, normal, rect.Map(0.5f, 0.5f));
        int first = v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float x = MathF.Cos(a), z = MathF.Sin(a);
            // Maps the circle into the middle of the rect: angle 0 lands at (1, 0.5), the centre
            // at (0.5, 0.5).
            Vertex(centre + new Vector3(x * r, 0, z * r), normal, rect.Map(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++) Tri(mid, first + s, first + s + 1, normal);
    }

    /// <summary>A smooth ellipsoid (UV sphere).</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, int segments, UvRect rect)
    {
        // Half as many rings as segments keeps the angular steps about equal, as the rings span
        // 180 degrees and the segments 360. Eight segments give 4 rings and 5 rows of 9 vertices.
        int rings = Math.Max(2, segments / 2);
        int start = v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // Dividing by the radii gives the true ellipsoid normal; the plain direction d
                // would be right only for equal radii. No radius may be zero.
                var normal = Vector3.Normalize(d / radii);
                Vertex(centre + d * radii, normal, rect.Map(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, c = a + row;
                var phi = MathF.PI * (r + 0.5f) / rings; var th = 2f * MathF.PI * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) / radii;
                // In the first ring a and a + 1 both sit on the pole, and in the last ring c and c
                // + 1 do, so the triangle that would collapse there is skipped.
                if (r != 0) Tri(a, a + 1, c + 1, outward);
                if (r != rings - 1) Tri(a, c + 1, c, outward);
            }
    }

    /// <summary>A faceted (flat-shaded) ball: an icosahedron split <paramref name="subdivisions"/> times, its corners
    /// pushed in or out by up to <paramref name="jitter"/> for rocks and low-poly crowns.</summary>
    public void LowPolyBall(Vector3 centre, Vector3 radii, int subdivisions, UvRect rect, float jitter = 0f, int seed = 1)
    {
        var (pts, tris) = Icosphere(subdivisions);
        if (jitter > 0f)
        {
            var rng = new Random(seed);
            // Moves the shared corners before the triangles are split up, so neighbouring facets
            // still meet without gaps. A jitter of 0.2 scales a corner by 0.8 to 1.2, and the same
            // seed repeats the same shape.
            for (int i = 0; i < pts.Count; i++) pts[i] *= 1f + ((float)rng.NextDouble() * 2f - 1f) * jitter;
        }
        foreach (var (a, b, c) in tris)
        {
            var pa = centre + pts[a] * radii; var pb = centre + pts[b] * radii; var pc = centre + pts[c] * radii;
            var normal = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            // Turns the facet normal away from the centre, as Face uses it both for shading and
            // for the winding.
            if (Vector3.Dot(normal, (pa + pb + pc) / 3f - centre) < 0) normal = -normal;
            Face([pa, pb, pc], [UvOf(pts[a], rect), UvOf(pts[b], rect), UvOf(pts[c], rect)], normal);
        }
    }

    private static Vector2 UvOf(Vector3 d, UvRect rect)
    {
        var u = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitY;
        // Longitude gives u and latitude gives v: straight up has v = 0, and (1, 0, 0) maps to
        // (0.5, 0.5). The clamp keeps a rounding error just past 1 from making Asin return NaN.
        return rect.Map(0.5f + MathF.Atan2(u.Z, u.X) / (2f * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(u.Y, -1f, 1f)) / MathF.PI);
    }

    /// <summary>Unit icosphere corners and triangles.</summary>
    public static (List<Vector3> Points, List<(int, int, int)> Tris) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var tris = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Each round cuts a triangle into four, so 20 faces become 80, then 320, while the corners
        // go from 12 to 42 to 162.
        for (int k = 0; k < subdivisions; k++)
        {
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Ordering the pair lets both triangles on an edge find the same midpoint.
                // Separate copies would be moved apart by the jitter in LowPolyBall and open
                // cracks.
                var key = a < b ? (a, b) : (b, a);
                if (mids.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize(pts[a] + pts[b]));
                return mids[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>();
            foreach (var (a, b, c) in tris)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        return (pts, tris);
    }

    /// <summary>A flat-shaded convex solid: for each face direction, the corners furthest along it make the face.</summary>
    public void ConvexSolid(IReadOnlyList<Vector3> corners, IEnumerable<Vector3> faceNormals, UvRect rect)
    {
        foreach (var raw in faceNormals)
        {
            var fn = Vector3.Normalize(raw);
            float best = corners.Max(c => Vector3.Dot(c, fn));
            // The tolerance is an absolute distance in local units, so corners up to 0.001 short
            // of the furthest still count as part of the face.
            var face = corners.Where(c => Vector3.Dot(c, fn) > best - 1e-3f).ToList();
            // A direction that meets only an edge or a single corner yields no face.
            if (face.Count < 3) continue;
            var centre = face.Aggregate(Vector3.Zero, (s, p) => s + p) / face.Count;
            // ax and ay span the face plane, and sorting by angle in it puts the corners in order
            // round the edge, which the fan in Face relies on.
            var ax = Vector3.Normalize(face[0] - centre);
            var ay = Vector3.Cross(fn, ax);
            face.Sort((p, q) => Angle(p).CompareTo(Angle(q)));
            float Angle(Vector3 p) => MathF.Atan2(Vector3.Dot(p - centre, ay), Vector3.Dot(p - centre, ax));
            // One local unit spans the full rect, measured from the face centre. On a unit cube
            // the corner that defines ax lies 0.707 away and gets u = 1.207, so larger faces run
            // past the 0 to 1 range.
            var tex = face.Select(p => rect.Map(0.5f + Vector3.Dot(p - centre, ax), 0.5f + Vector3.Dot(p - centre, ay))).ToArray();
            Face(face.ToArray(), tex, fn);
        }
    }

    /// <summary>A flat outline in the XY plane pushed out along Z to the given depth (star-shaped outlines only,
    /// fanned from the centre).</summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float depth, UvRect face, UvRect side)
    {
        float hz = depth / 2f;
        foreach (float z in new[] { -hz, hz })
        {
            // The sign of z gives the two flats opposite normals, so depth must be greater than
            // zero.
            var normal = new Vector3(0, 0, MathF.Sign(z));
            // The fan starts at the local origin, not at the outline's average, so the outline has
            // to surround the origin and be visible from it.
            int mid = Vertex(new Vector3(0, 0, z), normal, face.Map(0.5f, 0.5f));
            int first = v.Count;
            // Expects coordinates between -1 and 1, with Y flipped because v grows downwards: (1,
            // 1) maps to (1, 0).
            foreach (var p in outline) Vertex(new Vector3(p.X, p.Y, z), normal, face.Map(0.5f + p.X * 0.5f, 0.5f - p.Y * 0.5f));
            for (int i = 0; i < outline.Count; i++) Tri(mid, first + i, first + (i + 1) % outline.Count, normal);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % outline.Count];
            var edge = b - a;
            var normal2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            var mid2 = (a + b) / 2f;
            // Points the side normal away from the origin, so the outline may run in either
            // direction. Neighbouring points must differ, or the edge has no direction to
            // normalise.
            if (Vector2.Dot(normal2, mid2) < 0) normal2 = -normal2;
            var normal = new Vector3(normal2, 0);
            Face([new(a, -hz), new(b, -hz), new(b, hz), new(a, hz)], [side.Map(0, 1), side.Map(1, 1), side.Map(1, 0), side.Map(0, 0)], normal);
        }
    }

    /// <summary>Copies a finished mesh in, placed through <see cref="Frame"/> (several props merged into one renderer).</summary>
    public void Append(Mesh mesh)
    {
        int first = v.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++) Vertex(mesh.Vertices[i], mesh.Normals[i], mesh.UVs[i]);
        // These indices bypass Tri and keep the mesh's own winding, which a mirroring frame turns
        // inside out. Swapping the last two corners, 0-1-2 to 0-2-1, restores it.
        bool mirrored = frame.GetDeterminant() < 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            idx.Add(first + mesh.Indices[i]);
            idx.Add(first + mesh.Indices[mirrored ? i + 2 : i + 1]);
            idx.Add(first + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>
    /// Copies the lists and leaves the builder filled, so parts added afterwards appear in the next
    /// Build together with the earlier ones, not in this mesh.
    /// </summary>
    public Mesh Build(string name, bool isSphere = false) => new()
    {
        Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray(), Indices = idx.ToArray(), IsSphere = isSphere,
    };
}
