using Engine.Core;
using Engine.Rendering;
using static Game.TexturePainter;

namespace Game;

/// <summary>The textures of the level content, painted by code (64 × 64 unless said). Surfaces the game tints per
/// environment stay near white so the tint shows.</summary>
internal static class ContentTextures
{
    private static readonly Color White = Color.White;

    /// <summary>Speckled stone for rocks, posts and fences.</summary>
    public static Texture2D Stone(string name, Color light, Color dark, int seed)
    {
        var p = new TexturePainter(name, 64, 64, light);
        p.Noise(0, 0, 64, 64, light, dark, 4, seed);
        p.Specks(0, 0, 64, 64, Shade(light, 1.12f), 14, 1.6f, seed + 1);
        p.Specks(0, 0, 64, 64, Shade(dark, 0.85f), 10, 1.2f, seed + 2);
        return p.Done();
    }

    /// <summary>Nearly white ground with soft blotches and grains.</summary>
    public static Texture2D GroundNoise()
    {
        var p = new TexturePainter("GroundNoise", 64, 64, White);
        p.Noise(0, 0, 64, 64, White, new Color(0.86f, 0.86f, 0.86f), 4, 101);
        p.Specks(0, 0, 64, 64, new Color(0.8f, 0.8f, 0.8f), 22, 0.9f, 102);
        p.Specks(0, 0, 64, 64, White, 16, 1.1f, 103);
        return p.Done();
    }

    /// <summary>White water with soft light patches and a few glints; gentle enough to stretch over any pool.</summary>
    public static Texture2D Ripples()
    {
        var p = new TexturePainter("Ripples", 64, 64, White);
        p.Noise(0, 0, 64, 64, White, new Color(0.88f, 0.9f, 0.94f), 4, 201);
        p.Specks(0, 0, 64, 64, White, 12, 1.4f, 202);
        return p.Done();
    }

    /// <summary>Light planks running across (u), seams between them.</summary>
    public static Texture2D Planks()
    {
        var p = new TexturePainter("Planks", 64, 64, White);
        p.Noise(0, 0, 64, 64, White, new Color(0.88f, 0.88f, 0.88f), 8, 301);
        p.LinesH(0, 0, 64, 64, 16, 2, new Color(0.62f, 0.62f, 0.62f));
        // Butt joints at staggered places.
        for (int row = 0; row < 4; row++) p.Fill((row * 23 + 9) % 64, row * 16 + 2, 2, 14, new Color(0.7f, 0.7f, 0.7f));
        return p.Done();
    }

    /// <summary>Big soft tiles for the finishing runway.</summary>
    public static Texture2D RunwayTiles()
    {
        var p = new TexturePainter("RunwayTiles", 64, 64, White);
        p.Noise(0, 0, 64, 64, White, new Color(0.93f, 0.93f, 0.96f), 4, 401);
        p.LinesH(0, 0, 64, 64, 32, 2, new Color(0.82f, 0.82f, 0.88f));
        p.LinesV(0, 0, 64, 64, 32, 2, new Color(0.82f, 0.82f, 0.88f));
        return p.Done();
    }

    public static Texture2D Checker(int cellsX, int cellsY, Color a, Color b)
    {
        var t = new TexturePainter($"Checker{cellsX}x{cellsY}", cellsX * 8, cellsY * 8, a, smooth: false);
        for (int y = 0; y < cellsY; y++)
            for (int x = 0; x < cellsX; x++)
                if ((x + y) % 2 == 1) t.Fill(x * 8, y * 8, 8, 8, b);
        return t.Done();
    }

    /// <summary>Bold diagonal stripes (hazard and candy looks).</summary>
    public static Texture2D Stripes(string name, Color a, Color b, int period = 16)
    {
        var p = new TexturePainter(name, 64, 64, a);
        p.Each(0, 0, 64, 64, (x, y) => ((x + y) % period) < period / 2 ? a : b);
        return p.Done();
    }

    public enum HouseStyle { Cottage, Tall, Wide }

    /// <summary>A house atlas: roof tiles in the top half, a wall with a window in the bottom half.</summary>
    public static Texture2D House(string name, Color wall, Color roof, Color trim, HouseStyle style, int seed)
    {
        var p = new TexturePainter(name, 64, 64, roof);
        // Roof: rows of rounded shingles.
        p.Noise(0, 0, 64, 32, roof, Shade(roof, 0.86f), 4, seed);
        for (int row = 0; row < 4; row++)
        {
            int y = row * 8;
            p.Fill(0, y + 6, 64, 2, Shade(roof, 0.68f));
            int offset = row % 2 == 0 ? 0 : 4;
            p.LinesV(0, y, 64, 7, 8, 1, Shade(roof, 0.78f), offset);
            p.Fill(0, y, 64, 1, Shade(roof, 1.12f));
        }
        // Wall.
        p.Noise(0, 32, 64, 32, wall, Shade(wall, 0.9f), 4, seed + 1);
        if (style == HouseStyle.Wide)
        {
            // Boards for the barn-like house.
            p.LinesV(0, 32, 64, 32, 8, 1, Shade(wall, 0.8f));
        }
        p.Fill(0, 61, 64, 3, Shade(wall, 0.72f)); // footing
        var glass = new Color(0.62f, 0.86f, 1f);
        switch (style)
        {
            case HouseStyle.Cottage:
                Window(p, 22, 38, 20, 16, trim, glass);
                break;
            case HouseStyle.Tall:
                Window(p, 14, 36, 14, 10, trim, glass);
                Window(p, 36, 36, 14, 10, trim, glass);
                Window(p, 14, 49, 14, 10, trim, glass);
                Window(p, 36, 49, 14, 10, trim, glass);
                break;
            case HouseStyle.Wide:
                p.Fill(20, 40, 24, 21, trim);
                p.Fill(22, 42, 20, 19, Shade(trim, 0.55f));
                p.Fill(31, 42, 2, 19, trim);
                break;
        }
        return p.Done();
    }

    private static void Window(TexturePainter p, int x, int y, int w, int h, Color frame, Color glass)
    {
        p.Fill(x, y, w, h, frame);
        p.Fill(x + 2, y + 2, w - 4, h - 4, glass);
        p.Fill(x + 2, y + 2, (w - 4) / 2, 2, new Color(0.9f, 0.97f, 1f)); // glint
        p.Fill(x + w / 2 - 1, y + 2, 2, h - 4, frame);
        p.Fill(x + 2, y + h / 2 - 1, w - 4, 2, frame);
    }

    /// <summary>One leaf look of a tree: two leaf tones, speck colour, trunk tones.</summary>
    public readonly record struct Foliage(Color LeafA, Color LeafB, Color Speck, Color TrunkA, Color TrunkB, Color? Snow = null);

    /// <summary>A tree atlas: crown in the top three quarters, bark in the bottom quarter.</summary>
    public static Texture2D Tree(string name, Foliage f, int seed)
    {
        var p = new TexturePainter(name, 64, 64, f.LeafA);
        p.Noise(0, 0, 64, 48, f.LeafA, f.LeafB, 4, seed);
        p.Specks(0, 0, 64, 48, Shade(f.LeafB, 0.85f), 18, 2.2f, seed + 1);
        p.Specks(0, 0, 64, 48, f.Speck, 26, 1.3f, seed + 2);
        if (f.Snow is Color snow) p.Blend(0, 0, 64, 48, snow, (x, y) => y < 14 ? 1f : (y < 22 ? (22 - y) / 8f : 0f)).Specks(0, 14, 64, 30, snow, 20, 1.6f, seed + 3);
        p.Noise(0, 48, 64, 16, f.TrunkA, f.TrunkB, 8, seed + 4);
        p.LinesV(0, 48, 64, 16, 7, 1, Shade(f.TrunkB, 0.8f));
        return p.Done();
    }
}
