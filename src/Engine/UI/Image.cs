using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A rectangle filled with a sprite or a plain colour (tinted by <see cref="Graphic.Color"/>).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Image() { RaycastTarget = true; }

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>0..1, clamped.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Default;
    /// <summary>Radial fills turn clockwise (as seen on screen) unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Draw the sprite at its own aspect, as large as fits and centred (presses still use the whole rect).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rect actually covered by the sprite inside a rect of this element (preserve aspect applied).</summary>
    public Rect GetDrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Rect.W <= 0 || Sprite.Rect.H <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteAspect = Sprite.Rect.W / (float)Sprite.Rect.H;
        float rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        float w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    /// <summary>Whether anything is drawn at all (a filled image at amount 0 draws nothing).</summary>
    public bool IsVisiblyFilled => Type != ImageType.Filled || fillAmount > 0f;

    /// <summary>For horizontal and vertical fills: the shown part as fractions of the rect, origin top-left, y down
    /// (use the same fractions for the sprite's source region). Whole rect for other types.</summary>
    public Rect GetFillArea()
    {
        if (Type != ImageType.Filled) return new Rect(0, 0, 1, 1);
        float a = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? new Rect(1f - a, 0, a, 1) : new Rect(0, 0, a, 1),
            FillMethod.Vertical => FillOrigin == FillOrigin.Top ? new Rect(0, 0, 1, a) : new Rect(0, 1f - a, 1, a),
            _ => new Rect(0, 0, 1, 1),
        };
    }

    /// <summary>For radial fills: a triangle fan as fractions of the rect (origin top-left, y down): the centre
    /// first, then the outline from the start edge round to where the fill ends (corners included). Triangles are
    /// (centre, p[i], p[i + 1]); use the same fractions as texture coordinates. Clears the list; empty at amount 0.</summary>
    public void GetRadialFan(List<Vector2> fan)
    {
        fan.Clear();
        float sweep = fillAmount * 360f;
        if (sweep <= 0f) return;
        // Angles in degrees, measured clockwise on screen from straight up.
        float start = FillOrigin switch { FillOrigin.Right => 90f, FillOrigin.Bottom => 180f, FillOrigin.Left => 270f, _ => 0f };
        float dir = FillClockwise ? 1f : -1f;
        Span<float> rel = stackalloc float[6];
        int n = 0;
        rel[n++] = 0f;
        Span<float> corners = stackalloc float[4];
        int cn = 0;
        for (int k = 0; k < 4; k++)
        {
            float r = Wrap(dir * (45f + 90f * k - start));
            if (r > 0f && r < sweep) corners[cn++] = r;
        }
        corners[..cn].Sort();
        foreach (var r in corners[..cn]) rel[n++] = r;
        rel[n++] = sweep;
        fan.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < n; i++) fan.Add(EdgePoint(start + dir * rel[i]));
    }

    private static float Wrap(float deg) { deg %= 360f; return deg < 0f ? deg + 360f : deg; }

    private static Vector2 EdgePoint(float deg)
    {
        // Exact values on the axes and diagonals keep edges and corners clean.
        float w = Wrap(deg);
        float rad = w * MathX.Deg2Rad;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        if (w % 90f == 0f) { int q = (int)(w / 90f); dx = q == 1 ? 1 : q == 3 ? -1 : 0; dy = q == 0 ? -1 : q == 2 ? 1 : 0; }
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        var p = new Vector2(0.5f + dx * 0.5f / m, 0.5f + dy * 0.5f / m);
        if (w % 90f == 45f) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        return p;
    }
}
