using System.Diagnostics;

namespace Bench;

/// <summary>Start-up: the game and a bare window program (bench/BareWindow) started alternately as child processes;
/// each is timed from just before it is started to the arrival of its "startup first_frame" line on standard error
/// (the game's also to "startup interactive", its first frame after which a tap on the title would press it).
/// The game runs on a data folder prepared once, where the privacy notice was already accepted.
/// <c>--published</c> first publishes the game as the player's package has it (self-contained, one file, precompiled)
/// into out/startup-published and times that executable.</summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = 5;
        string root = RepoRoot();
        string game = Path.Combine(root, "src/App/bin/Release/net10.0/basin-rush");
        string bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/bare-window");
        // With --dotnet-run the game is started the way a developer starts it: `dotnet run -c Release --project src/App`
        // (its up-to-date check included), to compare with a published build.
        string[] prefix = [];
        if (args.Contains("--dotnet-run"))
        {
            prefix = ["run", "-c", "Release", "--project", Path.Combine(root, "src/App"), "--"];
            game = "dotnet";
            args = args.Where(a => a != "--dotnet-run").ToArray();
        }
        if (args.Contains("--published"))
        {
            args = args.Where(a => a != "--published").ToArray();
            game = Publish(root);
            if (game.Length == 0) return 1;
        }
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1]); break;
                case "--game": game = Path.GetFullPath(args[i + 1]); break;
                case "--bare": bare = Path.GetFullPath(args[i + 1]); break;
            }
        }
        foreach (var exe in prefix.Length > 0 ? new[] { bare } : new[] { game, bare })
            if (!File.Exists(exe)) { Console.Error.WriteLine($"error: {exe} not found; build it first (dotnet build BasinRush.slnx -c Release)"); return 1; }

        string data = Path.Combine(Path.GetTempPath(), $"startup-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            // Accept the privacy notice once, so the title is what opens.
            var (prepared, _, _) = Time(game, [.. prefix, "--headless", "--show", "win", "--frames", "30", "--data-dir", data], marks: false);
            if (!prepared) { Console.Error.WriteLine("error: could not prepare the data folder"); return 1; }

            var first = new List<double>();
            var interactive = new List<double>();
            var bareFirst = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var (okB, b, _) = Time(bare, [], marks: true);
                var (okG, f, i) = Time(game, [.. prefix, "--frames", "600", "--data-dir", data], marks: true);
                if (!okB || !okG || double.IsNaN(f) || double.IsNaN(i) || double.IsNaN(b))
                {
                    Console.Error.WriteLine($"error: a child process ended without its start-up marks (bare {okB} {b:F0}, game {okG} {f:F0} {i:F0})");
                    return 1;
                }
                first.Add(f); interactive.Add(i); bareFirst.Add(b);
                Console.Error.WriteLine($"run {r + 1}: game first_frame_ms={f:F0} interactive_ms={i:F0} bare_ms={b:F0}");
            }
            double m = Stats.Median(first), b2 = Stats.Median(bareFirst);
            Console.WriteLine($"startup first_frame_ms={m:F0} interactive_ms={Stats.Median(interactive):F0} bare_ms={b2:F0} ratio={m / b2:F2}");
            return 0;
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    /// <summary>Starts the program and returns when its last mark came (it is then stopped) or it ended; the times
    /// are milliseconds from the start call, NaN for a mark that never came.</summary>
    private static (bool Ok, double First, double Interactive) Time(string exe, string[] args, bool marks)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (marks) psi.Environment["ENGINE_STARTUP_MARKS"] = "1";
        double first = double.NaN, interactive = double.NaN;
        var said = new List<string>();
        bool wantsInteractive = Path.GetFileNameWithoutExtension(exe) != "bare-window";
        using var done = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (e.Data == "startup first_frame") { first = now; if (!wantsInteractive) done.Set(); }
            else if (e.Data == "startup interactive") { interactive = now; done.Set(); }
            else if (e.Data != null) lock (said) said.Add(e.Data);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var exited = Task.Run(() => { p.WaitForExit(); done.Set(); });
        if (!done.Wait(TimeSpan.FromSeconds(60))) { p.Kill(entireProcessTree: true); return (false, first, interactive); }
        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true); // under dotnet run the game is a child of it
            p.WaitForExit();
            // The X server lets go of a killed window's connections a moment later; a window opened before that
            // sometimes cannot reach the display at all.
            Thread.Sleep(1000);
        }
        exited.Wait();
        if (double.IsNaN(marks ? first : 0))
            lock (said) Console.Error.WriteLine($"{Path.GetFileName(exe)} said: {string.Join(" | ", said.TakeLast(5))}");
        return (!marks || p.ExitCode == 0 || !double.IsNaN(first), first, interactive);
    }

    /// <summary>Publishes the game for this machine the way scripts/package.sh does; returns the executable, or ""
    /// when publishing failed.</summary>
    private static string Publish(string root)
    {
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string dir = Path.Combine(root, "out", "startup-published");
        var psi = new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, "src/App"), "-c", "Release", "-r", rid, "--self-contained", "true",
            "-o", dir, "-p:PublishSingleFile=true", "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:GenerateDocumentationFile=false"])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Console.Error.WriteLine($"# publishing the game ({rid}) to {dir}");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "basin-rush.exe" : "basin-rush");
        if (p.ExitCode != 0 || !File.Exists(exe))
        {
            Console.Error.WriteLine($"error: publishing failed (exit {p.ExitCode}): {string.Join(" | ", output.Split('\n').TakeLast(5))}");
            return "";
        }
        return exe;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BasinRush.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
