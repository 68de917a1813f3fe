/*
 * Runs small physics scenes step by step and checks which trigger calls their objects receive:
 * enter, stay and exit, on both sides of a pair. A test builds its objects inside the Scene
 * callback, attaches TriggerLog to the ones it listens to, advances with Steps or RunFrame, and
 * then compares the logged calls. An overlap gives enter on its first step and stay on the
 * following ones. It gives exit when the shapes part, but ends without a call when a collider is
 * switched off or its layer pair becomes ignored. The last comparison replays one long script
 * under different search settings and expects equal logs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsTriggerTests
{
    [Fact]
    public void A_static_trigger_finds_a_long_body_that_starts_far_before_it_among_bodies_spread_along_the_world()
    {
        // The objects are assigned inside the Scene callback, so they hold null until Scene has
        // run it; the asserts below rely on that order.
        TriggerLog gate = null!;
        SceneObject beam = null!;
        var w = Scene(() =>
        {
            // The gate spans z 49 to 51 and the beam 11 to 51. A search sorted by where boxes
            // start has to look back past the balls between them, which stand every 5 units from z
            // -100 to 95 but at x 10, clear of the gate.
            gate = Box("Gate", new Vector3(0, 0, 50), new Vector3(2, 2, 2), trigger: true).AddComponent<TriggerLog>();
            for (int i = 0; i < 40; i++)
                Ball($"Ball {i}", new Vector3(10, 0, -100 + 5 * i)).Body().UseGravity = false;
            // Its box starts 38 units before the gate and reaches into it.
            beam = Box("Beam", new Vector3(0, 0, 31), new Vector3(1, 1, 40));
            var rb = beam.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
        });
        Steps(w, 3);
        // Three steps give one enter and two stays, because the step that enters does not also
        // count as a stay.
        Assert.Equal(1, gate.Count("enter Beam"));
        Assert.Equal(2, gate.Count("stay Beam"));
        Assert.DoesNotContain(gate.Calls, c => c.Contains("Ball"));

        // The beam now spans z -80 to -40, well clear of the gate. The second step shows that the
        // exit is not repeated.
        beam.Body().Position = new Vector3(0, 0, -60);
        Steps(w, 2);
        Assert.Equal(1, gate.Count("exit Beam"));
    }

    [Fact]
    public void Balls_dropped_into_a_pit_enter_once_stay_while_asleep_and_exit_once_when_lifted_out()
    {
        TriggerLog pit = null!;
        var balls = new List<SceneObject>();
        var w = Scene(() =>
        {
            Box("Bottom", new Vector3(0, -3, 0), new Vector3(12, 2, 12));
            Box("Wall N", new Vector3(0, -0.5f, 5.5f), new Vector3(12, 3, 1));
            Box("Wall S", new Vector3(0, -0.5f, -5.5f), new Vector3(12, 3, 1));
            Box("Wall E", new Vector3(5.5f, -0.5f, 0), new Vector3(1, 3, 10));
            Box("Wall W", new Vector3(-5.5f, -0.5f, 0), new Vector3(1, 3, 10));
            // The trigger fills the hollow from y -2, the top of the bottom box, up to 0, and
            // reaches the inner wall faces at 5. The balls start at y 3 or higher, so they have to
            // fall in.
            pit = Box("Pit", new Vector3(0, -1, 0), new Vector3(10, 2, 10), trigger: true).AddComponent<TriggerLog>();
            for (int i = 0; i < 6; i++)
            {
                var b = Ball($"Ball {i}", new Vector3(-3f + 1.2f * i, 3f + 0.5f * i, (i % 2) * 1.5f));
                b.Body().Drag = 1f; // damped, so they settle and fall asleep
                b.Body().AngularDrag = 1f;
                b.AddComponent<TriggerLog>();
                balls.Add(b);
            }
        });

        Steps(w, 200);
        foreach (var b in balls)
        {
            Assert.Equal(1, pit.Count($"enter {b.Name}"));
            Assert.Equal(0, pit.Count($"exit {b.Name}"));
            // Distinct folds repeated calls into one, so this says that the ball heard of no other
            // object and no exit; the single enter is counted on the pit's side above.
            Assert.Equal(new[] { "enter Pit" }, b.GetComponent<TriggerLog>()!.Calls.Distinct().Where(c => c != "stay Pit"));
            Assert.True(b.Transform.Position.Y < -1f, $"{b.Name} rests in the pit");
            Assert.True(b.Body().IsSleeping, $"{b.Name} sleeps");
        }

        // Six balls over ten steps must add exactly 60 stays, so a sleeping ball is neither
        // skipped nor told twice.
        int before = pit.CountKind("stay");
        Steps(w, 10);
        Assert.Equal(before + 10 * balls.Count, pit.CountKind("stay")); // sleeping bodies keep staying

        // Lifted out: the first by a velocity (which must wake it), the others by a teleport.
        foreach (var b in balls) b.Body().UseGravity = false;
        // With gravity off the balls do not drop back in. Twenty steps of 0.02 s at speed 12 would
        // carry this ball 4.8 units; its drag of 1 takes some of that, and it still has to pass y
        // 2 from below -1.
        balls[0].Body().Velocity = new Vector3(0, 12, 0);
        foreach (var b in balls.Skip(1))
        {
            b.Body().Velocity = Vector3.Zero;
            b.Body().Position = b.Transform.Position + new Vector3(0, 10, 0);
        }
        Steps(w, 20);
        Assert.True(balls[0].Transform.Position.Y > 2f, "a sleeping ball given a velocity moves");
        foreach (var b in balls)
        {
            Assert.Equal(1, pit.Count($"enter {b.Name}"));
            Assert.Equal(1, pit.Count($"exit {b.Name}"));
            var own = b.GetComponent<TriggerLog>()!.Calls;
            // The exit must also be the last entry, so no stay may follow once the overlap has
            // ended.
            Assert.Equal("exit Pit", own[^1]);
            Assert.Equal(1, own.Count(c => c == "exit Pit"));
        }
    }

    /// <summary>
    /// Each row changes one thing after the ball has fallen asleep and then runs a single step.
    /// Except in the last row the ball stays asleep, so the change of the trigger alone has to
    /// bring about the new test of the pair.
    /// </summary>
    [Theory]
    [InlineData("move away", true)]
    [InlineData("shrink", true)]
    [InlineData("turn", true)]     // turned by 45° about its centre
    [InlineData("nudge", false)]   // moved a little: still around the ball
    [InlineData("corner", true)]   // moved so that only the bounding boxes still meet, by the plate's corner
    [InlineData("ball to corner", true)] // the ball put there instead, which wakes it
    public void A_trigger_moved_or_resized_past_a_sleeping_ball_or_the_ball_moved_off_it_ends_the_overlap_on_the_next_step(string how, bool exits)
    {
        SceneObject zone = null!, ball = null!;
        TriggerLog log = null!;
        var w = Scene(() =>
        {
            Floor();
            // The plate spans x -3 to 3 and z -0.25 to 0.25. The ball, with a radius of about 0.5,
            // sits at x 2.7, z 0.55, so the gap from its centre to the plate is 0.3 and they
            // overlap.
            zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 0.5f), trigger: true); // a plate beside the ball
            // Near the plate's end: after a shrink or a turn their bounding boxes still meet, the shapes no longer.
            log = zone.AddComponent<TriggerLog>();
            ball = Ball("Ball", new Vector3(2.7f, 0.5f, 0.55f));
        });
        Steps(w, 150);
        Assert.True(ball.Body().IsSleeping, "the ball sleeps in the zone");
        Assert.Equal(1, log.Count("enter Ball"));
        int stays = log.Count("stay Ball");

        switch (how)
        {
            case "move away": zone.Transform.Position = new Vector3(20, 0.5f, 0); break;
            // The plate now ends at x 2.25. The ball's centre is 0.45 past that end and 0.3 beside
            // it, about 0.54 away in a straight line: too far for the shapes, though each axis
            // alone still looks close enough.
            case "shrink": zone.GetComponent<BoxCollider>()!.Size = new Vector3(4.5f, 1, 0.5f); break;
            // In the turned plate's own axes the ball's centre lies about 2.3 from the middle of
            // the thin side, far outside its half width of 0.25.
            case "turn": zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4); break;
            case "nudge": zone.Transform.Position = new Vector3(0.1f, 0.5f, 0); break;
            // The plate's corner moves to x 2.3, z 0.15, which leaves 0.4 on both axes and about
            // 0.57 along the diagonal. The last case makes the same gaps by moving the ball
            // instead.
            case "corner": zone.Transform.Position = new Vector3(-0.7f, 0.5f, -0.1f); break;
            case "ball to corner": ball.Transform.Position = new Vector3(3.4f, 0.5f, 0.65f); break;
        }
        Steps(w, 1);
        if (how != "ball to corner") Assert.True(ball.Body().IsSleeping, "nothing woke the ball");
        Assert.Equal(exits ? 1 : 0, log.Count("exit Ball"));
        // The step that ends the overlap gives an exit in place of a stay. Only the nudge, which
        // keeps the gap at 0.3, earns one more stay.
        Assert.Equal(exits ? stays : stays + 1, log.Count("stay Ball"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    [InlineData("toggle collider")] // off and on again between two steps
    public void An_overlap_ended_by_switching_the_ball_off_gives_no_exit(string how)
    {
        TriggerLog zone = null!;
        SceneObject ball = null!;
        var w = Scene(() =>
        {
            Floor();
            zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).AddComponent<TriggerLog>();
            ball = Ball("Ball", new Vector3(0, 0.5f, 0));
            ball.AddComponent<TriggerLog>();
        });
        // Fetched before the switch, so that the log can still be read after the ball has been
        // destroyed.
        var ballLog = ball.GetComponent<TriggerLog>()!;
        Steps(w, 5);
        Assert.Equal(1, zone.Count("enter Ball"));

        switch (how)
        {
            case "deactivate": ball.SetActive(false); break;
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "destroy": SceneObject.Destroy(ball); break;
            case "toggle collider":
                ball.GetComponent<SphereCollider>()!.Enabled = false;
                ball.GetComponent<SphereCollider>()!.Enabled = true;
                Steps(w, 1);
                Assert.Equal(2, zone.Count("enter Ball"));
                // The first five steps left one enter and four stays in the ball's log. What
                // follows must be a fresh enter, with no exit in front of it, although the
                // collider was already on again when the step ran.
                Assert.Equal(new[] { "enter Zone" }, ballLog.Calls.Skip(5));
                break;
        }
        Steps(w, 5);
        Assert.Equal(0, zone.CountKind("exit"));
        Assert.Equal(0, ballLog.CountKind("exit"));

        // This case has already shown its second enter above, and its collider is on, so there is
        // nothing left to bring back.
        if (how == "toggle collider") return;
        if (how == "destroy")
        {
            Assert.True(ball.IsDestroyed);
            // The floor and the zone still exist, so static colliders are not in this count; the
            // ball's was the only body.
            Assert.Equal(0, w.Physics.BodyCount);
            return;
        }
        // Coming back is a new overlap, not the old one carried on.
        if (how == "deactivate") ball.SetActive(true);
        else ball.GetComponent<SphereCollider>()!.Enabled = true;
        Steps(w, 2);
        Assert.Equal(2, zone.Count("enter Ball"));
        Assert.Equal(0, zone.CountKind("exit"));
    }

    [Fact]
    public void A_collider_switched_off_inside_a_hook_gets_none_of_the_calls_still_pending_in_that_step()
    {
        TriggerLog zone = null!;
        SceneObject a = null!, b = null!;
        var w = Scene(() =>
        {
            Floor();
            zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).AddComponent<TriggerLog>();
            a = Ball("A", new Vector3(-1, 0.5f, 0));
            b = Ball("B", new Vector3(1, 0.5f, 0));
            a.AddComponent<TriggerLog>();
            b.AddComponent<TriggerLog>();
        });
        // Both enter in the first step; A's pair comes first (created first) and switches B off.
        zone.OnCall = (kind, other) => { if (kind == "enter" && other.SceneObject == a) b.GetComponent<SphereCollider>()!.Enabled = false; };

        Steps(w, 3);
        // B overlapped the zone from the start, yet neither side hears of it: switching its
        // collider off inside A's call drops the enter that was still to be delivered, to the zone
        // as well as to B.
        Assert.Equal(new[] { "enter A", "stay A", "stay A" }, zone.Calls);
        Assert.Equal(new[] { "enter Zone", "stay Zone", "stay Zone" }, a.GetComponent<TriggerLog>()!.Calls);
        Assert.Empty(b.GetComponent<TriggerLog>()!.Calls);
    }

    [Fact]
    public void Pairs_need_a_body_each_collider_counts_and_a_child_collider_also_tells_its_body_object()
    {
        TriggerLog vehicleLog = null!, vacuumLog = null!, zoneLog = null!, twinLog = null!, gateLog = null!, stoneLog = null!;
        var w = Scene(() =>
        {
            // A body with its own box and a trigger on a child, like the vehicle and its vacuum.
            var vehicle = Box("Vehicle", new Vector3(0, 5, 0), new Vector3(2, 1, 2));
            var rb = vehicle.AddComponent<RigidBody>();
            rb.UseGravity = false;
            vehicleLog = vehicle.AddComponent<TriggerLog>();
            // The position is a world position even though a parent is given. Read as an offset
            // from the vehicle it would put the box at y 10, out of reach of the stone at y 5.
            var vacuum = Box("Vacuum", new Vector3(0, 5, 2), new Vector3(2, 1, 2), trigger: true, parent: vehicle.Transform);
            vacuumLog = vacuum.AddComponent<TriggerLog>();
            // A static collider inside the vacuum: counts, because the vacuum has a body.
            stoneLog = Box("Stone", new Vector3(0, 5, 2.2f), new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<TriggerLog>();

            // Two static colliders never pair, even when one is a trigger.
            zoneLog = Box("Zone", new Vector3(20, 0, 0), new Vector3(4, 4, 4), trigger: true).AddComponent<TriggerLog>();
            Box("Prop", new Vector3(20, 0, 0), new Vector3(1, 1, 1));

            // One object with two colliders entering a static trigger: two calls each way.
            var twin = new SceneObject("Twin");
            twin.Transform.Position = new Vector3(-20, 0, 0);
            twin.AddComponent<SphereCollider>().Center = new Vector3(-0.6f, 0, 0);
            twin.AddComponent<SphereCollider>().Center = new Vector3(0.6f, 0, 0);
            twin.AddComponent<RigidBody>().UseGravity = false;
            twinLog = twin.AddComponent<TriggerLog>();
            gateLog = Box("Gate", new Vector3(-20, 0, 0), new Vector3(4, 4, 4), trigger: true).AddComponent<TriggerLog>();
        });

        Steps(w, 1);
        // The stone spans z 1.95 to 2.45 and the vehicle's own box ends at z 1. The vehicle's call
        // below can therefore come only through the child's trigger, which reports to its own
        // object and to the object that carries the body.
        Assert.Equal(new[] { "enter Stone" }, vacuumLog.Calls);
        Assert.Equal(new[] { "enter Stone" }, vehicleLog.Calls); // not "enter Vacuum": one body never pairs with itself
        // The other side is named after the object that holds the collider, not after the body's
        // object, so the stone sees "Vacuum" and gets one call.
        Assert.Equal(new[] { "enter Vacuum" }, stoneLog.Calls);
        Assert.Empty(zoneLog.Calls);
        Assert.Equal(new[] { "enter Twin", "enter Twin" }, gateLog.Calls);
        Assert.Equal(new[] { "enter Gate", "enter Gate" }, twinLog.Calls);

        Steps(w, 1);
        Assert.Equal(new[] { "enter Stone", "stay Stone" }, vehicleLog.Calls);
        // Stays are counted per collider too: two spheres in the gate give two calls in one step.
        Assert.Equal(2, gateLog.Count("stay Twin"));
    }

    [Fact]
    public void Triggers_stay_out_of_the_broad_phase_and_static_pairs_never_become_its_pairs_even_a_collider_made_a_trigger_in_the_world()
    {
        TriggerLog zone = null!;
        SceneObject ball = null!, pad = null!;
        var w = Scene(() =>
        {
            Box("Floor", new Vector3(0, -0.45f, 0), new Vector3(10, 1, 10)); // the pad stands on it, the ball rolls on it
            zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<TriggerLog>();
            pad = Box("Pad", new Vector3(4, 0.5f, 0), new Vector3(1, 1, 1));
            ball = Ball("Ball", new Vector3(0, 0.5f, 0));
            ball.Body().UseGravity = false;
            // At speed 5, forty steps would cover 4 units. The zone ends at x 1 and the pad's near
            // face is at x 3.5, so the ball leaves the zone and is stopped by the pad.
            ball.Body().Velocity = new Vector3(5, 0, 0);
        });
        Steps(w, 40); // the ball has rolled out of the zone and up to the pad
        Assert.Equal(1, zone.Count("enter Ball"));
        Assert.Equal(1, zone.Count("exit Ball"));
        // The pad and the floor overlap by 0.05, since the floor's top is at y 0.05, yet
        // "Floor/Pad" must not appear: neither has a body. The zone is missing from both lists
        // because triggers are not kept in the tree.
        Assert.Equal(new[] { "Ball/Floor", "Ball/Pad" }, BroadPhasePairs(w));
        Assert.Equal(new[] { "Ball", "Floor", "Pad" }, TreeShapes(w));

        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
        Steps(w, 1);
        Assert.Equal(new[] { "Ball/Floor" }, BroadPhasePairs(w));
        Assert.Equal(new[] { "Ball", "Floor" }, TreeShapes(w));
        // Made solid again, it is back in the tree, and a ball put on its top pairs with it (and no longer with the floor).
        pad.GetComponent<BoxCollider>()!.IsTrigger = false;
        // The pad's top is at y 1, so the ball's underside just meets it. Gravity is off and the
        // velocity is cleared below, so the ball stays there for the step.
        ball.Body().Position = new Vector3(4, 1.5f, 0);
        ball.Body().Velocity = Vector3.Zero;
        Steps(w, 1);
        Assert.Equal(new[] { "Ball", "Floor", "Pad" }, TreeShapes(w));
        Assert.Equal(new[] { "Ball/Pad" }, BroadPhasePairs(w));
    }

    /// <summary>
    /// Names the collider behind each proxy in the tree. Sorting makes the result independent of
    /// the order in which the tree holds them, so tests can compare it with a fixed array.
    /// </summary>
    private static string[] TreeShapes(World w)
    {
        var names = new List<string>();
        foreach (var proxy in w.Physics.Jitter.DynamicTree.Proxies) names.Add(ColliderShapes.Of(proxy)!.SceneObject.Name);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    private static string[] BroadPhasePairs(World w)
    {
        var names = new List<string>();
        w.Physics.Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            string x = ColliderShapes.Of(a)!.SceneObject.Name, y = ColliderShapes.Of(b)!.SceneObject.Name;
            // The two sides may arrive in either order, so the smaller name goes first and a pair
            // has one spelling, such as "Ball/Pad".
            names.Add(string.CompareOrdinal(x, y) < 0 ? $"{x}/{y}" : $"{y}/{x}");
        }, false);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    [Fact]
    public void A_trigger_against_a_trigger_counts_once_when_one_side_has_a_body()
    {
        TriggerLog moving = null!, still = null!;
        var w = Scene(() =>
        {
            // The boxes are 1 wide and 0.5 apart, so they overlap from the first step. Only one
            // has a body, which is enough to make the pair count.
            var m = Box("Moving", new Vector3(0, 0, 0), new Vector3(1, 1, 1), trigger: true);
            m.AddComponent<RigidBody>().UseGravity = false;
            moving = m.AddComponent<TriggerLog>();
            still = Box("Still", new Vector3(0.5f, 0, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<TriggerLog>();
        });
        Steps(w, 2);
        Assert.Equal(new[] { "enter Still", "stay Still" }, moving.Calls);
        Assert.Equal(new[] { "enter Moving", "stay Moving" }, still.Calls);
        // Both are triggers, but they share one overlap record; each side is told of it once per
        // step.
        Assert.Equal(1, w.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_collide_nor_trigger_and_overlaps_that_become_ignored_end_silently()
    {
        TriggerLog zone = null!;
        SceneObject ghost = null!, resting = null!, relayered = null!;
        var w = Scene(() =>
        {
            Floor();
            zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(20, 6, 20), trigger: true).AddComponent<TriggerLog>();
            ghost = Ball("Ghost", new Vector3(-5, 0.5f, 0)); // resting height, inside the zone
            ghost.Layer = 8;
            resting = Ball("Resting", new Vector3(0, 0.5f, 0));
            resting.Layer = 10;
            relayered = Ball("Relayered", new Vector3(5, 0.5f, 0));
            relayered.Layer = 11;
        });
        // Set before the first step, so the ghost never enters. Floor and zone are on layer 0, so
        // one switched pair removes both the ghost's support and its trigger calls.
        w.Physics.SetLayerCollision(8, 0, false);
        w.Physics.SetLayerCollision(12, 0, false);
        Assert.False(w.Physics.GetLayerCollision(0, 8));
        Assert.True(w.Physics.GetLayerCollision(10, 0));
        // A hook moves the ball to an ignored layer: from the next step the pair is ignored, without an exit call.
        zone.OnCall = (kind, other) => { if (other.SceneObject == relayered) relayered.Layer = 12; };

        Steps(w, 40);
        Assert.True(ghost.Transform.Position.Y < -1f, "no contact with the floor");
        Assert.Equal(0, zone.Count("enter Ghost"));
        // The hook runs during the enter call, and the new layer must silence the pair from then
        // on: neither a stay nor an exit may follow.
        Assert.Equal(new[] { "enter Relayered" }, zone.Calls.Where(c => c.EndsWith("Relayered")));
        Assert.True(relayered.Transform.Position.Y < -1f, "its floor contact went with the layer change");
        Assert.Equal(1, zone.Count("enter Resting"));
        Assert.InRange(resting.Transform.Position.Y, 0.45f, 0.55f);

        // Switching a pair off while the ball rests on the floor inside the zone: it falls through, silently.
        w.Physics.SetLayerCollision(10, 0, false);
        Steps(w, 40);
        Assert.True(resting.Transform.Position.Y < -1f);
        Assert.Equal(0, zone.CountKind("exit"));
    }

    /// <summary>
    /// The fixed step is 0.02 s. Sixty frames of 1/60 s make one second, hence 50 steps, and some
    /// of those frames run none. A frame of 0.3 s would need 15 steps but gets five, so three
    /// frames give 15.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 10, 25)]
    [InlineData(0.1f, 4, 20)]
    [InlineData(0.3f, 3, 15)] // a long frame is clamped and at most five steps run
    public void Each_fixed_step_runs_the_step_hooks_then_physics_then_its_trigger_calls(float frameTime, int frames, int expectedSteps)
    {
        OrderLog log = null!;
        var w = Scene(() =>
        {
            Floor();
            log = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).AddComponent<OrderLog>();
            Ball("Ball", new Vector3(0, 0.5f, 0));
        });
        int steps = 0;
        for (int f = 0; f < frames; f++)
        {
            log.Lines.Clear();
            w.RunFrame(frameTime);
            int n = w.Time.LastFixedSteps;
            steps += n;
            // The ball is in the zone from the first step, so each step adds "fixed" and then one
            // "trigger". A frame without a step must leave just "frame".
            var expected = Enumerable.Repeat(new[] { "fixed", "trigger" }, n).SelectMany(x => x).Append("frame");
            Assert.Equal(expected, log.Lines);
        }
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedSteps, w.Physics.StepCount);
    }

    [Fact]
    public void Trigger_calls_are_the_same_whether_a_pass_tests_only_pairs_with_a_changed_side_or_every_pair()
    {
        // Sleeping balls that a static trigger slides onto, a teleport, a trigger on a moving body, a reshaped trigger,
        // a layer and a matrix change, a collider switched off and on: the cheap pass must see what a full one sees,
        // whether the changed colliders look among the triggers or the triggers look for them.
        var cheap = Run(lookAtAll: false);
        var full = Run(lookAtAll: true);
        // The full pass is the reference. Equal logs mean the same calls in the same order and on
        // the same steps.
        Assert.Equal(full, cheap);
        Assert.Equal(full, Run(lookAtAll: false, triggersSearch: true));
        // Equality alone would also hold if all runs missed the same call, so known calls are
        // looked up as well. An entry that begins with a digit must match the start of a line,
        // step included; the others match the end, leaving the step open.
        foreach (var call in new[] { "40 Slider enter Ball 4", "50 Slider exit Ball 4", "100 Slider enter Ball 4", "30 Pit enter Ball 1",
                                     "25 Pit enter Ball 3", "110 Pit enter Ball 3", "Scoop enter Ball 8", "Scoop exit Ball 8", "Pit exit Ball 9", "140 Scoop enter Crate" })
            Assert.Contains(full, l => l.StartsWith(call, StringComparison.Ordinal) || (!char.IsDigit(call[0]) && l.EndsWith(call, StringComparison.Ordinal)));
        Assert.DoesNotContain(full, l => l.StartsWith("70 Pit exit Ball 3", StringComparison.Ordinal) || l.StartsWith("90 Slider exit", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays a fixed script of 160 steps and returns each trigger call as "step listener kind
    /// other". Two runs differ only in the search settings, so any difference between their logs
    /// comes from those.
    /// </summary>
    private static List<string> Run(bool lookAtAll, bool triggersSearch = false)
    {
        var log = new List<string>();
        int step = 0;
        var balls = new List<SceneObject>();
        SceneObject slider = null!, pit = null!, crate = null!, cart = null!;
        // Reads the shared step variable at the time of the call, so a line carries the number of
        // the step that raised it. The loop below must therefore count with this variable and not
        // with one of its own.
        void Listen(SceneObject o) => o.AddComponent<TriggerLog>().OnCall = (kind, other) => log.Add($"{step} {o.Name} {kind} {other.SceneObject.Name}");
        var w = Scene(() =>
        {
            Floor();
            pit = Box("Pit", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
            pit.Layer = 6;
            Listen(pit);
            slider = Box("Slider", new Vector3(0, 1, 20), new Vector3(3, 2, 3), trigger: true);
            Listen(slider);
            crate = Box("Crate", new Vector3(0, 1, -40), new Vector3(1, 1, 1));
            cart = new SceneObject("Cart");
            cart.Transform.Position = new Vector3(-30, 1, -8);
            var rb = cart.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            // The cart has no solid collider, so its scoop passes through the balls at z -8
            // without pushing them. At 0.4 units a step it reaches Ball 8, at x 6, around step 90.
            rb.Velocity = new Vector3(20, 0, 0);
            var scoop = Box("Scoop", new Vector3(-30, 1, -8), new Vector3(2, 2, 2), trigger: true, parent: cart.Transform);
            Listen(scoop);
            for (int i = 0; i < 12; i++)
            {
                // The balls form three rows: 0, 3, 6 and 9 at z 0 for the pit, 1, 4, 7 and 10 at z
                // 10 for the slider, and the rest at z -8 for the scoop.
                var b = Ball($"Ball {i}", new Vector3(-10f + 2f * i, 0.5f, i % 3 == 0 ? 0f : i % 3 == 1 ? 10f : -8f));
                Listen(b);
                balls.Add(b);
            }
        });
        w.Physics.TriggersLookAtAll = lookAtAll;
        // The two extremes keep the choice of search direction from depending on how many
        // colliders happen to change.
        w.Physics.TriggersSearchFrom = triggersSearch ? 0 : int.MaxValue;
        for (step = 1; step <= 160; step++)
        {
            // A change is made before the frame runs, so its effect is logged under the same
            // number: the slider moved at 40 gives "40 Slider enter Ball 4".
            switch (step)
            {
                // Sleeping balls are unchanged sides, the very pairs the cheap pass may skip, so
                // the later cases have to make it look at them again.
                case 10: foreach (var b in balls) b.Body().Sleep(); break;
                case 25: pit.GetComponent<BoxCollider>()!.Size = new Vector3(30, 2, 6); break; // over sleeping balls
                case 30: balls[1].Body().Position = new Vector3(0, 0.5f, 1f); break; // a sleeping ball into the pit
                case 40: slider.Transform.Position = new Vector3(-2, 1, 10); break; // onto a sleeping ball
                case 50: slider.Transform.Position = new Vector3(20, 1, 10); break;
                // No ball is on layer 5 yet, so this changes nothing by itself. It takes effect at
                // 70, when Ball 3 moves to that layer, and is undone at 110, which must give a new
                // enter without the ball moving.
                case 60: w.Physics.SetLayerCollision(5, 6, false); break;
                case 70: balls[3].Layer = 5; break; // its overlap ends silently
                case 85: slider.Transform.Position = new Vector3(-2, 1, 10); break;
                case 90: balls[4].GetComponent<SphereCollider>()!.Enabled = false; break;
                case 100: balls[4].GetComponent<SphereCollider>()!.Enabled = true; break;
                case 110: w.Physics.SetLayerCollision(5, 6, true); break;
                case 120: balls[9].Body().Velocity = new Vector3(0, 0, 12); break;
                case 130: cart.Body().Velocity = Vector3.Zero; break;
                case 140: crate.Transform.Position = cart.Transform.Position; break; // static scenery into a still trigger
            }
            w.RunFrame(Step);
        }
        return log;
    }

    /// <summary>
    /// Enter and stay write the same word, so a step with an overlap reads alike whether it is the
    /// first or a later one.
    /// </summary>
    private sealed class OrderLog : Behaviour
    {
        public readonly List<string> Lines = new();
        protected override void OnFixedStep() => Lines.Add("fixed");
        protected override void OnTriggerEnter(Collider other) => Lines.Add("trigger");
        protected override void OnTriggerStay(Collider other) => Lines.Add("trigger");
        protected override void OnFrame() => Lines.Add("frame");
    }
}
