namespace Broodmoon.Content.Fonts;

/// <summary>
/// The game's font: a subset of WenQuanYi Micro Hei (Chinese, Latin, digits, punctuation), built
/// into this assembly so Chinese shows on machines without any CJK font installed.
/// tools/font/make-subset.sh makes it.
/// </summary>
public static class GameFont
{
    /// <summary>The name the font is embedded under.</summary>
    public const string ResourceName = "Broodmoon.Content.Fonts.wqy-microhei-subset.ttf";

    private static readonly Lazy<byte[]> LazyBytes = new(ReadEmbedded);
    private static readonly Lazy<HashSet<int>> LazyCovered = new(() => FontCharacterMap.Codepoints(LazyBytes.Value).ToHashSet());

    /// <summary>The TrueType file's bytes (shared: do not change them).</summary>
    public static byte[] Bytes => LazyBytes.Value;

    /// <summary>Every code point the font has a glyph for.</summary>
    public static IReadOnlySet<int> Covered => LazyCovered.Value;

    public static bool Covers(int codepoint) => Covered.Contains(codepoint);

    private static byte[] ReadEmbedded()
    {
        using var stream = typeof(GameFont).Assembly.GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException($"The font resource '{ResourceName}' is missing from the build.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
