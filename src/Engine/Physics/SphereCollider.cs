// The sphere collider: its radius.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere: <see cref="Center"/> and <see cref="Radius"/> in the object's local space. Under a
/// non-uniform scale it stays a sphere, with the radius scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }

    internal override RigidBodyShape BuildShape(in Matrix4x4 toBody, RigidBodyShape? reuse = null) => ShapeFactory.Sphere(this, center, radius, toBody, reuse);
}
