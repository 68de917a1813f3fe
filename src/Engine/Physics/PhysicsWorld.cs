using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using World = Engine.Core.World;

namespace Engine.Physics;

/// <summary>The physics of one <see cref="World"/> (<c>world.Physics</c>), a thin layer over Jitter2 that never
/// shows Jitter types to game code.
/// <para><b>Stepping.</b> The frame calls <see cref="Step"/> and then <see cref="DispatchTriggers"/> once per fixed step,
/// after the physics-step hooks. Before each step the structure is brought up to date (colliders and bodies that were
/// added, enabled, disabled, destroyed or re-parented), moved transforms are synced (static colliders follow, bodies
/// teleport), layer changes and queued forces are applied. A fast <see cref="CollisionDetection.Continuous"/> body with
/// something on its way splits the step into sub-steps. After the step every awake body writes its pose back to its
/// transform.</para>
/// <para><b>Layers.</b> A 32 × 32 matrix, every pair colliding by default. A change (of the matrix or of an object's layer)
/// applies from the next step; contacts of pairs that became ignored are dropped then. Triggers obey the matrix; queries
/// do not (they take their own layer mask).</para>
/// <para><b>Triggers.</b> A trigger overlapping another collider, at least one of the two having a rigid body (two static
/// colliders never pair; neither do two colliders of one body), gives OnTriggerEnter on the step the overlap starts,
/// OnTriggerStay on every later step while it lasts (sleeping bodies included) and OnTriggerExit on the first step it is
/// gone. A trigger against a trigger counts when one side has a body. Each call goes to the behaviours of the collider's
/// own object and, when the collider sits on a child of its body, once more to those of the body's object; both sides of
/// a pair are told, with the other collider as argument. Only started, active and enabled behaviours are called.
/// Calls of one step are ordered by the pair's creation indices (lower collider first, then the higher), and within a pair
/// the lower collider's side is told first. An overlap ends silently (no exit call) when a collider is disabled, deactivated
/// or destroyed, when the pair stops being eligible (the layer matrix or a layer now ignores it, a trigger flag or a body
/// went away), and a call still pending in the same step is dropped once either collider is no longer in physics.
/// Layers changed inside a trigger hook apply from the next step.</para></summary>
public sealed class PhysicsWorld
{
    /// <summary>Layer mask with every layer set.</summary>
    public const int AllLayers = -1;

    private readonly World world;
    private readonly JWorld jw;
    private readonly LayerFilter filter;
    private readonly uint[] matrix;

    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<RigidBody> bodyQueue = new();
    private readonly List<Collider> colliderQueue = new();
    private readonly List<RigidBody> massQueue = new();
    private readonly List<RigidBody> forceQueue = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<IDynamicTreeProxy> queryCandidates = new();
    private bool matrixChanged;
    private float jitterStep = TimeState.DefaultFixedStep; // length of one Jitter step, for damping
    private bool disposed;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        jw = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
        };
        matrix = new uint[32];
        Array.Fill(matrix, uint.MaxValue);
        filter = new LayerFilter(matrix);
        jw.BroadPhaseFilter = filter;
        // Cached once: a closure per call would allocate on every stay of every overlap.
        enterHook = b => b.HookTriggerEnter(hookOther!);
        stayHook = b => b.HookTriggerStay(hookOther!);
        exitHook = b => b.HookTriggerExit(hookOther!);
    }

    ~PhysicsWorld()
    {
        // The Jitter world keeps its bodies and contacts in unmanaged memory.
        if (!disposed) jw.Dispose();
    }

    // ---------------------------------------------------------------- settings
    /// <summary>World gravity, (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity { get => jw.Gravity; set => jw.Gravity = value; }

    /// <summary>Step on Jitter's worker threads (results stay repeatable while <see cref="Deterministic"/> is on).</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Solve contacts in a repeatable order, so a seeded run gives the same result every time. On by default.</summary>
    public bool Deterministic
    {
        get => jw.SolveMode == SolveMode.Deterministic;
        set => jw.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Most sub-steps one fixed step is split into for <see cref="CollisionDetection.Continuous"/> bodies (8 by default).</summary>
    public int MaxSubsteps { get; set; } = 8;

    /// <summary>How many sub-steps the last fixed step took (1 unless a continuous body needed more).</summary>
    public int LastSubsteps { get; private set; } = 1;

    /// <summary>Jitter's own solver sub-steps per Jitter step (1 by default); unlike <see cref="MaxSubsteps"/> these
    /// do not look for new contacts.</summary>
    public int SolverSubsteps { get => jw.SubstepCount; set => jw.SubstepCount = Math.Max(1, value); }

    /// <summary>Solver and relaxation iterations per sub-step (6 and 4 by default).</summary>
    public (int Solver, int Relaxation) SolverIterations { get => jw.SolverIterations; set => jw.SolverIterations = value; }

    // ---------------------------------------------------------------- layers
    /// <summary>Whether objects on layers a and b collide (and trigger each other). Applies from the next step.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        bool before = GetLayerCollision(a, b);
        if (collide) { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        else { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        if (before && !collide) matrixChanged = true;
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (matrix[a] & (1u << b)) != 0;
    }

    /// <summary>Makes every layer pair collide again.</summary>
    public void ResetLayerCollisions() => Array.Fill(matrix, uint.MaxValue);

    private static void CheckLayer(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), "layer must be 0..31");
    }

    // ---------------------------------------------------------------- counts for debugging
    /// <summary>Rigid bodies in the physics world (dynamic and kinematic).</summary>
    public int BodyCount => bodies.Count;
    public int AwakeBodyCount { get { int n = 0; foreach (var b in bodies) if (b.body!.IsActive) n++; return n; } }
    /// <summary>Colliders in the physics world (triggers included).</summary>
    public int ColliderCount => colliders.Count;
    public int StaticColliderCount { get { int n = 0; foreach (var c in colliders) if (c.host == null) n++; return n; } }
    public int TriggerCount => triggers.Count;
    /// <summary>Trigger overlaps that lasted through the last step.</summary>
    public int TriggerOverlapCount => pairs.Count;
    public int StepCount { get; private set; }
    /// <summary>Contacts currently held by the solver.</summary>
    public int ContactCount => jw.RawData.Contacts.Length;

    /// <summary>The Jitter world, for engine tests and benchmarks only.</summary>
    internal JWorld Jitter => jw;

    internal void Dispose()
    {
        if (disposed) return;
        disposed = true;
        jw.Dispose();
        GC.SuppressFinalize(this);
    }

    // ---------------------------------------------------------------- lifecycle notifications
    internal void BodyEntered(RigidBody rb) { rb.inWorld = true; Enqueue(rb); }
    internal void BodyLeft(RigidBody rb) { rb.inWorld = false; Enqueue(rb); }

    internal void ColliderEntered(Collider c) { c.inWorld = true; Enqueue(c); }

    internal void ColliderLeft(Collider c)
    {
        c.inWorld = false;
        c.generation++; // its overlaps end silently
        Enqueue(c);
    }

    internal void Requeue(Collider c) => Enqueue(c);

    internal void Requeue(RigidBody rb)
    {
        if (rb.body != null) MarkMass(rb);
        else Enqueue(rb);
    }

    internal void NoteForce(RigidBody rb)
    {
        if (rb.forceQueued) return;
        rb.forceQueued = true;
        forceQueue.Add(rb);
    }

    private void Enqueue(RigidBody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        bodyQueue.Add(rb);
    }

    private void Enqueue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        colliderQueue.Add(c);
    }

    private void MarkMass(RigidBody rb)
    {
        if (rb.massDirty) return;
        rb.massDirty = true;
        massQueue.Add(rb);
    }

    // ---------------------------------------------------------------- structure
    /// <summary>Applies queued additions, removals and rebuilds.</summary>
    internal void Flush()
    {
        if (bodyQueue.Count > 0)
        {
            // Bodies first, so that colliders find their body in the Jitter world.
            for (int i = 0; i < bodyQueue.Count; i++) ProcessBody(bodyQueue[i]);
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

    private void ProcessBody(RigidBody rb)
    {
        rb.queued = false;
        bool want = rb.inWorld && !rb.IsDestroyed && rb.HasObject;
        if (want && rb.body == null) CreateBody(rb);
        else if (!want && rb.body != null) RemoveBody(rb);
    }

    private void CreateBody(RigidBody rb)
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
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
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
            c.shape = null;
            c.host = null;
            c.registered = false;
            RemoveFromLists(c);
            if (c.inWorld) Enqueue(c);
        }
        rb.shapes.Clear();
        jw.Remove(jb);
        rb.body = null;
        rb.massDirty = false;
        rb.forceQueued = false;
        rb.pendingForce = Vector3.Zero;
        int i = rb.listIndex, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].listIndex = i;
        bodies.RemoveAt(last);
        // Colliders below might now belong to a body further up.
        if (rb.HasObject && !rb.IsDestroyed && rb.SceneObject.IsLive) EnqueueColliders(rb.Transform);
    }

    private void ProcessCollider(Collider c)
    {
        c.queued = false;
        if (c.registered) Unregister(c);
        if (!c.inWorld || c.IsDestroyed || !c.HasObject) return;
        Register(c);
    }

    /// <summary>The nearest body on the collider's object or an ancestor. found=false when that body is not in the Jitter
    /// world yet (the collider then waits for it).</summary>
    private static RigidBody? FindHost(Collider c, out bool ready)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb.IsDestroyed)
                {
                    ready = rb.body != null;
                    return rb;
                }
        }
        ready = true;
        return null;
    }

    private void Register(Collider c)
    {
        var host = FindHost(c, out bool ready);
        if (!ready) return; // the body's arrival queues this collider again
        var ct = c.Transform;
        Matrix4x4 frame;
        RigidBodyShape shape;
        if (host != null)
        {
            frame = ct.LocalToWorldMatrix * InverseRigid(host.Transform.Position, host.Transform.Rotation);
            shape = c.BuildShape(frame);
            host.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.shapes!.Add(c);
            MarkMass(host);
        }
        else
        {
            var p = ct.Position;
            var q = ct.Rotation;
            frame = ct.LocalToWorldMatrix * InverseRigid(p, q);
            shape = c.BuildShape(frame);
            var sb = jw.CreateRigidBody();
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            sb.Position = p;
            sb.Orientation = q;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.staticBody = sb;
        }
        c.shape = shape;
        c.host = host;
        c.shapeFrame = frame;
        c.syncedVersion = ct.WorldVersion;
        c.filterLayer = c.SceneObject.Layer;
        c.filterTrigger = c.IsTrigger;
        c.registered = true;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        if (c.filterTrigger)
        {
            c.triggerIndex = triggers.Count;
            c.inTriggerList = true;
            triggers.Add(c);
        }
    }

    private void Unregister(Collider c)
    {
        if (c.host != null)
        {
            var rb = c.host;
            if (rb.body != null && c.shape != null) rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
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
        RemoveFromLists(c);
    }

    private void RemoveFromLists(Collider c)
    {
        int i = c.listIndex, last = colliders.Count - 1;
        if (i <= last && ReferenceEquals(colliders[i], c))
        {
            colliders[i] = colliders[last];
            colliders[i].listIndex = i;
            colliders.RemoveAt(last);
        }
        if (c.inTriggerList)
        {
            int ti = c.triggerIndex, tl = triggers.Count - 1;
            triggers[ti] = triggers[tl];
            triggers[ti].triggerIndex = ti;
            triggers.RemoveAt(tl);
            c.inTriggerList = false;
        }
    }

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

    /// <summary>Half the body's thickness along a world direction: for each solid shape the length of the line through
    /// its centre along that direction (a sphere's diameter; for other shapes through their local bounding box), the
    /// thinnest shape counting. 0 when the body has no solid shape.</summary>
    private static float HalfThicknessAlong(RigidBody rb, Vector3 direction)
    {
        var jb = rb.body!;
        var local = Vector3.Transform(direction, Quaternion.Conjugate(jb.Orientation));
        float best = float.MaxValue;
        foreach (var c in rb.shapes!)
        {
            if (c.filterTrigger || c.shape == null) continue;
            float chord;
            if (c.shape is SphereShape sphere) chord = 2f * sphere.Radius;
            else if (c.shape is TransformedShape { OriginalShape: SphereShape inner }) chord = 2f * inner.Radius;
            else
            {
                c.shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var e = (Vector3)(box.Max - box.Min);
                chord = float.MaxValue;
                if (MathF.Abs(local.X) > 1e-6f) chord = MathF.Min(chord, e.X / MathF.Abs(local.X));
                if (MathF.Abs(local.Y) > 1e-6f) chord = MathF.Min(chord, e.Y / MathF.Abs(local.Y));
                if (MathF.Abs(local.Z) > 1e-6f) chord = MathF.Min(chord, e.Z / MathF.Abs(local.Z));
            }
            best = MathF.Min(best, chord);
        }
        return best == float.MaxValue ? 0f : 0.5f * best;
    }

    private static Matrix4x4 InverseRigid(Vector3 p, Quaternion q) =>
        Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q));

    // ---------------------------------------------------------------- transforms
    /// <summary>Brings Jitter up to date with transforms moved by game code and with layer changes.</summary>
    private void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (t.WorldVersion == rb.syncedVersion) continue;
            rb.syncedVersion = t.WorldVersion;
            var jb = rb.body!;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            // Only a real move teleports: Jitter drops the body's cached contacts on every pose change.
            if (!Close(p, jb.Position) || !Close(q, jb.Orientation))
            {
                jb.Position = p;
                jb.Orientation = q;
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int layer = c.SceneObject.Layer;
            if (layer != c.filterLayer)
            {
                int old = c.filterLayer;
                c.filterLayer = layer;
                if (matrix[old] != matrix[layer]) DropIgnoredContacts(c.host?.body ?? c.staticBody!);
            }
            var ct = c.Transform;
            if (ct.WorldVersion != c.syncedVersion) SyncCollider(c);
        }
    }

    private void SyncCollider(Collider c)
    {
        var ct = c.Transform;
        c.syncedVersion = ct.WorldVersion;
        var host = FindHost(c, out _);
        if (host != c.host) { Enqueue(c); return; } // re-parented onto or off a body
        Matrix4x4 frame;
        if (host != null)
        {
            frame = ct.LocalToWorldMatrix * InverseRigid(host.Transform.Position, host.Transform.Rotation);
        }
        else
        {
            var sb = c.staticBody!;
            Vector3 p = ct.Position;
            Quaternion q = ct.Rotation;
            if (!Close(p, sb.Position) || !Close(q, sb.Orientation))
            {
                sb.Position = p;
                sb.Orientation = q;
            }
            frame = ct.LocalToWorldMatrix * InverseRigid(p, q);
        }
        if (!ShapeFactory.SameFrame(frame, c.shapeFrame)) Enqueue(c); // scaled, or moved relative to its body
    }

    private static bool Close(Vector3 a, JVector b)
    {
        var d = a - (Vector3)b;
        float tol = 1e-6f * (1f + MathF.Abs(a.X) + MathF.Abs(a.Y) + MathF.Abs(a.Z));
        return MathF.Abs(d.X) <= tol && MathF.Abs(d.Y) <= tol && MathF.Abs(d.Z) <= tol;
    }

    private static bool Close(Quaternion a, JQuaternion b)
    {
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        return MathF.Abs(dot) >= 1f - 1e-7f;
    }

    /// <summary>Jitter keeps contacts of a pair even after the filter starts rejecting it; drop those.</summary>
    private void DropIgnoredContacts(JBody jb)
    {
        arbiterScratch.Clear();
        foreach (var arb in jb.Contacts)
        {
            var key = arb.Handle.Data.Key;
            var a = FindShape(arb.Body1, key.Key1) ?? FindShape(arb.Body2, key.Key1);
            var b = FindShape(arb.Body1, key.Key2) ?? FindShape(arb.Body2, key.Key2);
            if (a == null || b == null || !filter.Filter(a, b)) arbiterScratch.Add(arb);
        }
        foreach (var arb in arbiterScratch)
        {
            arb.Body1.SetActivationState(true);
            arb.Body2.SetActivationState(true);
            jw.Remove(arb);
        }
        arbiterScratch.Clear();
    }

    private static RigidBodyShape? FindShape(JBody b, ulong id)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i].ShapeId == id) return shapes[i];
        return null;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            if (!jb.IsActive) continue;
            var t = rb.Transform;
            t.Rotation = jb.Orientation;
            t.Position = jb.Position;
            rb.syncedVersion = t.WorldVersion;
            // The write moved the body's colliders too; that is not a change to sync back.
            var shapes = rb.shapes!;
            for (int s = 0; s < shapes.Count; s++) shapes[s].syncedVersion = shapes[s].Transform.WorldVersion;
        }
    }

    // ---------------------------------------------------------------- the step
    /// <summary>One physics step: structure, transforms, layers and forces, the Jitter step, poses back to transforms.</summary>
    internal void Step(float dt)
    {
        PrepareStep(dt);
        int k = SubstepsFor(dt);
        float sub = dt / k;
        if (sub != jitterStep)
        {
            jitterStep = sub;
            foreach (var rb in bodies) rb.ApplyDamping(sub);
        }
        for (int i = 0; i < k; i++) jw.Step(sub, MultiThreaded);
        LastSubsteps = k;
        StepCount++;
        WriteBack();
    }

    /// <summary>Sub-steps needed so that no awake continuous body moves more than half its thickness (along its motion) per sub-step while
    /// something it can hit is on its way. Jitter finds contacts once per Jitter step; its own swept test finds one hit
    /// per pass, misses the rest of a row of balls and is far slower in a crowd than simply stepping shorter.</summary>
    private int SubstepsFor(float dt)
    {
        int k = 1;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.CollisionDetection != CollisionDetection.Continuous) continue;
            var jb = rb.body!;
            if (!jb.IsActive) continue;
            Vector3 v = jb.Velocity;
            float speed = v.Length();
            if (speed <= 0f) continue;
            float half = HalfThicknessAlong(rb, v / speed);
            if (half <= 0f) continue;
            int need = (int)MathF.Ceiling(speed * dt / MathF.Max(half, 0.01f));
            if (need <= k || !SomethingOnTheWay(rb, v * dt)) continue;
            k = need;
        }
        return Math.Clamp(k, 1, Math.Max(1, MaxSubsteps));
    }

    /// <summary>Whether a collider the body can hit lies in the box swept by its solid shapes over the step. A static
    /// collider it already touches (the floor it drives on) does not count.</summary>
    private bool SomethingOnTheWay(RigidBody rb, Vector3 move)
    {
        var jb = rb.body!;
        JVector d = move;
        JBoundingBox now = JBoundingBox.SmallBox;
        foreach (var c in rb.shapes!)
        {
            if (c.filterTrigger || c.shape == null) continue;
            c.shape.CalculateBoundingBox(jb.Orientation, jb.Position, out var b);
            JBoundingBox.CreateMerged(now, b, out now);
        }
        var later = new JBoundingBox(now.Min + d, now.Max + d);
        JBoundingBox.CreateMerged(now, later, out var swept);
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        jw.DynamicTree.Query(ref sink, swept);
        bool found = false;
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not IColliderShape cs) continue;
            var o = cs.Collider;
            if (o.filterTrigger || !o.registered || ReferenceEquals(o.host, rb)) continue;
            if (!CanHit(rb, o)) continue;
            var box = o.shape!.WorldBoundingBox;
            if (JBoundingBox.Disjoint(box, swept)) continue;
            // A static collider it already touches counts only when the step takes it deeper in (a ball falling
            // fast onto the floor it grazes), not when it slides along it (the floor under the vehicle).
            if (o.host == null && !JBoundingBox.Disjoint(box, now) && Depth(box, later) <= Depth(box, now) + 0.01f) continue;
            found = true;
            break;
        }
        queryCandidates.Clear();
        return found;
    }

    /// <summary>How deep two boxes overlap: the smallest extent of their intersection (0 when apart).</summary>
    private static float Depth(in JBoundingBox a, in JBoundingBox b)
    {
        float dx = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float dy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        float dz = MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z);
        return MathF.Max(0f, MathF.Min(dx, MathF.Min(dy, dz)));
    }

    private bool CanHit(RigidBody rb, Collider other)
    {
        foreach (var c in rb.shapes!)
            if (!c.filterTrigger && (matrix[c.filterLayer] & (1u << other.filterLayer)) != 0) return true;
        return false;
    }

    private void PrepareStep(float dt)
    {
        Flush();
        SyncTransforms();
        Flush(); // rebuilds found while syncing
        if (matrixChanged)
        {
            matrixChanged = false;
            foreach (var rb in bodies) DropIgnoredContacts(rb.body!);
        }
        if (forceQueue.Count > 0)
        {
            foreach (var rb in forceQueue)
            {
                rb.forceQueued = false;
                var f = rb.pendingForce;
                rb.pendingForce = Vector3.Zero;
                if (rb.body == null || rb.IsKinematic) continue;
                rb.body.Velocity += f * (dt / rb.Mass);
                rb.body.SetActivationState(true);
            }
            forceQueue.Clear();
        }
    }

    // ---------------------------------------------------------------- queries
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Every collider touching the sphere, one entry per collider (a body with two colliders appears twice),
    /// ordered by creation. Static colliders are included; triggers too unless <paramref name="includeTriggers"/> is false.
    /// Only colliders whose object's layer is in <paramref name="layerMask"/> count; the layer collision matrix does not
    /// apply. Transforms moved since the last step are taken into account. Returns the number found.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return 0;
        Flush();
        SyncTransforms();
        Flush();
        float r = MathF.Max(radius, 1e-6f);
        var box = new JBoundingBox(centre - new Vector3(r), centre + new Vector3(r));
        queryCandidates.Clear();
        var sink = new ProxySink(queryCandidates);
        jw.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        JVector cpos = centre;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not IColliderShape cs) continue;
            var c = cs.Collider;
            if (!c.registered || !c.inWorld) continue;
            if (!includeTriggers && c.filterTrigger) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            var jb = c.host?.body ?? c.staticBody!;
            var shape = c.shape!;
            JQuaternion ori = jb.Orientation;
            JVector pos = jb.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in cpos, in pos)) results.Add(c);
        }
        queryCandidates.Clear();
        results.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        return results.Count;
    }

    /// <summary>Allocating form of <see cref="OverlapSphere(Vector3, float, List{Collider}, int, bool)"/>.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    // ---------------------------------------------------------------- triggers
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

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<long> ended = new();
    private int stamp;
    private Collider? hookOther;
    private readonly Action<Behaviour> enterHook, stayHook, exitHook;

    /// <summary>Finds this step's trigger overlaps, compares them with the last step's and calls the hooks.</summary>
    internal void DispatchTriggers()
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
            Deliver(e.A, e.GenA, e.B, e.GenB, hook, name);
            Deliver(e.B, e.GenB, e.A, e.GenA, hook, name);
        }
        events.Clear();
        hookOther = null;
    }

    private void Deliver(Collider self, int genSelf, Collider other, int genOther, Action<Behaviour> hook, string name)
    {
        if (!Alive(self, genSelf) || !Alive(other, genOther)) return;
        var own = self.SceneObject;
        Notify(own, self, genSelf, other, genOther, hook, name);
        var bodyObj = self.host?.SceneObject;
        if (bodyObj != null && bodyObj != own) Notify(bodyObj, self, genSelf, other, genOther, hook, name);
    }

    private void Notify(SceneObject obj, Collider self, int genSelf, Collider other, int genOther, Action<Behaviour> hook, string name)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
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
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.shape!;
            var tb = t.host?.body ?? t.staticBody!;
            candidates.Clear();
            var sink = new ProxySink(candidates);
            var box = ts.WorldBoundingBox;
            jw.DynamicTree.Query(ref sink, box);
            JQuaternion tOri = tb.Orientation;
            JVector tPos = tb.Position;
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape cs) continue;
                var o = cs.Collider;
                if (ReferenceEquals(o, t) || !o.registered) continue;
                if (o.filterTrigger && o.creationIndex < t.creationIndex) continue; // that trigger's own pass has this pair
                if (t.host != null ? ReferenceEquals(t.host, o.host) : o.host == null) continue;
                if ((matrix[t.filterLayer] & (1u << o.filterLayer)) == 0) continue;
                var ob = o.host?.body ?? o.staticBody!;
                var os = o.shape!;
                JQuaternion oOri = ob.Orientation;
                JVector oPos = ob.Position;
                if (!NarrowPhase.Overlap(in ts, in os, in tOri, in oOri, in tPos, in oPos)) continue;
                Found(t, o);
            }
        }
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

    private void Found(Collider x, Collider y)
    {
        Collider a = x, b = y;
        if (b.creationIndex < a.creationIndex) (a, b) = (b, a);
        long key = ((long)a.creationIndex << 32) | (uint)b.creationIndex;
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
        return (matrix[a.filterLayer] & (1u << b.filterLayer)) != 0;
    }

    // ---------------------------------------------------------------- broad-phase filter
    /// <summary>Runs on Jitter's worker threads during the step: reads only values written between steps.</summary>
    private sealed class LayerFilter(uint[] matrix) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not IColliderShape sa || b is not IColliderShape sb) return true;
            var ca = sa.Collider;
            var cb = sb.Collider;
            if (ca.filterTrigger || cb.filterTrigger) return false; // triggers never push
            return (matrix[ca.filterLayer] & (1u << cb.filterLayer)) != 0;
        }
    }
}
