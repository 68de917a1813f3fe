/*
 * Checks the physics world through small scenes: substeps, sleep, contact settings, repeatability,
 * threading, moved transforms, explosions, mass, overlap queries and cloning. Each scene test
 * builds its objects in a callback to Scene, advances the world with Steps and compares the
 * outcome with values worked out by hand. A step is 0.02 s, as a ball at 5 units/s covering 1 unit
 * in 10 steps shows. PusherScene serves the fast-box, repeatability and threading tests and builds
 * a new world on each call; its box is kept on course by Drive.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsBodyTests
{
    // Per sub-step a body moves at most 0.8 × (half its thickness + half the ball's): 0.8 × (1 + 0.5) = 1.2 units for
    // the 2-unit box, 0.8 × (0.1 + 0.5) = 0.48 for the 0.2-unit plate, 0.8 × (1.1 + 0.5) = 1.28 for the plate backed
    // by a 2-unit block of the same body.
    [Theory]
    [InlineData(50f, 2f, false, 1)]
    [InlineData(60f, 2f, false, 1)]
    [InlineData(140f, 2f, false, 3)]
    [InlineData(60f, 0.2f, false, 3)]
    [InlineData(100f, 0.2f, false, 5)]
    [InlineData(60f, 0.2f, true, 1)]
    [InlineData(100f, 0.2f, true, 2)]
    public void A_fast_velocity_driven_box_pushes_balls_ahead_without_any_passing_through_it_or_the_floor(float speed, float depth, bool backed, int substeps)
    {
        var (w, pusher, balls) = PusherScene(speed, depth, backed);
        // Half the box's width of 6, and its top edge: centre height 1.05 plus half its height of
        // 2.
        const float halfWidth = 3f, top = 2.05f;
        float halfDepth = depth / 2f;
        // The expected count is the distance per step over the allowed move, rounded up. At 140
        // units/s a step is 2.8 units, and 2.8 / 1.2 = 2.33 gives 3; at 100 the thin plate needs 2
        // / 0.48 = 4.17, so 5.
        int most = 0;
        Steps(w, 50, () =>
        {
            most = Math.Max(most, w.Physics.LastSubsteps);
            var p = pusher.Transform.Position;
            foreach (var b in balls)
            {
                var q = b.Transform.Position;
                Assert.True(q.Y > 0f, $"{b.Name} sank into the floor at {q}");
                // A ball may end up behind the box by leaving round its side or over its top, so
                // only one still within the box's width and below its top counts as having gone
                // through.
                bool inLane = MathF.Abs(q.X - p.X) < halfWidth && q.Y < top;
                Assert.False(inLane && q.Z < p.Z - halfDepth, $"{b.Name} went through the box: ball {q}, box {p}");
            }
        });
        Assert.Equal(substeps, most);
        float travelled = pusher.Transform.Position.Z;
        // At 60 units/s, 50 steps cover 60 units, so 57 to 63 passes. This shows that the box was
        // neither held up by the balls nor carried further by substepping.
        Assert.InRange(travelled, 0.95f * speed * 50 * Step, 1.05f * speed * 50 * Step);
        // Every ball in the box's lane was carried along in front of it.
        foreach (var b in balls)
        {
            var q = b.Transform.Position;
            // Balls within 0.5 of the box's edge are left out, since they may be slipping off
            // sideways. Drive holds the box at x = 0, so q.X alone gives the place across its
            // face.
            if (MathF.Abs(q.X) < halfWidth - 0.5f) Assert.True(q.Z > travelled + halfDepth - 0.05f, $"{b.Name} at {q} is not ahead of the box at z {travelled}");
        }
    }

    [Fact]
    public void A_body_put_to_sleep_stops_where_it_is_until_something_awake_hits_it_or_it_is_woken()
    {
        SceneObject rolling = null!, resting = null!, striker = null!, hanging = null!;
        var w = Scene(() =>
        {
            Floor();
            rolling = Ball("Rolling", new Vector3(0, 0.5f, 0));
            resting = Ball("Resting", new Vector3(10, 0.5f, 0));
            striker = Ball("Striker", new Vector3(10, 0.5f, -8));
            hanging = Ball("Hanging", new Vector3(-10, 5f, 0));
        });
        // Lets the balls on the floor make contact and settle before any is put to sleep.
        Steps(w, 5);
        hanging.Body().Sleep(); // asleep in the air: gravity alone does not wake it
        Steps(w, 2);
        var hangingAt = hanging.Transform.Position;
        rolling.Body().Velocity = new Vector3(3, 0, 0); // no drag: it would roll on for ever
        Steps(w, 10);
        rolling.Body().Sleep();
        Steps(w, 2);
        // Read two steps after Sleep, so that the exact comparison 50 steps later starts from a
        // body already at rest.
        var at = rolling.Transform.Position;
        Assert.True(rolling.Body().IsSleeping);
        Steps(w, 50);
        Assert.Equal(at, rolling.Transform.Position);
        Assert.Equal(Vector3.Zero, rolling.Body().Velocity);

        // A velocity wakes it again.
        rolling.Body().Velocity = new Vector3(0, 0, 2);
        Steps(w, 10);
        Assert.False(rolling.Body().IsSleeping);
        // 10 steps at 2 units/s cover 0.4 units, so 0.3 needs nearly the full speed at once.
        Assert.True(rolling.Transform.Position.Z > at.Z + 0.3f);

        // Something awake hitting it wakes it too.
        resting.Body().Sleep();
        Steps(w, 2);
        Assert.True(resting.Body().IsSleeping);
        // The surfaces are 7 units apart (8 between centres less two radii of 0.5), so at 8
        // units/s the hit comes after about 44 of the 60 steps.
        striker.Body().Velocity = new Vector3(0, 0, 8);
        Steps(w, 60);
        Assert.True(resting.Transform.Position.Z > 0.5f, $"the struck ball stayed at {resting.Transform.Position}");

        // Woken by hand, the ball in the air falls at last.
        Assert.True(hanging.Body().IsSleeping);
        // Exact equality over the whole test so far: not even a little gravity may leak into a
        // sleeping body.
        Assert.Equal(hangingAt, hanging.Transform.Position);
        hanging.Body().WakeUp();
        Steps(w, 20);
        Assert.False(hanging.Body().IsSleeping);
        Assert.True(hanging.Transform.Position.Y < hangingAt.Y - 0.5f, $"the woken ball stayed at {hanging.Transform.Position}");
    }

    [Fact]
    public void Putting_one_body_of_a_moving_pair_to_sleep_does_not_freeze_the_other()
    {
        SceneObject a = null!, b = null!;
        var w = Scene(() =>
        {
            Floor();
            a = Ball("A", new Vector3(0, 0.5f, 0));
            // The centres are 1 apart, the sum of both radii, so the balls touch. Contact is what
            // could let A's sleep spread to B.
            b = Ball("B", new Vector3(1f, 0.5f, 0));
        });
        Steps(w, 5);
        b.Body().Velocity = new Vector3(4, 0, 0);
        // Comes after B gets its velocity, so the sleep meets a pair of which one is already
        // moving.
        a.Body().Sleep();
        Steps(w, 20);
        // B starts at x = 1 and covers 4 * 20 * 0.02 = 1.6 units, which puts it near 2.6.
        Assert.True(b.Transform.Position.X > 2f, $"B stopped at {b.Transform.Position}");
    }

    [Fact]
    public void Full_contact_manifolds_are_built_only_while_an_awake_dynamic_body_has_a_flat_shape()
    {
        SceneObject crate = null!;
        var w = Scene(() =>
        {
            Floor();
            Ball("Ball", new Vector3(0, 3f, 0));
            crate = Box("Crate", new Vector3(5, 3f, 0), new Vector3(1, 1, 1));
            // Kinematic at first: the crate has a body and flat faces but is not dynamic, so it
            // must not turn the setting on.
            crate.AddComponent<RigidBody>().IsKinematic = true;
        });
        Steps(w, 2);
        Assert.False(w.Physics.Jitter.EnableAuxiliaryContactPoints); // a ball, and a box that nothing pushes
        crate.Body().IsKinematic = false;
        Steps(w, 2);
        Assert.True(w.Physics.Jitter.EnableAuxiliaryContactPoints); // a falling box: its face will meet the floor's
        // 6 s are enough for the crate to land and fall asleep. Its half height of 0.5 puts the
        // centre at 0.5, and with no awake box left the setting must go off again.
        Steps(w, 300);
        Assert.True(crate.Body().IsSleeping);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.False(w.Physics.Jitter.EnableAuxiliaryContactPoints);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_exactly_the_same_state()
    {
        Vector3[] Run()
        {
            // 140 units/s takes 3 substeps per step, so the repeat covers the substep path and a
            // row of balls hit at once.
            var (w, _, balls) = PusherScene(140f);
            Steps(w, 40);
            return balls.Select(b => b.Transform.Position).ToArray();
        }
        // Compared without a tolerance: a difference in the last bit of one coordinate fails.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(true, int.MaxValue)] // always on the worker threads
    [InlineData(false, 0)]           // on them through the body-count switch
    [InlineData(false, 14)]          // switching between one thread and the workers as balls wake and settle
    public void Stepping_on_worker_threads_ends_in_exactly_the_state_of_one_thread(bool multiThreaded, int fromBodies)
    {
        (Vector3, Quaternion)[] Run(bool multi, int from, HashSet<bool> modes)
        {
            var (w, _, balls) = PusherScene(60f);
            w.Physics.MultiThreaded = multi;
            w.Physics.MultiThreadedFromBodies = from;
            // Also read before the first step, since the callback below only sees the mode after a
            // step has run.
            modes.Add(w.Physics.StepsMultiThreaded);
            Steps(w, 60, () => modes.Add(w.Physics.StepsMultiThreaded));
            return balls.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        }
        // The reference run: the flag is off and the body count cannot reach int.MaxValue, so it
        // stays on one thread.
        var single = Run(false, int.MaxValue, new HashSet<bool>());
        var modes = new HashSet<bool>();
        Assert.Equal(single, Run(multiThreaded, fromBodies, modes));
        // Without this the comparison could pass because the workers were never used. With a
        // switch at 14, in a scene of 15 balls and a box, both modes have to turn up, so the
        // change between them is covered as well.
        Assert.Contains(true, modes);
        if (fromBodies == 14) Assert.Contains(false, modes);
    }

    private static (World, SceneObject, List<SceneObject>) PusherScene(float speed, float depth = 2f, bool backed = false)
    {
        SceneObject pusher = null!;
        var balls = new List<SceneObject>();
        var w = Scene(() =>
        {
            // The floor has to outlast the longest run: 140 units/s for 50 steps is 140 units.
            Floor(400f);
            // The underside is at 1.05 - 1 = 0.05, just clear of the floor, so the box does not
            // rub on it.
            pusher = Box("Pusher", new Vector3(0, 1.05f, 0), new Vector3(6, 2, depth));
            // The block's centre lies half the plate's depth plus its own half depth of 1 behind
            // the plate, so the two faces meet without a gap. As a child of the pusher it moves as
            // part of the same body, which makes that body 2 units thicker.
            if (backed) Box("Block", new Vector3(0, 1.05f, -depth / 2f - 1f), new Vector3(6, 2, 2), parent: pusher.Transform);
            var rb = pusher.AddComponent<RigidBody>();
            rb.Mass = 50f;
            rb.UseGravity = false;
            rb.CollisionDetection = CollisionDetection.Continuous;
            pusher.AddComponent<Drive>().Speed = speed;
            // Rows of five across the box's face: at speed the box meets a whole row within one step.
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 5; col++)
                    balls.Add(Ball($"Ball {row}.{col}", new Vector3(-2.4f + 1.2f * col, 0.5f, 5f + 1.5f * row)));
        });
        return (w, pusher, balls);
    }

    /// <summary>Drives its body along +Z every step and pins its height, like the vehicle.</summary>
    private sealed class Drive : Behaviour
    {
        /// <summary>
        /// Units per second along +Z.
        /// </summary>
        public float Speed;
        protected override void OnFixedStep()
        {
            var rb = GetComponent<RigidBody>()!;
            // Written again in every fixed step, so what the box loses to the balls in one step is
            // restored in the next. The travelled distance is then simply speed times time.
            rb.Velocity = new Vector3(0, 0, Speed);
            rb.AngularVelocity = Vector3.Zero;
            var p = rb.Position;
            // Only z is taken from the simulation; x and y go back to the lane, and the rotation
            // is reset below, so hits cannot turn, lift or shift the box for longer than a step.
            rb.Position = new Vector3(0, 1.05f, p.Z);
            rb.Rotation = Quaternion.Identity;
        }
    }

    [Fact]
    public void Static_colliders_follow_their_transform_with_its_scale_and_bodies_land_where_they_are_now()
    {
        SceneObject holder = null!, ball = null!;
        var w = Scene(() =>
        {
            holder = new SceneObject("Holder");
            Box("Shelf", Vector3.Zero, new Vector3(2, 1, 2), parent: holder.Transform);
            ball = Ball("Ball", new Vector3(10, 5, 2.5f)); // over a part of the shelf only its scale below makes
            // Gravity stays off until the shelf has been moved and scaled, so the ball hovers and
            // meets only the final shape.
            ball.Body().UseGravity = false;
        });
        var physics = w.Physics;
        Assert.Single(physics.OverlapSphere(Vector3.Zero, 0.1f));

        // Moved through its parent between steps: queries see it at once.
        holder.Transform.Position = new Vector3(10, 0, 0);
        Assert.Empty(physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f));
        // The shelf is 2 deep and ends at z = 1, so a probe at 1.8 misses it until the scale takes
        // that edge to z = 3.
        Assert.Empty(physics.OverlapSphere(new Vector3(10, 0, 1.8f), 0.1f));

        holder.Transform.LocalScale = new Vector3(1, 1, 3); // the shelf is now 6 deep
        Assert.Single(physics.OverlapSphere(new Vector3(10, 0, 2.8f), 0.1f));

        ball.Body().UseGravity = true;
        Steps(w, 100);
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.05f); // resting on the shelf's top at y = 0.5

        ball.Transform.LocalScale = new Vector3(2, 2, 2); // a body's own scale reaches its shape too
        // Doubling the ball makes its radius 1, so it has to be pushed up from y = 1 to 0.5 + 1 =
        // 1.5.
        Steps(w, 50);
        Assert.InRange(ball.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void Teleporting_a_body_keeps_its_velocity_directly_and_through_an_ancestor()
    {
        SceneObject group = null!, ball = null!;
        var w = Scene(() =>
        {
            group = new SceneObject("Group");
            ball = Ball("Ball", Vector3.Zero, parent: group.Transform);
            ball.Body().UseGravity = false;
        });
        var rb = ball.Body();
        rb.Velocity = new Vector3(5, 0, 0);
        Steps(w, 10);
        Assert.Equal(1f, rb.Position.X, 3);

        rb.Position = new Vector3(0, 20, 0);
        Assert.Equal(new Vector3(0, 20, 0), ball.Transform.Position); // the transform reads the new place at once
        Steps(w, 1);
        // One step at 5 units/s adds 0.1 to the new place. If the jump were turned into motion, 20
        // units in 0.02 s would show up as 1000 units/s.
        AssertNear(new Vector3(0.1f, 20, 0), rb.Position);
        AssertNear(new Vector3(5, 0, 0), rb.Velocity);

        // The ball's height of 20 is relative to the group by now, so it lands at 20 - 100 = -80,
        // while x goes on from 0.1 to 0.2.
        group.Transform.Position = new Vector3(0, -100, 0);
        Steps(w, 1);
        AssertNear(new Vector3(0.2f, -80, 0), rb.Position);
        AssertNear(new Vector3(5, 0, 0), rb.Velocity);
    }

    [Fact]
    public void A_body_carried_by_a_falling_body_and_a_collider_moved_through_an_ancestor_are_synced_before_the_next_step()
    {
        SceneObject parent = null!, rider = null!, holder = null!, ledge = null!, ball = null!;
        var w = Scene(() =>
        {
            parent = Ball("Parent", new Vector3(0, 50, 0));
            rider = Ball("Rider", new Vector3(10, 50, 0), parent: parent.Transform);
            rider.Body().IsKinematic = true; // moves only with its parent's transform
            holder = new SceneObject("Holder");
            ledge = Box("Ledge", new Vector3(30, 0, 0), new Vector3(4, 1, 4), parent: holder.Transform);
            ball = Ball("Ball", new Vector3(30, 14, 0));
        });
        Steps(w, 1);
        // Done between steps, so the ledge's collider has to be brought up to y = 10 before the
        // ball gets there. Its top is then at 10.5, and the ball rests 0.5 above that, at 11.
        holder.Transform.Position = new Vector3(0, 10, 0); // the ledge, with no body of its own, goes up with it

        Steps(w, 60);
        float fell = 50f - parent.Transform.Position.Y;
        // Makes sure the parent really fell; otherwise the lag below would be small just because
        // nothing moved.
        Assert.True(fell > 2f, $"the parent fell {fell}");
        // The rider's Jitter body trails its transform by at most the last step's write-back.
        float lag = Vector3.Distance(rider.Body().body!.Position, rider.Transform.Position);
        // With gravity of about 9.8 the fall reaches some 12 units/s, or 0.24 units per step, so
        // 0.5 allows a delay of one step but not one that builds up.
        Assert.True(lag < 0.5f, $"the rider's body is {lag} from its transform");
        Assert.InRange(ball.Transform.Position.Y, 10.9f, 11.1f); // resting on the raised ledge
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(ForceKind.Impulse)]
    [InlineData(ForceKind.Force)]
    [InlineData(ForceKind.VelocityChange)]
    public void An_explosion_falls_off_linearly_with_distance_and_stops_at_its_radius(ForceKind kind)
    {
        const float force = 0.01f, radius = 8f;
        var balls = new List<SceneObject>();
        // Covers the centre itself, points inside, one exactly on the radius and one beyond it;
        // the last two must get nothing.
        var distances = new[] { 0f, 2f, 4f, 6f, 8f, 10f };
        var w = Scene(() =>
        {
            foreach (var d in distances)
            {
                // On one line away from the centre, 2 apart, so they never touch.
                var b = Ball($"Ball {d}", Vector3.Normalize(new Vector3(1, 0, 1)) * d + new Vector3(0, 50, 0));
                b.Body().UseGravity = false;
                balls.Add(b);
            }
        });
        var centre = new Vector3(0, 50, 0);
        foreach (var b in balls) b.Body().AddExplosionForce(force, centre, radius, kind);
        Steps(w, 1);

        float mass = RigidBody.MinimumMass;
        // Turns the strength into a change of speed: an impulse is divided by the mass, a force
        // also acts for just one step, and a velocity change ignores the mass.
        float scale = kind switch { ForceKind.Impulse => 1f / mass, ForceKind.Force => Step / mass, _ => 1f };
        for (int i = 0; i < balls.Count; i++)
        {
            var v = balls[i].Body().Velocity;
            float d = distances[i];
            // At distance 2 the share is 1 - 2/8 = 0.75, so the strength there is 0.0075.
            float expected = d >= radius ? 0f : force * (1f - d / radius) * scale;
            // The tolerance is 0.1% of the value plus a small fixed part, since the balls out of
            // reach expect 0 and would otherwise get no tolerance.
            Assert.Equal(expected, v.Length(), expected * 1e-3f + 1e-6f);
            // A ball at the very centre has no direction away from it, and is expected to go
            // straight up.
            var away = d == 0f ? Vector3.UnitY : Vector3.Normalize(balls[i].Transform.Position - centre);
            // Skipped where no push is expected, as normalizing a zero velocity gives NaN.
            if (expected > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(v), away) > 0.999f, $"ball at {d} pushed along {v}");
            Assert.Equal(Vector3.Zero, balls[i].Body().AngularVelocity); // no torque
        }
    }

    /// <summary>
    /// NaN has a case of its own because it is neither below nor above the minimum, so a plain
    /// less-than test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, RigidBody.MinimumMass)]
    [InlineData(-3f, RigidBody.MinimumMass)]
    [InlineData(float.NaN, RigidBody.MinimumMass)]
    [InlineData(1e-6f, RigidBody.MinimumMass)]
    [InlineData(2.5f, 2.5f)]
    public void Mass_below_the_minimum_is_clamped(float set, float expected)
    {
        var rb = new RigidBody { Mass = set };
        Assert.Equal(expected, rb.Mass);
    }

    [Fact]
    public void Overlap_sphere_returns_one_entry_per_collider_statics_and_triggers_included_unless_filtered()
    {
        SceneObject twin = null!, wall = null!, zone = null!, far = null!, off = null!;
        var w = Scene(() =>
        {
            twin = new SceneObject("Twin");
            twin.AddComponent<SphereCollider>().Center = new Vector3(-0.5f, 0, 0);
            twin.AddComponent<SphereCollider>().Center = new Vector3(0.5f, 0, 0);
            // One body for both spheres, so a query that returned bodies would list this object
            // once instead of twice.
            twin.AddComponent<RigidBody>().UseGravity = false;
            wall = Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
            wall.Layer = 5;
            zone = Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
            far = Box("Far", new Vector3(30, 0, 0), new Vector3(1, 1, 1));
            off = Box("Off", new Vector3(0, 0, -3), new Vector3(1, 1, 1));
            // The box's near face is 2.5 from the centre, well within reach, so only its being
            // disabled keeps it out of the results.
            off.GetComponent<BoxCollider>()!.Enabled = false;
        });
        var physics = w.Physics;
        var twinColliders = twin.GetComponents<SphereCollider>();

        var all = physics.OverlapSphere(Vector3.Zero, 4f);
        // Compares the order too: colliders come back in the order in which the scene made them.
        Assert.Equal(new Collider[] { twinColliders[0], twinColliders[1], wall.GetComponent<BoxCollider>()!, zone.GetComponent<BoxCollider>()! }, all);

        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 4f, includeTriggers: false).Length);
        // Bit 5 of the mask stands for layer 5, which only the wall was put on.
        Assert.Equal(new Collider[] { wall.GetComponent<BoxCollider>()! }, physics.OverlapSphere(Vector3.Zero, 4f, layerMask: 1 << 5));
        // The game only pushes objects that are not on layer 0 and have a body: one body here, two entries.
        Assert.Equal(2, all.Count(c => c.AttachedRigidBody != null));
        Assert.Same(twin.Body(), twinColliders[1].AttachedRigidBody);
        Assert.Null(wall.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // Just out of reach of the sphere's surface.
        Assert.Empty(physics.OverlapSphere(new Vector3(0, 5.6f, 0), 4f));
        // A trigger moved since the last step is found where it stands now, and no longer where it stood.
        zone.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 4f).Length);
        Assert.Equal(new Collider[] { zone.GetComponent<BoxCollider>()! }, physics.OverlapSphere(new Vector3(0, 0, 30), 0.5f));
    }

    [Fact]
    public void Clones_of_a_template_and_of_a_live_ball_get_bodies_of_their_own()
    {
        SceneObject template = SceneObject.CreateTemplate("Template");
        template.AddComponent<SphereCollider>();
        template.AddComponent<RigidBody>().UseGravity = false;
        SceneObject live = null!;
        var w = Scene(() =>
        {
            live = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
            SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        });
        live.Body().Velocity = new Vector3(0, 1, 0);
        Steps(w, 1);
        // Cloned while the original is moving and already has a body, unlike the template, which
        // is in no scene.
        var copy = SceneObject.Instantiate(live, new Vector3(-5, 0, 0), Quaternion.Identity);
        Steps(w, 10);

        // The two clones of the template and the copy; the template itself is not counted.
        Assert.Equal(3, w.Physics.BodyCount);
        Assert.Equal(3, w.Physics.ColliderCount);
        // 1 unit/s over 11 steps of 0.02 s, one before the copy was made and ten after, so cloning
        // did not disturb the original.
        Assert.Equal(0.22f, live.Transform.Position.Y, 3);
        Assert.Equal(new Vector3(5, 0, 0), w.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f).Single().Transform.Position);
        Assert.Equal(-5f, copy.Transform.Position.X, 4);
        // Probes at the copy's own height, so the test does not settle whether a clone takes over
        // the velocity.
        Assert.Single(w.Physics.OverlapSphere(new Vector3(-5, copy.Transform.Position.Y, 0), 0.1f));
    }
}
