// Finding colliders in the Jitter world: the broad-phase candidates in a box, and whether a shape touches a collider.
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>The two steps of every look-up of the facade (trigger overlaps, the sub-step sweep, queries): candidates
/// whose bounding boxes meet a box, then the exact test against each collider's shape where it stands now.</summary>
internal static class ShapeQuery
{
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every proxy of the tree whose box meets
    /// <paramref name="box"/>; proxies that are colliders' shapes implement <see cref="IColliderShape"/>.</summary>
    public static void Candidates(JWorld jw, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        var sink = new ProxySink(into);
        jw.DynamicTree.Query(ref sink, box);
    }

    /// <summary>Whether <paramref name="shape"/>, at <paramref name="position"/> turned by <paramref name="orientation"/>,
    /// overlaps the registered collider <paramref name="other"/> in its body's current pose.</summary>
    public static bool Touches<T>(in T shape, in JQuaternion orientation, in JVector position, Collider other)
        where T : ISupportMappable
    {
        var ob = other.JitterBody;
        var os = other.shape!;
        JQuaternion oOri = ob.Orientation;
        JVector oPos = ob.Position;
        return NarrowPhase.Overlap(in shape, in os, in orientation, in oOri, in position, in oPos);
    }
}
