namespace Engine.Desktop;

/// <summary>How the desktop window runs. The App fills it from its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window size in pixels (portrait by default).</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The window never gets smaller than this.</summary>
    public int MinWindowWidth { get; init; } = 270;
    public int MinWindowHeight { get; init; } = 480;
    public bool Fullscreen { get; init; }
    /// <summary>4× multisampling; off by default because the software renderer pays several milliseconds for it.</summary>
    public bool Msaa { get; init; }
    /// <summary>When set, the last frame is written here as a PNG and the window closes.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before stopping; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Draw spheres as per-pixel shaded camera-facing quads (much cheaper than triangles here).</summary>
    public bool SphereImpostors { get; init; } = true;
    /// <summary>Show the frame-time overlay from the start (F3 toggles it).</summary>
    public bool ShowStats { get; init; }
    /// <summary>Ignore the game's target frame rate and run as fast as possible (benchmarks).</summary>
    public bool Unthrottled { get; init; }
    /// <summary>Fixed frame time fed to the engine instead of the measured one (reproducible screenshots); 0 = measured.</summary>
    public float FixedFrameTime { get; init; }
    /// <summary>Draw the interface over the scene; the render benchmark turns it off to see what it costs.</summary>
    public bool Interface { get; init; } = true;
    /// <summary>Try to open a sound device.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>When set, one line per frame goes to this file: frame, update, draw and fixed-step times and the
    /// bytes the main thread allocated.</summary>
    public string? FrameLog { get; init; }
    /// <summary>Drives the pointer instead of the mouse (the autopilot); keys still come from the window.</summary>
    public Engine.Platform.IInputSource? Input { get; init; }

    /// <summary>Given the window's input (keys and pad already made into the pointer), returns what the world reads:
    /// a recorder around it, or a recorded run in its place.</summary>
    public Func<Engine.Platform.IInputSource, Engine.Platform.IInputSource>? WrapInput { get; init; }
    /// <summary>Where the window's top-left corner goes (ignored when that is on no monitor); null leaves it to the desktop.</summary>
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }
    /// <summary>The window's icon, set on the first frame after it is ready: drawn on another thread, it keeps the
    /// window's opening waiting for nothing.</summary>
    public Task<DesktopIcon>? Icon { get; init; }
    /// <summary>Work on the world, such as building its first scene, that the host starts right before it opens the
    /// window and that runs on another thread meanwhile; until its task is done the host leaves the world alone
    /// (covers only), and the first frame or cover over the scene waits for it. The world's screen is the size of the
    /// window asked for while it runs.</summary>
    public Func<Task>? WhileWindowOpens { get; init; }
    /// <summary>When set, the frame time fed to the engine for each frame (a recorded run's own); else measured.</summary>
    public Func<int, float>? FrameTimes { get; init; }

    /// <summary>Parses "WxH" (e.g. "540x960").</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w <= 0 || h <= 0)
            throw new FormatException($"window size '{text}' is not WIDTHxHEIGHT, e.g. 540x960");
        return (w, h);
    }
}
