using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Bench;

/// <summary>The render benchmark's floor: a plain raylib loop that redraws what our renderer drew in the frame just
/// before, with the same GPU meshes, shaders, lighting, viewport and instancing (batches of
/// <see cref="RenderList.InstanceThreshold"/> or more in one call, spheres as impostors in one call per material),
/// with everything resolved before it is timed. The particles, trails and interface of that frame are the very raylib
/// calls ours made, recorded with their arguments (<see cref="DrawTape"/>) and issued again; so the picture is ours.</summary>
internal sealed class RawSceneLoop
{
    private readonly record struct MaterialLook(Vector4 Color, Vector3 Emission, float Unlit, Vector4 UvTransform, uint Texture);
    private sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public MaterialLook Look;
        public bool Instanced;
        public Matrix4x4[] Models = [];
        public int Count;
    }
    private sealed class Spheres
    {
        public MaterialLook Look;
        public Vector4[] Data = [];
        public int Count;
    }

    private readonly GpuCache cache;
    private readonly ShaderProgram lit, litInstanced, sphere;
    private readonly ImpostorQuad quad = new();
    private readonly List<Batch> opaque = new(), transparent = new();
    private readonly List<Spheres> spheres = new();
    private int opaqueCount, transparentCount, sphereCount;
    private readonly List<Camera> cameras = new();
    private RenderSettings settings = new();
    private DrawTape? tape;

    public int LastDrawCalls { get; private set; }

    public RawSceneLoop(GpuCache cache)
    {
        this.cache = cache;
        lit = new ShaderProgram("raw-lit", Shaders.LitVertex, Shaders.LitFragment, "matModel");
        litInstanced = new ShaderProgram("raw-lit-instanced", Shaders.LitInstancedVertex, Shaders.LitFragment, "matViewProj");
        sphere = new ShaderProgram("raw-sphere", Shaders.SphereVertex, Shaders.SphereFragment, "matView");
    }

    /// <summary>Copies what the list holds (after our renderer drew it): meshes uploaded, materials turned into
    /// their uniform values, transparent meshes in the order they were drawn. Not timed.</summary>
    public void Capture(RenderList list, RenderSettings rs, DrawTape? calls)
    {
        settings = rs;
        tape = calls;
        cameras.Clear();
        for (int i = 0; i < list.Cameras.Count; i++) cameras.Add(list.Cameras[i]);
        var camera = cameras.Count > 0 ? cameras[^1] : null;
        opaqueCount = transparentCount = sphereCount = 0;
        foreach (var b in list.Opaque)
        {
            var r = Next(opaque, ref opaqueCount);
            r.Mesh = cache.Mesh(b.Mesh); r.Look = Look(b.Material); r.Instanced = b.Instanced;
            Fill(ref r.Models, ref r.Count, b.Models);
        }
        foreach (var s in list.Spheres)
        {
            var r = Next(spheres, ref sphereCount);
            r.Look = Look(s.Material);
            Fill(ref r.Data, ref r.Count, s.Spheres);
        }
        if (camera != null)
            foreach (var t in list.TransparentFor(camera))
            {
                var r = Next(transparent, ref transparentCount);
                r.Mesh = cache.Mesh(t.Mesh); r.Look = Look(t.Material); r.Instanced = false;
                Fill(ref r.Models, ref r.Count, [t.Model]);
            }
    }

    private static T Next<T>(List<T> list, ref int count) where T : new()
    {
        if (count == list.Count) list.Add(new T());
        return list[count++];
    }

    private static void Fill<T>(ref T[] into, ref int count, ReadOnlySpan<T> from)
    {
        if (into.Length < from.Length) into = new T[from.Length * 2];
        from.CopyTo(into);
        count = from.Length;
    }

    private MaterialLook Look(Material m) => new(m.Color.ToVec4(), m.Emission.ToVec3(), m.Unlit ? 1f : 0f,
        new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
        m.MainTexture != null ? cache.Texture(m.MainTexture).Id : Rlgl.GetTextureIdDefault());

    /// <summary>One whole frame of the captured scene, ending with the buffer swap, in the given viewport; with
    /// <paramref name="replay"/> off, its 3D part only (no particles, trails or interface). With
    /// <paramref name="capture"/> set, the finished picture is also written there as PNG.</summary>
    public void DrawFrame(Viewport viewport, int windowHeight, bool replay = true, string? capture = null)
    {
        var calls = replay ? tape : null;
        int segment = 0;
        LastDrawCalls = 0;
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        var (gx, gy, gw, gh) = Letterbox.ToGl(viewport, windowHeight);
        Rlgl.Viewport(gx, gy, gw, gh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(gx, gy, gw, gh);
        var rs = settings;
        var sky = rs.FogColor.ToRl();
        Rlgl.ClearColor(sky.R, sky.G, sky.B, 255);
        Rlgl.ClearScreenBuffers();
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            // The same clears as ours: a later colour camera starts over, a depth-only one keeps the picture.
            if (cameras[ci].ClearColor) { if (ci > 0) Rlgl.ClearScreenBuffers(); }
            else { Rlgl.ColorMask(false, false, false, false); Rlgl.ClearScreenBuffers(); Rlgl.ColorMask(true, true, true, true); }
            DrawScene(cameras[ci], rs);
            if (calls != null && segment < calls.SegmentCount && calls.SegmentKind(segment) == DrawTape.Kind.Effects) calls.Replay(segment++);
        }
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        for (; calls != null && segment < calls.SegmentCount; segment++) calls.Replay(segment);
        Rlgl.DrawRenderBatchActive();
        if (capture != null) PngFile.WriteScreenshot(capture);
        Raylib.EndDrawing();
    }

    private void DrawScene(Camera cam, RenderSettings rs)
    {
        var camPos = cam.Transform.Position;
        var (view, proj) = SceneRenderer.BeginCamera(cam);
        var viewProj = view * proj;

        Rlgl.EnableShader(litInstanced.Id);
        Common(litInstanced, rs, camPos);
        litInstanced.Set("matViewProj", viewProj);
        for (int i = 0; i < opaqueCount; i++)
        {
            var b = opaque[i];
            if (!b.Instanced) continue;
            Apply(litInstanced, b.Look);
            b.Mesh.DrawInstanced(b.Models.AsSpan(0, b.Count));
            LastDrawCalls++;
        }
        Rlgl.EnableShader(lit.Id);
        Common(lit, rs, camPos);
        lit.Set("matViewProj", viewProj);
        for (int i = 0; i < opaqueCount; i++)
        {
            var b = opaque[i];
            if (b.Instanced) continue;
            Apply(lit, b.Look);
            for (int k = 0; k < b.Count; k++) { lit.Set("matModel", b.Models[k]); b.Mesh.Draw(); LastDrawCalls++; }
        }

        if (sphereCount > 0)
        {
            SceneRenderer.BeginImpostors(sphere, rs, camPos, view, proj);
            for (int i = 0; i < sphereCount; i++)
            {
                var s = spheres[i];
                sphere.Set("colDiffuse", s.Look.Color); sphere.Set("emission", s.Look.Emission); sphere.Set("unlit", s.Look.Unlit);
                quad.Draw(s.Data.AsSpan(0, s.Count));
                LastDrawCalls++;
            }
        }

        if (transparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.EnableShader(lit.Id);
            for (int i = 0; i < transparentCount; i++)
            {
                var t = transparent[i];
                Apply(lit, t.Look);
                lit.Set("matModel", t.Models[0]);
                t.Mesh.Draw();
                LastDrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
    }

    private static void Common(ShaderProgram p, RenderSettings rs, Vector3 camPos)
    {
        SceneRenderer.SetCommon(p, rs, camPos);
        p.Set("texture0", 0);
    }

    private static void Apply(ShaderProgram p, in MaterialLook m)
    {
        p.Set("colDiffuse", m.Color); p.Set("emission", m.Emission); p.Set("unlit", m.Unlit); p.Set("uvTransform", m.UvTransform);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m.Texture);
    }

    public void Unload()
    {
        lit.Unload(); litInstanced.Unload(); sphere.Unload();
        quad.Unload();
    }
}
