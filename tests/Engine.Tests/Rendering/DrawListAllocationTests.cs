using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

/// <summary>What a window builds every frame (camera aspects, the render list with its batches, impostors,
/// transparent order and trail ribbons, the interface draw list with world-space labels) reuses its storage: once
/// built, a frame of it allocates nothing.</summary>
public class DrawListAllocationTests
{
    [Fact]
    public void Building_the_draw_lists_of_a_steady_scene_allocates_nothing()
    {
        var cube = Primitives.Cube();
        var ball = Primitives.Sphere();
        var grey = new Material("grey", Color.White);
        var red = new Material("red", Color.Red);
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        SceneObject mover = null!;
        var w = TestWorld.Create(() =>
        {
            var camObject = new SceneObject("Camera");
            camObject.Transform.Position = new Vector3(0, 2, -10);
            camObject.AddComponent<Camera>().IsMain = true;
            for (int i = 0; i < 6; i++) Place(cube, grey, new Vector3(i - 3, 0, 5)); // an instanced batch
            Place(cube, red, new Vector3(0, 1, 5));                                   // a single draw
            for (int i = 0; i < 5; i++) Place(ball, red, new Vector3(i - 2, 2, 6));   // impostors
            Place(cube, glass, new Vector3(1, 1, 3));
            Place(cube, glass, new Vector3(-1, 1, 4));
            mover = new SceneObject("Mover");
            mover.AddComponent<TrailRenderer>().MinVertexDistance = 0.1f;

            var label = UiFactory.CreateWorldCanvas("Label", mover.Transform, new Vector2(200, 50));
            UiFactory.CreateText("Name", label.Transform, "12 balls", 30, new Vector2(200, 50));
            var hud = UiFactory.CreateCanvas("Hud");
            UiFactory.CreateImage("Bar", hud.Transform, new Color(0.2f, 0.4f, 1f, 1f), new Vector2(400, 40));
            UiFactory.CreateButton("Go", hud.Transform, new Vector2(200, 80), Color.White, "Go");
        });
        var list = new RenderList(sphereImpostors: true);
        var strip = new TrailStrip();
        var items = new List<UiDrawItem>();
        // One frame: the world's frame, then what a window builds to draw it; returns what the building allocated.
        long Frame(int i)
        {
            mover.Transform.Position = new Vector3(0, 0, i * 0.05f % 2f);
            w.RunFrame(TestWorld.Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Build(w);
            // By index, as the renderer reads them: a foreach over an IReadOnlyList boxes its enumerator.
            for (int c = 0; c < list.Cameras.Count; c++) list.TransparentFor(list.Cameras[c]);
            for (int t = 0; t < list.Trails.Count; t++) strip.Build(list.Trails[t], Vector3.Zero);
            w.UI.CollectDrawItems(items);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < 120; i++) Frame(i); // the trail fills up to its length, the lists reach their size
        long drawing = 0;
        for (int i = 120; i < 240; i++) drawing += Frame(i);

        Assert.Equal(14, list.RendererCount);
        Assert.Equal((1, 1, 1), (list.Opaque.Count(b => b.Instanced), list.Opaque.Count(b => !b.Instanced), list.Spheres.Count));
        Assert.Single(list.Trails);
        Assert.Contains(items, it => it.Canvas.RenderMode == CanvasRenderMode.WorldSpace);
        Assert.Equal(0, drawing);
    }

    private static void Place(Mesh mesh, Material mat, Vector3 at)
    {
        var o = new SceneObject(mesh.Name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = mat;
    }
}
