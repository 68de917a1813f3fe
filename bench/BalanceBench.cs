using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game;

namespace Bench;

/// <summary>How hard the levels are for a careful player: the autopilot plays each of levels 1–30 ten times with
/// different seeds, each attempt in a process of its own (so no state carries over), as many at once as the machine
/// has cores.</summary>
internal static class BalanceBench
{
    private const int Attempts = 10;

    public static int Run(string[] args)
    {
        int first = 1, last = 30;
        if (args.Length > 0) last = int.Parse(args[0], CultureInfo.InvariantCulture);
        if (args.Length > 1) { first = last; last = int.Parse(args[1], CultureInfo.InvariantCulture); }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var jobs = new List<(int Level, int Seed)>();
        for (int level = first; level <= last; level++)
            for (int a = 0; a < Attempts; a++) jobs.Add((level, 1000 + a));

        // Each attempt twice: the careful pilot, and a player who only taps to start and never steers.
        var results = new (bool Won, double Ratio)[jobs.Count];
        var tapOnly = new bool[jobs.Count];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, 2 * jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            int i = k % jobs.Count;
            var (level, seed) = jobs[i];
            if (k < jobs.Count) results[i] = RunChild(self, level, seed, tapOnly: false);
            else tapOnly[i] = RunChild(self, level, seed, tapOnly: true).Won;
        });

        int levelsWithHalf = 0, totalWins = 0;
        for (int level = first; level <= last; level++)
        {
            var ids = Enumerable.Range(0, jobs.Count).Where(i => jobs[i].Level == level).ToArray();
            var mine = ids.Select(i => results[i]).ToArray();
            int wins = mine.Count(r => r.Won), tapWins = ids.Count(i => tapOnly[i]);
            totalWins += wins;
            if (wins * 2 >= mine.Length) levelsWithHalf++;
            Console.WriteLine(FormattableString.Invariant(
                $"balance level={level} wins={wins} tap_only_wins={tapWins} attempts={mine.Length} mean_counted_ratio={mine.Average(r => r.Ratio):F3}"));
        }
        int levels = last - first + 1;
        Console.WriteLine(FormattableString.Invariant(
            $"balance summary levels={levels} attempts={jobs.Count} wins={totalWins} win_rate={(double)totalWins / jobs.Count:F3} levels_won_half_or_more={levelsWithHalf} seconds={sw.Elapsed.TotalSeconds:F1}"));
        return 0;
    }

    private static (bool Won, double Ratio) RunChild(string self, int level, int seed, bool tapOnly)
    {
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the first argument is the bench's own assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BalanceBench).Assembly.Location);
        foreach (var a in new[] { "balance-attempt", level.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (tapOnly) psi.ArgumentList.Add("--tap-only");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("attempt ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"attempt level {level} seed {seed} failed ({p.ExitCode}): {error.Trim()}");
        var parts = line.Split(' ');
        return (parts[1] == "win", double.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>One attempt at a level (1-based), printed as "attempt win|fail RATIO".</summary>
    public static int RunAttempt(string[] args)
    {
        int level = int.Parse(args[0], CultureInfo.InvariantCulture);
        int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool tapOnly = args.Contains("--tap-only");
        Log.ToConsole = false;
        using (new ScratchDataFolder("balance"))
        {
            LevelSetup.Prepare(level - 1);
            var (runner, watcher) = LevelSetup.StartWatched(seed, w => new Autopilot(w, seed) { HoldAtEndScreen = true, Sloppiness = 0f, TapOnly = tapOnly });
            for (int f = 0; f < 60 * 300 && watcher.Results.Count == 0; f++) runner.Step();
            var r = watcher.Results.FirstOrDefault() ?? throw new InvalidOperationException("the level did not finish");
            // A failed attempt ends at the basin of the stage it was on; later stages were never played.
            int played = r.Won ? r.Stages : Math.Min(scr_Game.stageNow + 1, r.Stages);
            Console.WriteLine(FormattableString.Invariant($"attempt {(r.Won ? "win" : "fail")} {CountedRatio(r, played):F4}"));
            return 0;
        }
    }

    /// <summary>The mean share of a stage's balls that its basin counted, over the first stages played.</summary>
    public static double CountedRatio(LevelResult r, int played)
    {
        int reached = Math.Clamp(played, 1, r.Stages);
        double sum = 0;
        for (int s = 0; s < reached; s++) sum += r.Balls[s] > 0 ? (double)r.Counted[s] / r.Balls[s] : 1.0;
        return sum / reached;
    }
}
