// A throwaway physics scene played once on a background thread while the window opens, so that the first steps of
// a real level run compiled code instead of waiting for the compiler (otherwise the first step and the first
// contacts of a level each stall a frame).
using System.Numerics;
using Engine.Core;
using World = Engine.Core.World;

namespace Engine.Physics;

/// <summary>Plays a small scene through every part of the physics step on its own world and thread: bodies created,
/// piled up, pushed by a kinematic box, asleep and woken, sub-stepped, moved to another layer, a static collider
/// moved, triggers entered, stayed in and left, forces and a sphere query. Nothing of it is shared with other worlds.</summary>
public static class PhysicsWarmUp
{
    /// <summary>Starts the warm-up on a background thread, once per process (a later call returns the same task); the
    /// task ends when it is over (failures are swallowed: it only ever saves time).</summary>
    public static Task Start()
    {
        if (started != null) return started;
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            try { Run(); }
            catch (Exception) { /* a warm-up that fails costs the game nothing but the time it would have saved */ }
            finally { done.SetResult(); }
        })
        { IsBackground = true, Name = "physics warm-up" };
        thread.Start();
        return started = done.Task;
    }

    private static Task? started;

    /// <summary>Frames the scene runs: enough for the balls to fall asleep and the pusher to go through them.</summary>
    internal const int Frames = 180;

    /// <summary>What the scene went through, to check that it reaches the paths it is meant to warm.</summary>
    internal readonly record struct Reached(int TriggerCalls, int MostSubsteps, int FewestAwake);

    /// <summary>Plays the scene on the calling thread (its world is current there while it runs).</summary>
    internal static Reached Run()
    {
        var world = new World();
        using var _ = world.Enter();
        try
        {
            SceneObject pusher = null!, gate = null!;
            var balls = new List<RigidBody>();
            world.Scenes.Register(0, "physics warm-up", () =>
            {
                Solid("Floor", new Vector3(0, -1, 0), new Vector3(40, 2, 40));
                Solid("WallL", new Vector3(-6, 1, 0), new Vector3(1, 2, 40));
                Solid("WallR", new Vector3(6, 1, 0), new Vector3(1, 2, 40));
                gate = Solid("Gate", new Vector3(0, 0.5f, 12), new Vector3(4, 1, 1));
                var pit = Solid("Pit", new Vector3(0, 1, 8), new Vector3(8, 2, 4));
                pit.GetComponent<BoxCollider>()!.IsTrigger = true;
                pit.AddComponent<Listener>();
                for (int i = 0; i < 48; i++)
                {
                    var ball = new SceneObject("Ball");
                    ball.Transform.Position = new Vector3(-4.2f + (i % 8) * 1.2f, 0.5f, -4f + (i / 8) * 1.2f); // one layer: it settles and sleeps
                    ball.AddComponent<SphereCollider>().Radius = 0.5f;
                    var rb = ball.AddComponent<RigidBody>();
                    rb.Mass = 0f;
                    rb.CollisionDetection = CollisionDetection.Continuous;
                    ball.AddComponent<Listener>();
                    balls.Add(rb);
                }
                pusher = new SceneObject("Pusher");
                pusher.Transform.Position = new Vector3(0, 1, -10);
                var body = pusher.AddComponent<RigidBody>();
                body.IsKinematic = true;
                pusher.AddComponent<BoxCollider>().Size = new Vector3(8, 2, 1);
                var reach = new SceneObject("Reach", pusher.Transform);
                reach.Transform.LocalPosition = new Vector3(0, 0, 2);
                var trigger = reach.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(8, 2, 3);
                trigger.IsTrigger = true;
            });
            world.Scenes.LoadNow(0);
            world.Physics.SetLayerCollision(9, 0, false);
            var found = new List<Collider>();
            var pusherBody = pusher.GetComponent<RigidBody>()!;
            int mostSubsteps = 0, fewestAwake = int.MaxValue;
            for (int f = 0; f < Frames; f++)
            {
                if (f == 80) pusherBody.Velocity = new Vector3(0, 0, 12);
                if (f == 100) balls[0].AddExplosionForce(20f, balls[0].Position, 5f);
                if (f == 110) balls[1].AddForce(new Vector3(0, 30, 0), ForceKind.Impulse);
                if (f == 120) balls[2].SceneObject.Layer = 9;
                if (f % 20 == 10) gate.Transform.Position += new Vector3(0.5f, 0, 0);
                if (f % 30 == 0) world.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, found);
                world.RunFrame(TimeState.DefaultFixedStep);
                mostSubsteps = Math.Max(mostSubsteps, world.Physics.LastSubsteps);
                fewestAwake = Math.Min(fewestAwake, world.Physics.AwakeBodyCount);
            }
            int calls = 0;
            foreach (var l in world.FindAll<Listener>()) calls += l.Calls;
            return new Reached(calls, mostSubsteps, fewestAwake);
        }
        finally
        {
            world.Physics.Dispose();
        }
    }

    private static SceneObject Solid(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Takes every trigger call, so that the dispatch reaches a behaviour.</summary>
    private sealed class Listener : Behaviour
    {
        public int Calls;
        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
        protected override void OnTriggerExit(Collider other) => Calls++;
    }
}
