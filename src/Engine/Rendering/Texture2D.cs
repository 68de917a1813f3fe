/*
 * Keeps an image in one byte array, which SetPixel and GetPixel address by the same offset; pixel
 * writes leave Version as it is, and only MarkChanged raises it.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>RGBA8 pixels made by code, rows from the top.</summary>
public sealed class Texture2D
{
    private static int nextId;
    /// <summary>
    /// The atomic increment gives textures created on different threads distinct ids, starting at
    /// 1.
    /// </summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "texture";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width; Height = height; Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // With Width 4, pixel (1, 2) starts at byte 36; x must stay below Width, or the offset
        // falls in a later row.
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Clamps after rounding, so 0.5 becomes 128 and 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    public override string ToString() => Name;
}
