/*
 * Draws the interface's sprites pixel by pixel into textures; each property builds its sprite on
 * first read and hands out the same one afterwards. Icons are formulas passed to Shape, positive
 * inside the figure, zero on its edge and negative outside. Parts combine by arithmetic: Min keeps
 * the overlap of two parts, Max joins them, and a minus sign turns a part into a hole. RoundedRect
 * and Soft fill their pixels themselves, because one works in pixel distances and the other wants
 * a gradual fade.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Interface sprites drawn by code once per process: rounded panels, circles and small icons.</summary>
public static class Sprites
{
    private static Sprite? rounded, roundedSmall, circle, gem, vibOn, vibOff, glow, hand;

    /// <summary>White rounded rectangle, nine-sliced so any size keeps its corners.</summary>
    public static Sprite Rounded => rounded ??= RoundedRect(96, 36);
    public static Sprite RoundedSmall => roundedSmall ??= RoundedRect(48, 16);
    public static Sprite Circle => circle ??= Shape("circle", 128, (x, y) => 1f - Len(x, y));
    public static Sprite Glow => glow ??= Soft("glow", 128);
    public static Sprite Gem => gem ??= GemIcon();
    public static Sprite VibOn => vibOn ??= PhoneIcon(true);
    public static Sprite VibOff => vibOff ??= PhoneIcon(false);
    public static Sprite Hand => hand ??= HandIcon();

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static Sprite RoundedRect(int size, int radius)
    {
        var t = new Texture2D(size, size) { Name = $"rounded{size}", Repeat = false };
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to a rounded square, in pixels.
                float px = MathF.Abs(x + 0.5f - half) - (half - radius);
                float py = MathF.Abs(y + 0.5f - half) - (half - radius);
                // The first term measures how far the pixel lies outside the inner square, the
                // second is negative inside it. For size 48 and radius 16, the corner pixel has px
                // = py = 15.5, so d is about 5.9 and it is clear; the middle of the left edge has
                // d = -0.5 and is opaque.
                float d = Len(MathF.Max(px, 0), MathF.Max(py, 0)) + MathF.Min(MathF.Max(px, py), 0) - radius;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        // The border equals the radius, so the curved corners fall wholly in the slices that do
        // not stretch; size 96 with radius 36 leaves 24 pixels to stretch. UiKit.Image switches to
        // sliced drawing when it finds this border.
        return new Sprite(t) { Name = t.Name, Border = (radius, radius, radius, radius) };
    }

    /// <summary>A shape from a coverage function over [-1, 1]², antialiased.</summary>
    private static Sprite Shape(string name, int size, Func<float, float, float> inside, Func<float, float, Color>? color = null)
    {
        var t = new Texture2D(size, size) { Name = name, Repeat = false };
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres and flips v, so row 0 lies near v = +1 and the formulas
                // can treat y as pointing up.
                float u = (x + 0.5f) * px - 1f, v = 1f - (y + 0.5f) * px;
                // Dividing by px converts the value to pixels, which makes the edge one pixel
                // wide: 0 gives alpha 0.5, half a pixel inside gives 1. This holds for formulas
                // that change by about 1 per unit of distance.
                float a = Math.Clamp(inside(u, v) / px + 0.5f, 0f, 1f);
                var c = color?.Invoke(u, v) ?? Color.White;
                t.SetPixel(x, y, c.WithAlpha(a * c.a));
            }
        return new Sprite(t) { Name = name };
    }

    private static Sprite Soft(string name, int size)
    {
        var t = new Texture2D(size, size) { Name = name, Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - Len(u, v), 0f, 1f);
                // Squaring makes the fade softer towards the rim: halfway out, 0.5 becomes 0.25.
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        return new Sprite(t) { Name = name };
    }

    private static Sprite GemIcon() => Shape("gem", 96,
        (x, y) =>
        {
            // A cut gem: flat table, sloped crown, pointed pavilion.
            float table = 0.45f - y;
            float crown = (0.95f - MathF.Abs(x)) - MathF.Max(0f, y - 0.15f) * 1.16f;
            float pavilion = (y + 0.85f) - MathF.Abs(x) * 1.05f;
            // The sloped sides rise by about 1.5 per unit of distance; 0.7 brings them back to
            // about 1, the slope Shape needs for a one-pixel edge.
            return MathF.Min(table, MathF.Min(crown, pavilion)) * 0.7f;
        },
        (x, y) =>
        {
            float shade = y > 0.15f ? 1.2f : x < 0 ? 1f : 0.8f;
            return new Color(Math.Min(1f, 0.25f * shade), Math.Min(1f, 0.8f * shade), Math.Min(1f, 1f * shade));
        });

    private static Sprite PhoneIcon(bool on) => Shape(on ? "vib_on" : "vib_off", 96,
        (x, y) =>
        {
            float body = MathF.Min(0.3f - MathF.Abs(x), 0.55f - MathF.Abs(y));
            float inner = MathF.Min(0.19f - MathF.Abs(x), 0.4f - MathF.Abs(y - 0.03f));
            // The body with the screen cut out, which leaves only the frame. The screen sits 0.03
            // above the middle, so the bottom rim (0.18) is thicker than the top one (0.12).
            float phone = MathF.Min(body, -inner);
            float waves = on ? MathF.Max(WaveArc(x - 0.42f, y), WaveArc(-x - 0.42f, y)) : -1f;
            // A band around the line y = -x, cut off at radius 0.85. The -1 used for a part that
            // is switched off lies far enough outside to add nothing to the Max.
            float slash = on ? -1f : MathF.Min(0.07f - MathF.Abs(x + y) * 0.7071f, 0.85f - Len(x, y));
            return MathF.Max(MathF.Max(phone, waves), slash);
        },
        (x, y) => on ? Color.White : new Color(1f, 1f, 1f, 0.85f));

    /// <summary>Distance from (x, y) to the segment a–b.</summary>
    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // The nearest point's position along the segment, held to its ends. The points a and b
        // must differ, or this divides zero by zero.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(x - ax - t * dx, y - ay - t * dy);
    }

    /// <summary>A pointing hand, white with a dark edge: the index finger up, the palm below with the thumb out.</summary>
    private static Sprite HandIcon()
    {
        static float Inside(float x, float y)
        {
            // A distance limit around a segment gives a bar with round ends, here 0.15 in radius.
            float finger = 0.15f - Segment(x, y, -0.12f, 0.1f, -0.12f, 0.82f);
            float knuckles = 0.14f - Segment(x, y, 0.08f, 0.02f, 0.42f, 0.02f);
            float palm = MathF.Min(0.42f - MathF.Abs(x - 0.12f), 0.36f - MathF.Abs(y + 0.36f)) + 0.05f;
            float thumb = 0.12f - Segment(x, y, -0.28f, -0.3f, -0.58f, -0.02f);
            return MathF.Max(MathF.Max(finger, knuckles), MathF.Max(palm, thumb));
        }
        // The same formula picks the colour: pixels less than 0.07 inside the edge, about 4.5 of
        // the 128 pixels, become the dark outline.
        return Shape("hand", 128, Inside, (x, y) => Inside(x, y) < 0.07f ? new Color(0.12f, 0.1f, 0.2f) : Color.White);
    }

    /// <summary>
    /// A straight upright bar, 0.12 wide and 0.6 high, centred on the origin; PhoneIcon shifts it
    /// by 0.42 to either side.
    /// </summary>
    private static float WaveArc(float x, float y) => MathF.Min(0.06f - MathF.Abs(x), 0.3f - MathF.Abs(y));
}
