using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Paints the simulated host's icons: a rounded square in a colour of its own (hues spread round the
/// wheel), a white shape, and the icon's number on a dark badge, so a swapped icon is easy to tell apart.</summary>
public static class IconPainter
{
    private const int Samples = 3; // per axis, for smooth edges

    public static DecodedImage Paint(int index, int count)
    {
        int n = SimIconServer.Side;
        var px = new byte[n * n * 4];
        float hue = ((index * 0.618034f) % 1f + 1f) % 1f;
        var top = MathX.HsvToRgb(hue, 0.55f, 1f);
        var bottom = MathX.HsvToRgb((hue + 0.06f) % 1f, 0.9f, 0.82f);
        int shape = index % 6;
        string number = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float plate = 0, mark = 0, badge = 0, digit = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float fx = x + (sx + 0.5f) / Samples, fy = y + (sy + 0.5f) / Samples;
                        float u = fx / n * 2f - 1f, v = 1f - fy / n * 2f; // [-1, 1], v up
                        if (InRoundedSquare(u, v, 0.94f, 0.24f)) plate++;
                        if (InShape(shape, u, v + 0.06f)) mark++;
                        float bu = u - 0.58f, bv = v + 0.58f;
                        if (bu * bu + bv * bv < 0.3f * 0.3f) badge++;
                        if (InNumber(number, bu, bv)) digit++;
                    }
                float k = 1f / (Samples * Samples);
                plate *= k; mark *= k; badge *= k; digit *= k;
                float t = y / (float)(n - 1);
                var c = Color.Lerp(top, bottom, t);
                c = Color.Lerp(c, Color.White, mark * 0.95f);
                c = Color.Lerp(c, new Color(0.12f, 0.1f, 0.2f, 1f), badge * 0.85f);
                c = Color.Lerp(c, Color.White, digit);
                int i = (y * n + x) * 4;
                px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(plate);
            }
        return new DecodedImage(n, n, px);
    }

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static bool InRoundedSquare(float u, float v, float half, float r)
    {
        float dx = MathF.Max(MathF.Abs(u) - (half - r), 0), dy = MathF.Max(MathF.Abs(v) - (half - r), 0);
        return MathF.Abs(u) <= half && MathF.Abs(v) <= half && dx * dx + dy * dy <= r * r;
    }

    private static bool InShape(int shape, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case 0: return r < 0.42f;                                                   // disc
            case 1: return v > -0.36f && v < 0.46f && MathF.Abs(u) < 0.48f * (0.46f - v) / 0.82f; // triangle
            case 2:                                                                      // five-pointed star
            {
                const float outer = 0.5f, inner = 0.22f, half = MathF.PI / 5f;
                float a = MathF.Atan2(u, v) + 2f * MathF.PI; // from straight up, made positive; a point is at the top
                float phi = a % (2f * half);
                if (phi > half) phi = 2f * half - phi;
                // Distance to the edge from a point to the next notch, along this direction.
                float edge = outer * inner * MathF.Sin(half) / (outer * MathF.Sin(phi) + inner * MathF.Sin(half - phi));
                return r < edge;
            }
            case 3: return MathF.Abs(u) + MathF.Abs(v) < 0.5f;                          // diamond
            case 4: return r > 0.24f && r < 0.44f;                                      // ring
            default: return (MathF.Abs(u) < 0.14f && MathF.Abs(v) < 0.44f) || (MathF.Abs(v) < 0.14f && MathF.Abs(u) < 0.44f); // plus
        }
    }

    // 3 × 5 digits, rows from the top.
    private static readonly string[] Digits =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    ];

    /// <summary>Whether (u, v), relative to the badge's centre, falls on the number's strokes.</summary>
    private static bool InNumber(string number, float u, float v)
    {
        const float cell = 0.07f; // one font pixel, in icon units
        float width = (number.Length * 4 - 1) * cell, height = 5 * cell;
        float cx = (u + width / 2f) / cell, cy = (height / 2f - v) / cell;
        if (cx < 0 || cy < 0 || cy >= 5) return false;
        int col = (int)cx, row = (int)cy;
        int d = col / 4, dc = col % 4;
        if (d >= number.Length || dc == 3) return false;
        return Digits[number[d] - '0'][row * 3 + dc] == '1';
    }
}
