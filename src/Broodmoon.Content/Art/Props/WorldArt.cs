/*
 * Adds the battle ground, an animated nectar flower and a set of small still plants to the art
 * catalog, painted in code with SkiaSharp. BuildWorld runs the builders; the ground and flower
 * builders pass paint callbacks along with the names their sprites and clips are filed under.
 * PaintGround works in texture pixels with y running down, while HarvestFlower and DecorFlower
 * work in small units with y running up from the plant's foot. BuildFlowers describes each clip as
 * timed poses, and HarvestFlower turns their Extra, Lean, Open and Glow into a shape, so both must
 * agree on those ranges.
 */
using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>The moon itself: its pale cratered crust and its flowers (the stains the battle leaves on it are painted with the other hit pictures).</summary>
public static partial class PropArt
{
    /// <summary>The ground texture: 2048×384 pixels at 16 per world unit (128 × 24 units), pivot at its centre.</summary>
    public const int GroundWidth = 2048;
    public const int GroundHeight = 384;
    public const float GroundPixelsPerUnit = 16f;

    /// <summary>
    /// A changed copy of the player's palette: a colour not named here keeps the player's value.
    /// HarvestFlower uses it as it stands, and DecorFlower derives its muted variants from it.
    /// </summary>
    private static readonly SidePalette FlowerPalette = Palettes.Player with
    {
        ShellDark = new SKColor(0x1E, 0x4E, 0x5A),
        ShellMid = new SKColor(0x3E, 0x9C, 0xA8),
        ShellLight = new SKColor(0x9E, 0xE8, 0xE0),
        Belly = new SKColor(0xC8, 0xF4, 0xEE),
        Accent = new SKColor(0xFF, 0xC8, 0x3C),
        AccentLight = new SKColor(0xFF, 0xF0, 0xA0),
        Rim = new SKColor(0xE8, 0xFF, 0xFA),
        Leg = new SKColor(0x24, 0x5A, 0x4A),
        Outline = new SKColor(0x0C, 0x1E, 0x22),
        Goo = new SKColor(0xFF, 0xD8, 0x50),
    };

    private static void BuildWorld(ArtCatalog cat)
    {
        BuildGround(cat);
        BuildFlowers(cat);
        BuildFeedback(cat);
    }

    private static void BuildGround(ArtCatalog cat)
    {
        // The texture receives the method, not finished pixels, and is marked repaintable, so
        // PaintGround should not depend on state that changes between runs.
        var texture = new Texture(GroundWidth, GroundHeight, PaintGround, ArtNames.Ground, canRepaint: true);
        // The pivot is given in pixels, (1024, 192), so it has to follow the two size constants.
        cat.AddSprite(ArtNames.Ground, new Sprite(texture, new Rect(0, 0, GroundWidth, GroundHeight),
            new System.Numerics.Vector2(GroundWidth / 2f, GroundHeight / 2f), GroundPixelsPerUnit, ArtNames.Ground));
    }

    /// <summary>
    /// Layers go from broad to fine, and later ones cover earlier ones: base gradient, patches,
    /// dust, craters, cracks. Scatter comes from Ink.Hash of the item's index and a fixed number;
    /// that number differs for x, y and size so these do not move in step.
    /// </summary>
    private static byte[] PaintGround() => SkyCanvas.Skia(GroundWidth, GroundHeight, c =>
        {
            // Back (top of the picture) lit and hazy, front dark and close.
            using (var bg = new SKPaint())
            {
                bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, GroundHeight),
                    new[] { new SKColor(0xD8, 0xD2, 0xC8), new SKColor(0xB4, 0xAC, 0xA2), new SKColor(0x8A, 0x82, 0x7C), new SKColor(0x5A, 0x54, 0x52) },
                    new[] { 0f, 0.35f, 0.75f, 1f }, SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, GroundWidth, GroundHeight, bg);
            }
            // Broad patches of darker regolith and pale dust, so the crust does not read as one flat grey.
            using (var patch = new SKPaint { IsAntialias = true })
            {
                using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 28f);
                patch.MaskFilter = blur;
                for (var i = 0; i < 36; i++)
                {
                    var x = Ink.Hash(i, 31) * GroundWidth;
                    var y = Ink.Hash(i, 32) * GroundHeight;
                    var rx = 60f + 160f * Ink.Hash(i, 33);
                    // Patches get rounder toward the viewer: height is 0.18 of the width at the
                    // back edge, 0.24 halfway down and 0.30 at the front.
                    var ry = rx * (0.18f + 0.12f * y / GroundHeight);
                    patch.Color = Ink.Hash(i, 34) > 0.5f ? new SKColor(0x6A, 0x62, 0x5C, 46) : new SKColor(0xF2, 0xEC, 0xE2, 40);
                    c.DrawOval(new SKRect(x - rx, y - ry, x + rx, y + ry), patch);
                }
            }
            // Dust speckles.
            using (var dust = new SKPaint { IsAntialias = true })
                for (var i = 0; i < 9000; i++)
                {
                    var x = Ink.Hash(i, 1) * GroundWidth;
                    var y = Ink.Hash(i, 2) * GroundHeight;
                    var light = Ink.Hash(i, 3) > 0.5f;
                    dust.Color = light ? new SKColor(255, 255, 245, (byte)(20 + 40 * Ink.Hash(i, 4))) : new SKColor(40, 34, 30, (byte)(20 + 40 * Ink.Hash(i, 4)));
                    // The depth factor runs from 0.4 to 1.4, so for a hash of 0.5 a speck's radius
                    // is 0.92 pixels at the back and 1.72 at the front.
                    c.DrawCircle(x, y, 0.6f + 1.6f * Ink.Hash(i, 5) * (0.4f + y / GroundHeight), dust);
                }
            // Craters: flattened by the low view, bigger toward the front.
            for (var i = 0; i < 110; i++)
            {
                // A power below 1 raises values between 0 and 1, which shifts craters toward the
                // front: a hash of 0.5 becomes about 0.574, or row 221 instead of 192.
                var y = MathF.Pow(Ink.Hash(i, 11), 0.8f) * GroundHeight;
                var near = y / GroundHeight;
                var x = Ink.Hash(i, 12) * GroundWidth;
                // Multiplying two hashes makes small craters common and large ones rare. With both
                // at 0.5 the base is 16 pixels, scaled to 8 at the back and 24 at the front.
                var r = (6f + 40f * Ink.Hash(i, 13) * Ink.Hash(i, 14)) * (0.5f + near);
                var ry = r * (0.28f + 0.12f * near);
                var rect = new SKRect(x - r, y - ry, x + r, y + ry);
                using var pit = new SKPaint { IsAntialias = true };
                pit.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - ry), new SKPoint(x, y + ry),
                    new[] { new SKColor(0x40, 0x3A, 0x38, 170), new SKColor(0x9C, 0x94, 0x8A, 90) }, SKShaderTileMode.Clamp);
                c.DrawOval(rect, pit);
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f + r * 0.06f, Color = new SKColor(0xF4, 0xEE, 0xE4, 120) };
                // With y down, 10 to 170 degrees passes through the bottom, so this pale arc marks
                // the near edge. Its box is shifted down a little to sit just outside the pit.
                c.DrawArc(new SKRect(rect.Left, rect.Top + ry * 0.2f, rect.Right, rect.Bottom + ry * 0.3f), 10f, 160f, false, rim);
                using var lip = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f + r * 0.04f, Color = new SKColor(0x30, 0x2A, 0x28, 110) };
                // This sweep passes through the top, giving the far edge its dark line.
                c.DrawArc(rect, 190f, 160f, false, lip);
            }
            // Cracks wandering across the crust.
            using (var crack = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.3f, Color = new SKColor(0x3A, 0x34, 0x30, 120) })
                for (var i = 0; i < 40; i++)
                {
                    using var path = new SKPath();
                    var x = Ink.Hash(i, 21) * GroundWidth;
                    var y = Ink.Hash(i, 22) * GroundHeight;
                    path.MoveTo(x, y);
                    for (var k = 0; k < 6; k++)
                    {
                        // Steps go only rightward, 8 to 30 pixels each, with at most 5 up or down,
                        // so a crack stays nearly level and spans 48 to 180 pixels.
                        x += 8f + 22f * Ink.Hash(i, k, 23);
                        y += (Ink.Hash(i, k, 24) - 0.5f) * 10f;
                        path.LineTo(x, y);
                    }
                    c.DrawPath(path, crack);
                }
        });

    /// <summary>The scale the near row of decorative plants stands at.</summary>
    public const float DecorFlowerScale = 0.15f;

    private static void BuildFlowers(ArtCatalog cat)
    {
        // Builds a draining clip; the sign of sway picks the side it first leans to, which is how
        // the two harvesting states mirror each other.
        StatePlan Drain(string name, float sway)
        {
            var list = new List<(Pose, float)>();
            for (var i = 0; i < 10; i++)
            {
                // Dividing by 9, not 10, makes the last frame reach exactly 1, fully drained,
                // which is where Recover starts.
                var t = i / 9f;
                // Sway fades to half as the flower empties: for i = 1 and sway 7 the lean is about
                // 6.4 degrees. Open falls from 1 to 0.3. Ten frames of 0.2 seconds make the 2.0 at
                // which the event below fires, so change them together.
                list.Add((new Pose { Extra = t, Lean = sway * MathF.Sin(i * 1.3f) * (1f - 0.5f * t), Open = 1f - 0.7f * t, Glow = 0.6f + 0.4f * MathF.Sin(i * 2f) }, 0.2f));
            }
            // When drained it plays its recovery ("Anim" picks the end state by the flower's height).
            return Motions.Sequence(name, false, list, new[] { new EventPlan(2.0f, ArtNames.AnimEvent) });
        }
        // Runs the drain backwards: Extra from 1 to 0 and Open from 0.3 to 1, picking up Drain's
        // last values.
        StatePlan Recover(string name)
        {
            var list = new List<(Pose, float)>();
            for (var i = 0; i < 8; i++)
            {
                var t = i / 7f;
                // One and a half swings of up to 6 degrees die out to an upright last frame. Eight
                // frames of 0.12 seconds give the event time of 0.96 below.
                list.Add((new Pose { Extra = 1f - t, Open = 0.3f + 0.7f * t, Lean = 6f * MathF.Sin(t * MathF.PI * 3f) * (1f - t) }, 0.12f));
            }
            return Motions.Sequence(name, false, list, new[] { new EventPlan(0.96f, ArtNames.AnimsEvent) });
        }
        var idle = new List<(Pose, float)>();
        // Here the phase is i / 8, so the last frame stops one step short of the first and the
        // two-second loop does not hold a doubled pose.
        for (var i = 0; i < 8; i++) idle.Add((new Pose { Lean = 3f * MathF.Sin(i / 8f * MathF.PI * 2f), Open = 1f, Glow = 0.5f + 0.3f * MathF.Sin(i / 8f * MathF.PI * 2f) }, 0.25f));
        // The box reaches further right because a drained flower droops that way: its tip ends
        // near x = 1.1 and the petals add up to 0.58, still inside 1.75.
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = "Flower",
            Box = new FrameBox(0.7f, 1.75f, 0.2f, 2.8f),
            Density = 48f,
            Paint = (c, p) => HarvestFlower(c, p, FlowerPalette),
            States = new[]
            {
                Motions.Sequence(ArtNames.FlowerIdle, true, idle),
                Drain(ArtNames.InHarvesting, 7f),
                Drain(ArtNames.InHarvesting2, -7f),
                Recover(ArtNames.HarvestEnd),
                Recover(ArtNames.HarvestEnd2),
            },
        });
        var controller = cat.Controller(ArtNames.FlowerAnimator);
        foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
        controller.defaultState = ArtNames.FlowerIdle;
        cat.AddSprite(ArtNames.HarvestFlower, sheet.Frames[0]);

        for (var i = 0; i < ArtNames.DecorFlowerCount; i++)
        {
            // A for loop shares one i across its passes, so the lambda captures this copy;
            // otherwise a paint run after the loop would see the final i.
            var kind = i;
            // The battle sets its near row at 0.15 of a plant's size (the far row larger): painted for that scale.
            Picture(cat, ArtNames.DecorFlower(i), new FrameBox(0.8f, 0.8f, 0.1f, 1.6f), DecorFlowerScale, c => DecorFlower(c, kind));
        }
    }

    /// <summary>A nectar flower: a curved stalk holding a glowing bulb; it droops and dims as it is drained (Extra).</summary>
    private static void HarvestFlower(SKCanvas c, Pose p, SidePalette pal)
    {
        var drained = p.Extra;
        Ink.SoftShadow(c, 0f, 0.02f, 0.6f, 0.1f, 0.35f);
        for (var k = 0; k < 4; k++)
        {
            // Leaves at the foot.
            var a = 20f + k * 45f;
            using var leaf = Ink.Oval(-0.3f + k * 0.2f, 0.15f, 0.32f, 0.09f, a * (k % 2 == 0 ? 1f : -1f) * 0.5f);
            Ink.Shell(c, leaf, pal.Leg, pal.ShellDark, pal.ShellMid, pal.Rim, pal.Outline, 0.2f);
        }
        // Only what follows leans. The shadow and foot leaves are already drawn, so they stay put
        // while the stalk, petals and bulb turn about the foot.
        c.Save();
        c.RotateDegrees(p.Lean - 18f * drained, 0f, 0f);
        // Draining moves the tip from (0.25, 2.1) to (0.6, 1.55), and the turn above adds 18
        // degrees the same way. Petals, halo and bulb hang on this point.
        var tip = new SKPoint(0.25f + 0.35f * drained, 2.1f - 0.55f * drained);
        using var stalk = new SKPath();
        stalk.MoveTo(0f, 0.05f);
        stalk.CubicTo(-0.2f, 0.9f, 0.35f, 1.5f, tip.X, tip.Y);
        using (var so = Ink.Stroke(pal.Outline, 0.14f)) c.DrawPath(stalk, so);
        using (var sf = Ink.Stroke(pal.ShellDark, 0.09f)) c.DrawPath(stalk, sf);
        // Petals around the bulb.
        for (var k = 0; k < 5; k++)
        {
            // Undrained petals stand at -40, 15, 70, 125 and 180 degrees, leaving the gap
            // underneath where the stalk arrives. The bulb is drawn later to cover their inner
            // ends.
            var a = -40f + k * 55f - 30f * drained;
            var rad = a * MathF.PI / 180f;
            using var petal = Ink.Oval(tip.X + 0.28f * MathF.Cos(rad), tip.Y + 0.28f * MathF.Sin(rad), 0.3f, 0.12f, a);
            Ink.Shell(c, petal, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.6f);
        }
        // The pose's pulse never darkens the bulb fully, and draining cuts it by up to 70 percent:
        // Glow 0.5 gives 0.7 when full and 0.21 when empty.
        var glow = (0.4f + 0.6f * p.Glow) * (1f - 0.7f * drained);
        using (var halo = Ink.Fill(Ink.WithAlpha(pal.AccentLight, 0.45f * glow)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.12f);
            halo.MaskFilter = blur;
            c.DrawCircle(tip.X, tip.Y, 0.45f, halo);
        }
        // Open scales the bulb alone: at 0.3 it keeps 72 percent of its size.
        using var bulb = Ink.Oval(tip.X, tip.Y, 0.22f * (0.6f + 0.4f * p.Open), 0.24f * (0.6f + 0.4f * p.Open));
        Ink.Sac(c, bulb, pal, glow);
        c.Restore();
    }

    /// <summary>Six decorative moon plants: tufts, bulbs, fans and caps, in muted tones so they stay behind the battle.</summary>
    private static void DecorFlower(SKCanvas c, int kind)
    {
        // The grey-violet share of the shell is 0, 0.35 or 0.7 by kind % 3, and even kinds get
        // pink accents, odd ones green. The shared palette stays unchanged.
        var pal = FlowerPalette with
        {
            ShellMid = Palettes.Mix(FlowerPalette.ShellMid, new SKColor(0x90, 0x88, 0xA0), 0.35f * (kind % 3)),
            Accent = kind % 2 == 0 ? new SKColor(0xE8, 0x8A, 0xC8) : new SKColor(0xB8, 0xE0, 0x70),
            AccentLight = kind % 2 == 0 ? new SKColor(0xFF, 0xD0, 0xF0) : new SKColor(0xF0, 0xFF, 0xC0),
        };
        Ink.SoftShadow(c, 0f, 0.02f, 0.45f, 0.07f, 0.3f);
        switch (kind)
        {
            case 0: // grass tuft
                for (var k = 0; k < 7; k++)
                {
                    // Blades fan from 70 to 112 degrees, around upright at 90.
                    using var blade = Ink.Thorn(-0.25f + k * 0.08f, 0f, 70f + k * 7f, 0.6f + 0.3f * Ink.Hash(k, 0), 0.04f);
                    Ink.Shell(c, blade, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0f);
                }
                break;
            case 1: // bulb stalks
                for (var k = 0; k < 3; k++)
                {
                    var x = -0.25f + k * 0.25f;
                    var h = 0.6f + 0.35f * k % 2;
                    using (var s = Ink.Stroke(pal.Outline, 0.07f)) c.DrawLine(x, 0f, x + 0.05f, h, s);
                    using (var s2 = Ink.Stroke(pal.ShellDark, 0.04f)) c.DrawLine(x, 0f, x + 0.05f, h, s2);
                    using var b = Ink.Oval(x + 0.05f, h, 0.09f, 0.1f);
                    Ink.Sac(c, b, pal, 0.5f);
                }
                break;
            case 2: // fan coral
                for (var k = 0; k < 6; k++)
                {
                    // Tilt runs from 30 to -30 degrees as x goes left to right, so the lobes
                    // spread outward at the top.
                    using var f = Ink.Oval(-0.3f + k * 0.12f, 0.45f + 0.1f * MathF.Sin(k), 0.12f, 0.32f, 30f - k * 12f);
                    Ink.Shell(c, f, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.3f);
                }
                break;
            case 3: // mushroom caps
                for (var k = 0; k < 3; k++)
                {
                    var x = -0.3f + k * 0.3f;
                    var h = 0.35f + 0.25f * (k % 2);
                    using (var s = Ink.Stroke(pal.Outline, 0.1f)) c.DrawLine(x, 0f, x, h, s);
                    using (var s2 = Ink.Stroke(pal.Belly, 0.06f)) c.DrawLine(x, 0f, x, h, s2);
                    using var cap = new SKPath();
                    // With y up, 0 to 180 degrees is the upper half; Close then draws the flat
                    // underside. The cap comes after the stalk to hide its top.
                    cap.AddArc(new SKRect(x - 0.2f, h - 0.15f, x + 0.2f, h + 0.2f), 0f, 180f);
                    cap.Close();
                    Ink.Shell(c, cap, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.8f);
                }
                break;
            case 4: // crystal spire cluster
                for (var k = 0; k < 4; k++)
                {
                    using var sp = Ink.Thorn(-0.2f + k * 0.14f, 0f, 80f + k * 8f - 12f, 0.5f + 0.5f * Ink.Hash(k, 4), 0.08f);
                    Ink.Shell(c, sp, pal.ShellDark, pal.ShellLight, SKColors.White, pal.Rim, pal.Outline, 1f);
                }
                break;
            // Takes kind 5 and any higher number, so a new plant needs its own case above.
            default: // curled frond
                using (var path = new SKPath())
                {
                    path.MoveTo(0f, 0f);
                    path.CubicTo(-0.1f, 0.6f, 0.4f, 1.1f, 0.25f, 1.25f);
                    path.CubicTo(0.15f, 1.35f, 0.05f, 1.2f, 0.15f, 1.1f);
                    using var o = Ink.Stroke(pal.Outline, 0.12f);
                    // The wide dark stroke must come first; the narrower one on the same path
                    // leaves 0.025 of it showing on each side as the outline.
                    c.DrawPath(path, o);
                    using var s = Ink.Stroke(pal.ShellMid, 0.07f);
                    c.DrawPath(path, s);
                }
                for (var k = 0; k < 4; k++)
                {
                    using var leaf = Ink.Oval(0.05f + k * 0.05f, 0.3f + k * 0.22f, 0.16f, 0.06f, 20f + k * 10f);
                    Ink.Shell(c, leaf, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.2f);
                }
                break;
        }
    }
}
