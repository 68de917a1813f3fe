using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>The window's projection: what the player sees is not mirrored, and triangles that face the camera
/// survive GL's culling. Matrix math only; nothing here opens a window.</summary>
public class DesktopViewTests
{
    private static Matrix4x4 ViewProj(Vector3 pos, Quaternion rot, float aspect = 540f / 960f) =>
        ViewMath.View(pos, rot) * ViewMath.Perspective(60f, aspect, 0.3f, 1000f);

    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { Vector3.Zero, Vector3.Zero },            // looking along +Z
        { new Vector3(0, 11, -8), new Vector3(38, 0, 0) }, // the game's view: behind, above, looking down the track
        { new Vector3(3, 1, 2), new Vector3(0, 90, 0) },   // yawed to look along +X
        { new Vector3(-2, 5, 7), new Vector3(20, -135, 10) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Right_and_up_of_the_camera_land_right_of_and_above_the_centre(Vector3 pos, Vector3 euler)
    {
        var rot = MathX.Euler(euler);
        var vp = ViewMath.View(pos, rot) * ViewMath.Perspective(60f, 540f / 960f, 0.3f, 1000f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var ahead = pos + fwd * 10f;

        var (centre, w) = ViewMath.Project(ahead, vp);
        Assert.True(w > 0);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);

        var (r, _) = ViewMath.Project(ahead + right, vp);
        var (l, _) = ViewMath.Project(ahead - right, vp);
        var (u, _) = ViewMath.Project(ahead + up, vp);
        Assert.True(r.X > 0.05f, $"+right went to x = {r.X}");
        Assert.True(l.X < -0.05f, $"-right went to x = {l.X}");
        Assert.True(u.Y > 0.05f, $"+up went to y = {u.Y}");
        Assert.Equal(0f, r.Y, 4);

        // Depth grows with distance and stays in GL's range; behind the camera is w <= 0.
        var (near, _) = ViewMath.Project(pos + fwd * 1f, vp);
        var (far, _) = ViewMath.Project(pos + fwd * 500f, vp);
        Assert.InRange(near.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
        Assert.True(near.Z < far.Z);
        Assert.True(ViewMath.Project(pos - fwd * 5f, vp).W <= 0f);
    }

    [Fact]
    public void Agrees_with_the_engine_cameras_own_viewport_mapping()
    {
        // World-space labels are placed by Camera.WorldToViewport; the scene must land in the same spot.
        Camera cam = null!;
        TestWorld.Create(() =>
        {
            var o = new SceneObject("cam");
            cam = o.AddComponent<Camera>();
            o.Transform.Position = new Vector3(1, 9, -6);
            o.Transform.EulerAngles = new Vector3(40, 15, 0);
        });
        cam.Aspect = 540f / 960f;
        var vp = ViewMath.View(cam.Transform.Position, cam.Transform.Rotation) * ViewMath.Perspective(cam.FieldOfView, cam.Aspect, cam.Near, cam.Far);
        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(-4, 0.5f, 20), new Vector3(3, 2, 6), new Vector3(6, 0, 40) })
        {
            var v = cam.WorldToViewport(p);
            var (ndc, _) = ViewMath.Project(p, vp);
            Assert.Equal(v.X, ndc.X * 0.5f + 0.5f, 3);
            Assert.Equal(v.Y, ndc.Y * 0.5f + 0.5f, 3);
        }
    }

    private static float SignedArea(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Fact]
    public void Uploaded_triangles_facing_the_camera_are_counter_clockwise_on_screen()
    {
        // A cube in front of a camera looking along +Z: the face towards the camera must be GL-front (CCW), the
        // face away from it GL-back, after the upload reverses our clockwise triangles.
        var cube = Primitives.Cube();
        var vp = ViewProj(new Vector3(0.3f, 0.4f, -4f), Quaternion.Identity);
        var gl = ViewMath.GlIndices(cube.Indices);
        int front = 0, back = 0;
        for (int i = 0; i < gl.Length; i += 3)
        {
            var a = ViewMath.Project(cube.Vertices[gl[i]], vp).Ndc;
            var b = ViewMath.Project(cube.Vertices[gl[i + 1]], vp).Ndc;
            var c = ViewMath.Project(cube.Vertices[gl[i + 2]], vp).Ndc;
            var n = cube.Normals[gl[i]];
            float area = SignedArea(a, b, c);
            if (n == -Vector3.UnitZ) { Assert.True(area > 0, "the face towards the camera would be culled"); front++; }
            if (n == Vector3.UnitZ) { Assert.True(area < 0, "the face away from the camera would be drawn"); back++; }
        }
        Assert.Equal(2, front);
        Assert.Equal(2, back);
    }

    [Fact]
    public void Matrices_go_to_gl_transposed()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var g = ViewMath.ToGl(m);
        Assert.Equal(new Vector4(1, 2, 3, 1), new Vector4(g.M14, g.M24, g.M34, g.M44));
    }
}
