/*
 * Checks that pictures survive encoding and decoding, and that bad or oversized files end in
 * ImageFormatException. Inputs are made in memory by Checker, or by raylib itself for JPEG, and
 * some are then damaged on purpose before Decode sees them. The second class checks the byte count
 * that PngCheck.Budget derives from a bare PNG header.
 */
using System.Buffers.Binary;
using Engine.Desktop;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Tests;

/// <summary>Pictures through raylib's image functions, without a window.</summary>
public class RaylibImageCodecTests
{
    private readonly RaylibImageCodec codec = new();

    /// <summary>
    /// Red alternates per pixel, green follows x and blue follows y. The red pattern alone would
    /// survive a vertical flip of five rows, since rows y and 4 - y match; blue gives it away. The
    /// alpha of 128 shows that transparency is kept.
    /// </summary>
    private static DecodedImage Checker(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool on = (x + y) % 2 == 0;
                px[i] = (byte)(on ? 250 : 10); px[i + 1] = (byte)(x * 20); px[i + 2] = (byte)(y * 30); px[i + 3] = (byte)(on ? 255 : 128);
            }
        return new DecodedImage(w, h, px);
    }

    [Fact]
    public void A_png_comes_back_pixel_for_pixel_with_its_rows_from_the_top()
    {
        var picture = Checker(7, 5);
        var back = codec.Decode(codec.EncodePng(picture), 64);
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    [Fact]
    public void A_jpeg_decodes_to_rgba_of_its_own_size()
    {
        // raylib writes JPEG only to files.
        string path = Path.Combine(Path.GetTempPath(), $"codec-test-{Guid.NewGuid():N}.jpg");
        byte[] jpg;
        var img = Raylib.GenImageColor(40, 24, new Raylib_cs.Color(200, 40, 40, 255));
        try
        {
            Assert.True(Raylib.ExportImage(img, path));
            jpg = File.ReadAllBytes(path);
        }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
        // FF D8 opens a JPEG, so this confirms the format raylib wrote before the decoder is
        // judged on it.
        Assert.Equal([0xFF, 0xD8], jpg[..2]);

        var back = codec.Decode(jpg, 64);
        Assert.Equal((40, 24), (back.Width, back.Height));
        int mid = (12 * 40 + 20) * 4;
        Assert.InRange(back.Pixels[mid], 185, 215); // lossy, but red
        Assert.InRange(back.Pixels[mid + 1], 25, 55);
        Assert.Equal(255, back.Pixels[mid + 3]);
    }

    /// <summary>
    /// 65 x 1 and 1 x 65 hold few pixels, so refusing them takes a limit on each side, not on the
    /// area.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(65, 1)]
    [InlineData(1, 65)]
    public void A_picture_claiming_more_than_the_limit_is_refused_from_its_header(int w, int h)
    {
        // A real PNG with its header's size changed: the limit must act before raylib unpacks anything.
        var png = codec.EncodePng(Checker(4, 4));
        // Width sits at byte 16, after the 8-byte signature and the chunk's length and type. The
        // CRC is left stale, so the message check tells a refusal for size from one for damage.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)h);
        var e = Assert.Throws<ImageFormatException>(() => codec.Decode(png, 64));
        Assert.Contains("larger than 64x64", e.Message);
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        // 33 bytes are the signature (8) and the whole IHDR chunk (25), so that case has a header
        // and no picture data.
        var png = new RaylibImageCodec().EncodePng(Checker(16, 16));
        return new()
        {
            { "empty", [] },
            { "html", "<html><body>moved</body></html>"u8.ToArray() },
            { "gif", "GIF89a\x10\0\x10\0"u8.ToArray() },
            { "png cut short", png[..(png.Length / 2)] },
            { "png header only", png[..33] },
            { "jpeg without a frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02, 0x00] },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_whole_png_or_jpeg_are_refused(string what, byte[] file)
    {
        Assert.NotEmpty(what);
        Assert.Throws<ImageFormatException>(() => codec.Decode(file, 64));
    }
}

/// <summary>The inflated-size budget a PNG header allows.</summary>
public class PngBudgetTests
{
    // Width, height, bit depth, colour type, interlace: the bytes of filtered rows.
    [Theory]
    [InlineData(8, 8, 8, 6, 0, 8 * (1 + 32))]
    [InlineData(1024, 1024, 8, 6, 0, 1024 * (1 + 4096))]
    [InlineData(3, 2, 1, 0, 0, 2 * (1 + 1))]        // bits packed, a row rounded up to a byte
    [InlineData(5, 1, 16, 2, 0, 1 + 30)]
    [InlineData(1, 1, 8, 6, 1, 5)]                  // interlaced: only the first pass has pixels
    [InlineData(8, 8, 8, 6, 1, 5 + 5 + 9 + 18 + 34 + 68 + 132)]
    public void The_budget_is_the_filtered_rows_of_every_pass(int w, int h, int depth, int colour, int interlace, long bytes)
    {
        // Each row costs one filter byte plus its pixels: 3 pixels of 1 bit fit in a byte, so two
        // rows need 2 * (1 + 1) = 4. Interlacing splits 8 x 8 into seven passes, the last 8 wide
        // and 4 high: 4 * (1 + 32) = 132.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        (ihdr[8], ihdr[9], ihdr[12]) = ((byte)depth, (byte)colour, (byte)interlace);
        Assert.Equal(bytes, PngCheck.Budget(ihdr));
    }
}
