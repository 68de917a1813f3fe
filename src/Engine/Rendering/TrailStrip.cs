using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Turns a trail into a ribbon facing a camera: cross-sections from the head (newest) back to the tail,
/// each two neighbours spanning one quad. Keeps its lists, so one instance serves every trail of a frame.</summary>
public sealed class TrailStrip
{
    private readonly List<(Vector3 P, float Age)> points = new();
    private readonly List<TrailEdge> edges = new();

    /// <summary>The cross-sections of <paramref name="tr"/> seen from <paramref name="cameraPos"/>; empty when there
    /// is nothing to draw. Valid until the next call.</summary>
    public IReadOnlyList<TrailEdge> Build(TrailRenderer tr, Vector3 cameraPos)
    {
        edges.Clear();
        points.Clear();
        tr.AppendPoints(points);
        if (tr.Head is Vector3 head && (points.Count == 0 || Vector3.DistanceSquared(points[^1].P, head) > 1e-8f))
            points.Add((head, 0f));
        int n = points.Count;
        if (n < 2 || tr.Time <= 0f) return edges;
        var tint = tr.Material?.Color ?? Color.White;
        for (int i = n - 1; i >= 0; i--)
        {
            // t runs 0 → 1 with age.
            var (p, age) = points[i];
            float t = Math.Clamp(age / tr.Time, 0f, 1f);
            var next = i > 0 ? points[i - 1].P : p;
            var prev = i < n - 1 ? points[i + 1].P : p;
            var tangent = prev - next;
            if (tangent.LengthSquared() < 1e-10f) tangent = Vector3.UnitZ;
            var side = Vector3.Cross(tangent, cameraPos - p);
            side = side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
            float w = tr.Width * (1f + (tr.EndWidthFactor - 1f) * t) * 0.5f;
            var c = tr.ColorGradient.Evaluate(t);
            edges.Add(new TrailEdge(p - side * w, p + side * w, new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a)));
        }
        return edges;
    }
}
