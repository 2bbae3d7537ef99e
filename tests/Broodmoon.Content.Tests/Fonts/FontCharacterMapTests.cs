/*
 * Feeds fonts made by FontBuilder to FontCharacterMap.Codepoints and checks both outcomes: the
 * exact code points for readable maps, and a FormatException for broken ones. Each table row
 * carries a description that appears in the failure message.
 */
using Broodmoon.Content.Fonts;
using static Broodmoon.Content.Tests.Fonts.FontBuilder;

namespace Broodmoon.Content.Tests.Fonts;

public class FontCharacterMapTests
{
    /// <summary>
    /// Expected code points are ascending, even where the format 12 row gives its groups the other
    /// way round. Glyph 0 means not covered, however it is reached: with delta -0x31, 0x31 maps to
    /// 0 and drops out while 0x30 wraps to 0xFFFF and stays.
    /// </summary>
    public static TheoryData<string, byte[], int[]> Maps => new()
    {
        { "format 4 by delta", Font(new Subtable(3, 1, Format4((0x41, 0x43, 10 - 0x41, null)))), [0x41, 0x42, 0x43] },
        {
            // Glyph 0 inside the array is the "missing" box: that character is not covered.
            "format 4 through the glyph array", Font(new Subtable(3, 1, Format4((0x4E00, 0x4E03, 0, [5, 0, 7, 8])))),
            [0x4E00, 0x4E02, 0x4E03]
        },
        {
            "format 4, delta wrapping to glyph 0", Font(new Subtable(3, 1, Format4((0x30, 0x32, -0x31, null)))),
            [0x30, 0x32]
        },
        {
            "format 4, two segments with array offsets", Font(new Subtable(3, 1, Format4((0x61, 0x62, 0, [3, 4]), (0x7A, 0x7A, 0, [9])))),
            [0x61, 0x62, 0x7A]
        },
        {
            "format 12 beyond the basic plane, first glyph 0 skipped", Font(new Subtable(3, 10, Format12((0x1F600, 0x1F602, 0), (0x20, 0x20, 3)))),
            [0x20, 0x1F601, 0x1F602]
        },
        {
            "format 4 and 12 together are joined",
            Font(new Subtable(3, 1, Format4((0x41, 0x41, 1, null))), new Subtable(0, 4, Format12((0x42, 0x42, 2)))),
            [0x41, 0x42]
        },
        {
            // A Macintosh Roman table says nothing about Unicode.
            "non-Unicode subtables are ignored",
            Font(new Subtable(1, 0, Format4((0x80, 0x81, 1, null))), new Subtable(3, 1, Format4((0x41, 0x41, 1, null)))),
            [0x41]
        },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Reads_the_covered_code_points(string what, byte[] font, int[] expected)
    {
        Assert.True(expected.SequenceEqual(FontCharacterMap.Codepoints(font)), what);
    }

    public static TheoryData<string, byte[]> Broken
    {
        get
        {
            var good = Font(new Subtable(3, 1, Format4((0x41, 0x43, 1, null))));
            // Each damaged font starts from its own clone, so one change does not leak into
            // another row or into the good font that is cut below.
            var collection = (byte[])good.Clone();
            "ttcf"u8.CopyTo(collection);
            var tableOutside = (byte[])good.Clone();
            // The table record starts at byte 12 and its offset field 8 bytes in. Setting the top
            // byte turns 0x0000001C into 0x7F00001C.
            tableOutside[12 + 8] = 0x7F; // the cmap's offset far past the end
            var subtableOutside = (byte[])good.Clone();
            // The cmap starts at 12 + 16 = 28; skipping its 4-byte header and the platform and
            // encoding leads to byte 36, the top byte of the subtable offset.
            subtableOutside[12 + 16 + 4 + 4] = 0x7F;
            var array12 = Format12((0x41, 0x42, 1));
            // Byte 15 is the low byte of the big-endian group count. 200 groups would need 2400
            // bytes, and only 12 follow.
            array12[15] = 200; // claims 200 groups, holds one
            return new TheoryData<string, byte[]>
            {
                { "empty", [] },
                { "cut short", good[..(good.Length - 6)] },
                { "header only", good[..12] },
                { "a font collection", collection },
                { "not a font", "GIF89a, not a font at all"u8.ToArray() },
                { "no cmap table", Sfnt(("head", new byte[54])) },
                { "cmap table outside the file", tableOutside },
                { "subtable outside the table", subtableOutside },
                { "format 12 with more groups than bytes", Font(new Subtable(3, 10, array12)) },
                { "only a non-Unicode map", Font(new Subtable(1, 0, Format4((0x41, 0x41, 1, null)))) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_fonts_are_refused_with_a_format_error(string what, byte[] font)
    {
        // Catching whatever is thrown lets the assertion name a wrong exception type, such as an
        // index error, or report that nothing was thrown.
        var e = Record.Exception(() => FontCharacterMap.Codepoints(font));
        Assert.True(e is FormatException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }
}
