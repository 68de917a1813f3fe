namespace Engine.Core;

/// <summary>Clock of one world.</summary>
public sealed class TimeState
{
    public const float DefaultFixedStep = 0.02f;
    private float timeScale = 1f;
    private float frameDelta, unscaledDelta;
    internal float accumulator;
    internal bool inFixedStep;
    internal double fixedTime;
    internal int frameCount;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Scaled frame time; the fixed step inside physics-step hooks.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime => unscaledDelta;
    /// <summary>Scaled seconds since the world started.</summary>
    public double ElapsedTime { get; private set; }
    public double UnscaledElapsedTime { get; private set; }
    public int FrameCount => frameCount;
    public int LastFixedSteps { get; internal set; }

    /// <summary>0 freezes fixed steps, scaled time and scheduled calls. Survives scene loads.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be ≥ 0") : value;
    }

    internal void BeginFrame(float unscaled)
    {
        unscaledDelta = unscaled;
        frameDelta = unscaled * timeScale;
        ElapsedTime += frameDelta;
        UnscaledElapsedTime += unscaled;
    }
}

/// <summary>Static access to the current world's clock, for game code.</summary>
public static class Time
{
    private static TimeState S => World.Current?.Time ?? throw new InvalidOperationException("no world is running");
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float Elapsed => (float)S.ElapsedTime;
    public static float UnscaledElapsed => (float)S.UnscaledElapsedTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
