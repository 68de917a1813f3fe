using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>No window can be opened here (no display); the message is one line for the player.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>Runs a world in a raylib window: each frame feeds the window's input and size to the engine, runs the
/// engine's frame, draws the scene and the interface, then ends the frame.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly World world;
    private readonly DesktopOptions options;
    private readonly GpuCache cache = new();
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly FontAtlas font = new();
    private readonly RaylibAudio? audio;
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
    internal SceneRenderer Scene => scene;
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
        InstallScreenshotRedirect();
        pendingIcon = options.Icon;
        SetIconWhenReady();
        if (options.WindowX is int wx && options.WindowY is int wy && OnSomeMonitor(wx, wy)) Raylib.SetWindowPosition(wx, wy);
        Application.Fullscreen = options.Fullscreen;
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        // The sound device opens on a pool thread while the renderers build their shaders (it took 11-13 ms).
        var audioOpen = options.Audio ? Task.Run(RaylibAudio.TryOpen) : null;
        scene = new SceneRenderer(cache, options.SphereImpostors);
        ui = new UiRenderer(cache, font); // bakes the font at its first draw, once, with that frame's characters
        if (audioOpen != null) audio = audioOpen.GetAwaiter().GetResult();
        else Log.Info("sound switched off");
        clicks = RawClicks.TryOpen();
        Viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        clock.Start();
        if (worldWork == null) AttachWorld();
    }

    /// <summary>Waits up to the given time for the work started while the window opened; true once the world is the
    /// host's to run (the work's failure is thrown later, where the world is first needed).</summary>
    public bool WaitForWorld(int milliseconds) =>
        worldWork is not { } work || ((IAsyncResult)work).AsyncWaitHandle.WaitOne(milliseconds);

    /// <summary>Waits for the work started while the window opened (its failure is thrown here, as if it had run on
    /// this thread), then hands the world the sound and the window's size.</summary>
    private void AttachWorld()
    {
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

    /// <summary>Presents a frame of one colour without running the world: what a scene that opens covered shows while
    /// it is still being built. Keeps the window answering in the meantime.</summary>
    public void PresentCover(Engine.Core.Color color)
    {
        // The first cover goes out at once; a later one first draws the warm-up scene, which the clear then hides.
        Cover(color, coversPresented++ == 1 ? WarmDrawing : null);
    }

    private int coversPresented;

    /// <summary>Presents the cover once more, drawing the world's freshly loaded scene and interface behind it first,
    /// and one small draw of each kind its play adds later (balls, effects): their first draws compile the software
    /// renderer's shader variants, which the scene's first frames, covered by its opening fade anyway, would
    /// otherwise wait for.</summary>
    public void PresentCoverOverScene(Engine.Core.Color color)
    {
        EnsureAttached();
        Cover(color, DrawSceneBehindCover);
    }

    private void DrawSceneBehindCover()
    {
        world.MakeCurrent();
        // Rasterised on a pool thread while the 3D part is drawn: the interface's draw below then only uploads.
        if (options.Interface) BakeSceneTextAhead();
        UpdateViewport();
        scene.WarmVariants(world.Render, Viewport, Raylib.GetScreenHeight());
        scene.Draw(world, Viewport, Raylib.GetScreenHeight());
        if (options.Interface) ui.Draw(world, Viewport);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>One frame of the cover colour, with whatever <paramref name="behind"/> draws hidden under it.</summary>
    private void Cover(Engine.Core.Color color, Action? behind)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        SetIconWhenReady();
        Raylib.BeginDrawing();
        behind?.Invoke();
        Raylib.ClearBackground(new Raylib_cs.Color(B(color.r), B(color.g), B(color.b), (byte)255));
        Raylib.EndDrawing();
        if (startupMarks != null && startupMarks.AfterPresent(attached ? world : null, Viewport)) startupMarks = null;
    }

    private Task<DesktopIcon>? pendingIcon;

    private void SetIconWhenReady()
    {
        if (pendingIcon is not { IsCompleted: true } t) return;
        pendingIcon = null;
        if (t.IsCompletedSuccessfully) SetIcon(t.Result);
        else Log.Warn($"the window icon could not be drawn: {t.Exception?.GetBaseException().Message}");
    }

    /// <summary>Draws the engine's demo scene once (a few balls, meshes of every kind, particles, a trail, the
    /// interface's images) through the real renderers: the first draw of each kind compiles code and the software
    /// renderer's shader variants, which would otherwise all land in the game's first frame. Runs while the
    /// game's content is still being generated, on a world of its own.</summary>
    private void WarmDrawing()
    {
        var previous = World.Current;
        var warm = new World();
        try
        {
            warm.MakeCurrent();
            Demo.DemoScene.Register(warm, balls: 24);
            warm.Scenes.LoadNow(0);
            warm.Screen.Width = Math.Max(1, Viewport.Width);
            warm.Screen.Height = Math.Max(1, Viewport.Height);
            warm.RunFrame(1f / 60f);
            scene.Draw(warm, Viewport, Raylib.GetScreenHeight());
            ui.Draw(warm, Viewport, withText: false); // text would bake the font before the game's characters are known
            Rlgl.DrawRenderBatchActive();
        }
        catch (Exception e) { Log.Warn($"drawing warm-up failed: {e.Message}"); }
        finally
        {
            if (previous != null) previous.MakeCurrent(); else World.ClearCurrent();
        }
    }

    /// <summary>The characters of the texts the scene holds now, rasterised on a pool thread while the next frame's 3D
    /// part is drawn: that frame then only uploads the atlas (nothing, once an atlas is there).</summary>
    private void BakeSceneTextAhead()
    {
        foreach (var text in world.FindAll<Text>()) font.Require(text.Value);
        font.BakeAhead();
    }

    /// <summary>Runs frames until the window closes (or the frame count or screenshot says stop). Returns the exit code.</summary>
    public int RunLoop()
    {
        int limit = options.Frames;
        using var log = options.FrameLog != null ? FrameLogWriter.Open(options.FrameLog) : null;
        EnsureAttached();
        BakeSceneTextAhead();
        while (!ShouldClose)
        {
            bool last = limit > 0 && FramesRun + 1 >= limit;
            Frame(capture: last ? options.ScreenshotPath : null);
            log?.Write(FramesRun - 1, lastFrameMs, lastUpdateMs, lastDrawMs, fixedClock.LastMs, lastAllocated, lastGcPauseMs);
            if (last) break;
        }
        if (options.ScreenshotPath == null) return 0;
        if (limit <= 0) Log.Warn("--screenshot needs --frames N to know which frame to keep; nothing written");
        // A screenshot run exists for its picture: without it the run failed.
        return ScreenshotWritten ? 0 : 1;
    }

    /// <summary>Whether the last capture reached its file.</summary>
    public bool ScreenshotWritten { get; private set; }

    private void UpdateViewport()
    {
        Viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Screen.Width = Math.Max(1, Viewport.Width);
        world.Screen.Height = Math.Max(1, Viewport.Height);
    }

    /// <summary>One whole frame. With <paramref name="capture"/> set, the finished picture is also written there as PNG.</summary>
    public void Frame(string? capture = null)
    {
        EnsureAttached();
        world.MakeCurrent();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var pausedBefore = GC.GetTotalPauseDuration();
        double start = clock.Elapsed.TotalSeconds;
        float dt = options.FrameTimes != null ? options.FrameTimes(FramesRun)
            : options.FixedFrameTime > 0 ? options.FixedFrameTime
            : options.ScreenshotPath != null ? 1f / 60f
            : FramesRun == 0 ? 1f / 60f : (float)(start - lastFrameStart);
        lastFrameStart = start;

        if (pendingIcon != null) SetIconWhenReady();
        DrainKeys();
        HandleWindowKeys();
        ApplyFrameRate();
        UpdateViewport();

        long t0 = Stopwatch.GetTimestamp();
        world.FrameUpdate(dt, input);
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        // Bars only when the window's shape differs from the picture's (the scene clears its own viewport).
        if (Viewport.Width != Raylib.GetScreenWidth() || Viewport.Height != Raylib.GetScreenHeight())
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        scene.Draw(world, Viewport, Raylib.GetScreenHeight());
        long u0 = Stopwatch.GetTimestamp();
        if (options.Interface) ui.Draw(world, Viewport);
        lastUiMs = (float)Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
        if (showStats) DrawStats();
        Rlgl.DrawRenderBatchActive();
        if (capture != null) ScreenshotWritten = WriteScreenshot(capture);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        if (startupMarks != null && startupMarks.AfterPresent(world, Viewport)) startupMarks = null;
        if (world.Scenes.LoadCount != scenesShown)
        {
            // When a scene's first frame reached the screen, on the clock the sound check lines its recording up with.
            scenesShown = world.Scenes.LoadCount;
            Log.Info($"scene {world.Scenes.ActiveIndex} ({world.Scenes.ActiveName}) on screen at {WallClock.Stamp()}");
        }

        world.FrameEnd();
        audio?.Tick();
        FramesRun++;
        lastUpdateMs = (float)Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        lastDrawMs = (float)Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        lastFrameMs = (float)((clock.Elapsed.TotalSeconds - start) * 1000.0);
        lastAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        lastGcPauseMs = (float)(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
    }

    /// <summary>With ENGINE_STARTUP_MARKS set, one line on standard error when the first frame has been handed to
    /// the window ("startup first_frame") and one after the first frame at whose end a tap at the middle of the
    /// picture would press a live button ("startup interactive"). The start-up benchmark times their arrival.</summary>
    private sealed class StartupMarks
    {
        private bool firstShown;

        public static StartupMarks? FromEnvironment() =>
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ENGINE_STARTUP_MARKS")) ? null : new StartupMarks();

        /// <summary>Writes what this frame reached; true once both lines are out.</summary>
        public bool AfterPresent(World? world, Viewport viewport)
        {
            if (!firstShown) { firstShown = true; Mark("first_frame"); }
            if (world == null) return false; // still being built elsewhere: nothing to press yet
            var hit = world.UI.Raycast(new Vector2(viewport.Width / 2f, viewport.Height / 2f));
            for (Engine.Core.Transform? t = hit?.Transform; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Button>() is { IsInteractable: true }) { Mark("interactive"); return true; }
            return false;
        }

        private static void Mark(string what)
        {
            Console.Error.WriteLine($"startup {what}");
            Console.Error.Flush();
        }
    }

    // Keys pressed since the last frame, from the window's key queue: it keeps a press released again within that
    // frame (a quick tap of F11), which the per-frame key state misses.
    private readonly HashSet<KeyboardKey> pressed = new();
    private RawClicks? clicks;

    private static bool PointerInWindow(System.Numerics.Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();

    private void DrainKeys()
    {
        pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    /// <summary>The window's last placement while it was not fullscreen (client size and position), for the
    /// settings to bring it back next time.</summary>
    public (int Width, int Height, int X, int Y)? WindowedPlacement { get; private set; }

    private void HandleWindowKeys()
    {
        if (pressed.Contains(KeyboardKey.F3)) showStats = !showStats;
        if (pressed.Contains(KeyboardKey.F11)) Application.Fullscreen = !Application.Fullscreen;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            WindowedPlacement = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
        if (Application.Fullscreen != full)
        {
            Raylib.ToggleBorderlessWindowed();
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                // Back in a window: give it the design's shape again.
                var (w, h) = (Math.Max(options.MinWindowWidth, options.WindowWidth), Math.Max(options.MinWindowHeight, options.WindowHeight));
                Raylib.SetWindowSize(w, h);
            }
        }
    }

    private void ApplyFrameRate()
    {
        int fps = options.Unthrottled ? 0 : Math.Max(0, Application.TargetFrameRate);
        if (fps == appliedFps) return;
        Raylib.SetTargetFPS(fps);
        appliedFps = fps;
    }

    private void DrawStats()
    {
        int fps = Raylib.GetFPS();
        string line1 = $"{fps} fps  frame {lastFrameMs:F1} ms";
        string line2 = $"update {lastUpdateMs:F1} ms  draw {lastDrawMs:F1} ms";
        string line3 = $"objects {scene.LastObjects}  calls {scene.LastDrawCalls}";
        // The bottom left corner: below the title's buttons and the end screens' cards, where no game text is.
        const int width = 250, height = 52;
        int x = Viewport.X + 6, y = Viewport.Y + Viewport.Height - height - 2;
        Raylib.DrawRectangle(x - 4, y - 4, width, height, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText(line1, x, y, 16, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.DrawText(line2, x, y + 17, 13, new Raylib_cs.Color(220, 220, 220, 255));
        Raylib.DrawText(line3, x, y + 31, 13, new Raylib_cs.Color(220, 220, 220, 255));
    }

    /// <summary>A remembered position is used only when the window's top-left corner would still be on a monitor
    /// (one may have been unplugged since).</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(m) - 64 && y < p.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    private static unsafe void SetIcon(DesktopIcon icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = icon.Size, Height = icon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img); // copies the pixels
        }
    }

    /// <summary>Writes an RGBA picture as a PNG file (the package's icon). Returns "" or why it failed.</summary>
    public static unsafe string WritePng(string path, byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) return "the picture's size does not match its pixels";
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png == null || size <= 0) return "the picture could not be encoded";
            try { return WriteFile(path, new ReadOnlySpan<byte>(png, size)); }
            finally { Raylib.MemFree(png); }
        }
    }

    // ---------------------------------------------------------------- screenshots
    /// <summary>Reads back the finished frame (the batch is flushed) and writes it as a PNG at exactly this path.</summary>
    private static unsafe bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png == null || size <= 0) { Log.Error($"could not encode the screenshot for {path}"); return false; }
            try
            {
                string error = WriteFile(path, new ReadOnlySpan<byte>(png, size));
                if (error.Length > 0) { Log.Error($"cannot write screenshot {path}: {error}"); return false; }
                Log.Info($"screenshot {img.Width}x{img.Height} written to {Path.GetFullPath(path)}");
                return true;
            }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Writes a picture file, replacing a regular file of that name but never writing through a link, into
    /// a FIFO or onto a device. Returns "" or why it failed.</summary>
    internal static string WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var f = SafeFile.OpenWrite(full, truncate: true);
            f.Write(bytes);
            f.Flush(flushToDisk: false);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    /// <summary>raylib saves a PNG into the working folder on F12; send those into the data folder instead.</summary>
    private static unsafe void InstallScreenshotRedirect() => Raylib.SetSaveFileDataCallback(&SaveFileData);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe CBool SaveFileData(sbyte* fileName, void* data, int size)
    {
        try
        {
            string name = Path.GetFileName(new string(fileName));
            string dir = Path.Combine(Application.PersistentDataPath, "screenshots");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, $"{DateTime.Now:yyyyMMdd-HHmmss}-{name}");
            string error = WriteFile(path, new ReadOnlySpan<byte>(data, size));
            if (error.Length > 0) { Log.Error($"cannot save screenshot: {error}"); return false; }
            Log.Info($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"cannot save screenshot: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Closing before the world was handed over: its work must end before the sound and the window go.
        if (!attached) try { worldWork?.Wait(); } catch (AggregateException) { }
        if (ReferenceEquals(world.Audio.Backend, audio)) world.Audio.Backend = null;
        audio?.Dispose();
        clicks?.Dispose();
        font.Dispose();
        scene.Unload();
        cache.Unload();
        Raylib.CloseWindow();
    }

    /// <summary>The pointer is the left mouse button or the first touch, in viewport pixels; Escape is the back key.
    /// The keys and pad come along raw: the <see cref="PointerMapper"/> makes the pointer of them.</summary>
    private sealed class WindowInput(DesktopHost host) : IInputSource
    {
        private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
        [
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.P, Key.P), (KeyboardKey.M, Key.M),
        ];
        private static readonly (KeyboardKey Raylib, Key Engine)[] Steering =
        [
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        ];
        private const float StickDeadZone = 0.25f;
        private readonly HashSet<Key> down = new(), held = new();

        public InputSample Sample(int frame)
        {
            bool touch = Raylib.GetTouchPointCount() > 0;
            var window = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            bool mouseHeld = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
            // Presses the window's per-frame state missed: pressed and released again since the last frame.
            var (presses, _) = host.clicks?.Drain() ?? (0, 0);
            int quick = !mouseHeld && !Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.IsWindowFocused() && PointerInWindow(window) ? presses : 0;
            down.Clear();
            held.Clear();
            foreach (var (rk, ek) in Keys) if (host.pressed.Contains(rk)) down.Add(ek);
            foreach (var (rk, ek) in Steering) if (Raylib.IsKeyDown(rk)) held.Add(ek);
            float stick = 0f;
            if (Raylib.IsGamepadAvailable(0))
            {
                if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) down.Add(Key.PadSouth);
                if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) down.Add(Key.PadStart);
                if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) held.Add(Key.PadLeft);
                if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) held.Add(Key.PadRight);
                float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
                // Outside the dead zone the stick's travel is spread over the whole range again.
                if (MathF.Abs(x) > StickDeadZone) stick = MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
            }
            if (host.options.Input is { } pilot)
            {
                var s = pilot.Sample(frame);
                s.KeysDown = down.Count > 0 ? new HashSet<Key>(down) : null;
                return s;
            }
            return new InputSample
            {
                PointerHeld = mouseHeld,
                PointerPosition = Letterbox.WindowToViewport(window, host.Viewport),
                KeysDown = down.Count > 0 ? new HashSet<Key>(down) : null,
                PointerClicks = quick,
                KeysHeld = held.Count > 0 ? new HashSet<Key>(held) : null,
                StickX = stick,
                Unfocused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized(),
            };
        }
    }
}
