using System.Buffers.Binary;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Pictures through raylib's image functions (they need no window). The file's own header says what it
/// is and how large it claims to be; both are checked before raylib unpacks a single pixel, so a few kilobytes
/// claiming a giant picture never allocate it, and a PNG's image data is inflated here first (<see cref="PngCheck"/>)
/// so that it cannot unpack to more than that size either.</summary>
public sealed class RaylibImageCodec : IImageCodec
{
    // raylib's loaders are not documented as thread-safe; pictures are few and small, so one at a time is fine.
    private static readonly object gate = new();

    /// <summary>The library writes its notes to standard output, where headless runs print their results; the
    /// codec reports its own failures, so the library stays quiet until a window asks for its warnings.</summary>
    public RaylibImageCodec(bool quiet = true)
    {
        if (quiet) Raylib.SetTraceLogLevel(TraceLogLevel.None);
    }

    public DecodedImage Decode(ReadOnlySpan<byte> file, int maxSide)
    {
        var (type, w, h) = Sniff(file);
        if (w <= 0 || h <= 0) throw new ImageFormatException($"{type} with an empty size ({w}x{h})");
        if (w > maxSide || h > maxSide) throw new ImageFormatException($"{type} of {w}x{h} is larger than {maxSide}x{maxSide}");
        if (type == "PNG") PngCheck.Check(file);
        lock (gate)
        {
            var img = Raylib.LoadImageFromMemory(type == "PNG" ? ".png" : ".jpg", file.ToArray());
            try
            {
                unsafe
                {
                    if (img.Data == null || img.Width <= 0 || img.Height <= 0) throw new ImageFormatException($"damaged {type}");
                    if (img.Width != w || img.Height != h) throw new ImageFormatException($"{type} header says {w}x{h}, data is {img.Width}x{img.Height}");
                    Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                    if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8) throw new ImageFormatException($"{type} could not be converted to RGBA");
                    var pixels = new byte[w * h * 4];
                    new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
                    return new DecodedImage(w, h, pixels);
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
    }

    public unsafe byte[] EncodePng(DecodedImage image)
    {
        lock (gate)
        {
            fixed (byte* p = image.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                int size = 0;
                byte* png;
                fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
                if (png == null || size <= 0) throw new ImageFormatException("PNG encoding failed");
                try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
                finally { Raylib.MemFree(png); }
            }
        }
    }

    /// <summary>What the header says: "PNG" or "JPEG" and the claimed size.</summary>
    internal static (string Type, int Width, int Height) Sniff(ReadOnlySpan<byte> f)
    {
        ReadOnlySpan<byte> pngMagic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (f.Length >= 24 && f[..8].SequenceEqual(pngMagic) && f.Slice(12, 4).SequenceEqual("IHDR"u8))
            return ("PNG", Claimed(BinaryPrimitives.ReadUInt32BigEndian(f[16..])), Claimed(BinaryPrimitives.ReadUInt32BigEndian(f[20..])));
        if (f.Length >= 4 && f[0] == 0xFF && f[1] == 0xD8 && f[2] == 0xFF)
        {
            // Walk the segments up to the frame header, which holds the size.
            int pos = 2;
            while (pos + 4 <= f.Length)
            {
                if (f[pos] != 0xFF) break;
                byte marker = f[pos + 1];
                if (marker == 0xFF) { pos++; continue; } // fill byte
                if (marker is 0x01 or (>= 0xD0 and <= 0xD8)) { pos += 2; continue; } // no length
                if (marker is 0xD9 or 0xDA) break; // end, or scan data before any frame header
                int len = BinaryPrimitives.ReadUInt16BigEndian(f[(pos + 2)..]);
                if (len < 2) break;
                bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
                if (frame)
                {
                    if (pos + 9 > f.Length) break;
                    return ("JPEG", BinaryPrimitives.ReadUInt16BigEndian(f[(pos + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(f[(pos + 5)..]));
                }
                pos += 2 + len;
            }
            throw new ImageFormatException("JPEG without a readable frame header");
        }
        throw new ImageFormatException("not a PNG or JPEG picture");
    }

    private static int Claimed(uint v) => v > int.MaxValue ? int.MaxValue : (int)v;
}
