using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// The shared brushwork of every painter. Coordinates are world units with y up and the origin on
/// the picture's pivot; the sheet sets that transform up before a painter runs.
/// </summary>
public static class Ink
{
    /// <summary>Outline width in world units (about 2.5 px on the field).</summary>
    public const float OutlineWidth = 0.045f;

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>A soft contact shadow on the ground, centred at (x, y).</summary>
    public static void SoftShadow(SKCanvas c, float x, float y, float rx, float ry, float strength = 0.38f)
    {
        using var p = Fill(new SKColor(0, 0, 0, (byte)(255 * strength)));
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.02f, ry * 0.45f));
        p.MaskFilter = blur;
        c.DrawOval(new SKRect(x - rx, y - ry, x + rx, y + ry), p);
    }

    /// <summary>
    /// Glossy chitin: a top-lit gradient, a rim crescent where the gas giant's light catches the
    /// upper back edge, a specular glint, and the dark outline that keeps the shape readable on
    /// any sky.
    /// </summary>
    public static void Shell(SKCanvas c, SKPath path, SKColor dark, SKColor mid, SKColor light, SKColor rim, SKColor outline,
        float glint = 1f, bool outlineOn = true)
    {
        var b = path.Bounds; // y up: Bottom is the top of the shape
        using (var g = Fill(mid))
        {
            g.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.MidX - b.Width * 0.15f, b.Bottom),
                new SKPoint(b.MidX + b.Width * 0.1f, b.Top),
                new[] { light, mid, dark },
                new[] { 0f, 0.45f, 1f },
                SKShaderTileMode.Clamp);
            c.DrawPath(path, g);
        }

        // Rim crescent: the shape minus itself shifted down-left leaves its upper-right edge.
        var d = Math.Clamp(Math.Min(b.Width, b.Height) * 0.09f, 0.02f, 0.07f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shifted = new SKPath(path))
        {
            shifted.Transform(SKMatrix.CreateTranslation(-d, -d * 1.3f));
            c.ClipPath(shifted, SKClipOperation.Difference, true);
            using var r = Fill(WithAlpha(rim, 0.85f));
            using var soft = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.35f);
            r.MaskFilter = soft;
            c.DrawPath(path, r);
        }
        c.Restore();

        if (glint > 0f)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var s = Fill(new SKColor(255, 255, 255, (byte)(150 * Math.Clamp(glint, 0f, 1f))));
            using var soft = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.01f, b.Height * 0.06f));
            s.MaskFilter = soft;
            var gx = b.Left + b.Width * 0.36f;
            var gy = b.Top + b.Height * 0.76f;
            c.DrawOval(new SKRect(gx - b.Width * 0.16f, gy - b.Height * 0.08f, gx + b.Width * 0.16f, gy + b.Height * 0.08f), s);
            c.Restore();
        }

        if (outlineOn)
        {
            using var o = Stroke(outline, OutlineWidth);
            c.DrawPath(path, o);
        }
    }

    /// <summary>A shell with a side's usual tones.</summary>
    public static void Shell(SKCanvas c, SKPath path, SidePalette p, float glint = 1f) =>
        Shell(c, path, p.ShellDark, p.ShellMid, p.ShellLight, p.Rim, p.Outline, glint);

    /// <summary>A glossy sac or bladder in the accent tones (goo shows through a thin skin).</summary>
    public static void Sac(SKCanvas c, SKPath path, SidePalette p, float glow = 0f) =>
        Shell(c, path, Palettes.Mix(p.Accent, p.ShellDark, 0.45f), Palettes.Mix(p.Accent, p.AccentLight, glow), p.AccentLight, p.Rim, p.Outline, 1.2f);

    /// <summary>A jointed leg or arm through the given points: outline first, then the limb.</summary>
    public static void Limb(SKCanvas c, SidePalette p, float width, params SKPoint[] pts)
    {
        if (pts.Length < 2) return;
        using var path = new SKPath();
        path.MoveTo(pts[0]);
        for (var i = 1; i < pts.Length; i++) path.LineTo(pts[i]);
        using (var o = Stroke(p.Outline, width + OutlineWidth * 1.6f)) c.DrawPath(path, o);
        using (var l = Stroke(p.Leg, width)) c.DrawPath(path, l);
        using var h = Stroke(WithAlpha(p.ShellMid, 0.55f), width * 0.35f);
        c.DrawPath(path, h);
    }

    /// <summary>A glowing eye with a dark pupil and a catch light.</summary>
    public static void Eye(SKCanvas c, SidePalette p, float x, float y, float r, float closed = 0f)
    {
        var ry = r * (1f - 0.85f * Math.Clamp(closed, 0f, 1f));
        using (var o = Fill(p.Outline)) c.DrawOval(new SKRect(x - r - 0.02f, y - ry - 0.02f, x + r + 0.02f, y + ry + 0.02f), o);
        using (var e = Fill(p.Eye))
        {
            e.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { p.Eye, Palettes.Mix(p.Eye, p.Accent, 0.6f) }, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(x - r, y - ry, x + r, y + ry), e);
        }
        if (closed < 0.6f)
        {
            using var pu = Fill(p.Outline);
            c.DrawOval(new SKRect(x + r * 0.05f, y - ry * 0.55f, x + r * 0.55f, y + ry * 0.55f), pu);
            using var w = Fill(SKColors.White);
            c.DrawCircle(x + r * 0.2f, y + ry * 0.35f, r * 0.22f, w);
        }
    }

    /// <summary>An ellipse path.</summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry, float rotationDeg = 0f)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        if (rotationDeg != 0f) p.Transform(SKMatrix.CreateRotationDegrees(rotationDeg, cx, cy));
        return p;
    }

    /// <summary>A closed smooth blob through the points (a Catmull-Rom loop).</summary>
    public static SKPath Blob(IReadOnlyList<SKPoint> pts)
    {
        var path = new SKPath();
        var n = pts.Count;
        if (n < 3) return path;
        path.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            path.CubicTo(c1, c2, p2);
        }
        path.Close();
        return path;
    }

    /// <summary>A pointed thorn from a base point outward in a direction.</summary>
    public static SKPath Thorn(float x, float y, float angleDeg, float length, float width)
    {
        var a = angleDeg * MathF.PI / 180f;
        var dx = MathF.Cos(a);
        var dy = MathF.Sin(a);
        var p = new SKPath();
        p.MoveTo(x - dy * width, y + dx * width);
        p.QuadTo(x + dx * length * 0.6f - dy * width * 0.3f, y + dy * length * 0.6f + dx * width * 0.3f, x + dx * length, y + dy * length);
        p.QuadTo(x + dx * length * 0.5f + dy * width * 0.4f, y + dy * length * 0.5f - dx * width * 0.4f, x + dy * width, y - dx * width);
        p.Close();
        return p;
    }

    /// <summary>Small deterministic noise for speckles and craters (the same picture every run).</summary>
    public static float Hash(int a, int b = 0, int c = 0)
    {
        unchecked
        {
            var h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    public static float Sin01(float phase) => MathF.Sin(phase * MathF.PI * 2f);
}
