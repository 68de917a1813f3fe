using System.Buffers.Binary;
using System.Numerics;
using Engine.Desktop;
using Engine.UI;

namespace Engine.Tests;

/// <summary>How the window fits the portrait picture and maps the mouse into it.</summary>
public class DesktopWindowTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: exact fit, no bars
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars top and bottom
    [InlineData(541, 960, 0, 0, 540, 960)]      // one pixel too wide: the spare column is a bar
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    public void Viewport_keeps_the_design_aspect_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var v = Letterbox.Fit(ww, wh);
        Assert.Equal(new Viewport(x, y, w, h), v);
        Assert.True(v.X + v.Width <= ww && v.Y + v.Height <= wh);
        // Within a pixel of 9:16.
        Assert.InRange(v.Width * 16 - v.Height * 9, -16, 16);
    }

    [Theory]
    [InlineData(270 + 270, 480, 270, 480, 360, 640)]   // centre of the picture in a 1080 × 960 window
    [InlineData(270, 0, 0, 0, 0, 1280)]                // top-left corner of the picture
    [InlineData(10, 500, 0, 500, 0, 1280 - 500 * 1280f / 960)] // on the left bar: clamped to the edge
    [InlineData(1079, 959, 539, 959, 539 * 720f / 540, 1280 - 959 * 1280f / 960)]
    public void Pointer_maps_from_window_pixels_to_viewport_pixels_and_canvas_units(float wx, float wy, float vx, float vy, float cx, float cy)
    {
        var viewport = Letterbox.Fit(1080, 960);
        Assert.Equal(new Viewport(270, 0, 540, 960), viewport);
        var v = Letterbox.WindowToViewport(new Vector2(wx, wy), viewport);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        var c = Letterbox.WindowToCanvas(new Vector2(wx, wy), viewport);
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
    }

    [Fact]
    public void Gl_viewport_counts_rows_from_the_bottom()
    {
        Assert.Equal((0, 120, 540, 960), Letterbox.ToGl(new Viewport(0, 120, 540, 960), 1200));
        Assert.Equal((0, 40, 540, 960), Letterbox.ToGl(new Viewport(0, 200, 540, 960), 1200));
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData(" 720X1280 ", 720, 1280)]
    public void Window_size_option_parses(string text, int w, int h) => Assert.Equal((w, h), DesktopOptions.ParseSize(text));

    [Theory]
    [InlineData("540")]
    [InlineData("0x960")]
    [InlineData("axb")]
    [InlineData("540x960x2")]
    public void Bad_window_sizes_are_refused(string text) => Assert.Throws<FormatException>(() => DesktopOptions.ParseSize(text));

    // ---- which characters a font file has (decides which face each glyph of the atlas comes from) ----

    private static byte[] FontWithCmap(byte[] subtable, ushort platform = 3, ushort encoding = 1)
    {
        // Offset table with one table record ('cmap'), then the cmap header with one encoding record.
        var f = new byte[12 + 16 + 4 + 8 + subtable.Length];
        BinaryPrimitives.WriteUInt32BigEndian(f, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12), 0x636D6170);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(24), (uint)(12 + subtable.Length));
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(30), 1);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(32), platform);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(34), encoding);
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(36), 12);
        subtable.CopyTo(f, 40);
        return f;
    }

    private static byte[] Format4(params (ushort Start, ushort End, short Delta)[] segments)
    {
        var segs = segments.Append(((ushort)0xFFFF, (ushort)0xFFFF, (short)1)).ToArray();
        int n = segs.Length;
        var t = new byte[16 + n * 8];
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), (ushort)t.Length);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), (ushort)(n * 2));
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(14 + i * 2), segs[i].Item2);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(16 + n * 2 + i * 2), segs[i].Item1);
            BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(16 + n * 4 + i * 2), segs[i].Item3);
        }
        return t;
    }

    private static byte[] Format12(params (uint Start, uint End, uint Glyph)[] groups)
    {
        var t = new byte[16 + groups.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(t, 12);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(4), (uint)t.Length);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(16 + i * 12), groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(20 + i * 12), groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(24 + i * 12), groups[i].Glyph);
        }
        return t;
    }

    [Fact]
    public void Font_characters_are_read_from_the_cmap()
    {
        // Format 4: 'A'..'Z' mapped; a segment whose delta sends its only character to glyph 0 maps nothing.
        var latin = TrueTypeCmap.Codepoints(FontWithCmap(Format4((0x41, 0x5A, -0x40), (0x61, 0x61, -0x61))));
        Assert.Contains('A', latin);
        Assert.Contains('Z', latin);
        Assert.DoesNotContain('a', latin);
        Assert.DoesNotContain(0x9EA6, latin);
        Assert.Equal(26, latin.Count);

        // Format 12 covers CJK: 麦克斯 are U+9EA6, U+514B, U+65AF.
        var cjk = TrueTypeCmap.Codepoints(FontWithCmap(Format12((0x4E00, 0x9FFF, 100), (0x514B, 0x514B, 7))));
        Assert.Contains(0x9EA6, cjk);
        Assert.Contains(0x65AF, cjk);
        Assert.DoesNotContain('A', cjk);

        // A non-Unicode encoding record is ignored, and so is a collection or junk.
        Assert.Empty(TrueTypeCmap.Codepoints(FontWithCmap(Format4((0x41, 0x5A, -0x40)), platform: 1, encoding: 0)));
        Assert.Empty(TrueTypeCmap.Codepoints("ttcf\0\0\0\0\0\0\0\0"u8));
        Assert.Empty(TrueTypeCmap.Codepoints(new byte[5]));
    }
}
