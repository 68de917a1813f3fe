using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Sizes a level badge to its text: round for a short number, a pill for a longer caption ("New Level"),
/// whose smaller type keeps it short. It grows away from the row of stages, so the gap to the row stays.</summary>
public sealed class BadgeFit : Behaviour
{
    public const int FontShort = 36, FontLong = 26;
    /// <summary>Roughly how wide a bold character is, as a share of the type size.</summary>
    public const float CharWidth = 0.6f;
    public const float Height = 72f, Padding = 28f;

    private string shown = "";

    /// <summary>The width a badge needs for a text.</summary>
    public static float WidthFor(string text) =>
        MathF.Max(Height, text.Length * CharWidth * FontFor(text) + Padding);

    public static int FontFor(string text) => text.Length <= 3 ? FontShort : FontLong;

    protected override void OnLateFrame()
    {
        var rt = (RectTransform)Transform;
        if (rt.ChildCount == 0 || rt.GetChild(0).Owner.GetComponent<Text>() is not { } label || label.Value == shown) return;
        shown = label.Value;
        float old = rt.Width, width = WidthFor(shown);
        if (MathF.Abs(old - width) > 0.01f)
        {
            // Keep the edge that faces the row of stages where it was.
            float side = MathF.Sign(rt.LocalPosition.X);
            rt.SizeDelta = rt.SizeDelta with { X = width };
            rt.LocalPosition += new Vector3(side * (width - old) / 2f, 0f, 0f);
        }
        int font = FontFor(shown);
        for (var t = rt.GetChild(0); ; t = t.GetChild(0))
        {
            if (t.Owner.GetComponent<Text>() is { } x) x.FontSize = font;
            if (t is RectTransform r) r.SizeDelta = r.SizeDelta with { X = width + 40f };
            if (t.ChildCount == 0) break;
        }
    }
}
