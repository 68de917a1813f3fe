using Engine.Platform;

namespace App;

/// <summary>Sets up the data folder, log and seed, registers the scenes and runs headless or in a window.</summary>
public static partial class Launcher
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
        // An output over the save or the log is a bad option: refused before anything runs or is written.
        if (replay == null && OwnFiles.Refuse(o)) return CommandLine.UsageError;
        // Before anything else: without a display there is nothing to run, and the window library would crash.
        if (!o.Headless && !o.SaveInfo && Engine.Desktop.DisplayCheck.Problem() is { } noDisplay) return NoDisplay(noDisplay);
        if (replay != null) return RunReplay(o, replay);
        return RunGame(o, null);
    }

    private static int WriteIcon(string path)
    {
        string error = Engine.Desktop.PngFile.Write(path, Game.AppIcon.Draw(Game.AppIcon.Size), Game.AppIcon.Size, Game.AppIcon.Size);
        if (error.Length == 0) return 0;
        Console.Error.WriteLine($"error: cannot write the icon to {path}: {error}");
        return 1;
    }

    private static int RunGame(AppOptions o, Game.ReplayData? replay)
    {
        try
        {
            Application.PersistentDataPath = o.DataDir ?? Application.DefaultDataPath();
            if (o.SaveInfo) return PrintSaveInfo(); // reads only; creates nothing
            DataFolder.Make(Application.PersistentDataPath,
                shared: o.DataDir == null && DataFolder.IsShared(Application.PersistentDataPath, Environment.GetEnvironmentVariable));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use data folder '{o.DataDir ?? Application.DefaultDataPath()}': {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        // The window's physics warm-up starts as early as it can: its first world takes the physics library's one-time
        // set-up, which the game's own world would otherwise wait for on the way to the window.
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
        if (owner) Log.OpenFile(Path.Combine(Application.PersistentDataPath, OwnFiles.LogName));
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

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"error: cannot open a window ({why}); run with --headless to play without one");
        return 1;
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
}
