using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>Clouds, the steam puff, the far hills, the crater rim and the hot spring.</summary>
public static partial class SkyArt
{
    public const int CloudWidth = 512;
    public const int CloudHeight = 192;

    /// <summary>A cloud is 4 of its band's units wide (the band is laid on the world three times larger).</summary>
    public const float CloudPixelsPerUnit = 128f;

    public const int HillsWidth = 1024;
    public const int HillsHeight = 160;
    public const float HillsPixelsPerUnit = 26f;

    public const int RimWidth = 1024;
    public const int RimHeight = 112;
    public const float RimPixelsPerUnit = 40f;

    /// <summary>The rim's pivot height: below it the rim is crust that melts into the ground picture.</summary>
    public const float RimBaseFraction = 0.4f;

    public const int SpringWidth = 384;
    public const int SpringHeight = 192;
    public const float SpringPixelsPerUnit = 64f;

    /// <summary>
    /// A bank of cloud, painted white and blue-grey so the hour can tint it: soft heaps of puffs
    /// over a level, shaded base, each heap's top catching the light from above. The four differ:
    /// a tall heap, a long flat layer, a small puff and a thin high streak.
    /// </summary>
    private static byte[] PaintCloud(int kind)
    {
        var (puffs, span, height, flatness, stretch) = kind switch
        {
            0 => (7, 0.62f, 0.36f, 0.35f, 1.2f),
            1 => (11, 0.78f, 0.22f, 0.55f, 1.6f),
            2 => (4, 0.36f, 0.3f, 0.4f, 1.1f),
            _ => (8, 0.8f, 0.11f, 0.8f, 4f),
        };
        var blobs = new List<(float x, float y, float r)>();
        var baseY = CloudHeight * 0.7f;
        for (var i = 0; i < puffs; i++)
        {
            var t = puffs == 1 ? 0.5f : i / (puffs - 1f);
            var hump = MathF.Sin(t * MathF.PI);
            var r = CloudHeight * height * (0.45f + 0.55f * hump) * (0.8f + 0.4f * Ink.Hash(i, kind, 52));
            var x = CloudWidth * (0.5f + (t - 0.5f) * span) + (Ink.Hash(i, kind, 51) - 0.5f) * r * 0.6f;
            var y = baseY - r * (1f - flatness) * (0.5f + 0.5f * hump);
            blobs.Add((x, y, r));
        }
        var noise = new WrapNoise(53 + kind);
        float Density(float x, float y)
        {
            var d = 0f;
            foreach (var (bx, by, r) in blobs)
            {
                var dx = (x - bx) / (r * stretch);
                var dy = (y - by) / r;
                d += MathF.Exp(-(dx * dx + dy * dy) * 1.6f);
            }
            // Ragged edges and a little body inside; the base thins out under the level line.
            d *= 0.75f + 0.5f * noise.Fbm(x / 22f, y / 16f, 0, 0, 4);
            d *= 1f - SkyCanvas.Smooth(baseY - CloudHeight * 0.05f, baseY + CloudHeight * 0.12f, y);
            // Nothing reaches the picture's edges.
            d *= SkyCanvas.Smooth(0f, 18f, x) * SkyCanvas.Smooth(CloudWidth, CloudWidth - 18f, x) * SkyCanvas.Smooth(0f, 14f, y);
            return d;
        }
        var c = new SkyCanvas(CloudWidth, CloudHeight);
        for (var y = 0; y < CloudHeight; y++)
            for (var x = 0; x < CloudWidth; x++)
            {
                var d = Density(x, y);
                var a = SkyCanvas.Smooth(0.18f, 0.75f, d);
                if (a <= 0.002f) continue;
                // Lit where there is less cloud above to shade it; the base is a cool grey.
                var above = Density(x - 3f, y - 9f);
                var light = Math.Clamp(0.62f + (d - above) * 0.9f, 0f, 1f);
                light = SkyCanvas.Lerp(light, 0.55f, SkyCanvas.Smooth(baseY - CloudHeight * 0.2f, baseY + CloudHeight * 0.1f, y) * 0.5f);
                var r = SkyCanvas.Lerp(0.66f, 1f, light);
                var g = SkyCanvas.Lerp(0.71f, 1f, light);
                var b = SkyCanvas.Lerp(0.80f, 1f, light);
                c.Set(x, y, r, g, b, a * (kind == 3 ? 0.8f : 0.95f));
            }
        return c.ToBytes(50 + kind);
    }

    /// <summary>One puff of steam: a soft heap of a few rounded lumps, white, fading out to its edge.</summary>
    private static byte[] PaintFogPuff() => SkyCanvas.Skia(128, 128, c =>
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9f);
        using var p = new SKPaint { IsAntialias = true, MaskFilter = blur };
        for (var i = 0; i < 6; i++)
        {
            var a = i / 6f * MathF.PI * 2f + 0.4f;
            var d = 14f + 8f * Ink.Hash(i, 61);
            var r = 18f + 8f * Ink.Hash(i, 62);
            p.Color = new SKColor(255, 255, 255, (byte)(110 + 60 * Ink.Hash(i, 63)));
            c.DrawCircle(64f + MathF.Cos(a) * d, 64f + MathF.Sin(a) * d * 0.8f, r, p);
        }
        p.Color = new SKColor(255, 255, 255, 190);
        c.DrawCircle(64f, 62f, 26f, p);
    });

    /// <summary>
    /// The far crater walls: a jagged range, light so the hour can tint it, lit on the slopes that
    /// face the right and hazy towards the foot. It repeats sideways without a seam.
    /// </summary>
    private static byte[] PaintFarHills()
    {
        var c = new SkyCanvas(HillsWidth, HillsHeight);
        for (var x = 0; x < HillsWidth; x++)
        {
            var top = HillTop(x);
            var slope = (HillTop(x + 4) - HillTop(x - 4)) / 8f;
            for (var y = 0; y < HillsHeight; y++)
            {
                var above = HillsHeight - 1 - y; // pixels above the picture's foot
                var inside = Math.Clamp(top - above + 0.5f, 0f, 1f);
                if (inside <= 0f) continue;
                var depth = Math.Clamp((top - above) / 30f, 0f, 1f);
                // A slope rising to the right faces the light; the other side is in shade.
                // Only the crests show their faces; further down the walls melt into the haze.
                var face = Math.Clamp(slope * 0.9f, -0.12f, 0.12f) * MathF.Exp(-(top - above) / 14f);
                var shade = 0.9f + face - 0.08f * depth;
                // Haze thickens towards the foot.
                var haze = 1f - above / (top + 1f);
                shade = SkyCanvas.Lerp(shade, 1f, haze * 0.35f);
                c.Set(x, y, shade, shade, shade * 1.02f, inside);
            }
        }
        return c.ToBytes(8);
    }

    /// <summary>Height of the far hills above the picture's foot at a column, in pixels; repeats every picture width.</summary>
    private static float HillTop(int x)
    {
        // Broad swells with ridged crests on top; the noise wraps on the picture's width.
        var u = x / 64f;
        var swell = HillNoise.Fbm(u * 0.5f, 0.5f, HillsWidth / 128, 0, 4);
        var ridge = 1f - MathF.Abs(2f * HillNoise.Fbm(u * 1f + 17f, 3.5f, HillsWidth / 64, 0, 3) - 1f);
        var h = 12f + 80f * (swell - 0.3f) + 34f * ridge * ridge;
        return Math.Clamp(h, 6f, HillsHeight * 0.7f);
    }

    private static readonly WrapNoise HillNoise = new(81);

    /// <summary>
    /// The crater's near rim where the field ends: low rolling crests in the crust's own pale
    /// colour, lit along their tops. Below its pivot it is crust that fades into the ground
    /// picture, so the field's far edge is never a straight line.
    /// </summary>
    private static byte[] PaintRim()
    {
        var c = new SkyCanvas(RimWidth, RimHeight);
        var grain = new WrapNoise(71);
        var (cr, cg, cb) = SkyCanvas.Rgb(0xD8D2C8);
        var pivot = RimHeight * RimBaseFraction;
        for (var x = 0; x < RimWidth; x++)
        {
            var t = x / (float)RimWidth * MathF.PI * 2f;
            var crest = pivot + 16f + 12f * MathF.Sin(t * 2f + 0.4f) + 8f * MathF.Sin(t * 5f + 1.7f) + 4f * MathF.Sin(t * 11f + 0.2f) + 2f * MathF.Sin(t * 29f);
            crest = Math.Clamp(crest, pivot + 3f, RimHeight - 3f);
            for (var y = 0; y < RimHeight; y++)
            {
                var above = RimHeight - 1 - y;
                var inside = Math.Clamp(crest - above + 0.5f, 0f, 1f);
                if (inside <= 0f) continue;
                var fromTop = crest - above;
                // A bright lip along each crest, a touch of shade just under it, then crust.
                var lip = MathF.Exp(-fromTop / 2.5f) * 0.05f;
                var shade = -0.06f * MathF.Exp(-MathF.Pow((fromTop - 7f) / 5f, 2f));
                var n = (grain.Fbm(x / 16f, above / 16f, RimWidth / 16, 0, 3) - 0.5f) * 0.06f;
                var k = 1f + lip + shade + n;
                // Under the pivot the rim melts into the ground picture over its last rows.
                var a = inside * SkyCanvas.Smooth(0f, pivot * 0.9f, above);
                c.Set(x, y, cr * k, cg * k, cb * k, a);
            }
        }
        return c.ToBytes(9);
    }

    /// <summary>
    /// A hot spring in the crust: a pool of milky turquoise water, deep in its middle, ringed by
    /// pale mineral terraces; a thin haze of steam lies over the water.
    /// </summary>
    private static byte[] PaintHotSpring() => SkyCanvas.Skia(SpringWidth, SpringHeight, c =>
    {
        var cx = SpringWidth / 2f;
        var cy = SpringHeight * 0.56f;
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
        using var wide = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10f);
        // A darker damp ground around the terraces.
        using (var damp = new SKPaint { IsAntialias = true, Color = new SKColor(0x6A, 0x62, 0x5A, 90), MaskFilter = wide })
            c.DrawOval(new SKRect(cx - 178f, cy - 50f, cx + 178f, cy + 58f), damp);
        // Terraces: stacked pale lips, each a little wider and lower than the one above.
        for (var i = 3; i >= 0; i--)
        {
            var rx = 112f + i * 16f;
            var ry = 34f + i * 6f;
            var oy = i * 5f;
            using var ledge = new SKPaint { IsAntialias = true, Color = i % 2 == 0 ? new SKColor(0xEE, 0xE4, 0xCE) : new SKColor(0xD9, 0xCC, 0xB2), MaskFilter = blur };
            using var path = new SKPath();
            for (var k = 0; k <= 48; k++)
            {
                var a = k / 48f * MathF.PI * 2f;
                var wobble = 1f + 0.05f * MathF.Sin(a * 5f + i) + 0.03f * MathF.Sin(a * 11f + 2f * i);
                var p = new SKPoint(cx + MathF.Cos(a) * rx * wobble, cy + oy + MathF.Sin(a) * ry * wobble);
                if (k == 0) path.MoveTo(p);
                else path.LineTo(p);
            }
            path.Close();
            c.DrawPath(path, ledge);
        }
        // The water: deep blue-green in the middle, milky turquoise at the shallows.
        var pool = new SKRect(cx - 104f, cy - 30f, cx + 104f, cy + 30f);
        using (var water = new SKPaint { IsAntialias = true })
        {
            water.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy + 4f), 104f,
                new[] { new SKColor(0x16, 0x7C, 0x9A), new SKColor(0x2F, 0xB0, 0xBE), new SKColor(0x8E, 0xE0, 0xD6) },
                new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            water.ShaderMatrix(cx, cy, 1f, 0.29f);
            c.DrawOval(pool, water);
        }
        // Light on the water: a couple of soft ripples.
        using (var ripple = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = new SKColor(0xE8, 0xFF, 0xFA, 120), MaskFilter = blur })
        {
            c.DrawOval(new SKRect(cx - 60f, cy - 14f, cx + 40f, cy + 8f), ripple);
            c.DrawOval(new SKRect(cx - 26f, cy - 6f, cx + 70f, cy + 16f), ripple);
        }
        // The steam lying over it.
        using (var steam = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70), MaskFilter = wide })
            c.DrawOval(new SKRect(cx - 110f, cy - 46f, cx + 100f, cy + 4f), steam);
    });
}

internal static class SkyPaintExtensions
{
    /// <summary>Squashes a paint's shader about a point (a round gradient made oval).</summary>
    public static void ShaderMatrix(this SKPaint paint, float cx, float cy, float sx, float sy)
    {
        if (paint.Shader is null) return;
        var m = SKMatrix.CreateScale(sx, sy, cx, cy);
        paint.Shader = paint.Shader.WithLocalMatrix(m);
    }
}
