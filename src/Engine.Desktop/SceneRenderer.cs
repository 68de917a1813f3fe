using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using Color = Engine.Core.Color;

namespace Engine.Desktop;

/// <summary>Draws the 3D scene of a world for each active camera (ascending depth): opaque meshes batched by mesh and
/// material (instanced when there are several), spheres as impostors, then transparent meshes back to front, then
/// particles and trails.</summary>
internal sealed class SceneRenderer
{
    /// <summary>Groups of at least this many equal meshes go out in one instanced call.</summary>
    public const int InstanceThreshold = 4;

    private readonly GpuCache cache;
    private readonly bool sphereImpostors;
    private readonly ShaderProgram lit, litInstanced, sphere, effect;
    private uint quadVao, quadVbo, quadEbo, sphereVbo;
    private int sphereCapacity;
    private Raylib_cs.Texture2D dot;

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public readonly List<Matrix4x4> Models = new();
    }

    private sealed class SphereBatch
    {
        public Material Material = null!;
        public readonly List<Vector4> Spheres = new();
    }

    private readonly Dictionary<(int Mesh, int Material), Batch> batches = new();
    private readonly Dictionary<int, SphereBatch> sphereBatches = new();
    private readonly List<(float Distance, Matrix4x4 Model, Mesh Mesh, Material Material)> transparent = new();
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<TrailRenderer> trails = new();
    private Matrix4x4[] scratch = new Matrix4x4[256];

    public int LastDrawCalls { get; private set; }
    public int LastObjects { get; private set; }

    public SceneRenderer(GpuCache cache, bool sphereImpostors)
    {
        this.cache = cache;
        this.sphereImpostors = sphereImpostors;
        string[] litUniforms = ["matViewProj", "colDiffuse", "lightDir", "fogColor"];
        lit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment, [.. litUniforms, "matModel"]);
        litInstanced = new ShaderProgram("lit-instanced", Shaders.LitInstancedVertex, Shaders.LitFragment, litUniforms);
        sphere = new ShaderProgram("sphere-impostor", Shaders.SphereVertex, Shaders.SphereFragment, "matView", "matProjection", "eyeToWorld", "colDiffuse");
        effect = new ShaderProgram("effect", Shaders.EffectVertex, Shaders.EffectFragment, "matView", "fogColor");
        CreateQuad();
        dot = MakeDotTexture();
    }

    private unsafe void CreateQuad()
    {
        Vector3[] corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        ushort[] idx = [0, 1, 2, 0, 2, 3]; // counter-clockwise in GL eye space
        quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(quadVao);
        fixed (Vector3* p = corners) quadVbo = Rlgl.LoadVertexBuffer(p, 48, false);
        Rlgl.SetVertexAttribute(0, 3, GpuMesh.GL_FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* p = idx) quadEbo = Rlgl.LoadVertexBufferElement(p, 12, false);
        Rlgl.DisableVertexArray();
        EnsureSphereCapacity(1024);
    }

    private unsafe void EnsureSphereCapacity(int n)
    {
        if (n <= sphereCapacity) return;
        int cap = Math.Max(1024, sphereCapacity);
        while (cap < n) cap *= 2;
        Rlgl.EnableVertexArray(quadVao);
        if (sphereVbo != 0) Rlgl.UnloadVertexBuffer(sphereVbo);
        sphereVbo = Rlgl.LoadVertexBuffer(null, cap * 16, true);
        Rlgl.SetVertexAttribute(8, 4, GpuMesh.GL_FLOAT, false, 16, 0);
        Rlgl.EnableVertexAttribute(8);
        Rlgl.SetVertexAttributeDivisor(8, 1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        sphereCapacity = cap;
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

    /// <summary>Collects what is visible and updates every camera's aspect (also done before the frame's hooks).</summary>
    private void Collect(World world)
    {
        cameras.Clear(); renderers.Clear(); particles.Clear(); trails.Clear();
        foreach (var o in world.objects)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case MeshRenderer mr when mr.Enabled && !mr.IsDestroyed: renderers.Add(mr); break;
                    case Camera cam when cam.IsDrawing: cameras.Add(cam); break;
                    case ParticleSystem ps when !ps.IsDestroyed && ps.ParticleCount > 0: particles.Add(ps); break;
                    case TrailRenderer tr when tr.IsVisible && tr.PointCount > 0: trails.Add(tr); break;
                }
            }
        }
        // Stable: equal depths keep creation order.
        var sorted = cameras.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
        cameras.Clear();
        cameras.AddRange(sorted);
    }

    public static void SetAspects(World world, float aspect)
    {
        foreach (var cam in world.FindAll<Camera>()) cam.Aspect = aspect;
    }

    public void Draw(World world, Viewport viewport, int windowHeight)
    {
        Collect(world);
        LastDrawCalls = 0;
        LastObjects = renderers.Count;
        float aspect = viewport.Width / (float)Math.Max(1, viewport.Height);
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

        BuildBatches(rs);
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            cam.Aspect = aspect;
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
            DrawCamera(cam, rs, aspect);
        }

        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void BuildBatches(RenderSettings rs)
    {
        foreach (var b in batches.Values) b.Models.Clear();
        foreach (var b in sphereBatches.Values) b.Spheres.Clear();
        transparent.Clear();
        // With one camera, skip what lies wholly behind it or beyond where the fog (or the far plane) hides everything.
        bool cull = cameras.Count == 1;
        Vector3 camPos = default, camFwd = default;
        float limit = 0f;
        if (cull)
        {
            var ct = cameras[0].Transform;
            camPos = ct.Position;
            camFwd = ct.Forward;
            limit = cameras[0].Far;
            if (rs.FogEnabled) limit = MathF.Min(limit, rs.FogEnd);
        }
        foreach (var mr in renderers)
        {
            var mesh = mr.GetComponent<MeshFilter>()?.Mesh;
            var mat = mr.Material;
            if (mesh == null || mat == null || mesh.Indices.Length == 0) continue;
            var model = mr.Transform.LocalToWorldMatrix;
            if (cull && Hidden(cache.Mesh(mesh), model, camPos, camFwd, limit)) continue;
            if (mat.Transparent) { transparent.Add((0f, model, mesh, mat)); continue; }
            if (sphereImpostors && mesh.IsSphere && mat.MainTexture == null && TryUniformScale(model, out float scale))
            {
                var g = cache.Mesh(mesh);
                var centre = Vector3.Transform(g.Centre, model);
                if (!sphereBatches.TryGetValue(mat.Id, out var sb)) sphereBatches[mat.Id] = sb = new SphereBatch { Material = mat };
                sb.Spheres.Add(new Vector4(centre, g.Radius * scale));
                continue;
            }
            var key = (mesh.Id, mat.Id);
            if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch { Mesh = mesh, Material = mat };
            batch.Mesh = mesh; batch.Material = mat;
            batch.Models.Add(model);
        }
    }

    private static bool Hidden(GpuMesh g, in Matrix4x4 model, Vector3 camPos, Vector3 camFwd, float limit)
    {
        var d = Vector3.Transform(g.Centre, model) - camPos;
        float r = g.Radius * MaxAxisScale(model);
        return Vector3.Dot(d, camFwd) < -r || d.Length() - r > limit;
    }

    /// <summary>Whether a mesh at this placement is drawn by a single camera (the benchmark's raw loop draws the same set).</summary>
    internal bool WouldDraw(Engine.Rendering.Mesh mesh, in Matrix4x4 model, Camera cam, RenderSettings rs)
    {
        float limit = rs.FogEnabled ? MathF.Min(cam.Far, rs.FogEnd) : cam.Far;
        return !Hidden(cache.Mesh(mesh), model, cam.Transform.Position, cam.Transform.Forward, limit);
    }

    private static float MaxAxisScale(in Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>A sphere stays a sphere only under equal scale on all axes.</summary>
    private static bool TryUniformScale(in Matrix4x4 m, out float scale)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        scale = sx;
        float tol = 1e-3f * MathF.Max(sx, 1e-6f);
        return MathF.Abs(sx - sy) <= tol && MathF.Abs(sx - sz) <= tol && sx > 0f;
    }

    private void SetCommon(ShaderProgram p, RenderSettings rs, Vector3 cameraPos)
    {
        p.Set("lightDir", Vector3.Normalize(rs.LightDirection == Vector3.Zero ? -Vector3.UnitY : rs.LightDirection));
        p.Set("lightColor", rs.LightColor.ToVec3());
        p.Set("ambient", rs.AmbientColor.ToVec3());
        p.Set("fogColor", new Vector4(rs.FogColor.ToVec3(), rs.FogEnabled ? 1f : 0f));
        p.Set("fogRange", new Vector2(rs.FogStart, rs.FogEnd));
        p.Set("cameraPos", cameraPos);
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

    private void DrawCamera(Camera cam, RenderSettings rs, float aspect)
    {
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var view = ViewMath.View(camPos, camRot);
        var proj = ViewMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        var viewProj = view * proj;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // Opaque meshes.
        foreach (var b in batches.Values)
        {
            int n = b.Models.Count;
            if (n == 0) continue;
            var g = cache.Mesh(b.Mesh);
            if (n >= InstanceThreshold)
            {
                Rlgl.EnableShader(litInstanced.Id);
                SetCommon(litInstanced, rs, camPos);
                litInstanced.Set("matViewProj", viewProj);
                SetMaterial(litInstanced, b.Material);
                g.DrawInstanced(CollectionsMarshal.AsSpan(b.Models));
                LastDrawCalls++;
            }
            else
            {
                Rlgl.EnableShader(lit.Id);
                SetCommon(lit, rs, camPos);
                lit.Set("matViewProj", viewProj);
                SetMaterial(lit, b.Material);
                foreach (var m in b.Models)
                {
                    lit.Set("matModel", m);
                    g.Draw();
                    LastDrawCalls++;
                }
            }
        }

        // Impostor spheres: one instanced quad draw per material.
        if (sphereBatches.Values.Any(s => s.Spheres.Count > 0))
        {
            Rlgl.EnableShader(sphere.Id);
            SetCommon(sphere, rs, camPos);
            sphere.Set("matView", view);
            sphere.Set("matProjection", proj);
            Matrix4x4.Invert(view, out var eyeToWorld);
            eyeToWorld.Translation = Vector3.Zero;
            sphere.Set("eyeToWorld", eyeToWorld);
            foreach (var sb in sphereBatches.Values)
            {
                int n = sb.Spheres.Count;
                if (n == 0) continue;
                var m = sb.Material;
                sphere.Set("colDiffuse", m.Color.ToVec4());
                sphere.Set("emission", m.Emission.ToVec3());
                sphere.Set("unlit", m.Unlit ? 1f : 0f);
                DrawSpheres(CollectionsMarshal.AsSpan(sb.Spheres));
                LastDrawCalls++;
            }
        }

        // Transparent meshes, far to near, without writing depth.
        if (transparent.Count > 0)
        {
            for (int i = 0; i < transparent.Count; i++)
            {
                var t = transparent[i];
                transparent[i] = (Vector3.DistanceSquared(t.Model.Translation, camPos), t.Model, t.Mesh, t.Material);
            }
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            Rlgl.EnableShader(lit.Id);
            SetCommon(lit, rs, camPos);
            lit.Set("matViewProj", viewProj);
            foreach (var t in transparent)
            {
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

    private unsafe void DrawSpheres(ReadOnlySpan<Vector4> spheres)
    {
        EnsureSphereCapacity(spheres.Length);
        fixed (Vector4* p = spheres) Rlgl.UpdateVertexBuffer(sphereVbo, p, spheres.Length * 16, 0);
        Rlgl.EnableVertexArray(quadVao);
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, spheres.Length);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Particles and trails go through raylib's vertex batch with the effect shader.</summary>
    private void DrawEffects(Camera cam, RenderSettings rs, in Matrix4x4 view, in Matrix4x4 proj)
    {
        if (particles.Count == 0 && trails.Count == 0) return;
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ViewMath.ToGl(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToGl(view));
        Rlgl.EnableShader(effect.Id);
        effect.Set("matView", view);
        effect.Set("fogColor", new Vector4(rs.FogColor.ToVec3(), rs.FogEnabled ? 1f : 0f));
        effect.Set("fogRange", new Vector2(rs.FogStart, rs.FogEnd));
        Raylib.BeginShaderMode(effect.Shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var camPos = cam.Transform.Position;

        foreach (var tr in trails) DrawTrail(tr, camPos);
        Rlgl.DrawRenderBatchActive();

        foreach (var ps in particles)
        {
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(dot.Id); // after Begin: rlgl resets the texture when the mode changes
            foreach (ref readonly var p in ps.Particles)
            {
                var (c, size) = ParticleSystem.Look(p, ps.EndSizeFactor);
                var col = c.ToRl();
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(0, 1); V(p.Position - r - u);
                Rlgl.TexCoord2f(1, 1); V(p.Position + r - u);
                Rlgl.TexCoord2f(1, 0); V(p.Position + r + u);
                Rlgl.TexCoord2f(0, 0); V(p.Position - r + u);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private readonly List<(Vector3 P, float Age)> trailPoints = new();

    private void DrawTrail(TrailRenderer tr, Vector3 camPos)
    {
        trailPoints.Clear();
        foreach (var p in tr.Points) trailPoints.Add(p);
        if (tr.Head is Vector3 head && (trailPoints.Count == 0 || Vector3.DistanceSquared(trailPoints[^1].P, head) > 1e-8f))
            trailPoints.Add((head, 0f));
        int n = trailPoints.Count;
        if (n < 2 || tr.Time <= 0f) return;
        var tint = tr.Material?.Color ?? Color.White;

        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Vector3 prevL = default, prevR = default;
        Raylib_cs.Color prevC = default;
        for (int i = n - 1; i >= 0; i--)
        {
            // From the head (newest) back to the tail: t runs 0 → 1 with age.
            var (p, age) = trailPoints[i];
            float t = Math.Clamp(age / tr.Time, 0f, 1f);
            var next = i > 0 ? trailPoints[i - 1].P : p;
            var prev = i < n - 1 ? trailPoints[i + 1].P : p;
            var tangent = prev - next;
            if (tangent.LengthSquared() < 1e-10f) tangent = Vector3.UnitZ;
            var side = Vector3.Cross(tangent, camPos - p);
            side = side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
            float w = tr.Width * (1f + (tr.EndWidthFactor - 1f) * t) * 0.5f;
            var c = tr.ColorGradient.Evaluate(t);
            var col = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a).ToRl();
            var l = p - side * w;
            var r = p + side * w;
            if (i < n - 1)
            {
                Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A); Rlgl.TexCoord2f(0, 0); V(prevL);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.TexCoord2f(0, 1); V(l);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.TexCoord2f(1, 1); V(r);
                Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A); Rlgl.TexCoord2f(1, 0); V(prevR);
            }
            prevL = l; prevR = r; prevC = col;
        }
        Rlgl.End();
    }

    public void Unload()
    {
        lit.Unload(); litInstanced.Unload(); sphere.Unload(); effect.Unload();
        if (sphereVbo != 0) Rlgl.UnloadVertexBuffer(sphereVbo);
        Rlgl.UnloadVertexBuffer(quadVbo);
        Rlgl.UnloadVertexBuffer(quadEbo);
        Rlgl.UnloadVertexArray(quadVao);
        Raylib.UnloadTexture(dot);
    }
}
