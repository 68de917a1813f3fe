/*
 * Draws into one Texture2D through calls that return the painter, so a picture is a chain in which
 * later calls paint over earlier ones. Rectangles are clipped to the texture and may hang over its
 * edges. Noise works through Each, Specks through Blend, and the line methods through Fill. A
 * chain ends with Done, which marks the pixels as changed and returns the texture itself.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Paints small textures by code: fills, tileable noise, stripes and simple shapes, pixel rows from the top.
/// Everything is seeded, so every run paints the same pixels.</summary>
internal sealed class TexturePainter
{
    public readonly Texture2D Texture;
    public int W => Texture.Width;
    public int H => Texture.Height;

    public TexturePainter(string name, int w, int h, Color fill, bool smooth = true)
    {
        Texture = new Texture2D(w, h) { Name = name, Smooth = smooth };
        Fill(0, 0, w, h, fill);
    }

    public Texture2D Done() { Texture.MarkChanged(); return Texture; }

    /// <summary>
    /// Replaces pixels outright, alpha included. With x0 = -2 and w = 5, only columns 0 to 2 are
    /// painted.
    /// </summary>
    public TexturePainter Fill(int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(H, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x0 + w); x++)
                Texture.SetPixel(x, y, c);
        return this;
    }

    /// <summary>Blends a colour over a rectangle by a per-pixel amount.</summary>
    public TexturePainter Blend(int x0, int y0, int w, int h, Color c, Func<int, int, float> amount)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(H, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x0 + w); x++)
            {
                float a = Math.Clamp(amount(x, y), 0f, 1f);
                if (a <= 0f) continue;
                // The colour's own alpha is ignored; the amount alone decides how strongly it
                // covers.
                Texture.SetPixel(x, y, Color.Lerp(Texture.GetPixel(x, y), c.WithAlpha(1f), a));
            }
        return this;
    }

    /// <summary>Tileable value noise over a rectangle, mixing from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public TexturePainter Noise(int x0, int y0, int w, int h, Color a, Color b, int cells, int seed, float strength = 1f)
    {
        var noise = new TileNoise(cells, seed);
        return Each(x0, y0, w, h, (x, y) =>
            {
                float n = noise.At((x - x0) / (float)w, (y - y0) / (float)h);
                // The finer layer crosses the noise exactly twice over the rectangle, so it still
                // wraps; the weights add up to 1, which keeps n between 0 and 1.
                n = 0.65f * n + 0.35f * noise.At((x - x0) * 2f / w + 0.37f, (y - y0) * 2f / h + 0.61f);
                var c = Color.Lerp(a, b, n);
                return Color.Lerp(Texture.GetPixel(x, y), c, strength);
            });
    }

    /// <summary>
    /// The callback gets texture coordinates, not ones relative to the rectangle, and runs before
    /// its pixel is overwritten, so it can read the old colour.
    /// </summary>
    public TexturePainter Each(int x0, int y0, int w, int h, Func<int, int, Color> paint)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(H, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x0 + w); x++)
                Texture.SetPixel(x, y, paint(x, y));
        return this;
    }

    /// <summary>Random round specks (leaves, flowers, snow).</summary>
    public TexturePainter Specks(int x0, int y0, int w, int h, Color c, int count, float radius, int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float cx = x0 + (float)rng.NextDouble() * w, cy = y0 + (float)rng.NextDouble() * h;
            // Sizes run from 0.6 to 1.4 times the radius.
            float r = radius * (0.6f + 0.8f * (float)rng.NextDouble());
            Blend((int)(cx - r - 1), (int)(cy - r - 1), (int)(r * 2 + 3), (int)(r * 2 + 3), c, (x, y) =>
            {
                // Cuts specks at the rectangle's top and bottom rows; sideways, only the texture's
                // edges cut them.
                if (y < y0 || y >= y0 + h) return 0f;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Falls from 1 to 0 across one pixel around the rim, giving a soft edge.
                return r + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
            });
        }
        return this;
    }

    /// <summary>Horizontal lines every <paramref name="period"/> pixels.</summary>
    public TexturePainter LinesH(int x0, int y0, int w, int h, int period, int thickness, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            if ((y - y0) % period < thickness) Fill(x0, y, w, 1, c);
        return this;
    }

    public TexturePainter LinesV(int x0, int y0, int w, int h, int period, int thickness, Color c, int offset = 0)
    {
        // The double remainder keeps negative offsets in range: with period 8, -3 becomes 5.
        for (int x = x0; x < x0 + w; x++)
            if (((x - x0 + offset) % period + period) % period < thickness) Fill(x, y0, 1, h, c);
        return this;
    }

    public static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.r * f, 0, 1), Math.Clamp(c.g * f, 0, 1), Math.Clamp(c.b * f, 0, 1), c.a);
}
