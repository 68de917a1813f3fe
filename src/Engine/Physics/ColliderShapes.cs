// What the physics reads off the Jitter shapes made for colliders: the collider behind one, a sphere's radius, and
// whether a shape is a solid other than a sphere.
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal static class ColliderShapes
{
    /// <summary>The collider of a proxy the facade made, else null. Tests the three sealed proxy classes one by one:
    /// far cheaper than an interface cast, and the broad phase asks for every pair it holds on every step.</summary>
    public static Collider? Of(object proxy) => proxy switch
    {
        SphereProxy s => s.Collider,
        BoxProxy b => b.Collider,
        TransformedProxy t => t.Collider,
        _ => null,
    };

    /// <summary>The radius of a sphere shape, offset or not; null for any other shape.</summary>
    public static float? SphereRadius(RigidBodyShape? shape) => shape switch
    {
        SphereShape s => s.Radius,
        TransformedShape { OriginalShape: SphereShape s } => s.Radius,
        _ => null,
    };

    /// <summary>Whether a collider is a solid shape on a body other than a sphere: where two such faces meet, Jitter's
    /// full contact manifold helps.</summary>
    public static bool IsFlatOnBody(Collider c) => c.host != null && !c.filterTrigger && c.shape != null && SphereRadius(c.shape) == null;
}
