// A Jitter sphere that knows its collider.
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal sealed class SphereProxy(float radius, Collider collider) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
