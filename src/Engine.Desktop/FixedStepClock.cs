using System.Diagnostics;
using Engine.Core;

namespace Engine.Desktop;

/// <summary>Times the part of a frame from the interface's dispatch to the last fixed step: the first-frame hooks
/// and the fixed steps with their physics and trigger calls. Added after the world's own systems, so it sees each
/// step's end after physics.</summary>
internal sealed class FixedStepClock : IFrameSystem
{
    private long start, end;

    /// <summary>Milliseconds of the last frame's fixed part; 0 when it ran no fixed step.</summary>
    public float LastMs { get; private set; }

    void IFrameSystem.AfterInput() { start = Stopwatch.GetTimestamp(); end = start; }
    void IFrameSystem.FixedStep(float dt) => end = Stopwatch.GetTimestamp();
    void IFrameSystem.AfterLateFrame(float dt, float unscaledDt) => LastMs = (float)Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
}
