using Engine.Core;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>The real game scene running headless in a fresh data folder, with the run's statics reset.</summary>
internal sealed class GameTestScope : IDisposable
{
    public readonly SaveTestScope Save = new();
    public readonly HeadlessRunner Runner;
    public readonly ManualInput Input = new();

    /// <summary>A scope whose save holds the given level index.</summary>
    public static GameTestScope AtLevel(int level, int seed = 3) => new(true, seed, level);

    /// <summary>The scene behind the simulated mobile host, when <paramref name="host"/> is given.</summary>
    public GameTestScope(bool accepted = true, int seed = 3, int level = 0, SimHostSettings? host = null)
    {
        LevelSetup.Prepare(level, accepted);
        Runner = LevelSetup.Start(seed, Input, host);
        Runner.World.RethrowHookExceptions = true;
        Runner.Run(30); // past the opening fade, which takes no taps
    }

    public World World => Runner.World;
    public scr_Game Game => World.FindFirst<scr_Game>()!;

    public void Frames(int n) => Runner.Run(n);

    /// <summary>Presses and releases the pointer at the centre of an interface element.</summary>
    public void Tap(SceneObject element) => Runner.Tap(Input, element);

    public void Dispose()
    {
        SimHost.ResetStatics(); // the next scope starts on the plain desktop again
        Runner.Dispose();
        Save.Dispose();
    }
}
