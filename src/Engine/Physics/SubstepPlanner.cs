// Sub-stepping: into how many equal sub-steps a fixed step is split so that no fast continuous body jumps past
// what it can hit.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Sub-steps needed so that no awake <see cref="CollisionDetection.Continuous"/> body moves more than half its
/// thickness (along its motion) per sub-step while something it can hit is on its way. Jitter finds contacts once per
/// Jitter step; its own swept test finds one hit per pass, misses the rest of a row of balls and is far slower in a
/// crowd than simply stepping shorter.</summary>
internal sealed class SubstepPlanner(JWorld jw, LayerMatrix layers)
{
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Sub-steps for a step of <paramref name="dt"/> seconds, 1 to <paramref name="maxSubsteps"/> (at least 1).</summary>
    public int For(List<RigidBody> bodies, float dt, int maxSubsteps)
    {
        int k = 1;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.CollisionDetection != CollisionDetection.Continuous) continue;
            var jb = rb.body!;
            if (!jb.IsActive) continue;
            Vector3 v = jb.Velocity;
            float speed = v.Length();
            if (speed <= 0f) continue;
            float half = HalfThicknessAlong(rb, v / speed);
            if (half <= 0f) continue;
            int need = (int)MathF.Ceiling(speed * dt / MathF.Max(half, 0.01f));
            if (need <= k || !SomethingOnTheWay(rb, v * dt)) continue;
            k = need;
        }
        return Math.Clamp(k, 1, Math.Max(1, maxSubsteps));
    }

    /// <summary>Whether a collider the body can hit lies in the box swept by its solid shapes over the step. A static
    /// collider it already touches (the floor it drives on) does not count.</summary>
    private bool SomethingOnTheWay(RigidBody rb, Vector3 move)
    {
        var jb = rb.body!;
        JVector d = move;
        JBoundingBox now = JBoundingBox.SmallBox;
        foreach (var c in rb.shapes!)
        {
            if (c.filterTrigger || c.shape == null) continue;
            c.shape.CalculateBoundingBox(jb.Orientation, jb.Position, out var b);
            JBoundingBox.CreateMerged(now, b, out now);
        }
        var later = new JBoundingBox(now.Min + d, now.Max + d);
        JBoundingBox.CreateMerged(now, later, out var swept);
        ShapeQuery.Candidates(jw, swept, candidates);
        bool found = false;
        foreach (var proxy in candidates)
        {
            if (ColliderShapes.Of(proxy) is not { } o) continue;
            if (o.filterTrigger || !o.registered || ReferenceEquals(o.host, rb)) continue;
            if (!CanHit(rb, o)) continue;
            var box = o.shape!.WorldBoundingBox;
            if (JBoundingBox.Disjoint(box, swept)) continue;
            // A static collider it already touches counts only when the step takes it deeper in (a ball falling
            // fast onto the floor it grazes), not when it slides along it (the floor under the vehicle).
            if (o.host == null && !JBoundingBox.Disjoint(box, now) && Depth(box, later) <= Depth(box, now) + 0.01f) continue;
            found = true;
            break;
        }
        candidates.Clear();
        return found;
    }

    /// <summary>How deep two boxes overlap: the smallest extent of their intersection (0 when apart).</summary>
    private static float Depth(in JBoundingBox a, in JBoundingBox b)
    {
        float dx = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float dy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        float dz = MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z);
        return MathF.Max(0f, MathF.Min(dx, MathF.Min(dy, dz)));
    }

    private bool CanHit(RigidBody rb, Collider other)
    {
        foreach (var c in rb.shapes!)
            if (!c.filterTrigger && layers.Collide(c.filterLayer, other.filterLayer)) return true;
        return false;
    }

    /// <summary>Half the body's thickness along a world direction: for each solid shape the length of the line through
    /// its centre along that direction (a sphere's diameter; for other shapes through their local bounding box), the
    /// thinnest shape counting. 0 when the body has no solid shape.</summary>
    private static float HalfThicknessAlong(RigidBody rb, Vector3 direction)
    {
        var jb = rb.body!;
        var local = Vector3.Transform(direction, Quaternion.Conjugate(jb.Orientation));
        float best = float.MaxValue;
        foreach (var c in rb.shapes!)
        {
            if (c.filterTrigger || c.shape == null) continue;
            float chord;
            if (c.shape is SphereShape sphere) chord = 2f * sphere.Radius;
            else if (c.shape is TransformedShape { OriginalShape: SphereShape inner }) chord = 2f * inner.Radius;
            else
            {
                c.shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var e = (Vector3)(box.Max - box.Min);
                chord = float.MaxValue;
                if (MathF.Abs(local.X) > 1e-6f) chord = MathF.Min(chord, e.X / MathF.Abs(local.X));
                if (MathF.Abs(local.Y) > 1e-6f) chord = MathF.Min(chord, e.Y / MathF.Abs(local.Y));
                if (MathF.Abs(local.Z) > 1e-6f) chord = MathF.Min(chord, e.Z / MathF.Abs(local.Z));
            }
            best = MathF.Min(best, chord);
        }
        return best == float.MaxValue ? 0f : 0.5f * best;
    }
}
