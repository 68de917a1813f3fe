using System.Numerics;

namespace Game;

/// <summary>The game's icon, drawn by code: three balls dropping into a basin on a rounded sky tile. Used for the
/// window and, as a PNG, for the package's desktop entry.</summary>
public static class AppIcon
{
    public const int Size = 256;

    /// <summary>RGBA bytes, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        var rgba = new byte[size * size * 4];
        float px = 2f / size;
        var balls = new (Vector2 At, float R, Vector3 Colour)[]
        {
            (new(-0.22f, -0.44f), 0.21f, new(1f, 0.54f, 0.12f)),
            (new(0.22f, -0.44f), 0.21f, new(1f, 0.82f, 0.25f)),
            (new(0.06f, 0.4f), 0.21f, new(1f, 0.23f, 0.31f)),
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) * px - 1f, v = 1f - (y + 0.5f) * px; // v up
                // The tile: a rounded square, sky from light at the top to deeper blue below.
                float tile = RoundedBox(u, v, 0.92f, 0.92f, 0.3f);
                float a = Cover(-tile, px);
                var c = Vector3.Lerp(new Vector3(0.18f, 0.45f, 0.95f), new Vector3(0.55f, 0.85f, 1f), (v + 1f) / 2f);
                // The basin: a thick white U under the balls.
                float outer = RoundedBox(u, v + 0.38f, 0.66f, 0.42f, 0.12f);
                float inner = RoundedBox(u, v + 0.25f, 0.5f, 0.42f, 0.08f);
                float basin = MathF.Max(MathF.Max(outer, -inner), v - 0.02f); // open at the top
                c = Vector3.Lerp(c, new Vector3(1f, 1f, 1f), Cover(-basin, px));
                foreach (var (at, r, colour) in balls)
                {
                    float d = Vector2.Distance(new Vector2(u, v), at) - r;
                    // Lit from the upper left, a dark rim so they read on the sky.
                    float shade = 0.75f + 0.35f * Math.Clamp(((u - at.X) * -0.7f + (v - at.Y) * 0.7f) / r, -1f, 1f);
                    var ball = Vector3.Lerp(colour * shade, new Vector3(0.12f, 0.1f, 0.2f), Math.Clamp((d + 0.03f) / 0.03f, 0f, 1f));
                    c = Vector3.Lerp(c, Vector3.Min(ball, Vector3.One), Cover(-d, px));
                }
                int i = (y * size + x) * 4;
                rgba[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f);
                rgba[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f);
                rgba[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f);
                rgba[i + 3] = (byte)(a * 255f + 0.5f);
            }
        return rgba;
    }

    /// <summary>Signed distance to a rounded box of half sides hx, hy (negative inside).</summary>
    private static float RoundedBox(float u, float v, float hx, float hy, float radius)
    {
        float qx = MathF.Abs(u) - (hx - radius), qy = MathF.Abs(v) - (hy - radius);
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Coverage of a pixel by a shape whose signed inside distance is <paramref name="d"/>.</summary>
    private static float Cover(float d, float px) => Math.Clamp(d / px + 0.5f, 0f, 1f);
}
