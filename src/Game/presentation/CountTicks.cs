using Engine.Core;

namespace Game;

/// <summary>A basin's count is heard: each ball it counts ticks, a step higher than the one before, so a pour is a
/// rising run. At most fifteen ticks a second: balls that come faster wait their turn, and a backlog of more than a
/// second's ticks is cut to that, so the run never trails the counter for long. Ticks stop at the basin's decision,
/// whose own sound then plays.</summary>
public sealed class CountTicks : Behaviour
{
    public scr_Cup? cup;
    /// <summary>The shortest time between two ticks.</summary>
    public const float MinGap = 1f / 15f;
    /// <summary>The most ticks kept waiting.</summary>
    public const int MaxBehind = 15;

    [NotCloned] private int heard;
    [NotCloned] private float lastTick = float.NegativeInfinity;

    protected override void OnFrame()
    {
        if (cup == null) return;
        int count = cup.i_ballCount;
        if (count < heard || cup.checkTimer >= 1f) heard = count; // a ball that left again; or decided
        if (count <= heard || Time.Elapsed - lastTick < MinGap) return;
        heard = Math.Max(heard, count - MaxBehind) + 1;
        lastTick = Time.Elapsed;
        scr_Sounds.PlayOnce(SoundBank.Tick(heard));
    }
}
