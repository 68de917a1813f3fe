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

    private static void RegisterScenes(World world, AppOptions o) => Scenes.RegisterAll(world, o.Demo);

    private static int RunHeadless(AppOptions o)
    {
        var runner = new HeadlessRunner(o.Seed);
        RegisterScenes(runner.World, o);
        runner.LoadScene(0);
        int frames = o.Frames ?? 600;
        for (int i = 0; i < frames && !Application.QuitRequested; i++) runner.Step();
        Log.Info($"headless run finished: {runner.World.Time.FrameCount} frames, {runner.World.Time.UnscaledElapsedTime:F2} s");
        return 0;
    }

    private static int RunWindow(AppOptions o)
    {
        Log.Error("the window backend is not available in this build");
        return 1;
    }
}
