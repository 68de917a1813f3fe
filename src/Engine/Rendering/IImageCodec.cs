namespace Engine.Rendering;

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
