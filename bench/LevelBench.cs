using static Bench.Stats;
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game;

namespace Bench;

/// <summary>A whole five-stage level played headless by the autopilot (how much faster than real time), and the
/// time to build such a level (scene load plus the first frame, which builds the stages).</summary>
internal static class LevelBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 5;
        Log.ToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "level-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        try
        {
            var builds = new List<double>();
            var factors = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                LevelSetup.Prepare(level: 7); // levels from index 7 on have five stages
                var runner = new HeadlessRunner(seed: 100 + i);
                GameContent.Register(runner.World);
                var watcher = new LevelWatcher(runner.World);
                runner.World.AddSystem(watcher);
                runner.Input = new Autopilot(runner.World, 100 + i) { HoldAtEndScreen = true };

                var sw = Stopwatch.StartNew();
                runner.LoadScene(0);
                runner.Step();
                builds.Add(sw.Elapsed.TotalMilliseconds);
                if (scr_Perm.i_stages != 5) throw new InvalidOperationException($"expected 5 stages, got {scr_Perm.i_stages}");

                sw.Restart();
                double simStart = runner.World.Time.ElapsedTime;
                int frames = 0;
                while (watcher.Results.Count == 0 && frames < 60 * 300) { runner.Step(); frames++; }
                double wall = sw.Elapsed.TotalSeconds;
                double sim = runner.World.Time.ElapsedTime - simStart;
                if (watcher.Results.Count == 0) throw new InvalidOperationException("the level did not finish");
                factors.Add(sim / wall);
                World.ClearCurrent();
            }
            Console.WriteLine($"level stages=5 realtime_factor={Median(factors):F1} build_ms={Median(builds):F2}");
            Console.WriteLine($"level runs={runs} realtime_factor_min={factors.Min():F1} build_ms_max={builds.Max():F2}");
            return 0;
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }


}
