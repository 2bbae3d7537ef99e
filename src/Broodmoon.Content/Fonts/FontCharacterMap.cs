/*
 * Works out which characters a font file can draw. Codepoints finds the cmap table through the
 * table directory, walks its subtable records and passes each Unicode subtable of a known format
 * to a reader; the readers add to one shared set, so subtables that overlap merge. Offsets inside
 * a subtable count from the start of that subtable's slice. Numbers are big-endian, and U16 and
 * U32 call Need before they read, which is what turns truncated data into a FormatException.
 */
using System.Buffers.Binary;

namespace Broodmoon.Content.Fonts;

/// <summary>
/// Reads which characters a TrueType/OpenType font can draw, from its 'cmap' table (the
/// Unicode subtables of format 4 and 12). Needs no rasteriser, so tests and tools can check
/// the font's coverage without a window. Malformed data is reported as a FormatException,
/// never as an out-of-range read.
/// </summary>
public static class FontCharacterMap
{
    /// <summary>The highest code point Unicode has.</summary>
    private const int MaxCodepoint = 0x10FFFF;

    /// <summary>Code points that map to a real glyph (not glyph 0, the "missing" box), sorted.</summary>
    public static int[] Codepoints(ReadOnlySpan<byte> font)
    {
        var cmap = FindTable(font, "cmap");
        var numSubtables = U16(cmap, 2);
        var found = new HashSet<int>();
        var readAny = false;
        for (var i = 0; i < numSubtables; i++)
        {
            // Records of 8 bytes follow a 4-byte header, so record 0 starts at 4 and record 1 at
            // 12.
            var record = 4 + i * 8;
            var platform = U16(cmap, record);
            var encoding = U16(cmap, record + 2);
            var offset = U32(cmap, record + 4);
            if (!IsUnicode(platform, encoding)) continue;
            // Compared as unsigned before the cast below, so a huge offset is refused here instead
            // of turning negative.
            if (offset >= (uint)cmap.Length) throw new FormatException("A cmap subtable lies outside the table.");
            var sub = cmap[(int)offset..];
            // Other formats are passed over; they only matter if no readable subtable turns up at
            // all.
            switch (U16(sub, 0))
            {
                case 4: ReadFormat4(sub, found); readAny = true; break;
                case 12: ReadFormat12(sub, found); readAny = true; break;
            }
        }
        // Tells "no readable map" apart from a readable map with no glyphs, which gives an empty
        // array.
        if (!readAny) throw new FormatException("The font has no Unicode character map of format 4 or 12.");
        var result = found.ToArray();
        Array.Sort(result);
        return result;
    }

    // Windows Unicode BMP (3,1) and full repertoire (3,10); every Unicode-platform (0,x) table.
    private static bool IsUnicode(int platform, int encoding) => platform == 0 || (platform == 3 && encoding is 1 or 10);

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var version = U32(font, 0);
        if (version == 0x74746366) throw new FormatException("A font collection (.ttc) holds several faces: take one face out first.");
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new FormatException("Not a TrueType or OpenType font.");
        var numTables = U16(font, 4);
        for (var i = 0; i < numTables; i++)
        {
            // The directory starts after a 12-byte header; each 16-byte record holds the tag, a
            // checksum, the offset and the length.
            var record = 12 + i * 16;
            Need(font, record, 16);
            var t = font.Slice(record, 4);
            if (t[0] != tag[0] || t[1] != tag[1] || t[2] != tag[2] || t[3] != tag[3]) continue;
            var offset = U32(font, record + 8);
            var length = U32(font, record + 12);
            // Written as a subtraction because offset + length could wrap around in 32 bits; the
            // first test keeps the subtraction from going below zero.
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
                throw new FormatException($"The '{tag}' table lies outside the file.");
            return font.Slice((int)offset, (int)length);
        }
        throw new FormatException($"The font has no '{tag}' table.");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> found)
    {
        // The table stores twice the segment count. With 3 segments the four arrays start at 14,
        // 22, 28 and 34; the extra 2 before the starts skips a padding field.
        var segCount = U16(sub, 6) / 2;
        var ends = 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        // The last array ends furthest out, so this one check covers all four.
        Need(sub, rangeOffsets, segCount * 2);
        for (var s = 0; s < segCount; s++)
        {
            var end = U16(sub, ends + s * 2);
            var start = U16(sub, starts + s * 2);
            var delta = U16(sub, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(sub, rangeOffsetAt);
            if (start > end) continue;
            for (var c = start; c <= end; c++)
            {
                if (c == 0xFFFF) break; // the closing segment maps nothing
                int glyph;
                // The delta wraps at 65536, which lets it act as a negative number: 0x41 + 0xFFE3
                // gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the idRangeOffset entry itself into the glyph array.
                    glyph = U16(sub, rangeOffsetAt + rangeOffset + (c - start) * 2);
                    // A zero in the glyph array means "missing" and must stay zero; adding the
                    // delta first would make it look like a real glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) found.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> found)
    {
        var groups = U32(sub, 12);
        // The product is taken in 64 bits and capped, so an absurd group count fails in Need.
        // Passing it also keeps the int arithmetic on g below in range.
        Need(sub, 16, checked((int)Math.Min(groups * 12L, int.MaxValue)));
        for (var g = 0L; g < groups; g++)
        {
            var at = 16 + (int)g * 12;
            var start = U32(sub, at);
            var end = U32(sub, at + 4);
            var startGlyph = U32(sub, at + 8);
            if (start > end || start > MaxCodepoint) continue;
            // Without this cap an end of 0xFFFFFFFF would keep c <= end true for ever, as c wraps
            // to 0.
            end = Math.Min(end, MaxCodepoint);
            // Glyph numbers rise along with the code points, so a group starting at glyph 0 loses
            // just its first character.
            for (var c = start; c <= end; c++)
                if (startGlyph + (c - start) != 0) found.Add((int)c);
        }
    }

    private static void Need(ReadOnlySpan<byte> data, int offset, int count)
    {
        // Subtracting count from the length avoids the overflow that offset + count could cause.
        if (offset < 0 || count < 0 || offset > data.Length - count) throw new FormatException("The font data ends too early.");
    }

    private static int U16(ReadOnlySpan<byte> data, int offset)
    {
        Need(data, offset, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    }

    private static uint U32(ReadOnlySpan<byte> data, int offset)
    {
        Need(data, offset, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
    }
}
