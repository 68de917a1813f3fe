/*
 * Checks the geometry of the built-in meshes on their data alone, with no world or window. The
 * theory builds each named shape through Make and walks its index list, holding winding, normals
 * and texture coordinates to one convention. The fact then pins the sizes and the IsSphere flag,
 * which other code can rely on when it scales a mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "cylinder", "plane", "quad" };

    /// <summary>
    /// A name without an arm of its own falls through to the quad, so a shape added to Shapes needs
    /// an arm here too.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(16),
        "cylinder" => Primitives.Cylinder(12),
        "plane" => Primitives.Plane(3),
        _ => Primitives.Quad(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_are_clockwise_from_outside_and_agree_with_the_normals(string shape)
    {
        var m = Make(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UVs.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var uv in m.UVs) { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); }
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Indices[i], m.Indices[i + 1], m.Indices[i + 2]);
            // Left-handed and clockwise seen from outside: (b - a) × (c - a) points outwards.
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // The cross product's length is twice the triangle's area; near zero it has no usable
            // direction for the facing check.
            Assert.True(cross.Length() > 1e-7f, $"degenerate triangle {i / 3} in {shape}");
            // The sum is left unnormalised because only the sign of the dot product matters.
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) > 0, $"triangle {i / 3} of {shape} faces inwards");
        }
    }

    [Fact]
    public void Sizes_follow_the_documented_conventions()
    {
        // Works per component, starting from the first vertex, so a mesh without vertices throws.
        static (Vector3 Min, Vector3 Max) Bounds(Mesh m) =>
            (m.Vertices.Aggregate(Vector3.Min), m.Vertices.Aggregate(Vector3.Max));
        Assert.Equal((new Vector3(-0.5f), new Vector3(0.5f)), Bounds(Primitives.Cube()));
        var s = Primitives.Sphere(24);
        Assert.True(s.IsSphere);
        Assert.All(s.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
        var (cmin, cmax) = Bounds(Primitives.Cylinder());
        Assert.Equal(-1f, cmin.Y, 5); Assert.Equal(1f, cmax.Y, 5);
        Assert.Equal(0.5f, cmax.X, 4);
        var (pmin, pmax) = Bounds(Primitives.Plane());
        Assert.Equal(new Vector3(-5, 0, -5), pmin); Assert.Equal(new Vector3(5, 0, 5), pmax);
        Assert.All(Primitives.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.False(Primitives.Cube().IsSphere);
    }
}
