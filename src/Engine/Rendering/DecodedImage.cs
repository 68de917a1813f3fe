namespace Engine.Rendering;

/// <summary>Pixels of a decoded picture: RGBA8, rows from the top.</summary>
public sealed class DecodedImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public DecodedImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        Width = width; Height = height; Pixels = pixels;
    }

    /// <summary>A texture holding these pixels (for interface sprites: clamped, smooth).</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { Name = name, Repeat = false };
        Pixels.CopyTo(t.Pixels, 0);
        return t;
    }
}
