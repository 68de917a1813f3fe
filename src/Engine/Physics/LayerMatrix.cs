// Which layers collide: the 32 × 32 layer matrix, the broad-phase filter that applies it during the Jitter step,
// and the dropping of contacts that the filter has come to reject.
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>The layer collision matrix, symmetric, every pair colliding unless set otherwise. <see cref="Collide"/> is
/// the one place the facade tests a pair of layers (filter, triggers, sub-steps).</summary>
internal sealed class LayerMatrix
{
    // Read by the broad-phase filter on Jitter's worker threads; written only between steps.
    private readonly uint[] rows = new uint[32];
    private bool pairIgnored;

    public LayerMatrix() => Reset();

    /// <summary>Whether objects on layers a and b (0..31, unchecked) collide and trigger each other.</summary>
    public bool Collide(int a, int b) => (rows[a] & (1u << b)) != 0;

    /// <summary>Whether layers a and b collide with the same layers, so that an object moving from one to the other
    /// keeps all its contacts.</summary>
    public bool SameRow(int a, int b) => rows[a] == rows[b];

    /// <summary>Sets a pair both ways; a pair that stops colliding is noted for <see cref="TakePairIgnored"/>.</summary>
    public void Set(int a, int b, bool collide)
    {
        bool before = Collide(a, b);
        if (collide) { rows[a] |= 1u << b; rows[b] |= 1u << a; }
        else { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
        if (before && !collide) pairIgnored = true;
    }

    /// <summary>Makes every pair collide again.</summary>
    public void Reset() => Array.Fill(rows, uint.MaxValue);

    /// <summary>Whether a pair stopped colliding since the last call (its contacts must then be dropped).</summary>
    public bool TakePairIgnored()
    {
        bool was = pairIgnored;
        pairIgnored = false;
        return was;
    }

    public static void Check(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), "layer must be 0..31");
    }
}

/// <summary>Jitter's broad-phase filter: triggers never push, and solid colliders meet only when their layers collide.
/// A sphere meeting a sphere or a box gets its contact here, in closed form (<see cref="SphereContacts"/>), and Jitter
/// is told to skip the pair. <see cref="Filter"/> runs on Jitter's worker threads during the step and reads only
/// values written between steps.</summary>
internal sealed class LayerFilter(LayerMatrix layers, JWorld jw) : IBroadPhaseFilter
{
    private readonly List<Arbiter> scratch = new();

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        Collides(a, b) && !SphereContacts.Handled(jw, a, b);

    /// <summary>Whether the pair may push each other at all.</summary>
    private bool Collides(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (ColliderShapes.Of(a) is not { } ca || ColliderShapes.Of(b) is not { } cb) return true;
        if (ca.filterTrigger || cb.filterTrigger) return false; // triggers never push
        return layers.Collide(ca.filterLayer, cb.filterLayer);
    }

    /// <summary>Jitter's pair filter for its broad phase: its own rule (not two shapes of one body), no trigger and not
    /// two static shapes, which can never touch. A collider's trigger flag is set before its shape enters the tree, and
    /// it and a body's static kind change only by leaving and entering again.</summary>
    public static bool PairWorthKeeping(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (ColliderShapes.Of(a) is not { } ca || ColliderShapes.Of(b) is not { } cb) return JWorld.DefaultDynamicTreeFilter(a, b);
        if (ca.filterTrigger || cb.filterTrigger) return false;
        // Both are the facade's proxies, so rigid-body shapes: no second type test (Jitter asks this very often).
        var ja = Unsafe.As<RigidBodyShape>(a).RigidBody;
        var jb = Unsafe.As<RigidBodyShape>(b).RigidBody;
        return !ReferenceEquals(ja, jb) && (ja.MotionType != MotionType.Static || jb.MotionType != MotionType.Static);
    }

    /// <summary>Jitter keeps contacts of a pair even after the filter starts rejecting it; drops those of one body
    /// (waking both sides).</summary>
    public void DropIgnoredContacts(JBody jb)
    {
        scratch.Clear();
        foreach (var arb in jb.Contacts)
        {
            var key = arb.Handle.Data.Key;
            var a = FindShape(arb.Body1, key.Key1) ?? FindShape(arb.Body2, key.Key1);
            var b = FindShape(arb.Body1, key.Key2) ?? FindShape(arb.Body2, key.Key2);
            if (a == null || b == null || !Collides(a, b)) scratch.Add(arb);
        }
        foreach (var arb in scratch)
        {
            arb.Body1.SetActivationState(true);
            arb.Body2.SetActivationState(true);
            jw.Remove(arb);
        }
        scratch.Clear();
    }

    private static RigidBodyShape? FindShape(JBody b, ulong id)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i].ShapeId == id) return shapes[i];
        return null;
    }
}
