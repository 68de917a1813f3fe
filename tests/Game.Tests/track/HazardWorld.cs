using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Game.Tests;

/// <summary>An empty scene with a floor, for putting single hazards, balls and a stand-in vehicle together.</summary>
internal sealed class HazardWorld : IDisposable
{
    public readonly HeadlessRunner Runner;

    public HazardWorld()
    {
        Runner = new HeadlessRunner(5);
        Runner.World.RethrowHookExceptions = true;
        Runner.World.Scenes.Register(0, "hazards", () => { });
        Runner.LoadScene(0);
        HazardContent.SetLayers(Runner.World);
        Build(() =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(200f, 1f, 200f);
            return floor.AddComponent<BoxCollider>();
        });
    }

    public World World => Runner.World;

    /// <summary>Creates objects as one batch: their hooks run once it returns.</summary>
    public T Build<T>(Func<T> build)
    {
        T result = default!;
        World.Wire(() => { result = build(); });
        return result;
    }

    public void Frames(int n) => Runner.Run(n);

    /// <summary>A group root where the builder puts one: one unit above the lane.</summary>
    public static SceneObject Group(float x = 0f, float z = 0f)
    {
        var g = new SceneObject("Balls");
        g.Transform.Position = new Vector3(x, 1f, z);
        return g;
    }

    /// <summary>A ball as the builder makes one, resting on the floor.</summary>
    public static RigidBody Ball(float x, float z, int layer = Layers.Loose)
    {
        var o = new SceneObject("Ball") { Tag = Tags.Ball, Layer = layer };
        o.Transform.Position = new Vector3(x, 0.625f, z);
        o.Transform.LocalScale = new Vector3(1.25f);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0f;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A stand-in for the vehicle: a kinematic "Player" box on the vehicle's layer.</summary>
    public static RigidBody Vehicle(float x, float z)
    {
        var o = new SceneObject("Player") { Tag = Tags.Player, Layer = Layers.Player };
        o.Transform.Position = new Vector3(x, 0f, z);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.Center = new Vector3(0f, 0.5f, 0f);
        return rb;
    }

    public void Dispose() => Runner.Dispose();
}
