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

/// <summary>Bytes that are not a picture the codec reads, or one it refuses (too large, damaged).</summary>
public sealed class ImageFormatException(string message) : Exception(message);

/// <summary>Reads and writes picture files. The engine has no decoder of its own: the window backend supplies one
/// (and the executable installs it for headless runs too). Implementations must be safe to call from any thread.</summary>
public interface IImageCodec
{
    /// <summary>Decodes a PNG or JPEG file. A picture whose width or height exceeds <paramref name="maxSide"/> is
    /// refused before its pixels are unpacked, so a small file cannot claim a huge picture.</summary>
    /// <exception cref="ImageFormatException">not a picture, damaged, or too large</exception>
    DecodedImage Decode(ReadOnlySpan<byte> file, int maxSide);

    /// <summary>Encodes RGBA8 pixels (rows from the top) as a PNG file.</summary>
    byte[] EncodePng(DecodedImage image);
}

/// <summary>Static access to the current context's picture codec (<see cref="Core.EngineContext.ImageCodec"/>),
/// installed once at start-up.</summary>
public static class ImageCodec
{
    /// <summary>Null until a backend installs one.</summary>
    public static IImageCodec? Current => Core.EngineContext.Current.ImageCodec;

    public static void Install(IImageCodec? codec) => Core.EngineContext.Current.ImageCodec = codec;
}
