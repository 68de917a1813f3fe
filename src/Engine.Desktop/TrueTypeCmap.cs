/*
 * Reads the character map straight from the raw bytes of a TrueType file and returns the code
 * points that lead to a real glyph. The single method works in three steps: it finds the cmap
 * table in the font's directory, picks the best Unicode subtable, then walks its segments or
 * groups. A header, directory or table offset that fails its bounds check gives an empty set, not
 * an exception.
 */
using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>Which characters a TrueType file maps (its cmap table, formats 4 and 12). Lets the atlas ask each font
/// only for glyphs it really has, so a Latin face and a CJK face can be merged into one atlas.</summary>
public static class TrueTypeCmap
{
    public static HashSet<int> Codepoints(ReadOnlySpan<byte> ttf)
    {
        var result = new HashSet<int>();
        if (ttf.Length < 12) return result;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(ttf);
        if (tag == 0x74746366) return result; // 'ttcf': collections are not supported by the loader either
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory starts after the 12-byte header, in records of 16 bytes: the tag comes
            // first and the table's offset from the start of the file at byte 8.
            int rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) return result;
            if (BinaryPrimitives.ReadUInt32BigEndian(ttf[rec..]) == 0x636D6170) { cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(rec + 8)..]); break; }
        }
        if (cmap < 0 || cmap + 4 > ttf.Length) return result;
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > ttf.Length) break;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(ttf[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(ttf[(rec + 2)..]);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(rec + 4)..]);
            if (off + 2 > ttf.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(ttf[off..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins wherever it stands in the list, since it reaches beyond 0xFFFF;
            // format 4 is taken only while nothing else has been found.
            if (format == 12 && bestFormat != 12) { best = off; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = off; bestFormat = 4; }
        }
        if (best < 0) return result;
        var t = ttf[best..];
        if (bestFormat == 4)
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(t[6..]);
            // Four parallel arrays of segX2 bytes each follow the 14-byte header, with two padding
            // bytes after the first. With two segments segX2 is 4, so they begin at 14, 20, 24 and
            // 28.
            int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
                short delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
                int rangeOff = BinaryPrimitives.ReadUInt16BigEndian(t[(ranges + s * 2)..]);
                // The counter is an int so that a segment ending at 0xFFFF cannot wrap round;
                // 0xFFFF itself only closes the table.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum is taken modulo 65536: character 65 with delta -29 gives glyph 36.
                    if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from the position of its own entry in the array,
                        // hence the entry's address in the sum.
                        int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                        if (at + 2 > t.Length) break;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                        // Zero means a missing glyph and must stay zero, so delta is added only to
                        // other values.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) result.Add(c);
                }
            }
        }
        else
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (int g = 0; g < groups; g++)
            {
                int at = 16 + g * 12;
                if (at + 12 > t.Length) break;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(t[at..]);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(t[(at + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(t[(at + 8)..]);
                // The upper limit keeps to valid Unicode and also ends the loop before a uint
                // could wrap. Glyphs rise by one along the group, so only the character landing on
                // glyph 0 is left out.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) result.Add((int)c);
            }
        }
        return result;
    }
}
