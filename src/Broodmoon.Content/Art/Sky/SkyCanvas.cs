using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// A picture painted pixel by pixel in floating point (straight colour, alpha apart), turned into
/// the texture's bytes with a touch of dither so long soft gradients show no steps.
/// </summary>
internal sealed class SkyCanvas
{
    public readonly int Width;
    public readonly int Height;
    private readonly float[] _px;

    public SkyCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>Sets a pixel; y counts rows from the top.</summary>
    public void Set(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * Width + x) * 4;
        _px[i] = r;
        _px[i + 1] = g;
        _px[i + 2] = b;
        _px[i + 3] = a;
    }

    public (float r, float g, float b, float a) Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Lays light over a pixel as if it were seen through it: premultiplied "over".</summary>
    public void Over(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var da = _px[i + 3];
        var oa = a + da * (1f - a);
        if (oa <= 0f) return;
        _px[i] = (r * a + _px[i] * da * (1f - a)) / oa;
        _px[i + 1] = (g * a + _px[i + 1] * da * (1f - a)) / oa;
        _px[i + 2] = (b * a + _px[i + 2] * da * (1f - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>The bytes of the texture (rows from the top, straight alpha), dithered by a fixed pattern.</summary>
    public byte[] ToBytes(int ditherSeed = 0)
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var d = (Ink.Hash(x, y, ditherSeed) - 0.5f) / 255f;
                bytes[i] = ToByte(_px[i] + d);
                bytes[i + 1] = ToByte(_px[i + 1] + d);
                bytes[i + 2] = ToByte(_px[i + 2] + d);
                bytes[i + 3] = ToByte(_px[i + 3] + d * 0.5f);
            }
        return bytes;
    }

    /// <summary>
    /// The bytes of the picture twice as large each way, filtered between its pixels: a soft
    /// picture is painted at half size for a quarter of the work.
    /// </summary>
    public byte[] ToBytesDoubled(int ditherSeed = 0)
    {
        var w = Width * 2;
        var h = Height * 2;
        var bytes = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp((y - 0.5f) / 2f, 0f, Height - 1f);
            var y0 = (int)sy;
            var y1 = Math.Min(y0 + 1, Height - 1);
            var fy = sy - y0;
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp((x - 0.5f) / 2f, 0f, Width - 1f);
                var x0 = (int)sx;
                var x1 = Math.Min(x0 + 1, Width - 1);
                var fx = sx - x0;
                var d = (Ink.Hash(x, y, ditherSeed) - 0.5f) / 255f;
                var o = (y * w + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var top = Lerp(_px[(y0 * Width + x0) * 4 + c], _px[(y0 * Width + x1) * 4 + c], fx);
                    var bottom = Lerp(_px[(y1 * Width + x0) * 4 + c], _px[(y1 * Width + x1) * 4 + c], fx);
                    bytes[o + c] = ToByte(Lerp(top, bottom, fy) + (c == 3 ? d * 0.5f : d));
                }
            }
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Paints with Skia on a transparent bitmap and returns its bytes with straight alpha.</summary>
    public static byte[] Skia(int width, int height, Action<SKCanvas> paint) => SkiaPixels.Paint(width, height, paint);

    public static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A colour from a list of (position, colour) stops, linear between them, clamped at the ends.</summary>
    public static (float r, float g, float b) Ramp(ReadOnlySpan<(float at, uint rgb)> stops, float t)
    {
        if (t <= stops[0].at) return Rgb(stops[0].rgb);
        for (var i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].at) continue;
            var (a0, c0) = stops[i - 1];
            var (a1, c1) = stops[i];
            var k = (t - a0) / (a1 - a0);
            var p = Rgb(c0);
            var q = Rgb(c1);
            return (Lerp(p.r, q.r, k), Lerp(p.g, q.g, k), Lerp(p.b, q.b, k));
        }
        return Rgb(stops[^1].rgb);
    }

    /// <summary>A number from a list of (position, value) stops, linear between them.</summary>
    public static float Ramp(ReadOnlySpan<(float at, float v)> stops, float t)
    {
        if (t <= stops[0].at) return stops[0].v;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].at) continue;
            var k = (t - stops[i - 1].at) / (stops[i].at - stops[i - 1].at);
            return Lerp(stops[i - 1].v, stops[i].v, k);
        }
        return stops[^1].v;
    }

    public static (float r, float g, float b) Rgb(uint rgb) =>
        (((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public static Color ColorOf(uint rgb, float a = 1f)
    {
        var (r, g, b) = Rgb(rgb);
        return new Color(r, g, b, a);
    }
}

/// <summary>
/// Value noise that wraps round: a lattice of fixed random values over a period of cells, so a
/// picture made from it repeats without a seam when it is laid side by side.
/// </summary>
internal readonly struct WrapNoise
{
    private readonly int _seed;

    public WrapNoise(int seed) => _seed = seed;

    /// <summary>Noise in [0, 1] at (x, y) in cells, repeating every (periodX, periodY) cells.</summary>
    public float At(float x, float y, int periodX, int periodY)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Cell(x0, y0, periodX, periodY);
        var b = Cell(x0 + 1, y0, periodX, periodY);
        var c = Cell(x0, y0 + 1, periodX, periodY);
        var d = Cell(x0 + 1, y0 + 1, periodX, periodY);
        return SkyCanvas.Lerp(SkyCanvas.Lerp(a, b, fx), SkyCanvas.Lerp(c, d, fx), fy);
    }

    private float Cell(int x, int y, int px, int py)
    {
        if (px > 0) x = ((x % px) + px) % px;
        if (py > 0) y = ((y % py) + py) % py;
        return Ink.Hash(x, y, _seed);
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong, all wrapping on the same period.</summary>
    public float Fbm(float x, float y, int periodX, int periodY, int octaves)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * At(x, y, periodX, periodY);
            norm += amp;
            x *= 2f;
            y *= 2f;
            if (periodX > 0) periodX *= 2;
            if (periodY > 0) periodY *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
