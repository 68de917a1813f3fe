// The broad-phase filter that applies the layer matrix during the Jitter step, the dropping of contacts it has come
// to reject, and the pair filter that keeps static pairs out of Jitter's pair set.
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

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

    /// <summary>Jitter's pair filter for its broad phase: its own rule (not two shapes of one body) and not two static
    /// shapes, which can never touch (a body's static kind changes only by leaving and entering again). Only solid
    /// colliders' shapes are in the tree: a trigger's is on no Jitter body.</summary>
    public static bool PairWorthKeeping(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (ColliderShapes.Of(a) is null || ColliderShapes.Of(b) is null) return JWorld.DefaultDynamicTreeFilter(a, b);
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
