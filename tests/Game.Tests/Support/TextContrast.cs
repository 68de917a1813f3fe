using Engine.Core;
using Engine.UI;

namespace Game.Tests;

/// <summary>Reads every text of the interface draw list against what is drawn behind it: an opaque card or button
/// (its tint times its sprite's colour at the text's centre, with any see-through layers between blended over it),
/// or the 3D picture, where only an outline or a shadow keeps a text readable.</summary>
internal static class TextContrast
{
    public const float Needed = 4.5f;

    public readonly record struct Finding(string Text, string Owner, float Ratio, bool OverPicture, bool Outlined);

    private static float Lum(Color c)
    {
        static float F(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * F(c.r) + 0.7152f * F(c.g) + 0.0722f * F(c.b);
    }

    public static float Ratio(Color a, Color b)
    {
        float la = Lum(a), lb = Lum(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static bool Contains(Rect r, float x, float y) => x >= r.XMin && x <= r.XMax && y >= r.YMin && y <= r.YMax;

    private static bool Near(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 2f && MathF.Abs(a.Y - b.Y) < 2f && MathF.Abs(a.Width - b.Width) < 2f;

    /// <summary>The colour an image shows at a screen point: its tint times its sprite's pixel there.</summary>
    private static Color Shown(in UiDrawItem item, float x, float y)
    {
        var c = item.Color;
        if (item.Image?.Sprite is { } sprite)
        {
            var r = item.ScreenRect;
            float u = Math.Clamp((x - r.X) / Math.Max(1f, r.Width), 0f, 1f), v = Math.Clamp((y - r.Y) / Math.Max(1f, r.Height), 0f, 1f);
            var (sx, sy, sw, sh) = sprite.Rect;
            var p = sprite.Texture.GetPixel(sx + Math.Min(sw - 1, (int)(u * sw)), sy + Math.Min(sh - 1, (int)((1f - v) * sh)));
            c = new Color(c.r * p.r, c.g * p.g, c.b * p.b, c.a * p.a);
        }
        return c;
    }

    /// <summary>Every steady text drawn (fully opaque, not the outline copy of a pair) with what lies behind it.</summary>
    public static List<Finding> Read(World world)
    {
        var items = new List<UiDrawItem>();
        world.UI.CollectDrawItems(items);
        var found = new List<Finding>();
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i];
            if (t.Text is not { } text || string.IsNullOrWhiteSpace(text.Value) || t.Color.a < 0.99f) continue;
            var r = t.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // The outlined copy under a pair's plain label is the label's edge, not a text of its own.
            bool isCopy = false, outlined = t.HasOutline;
            for (int j = 0; j < items.Count; j++)
            {
                if (j == i || items[j].Text is not { } other || other.Value != text.Value || !Near(items[j].ScreenRect, r)) continue;
                if (j > i) isCopy = true;
                else if (items[j].HasOutline && items[j].Color.a > 0.5f) outlined = true;
            }
            if (isCopy) continue;
            float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
            // A text under a dimming layer or a panel drawn later is not on the screen shown.
            bool covered = false;
            for (int j = i + 1; j < items.Count && !covered; j++)
                covered = items[j].Image is { } top && top.Type != ImageType.Filled && Contains(items[j].ScreenRect, cx, cy) && Shown(items[j], cx, cy).a >= 0.5f;
            if (covered) continue;
            // A disabled button's label is not asked to read as strongly: its face shows it cannot be pressed.
            if (t.RectTransform.Owner.Transform.Parent?.Owner.GetComponent<Button>() is { IsInteractable: false }) continue;
            // From the text down: see-through layers are blended over the first opaque one.
            var over = new List<Color>();
            Color? back = null;
            for (int j = i - 1; j >= 0 && back == null; j--)
            {
                var b = items[j];
                if (b.Image is not { } img || img.Type == ImageType.Filled || !Contains(b.ScreenRect, cx, cy)) continue;
                var c = Shown(b, cx, cy);
                if (c.a < 0.02f) continue;
                if (c.a >= 0.9f) back = c;
                else over.Add(c);
            }
            if (back is { } bc)
            {
                var mix = bc;
                for (int k = over.Count - 1; k >= 0; k--)
                {
                    var o = over[k];
                    mix = new Color(mix.r + (o.r - mix.r) * o.a, mix.g + (o.g - mix.g) * o.a, mix.b + (o.b - mix.b) * o.a, 1f);
                }
                found.Add(new Finding(text.Value, t.RectTransform.Owner.Name, Ratio(t.Color, mix), false, outlined));
            }
            else found.Add(new Finding(text.Value, t.RectTransform.Owner.Name, 0f, true, outlined));
        }
        return found;
    }

    /// <summary>The texts that do not read: under the needed contrast on a card or button, or over the picture with
    /// neither outline nor shadow.</summary>
    public static List<string> Faults(World world) =>
        Read(world).Where(f => f.OverPicture ? !f.Outlined : f.Ratio < Needed)
            .Select(f => f.OverPicture ? $"\"{f.Text}\" ({f.Owner}) over the picture without an outline" : $"\"{f.Text}\" ({f.Owner}) {f.Ratio:F2}:1").ToList();
}
