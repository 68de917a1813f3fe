// A Jitter shape moved, turned or scaled on its body that knows its collider.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed class TransformedProxy(RigidBodyShape inner, JVector translation, JMatrix linear, Collider collider)
    : TransformedShape(inner, translation, linear), IColliderShape
{
    public Collider Collider { get; } = collider;

    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}
