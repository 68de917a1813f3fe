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
        if (o.WriteIcon != null) return WriteIcon(o.WriteIcon);
        // A replay is checked before anything runs: a file that cannot be played says so in one line.
        Game.ReplayData? replay = null;
        if (o.Replay != null)
        {
            try { replay = Game.Replay.Read(o.Replay); }
            catch (Game.Replay.BadReplayException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return CommandLine.UsageError;
            }
        }
        // Before anything else: without a display there is nothing to run, and the window library would crash.
        if (!o.Headless && !o.SaveInfo && Engine.Desktop.DisplayCheck.Problem() is { } noDisplay) return NoDisplay(noDisplay);
        if (replay != null) return RunReplay(o, replay);
        return RunGame(o, null);
    }

    private static int WriteIcon(string path)
    {
        string error = Engine.Desktop.DesktopHost.WritePng(path, Game.AppIcon.Draw(Game.AppIcon.Size), Game.AppIcon.Size, Game.AppIcon.Size);
        if (error.Length == 0) return 0;
        Console.Error.WriteLine($"error: cannot write the icon to {path}: {error}");
        return 1;
    }

    /// <summary>A recorded run is played in a fresh private folder holding the save and settings it started from,
    /// so the player's own progress is neither read nor touched; the folder goes when the replay ends.</summary>
    private static int RunReplay(AppOptions o, Game.ReplayData replay)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"{Application.FolderName}-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (replay.Save != null) File.WriteAllBytes(Path.Combine(folder, "data2.dat"), replay.Save);
            if (replay.Settings != null) File.WriteAllText(Path.Combine(folder, Game.Settings.FileName), Game.Settings.ToJson(replay.Settings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot make a folder to replay in: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        if (!replay.Complete)
            Console.Error.WriteLine($"warning: the recording stops without its closing line (the run ended early); replaying the {replay.Frames.Length} frames it holds");
        try { return RunGame(o with { DataDir = folder, Seed = replay.Seed, Levels = replay.Levels, Autoplay = false }, replay); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int RunGame(AppOptions o, Game.ReplayData? replay)
    {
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
        // The window's physics warm-up starts as early as it can: its first world takes the physics library's one-time
        // set-up (13-17 ms), which the game's own world would otherwise wait for on the way to the window.
        if (!o.Headless && !o.Demo) Engine.Physics.PhysicsWarmUp.Start();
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
        var settings = Game.Settings.Load(Application.PersistentDataPath, writable: owner);
        // Once a player has steered through a stage, the steering hint stays gone in later runs too.
        Game.FirstRunHint.Seen = settings.HintSeen;
        Game.FirstRunHint.OnSeen = Game.Settings.SetHintSeen;
        Stream? recordFile = null;
        if (o.Record != null)
        {
            try
            {
                var full = Path.GetFullPath(o.Record);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                recordFile = SafeFile.OpenWrite(full, truncate: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"error: cannot write the recording {o.Record}: {e.Message.ReplaceLineEndings(" ")}");
                Log.CloseFile();
                return 1;
            }
        }
        var run = new RunExtras(o, replay, recordFile, settings);
        try
        {
            return o.Headless ? RunHeadless(o, run) : RunWindow(o, run);
        }
        catch (Engine.Desktop.NoDisplayException e) { return NoDisplay(e.Message); }
        finally
        {
            run.Recorder?.Dispose();
            recordFile?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>What a recording or a replay adds to a run: the recorder around the input, or the recorded input in
    /// its place, and the level lines to compare at the end.</summary>
    private sealed class RunExtras(AppOptions o, Game.ReplayData? replay, Stream? recordFile, Game.SettingsData settings)
    {
        public readonly Game.ReplayData? Replay = replay;
        public readonly Game.SettingsData Settings = settings;
        private readonly Stream? recordFile = recordFile;
        public Game.ReplayRecorder? Recorder;
        public Game.ReplayInput? Playback;
        private readonly List<string> printed = new();

        /// <summary>Level lines go to standard output whenever a run is recorded or replayed, also in a window.</summary>
        public bool PrintsLevels => recordFile != null || Replay != null;

        public IInputSource Wrap(World world, IInputSource input)
        {
            if (Replay != null) return Playback = new Game.ReplayInput(world, Replay);
            if (recordFile != null) return Recorder = new Game.ReplayRecorder(world, input, recordFile);
            return input;
        }

        public void Report(string line)
        {
            printed.Add(line);
            Recorder?.AddResult(line);
        }

        /// <summary>Right before the first scene: the recording's first line, with the save the run starts from.</summary>
        public void BeforeFirstScene() => Recorder?.Begin(o.Seed, o.Levels, ReadSave(), Settings);

        /// <summary>0, or 1 with one line when a replay did not end as its recording did.</summary>
        public int Check()
        {
            if (Replay is not { Complete: true } r || printed.SequenceEqual(r.Results)) return 0;
            int at = 0;
            while (at < printed.Count && at < r.Results.Length && printed[at] == r.Results[at]) at++;
            Console.Error.WriteLine($"error: the replay went another way than the recording from level line {at + 1} on ({printed.Count} lines played, {r.Results.Length} recorded)");
            return 1;
        }

        private static byte[]? ReadSave()
        {
            try
            {
                using var f = SafeFile.OpenRead(Path.Combine(Application.PersistentDataPath, "data2.dat"));
                if (f.Length > Game.Replay.MaxSaveBytes) return null;
                var bytes = new byte[f.Length];
                f.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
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
        if (o.Show is "settings" or "pause") world.AddSystem(new ShowPanel(o.Show == "pause"));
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

    /// <summary>Opens the settings panel on the title, or starts the run and pauses it, to look at those screens.</summary>
    private sealed class ShowPanel(bool pause) : IFrameSystem
    {
        private int frames;
        public void AfterLateFrame(float dt, float unscaledDt)
        {
            if (++frames != 10) return;
            var world = World.Current!;
            world.FindFirst<Game.ConsentScreen>()?.Accept();
            if (!pause) { Game.Pause.settings?.Open(); return; }
            world.FindFirst<Game.scr_Game>()?.GameStart();
            Game.Pause.Enter();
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

    /// <summary>Generates the content and readies its copying, then collects twice while the main thread is still inside the window
    /// library: a collection moves what survives one generation up, so the second one puts the content kept for the
    /// whole run in the old generation. Left young, it was copied by the first collection in play (20-25 ms).</summary>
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
        GameRandom.Reseed(o.Seed);
        var icon = Task.Run(() => new Engine.Desktop.DesktopIcon(Game.AppIcon.Size, Game.AppIcon.Draw(Game.AppIcon.Size)));
        // The content is generated while the window opens.
        var content = o.Demo ? Task.CompletedTask : Task.Run(GenerateContent);
        // After the content, so that it never competes with it; nobody waits for it: whatever it has readied by the
        // time the scene is built, that build does not pay for.
        _ = content.ContinueWith(_ => PrepareCode(), TaskScheduler.Default);
        var world = new World();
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
            // The first scene is built on a pool thread once the content is there, while the window opens (it took
            // 25-35 ms of the main thread's way to the first tap).
            WhileWindowOpens = () => content.ContinueWith(done =>
            {
                done.GetAwaiter().GetResult(); // a content failure is the first scene's
                world.MakeCurrent();
                try
                {
                    run.BeforeFirstScene();
                    session.LoadFirstScene();
                    // Like the content: left young, the scene was copied by the first collection in play (2-3 ms
                    // more at a level's end); here the window is still opening.
                    GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                }
                finally { World.ClearCurrent(); }
            }, TaskScheduler.Default),
        });
        // Frames of the fade's colour until the scene is built (what its first frame shows anyway).
        do host.PresentCover(Game.Palette.FadeColor);
        while (!host.WaitForWorld(15));
        host.PresentCoverOverScene(Game.Palette.FadeColor);
        int code = host.RunLoop();
        if (host.WindowedPlacement is { } w && run.Replay == null)
            Game.Settings.Change(s => s with { Window = new Game.WindowPlacement(w.Width, w.Height, w.X, w.Y) });
        return code != 0 ? code : run.Check();
    }
}
