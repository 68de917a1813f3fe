namespace Engine.Core;

/// <summary>Delayed and repeated calls on scaled time, owned by a behaviour and dropped with it.
/// Due calls run after the frame hooks; a repeating call fires at most once per frame and keeps firing
/// while its owner is inactive (only destruction or cancelling stops it).</summary>
public sealed class Scheduler
{
    // Entries are kept for reuse once done: a delayed call (a splash per counted ball) then costs no garbage.
    private sealed class Entry
    {
        public Behaviour? Owner;
        public Action? Action;
        public Action<float>? WithArgument;
        public float Argument;
        public double Due;
        public float Interval; // < 0: once
        public bool Cancelled;
        /// <summary>What the world's hook guard calls: made once per entry, not once per call.</summary>
        public readonly Action<Behaviour> Run;

        public Entry() { Run = _ => { if (WithArgument != null) WithArgument(Argument); else Action!(); }; }
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly Stack<Entry> spare = new();

    internal Scheduler(World world) { this.world = world; }

    public int Count => entries.Count;

    internal void Add(Behaviour owner, float delay, float interval, Action action) => Add(owner, delay, interval, action, null, 0f);

    internal void Add(Behaviour owner, float delay, Action<float> action, float argument) => Add(owner, delay, -1f, null, action, argument);

    private void Add(Behaviour owner, float delay, float interval, Action? action, Action<float>? withArgument, float argument)
    {
        if (owner.IsDestroyed) return;
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.WithArgument = withArgument;
        e.Argument = argument;
        e.Due = world.Time.ElapsedTime + Math.Max(0f, delay);
        e.Interval = interval;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in entries) if (e.Owner == owner) e.Cancelled = true;
    }

    internal void RunDue()
    {
        double now = world.Time.ElapsedTime;
        int n = entries.Count; // calls scheduled while running wait for a later frame
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner!.IsDestroyed || e.Due > now + 1e-9) continue;
            if (e.Interval < 0f) e.Cancelled = true;
            else
            {
                e.Due += e.Interval;
                if (e.Due <= now) e.Due = now + e.Interval; // catch up by skipping, never burst
            }
            world.CallHook(e.Owner, e.Run, "scheduled call");
        }
        // Done entries go to the spares, in order, the rest keep theirs.
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner!.IsDestroyed)
            {
                e.Owner = null;
                e.Action = null;
                e.WithArgument = null;
                spare.Push(e);
            }
            else entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }
}
