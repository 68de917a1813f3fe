using Engine.Core;
using Engine.Platform;

namespace App;

// The run in a window: the content and the first scene are made while it opens.
public static partial class Launcher
{
    /// <summary>Generates the content and readies its copying, then collects twice while the main thread is still inside the window
    /// library: a collection moves what survives one generation up, so the second one puts the content kept for the
    /// whole run in the old generation. Left young, it would be copied by the first collection in play.</summary>
    private static void GenerateContent()
    {
        Game.GameContent.Generate();
        // Done long before the window is open, so this thread has time to spare for the level's first copies.
        try { Game.GameContent.PrepareCopies(); }
        catch (Exception e) { Log.Warn($"copy preparation failed (the first level builds a little slower): {e.Message}"); }
        GC.Collect();
        GC.Collect();
    }

    /// <summary>Readies the game's and the engine's methods for their first call on a pool thread (see
    /// <see cref="Engine.Core.CodePreparation"/>): the first scene's build and first frames then find them ready.</summary>
    private static void PrepareCode()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int n = Engine.Core.CodePreparation.Prepare(typeof(Game.scr_Game).Assembly, typeof(Engine.Core.World).Assembly, typeof(Engine.Desktop.DesktopHost).Assembly);
        Log.Info($"code readied for its first call: {n} methods in {sw.Elapsed.TotalMilliseconds:F0} ms");
    }

    private static int RunWindow(AppOptions o, RunExtras run)
    {
        var icon = Task.Run(() => new Engine.Desktop.DesktopIcon(Game.AppIcon.Size, Game.AppIcon.Draw(Game.AppIcon.Size)));
        // The content is generated while the window opens.
        var content = o.Demo ? Task.CompletedTask : Task.Run(GenerateContent);
        // After the content, so that it never competes with it; nobody waits for it: whatever it has readied by the
        // time the scene is built, that build does not pay for.
        _ = content.ContinueWith(_ => PrepareCode(), TaskScheduler.Default);
        var world = new World();
        world.Random.Reseed(o.Seed);
        world.MakeCurrent();
        var session = new Session(world, o, r =>
        {
            var line = r.ToJson();
            Log.Info(line);
            run.Report(line);
            if (run.PrintsLevels) Console.Out.WriteLine(line);
        });
        // The window opens where the player left it, unless the command line says otherwise; a replay opens at the
        // size it was recorded at.
        var placed = o.Window == null && run.Replay == null ? run.Settings.Window : null;
        var size = run.Replay is { } rp ? (rp.Width, rp.Height) : o.Window ?? (placed is { } p ? (p.Width, p.Height) : (540, 960));
        using var host = new Engine.Desktop.DesktopHost(world, new Engine.Desktop.DesktopOptions
        {
            WindowWidth = size.Item1,
            WindowHeight = size.Item2,
            WindowX = placed?.X,
            WindowY = placed?.Y,
            Fullscreen = o.Fullscreen || (run.Replay == null && run.Settings.Fullscreen),
            Msaa = o.Msaa,
            ScreenshotPath = o.Screenshot,
            FrameLog = o.FrameLog,
            Frames = run.Replay?.Frames.Length ?? o.Frames ?? 0,
            Input = session.Pilot,
            WrapInput = input => run.Wrap(world, input),
            FrameTimes = run.Replay is { } r ? i => r.Frames[Math.Min(i, r.Frames.Length - 1)].Dt : null,
            Icon = icon,
            // The first scene is built on a pool thread once the content is there, while the window opens, off the
            // main thread's way to the first tap.
            WhileWindowOpens = () => content.ContinueWith(done =>
            {
                done.GetAwaiter().GetResult(); // a content failure is the first scene's
                using var _ = world.Enter();
                run.BeforeFirstScene();
                session.LoadFirstScene();
                // Like the content: left young, the scene would be copied by the first collection in play (at a
                // level's end); here the window is still opening.
                GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            }, TaskScheduler.Default),
        });
        // Frames of the fade's colour until the scene is built (what its first frame, under the opening fade, shows
        // anyway); then the scene's own frames.
        do host.PresentCover(Game.Palette.FadeColor);
        while (!host.WaitForWorld(15));
        int code = host.RunLoop();
        if (host.WindowedPlacement is { } w && run.Replay == null)
            Game.Settings.Change(s => s with { Window = new Game.WindowPlacement(w.Width, w.Height, w.X, w.Y) });
        return code != 0 ? code : run.Check();
    }
}
