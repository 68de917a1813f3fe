// Trigger tracking: this step's trigger overlaps against the last step's, and the enter, stay and exit calls that
// follow, in a fixed order.
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Owns the trigger pairs of one physics world (see <see cref="PhysicsWorld"/> for the rules). A pair is keyed by
/// the creation indices of its colliders (lower, higher) and remembers each side's generation, so that a collider that
/// left physics and came back starts a fresh overlap; <see cref="Dispatch"/> runs once after every physics step.</summary>
internal sealed class TriggerTracker
{
    private enum TriggerKind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public Collider A, B;
        public int GenA, GenB;
        public int Stamp;
    }

    private struct TriggerEvent
    {
        public long Key;
        public Collider A, B;
        public int GenA, GenB;
        public TriggerKind Kind;
    }

    private readonly World world;
    private readonly JWorld jw;
    private readonly LayerMatrix layers;
    private readonly List<Collider> triggers;
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<long> ended = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> colliders;
    private readonly BodyRegistry registry;
    private readonly BodySweep sweep = new();
    private readonly List<Collider> bodyCandidates = new();
    private int stamp;
    private Collider? hookOther;
    private readonly Action<Behaviour> enterHook, stayHook, exitHook;

    /// <summary>Tracks the pairs of <paramref name="triggers"/>, the registered triggers that the world's
    /// <see cref="BodyRegistry"/> keeps up to date, and calls hooks through <paramref name="world"/>.</summary>
    public TriggerTracker(World world, JWorld jw, LayerMatrix layers, BodyRegistry registry)
    {
        this.registry = registry;
        colliders = registry.Colliders;
        this.world = world;
        this.jw = jw;
        this.layers = layers;
        triggers = registry.Triggers;
        // Cached once: a closure per call would allocate on every stay of every overlap.
        enterHook = b => b.HookTriggerEnter(hookOther!);
        stayHook = b => b.HookTriggerStay(hookOther!);
        exitHook = b => b.HookTriggerExit(hookOther!);
    }

    /// <summary>Trigger overlaps that lasted through the last step.</summary>
    public int PairCount => pairs.Count;

    /// <summary>Finds this step's trigger overlaps, compares them with the last step's and calls the hooks.</summary>
    public void Dispatch()
    {
        if (triggers.Count == 0 && pairs.Count == 0) return;
        FindOverlaps();
        if (events.Count == 0) return;
        CollectionsMarshal.AsSpan(events).Sort(static (x, y) => x.Key.CompareTo(y.Key));
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var hook = e.Kind switch { TriggerKind.Enter => enterHook, TriggerKind.Stay => stayHook, _ => exitHook };
            string name = e.Kind switch { TriggerKind.Enter => "OnTriggerEnter", TriggerKind.Stay => "OnTriggerStay", _ => "OnTriggerExit" };
            var which = e.Kind switch { TriggerKind.Enter => Hooks.TriggerEnter, TriggerKind.Stay => Hooks.TriggerStay, _ => Hooks.TriggerExit };
            Deliver(e.A, e.GenA, e.B, e.GenB, hook, name, which);
            Deliver(e.B, e.GenB, e.A, e.GenA, hook, name, which);
        }
        events.Clear();
        hookOther = null;
    }

    private void Deliver(Collider self, int genSelf, Collider other, int genOther, Action<Behaviour> hook, string name, Hooks which)
    {
        if (!Alive(self, genSelf) || !Alive(other, genOther)) return;
        var own = self.SceneObject;
        Notify(own, self, genSelf, other, genOther, hook, name, which);
        var bodyObj = self.host?.SceneObject;
        if (bodyObj != null && bodyObj != own) Notify(bodyObj, self, genSelf, other, genOther, hook, name, which);
    }

    private void Notify(SceneObject obj, Collider self, int genSelf, Collider other, int genOther, Action<Behaviour> hook, string name, Hooks which)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.overrides & which) == 0) continue;
            // A hook earlier in this step may have switched either collider off: its pending calls are dropped.
            if (!Alive(self, genSelf) || !Alive(other, genOther)) return;
            if (!b.started || !b.IsActiveAndEnabled) continue;
            hookOther = other;
            world.CallHook(b, hook, name);
        }
    }

    private static bool Alive(Collider c, int gen) => c.inWorld && c.generation == gen;

    private void FindOverlaps()
    {
        stamp++;
        events.Clear();
        bool swept = false;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.shape!;
            var tb = t.JitterBody;
            JQuaternion tOri = tb.Orientation;
            JVector tPos = tb.Position;
            bool tStill = StoodStill(t);
            if (t.host == null)
            {
                // A static trigger pairs only with colliders on bodies: look among those, not through the tree.
                if (!swept) { sweep.Refresh(colliders, registry.Version); swept = true; }
                sweep.Near(ts.WorldBoundingBox, bodyCandidates);
                for (int k = 0; k < bodyCandidates.Count; k++) Consider(t, in ts, in tOri, in tPos, tStill, bodyCandidates[k]);
                continue;
            }
            ShapeQuery.Candidates(jw, ts.WorldBoundingBox, candidates);
            for (int k = 0; k < candidates.Count; k++)
                if (ColliderShapes.Of(candidates[k]) is { } o) Consider(t, in ts, in tOri, in tPos, tStill, o);
        }
        bodyCandidates.Clear();
        candidates.Clear();

        ended.Clear();
        foreach (var kv in pairs) if (kv.Value.Stamp != stamp) ended.Add(kv.Key);
        foreach (var key in ended)
        {
            pairs.Remove(key, out var p);
            if (StillPaired(p)) events.Add(new TriggerEvent { Key = key, A = p.A, B = p.B, GenA = p.GenA, GenB = p.GenB, Kind = TriggerKind.Exit });
        }
        ended.Clear();
    }

    private void Consider(Collider t, in Jitter2.Collision.Shapes.RigidBodyShape ts, in JQuaternion tOri, in JVector tPos, bool tStill, Collider o)
    {
        if (ReferenceEquals(o, t) || !o.registered) return;
        if (o.filterTrigger && o.creationIndex < t.creationIndex) return; // that trigger's own pass has this pair
        if (t.host != null ? ReferenceEquals(t.host, o.host) : o.host == null) return;
        if (!layers.Collide(t.filterLayer, o.filterLayer)) return;
        // Both exactly where they overlapped on the last pass: the exact test would say the same again.
        bool still = StoodStill(o) && tStill;
        if (!(still && OverlappedLastPass(t, o)) && !ShapeQuery.Touches(in ts, in tOri, in tPos, o)) return;
        Found(t, o);
    }

    /// <summary>Whether <paramref name="c"/> stands exactly where the previous pass saw it (same body pose, same shape),
    /// noting where this pass sees it. Sleeping bodies and static colliders that nothing moved stand still.</summary>
    private bool StoodStill(Collider c)
    {
        if (c.seenStamp == stamp) return c.seenStill;
        var jb = c.JitterBody;
        JVector p = jb.Position;
        JQuaternion q = jb.Orientation;
        c.seenStill = c.seenStamp == stamp - 1 && ReferenceEquals(c.seenShape, c.shape)
                      && Same(p.X, c.seenPosition.X) && Same(p.Y, c.seenPosition.Y) && Same(p.Z, c.seenPosition.Z)
                      && Same(q.X, c.seenOrientation.X) && Same(q.Y, c.seenOrientation.Y)
                      && Same(q.Z, c.seenOrientation.Z) && Same(q.W, c.seenOrientation.W);
        c.seenStamp = stamp;
        c.seenPosition = p;
        c.seenOrientation = q;
        c.seenShape = c.shape;
        return c.seenStill;
    }

    // Bit for bit: only an unchanged input is sure to give an unchanged answer.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Whether the pair of these two colliders, as they are now, overlapped on the last pass.</summary>
    private bool OverlappedLastPass(Collider x, Collider y)
    {
        var (a, b) = Ordered(x, y);
        return pairs.TryGetValue(Key(a, b), out var p) && p.Stamp == stamp - 1
               && ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b) && p.GenA == a.generation && p.GenB == b.generation;
    }

    private static (Collider, Collider) Ordered(Collider x, Collider y) => y.creationIndex < x.creationIndex ? (y, x) : (x, y);

    private static long Key(Collider a, Collider b) => ((long)a.creationIndex << 32) | (uint)b.creationIndex;

    private void Found(Collider x, Collider y)
    {
        var (a, b) = Ordered(x, y);
        long key = Key(a, b);
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (exists && p.Stamp == stamp) return;
        TriggerKind kind;
        if (exists && ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b) && p.GenA == a.generation && p.GenB == b.generation)
            kind = TriggerKind.Stay;
        else
        {
            // New, or the same pair after one side left and came back: a fresh overlap.
            p = new Pair { A = a, B = b, GenA = a.generation, GenB = b.generation };
            kind = TriggerKind.Enter;
        }
        p.Stamp = stamp;
        events.Add(new TriggerEvent { Key = key, A = a, B = b, GenA = p.GenA, GenB = p.GenB, Kind = kind });
    }

    /// <summary>Whether an overlap that is gone ended by moving apart (exit call) rather than by a collider leaving
    /// or the pair being ignored now (silent end).</summary>
    private bool StillPaired(in Pair p)
    {
        var a = p.A; var b = p.B;
        if (!Alive(a, p.GenA) || !Alive(b, p.GenB) || !a.registered || !b.registered) return false;
        if (!a.filterTrigger && !b.filterTrigger) return false;
        if (a.host == null && b.host == null) return false;
        if (a.host != null && ReferenceEquals(a.host, b.host)) return false;
        return layers.Collide(a.filterLayer, b.filterLayer);
    }
}
