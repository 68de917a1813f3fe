using static Bench.Stats;
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using RigidBody = Engine.Physics.RigidBody;
using World = Engine.Core.World;

namespace Bench;

/// <summary>Balls rolling and colliding on a walled floor with a basin trigger, stepped through the engine
/// (fixed step with layers, triggers and the transform sync) and, in the same run, on a bare Jitter world built
/// from the same shapes with the same solver settings. Prints the median time of one 0.02 s step for both.</summary>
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
        if (sizes.Count == 0) sizes.AddRange(new[] { 300, 600, 1000 });
        Console.Error.WriteLine($"# {Environment.ProcessorCount} logical cores, {warmup} warm-up steps, median of {measured} steps, facade and raw stepped alternately");
        foreach (int n in sizes) RunSize(n, warmup, measured);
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

    private static void RunSize(int n, int warmup, int measured)
    {
        // Same kicks for both worlds: one generator each, same seed, same draw order.
        var facade = new FacadeScene(n, new Random(n));
        var raw = new RawScene(n, new Random(n));

        var tf = new List<double>(measured);
        var tr = new List<double>(measured);
        // Step time minus the time Jitter reports for its own stages, for both: the difference is the facade's own work.
        var overhead = new List<double>(measured);
        var rawOverhead = new List<double>(measured);
        long allocated = 0, rawAllocated = 0;
        for (int s = 0; s < warmup + measured; s++)
        {
            bool timed = s >= warmup;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            facade.Step();
            double f = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            double jitterMs = 0;
            foreach (var ms in facade.World.Physics.Jitter.DebugTimings) jitterMs += ms;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            raw.Step();
            double r = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            double rawJitterMs = 0;
            foreach (var ms in raw.World.DebugTimings) rawJitterMs += ms;
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            if (!timed) continue;
            rawAllocated += a2 - a1;
            tf.Add(f);
            tr.Add(r);
            overhead.Add(f - jitterMs * 1000.0);
            rawOverhead.Add(r - rawJitterMs * 1000.0);
            allocated += a1 - a0;
        }
        double mf = Median(tf), mr = Median(tr);
        Console.WriteLine($"physics balls={n} facade_us={mf:F0} raw_us={mr:F0} ratio={mf / mr:F2}");
        Console.Error.WriteLine($"#   balls={n} awake facade={facade.World.Physics.AwakeBodyCount} raw={raw.Awake} " +
                                $"contacts facade={facade.World.Physics.ContactCount} raw={raw.Contacts} " +
                                $"basin enters={facade.Counter.Enters} exits={facade.Counter.Exits} in basin now={facade.World.Physics.TriggerOverlapCount} " +
                                $"p90 facade={Percentile(tf, 0.9):F0} raw={Percentile(tr, 0.9):F0} outside Jitter's stages median facade={Median(overhead):F0} us raw={Median(rawOverhead):F0} us main-thread alloc/step facade={allocated / measured} B raw={rawAllocated / measured} B");
        facade.World.Physics.Dispose();
        raw.World.Dispose();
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

    private sealed class RawScene
    {
        public readonly JWorld World;
        private readonly List<JBody> balls = new();
        private readonly Random random;
        private int step;

        public RawScene(int n, Random rnd)
        {
            random = rnd;
            World = new JWorld { SolveMode = SolveMode.Deterministic };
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
            World.Step(Dt, true);
        }

        public int Awake => balls.Count(b => b.IsActive);
        public int Contacts => World.RawData.Contacts.Length;
    }
}
