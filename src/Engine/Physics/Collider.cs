// The collider component every shape shares (enabled, trigger, its body) and the runtime state the physics world
// keeps on each.
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>A collision volume on a scene object. The transform's (lossy) scale applies.
/// A collider takes part in physics while it is enabled on an active object in a live scene.
/// <para>A collider belongs to the nearest <see cref="RigidBody"/> on its own object or an ancestor
/// (<see cref="AttachedRigidBody"/>); several colliders of one body form a compound. A collider without
/// a body is static: it follows its transform, re-synced before every physics step and query.</para>
/// <para>A trigger never pushes; it reports overlaps through the trigger hooks (see <see cref="PhysicsWorld"/>).</para></summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;

    /// <summary>A disabled collider leaves the physics world at once; its ongoing trigger overlaps end without an exit call.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (HasObject) SceneObject.World?.OnComponentEnabledChanged(this, value);
        }
    }

    internal override bool EnabledFlag => enabled;

    /// <summary>Triggers report overlaps and never collide. Changing the flag applies from the next step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; if (inWorld && HasObject) SceneObject.World?.Physics.Registry.Enqueue(this); }
    }

    /// <summary>The body this collider moves with: the nearest rigid body on its object or an ancestor, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (host != null && !host.IsDestroyed) return host;
            if (!HasObject || IsDestroyed) return null;
            return FindBody();
        }
    }

    /// <summary>The nearest live rigid body on the object or an ancestor, looked up afresh (the physics world uses it to
    /// find, and to check, the body a collider belongs to).</summary>
    internal RigidBody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    // ---- runtime state, owned by PhysicsWorld ----
    [NotCloned] internal bool inWorld;          // active-and-enabled in a live scene
    [NotCloned] internal bool queued;           // waiting in the world's structure queue
    [NotCloned] internal bool rebuildWhole;     // queued to leave and enter again, not only to be resized
    [NotCloned] internal bool registered;       // has a shape in the Jitter world
    [NotCloned] internal int generation;        // bumped whenever the collider leaves the world
    [NotCloned] internal int listIndex;         // index in the world's collider list while registered
    [NotCloned] internal int triggerIndex;      // index in the world's trigger list while registered as a trigger
    [NotCloned] internal bool inTriggerList;
    [NotCloned] internal RigidBody? host;       // body the shape is attached to, null when static
    [NotCloned] internal JBody? staticBody;     // own static Jitter body when there is no host
    [NotCloned] internal RigidBodyShape? shape;
    [NotCloned] internal ulong syncedVersion;   // Transform.WorldVersion the shape was last placed for
    [NotCloned] internal Matrix4x4 shapeFrame;  // collider space → body (or static body) space, scale included
    // Where the trigger pass last saw the collider: one that stood still keeps the overlaps it had, untested.
    [NotCloned] internal int seenStamp;         // trigger pass that last looked at it
    [NotCloned] internal int changedStamp;      // trigger pass that found it changed since the one before it looked
    [NotCloned] internal JVector seenPosition;
    [NotCloned] internal JQuaternion seenOrientation;
    [NotCloned] internal RigidBodyShape? seenShape;
    [NotCloned] internal int seenLayer;
    [NotCloned] internal int sweepSlot;         // where the trigger pass's sweep of colliders on bodies keeps it
    [NotCloned] internal bool touched;          // waiting in the registry's list for the trigger pass to look at it
    // Read by the broad-phase filter on worker threads; written only between steps.
    [NotCloned] internal int filterLayer;
    [NotCloned] internal bool filterTrigger;

    /// <summary>The Jitter body carrying the shape while registered: the host's, or the collider's own static one.</summary>
    internal JBody JitterBody => host?.body ?? staticBody!;

    internal override void EngineAfterClone()
    {
        inWorld = queued = rebuildWhole = registered = false;
        generation = 0;
        listIndex = triggerIndex = 0;
        inTriggerList = false;
        host = null;
        staticBody = null;
        shape = null;
        syncedVersion = 0;
        seenStamp = changedStamp = 0;
        seenShape = null;
        touched = false;
    }

    internal override void EngineActiveChanged(bool active)
    {
        var registry = SceneObject.World?.Physics.Registry;
        if (registry == null) return;
        if (active) registry.ColliderEntered(this);
        else registry.ColliderLeft(this);
    }

    internal override void EngineDetach()
    {
        if (inWorld) SceneObject.World?.Physics.Registry.ColliderLeft(this);
    }

    /// <summary>Geometry changed: resize the shape before the next step.</summary>
    protected void ShapeChanged()
    {
        if (inWorld && HasObject) SceneObject.World?.Physics.Registry.EnqueueReshape(this);
    }

    /// <summary>Builds the Jitter shape in the frame given by <paramref name="toBody"/> (collider space → body space);
    /// <paramref name="reuse"/>, a shape out of the broad phase, is changed and returned instead when it is of the kind
    /// needed.</summary>
    internal abstract RigidBodyShape BuildShape(in Matrix4x4 toBody, RigidBodyShape? reuse = null);
}
