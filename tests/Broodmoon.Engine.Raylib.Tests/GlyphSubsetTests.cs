using Broodmoon.Content.Fonts;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// What a large atlas is made of: the characters drawn at its size, of the game's set only, and
/// raylib's stand-in '?' from the start, so a character the game's set lacks still shows as the
/// stand-in, as it would from an atlas of the whole set. It is made again only for a character
/// it did not hold.
/// </summary>
public class GlyphSubsetTests
{
    private static readonly int[] GameSet = " ?01胜利失败".EnumerateRunes().Select(r => r.Value).Distinct().Order().ToArray();

    public static TheoryData<string[], string, bool[]> Cases => new()
    {
        // texts drawn in turn, what the atlas holds after the last, whether each text had it made again
        { new[] { "胜利" }, "?利胜", new[] { true } },
        { new[] { "胜利", "胜利", "利" }, "?利胜", new[] { true, false, false } },
        { new[] { "胜利", "失败 10" }, " ?01利失胜败", new[] { true, true } },
        // Outside the game's set (and control characters): nothing to add, the stand-in shows.
        { new[] { "X\n", "胜X" }, "?胜", new[] { false, true } },
        { new[] { "", "?" }, "?", new[] { false, false } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_large_atlas_holds_what_was_drawn_at_it_and_the_stand_in(string[] texts, string held, bool[] remade)
    {
        var subset = new GlyphSubset(GameSet);
        var grew = texts.Select(t => subset.Take(t)).ToArray();
        Assert.Equal(remade, grew);
        Assert.Equal(held.EnumerateRunes().Select(r => r.Value).Order(), subset.Codepoints);
    }

    [Fact]
    public void Without_a_stand_in_in_the_game_s_set_only_drawn_characters_are_held()
    {
        var subset = new GlyphSubset(new[] { (int)'利', (int)'胜' });
        Assert.Empty(subset.Codepoints);
        Assert.True(subset.Take("利"));
        Assert.Equal(new[] { (int)'利' }, subset.Codepoints);
    }

    public static TheoryData<string, int> FewGlyphs => new()
    {
        // Raylib sizes an atlas by the glyphs' area and drops what does not fit: with two or
        // three glyphs the last was dropped at most large sizes (a title drew as "图" alone).
        { "?图鉴", 41 }, { "?图鉴", 56 }, { "?图鉴", 64 }, { "?图鉴", 80 }, { "?图鉴", 114 },
        { "?利胜", 72 }, { "?", 96 }, { "?>:)利胜", 48 }, { "?0123456789", 100 },
        { "?巢月虫之", 88 },
    };

    [Theory]
    [MemberData(nameof(FewGlyphs))]
    public void Every_character_of_a_small_set_lands_on_its_atlas_clear_of_the_others(string text, int size)
    {
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().Order().ToArray();
        Assert.True(FontAtlases.PacksWhole(GameFont.Bytes, size, codepoints), $"'{text}' at {size} px");
    }

    [Theory]
    [InlineData(12)]
    [InlineData(32)]
    public void Every_character_of_the_whole_set_lands_on_its_atlas_clear_of_the_others(int size)
    {
        var codepoints = GameFont.Covered.Where(c => c >= 32).Distinct().Order().Take(1500).ToArray();
        Assert.True(FontAtlases.PacksWhole(GameFont.Bytes, size, codepoints));
    }
}
