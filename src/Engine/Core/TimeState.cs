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
