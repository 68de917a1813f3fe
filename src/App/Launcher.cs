using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace App;

/// <summary>Sets up the data folder, log and seed, registers the scenes and runs headless or in a window.</summary>
public static class Launcher
{
    public static int Run(AppOptions o)
    {
        try
        {
            Application.PersistentDataPath = o.DataDir ?? Application.DefaultDataPath();
            if (o.SaveInfo) return PrintSaveInfo(); // reads only; creates nothing
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use data folder '{o.DataDir ?? Application.DefaultDataPath()}': {e.Message}");
            return 1;
        }
        if (o.Level is int startLevel)
        {
            string err = Game.SaveEdit.SetLevel(Application.PersistentDataPath, startLevel);
            if (err.Length > 0) { Console.Error.WriteLine($"error: {err}"); return 1; }
        }
        // Headless level runs print only their JSON lines on standard output; the log goes to the file.
        if (o.Headless && o.Levels.HasValue) Log.ToConsole = false;
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "game.log"));
        Log.Info($"{Application.GameName} starting; data folder {Application.PersistentDataPath}; seed {o.Seed}");
        try
        {
            return o.Headless ? RunHeadless(o) : RunWindow(o);
        }
        finally { Log.CloseFile(); }
    }

    private static int PrintSaveInfo()
    {
        var json = Game.SaveInfo.ToJson(Application.PersistentDataPath, out string error);
        if (json == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 1;
        }
        Console.WriteLine(json);
        return 0;
    }

    private static void RegisterScenes(World world, AppOptions o)
    {
        Scenes.RegisterAll(world, o.Demo);
        if (o.Show is "win" or "fail") world.AddSystem(new ShowScreen(o.Show == "win"));
    }

    /// <summary>Starts the first attempt and ends it right after the opening fade, to look at an end screen.</summary>
    private sealed class ShowScreen(bool win) : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            frames++;
            var world = World.Current!;
            if (frames == 10)
            {
                world.FindFirst<Game.ConsentScreen>()?.Accept();
                world.FindFirst<Game.scr_Game>()?.GameStart();
            }
            else if (frames == 20)
            {
                Game.scr_Game.i_score = win ? 12 : 5;
                if (win) Game.scr_Game.won = true;
                Game.scr_Game.End(win);
            }
        }
    }

    private static int RunHeadless(AppOptions o)
    {
        var runner = new HeadlessRunner(o.Seed);
        RegisterScenes(runner.World, o);
        var watcher = new Game.LevelWatcher(runner.World);
        runner.World.AddSystem(watcher);
        if (o.Autoplay) runner.Input = new Game.Autopilot(runner.World, o.Seed);
        if (o.Levels is int wanted)
        {
            watcher.Finished += r => Console.Out.WriteLine(r.ToJson());
            runner.LoadScene(0);
            // A level takes well under three simulated minutes; a stuck run must still end.
            long maxFrames = (long)wanted * 60 * 180;
            for (long f = 0; f < maxFrames && watcher.Results.Count < wanted && !Application.QuitRequested; f++) runner.Step();
            if (watcher.Results.Count < wanted)
            {
                Console.Error.WriteLine($"error: only {watcher.Results.Count} of {wanted} levels finished within {maxFrames} frames");
                return 1;
            }
            return 0;
        }
        runner.LoadScene(0);
        int frames = o.Frames ?? 600;
        for (int i = 0; i < frames && !Application.QuitRequested; i++) runner.Step();
        Log.Info($"headless run finished: {runner.World.Time.FrameCount} frames, {runner.World.Time.UnscaledElapsedTime:F2} s");
        return 0;
    }

    private static int RunWindow(AppOptions o)
    {
        GameRandom.Reseed(o.Seed);
        var world = new World();
        world.MakeCurrent();
        RegisterScenes(world, o);
        Engine.Platform.IInputSource? pilot = o.Autoplay ? new Game.Autopilot(world, o.Seed) : null;
        if (o.Levels is int wanted)
        {
            var watcher = new Game.LevelWatcher(world);
            world.AddSystem(watcher);
            watcher.Finished += r => { Log.Info(r.ToJson()); if (watcher.Results.Count >= wanted) Application.Quit(); };
        }
        world.Scenes.LoadNow(0);
        var size = o.Window ?? (540, 960);
        return Engine.Desktop.DesktopHost.Run(world, new Engine.Desktop.DesktopOptions
        {
            WindowWidth = size.W,
            WindowHeight = size.H,
            Fullscreen = o.Fullscreen,
            Msaa = o.Msaa,
            ScreenshotPath = o.Screenshot,
            Frames = o.Frames ?? 0,
            Input = pilot,
        });
    }
}
