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
        public long Key;
        public Collider A, B;
        public int GenA, GenB;
        public int Stamp;          // the pass that found it overlapping
        public TriggerKind Kind;   // what that pass found: a fresh overlap or one going on
    }

    private struct TriggerEvent
    {
        public Collider A, B;
        public int GenA, GenB;
        public TriggerKind Kind;
    }

    private readonly World world;
    private readonly JWorld jw;
    private readonly LayerMatrix layers;
    private readonly BodyRegistry registry;
    // The overlaps of the last pass, ordered by key; the next pass merges into the other list and they swap.
    private List<Pair> pairs = new(), merged = new();
    private readonly List<Pair> fresh = new();      // overlaps this pass found that the last one did not have
    private readonly List<TriggerEvent> events = new();
    // Registered colliders that moved or changed since a pass saw them; held in a struct, so that storing one is a plain
    // write (into an array of the abstract Collider every store is type-checked).
    private readonly List<ColliderRef> changed = new();
    private readonly List<RigidBody> awake = new(), wasAwake = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly BodySweep triggerSweep = new(bodiesOnly: false), bodySweep = new(bodiesOnly: true);
    private int stamp, layersSeen = -1;
    private bool bodySweepCurrent;
    private Collider? hookOther;
    private readonly Action<Behaviour> enterHook, stayHook, exitHook;

    /// <summary>Tracks the pairs of the registered triggers that the world's <see cref="BodyRegistry"/> keeps up to date,
    /// and calls hooks through <paramref name="world"/>.</summary>
    public TriggerTracker(World world, JWorld jw, LayerMatrix layers, BodyRegistry registry)
    {
        this.registry = registry;
        this.world = world;
        this.jw = jw;
        this.layers = layers;
        // Cached once: a closure per call would allocate on every stay of every overlap.
        enterHook = b => b.HookTriggerEnter(hookOther!);
        stayHook = b => b.HookTriggerStay(hookOther!);
        exitHook = b => b.HookTriggerExit(hookOther!);
    }

    /// <summary>Trigger overlaps that lasted through the last step.</summary>
    public int PairCount => pairs.Count;

    /// <summary>For tests: every pass takes every collider as changed, and so tests every pair afresh.</summary>
    internal bool LookAtAll { get; set; }

    /// <summary>From how many changed solid colliders per trigger on the triggers search for them instead of each of
    /// them among the triggers: a look-up in Jitter's tree costs about as much as ten looks among the triggers (level
    /// and physics benchmarks, docs/performance.md). Tests set 0 to take that way whenever anything changed.</summary>
    internal int TriggersSearchFrom { get; set; } = 10;

    /// <summary>Finds this step's trigger overlaps, compares them with the last step's and calls the hooks.</summary>
    public void Dispatch()
    {
        if (registry.Triggers.Count == 0 && pairs.Count == 0) { ForgetTouched(); return; }
        FindOverlaps();
        if (events.Count == 0) return;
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
        if ((obj.behaviourHooks & which) == 0) return;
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

    /// <summary>This pass's overlaps and their calls, in key order. Only colliders that changed since a pass saw them
    /// (moved, reshaped, re-layered, new) are searched and tested again; a pair of two unchanged colliders keeps what the
    /// last pass found, since the exact test would say the same again.</summary>
    private void FindOverlaps()
    {
        stamp++;
        events.Clear();
        FindChanged();
        if (changed.Count > 0)
        {
            triggerSweep.Refresh(registry.Triggers, registry.Version);
            // Only a static trigger that moved looks among the colliders on bodies: while one does, pass after pass,
            // their sweep follows what changed; after a pass without one it is taken afresh when next needed.
            bool staticMoved = false;
            for (int i = 0; i < changed.Count && !staticMoved; i++) staticMoved = changed[i].C.filterTrigger && changed[i].C.host == null;
            if (staticMoved)
            {
                if (bodySweepCurrent) bodySweep.Update(registry.Colliders, registry.Version, changed);
                else bodySweep.Take(registry.Colliders, registry.Version);
            }
            bodySweepCurrent = staticMoved;
            int solids = 0;
            for (int i = 0; i < changed.Count; i++) if (!changed[i].C.filterTrigger) solids++;
            bool fromTriggers = solids > (long)TriggersSearchFrom * registry.Triggers.Count;
            for (int i = 0; i < changed.Count; i++)
            {
                var c = changed[i].C;
                if (c.filterTrigger && c.host != null)
                {
                    // Everything near it, on bodies or not: the solid colliders in Jitter's tree, the triggers in their
                    // sweep. Of two such triggers, the lower searches.
                    var box = c.shape!.WorldBoundingBox;
                    ShapeQuery.Candidates(jw, in box, candidates);
                    for (int k = 0; k < candidates.Count; k++)
                        if (ColliderShapes.Of(candidates[k]) is { } o) Consider(c, o);
                    for (int k = triggerSweep.Near(in box, out int end); k < end; k++)
                        if (triggerSweep.Meets(k, in box, out var t) && !(SearchesAround(t) && t.creationIndex < c.creationIndex))
                            Consider(c, t);
                }
                else if (c.filterTrigger)
                {
                    // A static trigger pairs only with colliders on bodies, and a changed one of those finds it itself.
                    var box = c.shape!.WorldBoundingBox;
                    for (int k = bodySweep.Near(in box, out int end); k < end; k++)
                        if (bodySweep.Meets(k, in box, out var o) && o.changedStamp != stamp) Consider(c, o);
                }
                else if (!fromTriggers)
                {
                    // Only triggers pair with it, and a changed one on a body finds it in its own search.
                    var box = c.shape!.WorldBoundingBox;
                    for (int k = triggerSweep.Near(in box, out int end); k < end; k++)
                        if (triggerSweep.Meets(k, in box, out var t) && !SearchesAround(t)) Consider(t, c);
                }
            }
            if (fromTriggers)
            {
                // Many changed solid colliders to few triggers (a crowd of awake balls): each trigger that did not search
                // already looks in Jitter's tree for the changed ones near it, instead of each of them among the triggers.
                var triggers = registry.Triggers;
                for (int i = 0; i < triggers.Count; i++)
                {
                    var t = triggers[i];
                    if (SearchesAround(t)) continue;
                    ShapeQuery.Candidates(jw, t.shape!.WorldBoundingBox, candidates);
                    for (int k = 0; k < candidates.Count; k++)
                        if (ColliderShapes.Of(candidates[k]) is { } o && o.changedStamp == stamp) Consider(t, o);
                }
            }
            candidates.Clear();
            changed.Clear();
        }
        Merge();
    }

    /// <summary>Fills <see cref="changed"/> with the registered colliders that may have changed since a pass last saw
    /// them and really did: the triggers, colliders on bodies awake now or at the last pass (only they move in a step),
    /// and those the registry and the sync touched (built, reshaped, teleported, moved, re-layered). A change of the
    /// layer matrix makes every collider count as changed.</summary>
    private void FindChanged()
    {
        bool all = LookAtAll || layers.Version != layersSeen;
        layersSeen = layers.Version;
        var touched = registry.Touched;
        for (int i = 0; i < touched.Count; i++)
        {
            var c = touched[i];
            c.touched = false;
            if (c.registered) Look(c, all);
        }
        touched.Clear();
        if (all)
        {
            var colliders = registry.Colliders;
            for (int i = 0; i < colliders.Count; i++) Look(colliders[i], true);
            return;
        }
        var triggers = registry.Triggers;
        for (int i = 0; i < triggers.Count; i++) Look(triggers[i], false);
        // Bodies that slept through the whole step stood still: their colliders keep what they had.
        awake.Clear();
        var bodies = jw.RigidBodies;
        int active = bodies.ActiveCount;
        for (int i = 0; i < active; i++)
            if (bodies[i].Tag is RigidBody rb) { awake.Add(rb); LookAt(rb); }
        for (int i = 0; i < wasAwake.Count; i++) LookAt(wasAwake[i]);
        wasAwake.Clear();
        wasAwake.AddRange(awake);
    }

    private void LookAt(RigidBody rb)
    {
        if (rb.body == null) return;
        var shapes = rb.shapes!;
        for (int s = 0; s < shapes.Count; s++) if (shapes[s].registered) Look(shapes[s], false);
    }

    /// <summary>Notes, once per pass, where <paramref name="c"/> stands and whether that differs from what the pass
    /// before saw (same body pose bit for bit, same shape object, same layer); a changed one joins <see cref="changed"/>.</summary>
    private void Look(Collider c, bool force)
    {
        if (c.seenStamp == stamp) return;
        var jb = c.JitterBody;
        JVector p = jb.Position;
        JQuaternion q = jb.Orientation;
        bool same = !force && c.seenStamp != 0 && ReferenceEquals(c.seenShape, c.shape) && c.seenLayer == c.filterLayer
                    && Same(p.X, c.seenPosition.X) && Same(p.Y, c.seenPosition.Y) && Same(p.Z, c.seenPosition.Z)
                    && Same(q.X, c.seenOrientation.X) && Same(q.Y, c.seenOrientation.Y)
                    && Same(q.Z, c.seenOrientation.Z) && Same(q.W, c.seenOrientation.W);
        c.seenStamp = stamp;
        c.seenPosition = p;
        c.seenOrientation = q;
        c.seenShape = c.shape;
        c.seenLayer = c.filterLayer;
        if (same) return;
        // A trigger's shape is on no Jitter body: its box follows its body here, before any search reads it.
        if (c.filterTrigger) ((IColliderShape)c.shape!).Place(in q, in p);
        c.changedStamp = stamp;
        changed.Add(new ColliderRef(c));
    }

    // Bit for bit: only an unchanged input is sure to give an unchanged answer.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The registry's notes when no pass looks at them: a later pass sees those colliders as new anyway.</summary>
    private void ForgetTouched()
    {
        var touched = registry.Touched;
        for (int i = 0; i < touched.Count; i++) touched[i].touched = false;
        touched.Clear();
    }

    /// <summary>Whether this pass searches everything around <paramref name="c"/>: a changed trigger on a body.</summary>
    private bool SearchesAround(Collider c) => c.filterTrigger && c.host != null && c.changedStamp == stamp;

    private void Consider(Collider t, Collider o)
    {
        if (ReferenceEquals(o, t) || !o.registered) return;
        if (t.host != null ? ReferenceEquals(t.host, o.host) : o.host == null) return;
        if (!layers.Collide(t.filterLayer, o.filterLayer)) return;
        // Two triggers are tested from the lower one, whichever of them was searched.
        if (o.filterTrigger && o.creationIndex < t.creationIndex) (t, o) = (o, t);
        var tb = t.JitterBody;
        var ts = t.shape!;
        JQuaternion tOri = tb.Orientation;
        JVector tPos = tb.Position;
        if (Touches(ts, in tOri, in tPos, o)) Found(t, o);
    }

    /// <summary>The exact test: in closed form for spheres and boxes, the general convex one for other shapes.</summary>
    private static bool Touches(Jitter2.Collision.Shapes.RigidBodyShape ts, in JQuaternion tOri, in JVector tPos, Collider o)
    {
        var ob = o.JitterBody;
        JQuaternion oOri = ob.Orientation;
        JVector oPos = ob.Position;
        return SphereContacts.Overlap(ts, in tOri, in tPos, o.shape!, in oOri, in oPos) ?? ShapeQuery.Touches(in ts, in tOri, in tPos, o);
    }

    private static (Collider, Collider) Ordered(Collider x, Collider y) => y.creationIndex < x.creationIndex ? (y, x) : (x, y);

    private static long Key(Collider a, Collider b) => ((long)a.creationIndex << 32) | (uint)b.creationIndex;

    private static bool SameSides(in Pair p, Collider a, Collider b) =>
        ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b) && p.GenA == a.generation && p.GenB == b.generation;

    private void Found(Collider x, Collider y)
    {
        var (a, b) = Ordered(x, y);
        long key = Key(a, b);
        int i = IndexOf(pairs, key);
        if (i >= 0)
        {
            ref var p = ref CollectionsMarshal.AsSpan(pairs)[i];
            if (p.Stamp == stamp) return;
            // The same pair after one side left and came back is a fresh overlap.
            if (!SameSides(in p, a, b)) p = new Pair { Key = key, A = a, B = b, GenA = a.generation, GenB = b.generation, Kind = TriggerKind.Enter };
            else p.Kind = TriggerKind.Stay;
            p.Stamp = stamp;
            return;
        }
        for (int k = 0; k < fresh.Count; k++) if (fresh[k].Key == key) return;
        fresh.Add(new Pair { Key = key, A = a, B = b, GenA = a.generation, GenB = b.generation, Stamp = stamp, Kind = TriggerKind.Enter });
    }

    private static int IndexOf(List<Pair> list, long key)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int lo = 0, hi = span.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = span[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>The last pass's pairs and this pass's new ones, merged in key order into this pass's pairs, with the
    /// call each gets: a pair found again stays (or enters, when a side came back), a pair of two unchanged colliders
    /// that are still in physics carries on, any other ends (with an exit call when it ended by moving apart).</summary>
    private void Merge()
    {
        if (fresh.Count > 1) CollectionsMarshal.AsSpan(fresh).Sort(static (x, y) => x.Key.CompareTo(y.Key));
        merged.Clear();
        var old = CollectionsMarshal.AsSpan(pairs);
        int f = 0;
        for (int i = 0; i < old.Length; i++)
        {
            ref var p = ref old[i];
            while (f < fresh.Count && fresh[f].Key < p.Key) Keep(fresh[f++]);
            if (p.Stamp == stamp) Keep(p);
            else if (p.A.changedStamp != stamp && p.B.changedStamp != stamp && Alive(p.A, p.GenA) && Alive(p.B, p.GenB)
                     && p.A.registered && p.B.registered)
            {
                p.Stamp = stamp;
                p.Kind = TriggerKind.Stay;
                Keep(p);
            }
            else if (StillPaired(in p))
                events.Add(new TriggerEvent { A = p.A, B = p.B, GenA = p.GenA, GenB = p.GenB, Kind = TriggerKind.Exit });
        }
        while (f < fresh.Count) Keep(fresh[f++]);
        fresh.Clear();
        (pairs, merged) = (merged, pairs);
        merged.Clear();
    }

    private void Keep(in Pair p)
    {
        merged.Add(p);
        events.Add(new TriggerEvent { A = p.A, B = p.B, GenA = p.GenA, GenB = p.GenB, Kind = p.Kind });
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
