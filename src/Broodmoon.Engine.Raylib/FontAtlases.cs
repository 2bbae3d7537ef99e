using System.Numerics;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The game font rasterised into atlases, made when first needed. Interface texts keep the few
/// sizes the layout gives them, so each interface size gets an atlas of its own and is drawn
/// pixel for pixel; world texts change size with the camera and their animations, so they share
/// a ladder of sizes and are scaled down a little from the next one up (bilinear). Without font
/// bytes, raylib's own font stands in (and the start-up check says so).
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>The shared atlas sizes in pixels for world texts.</summary>
    public static readonly int[] Sizes = { 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };

    /// <summary>Most interface sizes with an atlas of their own; beyond that they share the ladder.</summary>
    public const int MaxExactSizes = 24;

    /// <summary>Pixels one atlas may cover, so a big character set never asks for a texture the GPU refuses.</summary>
    public const long AtlasPixelBudget = 4096L * 4096L / 2;

    private readonly byte[]? _bytes;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, long> _lastUsed = new();
    private int _exactSizes;
    private long _frame;

    /// <summary>Frames an interface size may go unused before its atlas makes room for another.</summary>
    public const int UnusedFramesBeforeRelease = 120;

    public FontAtlases(byte[]? fontBytes, int[] codepoints)
    {
        _bytes = fontBytes is { Length: > 0 } ? fontBytes : null;
        _codepoints = codepoints.Where(c => c >= 32).Distinct().Order().ToArray();
        if (_codepoints.Length == 0) _codepoints = Enumerable.Range(32, 95).ToArray();
        MaxSize = LargestSize(_codepoints.Length);
    }

    public bool HasGameFont => _bytes is not null;

    /// <summary>The biggest atlas size this character set fits at.</summary>
    public int MaxSize { get; }

    /// <summary>Atlases made so far.</summary>
    public int AtlasCount => _fonts.Count;

    /// <summary>The biggest pixel size at which <paramref name="glyphs"/> glyphs fit the atlas budget (glyph boxes about square, with padding).</summary>
    public static int LargestSize(int glyphs)
    {
        if (glyphs <= 0) return Sizes[^1];
        var side = Math.Sqrt(AtlasPixelBudget / (double)glyphs) - 4;
        return Math.Clamp((int)side, 8, 256);
    }

    /// <summary>The shared atlas size for a world text of the given pixel size.</summary>
    public static int BucketFor(float pixelSize)
    {
        foreach (var s in Sizes)
            if (s >= pixelSize - 0.5f) return s;
        return Sizes[^1];
    }

    /// <summary>The atlas size a text of this pixel size is drawn from.</summary>
    public int AtlasSizeFor(float pixelSize, bool forInterface)
    {
        var exact = Math.Max(1, (int)MathF.Round(pixelSize));
        int size;
        // Below the smallest shared size an interface text is scaled down from it: a window
        // dragged to a sliver would otherwise rasterise the whole character set at one to a few
        // pixels, which raylib answers with a warning for every glyph.
        if (forInterface && exact >= Sizes[0] && (_fonts.ContainsKey(exact) || _exactSizes < MaxExactSizes)) size = exact;
        else size = BucketFor(pixelSize);
        return Math.Min(size, MaxSize);
    }

    public Font For(float pixelSize, bool forInterface = false)
    {
        if (_bytes is null) return Raylib.GetFontDefault();
        var size = AtlasSizeFor(pixelSize, forInterface);
        _lastUsed[size] = _frame;
        if (_fonts.TryGetValue(size, out var font)) return font;
        font = Rasterise(size);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        if (Array.IndexOf(Sizes, size) < 0) _exactSizes++;
        return font;
    }

    /// <summary>Room raylib leaves around each glyph on an atlas (what its own font loading leaves).</summary>
    public const int GlyphPadding = 4;

    /// <summary>
    /// The character set at one size, as raylib's own font loading makes it, with two copies
    /// fewer: the atlas is cut off below its last row of glyphs (raylib makes it a square or
    /// half of one, a quarter of it or more left empty), and the glyphs' pictures, which only
    /// raylib's drawing into CPU images reads, go once the atlas is up (drawing and measuring
    /// read the atlas, the glyph boxes and the advances).
    /// </summary>
    private unsafe Font Rasterise(int size)
    {
        var count = _codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = _bytes)
        fixed (int* cps = _codepoints)
            glyphs = Raylib.LoadFontData(data, _bytes!.Length, size, cps, count, FontType.Default);
        if (glyphs == null) return Raylib.GetFontDefault();
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        // A glyph is drawn from its box and the padding around it.
        var rows = 0;
        for (var i = 0; i < count; i++) rows = Math.Max(rows, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        if (rows > 0 && rows < atlas.Height) Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, rows));
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        for (var i = 0; i < count; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Bytes the atlases take on the GPU (two a pixel: grey and alpha).</summary>
    public long AtlasBytes => _fonts.Values.Sum(f => (long)f.Texture.Width * f.Texture.Height * 2);

    /// <summary>
    /// Called before a frame draws (nothing of the last frame is queued any more). When the
    /// interface sizes are used up, as after dragging the window through many sizes, the exact
    /// atlases no frame has used for a while go, so the sizes in use now get their own again.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_exactSizes < MaxExactSizes) return;
        foreach (var size in _fonts.Keys.ToArray())
        {
            if (Array.IndexOf(Sizes, size) >= 0) continue;
            if (_frame - _lastUsed.GetValueOrDefault(size) < UnusedFramesBeforeRelease) continue;
            Raylib.UnloadFont(_fonts[size]);
            _fonts.Remove(size);
            _lastUsed.Remove(size);
            _exactSizes--;
        }
    }

    /// <summary>
    /// Says what is wrong when raylib did not take the game font (it then silently hands back
    /// its built-in one, which draws "?" for every Chinese character), or when characters the
    /// game shows are not in it; null when all is well.
    /// </summary>
    public unsafe string? CheckNotFallback()
    {
        if (_bytes is null) return "缺少游戏字体：文字改用 raylib 内置字体绘制，中文无法显示。";
        var size = AtlasSizeFor(CheckSize, forInterface: false);
        var madeForTheCheck = !_fonts.ContainsKey(size);
        try { return Check(For(CheckSize)); }
        finally
        {
            // An atlas nothing else asked for yet is not kept for the game: it may never draw at this size.
            if (madeForTheCheck && _fonts.Remove(size, out var made))
            {
                Raylib.UnloadFont(made);
                _lastUsed.Remove(size);
            }
        }
    }

    /// <summary>The size the start-up check rasterises the character set at.</summary>
    public const int CheckSize = 32;

    private unsafe string? Check(Font font)
    {
        var fallback = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id || font.Glyphs == null)
            return "游戏字体未能载入：raylib 退回内置字体，中文无法显示。";
        if (font.GlyphCount != _codepoints.Length)
            return $"游戏字体只载入了 {_codepoints.Length} 个字符中的 {font.GlyphCount} 个。";
        var missing = FontCoverage.Missing(new ReadOnlySpan<GlyphInfo>(font.Glyphs, font.GlyphCount));
        if (missing.Count > 0)
            return $"游戏字体缺少游戏要显示的 {missing.Count} 个字符（显示为空白）：{FontCoverage.Describe(missing)}";
        return null;
    }

    /// <summary>Width in pixels of a text at a pixel size, as it will be drawn.</summary>
    public float Measure(string text, float pixelSize, bool forInterface = false)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return 0;
        return Raylib.MeasureTextEx(For(pixelSize, forInterface), text, pixelSize, 0).X;
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool bold, bool forInterface)
    {
        var font = For(pixelSize, forInterface);
        Raylib.DrawTextEx(font, text, topLeft, pixelSize, 0, color);
        // No bold face: the same glyphs again, a little to the right, thicken the strokes.
        if (bold) Raylib.DrawTextEx(font, text, topLeft + new Vector2(MathF.Max(1f, pixelSize / 24f), 0), pixelSize, 0, color);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}

/// <summary>Which asked-for characters a rasterised font has no glyph for.</summary>
public static class FontCoverage
{
    /// <summary>
    /// The code points whose glyph came out empty: no advance and no picture. A space has an
    /// advance, so it counts as present; raylib leaves a missing character with neither.
    /// </summary>
    public static List<int> Missing(ReadOnlySpan<GlyphInfo> glyphs)
    {
        var missing = new List<int>();
        foreach (var g in glyphs)
            if (g.AdvanceX <= 0 && g.Image.Width <= 0) missing.Add(g.Value);
        return missing;
    }

    /// <summary>The first few missing characters for a log line ("'胜' U+80DC, ...").</summary>
    public static string Describe(IReadOnlyList<int> codepoints, int shown = 12)
    {
        var parts = codepoints.Take(shown).Select(c => $"'{char.ConvertFromUtf32(c)}' U+{c:X4}");
        var more = codepoints.Count > shown ? $"，另有 {codepoints.Count - shown} 个" : "";
        return string.Join(", ", parts) + more;
    }

    /// <summary>Rasterises the code points from TrueType bytes without a window and reports the missing ones.</summary>
    public static unsafe List<int> MissingFrom(byte[] ttf, int[] codepoints, int pixelSize = 32)
    {
        if (ttf.Length == 0 || codepoints.Length == 0) return codepoints.ToList();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return codepoints.ToList();
        try { return Missing(new ReadOnlySpan<GlyphInfo>(glyphs, codepoints.Length)); }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }
}
