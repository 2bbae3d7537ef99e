using System.Numerics;
using System.Runtime.InteropServices;
using Broodmoon.Content.Fonts;
using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// What every hit leaves on screen: the floating damage and healing digits of both sides, the
/// critical-hit burst, the particle pictures (a soft dot for sparks and trails, a blood drop, a
/// glob of goop) and the stains painted into the ground.
///
/// These are plain lazy textures rather than sheets: the battle reads the stamps' pixels on the
/// CPU when a unit dies, and that must not set every sheet of the game painting in a headless run.
/// </summary>
public static partial class PropArt
{
    /// <summary>Pixels per world unit of the digits (they are drawn up to twice their size).</summary>
    public const float DigitDensity = 96f;

    /// <summary>One digit cell in world units: the glyph with its outline and shadow.</summary>
    public const float DigitCellWidth = 0.62f, DigitCellHeight = 0.82f;

    /// <summary>Pixels per world unit at which a stamp image is drawn before the painter shrinks it onto the ground.</summary>
    public static float StampDensityX => PaintedGroundDensityX / StampScale;

    public static float StampDensityY => PaintedGroundDensityY / StampScale;

    /// <summary>The shrink the blood painter applies to every stamp.</summary>
    public const float StampScale = 0.3f;

    /// <summary>
    /// Ground pixels per world unit as the battle shows the ground: the backdrop stretches the
    /// ground picture over x −33.5 … 103 and y −19 … 7.6.
    /// </summary>
    public const float PaintedGroundDensityX = GroundWidth / 136.5f;

    public const float PaintedGroundDensityY = GroundHeight / 26.6f;

    private static void BuildFeedback(ArtCatalog cat)
    {
        BuildDigits(cat);
        BuildCrit(cat);
        BuildParticlePictures(cat);
        BuildBlood(cat);
    }

    // ------------------------------------------------------------------ digits

    private readonly record struct DigitLook(SKColor Top, SKColor Bottom, SKColor Outline, SKColor Glow);

    private static readonly DigitLook[] DigitLooks =
    {
        // The player's blows: bone white into gold.
        new(new SKColor(0xFF, 0xFC, 0xEE), new SKColor(0xFF, 0xB8, 0x2A), new SKColor(0x3A, 0x1C, 0x04), new SKColor(0xFF, 0xD0, 0x60, 0x60)),
        // The enemy's blows: pale flesh into blood red.
        new(new SKColor(0xFF, 0xEC, 0xE6), new SKColor(0xF2, 0x36, 0x2E), new SKColor(0x36, 0x04, 0x0A), new SKColor(0xFF, 0x50, 0x40, 0x60)),
        // The player's healing: sap green.
        new(new SKColor(0xF0, 0xFF, 0xE8), new SKColor(0x48, 0xDC, 0x4E), new SKColor(0x08, 0x2E, 0x0E), new SKColor(0x80, 0xFF, 0x80, 0x60)),
        // The enemy's healing: cold teal.
        new(new SKColor(0xE8, 0xFF, 0xFC), new SKColor(0x24, 0xC4, 0xB2), new SKColor(0x04, 0x2C, 0x2A), new SKColor(0x60, 0xFF, 0xE8, 0x60)),
    };

    private static void BuildDigits(ArtCatalog cat)
    {
        var cw = (int)MathF.Ceiling(DigitCellWidth * DigitDensity);
        var ch = (int)MathF.Ceiling(DigitCellHeight * DigitDensity);
        var width = cw * 10;
        var height = ch * DigitLooks.Length;
        var texture = new Texture(width, height, () => PaintDigits(cw, ch, width, height), "DamageDigits", canRepaint: true);
        for (var set = 0; set < DigitLooks.Length; set++)
            for (var d = 0; d < 10; d++)
            {
                var name = ArtNames.DamageDigit((DigitSet)set, d);
                cat.AddSprite(name, new Sprite(texture, new Rect(d * cw, set * ch, cw, ch), new Vector2(cw / 2f, ch / 2f), DigitDensity, name));
            }
    }

    private static byte[] PaintDigits(int cw, int ch, int width, int height) => PaintPixels(width, height, c =>
    {
        using var typeface = GameTypeface();
        using var font = new SKFont(typeface, ch * 0.86f) { Embolden = true, Subpixel = true };
        for (var set = 0; set < DigitLooks.Length; set++)
        {
            var look = DigitLooks[set];
            for (var d = 0; d < 10; d++)
            {
                var text = ((char)('0' + d)).ToString();
                using var glyph = font.GetTextPath(text, new SKPoint(0, 0));
                var b = glyph.Bounds;
                // Centred in its cell, a little high so the drop shadow fits underneath.
                var ox = d * cw + cw / 2f - b.MidX;
                var oy = set * ch + ch * 0.47f - b.MidY;
                glyph.Transform(SKMatrix.CreateTranslation(ox, oy));
                var gb = glyph.Bounds;
                c.Save();
                c.ClipRect(new SKRect(d * cw, set * ch, (d + 1) * cw, (set + 1) * ch));
                using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ch * 0.2f, StrokeJoin = SKStrokeJoin.Round, Color = look.Glow })
                {
                    using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ch * 0.05f);
                    glow.MaskFilter = blur;
                    c.DrawPath(glyph, glow);
                }
                using (var shadow = new SKPath(glyph))
                {
                    shadow.Transform(SKMatrix.CreateTranslation(ch * 0.025f, ch * 0.04f));
                    using var sp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = ch * 0.13f, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0, 0, 0, 130) };
                    c.DrawPath(shadow, sp);
                }
                using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ch * 0.13f, StrokeJoin = SKStrokeJoin.Round, Color = look.Outline })
                    c.DrawPath(glyph, outline);
                using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
                {
                    fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, gb.Top), new SKPoint(0, gb.Bottom),
                        new[] { look.Top, look.Top, look.Bottom, Palettes.Mix(look.Bottom, look.Outline, 0.25f) }, new[] { 0f, 0.3f, 0.72f, 1f }, SKShaderTileMode.Clamp);
                    c.DrawPath(glyph, fill);
                }
                // A wet glint along the upper left of each stroke.
                c.Save();
                c.ClipPath(glyph, SKClipOperation.Intersect, true);
                using (var shifted = new SKPath(glyph))
                {
                    shifted.Transform(SKMatrix.CreateTranslation(ch * 0.03f, ch * 0.035f));
                    c.ClipPath(shifted, SKClipOperation.Difference, true);
                    using var glint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 170) };
                    c.DrawRect(gb, glint);
                }
                c.Restore();
                c.Restore();
            }
        }
    });

    // ------------------------------------------------------------------ the critical burst

    private static void BuildCrit(ArtCatalog cat)
    {
        var frames = new List<(Pose, float)>
        {
            // Bursts in oversized and white-hot, settles, throbs once, then dies away.
            (new Pose { Open = 0.35f, Glow = 1f }, 0.04f),
            (new Pose { Open = 0.8f, Glow = 1f }, 0.04f),
            (new Pose { Open = 1.22f, Glow = 0.85f }, 0.05f),
            (new Pose { Open = 1.1f, Glow = 0.55f }, 0.05f),
            (new Pose { Open = 1f, Glow = 0.3f }, 0.12f),
            (new Pose { Open = 1.04f, Glow = 0.2f, Extra = 1f }, 0.14f),
            (new Pose { Open = 1f, Glow = 0.1f }, 0.3f),
            (new Pose { Open = 1.02f, Glow = 0f, Alpha = 0.75f }, 0.1f),
            (new Pose { Open = 1.05f, Glow = 0f, Alpha = 0.5f }, 0.1f),
            (new Pose { Open = 1.08f, Glow = 0f, Alpha = 0.22f }, 0.1f),
        };
        var length = frames.Sum(f => f.Item2);
        var controller = cat.Controller(ArtNames.DamagePopupAnimator);
        foreach (var enemy in new[] { false, true })
        {
            var state = ArtNames.Side(ArtNames.Crit, enemy);
            var sheet = cat.AddSheet(new SheetPlan
            {
                Name = state,
                Box = new FrameBox(1.55f, 1.55f, 0.85f, 0.85f),
                // The popup doubles its size for a critical hit; paint for that.
                ObjectScale = 2f,
                Density = 80f,
                Paint = (c, p) => CritBurst(c, p, enemy),
                States = new[] { Motions.Sequence(state, false, frames, new[] { new EventPlan(length, ArtNames.AnimsEvent) }) },
            });
            foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
            if (!enemy) cat.AddSprite(ArtNames.CritPicture, sheet.Frames[4]);
        }
        controller.defaultState = ArtNames.Crit;
    }

    /// <summary>A jagged star of ichor with "暴击" across it; Open scales it, Glow whitens it.</summary>
    private static void CritBurst(SKCanvas c, Pose p, bool enemy)
    {
        var s = p.Open;
        var hot = enemy ? new SKColor(0xFF, 0x4A, 0x3A) : new SKColor(0xFF, 0xA8, 0x20);
        var deep = enemy ? new SKColor(0x7A, 0x08, 0x2A) : new SKColor(0xB8, 0x30, 0x0A);
        var pale = enemy ? new SKColor(0xFF, 0xD8, 0xD0) : new SKColor(0xFF, 0xF4, 0xC0);

        // The star: long and short spikes, flattened so it sits like a splash.
        const int spikes = 14;
        using var star = new SKPath();
        for (var i = 0; i < spikes * 2; i++)
        {
            var a = i / (float)(spikes * 2) * MathF.PI * 2f + 0.11f;
            var r = i % 2 == 0 ? 0.82f + 0.14f * Ink.Hash(i, 41) : 0.5f + 0.06f * Ink.Hash(i, 42);
            var pt = new SKPoint(MathF.Cos(a) * r * s * 1.05f, MathF.Sin(a) * r * s * 0.55f);
            if (i == 0) star.MoveTo(pt); else star.LineTo(pt);
        }
        star.Close();
        using (var halo = Ink.Fill(Ink.WithAlpha(hot, 0.45f)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.08f);
            halo.MaskFilter = blur;
            c.Save();
            c.Scale(1.12f, 1.18f);
            c.DrawPath(star, halo);
            c.Restore();
        }
        using (var fill = Ink.Fill(hot))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.9f * s,
                new[] { Palettes.Mix(pale, SKColors.White, p.Glow), Palettes.Mix(hot, SKColors.White, p.Glow * 0.6f), deep },
                new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(star, fill);
        }
        using (var edge = Ink.Stroke(new SKColor(0x24, 0x06, 0x08), 0.035f)) c.DrawPath(star, edge);

        // Flecks thrown off the rim.
        using (var fleck = Ink.Fill(Palettes.Mix(hot, pale, 0.4f)))
            for (var k = 0; k < 7; k++)
            {
                var a = Ink.Hash(k, 43) * MathF.PI * 2f;
                var r = (0.95f + 0.2f * Ink.Hash(k, 44)) * s;
                c.DrawCircle(MathF.Cos(a) * r * 1.05f, MathF.Sin(a) * r * 0.55f, 0.03f + 0.03f * Ink.Hash(k, 45), fleck);
            }

        // The word, in the game's own face; y up, so the text is drawn flipped back.
        using var typeface = GameTypeface();
        using var font = new SKFont(typeface, 0.42f * s) { Embolden = true };
        using var word = font.GetTextPath("暴击", new SKPoint(0, 0));
        var wb = word.Bounds;
        word.Transform(SKMatrix.CreateScale(1f, -1f));
        word.Transform(SKMatrix.CreateTranslation(-wb.MidX, wb.MidY + 0.01f));
        using (var outline = Ink.Stroke(new SKColor(0x20, 0x04, 0x06), 0.07f * s)) c.DrawPath(word, outline);
        using (var text = Ink.Fill(SKColors.White))
        {
            var tb = word.Bounds;
            text.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tb.Bottom), new SKPoint(0, tb.Top),
                new[] { SKColors.White, Palettes.Mix(pale, hot, 0.35f) }, SKShaderTileMode.Clamp);
            c.DrawPath(word, text);
        }
        if (p.Extra > 0.5f)
        {
            // The throb: a ring running outward.
            using var ring = Ink.Stroke(Ink.WithAlpha(pale, 0.55f), 0.03f);
            c.DrawOval(new SKRect(-1.0f * s, -0.6f * s, 1.0f * s, 0.6f * s), ring);
        }
    }

    // ------------------------------------------------------------------ particles

    private static void BuildParticlePictures(ArtCatalog cat)
    {
        // Particles are tinted by their colour: the pictures are white with shading, so one drop
        // serves green blood, and one dot sparks of any colour.
        Loose(cat, ArtNames.ParticleCircle, 32, 32, 32f, c =>
        {
            using var f = Ink.Fill(SKColors.White);
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(16, 16), 16f,
                new[] { SKColors.White, SKColors.White, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) },
                new[] { 0f, 0.3f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(16, 16, 16, f);
        });
        Loose(cat, ArtNames.ParticleBlood, 32, 32, 32f, c =>
        {
            // A drop in flight, its round end forward-down, highlight up top.
            using var drop = new SKPath();
            drop.MoveTo(16, 3);
            drop.CubicTo(19, 9, 27, 14, 27, 20);
            drop.CubicTo(27, 26.5f, 22, 30, 16, 30);
            drop.CubicTo(10, 30, 5, 26.5f, 5, 20);
            drop.CubicTo(5, 14, 13, 9, 16, 3);
            drop.Close();
            using var f = Ink.Fill(SKColors.White);
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(13, 17), 15f,
                new[] { SKColors.White, new SKColor(0xE0, 0xE0, 0xE0), new SKColor(0x90, 0x90, 0x90) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(drop, f);
            using var rim = Ink.Stroke(new SKColor(0x60, 0x60, 0x60, 200), 1.2f);
            c.DrawPath(drop, rim);
            using var glint = Ink.Fill(SKColors.White);
            c.DrawOval(new SKRect(10, 15, 14, 21), glint);
        });
        Loose(cat, ArtNames.ParticleGoop, 32, 32, 32f, c =>
        {
            using var blob = Ink.Blob(Enumerable.Range(0, 9).Select(k =>
            {
                var a = k / 9f * MathF.PI * 2f;
                var r = 10.5f + 3.5f * Ink.Hash(k, 61);
                return new SKPoint(16 + r * MathF.Cos(a), 16 + r * MathF.Sin(a) * 0.9f);
            }).ToList());
            using var f = Ink.Fill(SKColors.White);
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(13, 13), 16f,
                new[] { SKColors.White, new SKColor(0xD8, 0xD8, 0xD8), new SKColor(0x80, 0x80, 0x80) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(blob, f);
            using var rim = Ink.Stroke(new SKColor(0x50, 0x50, 0x50, 190), 1.4f);
            c.DrawPath(blob, rim);
            using var glint = Ink.Fill(new SKColor(255, 255, 255, 230));
            c.DrawOval(new SKRect(9, 9, 15, 13), glint);
            c.DrawCircle(19, 11, 1.4f, glint);
        });
    }

    // ------------------------------------------------------------------ stains

    /// <summary>
    /// Stains painted into the ground: 0 and 1 ordinary deaths, 2 a spare splash, 3 the
    /// neurotoxin's blight, 4 the bio-nuke's scorch, 5 a critical kill, 6 a zapper's burn.
    ///
    /// Each picture is the rectangle the painter covers: a death stamp is put down 3 left of and
    /// 2 below the body (a weapon's 7 and 7), so the stain is drawn in the middle of a canvas of
    /// twice that, at the density that shrinks to the ground's own. The ground is seen at a low
    /// angle, so the stains are flat ellipses in it.
    /// </summary>
    private static void BuildBlood(ArtCatalog cat)
    {
        var ichor = new SKColor(0x3C, 0x74, 0x12);
        var dark = new SKColor(0x1E, 0x36, 0x08);
        var pale = new SKColor(0x6A, 0xA4, 0x22);
        (float HalfW, float HalfH, Action<SKCanvas> Paint)[] stamps =
        {
            (3f, 2f, c => Splat(c, 1.25f, 0.38f, ichor, dark, pale, 1, 6)),
            (3f, 2f, c => Splat(c, 1.1f, 0.35f, Palettes.Mix(ichor, new SKColor(0x7A, 0x80, 0x10), 0.35f), dark, pale, 2, 7)),
            (3f, 2f, c => Splat(c, 0.95f, 0.32f, ichor, dark, pale, 3, 5)),
            (7f, 7f, c => Blight(c, 4.6f, 1.35f)),
            (7f, 7f, c => Scorch(c, 5.8f, 1.6f)),
            (3f, 2f, c => Splat(c, 1.7f, 0.55f, ichor, dark, pale, 5, 12)),
            (3f, 2f, c => Burn(c, 1.15f, 0.36f)),
        };
        for (var i = 0; i < stamps.Length; i++)
        {
            var (hw, hh, paint) = stamps[i];
            var w = (int)MathF.Round(hw * 2f * StampDensityX);
            var h = (int)MathF.Round(hh * 2f * StampDensityY);
            var name = ArtNames.BloodStamp(i);
            var texture = new Texture(w, h, () => PaintWorld(w, h, StampDensityX, StampDensityY, paint), name, canRepaint: true);
            cat.AddSprite(name, new Sprite(texture, new Rect(0, 0, w, h), new Vector2(w / 2f, h / 2f), StampDensityX, name));
        }
    }

    /// <summary>A puddle of ichor: a lumpy pool, a darker middle, runs and drops flung outward.</summary>
    private static void Splat(SKCanvas c, float rx, float ry, SKColor main, SKColor dark, SKColor pale, int seed, int drops)
    {
        using (var blob = Ink.Blob(Enumerable.Range(0, 14).Select(k =>
        {
            var a = k / 14f * MathF.PI * 2f;
            var r = 0.62f + 0.38f * Ink.Hash(k, seed);
            return new SKPoint(rx * r * MathF.Cos(a), ry * r * MathF.Sin(a));
        }).ToList()))
        {
            using var f = Ink.Fill(main);
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), rx,
                new[] { dark, main, Ink.WithAlpha(main, 0.85f), Ink.WithAlpha(pale, 0.6f) }, new[] { 0f, 0.45f, 0.8f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(blob, f);
        }
        // A second, smaller pool beside the first, as if the body rolled.
        using (var second = Ink.Oval(rx * (0.45f - 0.9f * Ink.Hash(seed, 3)), ry * 0.25f, rx * 0.38f, ry * 0.5f))
        {
            using var f = Ink.Fill(Ink.WithAlpha(Palettes.Mix(main, dark, 0.3f), 0.85f));
            c.DrawPath(second, f);
        }
        // Smears where the spray skidded along the ground: tapered tongues leaving the pool.
        using (var smear = Ink.Fill(Ink.WithAlpha(main, 0.85f)))
            for (var k = 0; k < 3; k++)
            {
                var a = (Ink.Hash(k, seed, 11) < 0.5f ? 0f : MathF.PI) + (Ink.Hash(k, seed, 12) - 0.5f) * 0.9f;
                var r1 = 1.0f + 0.35f * Ink.Hash(k, seed, 13);
                var tip = new SKPoint(rx * r1 * MathF.Cos(a), ry * r1 * MathF.Sin(a));
                var root = new SKPoint(rx * 0.55f * MathF.Cos(a), ry * 0.55f * MathF.Sin(a));
                var across = new SKPoint(-MathF.Sin(a) * ry * 0.28f, MathF.Cos(a) * ry * 0.28f);
                using var tongue = new SKPath();
                tongue.MoveTo(root.X + across.X, root.Y + across.Y);
                tongue.QuadTo((root.X + tip.X) / 2f + across.X * 0.5f, (root.Y + tip.Y) / 2f + across.Y * 0.5f, tip.X, tip.Y);
                tongue.QuadTo((root.X + tip.X) / 2f - across.X * 0.5f, (root.Y + tip.Y) / 2f - across.Y * 0.5f, root.X - across.X, root.Y - across.Y);
                tongue.Close();
                c.DrawPath(tongue, smear);
            }
        // Drops flung out around the pool, smaller further out.
        using var drop = Ink.Fill(main);
        for (var k = 0; k < drops; k++)
        {
            var a = Ink.Hash(k, seed, 7) * MathF.PI * 2f;
            var r = 0.95f + 0.7f * Ink.Hash(k, seed, 8);
            // Not under about a ground pixel and a half: smaller specks read as grit, not blood.
            var size = MathF.Max(0.1f, 0.11f * (1.7f - r * 0.6f) * (0.6f + 0.8f * Ink.Hash(k, seed, 9)));
            c.DrawOval(new SKRect(rx * r * MathF.Cos(a) - size, ry * r * MathF.Sin(a) - size * 0.45f, rx * r * MathF.Cos(a) + size, ry * r * MathF.Sin(a) + size * 0.45f), drop);
        }
    }

    /// <summary>The neurotoxin's blight: a wide sickly stain with withered patches and dead rings.</summary>
    private static void Blight(SKCanvas c, float rx, float ry)
    {
        using (var f = Ink.Fill(SKColors.Black))
        {
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), rx,
                new[] { new SKColor(0x46, 0x24, 0x52, 190), new SKColor(0x5A, 0x6A, 0x1C, 150), new SKColor(0x70, 0x80, 0x30, 0) },
                new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.Save();
            c.Scale(1f, ry / rx);
            c.DrawCircle(0, 0, rx, f);
            c.Restore();
        }
        using var patch = Ink.Fill(new SKColor(0x2E, 0x14, 0x38, 140));
        for (var k = 0; k < 16; k++)
        {
            var a = Ink.Hash(k, 71) * MathF.PI * 2f;
            var r = MathF.Sqrt(Ink.Hash(k, 72)) * 0.8f;
            var s = 0.25f + 0.45f * Ink.Hash(k, 73);
            c.DrawOval(new SKRect(rx * r * MathF.Cos(a) - s, ry * r * MathF.Sin(a) - s * 0.3f, rx * r * MathF.Cos(a) + s, ry * r * MathF.Sin(a) + s * 0.3f), patch);
        }
        using var ringPaint = Ink.Stroke(new SKColor(0x3A, 0x46, 0x10, 150), 0.06f);
        for (var k = 0; k < 3; k++)
        {
            var f = 0.35f + 0.22f * k;
            c.DrawOval(new SKRect(-rx * f, -ry * f, rx * f, ry * f), ringPaint);
        }
    }

    /// <summary>The bio-nuke's scorch: a black heart, a brown rim and rays blown outward.</summary>
    private static void Scorch(SKCanvas c, float rx, float ry)
    {
        using (var f = Ink.Fill(SKColors.Black))
        {
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), rx,
                new[] { new SKColor(0x0C, 0x08, 0x06, 245), new SKColor(0x26, 0x18, 0x10, 220), new SKColor(0x50, 0x36, 0x22, 120), new SKColor(0x60, 0x48, 0x30, 0) },
                new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.Save();
            c.Scale(1f, ry / rx);
            c.DrawCircle(0, 0, rx, f);
            c.Restore();
        }
        using var ray = Ink.Stroke(new SKColor(0x18, 0x10, 0x0A, 170), 0.12f);
        for (var k = 0; k < 22; k++)
        {
            var a = k / 22f * MathF.PI * 2f + 0.2f * Ink.Hash(k, 81);
            var r0 = 0.45f + 0.1f * Ink.Hash(k, 82);
            var r1 = 0.85f + 0.25f * Ink.Hash(k, 83);
            c.DrawLine(rx * r0 * MathF.Cos(a), ry * r0 * MathF.Sin(a), rx * r1 * MathF.Cos(a), ry * r1 * MathF.Sin(a), ray);
        }
        using var ember = Ink.Fill(new SKColor(0x3A, 0x20, 0x10, 200));
        for (var k = 0; k < 12; k++)
        {
            var a = Ink.Hash(k, 84) * MathF.PI * 2f;
            var r = 0.2f + 0.5f * Ink.Hash(k, 85);
            c.DrawOval(new SKRect(rx * r * MathF.Cos(a) - 0.3f, ry * r * MathF.Sin(a) - 0.09f, rx * r * MathF.Cos(a) + 0.3f, ry * r * MathF.Sin(a) + 0.09f), ember);
        }
    }

    /// <summary>Where a zapper came down: a scorched blue-black patch with a crackle through it.</summary>
    private static void Burn(SKCanvas c, float rx, float ry)
    {
        using (var f = Ink.Fill(SKColors.Black))
        {
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), rx,
                new[] { new SKColor(0x14, 0x16, 0x26, 235), new SKColor(0x30, 0x44, 0x78, 150), new SKColor(0x50, 0x70, 0xB0, 0) },
                new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.Save();
            c.Scale(1f, ry / rx);
            c.DrawCircle(0, 0, rx, f);
            c.Restore();
        }
        using var crackle = Ink.Stroke(new SKColor(0x9C, 0xC8, 0xFF, 150), 0.03f);
        using var path = new SKPath();
        var x = -rx * 0.7f;
        var y = 0f;
        path.MoveTo(x, y);
        for (var k = 0; k < 8; k++)
        {
            x += rx * 0.18f;
            y = (Ink.Hash(k, 91) - 0.5f) * ry * 0.9f;
            path.LineTo(x, y);
        }
        c.DrawPath(path, crackle);
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The game's font as a Skia face (the digits and the crit word are drawn with it).</summary>
    private static SKTypeface GameTypeface()
    {
        using var data = SKData.CreateCopy(GameFont.Bytes);
        return SKTypeface.FromData(data) ?? SKTypeface.Default;
    }

    /// <summary>A loose picture of its own texture, pivot in the middle, painted in pixels (y down).</summary>
    private static void Loose(ArtCatalog cat, string name, int w, int h, float pixelsPerUnit, Action<SKCanvas> paint)
    {
        var texture = new Texture(w, h, () => PaintPixels(w, h, paint), name, canRepaint: true);
        cat.AddSprite(name, new Sprite(texture, new Rect(0, 0, w, h), new Vector2(w / 2f, h / 2f), pixelsPerUnit, name));
    }

    /// <summary>Paints in world units (y up) about the middle of the picture, at the given densities.</summary>
    private static byte[] PaintWorld(int w, int h, float densityX, float densityY, Action<SKCanvas> paint) => PaintPixels(w, h, c =>
    {
        c.Translate(w / 2f, h / 2f);
        c.Scale(densityX, -densityY);
        paint(c);
    });

    /// <summary>Paints a picture and reads it back as straight-alpha RGBA rows from the top.</summary>
    private static byte[] PaintPixels(int w, int h, Action<SKCanvas> paint) => SkyCanvas.Skia(w, h, paint);
}
