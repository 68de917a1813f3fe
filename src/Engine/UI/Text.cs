using Engine.Core;

namespace Engine.UI;

/// <summary>A label. Any Unicode string is accepted (CJK included); the desktop draws it with its font and falls
/// back to a replacement box for a glyph it lacks. Font size is in canvas units.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    public Text() { RaycastTarget = false; }

    public string Value { get => value; set => this.value = value ?? ""; }
    public int FontSize { get; set; } = 40;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Wrap words at the rect's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => (int)Alignment % 3 * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom (screen order).</summary>
    public float VerticalAlign => (int)Alignment / 3 * 0.5f;

    /// <summary>The first enabled outline on this object.</summary>
    public Outline? Outline
    {
        get
        {
            if (!HasObject) return null;
            foreach (var c in SceneObject.components)
                if (c is Outline o && o.Enabled && !o.IsDestroyed) return o;
            return null;
        }
    }

    public override string ToString() => $"{base.ToString()} \"{value}\"";
}
