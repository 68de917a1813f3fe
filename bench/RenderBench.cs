using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Demo;
using Engine.Platform;
using static Bench.Stats;

namespace Bench;

/// <summary>Frame times of a scene in a real window, our whole frame against a raw raylib loop that redraws the very
/// frame we just drew (<see cref="RawSceneLoop"/>: its 3D part, then the same interface and effect calls ours made);
/// the two alternate frame by frame in one window, so both see the same content and the same machine. Once a run,
/// the two pictures of one frame are compared pixel for pixel (<c>identical=1</c> when they match).
/// <c>ratio</c> is our whole frame over the raw loop, <c>draw_ratio</c> our frame less its update (scripts, physics:
/// work the raw loop does not do) over it, and <c>scene_only_ratio</c> our frame over the raw loop's 3D part alone.
/// <code>bench render [--game] [--frames 600] [--balls 600] [--window 540x960] [--msaa] [--no-ui]</code>
/// <c>--game</c> plays a five-stage level with the autopilot; without it the demo scene with its balls.
/// <c>--no-ui</c> leaves the interface out of our frame (the raw loop never draws it), to see what it costs.
/// <c>bench render --show [--screenshot PATH --frames N]</c> only opens the demo.</summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = 600, balls = DemoScene.DefaultBalls, warmup = 120;
        int w = 540, h = 960;
        bool show = false, msaa = false, game = false, withUi = true;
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
                case "--no-ui": withUi = false; break;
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

        var (scene, input) = game ? NewGameWorld() : (NewDemoWorld(balls), null);
        var r = Measure(scene, input, w, h, warmup, frames, msaa, withUi);
        string what = game ? "level" : $"balls={balls}";
        double m = Median(r.Ours), raw = Median(r.Raw), raw3d = Median(r.RawScene);
        // The raw loop does no game work: our frame less its update (scripts, physics) is the part that draws.
        double drawing = Median(r.Ours.Select((o, i) => o - r.Update[i]).ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render {what} median_ms={m:F2} p95_ms={Percentile(r.Ours, 0.95):F2} p99_ms={Percentile(r.Ours, 0.99):F2} worst_ms={r.Ours.Max():F2} raw_median_ms={raw:F2} ratio={m / raw:F2} draw_ratio={drawing / raw:F2} identical={(r.Identical ? 1 : 0)} ui_ms={Median(r.Ui):F2} alloc_bytes_per_frame={Median(r.Alloc):F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render detail update_median_ms={Median(r.Update):F2} without_update_median_ms={drawing:F2} raw_scene_only_median_ms={raw3d:F2} scene_only_ratio={m / raw3d:F2} scene_only_draw_ratio={drawing / raw3d:F2} draw_median_ms={Median(r.Draw):F2} fixed_median_ms={Median(r.Fixed):F2} raw_p95_ms={Percentile(r.Raw, 0.95):F2} alloc_mean_bytes={r.Alloc.Average():F0} alloc_frames_over_64={r.Alloc.Count(a => a > 64)} draw_calls={r.OurCalls} raw_draw_calls={r.RawCalls} replayed_calls={r.ReplayedCalls} frames={frames} warmup={warmup} lp_threads={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}"));
        if (!r.Identical) Console.Error.WriteLine($"render: the raw loop's picture differs from ours ({r.Differing} pixels)");
        return 0;
    }

    private static World NewDemoWorld(int balls)
    {
        var world = new World();
        world.MakeCurrent();
        world.Random.Reseed(1);
        DemoScene.Register(world, balls);
        world.Scenes.LoadNow(0);
        return world;
    }

    /// <summary>The game scene on a five-stage level, played by the autopilot (the busiest scene the game draws).</summary>
    private static (World, IInputSource?) NewGameWorld()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(Application.PersistentDataPath);
        Game.LevelSetup.Prepare(level: 7);
        var world = new World();
        world.MakeCurrent();
        world.Random.Reseed(1);
        Game.GameContent.Register(world);
        world.Scenes.LoadNow(0);
        return (world, new Game.Autopilot(world, 1) { HoldAtEndScreen = true });
    }

    private sealed record Result(List<double> Ours, List<double> Raw, List<double> RawScene, List<double> Ui, List<double> Update,
        List<double> Draw, List<double> Fixed, List<double> Alloc, int OurCalls, int RawCalls, int ReplayedCalls, bool Identical, long Differing);

    /// <summary>Each round: our whole frame (update, scene, interface, swap), then the raw loop redrawing that frame
    /// (its scene, then the recorded interface and effect calls), then the raw loop's scene alone. Each is timed from
    /// the start of its frame to the end of its swap. The last warm-up round writes both whole pictures and compares them.</summary>
    private static Result Measure(World world, IInputSource? input, int w, int h, int warmup, int frames, bool msaa, bool withUi)
    {
        var res = new Result(new(frames), new(frames), new(frames), new(frames), new(frames), new(frames), new(frames), new(frames), 0, 0, 0, false, -1);
        int ourCalls = 0, rawCalls = 0, replayed = 0;
        bool identical = false;
        long differing = -1;
        using var host = new DesktopHost(world, new DesktopOptions
            { WindowWidth = w, WindowHeight = h, Unthrottled = true, FixedFrameTime = 1f / 60f, Audio = false, Msaa = msaa, Input = input, Interface = withUi });
        var raw = new RawSceneLoop(host.Cache);
        var tape = new DrawTape();
        DrawTape.Recording = tape;
        string dir = Path.Combine(Path.GetTempPath(), $"basin-rush-render-check-{Environment.ProcessId}");
        try
        {
            for (int i = 0; i < warmup + frames; i++)
            {
                bool check = i == warmup - 1;
                string oursPng = Path.Combine(dir, "ours.png"), rawPng = Path.Combine(dir, "raw.png");
                if (check) Directory.CreateDirectory(dir);
                tape.Clear();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(capture: check ? oursPng : null);
                double ours = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                raw.Capture(host.Scene.List, world.Render, tape);
                long t1 = Stopwatch.GetTimestamp();
                raw.DrawFrame(host.Viewport, Raylib_cs.Raylib.GetScreenHeight(), capture: check ? rawPng : null);
                double rawMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                long t2 = Stopwatch.GetTimestamp();
                raw.DrawFrame(host.Viewport, Raylib_cs.Raylib.GetScreenHeight(), replay: false);
                double sceneMs = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
                if (check) (identical, differing) = SamePicture(oursPng, rawPng);
                if (i < warmup) continue;
                res.Ours.Add(ours); res.Raw.Add(rawMs); res.RawScene.Add(sceneMs); res.Ui.Add(host.LastUiMs);
                res.Update.Add(host.LastTimes.Update); res.Draw.Add(host.LastTimes.Draw); res.Fixed.Add(host.LastFixedMs);
                res.Alloc.Add(host.LastAllocatedBytes);
                ourCalls = host.Scene.LastDrawCalls; rawCalls = raw.LastDrawCalls; replayed = tape.CallCount;
            }
        }
        finally
        {
            DrawTape.Recording = null;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        raw.Unload();
        return res with { OurCalls = ourCalls, RawCalls = rawCalls, ReplayedCalls = replayed, Identical = identical, Differing = differing };
    }

    /// <summary>Whether two PNG files hold the same pixels, and how many differ.</summary>
    private static unsafe (bool Same, long Differing) SamePicture(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return (false, -1);
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Format != ib.Format) return (false, -1);
            Raylib_cs.Raylib.ImageFormat(ref ia, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            Raylib_cs.Raylib.ImageFormat(ref ib, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pa = new ReadOnlySpan<uint>(ia.Data, ia.Width * ia.Height);
            var pb = new ReadOnlySpan<uint>(ib.Data, ib.Width * ib.Height);
            long diff = 0;
            for (int i = 0; i < pa.Length; i++) if (pa[i] != pb[i]) diff++;
            return (diff == 0, diff);
        }
        finally { Raylib_cs.Raylib.UnloadImage(ia); Raylib_cs.Raylib.UnloadImage(ib); }
    }
}
