// Colliders on bodies sorted along the axis the world spreads most, so that a static trigger finds the bodies near
// it without walking the whole broad-phase tree, which is mostly static scenery it can never pair with.
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The registered colliders that sit on a body, with their world boxes, sorted once per trigger pass by
/// where their boxes start along one axis. <see cref="Near"/> then gives those whose boxes meet a box. Between two
/// passes bodies move little, so the order of the last pass is sorted again in place.</summary>
internal sealed class BodySweep
{
    private Collider[] colliders = new Collider[64];
    private JBoundingBox[] boxes = new JBoundingBox[64];
    private int[] order = new int[64];      // indices into colliders, by where their boxes start
    private float[] starts = new float[64]; // starts[i]: where box order[i] starts along the axis
    private int count, axis = -1, builtFor = -1;
    private float widest; // the largest extent of a box along the axis: how far back a search must start

    /// <summary>Takes every registered collider with a body from <paramref name="all"/> where it stands now;
    /// <paramref name="version"/> tells whether the set may have changed since the last call.</summary>
    public void Refresh(List<Collider> all, int version)
    {
        if (version != builtFor)
        {
            builtFor = version;
            count = 0;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.host == null || c.shape == null || !c.registered) continue;
                if (count == colliders.Length) Grow();
                colliders[count] = c;
                order[count] = count;
                count++;
            }
            axis = -1;
        }
        JBoundingBox union = JBoundingBox.SmallBox;
        for (int i = 0; i < count; i++)
        {
            boxes[i] = colliders[i].shape!.WorldBoundingBox;
            JBoundingBox.CreateMerged(union, boxes[i], out union);
        }
        var size = union.Max - union.Min;
        int best = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        if (best != axis)
        {
            axis = best;
            for (int i = 0; i < count; i++) order[i] = i;
        }
        widest = 0f;
        for (int i = 0; i < count; i++)
        {
            int k = order[i];
            starts[i] = Min(boxes[k], axis);
            widest = MathF.Max(widest, Max(boxes[k], axis) - starts[i]);
        }
        // Insertion sort: next to nothing to do when little moved since the last pass.
        for (int i = 1; i < count; i++)
        {
            float s = starts[i];
            int k = order[i];
            int j = i - 1;
            while (j >= 0 && starts[j] > s)
            {
                starts[j + 1] = starts[j];
                order[j + 1] = order[j];
                j--;
            }
            starts[j + 1] = s;
            order[j + 1] = k;
        }
    }

    /// <summary>Adds to <paramref name="into"/> (cleared first) every collider of the last refresh whose box meets
    /// <paramref name="box"/>.</summary>
    public void Near(in JBoundingBox box, List<Collider> into)
    {
        into.Clear();
        float lo = Min(box, axis) - widest, hi = Max(box, axis);
        int start = Array.BinarySearch(starts, 0, count, lo);
        if (start < 0) start = ~start;
        while (start > 0 && starts[start - 1] >= lo) start--; // equal starts: the search may land inside a run of them
        for (int i = start; i < count && starts[i] <= hi; i++)
        {
            int k = order[i];
            if (!JBoundingBox.Disjoint(boxes[k], box)) into.Add(colliders[k]);
        }
    }

    private static float Min(in JBoundingBox b, int axis) => axis == 0 ? b.Min.X : axis == 1 ? b.Min.Y : b.Min.Z;
    private static float Max(in JBoundingBox b, int axis) => axis == 0 ? b.Max.X : axis == 1 ? b.Max.Y : b.Max.Z;

    private void Grow()
    {
        int n = colliders.Length * 2;
        Array.Resize(ref colliders, n);
        Array.Resize(ref boxes, n);
        Array.Resize(ref order, n);
        Array.Resize(ref starts, n);
    }
}
