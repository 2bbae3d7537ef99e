/*
 * Builds font bytes from the inside out: Format4 or Format12 makes a mapping body, a Subtable
 * labels it with platform and encoding, Cmap gathers the subtables, and Sfnt wraps the result as a
 * file. Both containers write a directory of offsets first and then the bodies in the same order,
 * so the two loops in each must stay in step. Numbers go through Be16 and Be32 because sfnt data
 * is big-endian. Input is not validated, which lets tests pass in damaged bodies.
 */
using System.Buffers.Binary;

namespace Broodmoon.Content.Tests.Fonts;

/// <summary>Writes tiny sfnt files holding only a 'cmap' table, to feed the character map reader.</summary>
internal static class FontBuilder
{
    public sealed record Subtable(int Platform, int Encoding, byte[] Body);

    /// <summary>A font file with one cmap table made of the given subtables.</summary>
    public static byte[] Font(params Subtable[] subtables) => Sfnt(("cmap", Cmap(subtables)));

    /// <summary>
    /// Each tag must be four ASCII characters, because the header size counts 16 bytes per record.
    /// Offsets are measured from the start of the file: with one table the header is 12 + 16 = 28
    /// bytes, so its body starts at 28.
    /// </summary>
    public static byte[] Sfnt(params (string tag, byte[] body)[] tables)
    {
        var header = 12 + tables.Length * 16;
        var output = new List<byte>();
        Be32(output, 0x00010000);
        Be16(output, tables.Length);
        // These are the binary search hints of the sfnt header, left at zero, as is the checksum
        // in each record below.
        Be16(output, 0); Be16(output, 0); Be16(output, 0);
        var offset = header;
        foreach (var (tag, body) in tables)
        {
            output.AddRange(tag.Select(c => (byte)c));
            Be32(output, 0);
            Be32(output, (uint)offset);
            Be32(output, (uint)body.Length);
            offset += body.Length;
        }
        foreach (var (_, body) in tables) output.AddRange(body);
        return output.ToArray();
    }

    public static byte[] Cmap(params Subtable[] subtables)
    {
        var output = new List<byte>();
        Be16(output, 0);
        Be16(output, subtables.Length);
        // Unlike the offsets in Sfnt, these count from the start of the cmap table. One subtable
        // starts at 4 + 8 = 12; with two, the first starts at 20.
        var offset = 4 + subtables.Length * 8;
        foreach (var s in subtables)
        {
            Be16(output, s.Platform);
            Be16(output, s.Encoding);
            Be32(output, (uint)offset);
            offset += s.Body.Length;
        }
        foreach (var s in subtables) output.AddRange(s.Body);
        return output.ToArray();
    }

    /// <summary>
    /// Format 4. Each segment maps start..end either by delta (glyphs null) or through the glyph
    /// array (one raw glyph id per code point; 0 means "no glyph"). The closing 0xFFFF segment is added.
    /// </summary>
    public static byte[] Format4(params (int start, int end, int delta, int[]? glyphs)[] segments)
    {
        // The closing segment's delta of 1 takes 0xFFFF to glyph 0 modulo 65536, so it covers no
        // character. Segments are written in the order given, so callers list them by ascending
        // code point.
        var segs = segments.Append((0xFFFF, 0xFFFF, 1, null)).ToArray();
        var n = segs.Length;
        var glyphArray = new List<int>();
        // An entry left at 0 tells a reader to use the delta instead of the array. For glyphs [3,
        // 4] and [9] plus the closing segment, n is 3: the first offset is 3 * 2 + 0 = 6, the
        // second 2 * 2 + 2 * 2 = 8.
        var rangeOffsets = new int[n];
        for (var i = 0; i < n; i++)
        {
            if (segs[i].Item4 is not { } glyphs) continue;
            // Bytes from this segment's idRangeOffset entry to its first glyph in the array.
            rangeOffsets[i] = (n - i) * 2 + glyphArray.Count * 2;
            // Appended only after the offset is taken, since the count before appending is the
            // index of this segment's first glyph.
            glyphArray.AddRange(glyphs);
        }
        var output = new List<byte>();
        Be16(output, 4);
        Be16(output, 16 + n * 8 + glyphArray.Count * 2);
        Be16(output, 0);
        Be16(output, n * 2);
        Be16(output, 0); Be16(output, 0); Be16(output, 0);
        foreach (var s in segs) Be16(output, s.Item2);
        // Padding that the format requires between the end codes and the start codes; it is part
        // of the 16 fixed bytes in the length above.
        Be16(output, 0);
        foreach (var s in segs) Be16(output, s.Item1);
        // Masking stores a negative delta as its 16-bit two's complement: -0x31 becomes 0xFFCF.
        foreach (var s in segs) Be16(output, s.Item3 & 0xFFFF);
        foreach (var r in rangeOffsets) Be16(output, r);
        foreach (var g in glyphArray) Be16(output, g);
        return output.ToArray();
    }

    /// <summary>
    /// Groups keep the order given, even when it is not ascending. Each takes 12 bytes after a
    /// 16-byte header whose last four bytes hold the group count.
    /// </summary>
    public static byte[] Format12(params (uint start, uint end, uint startGlyph)[] groups)
    {
        var output = new List<byte>();
        Be16(output, 12);
        Be16(output, 0);
        Be32(output, (uint)(16 + groups.Length * 12));
        Be32(output, 0);
        Be32(output, (uint)groups.Length);
        foreach (var (start, end, glyph) in groups)
        {
            Be32(output, start);
            Be32(output, end);
            Be32(output, glyph);
        }
        return output.ToArray();
    }

    private static void Be16(List<byte> output, int value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)value);
        output.AddRange(b.ToArray());
    }

    private static void Be32(List<byte> output, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        output.AddRange(b.ToArray());
    }
}
