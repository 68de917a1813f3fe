using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>An element's rectangle on screen: four corners (pixels, origin top-left, y down), and the same as
/// centre, unrotated size and rotation for drawing a rotated rectangle.</summary>
public readonly struct ScreenQuad
{
    public readonly Vector2 TopLeft, TopRight, BottomRight, BottomLeft;

    public ScreenQuad(Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft)
    {
        TopLeft = topLeft; TopRight = topRight; BottomRight = bottomRight; BottomLeft = bottomLeft;
    }

    public Vector2 Center => (TopLeft + BottomRight) * 0.5f;
    public Vector2 Size => new(Vector2.Distance(TopLeft, TopRight), Vector2.Distance(TopLeft, BottomLeft));
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation
    {
        get
        {
            var d = TopRight - TopLeft;
            if (d.Y == 0f && d.X >= 0f) return 0f;
            return MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        }
    }

    public Rect Bounds
    {
        get
        {
            Span<Vector2> c = [TopLeft, TopRight, BottomRight, BottomLeft];
            return UiGeometry.Bounds(c);
        }
    }
}
