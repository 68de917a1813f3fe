/*
 * Run plays levels through Play with seeds 100, 101 and so on, sets the first Level apart and
 * prints medians and extremes of the rest. Play times the scene load plus first step, then steps
 * with a StepProfile attached until the watcher holds a result. Parts and Stages fix the order of
 * the arrays in a Level, so Run can label each entry by index. Headline figures go to standard
 * output, the breakdowns to standard error.
 */
using System.Diagnostics;
using Engine.Physics;
using Engine.Platform;
using Game;
using static Bench.Stats;

namespace Bench;

/// <summary>Whole five-stage levels played headless by the autopilot, one after another in this process: how much
/// faster than real time, the time to build such a level (scene load plus the first frame, which builds the stages),
/// the CPU time over the wall time (cores used) and what a physics step costs. The first level pays for first-use
/// compilation and is reported on its own (cold); the others give the medians (warm).</summary>
internal static class LevelBench
{
    private static readonly StepProfile.Part[] Parts = Enum.GetValues<StepProfile.Part>();

    /// <summary>
    /// Last is filtered out and gets no column; the remaining values also index JitterStageMs in
    /// Play.
    /// </summary>
    private static readonly Jitter2.World.Timings[] Stages = Enum.GetValues<Jitter2.World.Timings>().Where(t => t != Jitter2.World.Timings.Last).ToArray();

    /// <summary>
    /// StepUs is the sum of PartUs, so time outside the profiled parts is not in it.
    /// </summary>
    private sealed record Level(double Factor, double BuildMs, double Cores, double StepUs, double[] PartUs, double[] StageUs, double AwakeMean, int AwakeMax, double PairFilterCalls);

    public static int Run(string[] args)
    {
        // At least two runs, because the warm figures need a level after the cold one: 1 becomes
        // 2, and a missing or unparsable count gives 5.
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? Math.Max(2, r) : 5;
        Log.ToConsole = false;
        using (new ScratchDataFolder("level-bench"))
        {
            var levels = new List<Level>();
            for (int i = 0; i < runs; i++) levels.Add(Play(100 + i));
            var cold = levels[0];
            var warm = levels.Skip(1).ToList();
            // Each figure gets its own median, so values on one printed line can come from
            // different levels.
            double M(Func<Level, double> f) => Median(warm.Select(f).ToList());
            Console.WriteLine($"level stages=5 realtime_factor={M(l => l.Factor):F1} build_ms={M(l => l.BuildMs):F2} cores_used={M(l => l.Cores):F2} step_us={M(l => l.StepUs):F0}");
            Console.WriteLine($"level cold realtime_factor={cold.Factor:F1} build_ms={cold.BuildMs:F2} cores_used={cold.Cores:F2} step_us={cold.StepUs:F0}");
            Console.WriteLine($"level runs={runs} warm_realtime_factor_min={warm.Min(l => l.Factor):F1} warm_build_ms_max={warm.Max(l => l.BuildMs):F2}");
            var parts = string.Join(' ', Parts.Select((p, k) => $"{p.ToString().ToLowerInvariant()}={M(l => l.PartUs[k]):F1}"));
            var stages = string.Join(' ', Stages.Select((t, k) => $"{t.ToString().ToLowerInvariant()}={M(l => l.StageUs[k]):F1}"));
            Console.Error.WriteLine($"# warm step parts, mean us per step: {parts}; awake bodies mean={M(l => l.AwakeMean):F0} max={warm.Max(l => l.AwakeMax)}; pair filter calls per step={M(l => l.PairFilterCalls):F0}");
            Console.Error.WriteLine($"# warm Jitter stages, mean us per step: {stages}");
            return 0;
        }
    }

    private static Level Play(int seed)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        LevelSetup.Prepare(level: 7); // levels from index 7 on have five stages
        // With load off, the scene load is left to the timed LoadScene call below.
        var (runner, watcher) = LevelSetup.StartWatched(seed, w => new Autopilot(w, seed) { HoldAtEndScreen = true }, load: false);
        using var _ = runner;

        var sw = Stopwatch.StartNew();
        runner.LoadScene(0);
        runner.Step();
        double build = sw.Elapsed.TotalMilliseconds;
        if (scr_Perm.i_stages != 5) throw new InvalidOperationException($"expected 5 stages, got {scr_Perm.i_stages}");

        var physics = runner.World.Physics;
        var profile = new StepProfile();
        // Attached only after the build, which keeps the first step out of the per-step means.
        physics.Profile = profile;
        long awakeSum = 0;
        int awakeMax = 0;
        var play = Stopwatch.StartNew();
        double simStart = runner.World.Time.ElapsedTime;
        int frames = 0;
        // The cap of 18,000 frames turns a level that never ends into the exception below instead
        // of a hang.
        while (watcher.Results.Count == 0 && frames < 60 * 300)
        {
            runner.Step();
            frames++;
            int awake = physics.Jitter.RigidBodies.ActiveCount;
            awakeSum += awake;
            awakeMax = Math.Max(awakeMax, awake);
        }
        double wall = play.Elapsed.TotalSeconds;
        double sim = runner.World.Time.ElapsedTime - simStart;
        // Process caches its figures; without Refresh the second reading would repeat the first.
        process.Refresh();
        double cores = (process.TotalProcessorTime - cpu0).TotalSeconds / sw.Elapsed.TotalSeconds;
        if (watcher.Results.Count == 0) throw new InvalidOperationException("the level did not finish");
        physics.Profile = null;
        // Costs are divided by physics steps, not frames; the minimum of 1 avoids dividing by
        // zero.
        int steps = Math.Max(1, profile.Steps);
        var partUs = Parts.Select(p => profile.Microseconds(p) / steps).ToArray();
        // Milliseconds to microseconds per step: 30 ms over 600 steps gives 50.
        var stageUs = Stages.Select(t => profile.JitterStageMs[(int)t] * 1000.0 / steps).ToArray();
        // Sixty simulated seconds played in 4 wall seconds give a factor of 15.
        return new Level(sim / wall, build, cores, partUs.Sum(), partUs, stageUs, awakeSum / (double)Math.Max(1, frames), awakeMax,
                         profile.PairFilterCalls / (double)steps);
    }
}
