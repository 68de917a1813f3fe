using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>What the scene draws is decided by the engine, without a window: culling with one camera, batching by
/// mesh and material, sphere impostors, and transparent meshes back to front per camera.</summary>
public class RenderListTests
{
    private static readonly Mesh Cube = Primitives.Cube();
    private static readonly Mesh Ball = Primitives.Sphere();

    private static MeshRenderer Place(Mesh mesh, Material mat, Vector3 at, float scale = 1f)
    {
        var o = new SceneObject(mesh.Name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Material = mat;
        return mr;
    }

    private static Camera AddCamera(Vector3 at, float yawDegrees = 0f, float depth = 0f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        var cam = o.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    private static RenderList Build(World w, bool sphereImpostors = true)
    {
        var list = new RenderList(sphereImpostors);
        list.Build(w);
        return list;
    }

    private static int Drawn(RenderList list) =>
        list.Opaque.Sum(b => b.Models.Length) + list.Spheres.Sum(b => b.Spheres.Length);

    // A unit cube reaches sqrt(3)/2 ≈ 0.87 from its centre. The camera stands at the origin looking along +z;
    // the fog ends at 50, the far plane is at 1000 unless given.
    [Theory]
    [InlineData(10f, 1f, true, 1000f, false, true)]    // in front: kept
    [InlineData(-10f, 1f, true, 1000f, false, false)]  // wholly behind: culled
    [InlineData(-0.5f, 1f, true, 1000f, false, true)]  // centre behind but the cube reaches past the camera: kept
    [InlineData(-2f, 5f, true, 1000f, false, true)]    // behind, but its scale makes it reach forward: kept
    [InlineData(60f, 1f, true, 1000f, false, false)]   // beyond the fog's end: culled
    [InlineData(50.5f, 1f, true, 1000f, false, true)]  // centre past the fog's end, its near side inside: kept
    [InlineData(60f, 1f, false, 1000f, false, true)]   // no fog: only the far plane limits
    [InlineData(60f, 1f, false, 40f, false, false)]    // beyond the far plane: culled
    [InlineData(-10f, 1f, true, 1000f, true, true)]    // two cameras: nothing is culled
    public void One_camera_culls_what_is_behind_it_or_beyond_the_fog(float z, float scale, bool fog, float far, bool secondCamera, bool kept)
    {
        var mat = new Material("grey", Color.White);
        var w = TestWorld.Create(() =>
        {
            AddCamera(Vector3.Zero).Far = far;
            if (secondCamera) AddCamera(new Vector3(0, 0, -20), depth: 1f);
            Place(Cube, mat, new Vector3(0, 0, z), scale);
        });
        w.Render.FogEnabled = fog;
        w.Render.FogEnd = 50f;
        var list = Build(w);
        Assert.Equal(1, list.RendererCount);
        Assert.Equal(kept ? 1 : 0, Drawn(list));
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0, 0, z);
        if (!secondCamera) Assert.Equal(kept, RenderList.WouldDraw(Cube, model, list.Cameras[0], w.Render));
    }

    [Fact]
    public void Equal_mesh_and_material_make_one_batch_and_batches_keep_their_first_order()
    {
        var red = new Material("red", new Color(1, 0, 0));
        var blue = new Material("blue", new Color(0, 0, 1));
        var cubes = new List<MeshRenderer>();
        var w = TestWorld.Create(() =>
        {
            AddCamera(Vector3.Zero);
            for (int i = 0; i < 5; i++) cubes.Add(Place(Cube, red, new Vector3(i, 0, 10)));
            Place(Cube, blue, new Vector3(0, 2, 10));
            Place(Primitives.Quad(), red, new Vector3(0, 4, 10));
            Place(Cube, blue, new Vector3(1, 2, 10));
        });
        var list = new RenderList(true);
        list.Build(w);
        Assert.Equal(3, list.Opaque.Count);
        Assert.Equal((Cube, red, 5, true), (list.Opaque[0].Mesh, list.Opaque[0].Material, list.Opaque[0].Models.Length, list.Opaque[0].Instanced));
        Assert.Equal((Cube, blue, 2, false), (list.Opaque[1].Mesh, list.Opaque[1].Material, list.Opaque[1].Models.Length, list.Opaque[1].Instanced));
        Assert.Equal(red, list.Opaque[2].Material);
        Assert.Equal(new Vector3(3, 0, 10), list.Opaque[0].Models[3].Translation);

        // A pair that empties drops out; when it comes back it draws where it first did, not after the others.
        foreach (var c in cubes) c.Enabled = false;
        list.Build(w);
        Assert.Equal([blue, red], list.Opaque.Select(b => b.Material));
        foreach (var c in cubes) c.Enabled = true;
        list.Build(w);
        Assert.Equal([red, blue, red], list.Opaque.Select(b => b.Material));
        Assert.Equal(5, list.Opaque[0].Models.Length); // last frame's copies are not kept
    }

    [Theory]
    [InlineData(true, 2f, false, true)]   // untextured ball, uniform scale: an impostor
    [InlineData(true, 2f, true, false)]   // textured: drawn as a mesh
    [InlineData(false, 2f, false, false)] // impostors off
    [InlineData(true, -1f, false, false)] // stretched: no longer a sphere
    public void Untextured_uniformly_scaled_spheres_become_impostors(bool impostors, float scale, bool textured, bool impostor)
    {
        var mat = new Material("ball", Color.White) { MainTexture = textured ? new Texture2D(2, 2) : null };
        var w = TestWorld.Create(() =>
        {
            AddCamera(Vector3.Zero);
            var mr = Place(Ball, mat, new Vector3(1, 2, 10), Math.Abs(scale));
            if (scale < 0) mr.Transform.LocalScale = new Vector3(1, 3, 1);
        });
        var list = Build(w, impostors);
        Assert.Equal(impostor ? 1 : 0, list.Spheres.Count);
        Assert.Equal(impostor ? 0 : 1, list.Opaque.Count);
        if (impostor)
        {
            var s = list.Spheres[0].Spheres[0];
            Assert.Equal(new Vector3(1, 2, 10), new Vector3(s.X, s.Y, s.Z));
            Assert.Equal(2f * Ball.Bounds.Radius, s.W, 5);
            Assert.Equal(0.5f, Ball.Bounds.Radius, 4); // the unit sphere's radius
        }
    }

    [Fact]
    public void Transparent_meshes_go_back_to_front_for_each_camera_and_cameras_draw_by_depth()
    {
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        Camera front = null!, back = null!;
        var w = TestWorld.Create(() =>
        {
            back = AddCamera(new Vector3(0, 0, 30), yawDegrees: 180f, depth: 2f);
            front = AddCamera(Vector3.Zero, depth: 1f);
            var off = AddCamera(Vector3.Zero, depth: 0f);
            off.Enabled = false;
            foreach (float z in new[] { 5f, 20f, 10f }) Place(Cube, glass, new Vector3(0, 0, z));
        });
        var list = Build(w);
        Assert.Equal([front, back], list.Cameras);
        Assert.Empty(list.Opaque);
        Assert.Equal([20f, 10f, 5f], list.TransparentFor(front).Select(t => t.Model.Translation.Z));
        Assert.Equal([5f, 10f, 20f], list.TransparentFor(back).Select(t => t.Model.Translation.Z));
    }

    [Fact]
    public void A_camera_sees_with_the_shape_of_its_worlds_screen_as_it_changes()
    {
        Camera cam = null!;
        var w = TestWorld.Create(() => cam = AddCamera(Vector3.Zero));
        Assert.Equal(720f / 1280f, cam.Aspect);
        w.Screen.Width = 500; w.Screen.Height = 1000;
        Assert.Equal(0.5f, cam.Aspect);
        w.Screen.Width = 1000; // a window made wide
        Assert.Equal(1f, cam.Aspect);
    }
}
