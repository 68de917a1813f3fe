using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>What a PNG file's image data inflates to, found in managed code before any native decoder sees the
/// file: a decoder that inflates until the stream ends would let a 2 MB file claiming 1024x1024 unpack to gigabytes.
/// The budget is the exact size of the rows the header describes, each with its filter byte.</summary>
public static class PngCheck
{
    private static ReadOnlySpan<byte> Magic => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Throws <see cref="ImageFormatException"/> unless the file is a PNG whose chunks are whole and whose
    /// image data inflates to no more than its header allows (and is a well-formed zlib stream while doing so).</summary>
    public static void Check(ReadOnlySpan<byte> file)
    {
        if (file.Length < 33 || !file[..8].SequenceEqual(Magic)) throw new ImageFormatException("not a PNG picture");
        var idat = new MemoryStream();
        long budget = -1;
        int pos = 8;
        bool ended = false;
        while (pos + 12 <= file.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            var type = file.Slice(pos + 4, 4);
            if (length > (uint)(file.Length - pos - 12)) throw new ImageFormatException("PNG chunk runs past the end of the file");
            var data = file.Slice(pos + 8, (int)length);
            if (pos == 8)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) throw new ImageFormatException("PNG without its header first");
                budget = Budget(data);
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            pos += 12 + (int)length;
        }
        if (budget < 0) throw new ImageFormatException("PNG without its header");
        if (idat.Length == 0) throw new ImageFormatException(ended ? "PNG without image data" : "PNG cut short before its image data");
        idat.Position = 0;
        long inflated = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var scratch = new byte[64 * 1024];
            int n;
            while ((n = z.Read(scratch)) > 0)
            {
                inflated += n;
                if (inflated > budget) throw new ImageFormatException($"PNG image data inflates to more than the {budget} bytes its header allows");
            }
        }
        catch (Exception e) when (e is not ImageFormatException) { throw new ImageFormatException($"damaged PNG image data ({e.Message})"); }
    }

    /// <summary>Bytes of filtered rows the header describes (all seven passes when interlaced).</summary>
    internal static long Budget(ReadOnlySpan<byte> ihdr)
    {
        long w = BinaryPrimitives.ReadUInt32BigEndian(ihdr), h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        int depth = ihdr[8], colour = ihdr[9], interlace = ihdr[12];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) throw new ImageFormatException($"PNG of colour type {colour} and depth {depth}");
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) throw new ImageFormatException($"PNG with a size of {w}x{h}");
        if (interlace > 1) throw new ImageFormatException($"PNG with interlace method {interlace}");
        int bits = channels * depth;
        long Rows(long pw, long ph) => pw == 0 || ph == 0 ? 0 : ph * (1 + (pw * bits + 7) / 8);
        if (interlace == 0) return Rows(w, h);
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (int p = 0; p < passes.Length; p += 4)
            total += Rows((w - passes[p] + passes[p + 2] - 1) / passes[p + 2], (h - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3]);
        return total;
    }
}
