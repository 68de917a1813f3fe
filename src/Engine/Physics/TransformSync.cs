// Transforms and Jitter poses kept in step: before a step or a query, transforms moved by game code teleport their
// bodies and move static colliders, and layer changes reach the filter; after a step, awake bodies write their poses
// back to their transforms.
using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Compares every registered body and collider with its transform (by <c>Transform.WorldVersion</c>) and
/// its object's layer, and brings Jitter up to date; a collider whose frame on its body changed, or that moved onto or
/// off a body, is queued for a rebuild instead.</summary>
internal sealed class TransformSync(BodyRegistry registry, LayerMatrix layers, LayerFilter filter)
{
    /// <summary>Brings Jitter up to date with transforms moved by game code and with layer changes.</summary>
    public void Pull()
    {
        var bodies = registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (t.WorldVersion == rb.syncedVersion) continue;
            rb.syncedVersion = t.WorldVersion;
            MoveIfApart(rb.body!, t.Position, t.Rotation);
        }
        var colliders = registry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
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
        if (!ShapeFactory.SameFrame(frame, c.shapeFrame)) registry.Enqueue(c); // scaled, or moved relative to its body
    }

    /// <summary>Only a real move teleports: Jitter drops the body's cached contacts on every pose change.</summary>
    private static void MoveIfApart(JBody jb, Vector3 p, Quaternion q)
    {
        if (Close(p, jb.Position) && Close(q, jb.Orientation)) return;
        jb.Position = p;
        jb.Orientation = q;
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

    /// <summary>After a step: every awake body's pose to its transform.</summary>
    public void WriteBack()
    {
        var bodies = registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            if (!jb.IsActive) continue;
            var t = rb.Transform;
            t.Rotation = jb.Orientation;
            t.Position = jb.Position;
            rb.syncedVersion = t.WorldVersion;
            // The write moved the body's colliders too; that is not a change to sync back.
            var shapes = rb.shapes!;
            for (int s = 0; s < shapes.Count; s++) shapes[s].syncedVersion = shapes[s].Transform.WorldVersion;
        }
    }
}
