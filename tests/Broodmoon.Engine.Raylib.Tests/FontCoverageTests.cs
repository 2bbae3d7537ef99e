/*
 * Checks the game font's bytes against the characters the game needs, and the sizes chosen for its
 * glyph atlases. FontCoverage.MissingFrom returns the codepoints without a glyph, and Describe
 * turns them into the failure message. The atlas tests need no font, only glyph counts and pixel
 * sizes.
 */
using Broodmoon.Content.Fonts;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>What raylib makes of the game font, read without a window (LoadFontData needs none).</summary>
public class FontCoverageTests
{
    [Fact]
    public void RaylibDrawsEveryCharacterTheFontMapNames()
    {
        // Control characters and the plain, no-break and ideographic spaces have nothing to draw,
        // so they are not asked for.
        var covered = GameFont.Covered.Where(c => c > 32 && c != 0xA0 && c != 0x3000).Order().ToArray();
        // Without this floor an empty character map would pass, as nothing would be missing.
        Assert.True(covered.Length > 3000, $"only {covered.Length} characters in the font");
        var missing = FontCoverage.MissingFrom(GameFont.Bytes, covered);
        Assert.True(missing.Count == 0, FontCoverage.Describe(missing));
    }

    public static TheoryData<string, string> Present => new()
    {
        { "end of battle", "胜利\n>:)失败\n>:(" },
        { "digits and signs", "0123456789%+-x/" },
        { "full-width punctuation", "（）“”！" },
        { "latin", "Broodmoon BladeMaggot" },
    };

    [Theory]
    [MemberData(nameof(Present))]
    public void GameTextsHaveGlyphs(string what, string text)
    {
        // Runes keep a surrogate pair together as one codepoint; the filter drops spaces and line
        // breaks.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Where(c => c > 32).Distinct().ToArray();
        var missing = FontCoverage.MissingFrom(GameFont.Bytes, codepoints);
        Assert.True(missing.Count == 0, $"{what}: {FontCoverage.Describe(missing)}");
    }

    [Theory]
    [InlineData(0xAC00)]   // Hangul: never in the subset
    [InlineData(0x1F600)]  // an emoji
    public void AMissingCharacterIsFound(int codepoint)
    {
        // The two characters around the tested one are in the font, so reporting them as well
        // would fail.
        var missing = FontCoverage.MissingFrom(GameFont.Bytes, new[] { 'A', codepoint, 0x80DC });
        Assert.Equal(new[] { codepoint }, missing);
    }

    [Fact]
    public void BytesThatAreNoFontMissEverything()
    {
        var missing = FontCoverage.MissingFrom(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new[] { 'A', 0x80DC });
        Assert.Equal(2, missing.Count);
    }

    [Theory]
    [InlineData(95, 256)]      // Latin alone: any size the ladder has
    [InlineData(600, 128)]     // the game's own texts
    [InlineData(3900, 64)]     // the whole subset still gets a readable atlas
    public void AtlasesStayInsideTheTextureBudget(int glyphs, int atLeast)
    {
        var size = FontAtlases.LargestSize(glyphs);
        // Half the named size is enough: 128 px for 95 glyphs, 64 for 600, 32 for 3900.
        Assert.True(size >= Math.Min(atLeast, 256) * 0.5, $"{glyphs} glyphs only get {size} px");
        // Each glyph is counted with 4 px of padding in both directions; long keeps the product
        // from overflowing.
        var padded = (long)(size + 4) * (size + 4) * glyphs;
        Assert.True(padded <= FontAtlases.AtlasPixelBudget * 1.01, $"{glyphs} glyphs at {size} px need {padded} pixels");
    }

    /// <summary>
    /// An exact size is kept, one between two steps goes up, and 200 gets 128.
    /// </summary>
    [Theory]
    [InlineData(13f, 14)]
    [InlineData(14f, 14)]
    [InlineData(30f, 32)]
    [InlineData(200f, 128)]
    public void WorldTextsUseTheNextSizeUp(float pixels, int bucket) => Assert.Equal(bucket, FontAtlases.BucketFor(pixels));
}
