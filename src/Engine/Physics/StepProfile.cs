// Where the time of the physics steps goes, for the level benchmark: off unless a tool sets PhysicsWorld.Profile.
using System.Diagnostics;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Stopwatch ticks per part of the fixed step, summed over the steps since it was set.</summary>
internal sealed class StepProfile
{
    public enum Part { Structure, Sync, Forces, Plan, Jitter, WriteBack, Triggers }

    public readonly long[] Ticks = new long[Enum.GetValues<Part>().Length];
    public int Steps;
    /// <summary>Milliseconds per stage of Jitter's own step (indexed by <c>Jitter2.World.Timings</c>), summed.</summary>
    public readonly double[] JitterStageMs = new double[(int)Jitter2.World.Timings.Last];
    /// <summary>Times the broad phase's pair filter was asked, in steps and in the structure changes between them.</summary>
    public long PairFilterCalls;
    private long mark;

    /// <summary>The pair filter the world uses while profiled: the same answers, counted.</summary>
    public bool CountedPairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        Interlocked.Increment(ref PairFilterCalls);
        return LayerFilter.PairWorthKeeping(a, b);
    }

    public void Start() => mark = Stopwatch.GetTimestamp();

    /// <summary>Charges the time since the last start or lap to <paramref name="part"/>.</summary>
    public void Lap(Part part)
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)part] += now - mark;
        mark = now;
    }

    public void AddJitterStages(Jitter2.World jw)
    {
        var t = jw.DebugTimings;
        for (int i = 0; i < JitterStageMs.Length && i < t.Length; i++) JitterStageMs[i] += t[i];
    }

    public double Microseconds(Part part) => Ticks[(int)part] * 1e6 / Stopwatch.Frequency;
}
