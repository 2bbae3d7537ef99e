using System.Numerics;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The game font rasterised into atlases, made when first needed. Interface texts keep the few
/// sizes the layout gives them, so each interface size gets an atlas of its own and is drawn
/// pixel for pixel; world texts change size with the camera and their animations, so they share
/// a ladder of sizes and are scaled down a little from the next one up (bilinear). An atlas of a
/// large size holds only the characters drawn at it so far (<see cref="GlyphSubset"/>). Without
/// font bytes, raylib's own font stands in (and the start-up check says so).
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
    private readonly Dictionary<int, GlyphSubset> _subsets = new();
    // Atlases made again with more characters during a frame: the frame may have drawn from the
    // old one already, so it goes when the next frame begins.
    private readonly List<Font> _retired = new();

    /// <summary>Sizes above this many pixels hold only the characters drawn at them (see <see cref="GlyphSubset"/>).</summary>
    public const int SubsetAbove = 40;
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

    /// <summary>The atlas a text of this pixel size is drawn from, holding every character of <paramref name="text"/> the game's set has.</summary>
    public Font For(float pixelSize, bool forInterface = false, string? text = null)
    {
        if (_bytes is null) return Raylib.GetFontDefault();
        var size = AtlasSizeFor(pixelSize, forInterface);
        _lastUsed[size] = _frame;
        var known = _fonts.TryGetValue(size, out var font);
        if (size <= SubsetAbove)
        {
            if (known) return font;
            font = Rasterise(size, _codepoints);
        }
        else
        {
            if (!_subsets.TryGetValue(size, out var subset)) _subsets[size] = subset = new GlyphSubset(_codepoints);
            if (!subset.Take(text) && known) return font;
            if (known) _retired.Add(font);
            font = Rasterise(size, subset.Codepoints);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        if (!known && Array.IndexOf(Sizes, size) < 0) _exactSizes++;
        return font;
    }

    /// <summary>Room left empty around each glyph on an atlas (what raylib's own font loading leaves).</summary>
    public const int GlyphPadding = 4;

    /// <summary>
    /// The characters at one size as a font raylib draws with, packed by <see cref="PackAtlas"/>;
    /// the glyphs' pictures, which only raylib's drawing into CPU images reads, go once the atlas
    /// is up (drawing and measuring read the atlas, the glyph boxes and the advances).
    /// </summary>
    private unsafe Font Rasterise(int size, int[] codepoints)
    {
        var atlas = PackAtlas(_bytes!, size, codepoints, out var glyphs, out var recs, out var count);
        if (glyphs == null) return Raylib.GetFontDefault();
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        for (var i = 0; i < count; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>
    /// The characters' glyphs and the atlas image they are packed on. The packing is our own:
    /// raylib's sizes an atlas by the glyphs' total area, and a handful of glyphs (a large
    /// size's few characters) then does not fit and is left out, or worse. Here every glyph gets
    /// its box in rows as tall as the tallest glyph, the width is the power of two the area asks
    /// for (at least the widest glyph), and the height is just what the rows take. As raylib's,
    /// the image is grey-and-alpha, white with the glyph as its alpha, and keeps the padding
    /// around each box empty, so a glyph draws the same from it.
    /// </summary>
    internal static unsafe Raylib_cs.Image PackAtlas(byte[] bytes, int size, int[] codepoints, out GlyphInfo* glyphs, out Rectangle* recs, out int count)
    {
        count = codepoints.Length;
        recs = null;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, count, FontType.Default);
        if (glyphs == null || count == 0) return default;

        const int pad = GlyphPadding;
        var tallest = size;
        var widest = 1;
        long area = 0;
        for (var i = 0; i < count; i++)
        {
            tallest = Math.Max(tallest, glyphs[i].Image.Height);
            widest = Math.Max(widest, glyphs[i].Image.Width);
        }
        var rowHeight = tallest + 2 * pad;
        for (var i = 0; i < count; i++) area += (long)(Math.Max(0, glyphs[i].Image.Width) + 2 * pad) * rowHeight;
        var width = 64;
        while (width < widest + 2 * pad || (long)width * width < area) width *= 2;

        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = pad, y = pad;
        for (var i = 0; i < count; i++)
        {
            var w = Math.Max(0, glyphs[i].Image.Width);
            if (x + w + pad > width)
            {
                x = pad;
                y += rowHeight;
            }
            recs[i] = new Rectangle(x, y, w, Math.Max(0, glyphs[i].Image.Height));
            x += w + 2 * pad;
        }
        var height = y + tallest + pad;

        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var k = 0; k < width * height; k++) pixels[2 * k] = 255;
        for (var i = 0; i < count; i++)
        {
            ref var image = ref glyphs[i].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var source = (byte*)image.Data;
            var left = (int)recs[i].X;
            var top = (int)recs[i].Y;
            for (var row = 0; row < image.Height; row++)
                for (var col = 0; col < image.Width; col++)
                    pixels[2 * ((top + row) * width + left + col) + 1] = source[row * image.Width + col];
        }
        return new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>
    /// For checks: whether every character of the list has a box of its glyph's size on the atlas
    /// of that size, inside it with the padding around, and no two boxes (padding included) share
    /// a pixel. Made and let go at once; no window needed.
    /// </summary>
    internal static unsafe bool PacksWhole(byte[] bytes, int size, int[] codepoints)
    {
        var atlas = PackAtlas(bytes, size, codepoints, out var glyphs, out var recs, out var count);
        if (glyphs == null || recs == null) return false;
        try
        {
            const int pad = GlyphPadding;
            for (var i = 0; i < count; i++)
            {
                var r = recs[i];
                if (r.Width != glyphs[i].Image.Width || r.Height != glyphs[i].Image.Height) return false;
                if (r.X < pad || r.Y < pad || r.X + r.Width + pad > atlas.Width || r.Y + r.Height + pad > atlas.Height) return false;
                for (var j = 0; j < i; j++)
                {
                    var q = recs[j];
                    if (r.Width == 0 || q.Width == 0) continue;
                    var apart = r.X + r.Width + pad <= q.X - pad || q.X + q.Width + pad <= r.X - pad
                        || r.Y + r.Height + pad <= q.Y - pad || q.Y + q.Height + pad <= r.Y - pad;
                    if (!apart) return false;
                }
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
        }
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
        foreach (var old in _retired) Raylib.UnloadFont(old);
        _retired.Clear();
        if (_exactSizes < MaxExactSizes) return;
        foreach (var size in _fonts.Keys.ToArray())
        {
            if (Array.IndexOf(Sizes, size) >= 0) continue;
            if (_frame - _lastUsed.GetValueOrDefault(size) < UnusedFramesBeforeRelease) continue;
            Raylib.UnloadFont(_fonts[size]);
            _fonts.Remove(size);
            _lastUsed.Remove(size);
            _subsets.Remove(size);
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
        return Raylib.MeasureTextEx(For(pixelSize, forInterface, text), text, pixelSize, 0).X;
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool bold, bool forInterface)
    {
        var font = For(pixelSize, forInterface, text);
        Raylib.DrawTextEx(font, text, topLeft, pixelSize, 0, color);
        // No bold face: the same glyphs again, a little to the right, thicken the strokes.
        if (bold) Raylib.DrawTextEx(font, text, topLeft + new Vector2(MathF.Max(1f, pixelSize / 24f), 0), pixelSize, 0, color);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _fonts.Clear();
        _retired.Clear();
        _subsets.Clear();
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
