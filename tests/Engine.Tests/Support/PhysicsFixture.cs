using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests;

/// <summary>Small scenes built through the scene loader and run through the real frame loop.</summary>
internal static class PhysicsFixture
{
    public const float Step = TimeState.DefaultFixedStep;

    public static World Scene(Action build) => TestWorld.Create(build);

    /// <summary>Frames of exactly one fixed step each.</summary>
    public static void Steps(World w, int n, Action? afterEach = null)
    {
        for (int i = 0; i < n; i++)
        {
            w.RunFrame(Step);
            afterEach?.Invoke();
        }
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0f; // clamps to the minimum, like the game's balls
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return o;
    }

    /// <summary>A wide floor whose top face is at y = 0.</summary>
    public static SceneObject Floor(float halfSize = 200f) => Box("Floor", new Vector3(0, -1, 0), new Vector3(2 * halfSize, 2, 2 * halfSize));

    public static RigidBody Body(this SceneObject o) => o.GetComponent<RigidBody>()!;
}

/// <summary>Writes every trigger call it gets, as "enter Ball 1", "stay Pit", "exit Ball 2".</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<string, Collider>? OnCall;

    private void Add(string kind, Collider other)
    {
        Calls.Add($"{kind} {other.SceneObject.Name}");
        OnCall?.Invoke(kind, other);
    }

    protected override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected override void OnTriggerStay(Collider other) => Add("stay", other);
    protected override void OnTriggerExit(Collider other) => Add("exit", other);

    public int Count(string call) => Calls.Count(c => c == call);
    public int CountKind(string kind) => Calls.Count(c => c.StartsWith(kind + " ", StringComparison.Ordinal));
}
