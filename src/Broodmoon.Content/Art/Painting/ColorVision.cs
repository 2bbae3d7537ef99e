using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>The two common red-green colour blindnesses, for previews and palette checks.</summary>
public enum ColorBlindness
{
    Deuteranopia,
    Protanopia,
}

/// <summary>
/// How a colour looks to a viewer with a red-green colour blindness, and how far apart two
/// colours look (lightness and hue in CIELAB). The simulation applies the full-severity matrices
/// of Machado, Oliveira and Fernandes (2009) to linear sRGB, the usual model for these previews.
/// </summary>
public static class ColorVision
{
    private static readonly float[] Deutan =
    {
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    };

    private static readonly float[] Protan =
    {
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    };

    // sRGB byte to linear light, and back, by table: a preview converts millions of pixels.
    private static readonly float[] ToLinear = Enumerable.Range(0, 256).Select(i =>
    {
        var c = i / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }).ToArray();

    private static byte ToByte(float linear)
    {
        linear = Math.Clamp(linear, 0f, 1f);
        var c = linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
        return (byte)MathF.Round(c * 255f);
    }

    /// <summary>The colour as the viewer sees it (alpha kept).</summary>
    public static SKColor Simulate(SKColor c, ColorBlindness kind)
    {
        var m = kind == ColorBlindness.Deuteranopia ? Deutan : Protan;
        float r = ToLinear[c.Red], g = ToLinear[c.Green], b = ToLinear[c.Blue];
        return new SKColor(
            ToByte(m[0] * r + m[1] * g + m[2] * b),
            ToByte(m[3] * r + m[4] * g + m[5] * b),
            ToByte(m[6] * r + m[7] * g + m[8] * b),
            c.Alpha);
    }

    /// <summary>A copy of the picture as the viewer sees it (an RGBA picture; premultiplied or not, as the source is).</summary>
    public static SKBitmap Simulate(SKBitmap source, ColorBlindness kind)
    {
        var rgba = source.ColorType == SKColorType.Rgba8888 ? source : source.Copy(SKColorType.Rgba8888);
        var copy = new SKBitmap(rgba.Info);
        var from = rgba.GetPixelSpan();
        var to = copy.GetPixelSpan();
        var premultiplied = rgba.AlphaType == SKAlphaType.Premul;
        var cache = new Dictionary<uint, uint>();
        for (var i = 0; i + 3 < from.Length; i += 4)
        {
            var key = (uint)(from[i] | from[i + 1] << 8 | from[i + 2] << 16 | from[i + 3] << 24);
            if (!cache.TryGetValue(key, out var seen))
            {
                int a = from[i + 3], r = from[i], g = from[i + 1], b = from[i + 2];
                if (premultiplied && a is > 0 and < 255)
                {
                    r = Math.Min(255, r * 255 / a);
                    g = Math.Min(255, g * 255 / a);
                    b = Math.Min(255, b * 255 / a);
                }
                var c = Simulate(new SKColor((byte)r, (byte)g, (byte)b, (byte)a), kind);
                int cr = c.Red, cg = c.Green, cb = c.Blue;
                if (premultiplied && a < 255)
                {
                    cr = cr * a / 255;
                    cg = cg * a / 255;
                    cb = cb * a / 255;
                }
                seen = (uint)(cr | cg << 8 | cb << 16 | a << 24);
                if (cache.Count < 1 << 20) cache[key] = seen;
            }
            to[i] = (byte)seen;
            to[i + 1] = (byte)(seen >> 8);
            to[i + 2] = (byte)(seen >> 16);
            to[i + 3] = (byte)(seen >> 24);
        }
        if (!ReferenceEquals(rgba, source)) rgba.Dispose();
        return copy;
    }

    /// <summary>CIELAB lightness (0 black to 100 white), hue angle in degrees and chroma of a colour (D65 white).</summary>
    public static (float Lightness, float Hue, float Chroma) Lch(SKColor c)
    {
        float r = ToLinear[c.Red], g = ToLinear[c.Green], b = ToLinear[c.Blue];
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        var l = 116f * F(y) - 16f;
        var a = 500f * (F(x) - F(y));
        var bb = 200f * (F(y) - F(z));
        var hue = MathF.Atan2(bb, a) * 180f / MathF.PI;
        if (hue < 0f) hue += 360f;
        return (l, hue, MathF.Sqrt(a * a + bb * bb));
    }

    /// <summary>The shorter way round between two hue angles, in degrees (0 to 180).</summary>
    public static float HueDistance(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }
}
