// Jitter shapes that know their collider, and how collider geometry and its frame on the body become such a shape.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed class TransformedProxy(RigidBodyShape inner, JVector translation, JMatrix linear, Collider collider)
    : TransformedShape(inner, translation, linear), IColliderShape
{
    public Collider Collider { get; } = collider;
}
