using Engine.Core;
using Engine.Hosting;

namespace Game;

/// <summary>The one way tests, benchmarks and tools start the game scene on a chosen level: every static back to its
/// start, the level index (and the accepted privacy notice) in the save of the current data folder, then the scene
/// built headless. The holder reloads the save when the scene starts, so the save is where the level must be.
/// Disposing the runner leaves no world current.</summary>
public static class LevelSetup
{
    /// <summary>Resets the run and writes a save at level index <paramref name="level"/> (0 is level 1).</summary>
    public static void Prepare(int level, bool accepted = true)
    {
        GameState.ResetAll();
        scr_Perm.i_level = level;
        scr_Perm.accept = accepted;
        if (accepted) scr_Perm.Save();
    }

    /// <summary>A headless runner with the game's scenes, scene 0 loaded (after <see cref="Prepare"/>), or the
    /// island scene 1 with <paramref name="scene"/>; with <paramref name="host"/>, behind the simulated mobile host;
    /// built for <paramref name="screen"/> (the runner's 720 x 1280 without one).</summary>
    public static HeadlessRunner Start(int seed, Engine.Platform.IInputSource? input = null, SimHostSettings? host = null,
        int scene = 0, (int Width, int Height)? screen = null)
    {
        var runner = screen is var (w, h) ? new HeadlessRunner(seed, input, w, h) : new HeadlessRunner(seed, input);
        if (host != null) SimHost.Install(runner.World, host);
        GameContent.Register(runner.World);
        runner.LoadScene(scene);
        return runner;
    }

    /// <summary>Like <see cref="Start"/>, with a level watcher added before the load (it notes the level as the scene
    /// starts) and the pilot made for the runner's world; with <paramref name="load"/> false the caller loads scene 0
    /// (to time the load).</summary>
    public static (HeadlessRunner Runner, LevelWatcher Watcher) StartWatched(int seed, Func<World, Engine.Platform.IInputSource> pilot, bool load = true)
    {
        var runner = new HeadlessRunner(seed);
        GameContent.Register(runner.World);
        var watcher = runner.World.AddSystem(new LevelWatcher(runner.World));
        runner.Input = pilot(runner.World);
        if (load) runner.LoadScene(0);
        return (runner, watcher);
    }
}
