using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Bench.Stats;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using RigidBody = Engine.Physics.RigidBody;
using World = Engine.Core.World;

namespace Bench;

/// <summary>Balls rolling and colliding on a walled floor with a basin trigger, stepped through the engine
/// (fixed step with layers, triggers and the transform sync) and, in the same run, on a bare Jitter world built
/// from the same shapes with the same solver settings, both on one thread and both on Jitter's worker threads. Prints
/// the median time of one 0.02 s step for each, and what the worker threads gain the facade.</summary>
internal static class PhysicsBench
{
    private const float Dt = TimeState.DefaultFixedStep;
    private const float Radius = 0.5f;
    private const int KickEvery = 50;

    private static readonly (Vector3 Pos, Vector3 Size)[] Statics =
    {
        (new Vector3(0, -1, 0), new Vector3(44, 2, 84)),     // floor, top at y = 0
        (new Vector3(-21.5f, 2, 0), new Vector3(1, 4, 84)),  // walls
        (new Vector3(21.5f, 2, 0), new Vector3(1, 4, 84)),
        (new Vector3(0, 2, -41.5f), new Vector3(42, 4, 1)),
        (new Vector3(0, 2, 41.5f), new Vector3(42, 4, 1)),
    };
    private static readonly (Vector3 Pos, Vector3 Size) Basin = (new Vector3(0, 1.5f, 0), new Vector3(14, 3, 14));

    public static int Run(string[] args)
    {
        int warmup = 150, measured = 600;
        var sizes = new List<int>();
        if (args.Length > 0 && args[0] == "vehicle") return Vehicle();
        foreach (var a in args)
        {
            if (a.StartsWith("--steps=")) measured = int.Parse(a[8..]);
            else if (a.StartsWith("--warmup=")) warmup = int.Parse(a[9..]);
            else sizes.Add(int.Parse(a));
        }
        if (sizes.Count == 0) sizes.AddRange(new[] { 300, 400, 600, 800, 1000, 2000 });
        Console.Error.WriteLine($"# {Environment.ProcessorCount} logical cores, {warmup} warm-up steps, median of {measured} steps, single- and multi-threaded facade and raw stepped alternately");
        var speedups = sizes.Select(n => (n, RunSize(n, warmup, measured))).ToList();
        // What PhysicsWorld.DefaultMultiThreadedFromBodies is set from: the first size from which on the workers gain at
        // least a quarter, worth the cores they take from the window's renderer.
        int from = speedups.Select((s, i) => speedups.Skip(i).All(x => x.Item2 >= PoolWorthIt) ? s.n : 0).FirstOrDefault(n => n > 0);
        Console.WriteLine($"physics pool_worth_it_from_balls={(from > 0 ? from.ToString() : "none")} (speed-up >= {PoolWorthIt:F2} from there on) engine_default={PhysicsWorld.DefaultMultiThreadedFromBodies}");
        return 0;
    }

    /// <summary>`physics vehicle`: a heavy velocity-driven box 12 wide drives along a track with 20 groups of 20 balls and
    /// collects them all in front of it, as the vehicle does. Per mode: step times and how many balls were ever seen behind
    /// its back face within its width and below its top (passed through, or rolled over it or round a corner).</summary>
    private static int Vehicle()
    {
        foreach (float speed in new[] { 60f, 140f })
            foreach (var mode in new[] { CollisionDetection.Discrete, CollisionDetection.Continuous })
            {
                var w = new World();
                w.MakeCurrent();
                SceneObject pusher = null!;
                var balls = new List<SceneObject>();
                w.Scenes.Register(0, "vehicle", () =>
                {
                    FacadeScene.Box("Track", new Vector3(0, -1, 500), new Vector3(40, 2, 1200), false);
                    pusher = FacadeScene.Box("Vehicle", new Vector3(0, 2.05f, 0), new Vector3(12, 4, 2), false);
                    var rb = pusher.AddComponent<RigidBody>();
                    rb.Mass = 50f;
                    rb.UseGravity = false;
                    rb.CollisionDetection = mode;
                    for (int g = 0; g < 20; g++)
                        for (int i = 0; i < 20; i++)
                        {
                            var b = new SceneObject("Ball");
                            b.Transform.Position = new Vector3(-3f + 1.2f * (i % 5), Radius, 20f + 25f * g + 1.2f * (i / 5));
                            b.AddComponent<SphereCollider>().Radius = Radius;
                            var br = b.AddComponent<RigidBody>();
                            br.Mass = 0f;
                            br.Drag = 0f;
                            br.AngularDrag = 0f;
                            balls.Add(b);
                        }
                });
                w.Scenes.LoadNow(0);
                var body = pusher.GetComponent<RigidBody>()!;
                var times = new List<double>();
                var behind = new HashSet<SceneObject>();
                int steps = (int)(520f / (speed * Dt)), substeps = 0;
                for (int s = 0; s < steps; s++)
                {
                    body.Velocity = new Vector3(0, 0, speed);
                    body.AngularVelocity = Vector3.Zero;
                    body.Position = new Vector3(0, 2.05f, body.Position.Z);
                    body.Rotation = Quaternion.Identity;
                    long t0 = Stopwatch.GetTimestamp();
                    w.RunFrame(Dt);
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                    substeps += w.Physics.LastSubsteps;
                    float z = pusher.Transform.Position.Z;
                    foreach (var b in balls)
                    {
                        var q = b.Transform.Position;
                        if (MathF.Abs(q.X) < 6f && q.Z < z - 1f && q.Y < 4.05f) behind.Add(b);
                    }
                }
                var t = times.Skip(5).ToList();
                Console.WriteLine($"vehicle speed={speed} mode={mode} median_us={Median(t):F0} p90_us={Percentile(t, 0.9):F0} max_us={t.Max():F0} " +
                                  $"mean_substeps={substeps / (double)steps:F2} balls_ever_behind={behind.Count}/{balls.Count}");
                w.Physics.Dispose();
            }
        return 0;
    }

    private static Vector3 Start(int i)
    {
        const int perRow = 26;
        return new Vector3(-19.5f + 1.5f * (i % perRow), Radius, -38f + 1.9f * (i / perRow));
    }

    private const double PoolWorthIt = 1.25;

    /// <summary>Runs one size; returns what the worker threads gain the facade (single ÷ multi).</summary>
    private static double RunSize(int n, int warmup, int measured)
    {
        // Four worlds stepped alternately, step by step: facade and bare Jitter, each on one thread and on Jitter's
        // worker threads, so every figure of one size comes from the same stretch of the run.
        var modes = new[] { new Mode(n, false), new Mode(n, true) };
        for (int s = 0; s < warmup + measured; s++)
            foreach (var m in modes) m.Step(s >= warmup);
        foreach (var m in modes)
        {
            double mf = Median(m.Facade), mr = Median(m.Raw);
            Console.WriteLine($"physics balls={n} threads={(m.Multi ? "pool" : "1")} facade_us={mf:F0} raw_us={mr:F0} ratio={mf / mr:F2}");
            var fp = m.FacadeScene.World.Physics;
            Console.Error.WriteLine($"#   balls={n} threads={(m.Multi ? "pool" : "1")} awake facade={fp.AwakeBodyCount} raw={m.RawScene.Awake} " +
                                    $"contacts facade={fp.ContactCount} raw={m.RawScene.Contacts} " +
                                    $"basin enters={m.FacadeScene.Counter.Enters} exits={m.FacadeScene.Counter.Exits} in basin now={fp.TriggerOverlapCount} " +
                                    $"p90 facade={Percentile(m.Facade, 0.9):F0} raw={Percentile(m.Raw, 0.9):F0} outside Jitter's stages median facade={Median(m.Overhead):F0} us raw={Median(m.RawOverhead):F0} us main-thread alloc/step facade={m.Allocated / measured} B raw={m.RawAllocated / measured} B");
        }
        double single = Median(modes[0].Facade), multi = Median(modes[1].Facade);
        Console.WriteLine($"physics balls={n} single_us={single:F0} multi_us={multi:F0} multi_speedup={single / multi:F2}");
        foreach (var m in modes) m.Dispose();
        return single / multi;
    }

    /// <summary>A facade world and a bare Jitter world of the same balls, both stepped on one thread or both on
    /// Jitter's worker threads.</summary>
    private sealed class Mode
    {
        public readonly bool Multi;
        public readonly FacadeScene FacadeScene;
        public readonly RawScene RawScene;
        public readonly List<double> Facade = new(), Raw = new();
        // Step time minus the time Jitter reports for its own stages, for both: the difference is the facade's own work.
        public readonly List<double> Overhead = new(), RawOverhead = new();
        public long Allocated, RawAllocated;
        private int steps;

        public Mode(int n, bool multi)
        {
            Multi = multi;
            // Same kicks for both worlds: one generator each, same seed, same draw order.
            FacadeScene = new FacadeScene(n, new Random(n));
            FacadeScene.World.Physics.MultiThreaded = multi;
            // Forced either way: the body-count switch stays out of this comparison.
            FacadeScene.World.Physics.MultiThreadedFromBodies = multi ? 0 : int.MaxValue;
            RawScene = new RawScene(n, new Random(n), multi);
        }

        public void Step(bool timed)
        {
            // Every other step the bare world goes first: the second of two pooled steps finds the workers still
            // awake, and that advantage must not always fall to the same side.
            bool facadeFirst = (steps++ & 1) == 0;
            double r = 0, rawJitterMs = 0;
            long rawAlloc = 0;
            if (!facadeFirst) StepRaw(out r, out rawJitterMs, out rawAlloc);
            FacadeScene.World.MakeCurrent();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            FacadeScene.Step();
            double f = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            double jitterMs = 0;
            foreach (var ms in FacadeScene.World.Physics.Jitter.DebugTimings) jitterMs += ms;
            if (facadeFirst) StepRaw(out r, out rawJitterMs, out rawAlloc);
            if (!timed) return;
            Facade.Add(f);
            Raw.Add(r);
            Overhead.Add(f - jitterMs * 1000.0);
            RawOverhead.Add(r - rawJitterMs * 1000.0);
            Allocated += a1 - a0;
            RawAllocated += rawAlloc;
        }

        private void StepRaw(out double us, out double jitterMs, out long allocated)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            RawScene.Step();
            us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            jitterMs = 0;
            foreach (var ms in RawScene.World.DebugTimings) jitterMs += ms;
        }

        public void Dispose()
        {
            FacadeScene.World.Physics.Dispose();
            RawScene.World.Dispose();
        }
    }

    private static Vector3 Kick(Random rnd) => new(rnd.NextSingle() * 8f - 4f, 0f, rnd.NextSingle() * 8f - 4f);

    private sealed class FacadeScene
    {
        public readonly World World;
        public readonly BasinCounter Counter;

        public FacadeScene(int n, Random rnd)
        {
            World = new World();
            World.MakeCurrent();
            BasinCounter counter = null!;
            World.Scenes.Register(0, "bench", () =>
            {
                foreach (var (pos, size) in Statics) Box("Wall", pos, size, false);
                var basin = Box("Basin", Basin.Pos, Basin.Size, true);
                basin.Layer = Game.Layers.Counted;
                counter = basin.AddComponent<BasinCounter>();
                var kicker = new SceneObject("Kicker").AddComponent<Kicker>();
                kicker.Random = rnd;
                for (int i = 0; i < n; i++)
                {
                    var o = new SceneObject($"Ball {i}") { Layer = Game.Layers.Loose, Tag = Game.Tags.Ball };
                    o.Transform.Position = Start(i);
                    o.AddComponent<SphereCollider>().Radius = Radius;
                    var rb = o.AddComponent<RigidBody>();
                    rb.Mass = 0f;
                    rb.Drag = 0f;
                    rb.AngularDrag = 0f;
                    rb.Velocity = Kick(rnd);
                    kicker.Balls.Add(rb);
                }
            });
            World.Scenes.LoadNow(0);
            // Something on the matrix so the layer path is live, not the all-pass default.
            World.Physics.SetLayerCollision(0, 12, false);
            Counter = counter;
        }

        internal static SceneObject Box(string name, Vector3 pos, Vector3 size, bool trigger)
        {
            var o = new SceneObject(name);
            o.Transform.Position = pos;
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = trigger;
            return o;
        }

        /// <summary>One frame of exactly one fixed step.</summary>
        public void Step() => World.RunFrame(Dt);
    }

    private sealed class Kicker : Behaviour
    {
        public readonly List<RigidBody> Balls = new();
        public Random Random = null!;
        private int step;

        protected override void OnFixedStep()
        {
            if (++step % KickEvery != 0) return;
            foreach (var b in Balls) b.Velocity += Kick(Random);
        }
    }

    /// <summary>Does what a basin does with balls: counts and re-layers them.</summary>
    private sealed class BasinCounter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) { Enters++; other.SceneObject.Layer = Game.Layers.Counted; }
        protected override void OnTriggerExit(Collider other) { Exits++; other.SceneObject.Layer = Game.Layers.Loose; }
    }

    /// <summary>The facade's closed-form sphere contacts, and nothing else of its filter.</summary>
    private sealed class ClosedFormContacts(JWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => !SphereContacts.Handled(world, a, b);
    }

    private sealed class RawScene
    {
        public readonly JWorld World;
        private readonly List<JBody> balls = new();
        private readonly Random random;
        private int step;

        private readonly bool multi;

        public RawScene(int n, Random rnd, bool multi)
        {
            random = rnd;
            this.multi = multi;
            // Balls only: like the facade, no full contact manifolds (a sphere touches at one point) and the same
            // closed-form contacts of spheres with spheres and boxes, so both do the same work.
            World = new JWorld { SolveMode = SolveMode.Deterministic, EnableAuxiliaryContactPoints = false };
            World.BroadPhaseFilter = new ClosedFormContacts(World);
            foreach (var (pos, size) in Statics)
            {
                var b = World.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Position = pos;
                b.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            }
            for (int i = 0; i < n; i++)
            {
                var b = World.CreateRigidBody();
                b.Position = Start(i);
                b.AddShape(new SphereShape(Radius));
                b.SetMassInertia(RigidBody.MinimumMass);
                b.Damping = (0f, 0f);
                b.Velocity = Kick(rnd);
                balls.Add(b);
            }
        }

        public void Step()
        {
            if (++step % KickEvery == 0)
                foreach (var b in balls) { b.Velocity += Kick(random); b.SetActivationState(true); }
            World.Step(Dt, multi);
        }

        public int Awake => balls.Count(b => b.IsActive);
        public int Contacts => World.RawData.Contacts.Length;
    }
}
