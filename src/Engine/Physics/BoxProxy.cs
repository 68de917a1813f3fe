// A Jitter box that knows its collider.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed class BoxProxy(JVector size, Collider collider) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;

    /// <summary>
    /// A trigger's shape is attached to no Jitter body, so BodyRegistry.PlaceTrigger passes the
    /// body's pose here to refresh the box BodySweep reads.
    /// </summary>
    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}
