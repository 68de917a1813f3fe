// The physics world of one scene world, the facade's public face: settings, the layer matrix, debugging counts, the
// fixed step (structure, sync, forces, sub-steps, the Jitter step, write-back), trigger dispatch and queries.
using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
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

    private readonly JWorld jw;
    private readonly LayerMatrix layers = new();
    private readonly BodyRegistry registry;
    private readonly TransformSync sync;
    private readonly SubstepPlanner substeps;
    private readonly TriggerTracker triggers;
    private readonly LayerFilter filter;
    private readonly List<RigidBody> forceQueue = new();
    private readonly List<IDynamicTreeProxy> queryCandidates = new();
    private float jitterStep = TimeState.DefaultFixedStep; // length of one Jitter step, for damping
    private bool disposed;

    internal PhysicsWorld(World world)
    {
        jw = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            // Workers park after every step instead of spinning until the next one.
            ThreadModel = JWorld.ThreadModelType.Regular,
        };
        filter = new LayerFilter(layers, jw);
        jw.BroadPhaseFilter = filter;
        // Static scenery never meets itself, so such overlaps need not even be Jitter pairs: kept out of the broad
        // phase's pair set they cost nothing per step. Triggers are not in the broad phase at all.
        jw.DynamicTree.Filter = LayerFilter.PairWorthKeeping;
        registry = new BodyRegistry(jw);
        sync = new TransformSync(registry, layers, filter);
        substeps = new SubstepPlanner(jw, layers);
        triggers = new TriggerTracker(world, jw, layers, registry);
    }

    ~PhysicsWorld()
    {
        // The Jitter world keeps its bodies and contacts in unmanaged memory.
        if (!disposed) jw.Dispose();
    }

    // ---------------------------------------------------------------- settings
    /// <summary>World gravity, (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity { get => jw.Gravity; set => jw.Gravity = value; }

    /// <summary>Step on Jitter's worker threads whatever the body count. Off by default: the step then uses them only
    /// from <see cref="MultiThreadedFromBodies"/> awake bodies. Results are the same either way while
    /// <see cref="Deterministic"/> is on.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Awake bodies from which a step uses Jitter's worker threads even with <see cref="MultiThreaded"/> off
    /// (<see cref="DefaultMultiThreadedFromBodies"/> unless set; <see cref="int.MaxValue"/> never).</summary>
    public int MultiThreadedFromBodies { get; set; } = DefaultMultiThreadedFromBodies;

    /// <summary>From here on Jitter's workers make a step at least a quarter faster, which is worth the cores they take
    /// from the window's renderer: set from the physics benchmark (`bench physics`), whose last line names the first of
    /// its sizes from which on the pool gains that much (its figures, per machine and load, are in docs/performance.md).
    /// Levels peak near 400 awake bodies, so they step on one thread.</summary>
    public const int DefaultMultiThreadedFromBodies = 600;

    /// <summary>Whether the next step goes to Jitter's worker threads.</summary>
    internal bool StepsMultiThreaded => MultiThreaded || jw.RigidBodies.ActiveCount >= MultiThreadedFromBodies;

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

    /// <summary>Solver and relaxation iterations per sub-step (6 and 4 by default).</summary>
    public (int Solver, int Relaxation) SolverIterations { get => jw.SolverIterations; set => jw.SolverIterations = value; }

    // ---------------------------------------------------------------- layers
    /// <summary>Whether objects on layers a and b collide (and trigger each other). Applies from the next step.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        LayerMatrix.Check(a); LayerMatrix.Check(b);
        layers.Set(a, b, collide);
    }

    public bool GetLayerCollision(int a, int b)
    {
        LayerMatrix.Check(a); LayerMatrix.Check(b);
        return layers.Collide(a, b);
    }

    /// <summary>Makes every layer pair collide again.</summary>
    public void ResetLayerCollisions() => layers.Reset();

    // ---------------------------------------------------------------- counts for debugging
    /// <summary>Rigid bodies in the physics world (dynamic and kinematic).</summary>
    public int BodyCount => registry.Bodies.Count;
    public int AwakeBodyCount { get { int n = 0; foreach (var b in registry.Bodies) if (b.body!.IsActive) n++; return n; } }
    /// <summary>Colliders in the physics world (triggers included).</summary>
    public int ColliderCount => registry.Colliders.Count;
    /// <summary>Trigger overlaps that lasted through the last step.</summary>
    public int TriggerOverlapCount => triggers.PairCount;
    public int StepCount { get; private set; }
    /// <summary>Contacts currently held by the solver.</summary>
    public int ContactCount => jw.RawData.Contacts.Length;

    /// <summary>The Jitter world, for engine tests and benchmarks only.</summary>
    internal JWorld Jitter => jw;

    /// <summary>For tests: the trigger pass tests every pair afresh instead of only those with a side that changed.</summary>
    internal bool TriggersLookAtAll { get => triggers.LookAtAll; set => triggers.LookAtAll = value; }

    /// <summary>For tests: see <see cref="TriggerTracker.TriggersSearchFrom"/>.</summary>
    internal int TriggersSearchFrom { get => triggers.TriggersSearchFrom; set => triggers.TriggersSearchFrom = value; }

    /// <summary>Set by the level benchmark to see where the step's time goes; null otherwise.</summary>
    internal StepProfile? Profile
    {
        get => profile;
        set
        {
            profile = value;
            jw.DynamicTree.Filter = value == null ? LayerFilter.PairWorthKeeping : value.CountedPairFilter;
        }
    }

    private StepProfile? profile;

    /// <summary>Where bodies and colliders report entering and leaving physics and changing shape.</summary>
    internal BodyRegistry Registry => registry;

    internal void Dispose()
    {
        if (disposed) return;
        disposed = true;
        jw.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A <see cref="ForceKind.Force"/> was added to the body: it acts when the next step starts.</summary>
    internal void NoteForce(RigidBody rb) => BodyRegistry.AddOnce(forceQueue, rb, ref rb.forceQueued);

    // ---------------------------------------------------------------- the step
    /// <summary>One physics step: structure, transforms, layers and forces, the Jitter step, poses back to transforms.</summary>
    internal void Step(float dt)
    {
        Profile?.Start();
        PrepareStep(dt);
        int k = substeps.For(registry.Bodies, dt, MaxSubsteps);
        float sub = dt / k;
        if (sub != jitterStep)
        {
            jitterStep = sub;
            foreach (var rb in registry.Bodies) rb.ApplyDamping(sub);
        }
        bool multi = StepsMultiThreaded;
        Profile?.Lap(StepProfile.Part.Plan);
        for (int i = 0; i < k; i++)
        {
            jw.Step(sub, multi);
            Profile?.AddJitterStages(jw);
        }
        Profile?.Lap(StepProfile.Part.Jitter);
        LastSubsteps = k;
        StepCount++;
        sync.WriteBack(jw);
        if (Profile != null) { Profile.Lap(StepProfile.Part.WriteBack); Profile.Steps++; }
    }

    /// <summary>Finds this step's trigger overlaps, compares them with the last step's and calls the hooks.</summary>
    internal void DispatchTriggers()
    {
        Profile?.Start();
        triggers.Dispatch();
        Profile?.Lap(StepProfile.Part.Triggers);
    }

    /// <summary>Queued structure changes, then moved transforms and layer changes (which may queue rebuilds, applied too).
    /// Only a step passes its <paramref name="profile"/>; a query between steps is not step time.</summary>
    private void BringUpToDate(StepProfile? profile = null)
    {
        registry.Flush(jitterStep);
        profile?.Lap(StepProfile.Part.Structure);
        sync.Pull();
        profile?.Lap(StepProfile.Part.Sync);
        registry.Flush(jitterStep); // rebuilds found while syncing
        profile?.Lap(StepProfile.Part.Structure);
    }

    private void PrepareStep(float dt)
    {
        BringUpToDate(Profile);
        if (layers.TakePairIgnored())
            foreach (var rb in registry.Bodies) filter.DropIgnoredContacts(rb.body!);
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
        // Jitter can build a whole contact manifold in one step, which only helps where two flat faces meet: a sphere
        // touches at one point whatever it tries. In a world of balls the attempt cost a tenth of the step.
        jw.EnableAuxiliaryContactPoints = AnyAwakeFlatBody();
        Profile?.Lap(StepProfile.Part.Forces);
    }

    /// <summary>Whether an awake dynamic body has a solid shape other than a sphere.</summary>
    private bool AnyAwakeFlatBody()
    {
        if (registry.FlatBodyShapes == 0) return false;
        var bodies = registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || !rb.body!.IsActive) continue;
            var shapes = rb.shapes!;
            for (int k = 0; k < shapes.Count; k++)
                if (ColliderShapes.IsFlatOnBody(shapes[k])) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- queries
    /// <summary>Every collider touching the sphere, one entry per collider (a body with two colliders appears twice),
    /// ordered by creation. Static colliders are included; triggers too unless <paramref name="includeTriggers"/> is false.
    /// Only colliders whose object's layer is in <paramref name="layerMask"/> count; the layer collision matrix does not
    /// apply. Transforms moved since the last step are taken into account. Returns the number found.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return 0;
        BringUpToDate();
        float r = MathF.Max(radius, 1e-6f);
        var box = new JBoundingBox(centre - new Vector3(r), centre + new Vector3(r));
        ShapeQuery.Candidates(jw, box, queryCandidates);
        var sphere = SupportPrimitives.CreateSphere(r);
        JVector cpos = centre;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in queryCandidates)
            if (ColliderShapes.Of(proxy) is { } c && Wanted(c, layerMask) && ShapeQuery.Touches(in sphere, in identity, in cpos, c))
                results.Add(c);
        queryCandidates.Clear();
        if (includeTriggers)
        {
            // Triggers are not in Jitter's tree; their boxes are taken where their bodies stand now.
            foreach (var c in registry.Triggers)
            {
                if (!Wanted(c, layerMask)) continue;
                var jb = c.JitterBody;
                c.shape!.CalculateBoundingBox(jb.Orientation, jb.Position, out var tb);
                if (!JBoundingBox.Disjoint(tb, box) && ShapeQuery.Touches(in sphere, in identity, in cpos, c)) results.Add(c);
            }
        }
        results.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        return results.Count;
    }

    private static bool Wanted(Collider c, int layerMask) => c.registered && c.inWorld && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>Allocating form of <see cref="OverlapSphere(Vector3, float, List{Collider}, int, bool)"/>.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }
}
