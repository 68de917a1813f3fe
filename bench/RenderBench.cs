using static Bench.Stats;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Demo;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;

namespace Bench;

/// <summary>Frame times of the busiest scene (the demo with its balls) in a real window, against a minimal raw
/// raylib loop drawing the same geometry with the same shaders in the same run.
/// <code>bench render [--frames 600] [--balls 600] [--window 540x960]</code>
/// <c>bench render --show [--screenshot PATH --frames N]</c> only opens the demo (a stand-in until the App has it).</summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = 600, balls = DemoScene.DefaultBalls, warmup = 60;
        int w = 540, h = 960;
        bool show = false, msaa = false, game = false;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--balls": balls = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--window": (w, h) = DesktopOptions.ParseSize(Next()); break;
                case "--show": show = true; break;
                case "--msaa": msaa = true; break;
                case "--game": game = true; break;
                case "--screenshot": screenshot = Next(); show = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "basin-rush-bench");

        if (show)
        {
            var world = NewDemoWorld(balls);
            return DesktopHost.Run(world, new DesktopOptions
            {
                WindowWidth = w, WindowHeight = h, Msaa = msaa, ScreenshotPath = screenshot,
                Frames = screenshot != null && frames == 600 ? 30 : (show && screenshot == null && frames == 600 ? 0 : frames),
            });
        }

        Func<(World, Engine.Platform.IInputSource?)> make = game ? NewGameWorld : () => (NewDemoWorld(balls), null);
        var ours = MeasureEngine(make, w, h, warmup, frames, msaa, out var frozen, out var updates, out var draws);
        var raw = MeasureRaw(frozen, w, h, warmup, frames, msaa);
        double m = Median(ours), p95 = Percentile(ours, 0.95), r = Median(raw);
        string what = game ? $"level stages={Game.scr_Perm.i_stages}" : $"balls={balls}";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render {what} median_ms={m:F2} p95_ms={p95:F2} raw_median_ms={r:F2} ratio={m / r:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render detail engine_update_median_ms={Median(updates):F2} draw_submit_median_ms={Median(draws):F2} raw_p95_ms={Percentile(raw, 0.95):F2} frames={frames}"));
        return 0;
    }

    private static World NewDemoWorld(int balls)
    {
        GameRandom.Reseed(1);
        var world = new World();
        world.MakeCurrent();
        DemoScene.Register(world, balls);
        world.Scenes.LoadNow(0);
        return world;
    }

    /// <summary>The game scene on a five-stage level, played by the autopilot (the busiest scene the game draws).</summary>
    private static (World, Engine.Platform.IInputSource?) NewGameWorld()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(Application.PersistentDataPath);
        Game.LevelSetup.Prepare(level: 7);
        GameRandom.Reseed(1);
        var world = new World();
        world.MakeCurrent();
        Game.GameContent.Register(world);
        world.Scenes.LoadNow(0);
        return (world, new Game.Autopilot(world, 1) { HoldAtEndScreen = true });
    }

    /// <summary>What the raw loop draws: every mesh with its final placement and material, captured from the demo.</summary>
    private sealed record Frozen(List<(Mesh Mesh, Material Material, Matrix4x4 Model)> Items, Camera Camera, RenderSettings Render);

    private static List<double> MeasureEngine(Func<(World, Engine.Platform.IInputSource?)> make, int w, int h, int warmup, int frames, bool msaa, out Frozen frozen,
        out List<double> updates, out List<double> draws)
    {
        var (world, input) = make();
        var times = new List<double>(frames);
        updates = new List<double>(frames);
        draws = new List<double>(frames);
        using (var host = new DesktopHost(world, new DesktopOptions
               { WindowWidth = w, WindowHeight = h, Unthrottled = true, FixedFrameTime = 1f / 60f, Audio = false, Msaa = msaa, Input = input }))
        {
            for (int i = 0; i < warmup + frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                if (i < warmup) continue;
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                updates.Add(host.LastTimes.Update);
                draws.Add(host.LastTimes.Draw);
            }
            var items = new List<(Mesh, Material, Matrix4x4)>();
            var main = world.FindAll<Camera>().First(c => c.IsMain);
            // The same set our renderer draws in the last frame: what its culling keeps.
            foreach (var mr in world.FindAll<MeshRenderer>())
                if (mr.Enabled && mr.GetComponent<MeshFilter>()?.Mesh is { } mesh && mr.Material is { } mat
                    && RenderList.WouldDraw(mesh, mr.Transform.LocalToWorldMatrix, main, world.Render))
                    items.Add((mesh, mat, mr.Transform.LocalToWorldMatrix));
            frozen = new Frozen(items, main, world.Render);
        }
        return times;
    }

    /// <summary>The floor: a plain raylib loop with the geometry uploaded once, drawn with the same shaders
    /// (spheres as impostors in one instanced call, other meshes one call each) and nothing else.</summary>
    private static unsafe List<double> MeasureRaw(Frozen f, int w, int h, int warmup, int frames, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(w, h, "raw");
        Raylib.SetTargetFPS(0);
        var cache = new GpuCache();
        var lit = new ShaderProgram("raw-lit", Shaders.LitVertex, Shaders.LitFragment, "matModel");
        var sph = new ShaderProgram("raw-sphere", Shaders.SphereVertex, Shaders.SphereFragment, "matView");
        var meshes = f.Items.Where(x => !x.Mesh.IsSphere || x.Material.MainTexture != null).Select(x => (G: cache.Mesh(x.Mesh), x.Material, x.Model)).ToList();
        var spheres = f.Items.Where(x => x.Mesh.IsSphere && x.Material.MainTexture == null)
            .GroupBy(x => x.Material)
            .Select(g => (Material: g.Key, Data: g.Select(x => new Vector4(Vector3.Transform(x.Mesh.Bounds.Centre, x.Model), x.Mesh.Bounds.Radius * new Vector3(x.Model.M11, x.Model.M12, x.Model.M13).Length())).ToArray()))
            .ToList();
        // Quad with a per-instance sphere stream.
        Vector3[] corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        ushort[] idx = [0, 1, 2, 0, 2, 3];
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo; fixed (Vector3* p = corners) vbo = Rlgl.LoadVertexBuffer(p, 48, false);
        Rlgl.SetVertexAttribute(0, 3, GpuMesh.GL_FLOAT, false, 0, 0); Rlgl.EnableVertexAttribute(0);
        uint ebo; fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, 12, false);
        int maxSpheres = Math.Max(1, spheres.Sum(s => s.Data.Length));
        uint inst = Rlgl.LoadVertexBuffer(null, maxSpheres * 16, true);
        Rlgl.SetVertexAttribute(8, 4, GpuMesh.GL_FLOAT, false, 16, 0); Rlgl.EnableVertexAttribute(8); Rlgl.SetVertexAttributeDivisor(8, 1);
        Rlgl.DisableVertexArray();

        var cam = f.Camera;
        var view = ViewMath.View(cam.Transform.Position, cam.Transform.Rotation);
        var proj = ViewMath.Perspective(cam.FieldOfView, w / (float)h, cam.Near, cam.Far);
        var rs = f.Render;
        var fog = new Vector4(rs.FogColor.r, rs.FogColor.g, rs.FogColor.b, rs.FogEnabled ? 1 : 0);
        var times = new List<double>(frames);
        for (int i = 0; i < warmup + frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color((byte)(fog.X * 255), (byte)(fog.Y * 255), (byte)(fog.Z * 255), (byte)255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableShader(lit.Id);
            lit.Set("matViewProj", view * proj);
            lit.Set("lightDir", rs.LightDirection); lit.Set("lightColor", new Vector3(rs.LightColor.r, rs.LightColor.g, rs.LightColor.b));
            lit.Set("ambient", new Vector3(rs.AmbientColor.r, rs.AmbientColor.g, rs.AmbientColor.b));
            lit.Set("fogColor", fog); lit.Set("fogRange", new Vector2(rs.FogStart, rs.FogEnd)); lit.Set("cameraPos", cam.Transform.Position);
            lit.Set("texture0", 0);
            foreach (var (g, mat, model) in meshes)
            {
                lit.Set("colDiffuse", new Vector4(mat.Color.r, mat.Color.g, mat.Color.b, mat.Color.a));
                lit.Set("uvTransform", new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y));
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(mat.MainTexture != null ? cache.Texture(mat.MainTexture).Id : Rlgl.GetTextureIdDefault());
                lit.Set("matModel", model);
                g.Draw();
            }
            Rlgl.EnableShader(sph.Id);
            sph.Set("matView", view); sph.Set("matProjection", proj);
            Matrix4x4.Invert(view, out var e2w); e2w.Translation = Vector3.Zero; sph.Set("eyeToWorld", e2w);
            sph.Set("lightDir", rs.LightDirection); sph.Set("lightColor", new Vector3(rs.LightColor.r, rs.LightColor.g, rs.LightColor.b));
            sph.Set("ambient", new Vector3(rs.AmbientColor.r, rs.AmbientColor.g, rs.AmbientColor.b));
            sph.Set("fogColor", fog); sph.Set("fogRange", new Vector2(rs.FogStart, rs.FogEnd));
            foreach (var (mat, data) in spheres)
            {
                sph.Set("colDiffuse", new Vector4(mat.Color.r, mat.Color.g, mat.Color.b, mat.Color.a));
                fixed (Vector4* p = data) Rlgl.UpdateVertexBuffer(inst, p, data.Length * 16, 0);
                Rlgl.EnableVertexArray(vao);
                Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, data.Length);
                Rlgl.DisableVertexArray();
            }
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            if (i >= warmup) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Rlgl.UnloadVertexBuffer(inst); Rlgl.UnloadVertexBuffer(vbo); Rlgl.UnloadVertexBuffer(ebo); Rlgl.UnloadVertexArray(vao);
        lit.Unload(); sph.Unload(); cache.Unload();
        Raylib.CloseWindow();
        return times;
    }

}
