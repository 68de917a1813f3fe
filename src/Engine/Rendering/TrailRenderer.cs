using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A ribbon left behind a moving object. Points live <see cref="Time"/> seconds; turning
/// <see cref="Emitting"/> off adds no new points and lets the existing ones fade out.</summary>
public sealed class TrailRenderer : Renderer
{
    public bool Emitting = true;
    /// <summary>Seconds a point stays.</summary>
    public float Time = 0.5f;
    public float Width = 0.5f;
    /// <summary>Width at the tail, as a factor of <see cref="Width"/>.</summary>
    public float EndWidthFactor = 1f;
    /// <summary>Colour from the head (0) to the tail (1).</summary>
    public Gradient ColorGradient = new();
    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float MinVertexDistance = 0.1f;
    /// <summary>Tints the gradient (a shared material's colour, when set).</summary>
    public Material? Material;

    [NotCloned] private List<(Vector3 Position, float Born)>? pointList;
    private List<(Vector3 Position, float Born)> points => pointList ??= new();
    [NotCloned] private float clock;
    [NotCloned] private bool attached;

    /// <summary>Points from the oldest to the newest, with their age in seconds.</summary>
    public IEnumerable<(Vector3 Position, float Age)> Points
    {
        get { foreach (var p in points) yield return (p.Position, clock - p.Born); }
    }
    public int PointCount => points.Count;

    /// <summary>The same as <see cref="Points"/>, appended to a list the caller keeps (no iterator per frame).</summary>
    internal void AppendPoints(List<(Vector3 P, float Age)> into)
    {
        foreach (var p in points) into.Add((p.Position, clock - p.Born));
    }

    /// <summary>Removes every point (after a teleport).</summary>
    public void Clear() => points.Clear();

    internal override void EngineAttach()
    {
        attached = true;
        EffectsSystem.Ensure(this);
    }

    internal override void EngineAfterClone()
    {
        pointList = null;
        clock = 0f;
        attached = false;
        ColorGradient = ColorGradient.Copy();
    }

    internal void Simulate(float dt)
    {
        if (!attached || !HasObject) return;
        clock += dt;
        int drop = 0;
        while (drop < points.Count && clock - points[drop].Born >= Time) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (!Emitting || !IsVisible) return;
        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, pos) >= MinVertexDistance * MinVertexDistance)
            points.Add((pos, clock));
    }

    /// <summary>The head follows the object while emitting, so the ribbon stays attached between points.</summary>
    public Vector3? Head => Emitting && IsVisible && points.Count > 0 ? Transform.Position : null;
}
