namespace Engine.Core;

/// <summary>Delayed and repeated calls on scaled time, owned by a behaviour and dropped with it.
/// Due calls run after the frame hooks; a repeating call fires at most once per frame and keeps firing
/// while its owner is inactive (only destruction or cancelling stops it).</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Interval; // < 0: once
        public bool Cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();

    internal Scheduler(World world) { this.world = world; }

    public int Count => entries.Count;

    internal void Add(Behaviour owner, float delay, float interval, Action action)
    {
        if (owner.IsDestroyed) return;
        entries.Add(new Entry { Owner = owner, Action = action, Due = world.Time.ElapsedTime + Math.Max(0f, delay), Interval = interval });
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in entries) if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool HasAny(Behaviour owner)
    {
        foreach (var e in entries) if (e.Owner == owner && !e.Cancelled) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = world.Time.ElapsedTime;
        int n = entries.Count; // calls scheduled while running wait for a later frame
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed || e.Due > now + 1e-9) continue;
            if (e.Interval < 0f) e.Cancelled = true;
            else
            {
                e.Due += e.Interval;
                if (e.Due <= now) e.Due = now + e.Interval; // catch up by skipping, never burst
            }
            Call(e);
        }
        entries.RemoveAll(static e => e.Cancelled || e.Owner.IsDestroyed);
    }

    // Its own method so the closure is made only for a call that runs, not for every entry checked each frame.
    private void Call(Entry e) => world.CallHook(e.Owner, _ => e.Action(), "scheduled call");
}
