using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop;

/// <summary>Submits the engine's <see cref="RenderList"/> for each of its cameras: opaque batches (instanced when
/// the list says so), spheres as impostors, then transparent meshes back to front, then particles and trails. What
/// is drawn, culled and grouped is the list's decision; this class only uploads and draws.</summary>
internal sealed class SceneRenderer
{
    private readonly GpuCache cache;
    private readonly ShaderProgram lit, litInstanced, sphere, effect;
    private readonly ImpostorQuad quad = new();
    private Raylib_cs.Texture2D dot;

    private readonly RenderList list;
    private readonly TrailStrip strip = new();

    /// <summary>What the last <see cref="Draw"/> submitted (the render benchmark's raw loop redraws it).</summary>
    public RenderList List => list;
    public int LastDrawCalls { get; private set; }
    public int LastObjects { get; private set; }

    public SceneRenderer(GpuCache cache, bool sphereImpostors)
    {
        this.cache = cache;
        list = new RenderList(sphereImpostors);
        string[] litUniforms = ["matViewProj", "colDiffuse", "lightDir", "fogColor"];
        lit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment, [.. litUniforms, "matModel"]);
        litInstanced = new ShaderProgram("lit-instanced", Shaders.LitInstancedVertex, Shaders.LitFragment, litUniforms);
        sphere = new ShaderProgram("sphere-impostor", Shaders.SphereVertex, Shaders.SphereFragment, "matView", "matProjection", "eyeToWorld", "colDiffuse");
        effect = new ShaderProgram("effect", Shaders.EffectVertex, Shaders.EffectFragment, "matView", "fogColor");
        dot = MakeDotTexture();
    }

    /// <summary>A soft round spot for particles.</summary>
    private static unsafe Raylib_cs.Texture2D MakeDotTexture()
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    // The list's collections are read by index: a foreach over an IReadOnlyList boxes its enumerator every frame.
    public void Draw(World world, Viewport viewport, int windowHeight)
    {
        list.Build(world);
        LastDrawCalls = 0;
        LastObjects = list.RendererCount;
        var rs = world.Render;

        Rlgl.DrawRenderBatchActive();
        var (gx, gy, gw, gh) = Letterbox.ToGl(viewport, windowHeight);
        Rlgl.Viewport(gx, gy, gw, gh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(gx, gy, gw, gh);

        // Clear to the sky (fog) colour even without a camera, so the frame never shows stale pixels.
        var sky = rs.FogColor.ToRl();
        Rlgl.ClearColor(sky.R, sky.G, sky.B, 255);
        Rlgl.ClearScreenBuffers();

        var cameras = list.Cameras;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (cam.ClearColor)
            {
                // The viewport was cleared to the sky just above; a later clearing camera starts over.
                if (ci > 0) Rlgl.ClearScreenBuffers();
            }
            else
            {
                // Depth only: mask colour writes for the clear.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            DrawCamera(cam, rs);
        }

        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The light, fog and camera uniforms every scene shader shares (the render benchmark's raw loop sets
    /// the same).</summary>
    internal static void SetCommon(ShaderProgram p, RenderSettings rs, Vector3 cameraPos)
    {
        p.Set("lightDir", Vector3.Normalize(rs.LightDirection == Vector3.Zero ? -Vector3.UnitY : rs.LightDirection));
        p.Set("lightColor", rs.LightColor.ToVec3());
        p.Set("ambient", rs.AmbientColor.ToVec3());
        p.Set("fogColor", new Vector4(rs.FogColor.ToVec3(), rs.FogEnabled ? 1f : 0f));
        p.Set("fogRange", new Vector2(rs.FogStart, rs.FogEnd));
        p.Set("cameraPos", cameraPos);
    }

    /// <summary>The camera's view and projection (at the camera's own aspect, the one the game projects points
    /// with), with the depth, culling and blend state opaque drawing starts from.</summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) BeginCamera(Camera cam)
    {
        var view = ViewMath.View(cam.Transform.Position, cam.Transform.Rotation);
        var proj = ViewMath.Perspective(cam.FieldOfView, cam.Aspect, cam.Near, cam.Far);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return (view, proj);
    }

    /// <summary>Binds the impostor shader with the camera's matrices and the shared uniforms.</summary>
    internal static void BeginImpostors(ShaderProgram sphere, RenderSettings rs, Vector3 camPos, in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.EnableShader(sphere.Id);
        SetCommon(sphere, rs, camPos);
        sphere.Set("matView", view);
        sphere.Set("matProjection", proj);
        Matrix4x4.Invert(view, out var eyeToWorld);
        eyeToWorld.Translation = Vector3.Zero;
        sphere.Set("eyeToWorld", eyeToWorld);
    }

    private void SetMaterial(ShaderProgram p, Material m)
    {
        p.Set("colDiffuse", m.Color.ToVec4());
        p.Set("emission", m.Emission.ToVec3());
        p.Set("unlit", m.Unlit ? 1f : 0f);
        p.Set("uvTransform", new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m.MainTexture != null ? cache.Texture(m.MainTexture).Id : Rlgl.GetTextureIdDefault());
        p.Set("texture0", 0);
    }

    private void DrawCamera(Camera cam, RenderSettings rs)
    {
        var camPos = cam.Transform.Position;
        var (view, proj) = BeginCamera(cam);
        var viewProj = view * proj;

        // Opaque meshes.
        var opaque = list.Opaque;
        for (int bi = 0; bi < opaque.Count; bi++)
        {
            var b = opaque[bi];
            var g = cache.Mesh(b.Mesh);
            if (b.Instanced)
            {
                Rlgl.EnableShader(litInstanced.Id);
                SetCommon(litInstanced, rs, camPos);
                litInstanced.Set("matViewProj", viewProj);
                SetMaterial(litInstanced, b.Material);
                g.DrawInstanced(b.Models);
                LastDrawCalls++;
            }
            else
            {
                Rlgl.EnableShader(lit.Id);
                SetCommon(lit, rs, camPos);
                lit.Set("matViewProj", viewProj);
                SetMaterial(lit, b.Material);
                foreach (ref readonly var m in b.Models)
                {
                    lit.Set("matModel", m);
                    g.Draw();
                    LastDrawCalls++;
                }
            }
        }

        // Impostor spheres: one instanced quad draw per material.
        if (list.Spheres.Count > 0)
        {
            BeginImpostors(sphere, rs, camPos, view, proj);
            var spheres = list.Spheres;
            for (int si = 0; si < spheres.Count; si++)
            {
                var sb = spheres[si];
                var m = sb.Material;
                sphere.Set("colDiffuse", m.Color.ToVec4());
                sphere.Set("emission", m.Emission.ToVec3());
                sphere.Set("unlit", m.Unlit ? 1f : 0f);
                quad.Draw(sb.Spheres);
                LastDrawCalls++;
            }
        }

        // Transparent meshes, far to near, without writing depth.
        var transparent = list.TransparentFor(cam);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.EnableShader(lit.Id);
            SetCommon(lit, rs, camPos);
            lit.Set("matViewProj", viewProj);
            for (int ti = 0; ti < transparent.Count; ti++)
            {
                var t = transparent[ti];
                SetMaterial(lit, t.Material);
                lit.Set("matModel", t.Model);
                cache.Mesh(t.Mesh).Draw();
                LastDrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();

        DrawEffects(cam, rs, view, proj);
    }

    /// <summary>Particles and trails go through raylib's vertex batch with the effect shader.</summary>
    private void DrawEffects(Camera cam, RenderSettings rs, in Matrix4x4 view, in Matrix4x4 proj)
    {
        DrawTape.Open(DrawTape.Kind.Effects); // one per camera, empty or not: the raw loop replays them camera by camera
        if (list.Particles.Count == 0 && list.Trails.Count == 0) { DrawTape.Close(); return; }
        var saved = BeginEffects(rs, view, proj);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var camPos = cam.Transform.Position;

        var trails = list.Trails;
        for (int i = 0; i < trails.Count; i++) DrawTrail(strip.Build(trails[i], camPos));
        Gl.DrawRenderBatchActive();

        var systems = list.Particles;
        for (int si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            BeginParticles(ps.Additive);
            foreach (ref readonly var p in ps.Particles)
            {
                var (c, size) = ParticleSystem.Look(p, ps.EndSizeFactor);
                Billboard(p.Position, right * (size * 0.5f), up * (size * 0.5f), c.ToRl());
            }
            EndParticles();
        }
        EndEffects(saved);
        DrawTape.Close();
    }

    private (Matrix4x4 Projection, Matrix4x4 View) BeginEffects(RenderSettings rs, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Gl.SetMatrixProjection(ViewMath.ToGl(proj));
        Gl.SetMatrixModelView(ViewMath.ToGl(view));
        Gl.EnableShader(effect.Id);
        Gl.Uniform(effect, "matView", view);
        Gl.Uniform(effect, "fogColor", new Vector4(rs.FogColor.ToVec3(), rs.FogEnabled ? 1f : 0f));
        Gl.Uniform(effect, "fogRange", new Vector2(rs.FogStart, rs.FogEnd));
        Gl.BeginShaderMode(effect.Shader);
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        return saved;
    }

    private void BeginParticles(bool additive)
    {
        Gl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Gl.Begin(DrawMode.Quads);
        Gl.SetTexture(dot.Id); // after Begin: rlgl resets the texture when the mode changes
    }

    private static void Billboard(Vector3 at, Vector3 r, Vector3 u, Raylib_cs.Color col)
    {
        Gl.Color4ub(col.R, col.G, col.B, col.A);
        Gl.TexCoord2f(0, 1); V(at - r - u);
        Gl.TexCoord2f(1, 1); V(at + r - u);
        Gl.TexCoord2f(1, 0); V(at + r + u);
        Gl.TexCoord2f(0, 0); V(at - r + u);
    }

    private static void EndParticles()
    {
        Gl.End();
        Gl.DrawRenderBatchActive();
        Gl.SetTexture(0);
    }

    private static void EndEffects((Matrix4x4 Projection, Matrix4x4 View) saved)
    {
        Gl.DrawRenderBatchActive();
        Gl.EndShaderMode();
        Gl.SetBlendMode(BlendMode.Alpha);
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
        Gl.SetMatrixProjection(saved.Projection);
        Gl.SetMatrixModelView(saved.View);
    }

    private Engine.Rendering.Mesh? warmCube;

    /// <summary>One small draw of each kind a level draws, with the states its frames use (an instanced mesh, an
    /// impostor sphere, a see-through mesh, a trail, particles in both blend modes), for a frame that a clear
    /// then hides. The software renderer builds a shader variant at the first draw of each, a stall apiece; a
    /// scene only just loaded has no balls or effects yet, so these would otherwise wait for its first frames.</summary>
    public void WarmVariants(RenderSettings rs, Viewport viewport, int windowHeight)
    {
        warmCube ??= Primitives.Cube();
        var g = cache.Mesh(warmCube);
        Rlgl.DrawRenderBatchActive();
        var (gx, gy, gw, gh) = Letterbox.ToGl(viewport, windowHeight);
        Rlgl.Viewport(gx, gy, gw, gh);
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var proj = ViewMath.Perspective(60f, gw / (float)Math.Max(1, gh), 0.1f, 100f);
        var viewProj = view * proj;
        var ahead = new Vector3(0f, 0f, 4f);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var material = new Material("warm-up", Engine.Core.Color.White);

        Rlgl.EnableShader(litInstanced.Id);
        SetCommon(litInstanced, rs, Vector3.Zero);
        litInstanced.Set("matViewProj", viewProj);
        SetMaterial(litInstanced, material);
        g.DrawInstanced([Matrix4x4.CreateTranslation(ahead)]);

        BeginImpostors(sphere, rs, Vector3.Zero, view, proj);
        sphere.Set("colDiffuse", material.Color.ToVec4());
        quad.Draw([new Vector4(ahead, 0.5f)]);

        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(lit.Id);
        SetCommon(lit, rs, Vector3.Zero);
        lit.Set("matViewProj", viewProj);
        SetMaterial(lit, material);
        lit.Set("matModel", Matrix4x4.CreateTranslation(ahead));
        g.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        var saved = BeginEffects(rs, view, proj);
        DrawTrail([new TrailEdge(ahead - Vector3.UnitX, ahead + Vector3.UnitX, Engine.Core.Color.White), new TrailEdge(ahead + Vector3.UnitY - Vector3.UnitX, ahead + Vector3.UnitY + Vector3.UnitX, Engine.Core.Color.White)]);
        Rlgl.DrawRenderBatchActive();
        foreach (bool additive in (ReadOnlySpan<bool>)[true, false])
        {
            BeginParticles(additive);
            Billboard(ahead, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, new Raylib_cs.Color(255, 255, 255, 255));
            EndParticles();
        }
        EndEffects(saved);
        Rlgl.DisableDepthTest();
    }

    private static void V(Vector3 p) => Gl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>Each two neighbouring cross-sections make one quad.</summary>
    private static void DrawTrail(IReadOnlyList<TrailEdge> edges)
    {
        if (edges.Count == 0) return;
        Gl.Begin(DrawMode.Quads);
        Gl.SetTexture(Rlgl.GetTextureIdDefault());
        var prev = edges[0];
        var prevC = prev.Color.ToRl();
        for (int i = 1; i < edges.Count; i++)
        {
            var e = edges[i];
            var col = e.Color.ToRl();
            Gl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A); Gl.TexCoord2f(0, 0); V(prev.Left);
            Gl.Color4ub(col.R, col.G, col.B, col.A); Gl.TexCoord2f(0, 1); V(e.Left);
            Gl.Color4ub(col.R, col.G, col.B, col.A); Gl.TexCoord2f(1, 1); V(e.Right);
            Gl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A); Gl.TexCoord2f(1, 0); V(prev.Right);
            prev = e; prevC = col;
        }
        Gl.End();
    }

    public void Unload()
    {
        lit.Unload(); litInstanced.Unload(); sphere.Unload(); effect.Unload();
        quad.Unload();
        Raylib.UnloadTexture(dot);
    }
}
