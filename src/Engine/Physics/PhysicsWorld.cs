using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

// Placeholder until the Jitter2 facade lands.
public sealed class PhysicsWorld
{
    private readonly World world;
    internal PhysicsWorld(World world) { this.world = world; }
    internal void Step(float dt) { }
    internal void DispatchTriggers() { }
}

public abstract class Collider : Component { }
