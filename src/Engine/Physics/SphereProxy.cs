// Jitter shapes that know their collider, and how collider geometry and its frame on the body become such a shape.
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal sealed class SphereProxy(float radius, Collider collider) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
