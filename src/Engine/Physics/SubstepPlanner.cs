// Sub-stepping: into how many equal sub-steps a fixed step is split so that no fast continuous body jumps past
// what it can hit.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>Sub-steps needed so that no awake <see cref="CollisionDetection.Continuous"/> body moves, per sub-step, more
/// than <see cref="Reach"/> of half its thickness plus half the thickness of something it can hit on its way (both along
/// its motion): a step that short cannot carry the centre of either past the middle of the other, so contacts never
/// push the wrong way. Jitter finds contacts once per Jitter step; its own swept test finds one hit per pass, misses the rest of a
/// row of balls and is far slower in a crowd than simply stepping shorter.</summary>
internal sealed class SubstepPlanner(JWorld jw, LayerMatrix layers)
{
    private readonly List<IDynamicTreeProxy> candidates = new();
    private JBoundingBox[] localBoxes = new JBoundingBox[8];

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
            var dir = v / speed;
            float half = HalfThicknessAlong(rb, dir);
            if (half <= 0f) continue;
            float travel = speed * dt;
            // Even against something infinitely thin this body needs no more than k: skip the look-up.
            if (Need(travel, half, 0f) <= k) continue;
            k = Math.Max(k, NeedOnTheWay(rb, v * dt, dir, travel, half, k));
        }
        return Math.Clamp(k, 1, Math.Max(1, maxSubsteps));
    }

    /// <summary>The share of the two half thicknesses a sub-step may cover: a fifth short of the middle, so that the
    /// deepest contact a sub-step can make still points the way the bodies came from.</summary>
    private const float Reach = 0.8f;

    private static int Need(float travel, float half, float otherHalf) => (int)MathF.Ceiling(travel / MathF.Max(Reach * (half + otherHalf), 0.01f));

    /// <summary>The most sub-steps any collider the body can hit in the box swept by its solid shapes over the step
    /// asks for (at least <paramref name="k"/>). A static collider it already touches (the floor it drives on) does not
    /// count.</summary>
    private int NeedOnTheWay(RigidBody rb, Vector3 move, Vector3 dir, float travel, float half, int k)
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
        int most = Need(travel, half, 0f);
        foreach (var proxy in candidates)
        {
            if (k >= most) break;
            if (ColliderShapes.Of(proxy) is not { } o) continue;
            if (o.filterTrigger || !o.registered || ReferenceEquals(o.host, rb)) continue;
            if (!CanHit(rb, o)) continue;
            var box = o.shape!.WorldBoundingBox;
            if (JBoundingBox.Disjoint(box, swept)) continue;
            // A static collider it already touches counts only when the step takes it deeper in (a ball falling
            // fast onto the floor it grazes), not when it slides along it (the floor under the vehicle).
            if (o.host == null && !JBoundingBox.Disjoint(box, now) && Depth(box, later) <= Depth(box, now) + 0.01f) continue;
            k = Math.Max(k, Need(travel, half, HalfChord(o, o.JitterBody.Orientation, dir)));
        }
        candidates.Clear();
        return k;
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
    /// its centre along that direction (a sphere's diameter; for other shapes through their local bounding box), carried
    /// on through the body's other solid shapes it runs into without a gap (a thin plate set against a thick block is
    /// as thick as both), the thinnest such line counting. 0 when the body has no solid shape.</summary>
    private float HalfThicknessAlong(RigidBody rb, Vector3 direction)
    {
        var orientation = rb.body!.Orientation;
        var shapes = rb.shapes!;
        if (shapes.Count == 1) return shapes[0].filterTrigger || shapes[0].shape == null ? 0f : HalfChord(shapes[0], orientation, direction);
        var local = Engine.Core.MathX.Rotate(Quaternion.Conjugate(orientation), direction);
        // Each solid shape's box in body space, once: the line through every shape is tried against all the others.
        if (localBoxes.Length < shapes.Count) localBoxes = new JBoundingBox[shapes.Count];
        for (int i = 0; i < shapes.Count; i++)
            if (!shapes[i].filterTrigger && shapes[i].shape is { } sh) sh.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out localBoxes[i]);
        float best = float.MaxValue;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (c.filterTrigger || c.shape == null) continue;
            float half = HalfChord(c, orientation, direction);
            var centre = (Vector3)(localBoxes[i].Min + localBoxes[i].Max) * 0.5f;
            float lo = -half, hi = half;
            // Grow the line through the shapes it meets end to end; a few passes settle any order of shapes.
            for (bool grew = true; grew;)
            {
                grew = false;
                for (int j = 0; j < shapes.Count; j++)
                {
                    if (j == i || shapes[j].filterTrigger || shapes[j].shape == null) continue;
                    if (!LineThrough(localBoxes[j], centre, local, out float a, out float b) || b < lo - 1e-4f || a > hi + 1e-4f) continue;
                    if (a < lo - 1e-4f) { lo = a; grew = true; }
                    if (b > hi + 1e-4f) { hi = b; grew = true; }
                }
            }
            best = MathF.Min(best, 0.5f * (hi - lo));
        }
        return best == float.MaxValue ? 0f : best;
    }

    /// <summary>Where the line <paramref name="origin"/> + t × <paramref name="dir"/> runs inside the box: t from
    /// <paramref name="enter"/> to <paramref name="leave"/>.</summary>
    private static bool LineThrough(in JBoundingBox box, Vector3 origin, Vector3 dir, out float enter, out float leave)
    {
        enter = float.MinValue; leave = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t0 = (min - o) / d, t1 = (max - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>Half the length of the line through a collider's shape along a world direction, its body turned by
    /// <paramref name="orientation"/>: a sphere's radius; for other shapes through their local bounding box.</summary>
    private static float HalfChord(Collider c, JQuaternion orientation, Vector3 direction)
    {
        var shape = c.shape!;
        if (ColliderShapes.SphereRadius(shape) is float radius) return radius;
        var local = Engine.Core.MathX.Rotate(Quaternion.Conjugate(orientation), direction);
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var e = (Vector3)(box.Max - box.Min);
        float chord = float.MaxValue;
        if (MathF.Abs(local.X) > 1e-6f) chord = MathF.Min(chord, e.X / MathF.Abs(local.X));
        if (MathF.Abs(local.Y) > 1e-6f) chord = MathF.Min(chord, e.Y / MathF.Abs(local.Y));
        if (MathF.Abs(local.Z) > 1e-6f) chord = MathF.Min(chord, e.Z / MathF.Abs(local.Z));
        return chord == float.MaxValue ? 0f : 0.5f * chord;
    }
}
