using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace App;

/// <summary>Sets up the data folder, log and seed, registers the scenes and runs headless or in a window.</summary>
public static class Launcher
{
    public static int Run(AppOptions o)
    {
        // Pictures (the host's icons) are decoded through the window library's image functions, window or not.
        Engine.Rendering.ImageCodec.Install(new Engine.Desktop.RaylibImageCodec());
        // Before anything else: without a display there is nothing to run, and the window library would crash.
        if (!o.Headless && !o.SaveInfo && Engine.Desktop.DisplayCheck.Problem() is { } noDisplay) return NoDisplay(noDisplay);
        try
        {
            Application.PersistentDataPath = o.DataDir ?? Application.DefaultDataPath();
            if (o.SaveInfo) return PrintSaveInfo(); // reads only; creates nothing
            MakeDataFolder(Application.PersistentDataPath, fallback: o.DataDir == null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use data folder '{o.DataDir ?? Application.DefaultDataPath()}': {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        // Headless level runs print only their JSON lines on standard output; the log goes to the file, so the one
        // thing a player must know, that progress is not being saved, goes to standard error once.
        if (o.Headless && o.Levels.HasValue) Log.ToConsole = false;
        Game.scr_Perm.SaveProblemFound += reason => { if (!Log.ToConsole) Console.Error.WriteLine($"warning: {reason}"); };

        // One instance per data folder; a second one plays on without saving and leaves the first one's files alone.
        bool owner = Game.scr_Perm.ClaimDataFolder() == null;
        if (o.Level is int startLevel)
        {
            if (!owner) { Console.Error.WriteLine("error: another instance of the game is using this data folder; --level not applied"); return 1; }
            string err = Game.SaveEdit.SetLevel(Application.PersistentDataPath, startLevel);
            if (err.Length > 0) { Console.Error.WriteLine($"error: {err}"); return 1; }
        }
        if (owner) Log.OpenFile(Path.Combine(Application.PersistentDataPath, "game.log"));
        Log.Info($"{Application.Title} starting; data folder {Application.PersistentDataPath}; seed {o.Seed}");
        try
        {
            return o.Headless ? RunHeadless(o) : RunWindow(o);
        }
        catch (Engine.Desktop.NoDisplayException e) { return NoDisplay(e.Message); }
        finally { Log.CloseFile(); }
    }

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"error: cannot open a window ({why}); run with --headless to play without one");
        return 1;
    }

    /// <summary>Creates the data folder, private to the user when new. The fallback in the shared temporary folder
    /// must be a real folder of this user: anyone could have made that name first.</summary>
    private static void MakeDataFolder(string path, bool fallback)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!fallback || !path.StartsWith(Path.GetTempPath(), StringComparison.Ordinal)) return;
        if (SafeFile.KindOf(path) != FileKind.Directory) throw new IOException($"{path} is not a folder");
        long owner = SafeFile.OwnerOf(path);
        if (owner >= 0 && owner != SafeFile.UserId) throw new IOException($"{path} belongs to another user");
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
        if (o.Show is "win" or "fail" or "continue") world.AddSystem(new ShowScreen(o.Show));
        if (o.Show is "islands" or "map") world.AddSystem(new ShowIsland(o.Show == "map"));
        if (o.Show is "shop") world.AddSystem(new ShowShop());
    }

    /// <summary>Goes on to scene 1 once the game scene has read the save (at once, without the fade), and opens
    /// the island map there when asked.</summary>
    private sealed class ShowIsland(bool map) : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            if (++frames == 2) World.Current!.Scenes.Load(1);
        }

        public void AfterSceneLoad()
        {
            if (map && World.Current!.Scenes.ActiveIndex == 1) World.Current.FindFirst<Game.IslandSwitch>()?.ShowMap();
        }
    }

    /// <summary>Opens the shop through the title's SHOP button right after the opening fade.</summary>
    private sealed class ShowShop : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            if (++frames != 10) return;
            var world = World.Current!;
            world.FindFirst<Game.ConsentScreen>()?.Accept();
            world.FindFirst<Game.scr_Game>()?.obj_shop?.GetComponent<Engine.UI.Button>()?.Click();
        }
    }

    /// <summary>Starts the first attempt and ends it right after the opening fade, to look at an end screen.</summary>
    private sealed class ShowScreen(string screen) : IFrameSystem
    {
        private readonly bool win = screen == "win";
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
            else if (frames == 20 && screen == "continue")
            {
                // A basin found too few balls: the vehicle stands and the game offers its continue.
                Game.scr_Player.bl_move = false;
                Game.scr_Game.i_score = 5;
                Game.scr_Game.bl_waitEnd = true;
            }
            else if (frames == 20)
            {
                Game.scr_Game.i_score = win ? 12 : 5;
                if (win) Game.scr_Game.won = true;
                Game.scr_Game.End(win);
            }
        }
    }

    /// <summary>--mute-between: mutes and unmutes through the ad manager, as a video ad would, at two moments of
    /// unscaled game time; logs both on the wall clock for the sound check.</summary>
    private sealed class MuteBetween(double from, double to) : IFrameSystem
    {
        private int done;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            double now = World.Current!.Time.UnscaledElapsedTime;
            if (done == 0 && now >= from)
            {
                done = 1;
                Game.ADManager.Instance.SoundMute();
                Log.Info($"diagnostic mute at {Engine.Desktop.WallClock.Stamp()}");
            }
            if (done == 1 && now >= to)
            {
                done = 2;
                Game.ADManager.Instance.SoundOpen();
                Log.Info($"diagnostic unmute at {Engine.Desktop.WallClock.Stamp()}");
            }
        }
    }

    /// <summary>What both runners share: the seeded world with its scenes, the end-screen shortcut, the autopilot
    /// and, with --levels, the watcher that reports each level and asks to quit after the last one.</summary>
    private sealed class Session
    {
        public readonly World World;
        public readonly IInputSource? Pilot;
        public readonly Game.LevelWatcher? Watcher;
        public readonly int Wanted;

        public Session(World world, AppOptions o, Action<Game.LevelResult> report)
        {
            World = world;
            if (o.Host != null)
            {
                var host = Game.SimHost.Install(world, o.Host);
                // The host's icons come from a small picture server of its own on this machine.
                if (o.Host.IconCount > 0) host.IconSource = new Game.SimIconServer(o.Host.IconCount);
            }
            RegisterScenes(world, o);
            if (o.Autoplay) Pilot = new Game.Autopilot(world, o.Seed) { TakeContinues = true };
            if (o.MuteBetween is var (from, to)) world.AddSystem(new MuteBetween(from, to));
            if (o.Levels is int wanted)
            {
                Wanted = wanted;
                Watcher = world.AddSystem(new Game.LevelWatcher(world));
                Watcher.Finished += r => { report(r); if (Watcher.Results.Count >= wanted) Application.Quit(); };
            }
        }

        public void LoadFirstScene() => World.Scenes.LoadNow(0);
    }

    private static int RunHeadless(AppOptions o)
    {
        var runner = new HeadlessRunner(o.Seed);
        var session = new Session(runner.World, o, r => Console.Out.WriteLine(r.ToJson()));
        session.LoadFirstScene();
        if (session.Pilot != null) runner.Input = session.Pilot;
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

    private static int RunWindow(AppOptions o)
    {
        GameRandom.Reseed(o.Seed);
        // The content is generated while the window opens; the scene is built once both are done, behind frames of
        // the fade's colour (what its first frame shows anyway).
        var content = o.Demo ? Task.CompletedTask : Task.Run(Game.GameContent.Generate);
        var world = new World();
        world.MakeCurrent();
        var session = new Session(world, o, r => Log.Info(r.ToJson()));
        var size = o.Window ?? (540, 960);
        using var host = new Engine.Desktop.DesktopHost(world, new Engine.Desktop.DesktopOptions
        {
            WindowWidth = size.W,
            WindowHeight = size.H,
            Fullscreen = o.Fullscreen,
            Msaa = o.Msaa,
            ScreenshotPath = o.Screenshot,
            FrameLog = o.FrameLog,
            Frames = o.Frames ?? 0,
            Input = session.Pilot,
        });
        do host.PresentCover(Game.GameScene.FadeColor);
        while (!content.Wait(15));
        session.LoadFirstScene();
        return host.RunLoop();
    }
}
