// The box collider: its size.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box: <see cref="Center"/> and full <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }
    /// <summary>Full edge lengths (not half extents), before the transform's scale.</summary>
    public Vector3 Size { get => size; set { if (size == value) return; size = value; ShapeChanged(); } }

    internal override RigidBodyShape BuildShape(in Matrix4x4 toBody, RigidBodyShape? reuse = null) => ShapeFactory.Box(this, center, size, toBody, reuse);
}
