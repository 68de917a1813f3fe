// Jitter shapes that know their collider, and how collider geometry and its frame on the body become such a shape.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed class BoxProxy(JVector size, Collider collider) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}
