// Contacts of spheres with spheres and boxes, in closed form, registered from the broad-phase filter.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Balls meeting balls, the floor and the walls make nearly every pair a level tests. A sphere's contact with
/// a sphere or a box has a closed form, so the broad-phase filter registers it itself and spares Jitter's general
/// convex search, which cost a few microseconds a pair and half of a busy step. The contact is the one that search
/// converges to: a single point pair (Jitter's extra manifold points never add one where a sphere is involved), the
/// normal pointing from the shape with the lower id towards the other.</summary>
internal static class SphereContacts
{
    /// <summary>For a broad-phase filter: true when Jitter can leave the pair alone (see <see cref="TryCollide"/>).</summary>
    public static bool Handled(JWorld jw, IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape sa && b is RigidBodyShape sb && TryCollide(jw, sa, sb);

    /// <summary>Whether the pair needs nothing more from Jitter: a pair Jitter would not test anyway (two resting
    /// bodies, or none of the two dynamic), or a sphere with a sphere or a box (plain, or offset on its body without a
    /// turn or scale), whose contact, when the two overlap, has been registered.</summary>
    public static bool TryCollide(JWorld jw, RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return true;
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        bool aSphere = AsSphere(a, out var ca, out float ra);
        bool bSphere = AsSphere(b, out var cb, out float rb);
        JVector pa, pb, n;
        if (aSphere && bSphere)
        {
            if (!SphereSphere(ca, ra, cb, rb, out pa, out pb, out n)) return true;
        }
        else if (aSphere && AsBox(b, out cb, out var qb, out var hb))
        {
            if (!SphereBox(ca, ra, cb, qb, hb, out pa, out pb, out var boxToSphere)) return true;
            n = -boxToSphere;
        }
        else if (bSphere && AsBox(a, out ca, out var qa, out var ha))
        {
            if (!SphereBox(cb, rb, ca, qa, ha, out pb, out pa, out n)) return true;
        }
        else return false;
        jw.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, pa, pb, n);
        return true;
    }

    /// <summary>Whether two shapes at the given poses overlap, in closed form where both are spheres, or a sphere and a
    /// box (as <see cref="TryCollide"/> takes them); null for any other pair, which needs the general test.</summary>
    public static bool? Overlap(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        bool aSphere = AsSphere(a, qa, pa, out var ca, out float ra);
        bool bSphere = AsSphere(b, qb, pb, out var cb, out float rb);
        if (aSphere && bSphere) return SphereSphere(ca, ra, cb, rb, out _, out _, out _);
        if (aSphere && AsBox(b, qb, pb, out cb, out var hb)) return SphereBox(ca, ra, cb, qb, hb, out _, out _, out _);
        if (bSphere && AsBox(a, qa, pa, out ca, out var ha)) return SphereBox(cb, rb, ca, qa, ha, out _, out _, out _);
        return null;
    }

    private static bool AsSphere(RigidBodyShape s, out JVector center, out float radius)
    {
        ref var d = ref s.RigidBody.Data;
        return AsSphere(s, d.Orientation, d.Position, out center, out radius);
    }

    private static bool AsSphere(RigidBodyShape s, in JQuaternion orientation, in JVector position, out JVector center, out float radius)
    {
        switch (s)
        {
            case SphereShape p:
                center = position; radius = p.Radius;
                return true;
            case TransformedShape { OriginalShape: SphereShape inner } t when IsIdentity(t.Transformation):
                center = position + JVector.Transform(t.Translation, orientation); radius = inner.Radius;
                return true;
            default:
                center = default; radius = 0f;
                return false;
        }
    }

    private static bool AsBox(RigidBodyShape s, out JVector center, out JQuaternion orientation, out JVector half)
    {
        ref var d = ref s.RigidBody.Data;
        orientation = d.Orientation;
        return AsBox(s, d.Orientation, d.Position, out center, out half);
    }

    private static bool AsBox(RigidBodyShape s, in JQuaternion orientation, in JVector position, out JVector center, out JVector half)
    {
        switch (s)
        {
            case BoxShape p:
                center = position; half = p.Size * 0.5f;
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } t when IsIdentity(t.Transformation):
                center = position + JVector.Transform(t.Translation, orientation); half = inner.Size * 0.5f;
                return true;
            default:
                center = default; half = default;
                return false;
        }
    }

    private static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f &&
        m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    /// <summary>Two spheres: the deepest point of each inside the other and the normal from A to B; false when apart.</summary>
    internal static bool SphereSphere(in JVector ca, float ra, in JVector cb, float rb, out JVector pa, out JVector pb, out JVector normal)
    {
        var d = cb - ca;
        float distSq = d.LengthSquared(), sum = ra + rb;
        if (distSq >= sum * sum) { pa = pb = normal = default; return false; }
        float dist = MathF.Sqrt(distSq);
        // Two centres on one spot have no direction between them: push them apart upwards.
        normal = dist > 1e-6f ? d * (1f / dist) : JVector.UnitY;
        pa = ca + normal * ra;
        pb = cb - normal * rb;
        return true;
    }

    /// <summary>A sphere and a box (centre, orientation, half extents): the deepest point of the sphere inside the box,
    /// that of the box inside the sphere and the normal from the box towards the sphere; false when apart. A centre
    /// inside the box leaves by the nearest face.</summary>
    internal static bool SphereBox(in JVector s, float r, in JVector c, in JQuaternion q, in JVector half,
        out JVector onSphere, out JVector onBox, out JVector boxToSphere)
    {
        var p = JVector.ConjugatedTransform(s - c, q);
        var k = new JVector(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y), Math.Clamp(p.Z, -half.Z, half.Z));
        var d = p - k;
        float distSq = d.LengthSquared();
        JVector local;
        if (distSq > 1e-12f)
        {
            if (distSq >= r * r) { onSphere = onBox = boxToSphere = default; return false; }
            local = d * (1f / MathF.Sqrt(distSq));
        }
        else
        {
            float dx = half.X - MathF.Abs(p.X), dy = half.Y - MathF.Abs(p.Y), dz = half.Z - MathF.Abs(p.Z);
            if (dx <= dy && dx <= dz) { float sx = p.X >= 0f ? 1f : -1f; local = new JVector(sx, 0f, 0f); k.X = sx * half.X; }
            else if (dy <= dz) { float sy = p.Y >= 0f ? 1f : -1f; local = new JVector(0f, sy, 0f); k.Y = sy * half.Y; }
            else { float sz = p.Z >= 0f ? 1f : -1f; local = new JVector(0f, 0f, sz); k.Z = sz * half.Z; }
        }
        boxToSphere = JVector.Transform(local, q);
        onBox = c + JVector.Transform(k, q);
        onSphere = s - boxToSphere * r;
        return true;
    }
}
