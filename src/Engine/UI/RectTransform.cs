using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Placement of an interface element inside its parent's rectangle.
/// <para>Anchors (fractions of the parent's rect) give a reference area; the element's size is that area's size plus
/// <see cref="SizeDelta"/>, and its pivot sits at <see cref="AnchoredPosition"/> from the point of the reference area
/// at the pivot's fractions. The local position (the Transform's) is the pivot relative to the parent's pivot and is
/// kept in step: setting it moves the anchored position, and changing anchors, pivot, size or the parent's rect moves
/// it. Canvas units, y up. Local scale and rotation apply to drawing and hit testing but never to layout sizes.</para></summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100f, 100f);
    private Rect rect = new(-50f, -50f, 100f, 100f);
    // The local x/y this transform last put into its Transform, and the parent the layout was computed for:
    // anything else seen in OnChanged came from outside (a position set, a re-parent).
    private Vector2 appliedLocal;
    private Transform? layoutParent;
    private bool applying;
    private bool reparentKeptWorld;

    public RectTransform() { }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Relayout(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Relayout(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Relayout(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; Relayout(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Relayout(); } } }

    /// <summary>The element's rectangle in its own local space, relative to its pivot (canvas units, y up).</summary>
    public Rect Rect => rect;
    /// <summary>Layout width: the rect's width after anchors, without scale.</summary>
    public float Width => rect.Width;
    public float Height => rect.Height;
    public Vector2 Size => rect.Size;

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var off = value - OffsetMin;
            sizeDelta -= off;
            anchoredPosition += off * (Vector2.One - pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var off = value - OffsetMax;
            sizeDelta += off;
            anchoredPosition += off * pivot;
            Relayout();
        }
    }

    /// <summary>Sets both anchors to one point (a fixed-size element placed relative to that point of the parent).</summary>
    public void SetAnchor(Vector2 anchor) => SetAnchors(anchor, anchor);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min; anchorMax = max;
        Relayout();
    }

    /// <summary>Sets the layout size, whatever the anchors are, keeping the pivot where it is.</summary>
    public void SetSize(float width, float height)
    {
        var span = AnchorSpan(ParentRectOrZero());
        sizeDelta = new Vector2(width - span.X, height - span.Y);
        Relayout();
    }

    public void SetSize(Vector2 size) => SetSize(size.X, size.Y);

    /// <summary>Fills the parent with the given insets (canvas units) on each side.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The reference point follows the pivot across the parent; shift it so the four edges sit at the insets.
        anchoredPosition = new Vector2(left * (1f - pivot.X) - right * pivot.X, bottom * (1f - pivot.Y) - top * pivot.Y);
        Relayout();
    }

    /// <summary>Anchors, pivot and position in one call; size in canvas units.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPos, Vector2 size, Vector2? pivotValue = null)
    {
        anchorMin = anchorMax = anchor;
        if (pivotValue.HasValue) pivot = pivotValue.Value;
        anchoredPosition = anchoredPos;
        sizeDelta = size;
        Relayout();
    }

    /// <summary>The root canvas this element belongs to (the top-most one above it), or null.</summary>
    public Canvas? Canvas => UiGeometry.RootCanvas(this);

    /// <summary>From this element's local space to canvas units (origin the canvas's lower-left corner, y up).</summary>
    public Matrix4x4 GetCanvasMatrix() => UiGeometry.CanvasMatrix(this, out _);

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for four corners", nameof(corners));
        var m = GetCanvasMatrix();
        corners[0] = UiGeometry.Apply(m, rect.XMin, rect.YMin);
        corners[1] = UiGeometry.Apply(m, rect.XMin, rect.YMax);
        corners[2] = UiGeometry.Apply(m, rect.XMax, rect.YMax);
        corners[3] = UiGeometry.Apply(m, rect.XMax, rect.YMin);
    }

    /// <summary>The bounding rectangle in canvas units (y up), scale and rotation included.</summary>
    public Rect GetCanvasRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetCanvasCorners(c);
        return UiGeometry.Bounds(c);
    }

    /// <summary>The bounding rectangle in screen pixels (origin top-left, y down). World-space canvases are
    /// projected through their camera; an element behind it gives an empty rect.</summary>
    public Rect GetScreenRect() => TryGetScreenQuad(out var q) ? q.Bounds : default;

    /// <summary>The element's full rect on screen as four corners (pixels, origin top-left, y down). False when it
    /// cannot be seen (no canvas camera, or a corner behind it).</summary>
    public bool TryGetScreenQuad(out ScreenQuad quad)
    {
        var world = Owner.World ?? World.Current;
        if (world == null) { quad = default; return false; }
        return UiGeometry.Project(world, this, rect, out quad);
    }

    // ---------------------------------------------------------------- layout
    private Rect ParentRectOrZero()
    {
        if (Parent is not RectTransform p) return default;
        // Content code builds a canvas and fills it before the canvas goes live; size it at its first child so the
        // children's rects are right from the start.
        foreach (var c in p.Owner.components)
            if (c is Canvas { sized: false } cv && (p.Owner.World ?? World.Current) is { } w) { cv.Refresh(w.Screen); break; }
        return p.rect;
    }

    private Vector2 AnchorSpan(Rect pr) => new((anchorMax.X - anchorMin.X) * pr.Width, (anchorMax.Y - anchorMin.Y) * pr.Height);

    private Vector2 AnchorReference(Rect pr)
    {
        float ax0 = pr.X + anchorMin.X * pr.Width, ax1 = pr.X + anchorMax.X * pr.Width;
        float ay0 = pr.Y + anchorMin.Y * pr.Height, ay1 = pr.Y + anchorMax.Y * pr.Height;
        return new Vector2(ax0 + (ax1 - ax0) * pivot.X, ay0 + (ay1 - ay0) * pivot.Y);
    }

    /// <summary>Recomputes the rect and the local position from the layout values, and the children's if the rect moved.</summary>
    internal void Relayout()
    {
        var pr = ParentRectOrZero();
        var size = AnchorSpan(pr) + sizeDelta;
        var pos = AnchorReference(pr) + anchoredPosition;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        bool rectChanged = newRect != rect;
        rect = newRect;
        layoutParent = Parent;
        var lp = LocalPosition;
        appliedLocal = pos;
        if (lp.X != pos.X || lp.Y != pos.Y)
        {
            applying = true;
            try { LocalPosition = new Vector3(pos.X, pos.Y, lp.Z); }
            finally { applying = false; }
        }
        if (rectChanged)
            for (int i = 0; i < ChildCount; i++)
                if (GetChild(i) is RectTransform rt) rt.Relayout();
    }

    protected override void OnChanged()
    {
        if (applying) return;
        var lp = LocalPosition;
        bool moved = lp.X != appliedLocal.X || lp.Y != appliedLocal.Y;
        if (!ReferenceEquals(Parent, layoutParent))
        {
            // Re-parented. Kept local values keep the layout values (anchored position, size) under the new parent;
            // a kept world placement keeps the local position, expressed against the new parent's anchors.
            layoutParent = Parent;
            if (reparentKeptWorld) anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRectOrZero());
            reparentKeptWorld = false;
            Relayout();
            return;
        }
        if (moved)
        {
            // Someone set the local or world position: that is the new placement.
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRectOrZero());
            appliedLocal = new Vector2(lp.X, lp.Y);
        }
    }

    protected internal override void OnReparented(bool keptWorld) => reparentKeptWorld = keptWorld;

    protected internal override void CopyExtraFrom(Transform src)
    {
        if (src is not RectTransform r) return;
        anchorMin = r.anchorMin; anchorMax = r.anchorMax; pivot = r.pivot;
        anchoredPosition = r.anchoredPosition; sizeDelta = r.sizeDelta;
        Relayout();
    }

    /// <summary>Drives a root canvas's rect to the canvas size (origin of canvas units at its lower-left corner).</summary>
    internal void DriveAsCanvas(Vector2 size)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        sizeDelta = size;
        anchoredPosition = size * 0.5f;
        Relayout();
    }
}
