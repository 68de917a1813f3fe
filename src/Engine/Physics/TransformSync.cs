// Transforms and Jitter poses kept in step: before a step or a query, transforms moved by game code teleport their
// bodies and move static colliders, and layer changes reach the filter; after a step, awake bodies write their poses
// back to their transforms.
using System.Numerics;
using Engine.Core;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Looks only at the transforms that told it they changed (<see cref="BodyRegistry.Notices"/>: every transform that
/// carried a registered body or collider is watched) and brings Jitter up to date with them: bodies teleport, static colliders
/// follow, layer changes reach the filter; a collider whose frame on its body changed, or that moved onto or off a
/// body, is queued for a rebuild instead. A changed transform is told apart from an unchanged one by
/// <c>Transform.WorldVersion</c>.</summary>
internal sealed class TransformSync(BodyRegistry registry, LayerMatrix layers, LayerFilter filter)
{
    private readonly List<RigidBody> movedBodies = new();
    private readonly List<Collider> movedColliders = new();

    /// <summary>Brings Jitter up to date with transforms moved by game code and with layer changes.</summary>
    public void Pull()
    {
        var moved = registry.Notices.Moved;
        if (moved.Count == 0) return;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.moveNoted = false;
            var comps = t.Owner.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is RigidBody rb) { if (rb.body != null) movedBodies.Add(rb); }
                else if (comps[k] is Collider c && c.registered) movedColliders.Add(c);
            }
        }
        moved.Clear();
        // In the order of the registry's lists, as a pass over all of them would take them: the order in which
        // Jitter hears of moves and rebuilds is part of a repeatable run.
        if (movedBodies.Count > 1) movedBodies.Sort(static (a, b) => a.listIndex.CompareTo(b.listIndex));
        if (movedColliders.Count > 1) movedColliders.Sort(static (a, b) => a.listIndex.CompareTo(b.listIndex));
        for (int i = 0; i < movedBodies.Count; i++)
        {
            var rb = movedBodies[i];
            var t = rb.Transform;
            if (t.WorldVersion == rb.syncedVersion) continue;
            rb.syncedVersion = t.WorldVersion;
            MoveIfApart(rb.body!, t.Position, t.Rotation);
            var shapes = rb.shapes!;
            for (int s = 0; s < shapes.Count; s++) registry.Touch(shapes[s]);
        }
        movedBodies.Clear();
        for (int i = 0; i < movedColliders.Count; i++)
        {
            var c = movedColliders[i];
            registry.Touch(c);
            int layer = c.SceneObject.Layer;
            if (layer != c.filterLayer)
            {
                int old = c.filterLayer;
                c.filterLayer = layer;
                if (!layers.SameRow(old, layer)) filter.DropIgnoredContacts(c.JitterBody);
            }
            var ct = c.Transform;
            if (ct.WorldVersion != c.syncedVersion) PullCollider(c);
        }
        movedColliders.Clear();
    }

    private void PullCollider(Collider c)
    {
        var ct = c.Transform;
        c.syncedVersion = ct.WorldVersion;
        var host = c.FindBody();
        if (host != c.host) { registry.Enqueue(c); return; } // re-parented onto or off a body
        Matrix4x4 frame;
        if (host != null)
        {
            frame = ShapeFactory.Frame(ct, host.Transform.Position, host.Transform.Rotation);
        }
        else
        {
            Vector3 p = ct.Position;
            Quaternion q = ct.Rotation;
            MoveIfApart(c.staticBody!, p, q);
            frame = ShapeFactory.Frame(ct, p, q);
        }
        if (!ShapeFactory.SameFrame(frame, c.shapeFrame)) registry.EnqueueReshape(c); // scaled, or moved relative to its body
    }

    /// <summary>Only a real move teleports: Jitter drops the body's cached contacts on every pose change.</summary>
    internal static void MoveIfApart(JBody jb, Vector3 p, Quaternion q)
    {
        bool samePlace = Close(p, jb.Position), sameTurn = Close(q, jb.Orientation);
        if (samePlace && sameTurn) return;
        // Each of Jitter's pose setters moves the body's shapes in the broad phase on its own: set only what changed.
        if (!samePlace) jb.Position = p;
        if (!sameTurn) jb.Orientation = q;
    }

    private static bool Close(Vector3 a, JVector b)
    {
        var d = a - (Vector3)b;
        float tol = 1e-6f * (1f + MathF.Abs(a.X) + MathF.Abs(a.Y) + MathF.Abs(a.Z));
        return MathF.Abs(d.X) <= tol && MathF.Abs(d.Y) <= tol && MathF.Abs(d.Z) <= tol;
    }

    private static bool Close(Quaternion a, JQuaternion b)
    {
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        return MathF.Abs(dot) >= 1f - 1e-7f;
    }

    /// <summary>After a step: every awake body's pose to its transform. That write is no news to the next pull, so the
    /// body's own transform is not noted for it; colliders and bodies further down the hierarchy still are (a
    /// collider of this body then finds its version synced already).</summary>
    public void WriteBack(Jitter2.World jw)
    {
        var all = jw.RigidBodies;
        int active = all.ActiveCount;
        for (int i = 0; i < active; i++)
        {
            var jb = all[i];
            if (jb.Tag is not RigidBody rb) continue;
            var t = rb.Transform;
            bool noted = t.moveNoted;
            t.moveNoted = true;
            t.SetWorldPose(jb.Position, jb.Orientation);
            t.moveNoted = noted;
            rb.syncedVersion = t.WorldVersion;
            // The write moved the body's colliders too; that is not a change to sync back.
            var shapes = rb.shapes!;
            for (int s = 0; s < shapes.Count; s++) shapes[s].syncedVersion = shapes[s].Transform.WorldVersion;
        }
    }
}
