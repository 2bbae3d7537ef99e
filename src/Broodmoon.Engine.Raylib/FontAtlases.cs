using System.Numerics;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The game font rasterised at a few pixel sizes, one atlas per size, made when first needed.
/// A text is drawn from the smallest atlas at least as big as it, so it is only ever scaled
/// down a little (bilinear). Without font bytes, raylib's own font stands in.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>The atlas sizes in pixels.</summary>
    public static readonly int[] Sizes = { 16, 20, 24, 32, 40, 48, 64, 96 };

    private readonly byte[]? _bytes;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Font> _fonts = new();

    public FontAtlases(byte[]? fontBytes, int[] codepoints)
    {
        _bytes = fontBytes is { Length: > 0 } ? fontBytes : null;
        _codepoints = codepoints;
    }

    public bool HasGameFont => _bytes is not null;

    /// <summary>The atlas size for a text of the given pixel size.</summary>
    public static int BucketFor(float pixelSize)
    {
        foreach (var s in Sizes)
            if (s >= pixelSize - 0.5f) return s;
        return Sizes[^1];
    }

    public Font For(float pixelSize)
    {
        if (_bytes is null) return Raylib.GetFontDefault();
        var size = BucketFor(pixelSize);
        if (_fonts.TryGetValue(size, out var font)) return font;
        font = Raylib.LoadFontFromMemory(".ttf", _bytes, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        return font;
    }

    /// <summary>
    /// Says what is wrong when raylib did not take the game font (it then silently hands back
    /// its built-in one, which draws "?" for every Chinese character); null when all is well.
    /// </summary>
    public string? CheckNotFallback()
    {
        if (_bytes is null) return "The game font is missing: texts are drawn with raylib's built-in font and Chinese cannot show.";
        var font = For(32);
        var fallback = Raylib.GetFontDefault();
        if (font.Texture.Id == fallback.Texture.Id || font.Texture.Id == 0)
            return "The game font did not load: raylib fell back to its built-in font and Chinese cannot show.";
        if (font.GlyphCount != _codepoints.Length)
            return $"The game font loaded {font.GlyphCount} of {_codepoints.Length} characters.";
        return null;
    }

    /// <summary>Width in pixels of a single-line text at a pixel size.</summary>
    public float Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return 0;
        return Raylib.MeasureTextEx(For(pixelSize), text, pixelSize, 0).X;
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool bold)
    {
        var font = For(pixelSize);
        Raylib.DrawTextEx(font, text, topLeft, pixelSize, 0, color);
        if (bold) Raylib.DrawTextEx(font, text, topLeft + new Vector2(1, 0), pixelSize, 0, color);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
