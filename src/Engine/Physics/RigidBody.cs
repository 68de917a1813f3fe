// The rigid body component: mass, drag, velocities, forces, and the runtime state the physics world keeps on each.
using System.Numerics;
using Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Makes its object move under physics. The body's pose is its transform's world position and rotation:
/// after every physics step a dynamic (or moving kinematic) body writes its pose back to the transform, and a
/// transform change made by game code, directly or through an ancestor, teleports the body before the next step
/// (velocity kept). Colliders on the object and on its descendants (down to the next body) are its shapes.
/// <para>The body rotates about its object's origin; the mass is spread over the solid (non-trigger)
/// colliders to get the inertia. A body without solid colliders gets the inertia of a unit sphere scaled by its mass.</para></summary>
public sealed class RigidBody : Component
{
    /// <summary>The smallest mass a body can have. A mass of 0 or less (or anything below this) is raised to it.
    /// Chosen so that a light ball next to a heavy vehicle stays well inside what the solver handles.</summary>
    public const float MinimumMass = 1e-3f;

    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private CollisionDetection detection;
    private Vector3 velocity, angularVelocity;
    private float friction = 0.2f, restitution;

    /// <summary>Coefficient of friction against whatever this body touches (default 0.2).</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, float.IsNaN(value) ? 0f : value); if (body != null) body.Friction = friction; }
    }

    /// <summary>Bounciness, 0 (none, the default) to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (body != null) body.Restitution = restitution; }
    }

    /// <summary>Kilograms. Values ≤ 0, below <see cref="MinimumMass"/> or NaN become <see cref="MinimumMass"/>.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsNaN(value) || value < MinimumMass ? MinimumMass : value;
            if (m == mass) return;
            mass = m;
            if (inWorld) SceneObject.World?.Physics.Registry.Requeue(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + Drag × step). 0 keeps it.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, float.IsNaN(value) ? 0f : value); ApplyDamping(); } }

    /// <summary>Angular drag, same rule as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, float.IsNaN(value) ? 0f : value); ApplyDamping(); } }

    public bool UseGravity { get => useGravity; set { useGravity = value; if (body != null) body.AffectedByGravity = value; } }

    /// <summary>A kinematic body moves only by its velocity or by its transform; forces, gravity and contacts do not move it,
    /// but it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body != null) { body.MotionType = MotionType; body.SetActivationState(true); }
        }
    }

    public CollisionDetection CollisionDetection { get => detection; set => detection = value; }

    /// <summary>Whether a renderer should smooth this body's motion between steps. Physics ignores it.</summary>
    public bool Interpolate { get; set; }

    /// <summary>World-space velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocity;
        set
        {
            velocity = value;
            if (body == null) return;
            body.Velocity = value;
            body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body == null) return;
            body.AngularVelocity = value;
            body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position, which is its transform's. Setting it moves the transform at once and
    /// teleports the body before the next step; the velocity is kept.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>The body's world rotation, which is its transform's. Setting it teleports like <see cref="Position"/>.</summary>
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>True while the physics world has put the body to sleep (it still gets trigger stay calls).</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Stops the body and lets it sleep from the next step on. Its pile (the awake bodies touching it) sleeps
    /// with it only once all of them are at rest; anything awake hitting it, a velocity, a force or a teleport wakes it
    /// again. Kinematic bodies and bodies outside physics are left alone.</summary>
    public void Sleep()
    {
        if (body == null || isKinematic) return;
        velocity = angularVelocity = Vector3.Zero;
        body.Velocity = Jitter2.LinearMath.JVector.Zero;
        body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        body.SetActivationState(false);
    }

    /// <summary>Adds a force or an impulse through the body's centre (no torque). Kinematic bodies ignore it.
    /// <see cref="ForceKind.Force"/> acts over the next step; the other kinds change the velocity at once.</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (kind)
        {
            case ForceKind.Force:
                // Kept here rather than in Jitter, which applies forces one step late; the tiny masses we allow
                // would also fall under Jitter's impulse threshold, so velocities are changed directly.
                pendingForce += force;
                if (inWorld) SceneObject.World?.Physics.NoteForce(this);
                break;
            case ForceKind.Impulse:
                Velocity += force / mass;
                break;
            case ForceKind.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>Pushes the body away from <paramref name="centre"/>: along the line from the centre to the body's
    /// position, with magnitude force × (1 − distance / radius), measured to the body's centre (its position), and
    /// nothing at or beyond the radius. No upward bias, no torque. A body exactly at the centre is pushed straight up.
    /// With the default <see cref="ForceKind.Force"/> the push acts over the next step (Δv = magnitude × step / mass);
    /// pass <see cref="ForceKind.Impulse"/> or <see cref="ForceKind.VelocityChange"/> for an instant kick.</summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, ForceKind kind = ForceKind.Force)
    {
        if (!(radius > 0f)) return;
        var d = Position - centre;
        float dist = d.Length();
        if (dist >= radius) return;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * (force * (1f - dist / radius)), kind);
    }

    // ---- runtime state, owned by PhysicsWorld ----
    [NotCloned] internal JBody? body;
    [NotCloned] internal bool inWorld, queued, massDirty;
    [NotCloned] internal int listIndex;      // index in the world's body list while body != null
    [NotCloned] internal ulong syncedVersion;
    [NotCloned] internal Vector3 pendingForce;
    [NotCloned] internal bool forceQueued;
    [NotCloned] internal List<Collider>? shapes; // colliders whose shapes sit on this body
    [NotCloned] internal float dampingStep;

    internal Jitter2.Dynamics.MotionType MotionType => isKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
    internal Vector3 StoredVelocity { get => velocity; set => velocity = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    /// <summary>Jitter damps per Jitter step, which is the fixed step or a sub-step of it.</summary>
    internal void ApplyDamping(float jitterStep)
    {
        dampingStep = jitterStep;
        ApplyDamping();
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        body.Damping = (DampingFactor(drag, dampingStep), DampingFactor(angularDrag, dampingStep));
    }

    internal static float DampingFactor(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    internal override void EngineAfterClone()
    {
        body = null;
        inWorld = queued = forceQueued = false;
        massDirty = false;
        listIndex = 0;
        syncedVersion = 0;
        pendingForce = Vector3.Zero;
        shapes = null;
    }

    internal override void EngineActiveChanged(bool active)
    {
        var registry = SceneObject.World?.Physics.Registry;
        if (registry == null) return;
        if (active) registry.BodyEntered(this);
        else registry.BodyLeft(this);
    }

    internal override void EngineDetach()
    {
        if (inWorld) SceneObject.World?.Physics.Registry.BodyLeft(this);
    }
}
