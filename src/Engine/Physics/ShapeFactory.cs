// How collider geometry and its frame on the body become a Jitter shape that knows its collider.
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Turns collider geometry plus the collider-to-body matrix into Jitter shapes. Plain spheres and
/// axis-aligned boxes stay plain Jitter shapes (the common case: balls, walls); offsets, rotations relative
/// to the body and skew go through a transformed shape.</summary>
internal static class ShapeFactory
{
    private const float MinExtent = 1e-4f;
    private const float Eps = 1e-6f;

    // With a shape to reuse, that shape is resized when it is of the kind the geometry needs (a new one otherwise):
    // a basin that grows over a few frames then costs no garbage and no new Jitter body.
    public static RigidBodyShape Sphere(Collider owner, Vector3 center, float radius, in Matrix4x4 m, RigidBodyShape? reuse = null)
    {
        // Largest axis scale: the rows of the linear part are the images of the local axes.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(sx, MathF.Max(sy, sz)), MinExtent);
        var c = MathX.TransformPoint(center, m);
        if (c.LengthSquared() <= Eps * Eps)
        {
            if (reuse is SphereProxy same) { same.Radius = r; return same; }
            return new SphereProxy(r, owner);
        }
        if (reuse is TransformedProxy { OriginalShape: SphereShape inner } moved)
        {
            inner.Radius = r;
            moved.Translation = c;
            moved.Transformation = JMatrix.Identity;
            return moved;
        }
        return new TransformedProxy(new SphereShape(r), c, JMatrix.Identity, owner);
    }

    public static RigidBodyShape Box(Collider owner, Vector3 center, Vector3 size, in Matrix4x4 m, RigidBodyShape? reuse = null)
    {
        var c = MathX.TransformPoint(center, m);
        bool diagonal = MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32)
                        <= Eps * (MathF.Abs(m.M11) + MathF.Abs(m.M22) + MathF.Abs(m.M33) + 1f);
        if (diagonal)
        {
            // A box is symmetric, so mirroring only needs the absolute scale.
            var full = new JVector(MathF.Max(MathF.Abs(size.X * m.M11), MinExtent),
                                   MathF.Max(MathF.Abs(size.Y * m.M22), MinExtent),
                                   MathF.Max(MathF.Abs(size.Z * m.M33), MinExtent));
            if (c.LengthSquared() <= Eps * Eps)
            {
                if (reuse is BoxProxy same) { same.Size = full; return same; }
                return new BoxProxy(full, owner);
            }
            return TransformedBox(owner, full, c, JMatrix.Identity, reuse);
        }
        var unscaled = new JVector(MathF.Max(MathF.Abs(size.X), MinExtent), MathF.Max(MathF.Abs(size.Y), MinExtent), MathF.Max(MathF.Abs(size.Z), MinExtent));
        var linear = ToJitterLinear(m);
        if (MathF.Abs(Determinant(m)) < 1e-12f) linear = JMatrix.Identity * MathF.Max(ScaleOf(m), MinExtent);
        return TransformedBox(owner, unscaled, c, linear, reuse);
    }

    private static RigidBodyShape TransformedBox(Collider owner, JVector size, JVector translation, in JMatrix linear, RigidBodyShape? reuse)
    {
        if (reuse is not TransformedProxy { OriginalShape: BoxShape inner } moved) return new TransformedProxy(new BoxShape(size), translation, linear, owner);
        inner.Size = size;
        moved.Translation = translation;
        moved.Transformation = linear;
        return moved;
    }

    /// <summary>System.Numerics matrices act on row vectors, Jitter's on column vectors: the rows become columns.</summary>
    private static JMatrix ToJitterLinear(in Matrix4x4 m)
    {
        var c0 = new JVector(m.M11, m.M12, m.M13);
        var c1 = new JVector(m.M21, m.M22, m.M23);
        var c2 = new JVector(m.M31, m.M32, m.M33);
        return JMatrix.FromColumns(c0, c1, c2);
    }

    private static float Determinant(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static float ScaleOf(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>The collider-to-body frame: collider space → the space of a body at <paramref name="bodyPosition"/>
    /// turned by <paramref name="bodyRotation"/> (scale, offset and rotation relative to the body included).</summary>
    public static Matrix4x4 Frame(Transform collider, Vector3 bodyPosition, Quaternion bodyRotation) =>
        collider.LocalToWorldMatrix * InverseRigid(bodyPosition, bodyRotation);

    private static Matrix4x4 InverseRigid(Vector3 p, Quaternion q) =>
        Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q));

    /// <summary>Whether two collider-to-body frames are the same within rounding.</summary>
    public static bool SameFrame(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tol = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) <= tol && MathF.Abs(a.M12 - b.M12) <= tol && MathF.Abs(a.M13 - b.M13) <= tol &&
               MathF.Abs(a.M21 - b.M21) <= tol && MathF.Abs(a.M22 - b.M22) <= tol && MathF.Abs(a.M23 - b.M23) <= tol &&
               MathF.Abs(a.M31 - b.M31) <= tol && MathF.Abs(a.M32 - b.M32) <= tol && MathF.Abs(a.M33 - b.M33) <= tol &&
               MathF.Abs(a.M41 - b.M41) <= tol && MathF.Abs(a.M42 - b.M42) <= tol && MathF.Abs(a.M43 - b.M43) <= tol;
    }
}
