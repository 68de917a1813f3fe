using System.Diagnostics;
using Engine.Platform;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

// The frame loop and its timing.
public sealed partial class DesktopHost
{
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
        if (!variantsWarmed && FramesRun >= 1) WarmVariants(); // the scene's clear hides it
        scene.Draw(world, Viewport, Raylib.GetScreenHeight());
        long u0 = Stopwatch.GetTimestamp();
        if (options.Interface) ui.Draw(world, Viewport);
        lastUiMs = (float)Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
        if (showStats) DrawStats();
        Rlgl.DrawRenderBatchActive();
        if (capture != null) ScreenshotWritten = PngFile.WriteScreenshot(capture);
        long t2 = Stopwatch.GetTimestamp();
        // The frame's end (destroys, a scene load the fade asked for) before the present, whose wait for the frame
        // rate then takes it in: after the present, a scene load made its frame miss its turn. The next frame's input
        // is read when it starts, as before.
        int loadsDrawn = world.Scenes.LoadCount;
        string drawnName = world.Scenes.ActiveName;
        int drawnIndex = world.Scenes.ActiveIndex;
        world.FrameEnd();
        Raylib.EndDrawing();
        if (startupMarks != null && startupMarks.AfterPresent(world, Viewport)) startupMarks = null;
        if (loadsDrawn != scenesShown)
        {
            // When a scene's first frame reached the screen, on the clock the sound check lines its recording up with.
            scenesShown = loadsDrawn;
            Log.Info($"scene {drawnIndex} ({drawnName}) on screen at {WallClock.Stamp()}");
        }

        audio?.Tick();
        FramesRun++;
        lastUpdateMs = (float)Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        lastDrawMs = (float)Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        lastFrameMs = (float)((clock.Elapsed.TotalSeconds - start) * 1000.0);
        lastAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        lastGcPauseMs = (float)(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
    }

    private void ApplyFrameRate()
    {
        int fps = options.Unthrottled ? 0 : Math.Max(0, Application.TargetFrameRate);
        if (fps == appliedFps) return;
        Raylib.SetTargetFPS(fps);
        appliedFps = fps;
    }
}
