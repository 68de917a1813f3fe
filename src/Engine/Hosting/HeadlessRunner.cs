using Engine.Core;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>Runs a world without a window at a fixed 1/60 s per frame. Disposing it clears the current world of
/// this thread when that is the runner's.</summary>
public sealed class HeadlessRunner : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public World World { get; }
    public IInputSource Input { get; set; }
    /// <summary>Called after the frame's update and before its end (where a window would draw).</summary>
    public Action<World>? AfterUpdate { get; set; }

    /// <summary>A new world seeded with <paramref name="seed"/>, current on the calling thread; in
    /// <paramref name="context"/>, or else the context current here.</summary>
    public HeadlessRunner(int seed = 1, IInputSource? input = null, int screenWidth = 720, int screenHeight = 1280, EngineContext? context = null)
    {
        World = new World(context);
        World.Random.Reseed(seed);
        World.Screen.Width = screenWidth;
        World.Screen.Height = screenHeight;
        World.MakeCurrent();
        Input = input ?? ScriptedInput.None;
    }

    public void LoadScene(int index) => World.Scenes.LoadNow(index);

    public void Step() => Step(FrameTime);

    /// <summary>One frame of the given length (a recorded run's own frame times).</summary>
    public void Step(float frameTime)
    {
        World.MakeCurrent();
        World.FrameUpdate(frameTime, Input);
        AfterUpdate?.Invoke(World);
        World.FrameEnd();
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs until the condition holds or maxFrames pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The runner's world stops being the current one of this thread.</summary>
    public void Dispose()
    {
        if (World.Current == World) World.ClearCurrent();
    }
}
