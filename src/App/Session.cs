using Engine.Core;
using Engine.Platform;

namespace App;

/// <summary>What both runners share: the seeded world with its scenes, the screen to show, the autopilot
/// and, with --levels, the watcher that reports each level and asks to quit after the last one.</summary>
internal sealed class Session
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
        Scenes.RegisterAll(world, o.Demo);
        if (o.Show != null || o.MuteBetween != null)
            world.AddSystem(new Game.ScreenDirector(world, o.Show, o.MuteBetween, Engine.Desktop.WallClock.Stamp));
        if (o.Autoplay) Pilot = new Game.Autopilot(world, o.Seed) { TakeContinues = true };
        if (o.Levels is int wanted)
        {
            Wanted = wanted;
            Watcher = world.AddSystem(new Game.LevelWatcher(world));
            Watcher.Finished += r => { report(r); if (Watcher.Results.Count >= wanted) Application.Quit(); };
        }
    }

    public void LoadFirstScene() => World.Scenes.LoadNow(0);
}
