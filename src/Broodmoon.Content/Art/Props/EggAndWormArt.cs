/*
 * Draws the egg, the neutral worm and the ten countdown digits in code and registers them in the
 * art catalogue. BuildEggs and BuildWorm list poses with their durations, wrap them into named
 * sequences and give each sheet a Paint callback, which turns one pose into one frame through Egg
 * or Worm. The pose carries the timing into the drawing, and its Extra field has two meanings:
 * hatching progress for the egg, side tint for the worm. The finished clips go into the animator
 * controllers under their state names. Y grows upwards in these drawings.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>The egg that crawls out of the queen and hatches; the neutral worm and its countdown digits.</summary>
public static partial class PropArt
{
    /// <summary>
    /// Both sides share one controller, so their clips are kept apart by the state names that
    /// ArtNames.Side makes. The default state is set once, after the loop, to the plain EggIdle
    /// name.
    /// </summary>
    private static void BuildEggs(ArtCatalog cat)
    {
        var controller = cat.Controller(ArtNames.EggAnimator);
        foreach (var enemy in new[] { false, true })
        {
            // Declared inside the loop, so each sheet's Paint callback captures the palette of its
            // own side.
            var pal = Palettes.For(enemy);
            string S(string n) => ArtNames.Side(n, enemy);
            var wobble = new List<(Pose, float)>();
            for (var i = 0; i < 8; i++)
            {
                // Dividing by 8 with i stopping at 7 leaves out t = 1, which would repeat the
                // first pose and make the loop stutter. The egg leans once to each side per loop
                // while it squashes twice.
                var t = i / 8f;
                wobble.Add((new Pose { Lean = 7f * MathF.Sin(t * MathF.PI * 2f), Squash = 0.06f * MathF.Sin(t * MathF.PI * 4f), Walk = t }, 0.09f));
            }
            var hatch = new List<(Pose, float)>();
            // Extra runs from 0.15 to about 1.04. The fourth frame (0.48) is still a cracked shell
            // and the fifth (0.59) is past the 0.5 at which Egg splits it. Nine frames of 0.07 s
            // last 0.63 s, which is where the remove event sits, so a change to either number must
            // move the event too.
            for (var i = 0; i < 9; i++) hatch.Add((new Pose { Extra = 0.15f + i / 9f, Lean = i < 3 ? (i % 2 == 0 ? 8f : -8f) : 0f }, 0.07f));
            var over = new List<(Pose, float)>();
            for (var i = 0; i < 6; i++) over.Add((new Pose { Glow = MathF.Sin(i / 5f * MathF.PI) }, 0.1f));
            var sheet = cat.AddSheet(new SheetPlan
            {
                Name = "Egg" + (enemy ? ArtNames.EnemySuffix : ""),
                Box = new FrameBox(0.95f, 0.95f, 0.75f, 0.85f),
                ObjectScale = 1.5f,
                Paint = (c, p) => Egg(c, p, pal),
                States = new[]
                {
                    Motions.Sequence(S(ArtNames.EggIdle), true, wobble),
                    Motions.Sequence(S(ArtNames.EggHatch), false, hatch, new[] { new EventPlan(0.63f, ArtNames.RemoveSelfEvent) }),
                    Motions.Sequence(S(ArtNames.EggOver), false, over),
                },
            });
            foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
            cat.AddSprite(enemy ? ArtNames.EggEnemy : ArtNames.Egg, sheet.Frames[0]);
        }
        controller.defaultState = ArtNames.EggIdle;
    }

    /// <summary>A soft egg with the brood curled inside; Extra above 0 cracks it open and lets the goo out.</summary>
    private static void Egg(SKCanvas c, Pose p, SidePalette pal)
    {
        var crack = Math.Clamp(p.Extra, 0f, 1.2f);
        Ink.SoftShadow(c, 0f, -0.42f, 0.4f, 0.08f, 0.35f);
        c.Save();
        // The turn is about the foot of the egg, so it rocks on the ground; the shadow is drawn
        // before it and stays still.
        c.RotateDegrees(p.Lean, 0f, -0.45f);
        // Width and height change in opposite directions to suggest a constant volume: a squash of
        // 0.06 gives about 0.38 by 0.43 instead of 0.36 by 0.46.
        var rx = 0.36f * (1f + p.Squash);
        var ry = 0.46f * (1f - p.Squash);
        if (crack < 0.5f)
        {
            using var shell = Ink.Blob(new[]
            {
                new SKPoint(0f, ry + 0.02f), new SKPoint(rx * 0.85f, ry * 0.45f), new SKPoint(rx, -ry * 0.35f),
                new SKPoint(rx * 0.55f, -ry), new SKPoint(-rx * 0.55f, -ry), new SKPoint(-rx, -ry * 0.35f), new SKPoint(-rx * 0.85f, ry * 0.45f),
            });
            Ink.Shell(c, shell, Palettes.Mix(pal.Belly, pal.ShellDark, 0.5f), Palettes.Mix(pal.Belly, pal.Accent, 0.25f + 0.4f * p.Glow), Palettes.Mix(pal.AccentLight, SKColors.White, 0.3f), pal.Rim, pal.Outline, 1.4f);
            c.Save();
            // The clip keeps the embryo, the spots and the crack inside the shell's outline. It
            // has its own Save and Restore, so the lean outlives it.
            c.ClipPath(shell, SKClipOperation.Intersect, true);
            using (var embryo = Ink.Fill(Ink.WithAlpha(pal.ShellDark, 0.35f)))
                c.DrawOval(new SKRect(-rx * 0.5f, -ry * 0.5f, rx * 0.45f, ry * 0.35f), embryo);
            using (var spots = Ink.Fill(Ink.WithAlpha(pal.ShellMid, 0.5f)))
                for (var k = 0; k < 5; k++) c.DrawCircle(-rx * 0.6f + k * rx * 0.3f, ry * (0.3f - 0.25f * (k % 2)), 0.04f, spots);
            if (crack > 0f)
            {
                using var line = Ink.Stroke(pal.Outline, 0.035f);
                using var path = new SKPath();
                path.MoveTo(-rx, ry * 0.1f);
                // The crack gains teeth as it grows: 0.15 gives 3 segments and 0.48 gives 6. The
                // step is the full width divided by n, so the line ends at the right edge whatever
                // the count.
                var n = 2 + (int)(crack * 10f);
                for (var k = 1; k <= n; k++) path.LineTo(-rx + k * rx * 2f / n, ry * 0.1f + (k % 2 == 0 ? 0.08f : -0.06f));
                c.DrawPath(path, line);
            }
            c.Restore();
        }
        else
        {
            // Split shell halves fall apart; goo splashes.
            var t = (crack - 0.5f) / 0.7f;
            // Here t is 0 at the moment of the split and 1 at the clamp limit of 1.2. The last
            // hatch frame reaches only about 0.77, so the goo is still visible when the clip ends.
            using var goo = Ink.Fill(Ink.WithAlpha(pal.Goo, 1f - 0.6f * t));
            c.DrawOval(new SKRect(-0.45f - 0.2f * t, -ry - 0.04f, 0.45f + 0.2f * t, -ry + 0.12f), goo);
            for (var s = -1; s <= 1; s += 2)
            {
                c.Save();
                // With s as -1 or 1 the same path serves both halves, mirrored. Each tips outwards
                // about its own lower corner, and the Translate below, coming after the rotation,
                // slides it along its tilted axis.
                c.RotateDegrees(s * -40f * t, s * rx, -ry);
                using var half = new SKPath();
                half.MoveTo(0f, -ry);
                half.QuadTo(s * rx * 1.1f, -ry, s * rx, ry * 0.1f);
                half.LineTo(s * rx * 0.5f, ry * 0.2f);
                half.LineTo(s * 0.05f, ry * 0.05f);
                half.Close();
                c.Translate(s * 0.15f * t, 0f);
                Ink.Shell(c, half, Palettes.Mix(pal.Belly, pal.ShellDark, 0.5f), Palettes.Mix(pal.Belly, pal.Accent, 0.25f), pal.AccentLight, pal.Rim, pal.Outline, 1f);
                c.Restore();
            }
            using var drop = Ink.Fill(Ink.WithAlpha(pal.Goo, 1f - t));
            // Drops rise with 0.4t and fall with t squared, the odd ones twice as fast as the even
            // ones, so they don't land in a row.
            for (var k = 0; k < 5; k++) c.DrawCircle((k - 2) * 0.18f * (1f + t), -ry + 0.25f + 0.4f * t - 0.6f * t * t * (k % 2 + 1), 0.05f, drop);
        }
        c.Restore();
    }

    /// <summary>Worm tint by side: 0 sleeping (no side), 1 the player's, 2 the enemy's; in between while it changes.</summary>
    private static SidePalette WormPalette(float side)
    {
        // Name, Wing and Goo are not replaced here, so they stay the player's.
        var neutral = Palettes.Player with
        {
            ShellDark = new SKColor(0x5A, 0x48, 0x3A),
            ShellMid = new SKColor(0xB0, 0x98, 0x7C),
            ShellLight = new SKColor(0xEE, 0xDE, 0xC4),
            Belly = new SKColor(0xE0, 0xC8, 0xA8),
            Accent = new SKColor(0x9C, 0x8A, 0x70),
            AccentLight = new SKColor(0xD8, 0xCC, 0xB0),
            Eye = new SKColor(0xF0, 0xE8, 0xD0),
            Rim = new SKColor(0xFF, 0xF4, 0xE0),
            Leg = new SKColor(0x4A, 0x3A, 0x2E),
            Outline = new SKColor(0x20, 0x18, 0x12),
        };
        // Only the listed colours are mixed; Outline, Leg, Wing and Name stay those of the first
        // palette, which keeps the worm's brown outline on both sides.
        SidePalette Blend(SidePalette a, SidePalette b, float t) => a with
        {
            ShellDark = Palettes.Mix(a.ShellDark, b.ShellDark, t),
            ShellMid = Palettes.Mix(a.ShellMid, b.ShellMid, t),
            ShellLight = Palettes.Mix(a.ShellLight, b.ShellLight, t),
            Belly = Palettes.Mix(a.Belly, b.Belly, t),
            Accent = Palettes.Mix(a.Accent, b.Accent, t),
            AccentLight = Palettes.Mix(a.AccentLight, b.AccentLight, t),
            Eye = Palettes.Mix(a.Eye, b.Eye, t),
            Rim = Palettes.Mix(a.Rim, b.Rim, t),
            Goo = Palettes.Mix(a.Goo, b.Goo, t),
        };
        // The worm keeps its own pale body and takes the side's colour on its mouth, spots and eye.
        if (side <= 1f) return Blend(neutral, Blend(neutral, Palettes.Player, 0.55f), side);
        // Both branches give the same palette at side 1, so the tint has no jump there. The body
        // is tinted too, but only in part: ShellMid's red goes from 176 to 163 for the player, 55%
        // of the way to 154. Mix clamps its weight, so values outside 0 to 2 hold the end colours.
        return Blend(Blend(neutral, Palettes.Player, 0.55f), Blend(neutral, Palettes.Enemy, 0.7f), side - 1f);
    }

    private static void BuildWorm(ArtCatalog cat)
    {
        var sleep = new List<(Pose, float)>();
        for (var i = 0; i < 8; i++) sleep.Add((new Pose { Collapse = 0.65f, Squash = 0.03f * MathF.Sin(i / 8f * MathF.PI * 2f), Extra = 0f, Walk = i / 8f }, 0.3f));
        var awake = new List<(Pose, float)>();
        // Dividing by 9 makes the last pose fully risen. Worm draws its curled form while Collapse
        // is above 0.5, so the head appears from the fourth frame (0.43), and the mouth opens for
        // the last three.
        for (var i = 0; i < 10; i++) awake.Add((new Pose { Collapse = 0.65f * (1f - i / 9f), Open = i > 6 ? 0.8f : 0f, Extra = 0f, Walk = i / 10f }, 0.12f));
        List<(Pose, float)> Idle(float side)
        {
            var l = new List<(Pose, float)>();
            for (var i = 0; i < 8; i++) l.Add((new Pose { Walk = i / 8f, Extra = side, Squash = 0.02f * MathF.Sin(i / 8f * MathF.PI * 2f) }, 0.15f));
            return l;
        }
        List<(Pose, float)> Shoot(float side)
        {
            // Negative values rear back and positive ones lunge. The jump to 1 is the fourth
            // frame, which starts at 0.3 s, the same time as the launch event in both shoot
            // states; keep them together.
            float[] strike = { -0.4f, -0.8f, -1f, 1f, 0.8f, 0.5f, 0.2f, 0f };
            return strike.Select((s, i) => (new Pose { Strike = s, Open = s > 0 ? s : 0.2f, Extra = side, Walk = i / 8f }, 0.1f)).ToList();
        }
        List<(Pose, float)> Change(float from, float to)
        {
            var l = new List<(Pose, float)>();
            for (var i = 0; i < 10; i++)
            {
                // Reaches both 0 and 1, so the change starts and ends on the exact tints of the
                // two idles. The bob moves 2.1 radians per frame, a quick shudder that is almost
                // back at rest by the tenth.
                var t = i / 9f;
                l.Add((new Pose { Extra = from + (to - from) * t, Bob = 0.08f * MathF.Sin(i * 2.1f), Glow = MathF.Sin(t * MathF.PI), Walk = t }, 0.1f));
            }
            return l;
        }
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = "Worm",
            Box = new FrameBox(2.1f, 2.05f, 0.5f, 4.7f),
            Density = 40f,
            Paint = (c, p) => Worm(c, p, WormPalette(p.Extra)),
            States = new[]
            {
                Motions.Sequence(ArtNames.WormSleep, true, sleep),
                Motions.Sequence(ArtNames.WormAwake, false, awake, new[] { new EventPlan(1.2f, ArtNames.WakeUpCompleteEvent) }),
                Motions.Sequence(ArtNames.WormFriendly, true, Idle(1f)),
                Motions.Sequence(ArtNames.WormEnemy, true, Idle(2f)),
                Motions.Sequence(ArtNames.WormShoot, false, Shoot(1f), new[] { new EventPlan(0.3f, ArtNames.WormLaunchEvent) }, ArtNames.WormFriendly),
                Motions.Sequence(ArtNames.WormEnemyShoot, false, Shoot(2f), new[] { new EventPlan(0.3f, ArtNames.WormLaunchEvent) }, ArtNames.WormEnemy),
                // "WormChange" turns it to the enemy, "WormEChange" to the player.
                Motions.Sequence(ArtNames.WormChange, false, Change(1f, 2f), new[] { new EventPlan(1.0f, ArtNames.WormChangeEvent) }),
                Motions.Sequence(ArtNames.WormEnemyChange, false, Change(2f, 1f), new[] { new EventPlan(1.0f, ArtNames.WormChangeEvent) }),
            },
        });
        var controller = cat.Controller(ArtNames.WormAnimator);
        foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
        controller.defaultState = ArtNames.WormSleep;
        cat.AddSprite(ArtNames.WormPicture, sheet.Frames[0]);

        for (var d = 0; d < 10; d++)
        {
            // A for loop has one variable for all its rounds, so the callback captures this copy;
            // a painter run after the loop would otherwise see 10, beyond Digit's table.
            var digit = d;
            Picture(cat, ArtNames.Digit(d), new FrameBox(0.42f, 0.42f, 0.48f, 0.48f), 1f, c => Digit(c, digit));
        }
    }

    /// <summary>The worm rising out of its burrow: a ringed pale body, a side-coloured maw, one eye.</summary>
    private static void Worm(SKCanvas c, Pose p, SidePalette pal)
    {
        var sunk = p.Collapse;
        // Burrow mound.
        Ink.SoftShadow(c, 0f, 0.05f, 1.9f, 0.3f, 0.5f);
        using (var mound = Ink.Oval(0f, 0.05f, 1.7f, 0.35f))
            Ink.Shell(c, mound, new SKColor(0x6A, 0x60, 0x58), new SKColor(0xA8, 0x9E, 0x92), new SKColor(0xD8, 0xD0, 0xC4), pal.Rim, pal.Outline, 0.2f);
        var height = 3.6f * (1f - sunk);
        var rear = 0.4f * MathF.Max(0f, -p.Strike);
        var lunge = 0.35f * MathF.Max(0f, p.Strike);
        const int n = 9;
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            // t is 0 at the burrow and 1 at the head. Sway grows with t and the strike with its
            // square, so the base stays put and the bend gathers near the head.
            var t = i / (float)(n - 1);
            var sway = 0.25f * MathF.Sin((p.Walk + t * 0.5f) * MathF.PI * 2f) * t;
            pts[i] = new SKPoint(sway - rear * t * t + lunge * t * t, 0.15f + t * height + p.Bob * t);
        }
        for (var i = 0; i < n; i++)
        {
            // Segments shrink from 0.62 to about 0.51 and are drawn from the base up, each
            // overlapping the one below.
            var r = 0.62f - 0.12f * i / n;
            using var seg = Ink.Oval(pts[i].X, pts[i].Y, r, r * 0.72f);
            Ink.Shell(c, seg, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.5f);
            using var spot = Ink.Fill(Ink.WithAlpha(pal.Accent, 0.7f + 0.3f * p.Glow));
            c.DrawCircle(pts[i].X - r * 0.3f, pts[i].Y + r * 0.1f, 0.07f, spot);
        }
        // The sleeping form returns early, so no head, maw or shot is drawn for it. Its bubble
        // rises and swells with Walk and starts over with the loop.
        if (sunk > 0.5f)
        {
            // Asleep: curled under, eye shut, breathing bubbles.
            Ink.Eye(c, pal, pts[^1].X + 0.25f, pts[^1].Y + 0.1f, 0.14f, 1f);
            using var bub = Ink.Stroke(Ink.WithAlpha(pal.Rim, 0.7f), 0.03f);
            c.DrawCircle(pts[^1].X + 0.7f, pts[^1].Y + 0.5f + 0.2f * p.Walk, 0.08f + 0.05f * p.Walk, bub);
            return;
        }
        // Head with a round toothed maw.
        var h = pts[^1];
        var open = p.Open;
        using (var head = Ink.Oval(h.X + 0.15f, h.Y + 0.25f, 0.62f, 0.55f, -15f)) Ink.Shell(c, head, pal);
        using (var maw = Ink.Oval(h.X + 0.55f, h.Y + 0.15f, 0.18f + 0.2f * open, 0.12f + 0.22f * open))
        {
            using var m = Ink.Fill(Palettes.Mix(pal.Outline, pal.Accent, 0.35f));
            c.DrawPath(maw, m);
            using var teeth = Ink.Stroke(pal.Rim, 0.03f);
            for (var k = 0; k < 6; k++)
            {
                var a = k / 6f * MathF.PI * 2f;
                // Each tooth runs from the rim to 70% of the maw's radii. The radii repeat those
                // of the maw oval above, so change both together.
                c.DrawLine(h.X + 0.55f + (0.18f + 0.2f * open) * MathF.Cos(a), h.Y + 0.15f + (0.12f + 0.22f * open) * MathF.Sin(a),
                    h.X + 0.55f + 0.7f * (0.18f + 0.2f * open) * MathF.Cos(a), h.Y + 0.15f + 0.7f * (0.12f + 0.22f * open) * MathF.Sin(a), teeth);
            }
        }
        Ink.Eye(c, pal, h.X + 0.2f, h.Y + 0.5f, 0.16f, 0f);
        // Only the strikes of 1 and 0.8 pass, so the shot shows for two frames from the launch.
        if (p.Strike > 0.7f) LarvaPainter.Glob(c, pal, h.X + 1.0f, h.Y + 0.2f, 0.16f);
    }

    /// <summary>A countdown digit as glowing bone segments (no font needed).</summary>
    private static void Digit(SKCanvas c, int d)
    {
        // Segments a..g of a seven-segment figure.
        bool[][] on =
        {
            new[] { true, true, true, true, true, true, false }, new[] { false, true, true, false, false, false, false },
            new[] { true, true, false, true, true, false, true }, new[] { true, true, true, true, false, false, true },
            new[] { false, true, true, false, false, true, true }, new[] { true, false, true, true, false, true, true },
            new[] { true, false, true, true, true, true, true }, new[] { true, true, true, false, false, false, false },
            new[] { true, true, true, true, true, true, true }, new[] { true, true, true, true, false, true, true },
        };
        // The strokes follow the column order of the table above: top, upper right, lower right,
        // bottom, lower left, upper left, middle. Digit 2 thus lights all but the lower right and
        // upper left. d must be 0 to 9.
        const float w = 0.2f, h = 0.32f;
        (float X0, float Y0, float X1, float Y1)[] seg =
        {
            (-w, h, w, h), (w, h, w, 0f), (w, 0f, w, -h), (-w, -h, w, -h), (-w, 0f, -w, -h), (-w, h, -w, 0f), (-w, 0f, w, 0f),
        };
        using var glow = Ink.Stroke(new SKColor(0xFF, 0xE0, 0x80, 0x70), 0.17f);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.04f);
        glow.MaskFilter = blur;
        using var outline = Ink.Stroke(new SKColor(0x20, 0x14, 0x08), 0.14f);
        using var bone = Ink.Stroke(new SKColor(0xFF, 0xF2, 0xD0), 0.085f);
        // Each pass covers the whole figure before the next, narrower one, so no segment's dark
        // outline cuts across a neighbour's bone where they meet.
        foreach (var pass in new[] { glow, outline, bone })
            for (var k = 0; k < 7; k++)
                if (on[d][k]) c.DrawLine(seg[k].X0, seg[k].Y0, seg[k].X1, seg[k].Y1, pass);
    }
}
