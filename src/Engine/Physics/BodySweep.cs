// Colliders sorted along the axis they spread most, so that a moved collider finds the few it may pair with (the
// triggers, or the colliders on bodies) without walking the whole broad-phase tree, which is mostly static scenery.
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Registered colliders of one kind (those on a body, or the triggers), with their world boxes, sorted by
/// where their boxes start along one axis when refreshed. <see cref="Near"/> then gives those whose boxes meet a box.
/// Between two refreshes little moves, so the order of the last one is sorted again in place.</summary>
internal sealed class BodySweep(bool bodiesOnly)
{
    private Collider[] colliders = new Collider[64];
    private JBoundingBox[] boxes = new JBoundingBox[64];
    private int[] order = new int[64];      // indices into colliders, by where their boxes start
    private int[] posOf = new int[64];      // posOf[k]: where collider k stands in order
    private float[] starts = new float[64]; // starts[i]: where box order[i] starts along the axis
    private int count, axis = -1, builtFor = -1;
    private float widest; // the largest extent of a box along the axis: how far back a search must start

    /// <summary>Takes every registered collider (with a body, if so made) from <paramref name="all"/> where it stands
    /// now; <paramref name="version"/> tells whether the set may have changed since the last call.</summary>
    public void Refresh(List<Collider> all, int version)
    {
        if (version != builtFor)
        {
            builtFor = version;
            count = 0;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if ((bodiesOnly && c.host == null) || c.shape == null || !c.registered) continue;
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

    /// <summary>Takes every registered collider (with a body, if so made) from <paramref name="all"/> afresh, ready for
    /// <see cref="Update"/>.</summary>
    public void Take(List<Collider> all, int version)
    {
        builtFor = int.MinValue;
        Update(all, version, NoneChanged);
    }

    private static readonly List<ColliderRef> NoneChanged = new();

    /// <summary>Like <see cref="Refresh"/> for a set that did not change, but takes new boxes only for
    /// <paramref name="changed"/> (the colliders that may have moved since the last call): a collider that stood still
    /// kept its box. A changed set (<paramref name="version"/>) is taken afresh.</summary>
    public void Update(List<Collider> all, int version, List<ColliderRef> changed)
    {
        if (version != builtFor)
        {
            Refresh(all, version);
            for (int i = 0; i < count; i++) { colliders[i].sweepSlot = i; posOf[order[i]] = i; }
            return;
        }
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i].C;
            int k = c.sweepSlot;
            if ((bodiesOnly && c.host == null) || k >= count || !ReferenceEquals(colliders[k], c)) continue;
            boxes[k] = c.shape!.WorldBoundingBox;
            float s = Min(boxes[k], axis);
            widest = MathF.Max(widest, Max(boxes[k], axis) - s);
            // Everything else is in order: this one moves to its place, past the few it overtook.
            int j = posOf[k];
            while (j > 0 && starts[j - 1] > s) { Place(j, starts[j - 1], order[j - 1]); j--; }
            while (j < count - 1 && starts[j + 1] < s) { Place(j, starts[j + 1], order[j + 1]); j++; }
            Place(j, s, k);
        }
    }

    private void Place(int position, float start, int k)
    {
        starts[position] = start;
        order[position] = k;
        posOf[k] = position;
    }

    /// <summary>The range of positions <c>[first, end)</c> that may hold colliders whose boxes meet
    /// <paramref name="box"/>; <see cref="Meets"/> tells which do.</summary>
    public int Near(in JBoundingBox box, out int end)
    {
        float lo = Min(box, axis) - widest, hi = Max(box, axis);
        int start = Array.BinarySearch(starts, 0, count, lo);
        if (start < 0) start = ~start;
        while (start > 0 && starts[start - 1] >= lo) start--; // equal starts: the search may land inside a run of them
        end = start;
        while (end < count && starts[end] <= hi) end++;
        return start;
    }

    /// <summary>The collider at <paramref name="position"/> of the last <see cref="Near"/>, when its box meets
    /// <paramref name="box"/>.</summary>
    public bool Meets(int position, in JBoundingBox box, out Collider c)
    {
        int k = order[position];
        c = colliders[k];
        ref var b = ref boxes[k];
        return b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y
               && b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z;
    }

    private static float Min(in JBoundingBox b, int axis) => axis == 0 ? b.Min.X : axis == 1 ? b.Min.Y : b.Min.Z;
    private static float Max(in JBoundingBox b, int axis) => axis == 0 ? b.Max.X : axis == 1 ? b.Max.Y : b.Max.Z;

    private void Grow()
    {
        int n = colliders.Length * 2;
        Array.Resize(ref colliders, n);
        Array.Resize(ref boxes, n);
        Array.Resize(ref order, n);
        Array.Resize(ref posOf, n);
        Array.Resize(ref starts, n);
    }
}
