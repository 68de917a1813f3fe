using Engine.Hosting;
using Engine.Platform;

namespace App;

// The run without a window.
public static partial class Launcher
{
    private static int RunHeadless(AppOptions o, RunExtras run)
    {
        var runner = run.Replay is { } rp ? new HeadlessRunner(o.Seed, null, rp.Width, rp.Height) : new HeadlessRunner(o.Seed);
        var session = new Session(runner.World, o, r => { var line = r.ToJson(); run.Report(line); Console.Out.WriteLine(line); });
        runner.Input = run.Wrap(runner.World, session.Pilot ?? runner.Input);
        run.BeforeFirstScene();
        session.LoadFirstScene();
        if (run.Playback is { } playback)
        {
            while (!playback.Done && !Application.QuitRequested) runner.Step(playback.FrameTime(playback.FramesPlayed));
            return run.Check();
        }
        // A level takes well under three simulated minutes; a stuck run must still end.
        long frames = session.Watcher != null ? (long)session.Wanted * 60 * 180 : o.Frames ?? 600;
        for (long f = 0; f < frames && !Application.QuitRequested; f++) runner.Step();
        if (session.Watcher is { } watcher && watcher.Results.Count < session.Wanted)
        {
            Console.Error.WriteLine($"error: only {watcher.Results.Count} of {session.Wanted} levels finished within {frames} frames");
            return 1;
        }
        Log.Info($"headless run finished: {runner.World.Time.FrameCount} frames, {runner.World.Time.UnscaledElapsedTime:F2} s");
        return 0;
    }
}
