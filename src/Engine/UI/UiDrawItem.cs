using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One graphic to draw, in draw order, with everything resolved: where (canvas units and screen pixels),
/// the colour as drawn (tint and group alpha applied) and, for text, the outline and the font size in pixels.
/// What is drawn (sprite, fill, string, alignment) is read from <see cref="Image"/> or <see cref="Text"/>.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    public Canvas Canvas;
    public RectTransform RectTransform;
    /// <summary>Position in the whole draw list; later items draw on top.</summary>
    public int Order;

    /// <summary>The drawn rect in the element's local space (preserve aspect applied).</summary>
    public Rect LocalRect;
    /// <summary>Bounding rect in canvas units (origin bottom-left, y up).</summary>
    public Rect CanvasRect;
    /// <summary>The drawn rect on screen; <see cref="ScreenQuad.Center"/>, <see cref="ScreenQuad.Size"/> and
    /// <see cref="ScreenQuad.Rotation"/> draw it as a rotated rectangle.</summary>
    public ScreenQuad Quad;
    /// <summary>Bounding rect in screen pixels (origin top-left, y down).</summary>
    public Rect ScreenRect;
    /// <summary>Screen pixels per canvas unit for this element (canvas scale × its scale, or the projection for
    /// world-space canvases): multiply font sizes, outline distances and slice borders by it.</summary>
    public float PixelScale;

    public Color Color;
    public bool HasOutline;
    public Color OutlineColor;
    /// <summary>Outline offset in screen pixels.</summary>
    public Vector2 OutlineDistance;
    /// <summary>Text size in screen pixels.</summary>
    public float FontPixelSize;

    public readonly Image? Image => Graphic as Image;
    public readonly Text? Text => Graphic as Text;
}
