using System.Diagnostics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Runs a world in a raylib window: each frame feeds the window's input and size to the engine, runs the
/// engine's frame, draws the scene and the interface, then ends the frame.</summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly World world;
    internal readonly DesktopOptions options;
    private readonly GpuCache cache = new();
    // Made after the first frame is out (see EnsureRenderers): that frame is a cover, which needs none of them.
    private SceneRenderer scene = null!;
    private UiRenderer ui = null!;
    private Task<RaylibAudio?>? audioOpen;
    private readonly FontAtlas font = new();
    private RaylibAudio? audio;
    private readonly IInputSource input;
    private Task? worldWork;
    private bool attached;
    private readonly Stopwatch clock = new();
    private int appliedFps = -1;
    private bool showStats;
    private bool disposed;
    private float lastUpdateMs, lastDrawMs, lastFrameMs, lastUiMs;
    private long lastAllocated;
    private float lastGcPauseMs;
    private readonly FixedStepClock fixedClock;
    private double lastFrameStart;
    private StartupMarks? startupMarks = StartupMarks.FromEnvironment();
    private int scenesShown;

    /// <summary>The viewport inside the window this frame (window pixels, origin top-left).</summary>
    public Viewport Viewport { get; private set; }
    public int FramesRun { get; private set; }
    /// <summary>Milliseconds of the last frame: engine update, drawing (until the frame was handed to the window) and the whole frame.</summary>
    public (float Update, float Draw, float Frame) LastTimes => (lastUpdateMs, lastDrawMs, lastFrameMs);
    /// <summary>Milliseconds of the last frame spent submitting the interface (part of Draw).</summary>
    public float LastUiMs => lastUiMs;
    /// <summary>Milliseconds of the last frame's first-frame hooks and fixed steps (physics, triggers), part of Update.</summary>
    public float LastFixedMs => fixedClock.LastMs;
    /// <summary>Bytes the main thread allocated during the last frame.</summary>
    public long LastAllocatedBytes => lastAllocated;
    internal SceneRenderer Scene { get { EnsureRenderers(); return scene; } }
    internal GpuCache Cache => cache;
    public bool ShouldClose => Raylib.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Opens the window, runs frames until it closes (or the frame count or screenshot says stop) and closes it.
    /// Returns the process exit code.</summary>
    public static int Run(World world, DesktopOptions options)
    {
        using var host = new DesktopHost(world, options);
        return host.RunLoop();
    }

    public DesktopHost(World world, DesktopOptions options)
    {
        this.world = world;
        this.options = options;
        showStats = options.ShowStats;
        world.CalmAfterSceneLoad = true;
        world.CollectBetweenScenes = true;
        if (DisplayCheck.Problem() is { } noDisplay) throw new NoDisplayException(noDisplay);
        // On other cores while the window opens and the first frames are drawn.
        Engine.Physics.PhysicsWarmUp.Start();
        if (options.Interface) font.FindFacesAhead();
        var device = new WindowInput(this);
        IInputSource mapped = options.Input != null ? device : new PointerMapper(world, device);
        input = options.WrapInput?.Invoke(mapped) ?? mapped;
        fixedClock = world.GetOrAddSystem(static () => new FixedStepClock());
        if (options.WhileWindowOpens != null)
        {
            // The work lays the scene out for the window asked for; the size it really got applies from the first frame.
            var asked = Letterbox.Fit(Math.Max(options.MinWindowWidth, options.WindowWidth), Math.Max(options.MinWindowHeight, options.WindowHeight));
            world.Screen.Width = Math.Max(1, asked.Width);
            world.Screen.Height = Math.Max(1, asked.Height);
            worldWork = options.WhileWindowOpens();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Application.VSyncCount > 0 && !options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(options.MinWindowWidth, options.WindowWidth), Math.Max(options.MinWindowHeight, options.WindowHeight), Application.Title);
        if (!Raylib.IsWindowReady())
        {
            // Nothing of the world's may run on after the host has given up.
            try { worldWork?.Wait(); } catch (AggregateException) { }
            throw new NoDisplayException("the window could not be opened");
        }
        Raylib.SetWindowMinSize(options.MinWindowWidth, options.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        PngFile.InstallScreenshotRedirect();
        pendingIcon = options.Icon;
        SetIconWhenReady();
        if (options.WindowX is int wx && options.WindowY is int wy && OnSomeMonitor(wx, wy)) Raylib.SetWindowPosition(wx, wy);
        Application.Fullscreen = options.Fullscreen;
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        // The sound device opens on a pool thread while the first cover goes out and the renderers build their shaders.
        audioOpen = options.Audio ? Task.Run(RaylibAudio.TryOpen) : null;
        if (!options.Audio) Log.Info("sound switched off");
        clicks = RawClicks.TryOpen();
        Viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        clock.Start();
        if (worldWork == null) AttachWorld();
    }

    /// <summary>The scene and interface renderers (their shaders built) and the sound device, made at their first
    /// need: after the first cover is presented, so that the window's first frame waits for none of them.</summary>
    private void EnsureRenderers()
    {
        if (scene != null) return;
        scene = new SceneRenderer(cache, options.SphereImpostors);
        ui = new UiRenderer(cache, font); // bakes the font at its first draw, once, with that frame's characters
        if (audioOpen != null) audio = audioOpen.GetAwaiter().GetResult();
        audioOpen = null;
    }

    /// <summary>Waits up to the given time for the work started while the window opened; true once the world is the
    /// host's to run (the work's failure is thrown later, where the world is first needed).</summary>
    public bool WaitForWorld(int milliseconds) =>
        worldWork is not { } work || ((IAsyncResult)work).AsyncWaitHandle.WaitOne(milliseconds);

    /// <summary>Waits for the work started while the window opened (its failure is thrown here, as if it had run on
    /// this thread), then hands the world the sound and the window's size.</summary>
    private void AttachWorld()
    {
        EnsureRenderers();
        var work = worldWork;
        worldWork = null;
        attached = true;
        work?.GetAwaiter().GetResult();
        if (audio != null) world.Audio.Backend = audio; // starts what the scene already plays
        UpdateViewport();
    }

    private void EnsureAttached()
    {
        if (!attached) AttachWorld();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Closing before the world was handed over: its work must end before the sound and the window go.
        if (!attached) try { worldWork?.Wait(); } catch (AggregateException) { }
        if (audioOpen != null) audio = audioOpen.GetAwaiter().GetResult(); // never handed over: closed below
        if (ReferenceEquals(world.Audio.Backend, audio)) world.Audio.Backend = null;
        audio?.Dispose();
        clicks?.Dispose();
        font.Dispose();
        scene?.Unload();
        cache.Unload();
        Raylib.CloseWindow();
    }
}
