// Which bodies and colliders are in the Jitter world: the queues of structure changes (added, enabled, disabled,
// destroyed, re-parented, resized) and applying them (Jitter bodies created and removed, shapes built and attached,
// mass and inertia spread over a body's solid shapes). A trigger's shape is attached to no Jitter body.
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>The bodies and colliders of one physics world. Components report here when they enter or leave physics or
/// change shape; nothing reaches Jitter until <see cref="Flush"/>, which the world calls before every step and query.</summary>
internal sealed class BodyRegistry(JWorld jw)
{
    /// <summary>Bodies with a Jitter body, in no fixed order (removal swaps the last one in).</summary>
    public List<RigidBody> Bodies { get; } = new();
    /// <summary>Registered colliders (triggers included), in no fixed order.</summary>
    public List<Collider> Colliders { get; } = new();
    /// <summary>Counts every collider registered or unregistered, so a cache of them knows when to rebuild.</summary>
    public int Version { get; private set; }
    /// <summary>Registered solid colliders on bodies whose shape is not a sphere.</summary>
    public int FlatBodyShapes { get; private set; }

    /// <summary>Registered triggers, in no fixed order.</summary>
    public List<Collider> Triggers { get; } = new();

    /// <summary>Colliders that were registered, reshaped, moved or re-layered by other means than a Jitter step since the
    /// last trigger pass, which takes them (and clears their flag).</summary>
    public List<Collider> Touched { get; } = new();

    /// <summary>Notes for the trigger pass that <paramref name="c"/> may stand elsewhere, or be other, than it saw.</summary>
    public void Touch(Collider c) => AddOnce(Touched, c, ref c.touched);

    /// <summary>Where watched transforms note their changes for <see cref="TransformSync.Pull"/>.</summary>
    public MoveNotices Notices { get; } = new();

    private readonly List<RigidBody> bodyQueue = new();
    private readonly List<Collider> colliderQueue = new();
    private readonly List<RigidBody> massQueue = new();

    // ---------------------------------------------------------------- notifications
    public void BodyEntered(RigidBody rb) { rb.inWorld = true; Enqueue(rb); }
    public void BodyLeft(RigidBody rb) { rb.inWorld = false; Enqueue(rb); }

    public void ColliderEntered(Collider c) { c.inWorld = true; Enqueue(c); }

    public void ColliderLeft(Collider c)
    {
        c.inWorld = false;
        c.generation++; // its overlaps end silently
        Enqueue(c);
    }

    /// <summary>The body's mass changed: new inertia if it is in Jitter, else it waits to be created.</summary>
    public void Requeue(RigidBody rb)
    {
        if (rb.body != null) MarkMass(rb);
        else Enqueue(rb);
    }

    /// <summary>The collider is to be (re)built, or taken out, at the next flush.</summary>
    public void Enqueue(Collider c)
    {
        c.rebuildWhole = true;
        AddOnce(colliderQueue, c, ref c.queued);
    }

    /// <summary>Only the collider's size or its frame on the body changed: at the next flush its shape is resized
    /// where it stands (unless something queues it whole before that).</summary>
    public void EnqueueReshape(Collider c) => AddOnce(colliderQueue, c, ref c.queued);

    private void Enqueue(RigidBody rb) => AddOnce(bodyQueue, rb, ref rb.queued);

    private void MarkMass(RigidBody rb) => AddOnce(massQueue, rb, ref rb.massDirty);

    /// <summary>Adds <paramref name="item"/> to <paramref name="queue"/> unless its flag says it is there already, and
    /// sets the flag; whoever empties the queue clears the flags.</summary>
    public static void AddOnce<T>(List<T> queue, T item, ref bool queued)
    {
        if (queued) return;
        queued = true;
        queue.Add(item);
    }

    /// <summary>From now on changes of <paramref name="t"/> and of its object's layer are noted for the next sync. A
    /// transform stays watched after its body or colliders leave: a notice about it then finds nothing to do.</summary>
    private void Watch(Transform t)
    {
        if (t.moveNotices == Notices) return;
        t.moveNotices = Notices;
        t.moveNoted = false;
    }

    // ---------------------------------------------------------------- applying the queues
    /// <summary>Applies queued additions, removals and rebuilds. A body created now is damped for Jitter steps of
    /// <paramref name="jitterStep"/> seconds.</summary>
    public void Flush(float jitterStep)
    {
        if (bodyQueue.Count > 0)
        {
            // Bodies first, so that colliders find their body in the Jitter world.
            for (int i = 0; i < bodyQueue.Count; i++) ProcessBody(bodyQueue[i], jitterStep);
            bodyQueue.Clear();
        }
        if (colliderQueue.Count > 0)
        {
            for (int i = 0; i < colliderQueue.Count; i++) ProcessCollider(colliderQueue[i]);
            colliderQueue.Clear();
        }
        if (massQueue.Count > 0)
        {
            foreach (var rb in massQueue) if (rb.massDirty && rb.body != null) UpdateMass(rb);
            massQueue.Clear();
        }
    }

    private void ProcessBody(RigidBody rb, float jitterStep)
    {
        rb.queued = false;
        bool want = rb.inWorld && !rb.IsDestroyed && rb.HasObject;
        if (want && rb.body == null) CreateBody(rb, jitterStep);
        else if (!want && rb.body != null) RemoveBody(rb);
    }

    private void CreateBody(RigidBody rb, float jitterStep)
    {
        var t = rb.Transform;
        var jb = jw.CreateRigidBody();
        jb.Tag = rb;
        jb.MotionType = rb.MotionType;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Friction = rb.Friction;
        jb.Restitution = rb.Restitution;
        rb.body = jb;
        rb.ApplyDamping(jitterStep);
        jb.Velocity = rb.StoredVelocity;
        jb.AngularVelocity = rb.StoredAngularVelocity;
        rb.syncedVersion = t.WorldVersion;
        Watch(t);
        rb.listIndex = Bodies.Count;
        Bodies.Add(rb);
        rb.shapes ??= new List<Collider>();
        rb.massDirty = false;
        MarkMass(rb);
        // Colliders below that were static (or on another body) now belong to this one.
        EnqueueColliders(t);
    }

    private void EnqueueColliders(Transform t)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (c is Collider col && col.inWorld) Enqueue(col);
        foreach (var ch in t.children) EnqueueColliders(ch);
    }

    private void RemoveBody(RigidBody rb)
    {
        var jb = rb.body!;
        rb.StoredVelocity = jb.Velocity;
        rb.StoredAngularVelocity = jb.AngularVelocity;
        // The shapes go with the Jitter body; colliders still in physics look for a new home.
        foreach (var c in rb.shapes!)
        {
            if (ColliderShapes.IsFlatOnBody(c)) FlatBodyShapes--;
            c.shape = null;
            c.host = null;
            c.registered = false;
            Version++;
            RemoveFromLists(c);
            if (c.inWorld) Enqueue(c);
        }
        rb.shapes.Clear();
        jw.Remove(jb);
        rb.body = null;
        rb.massDirty = false;
        rb.forceQueued = false;
        rb.pendingForce = Vector3.Zero;
        int i = rb.listIndex, last = Bodies.Count - 1;
        Bodies[i] = Bodies[last];
        Bodies[i].listIndex = i;
        Bodies.RemoveAt(last);
        // Colliders below might now belong to a body further up.
        if (rb.HasObject && !rb.IsDestroyed && rb.SceneObject.IsLive) EnqueueColliders(rb.Transform);
    }

    private void ProcessCollider(Collider c)
    {
        c.queued = false;
        bool whole = c.rebuildWhole;
        c.rebuildWhole = false;
        if (!whole && c.registered && c.inWorld && !c.IsDestroyed && c.HasObject && Reshape(c)) return;
        if (c.registered) Unregister(c);
        if (!c.inWorld || c.IsDestroyed || !c.HasObject) return;
        Register(c);
    }

    private void Register(Collider c)
    {
        var host = c.FindBody();
        if (host != null && host.body == null) return; // the body's arrival queues this collider again
        var ct = c.Transform;
        c.filterLayer = c.SceneObject.Layer;
        // A trigger's shape stays out of Jitter's broad phase, whose pairs are for pushing: the trigger pass finds its
        // overlaps itself. It rides on its body (or a static body of its own) only in the facade's books.
        c.filterTrigger = c.IsTrigger;
        Matrix4x4 frame;
        RigidBodyShape shape;
        if (host != null)
        {
            frame = ShapeFactory.Frame(ct, host.Transform.Position, host.Transform.Rotation);
            shape = c.BuildShape(frame);
            if (!c.filterTrigger) host.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.shapes!.Add(c);
            MarkMass(host);
        }
        else
        {
            var p = ct.Position;
            var q = ct.Rotation;
            frame = ShapeFactory.Frame(ct, p, q);
            shape = c.BuildShape(frame);
            var sb = jw.CreateRigidBody();
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            sb.Position = p;
            sb.Orientation = q;
            if (!c.filterTrigger) sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.staticBody = sb;
        }
        c.shape = shape;
        c.host = host;
        PlaceTrigger(c);
        c.shapeFrame = frame;
        c.syncedVersion = ct.WorldVersion;
        Watch(ct);
        c.registered = true;
        Touch(c);
        Version++;
        if (ColliderShapes.IsFlatOnBody(c)) FlatBodyShapes++;
        c.listIndex = Colliders.Count;
        Colliders.Add(c);
        if (c.filterTrigger)
        {
            c.triggerIndex = Triggers.Count;
            c.inTriggerList = true;
            Triggers.Add(c);
        }
    }

    /// <summary>Gives a registered collider the shape its geometry and frame now call for, on the Jitter body it is on,
    /// reusing its shape where the kind allows. False, with nothing changed, when it must leave and enter again instead
    /// (its body or trigger flag changed).</summary>
    private bool Reshape(Collider c)
    {
        var host = c.FindBody();
        if (host != c.host || c.IsTrigger != c.filterTrigger) return false;
        var ct = c.Transform;
        JBody jb;
        Matrix4x4 frame;
        if (host != null)
        {
            jb = host.body!;
            frame = ShapeFactory.Frame(ct, host.Transform.Position, host.Transform.Rotation);
        }
        else
        {
            jb = c.staticBody!;
            var p = ct.Position;
            var q = ct.Rotation;
            TransformSync.MoveIfApart(jb, p, q);
            frame = ShapeFactory.Frame(ct, p, q);
        }
        // Jitter's broad phase takes a shape's new extent only as it enters again; its contacts go as on a rebuild.
        bool solid = !c.filterTrigger;
        if (solid) jb.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        var shape = c.BuildShape(frame, reuse: c.shape);
        if (solid) jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        PlaceTrigger(c);
        c.seenShape = null; // the trigger pass must test it afresh: same object, new extent
        Touch(c);
        c.shapeFrame = frame;
        c.syncedVersion = ct.WorldVersion;
        if (host != null) MarkMass(host);
        return true;
    }

    /// <summary>A registered trigger's world box where its body stands now; the trigger pass keeps it there.</summary>
    public static void PlaceTrigger(Collider c)
    {
        if (!c.filterTrigger) return;
        var jb = c.JitterBody;
        ((IColliderShape)c.shape!).Place(jb.Orientation, jb.Position);
    }

    private void Unregister(Collider c)
    {
        if (ColliderShapes.IsFlatOnBody(c)) FlatBodyShapes--;
        if (c.host != null)
        {
            var rb = c.host;
            if (rb.body != null && c.shape != null && !c.filterTrigger) rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            rb.shapes?.Remove(c);
            MarkMass(rb);
        }
        else if (c.staticBody != null)
        {
            jw.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.shape = null;
        c.host = null;
        c.registered = false;
        Version++;
        RemoveFromLists(c);
    }

    private void RemoveFromLists(Collider c)
    {
        int i = c.listIndex, last = Colliders.Count - 1;
        if (i <= last && ReferenceEquals(Colliders[i], c))
        {
            Colliders[i] = Colliders[last];
            Colliders[i].listIndex = i;
            Colliders.RemoveAt(last);
        }
        if (c.inTriggerList)
        {
            int ti = c.triggerIndex, tl = Triggers.Count - 1;
            Triggers[ti] = Triggers[tl];
            Triggers[ti].triggerIndex = ti;
            Triggers.RemoveAt(tl);
            c.inTriggerList = false;
        }
    }

    /// <summary>Spreads the body's mass over its solid shapes for the inertia; a body without any gets a unit sphere's.</summary>
    private static void UpdateMass(RigidBody rb)
    {
        rb.massDirty = false;
        var jb = rb.body!;
        float m11 = 0, m12 = 0, m13 = 0, m22 = 0, m23 = 0, m33 = 0, unitMass = 0;
        foreach (var c in rb.shapes!)
        {
            if (c.filterTrigger || c.shape == null) continue;
            c.shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float m);
            m11 += inertia.M11; m12 += inertia.M12; m13 += inertia.M13;
            m22 += inertia.M22; m23 += inertia.M23; m33 += inertia.M33;
            unitMass += m;
        }
        float mass = rb.Mass;
        JSymmetricMatrix result;
        if (unitMass > 1e-12f && m11 > 0 && m22 > 0 && m33 > 0)
        {
            float k = mass / unitMass;
            result = new JSymmetricMatrix(m11 * k, m12 * k, m13 * k, m22 * k, m23 * k, m33 * k);
        }
        else
        {
            float i = 0.4f * mass; // a solid sphere of radius 1
            result = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        jb.SetMassInertia(result, mass, false);
    }
}
