using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>The side-to-side slide shared by the bomb (in local space) and the moving wall (in world space).</summary>
internal static class HazardSlide
{
    /// <summary>The two ends of a slide of the given length along x, centred on p.</summary>
    public static (Vector3 Left, Vector3 Right) Ends(Vector3 p, float length) =>
        (p with { X = p.X - length * 0.5f }, p with { X = p.X + length * 0.5f });

    /// <summary>One step of the eased slide towards the current end; it turns 0.25 before reaching it.</summary>
    public static Vector3 Step(Vector3 position, Vector3 left, Vector3 right, ref bool toRight, float factor)
    {
        var next = MathX.Lerp(position, toRight ? right : left, factor);
        if (toRight && next.X >= right.X - 0.25f) toRight = false;
        else if (!toRight && next.X <= left.X + 0.25f) toRight = true;
        return next;
    }
}
