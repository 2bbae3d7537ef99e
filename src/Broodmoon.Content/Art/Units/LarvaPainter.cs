/*
 * Paints crawling grubs and a slug with SkiaSharp, in units whose origin is the ground point under
 * the body, with x forward and y up. UnitArt asks for Box to size the cell, calls Paint for each
 * pose and calls Muzzle once with the hit pose. For segmented bodies, Paint and Muzzle both start
 * from Rings, and every attached part is placed from those arrays. The slug branches off early and
 * builds its own outline. Nothing is stored between calls: the look and the pose decide the
 * geometry. Strike runs below zero for the wind-up and above zero for the hit, while Collapse
 * flattens and stills the body in death.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// Segmented grubs that crawl by a wave running from tail to head: the blade maggot, the spitter,
/// the spewer and the siege caterpillar. The goop slug is the same idea without segments.
/// </summary>
public static class LarvaPainter
{
    /// <summary>
    /// Gives the reach from the feet as left, right, down and up. A look with Length 2, Height 1
    /// and Scythes gets 1.35, 2.25, 0.85 and 2.6. UnitArt.Box then subtracts a trim for the kind,
    /// so the spare room here may already be spent: check both when a drawn part grows.
    /// </summary>
    public static FrameBox Box(UnitLook l)
    {
        var up = l.Height + 0.7f;
        if (l.Has(Feature.Scythes)) up += 0.9f;
        if (l.Has(Feature.Barrel)) up += 0.8f;
        // Room in front for what leaves the mouth (a glob, a scythe's sweep, a muzzle flash).
        var right = l.Length * 0.5f + (l.Has(Feature.Scythes) ? 1.25f : l.Has(Feature.Barrel) ? 0.9f : 0.75f) + (l.Has(Feature.Sac) || l.Plan == BodyPlan.Slug ? 0.6f : 0f);
        // Scythes need room below the feet. With Height 1 in a plain pose at Strike 1, the
        // shoulder is near 0.67, the elbow near 0.61, and the blade tip drops to about 0.68 below
        // ground.
        var down = l.Has(Feature.Scythes) ? 0.85f : 0.2f;
        return new FrameBox(l.Length * 0.5f + 0.35f, right, down, up);
    }

    /// <summary>
    /// Barrel is tested before Sac, so it wins if a look has both. SpitSac reads ring 3 and the
    /// nozzles read ring 4, and Rings divides by the count less one, so these numbers can't shrink
    /// freely.
    /// </summary>
    private static int Segments(UnitLook l) => l.Has(Feature.Barrel) ? 9 : l.Has(Feature.Sac) ? 6 : 7;

    /// <summary>
    /// t runs from 0 at the tail to 1 at the head and the result scales the ring's radius: about
    /// 0.68 at the tail, 1 near t = 0.39, then 0.62 at the neck, where the Min stops the sine from
    /// going negative.
    /// </summary>
    private static float Profile(UnitLook l, float t)
    {
        // Thin tail, swollen rear-middle, narrower neck, a round head.
        var body = 0.62f + 0.38f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f + 0.05f));
        // Only the last ring passes this test: with 6, 7 or 9 rings the one before it has t = 0.8,
        // 0.83 or 0.875. A count above 20 would give a second head-sized ring.
        if (t > 0.95f) body = 0.92f;
        return body;
    }

    /// <summary>Where the rings of a grub lie in a pose: their centres and half sizes, tail first.</summary>
    private static (float[] Xs, float[] Ys, float[] Rx, float[] Ry) Rings(UnitLook l, Pose p)
    {
        var col = p.Collapse;
        var n = Segments(l);
        var half = l.Length * 0.5f;
        var xs = new float[n];
        var ys = new float[n];
        var rx = new float[n];
        var ry = new float[n];
        // The divisor leaves 0.8 of a step beyond the first and last centres, so an unsquashed
        // body is centred on the feet. Squash lengthens the step from the fixed tail end, which
        // pushes the head forward.
        var step = l.Length * (1f + p.Squash * 0.6f) / (n + 0.6f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            var r = l.Height * 0.5f * Profile(l, t);
            // A ring further forward reaches its crest at a later Walk, so the wave travels to the
            // head. Walk counts whole cycles: 0 and 1 give the same pose, which lets a walk loop
            // without a jump.
            var wave = MathF.Sin((p.Walk - t * 0.9f) * MathF.PI * 2f);
            rx[i] = r * (1.05f + p.Squash) * (1f + 0.25f * col);
            // Positive Squash widens and lowers the ring. Collapse does the same more strongly,
            // leaving 58 percent of the height at 1.
            ry[i] = r * (1f - p.Squash * 0.8f) * (1f - 0.42f * col);
            xs[i] = -half + step * (i + 0.8f) + 0.05f * wave * (1f - col);
            // Starting from ry keeps the ring's underside on the ground however flat it gets. Only
            // the positive half of the wave lifts, so no ring is pushed below ground by it, and
            // Collapse fades the motion out.
            ys[i] = ry[i] + MathF.Max(0f, wave) * 0.07f * (1f - col) + p.Bob;
        }
        // Leaning: the head end rises or dips about the middle.
        var lean = MathF.Tan(p.Lean * MathF.PI / 180f);
        // xs / half is negative behind the middle, so the tail moves the opposite way to the head,
        // at 0.3 of the strength. With 7 rings, rings 4 to 6 take the full lean.
        for (var i = 0; i < n; i++) ys[i] += (xs[i] / half) * lean * 0.35f * (i > n / 2 ? 1f : 0.3f);
        return (xs, ys, rx, ry);
    }

    /// <summary>
    /// Where a shot leaves a grub in a pose, facing right from its feet: the spitter's glob at its
    /// mouth, the middle of the spewer's four nozzle spurts, the siege caterpillar's muzzle flash,
    /// the goop slug's glob. None for a grub that does not shoot.
    /// </summary>
    public static SKPoint? Muzzle(UnitLook l, Pose p)
    {
        // The slug has no rings, so it must leave before Rings is called. The other cases use the
        // same helpers as the drawing code, which keeps the shot's start on the painted glob or
        // flash.
        if (l.Plan == BodyPlan.Slug) return SlugMouth(l, p);
        var (xs, ys, rx, ry) = Rings(l, p);
        if (l.Has(Feature.Sac)) return SpitterMouth(xs, ys, rx);
        if (l.Has(Feature.Nozzles))
        {
            float x = 0f, y = 0f;
            for (var k = 0; k < 4; k++)
            {
                var (tx, ty, ang) = NozzleTip(l, p, xs, ys, ry, k);
                // The 0.12 step past the tip matches the spurt offset in Nozzles. Change both
                // together, or shots will start away from the drawn spurts.
                x += tx + 0.12f * MathF.Cos(ang);
                y += ty + 0.12f * MathF.Sin(ang);
            }
            return new SKPoint(x / 4f, y / 4f);
        }
        if (l.Has(Feature.Barrel)) return BarrelFlash(l, p, xs, ys, ry);
        return null;
    }

    private static SKPoint SpitterMouth(float[] xs, float[] ys, float[] rx) => new(xs[^1] + rx[^1] * 1.4f, ys[^1] + 0.05f);

    /// <summary>
    /// Nozzle k stands on ring k + 1. The angles fan from 62 degrees at the rear to 44 at the
    /// front, and Collapse folds each down by up to 25. The returned angle is in radians. A hit
    /// shortens the tube from 0.55 to 0.49 of the height.
    /// </summary>
    private static (float X, float Y, float Angle) NozzleTip(UnitLook l, Pose p, float[] xs, float[] ys, float[] ry, int k)
    {
        var recoil = 0.06f * MathF.Max(0f, p.Strike);
        var i = 1 + k;
        var bx = xs[i];
        var by = ys[i] + ry[i] * 0.75f;
        var ang = (62f - k * 6f - 25f * p.Collapse) * MathF.PI / 180f;
        var len = l.Height * (0.55f - recoil) * (1f - 0.3f * p.Collapse);
        return (bx + len * MathF.Cos(ang), by + len * MathF.Sin(ang), ang);
    }

    /// <summary>
    /// B is the fixed mount, S the rear end after recoil, E the muzzle and D the unit direction,
    /// with Ang in radians. Barrel unpacks this by position and all the fields are floats, so a
    /// changed order would still compile and draw wrongly.
    /// </summary>
    private readonly record struct BarrelLine(float Bx, float By, float Sx, float Sy, float Ex, float Ey, float Dx, float Dy, float Ang, float Len);

    private static BarrelLine BarrelOf(UnitLook l, Pose p, float[] xs, float[] ys, float[] ry)
    {
        var mid = xs.Length / 2;
        var bx = xs[mid];
        var by = ys[mid] + ry[mid] * 0.9f;
        // The barrel rests at 24 degrees, lifts to 30 at Strike -1 and sinks to 2 at full
        // Collapse.
        var ang = (24f + 6f * MathF.Max(0f, -p.Strike) - 22f * p.Collapse) * MathF.PI / 180f;
        var recoil = 0.18f * MathF.Max(0f, p.Strike);
        var len = l.Length * 0.62f;
        var dx = MathF.Cos(ang);
        var dy = MathF.Sin(ang);
        // Recoil slides the whole barrel back along its own axis, up to 0.18 at Strike 1, while
        // the mount point stays where it is.
        var sx = bx - dx * recoil;
        var sy = by - dy * recoil;
        return new BarrelLine(bx, by, sx, sy, sx + dx * len, sy + dy * len, dx, dy, ang, len);
    }

    private static SKPoint BarrelFlash(UnitLook l, Pose p, float[] xs, float[] ys, float[] ry)
    {
        var b = BarrelOf(l, p, xs, ys, ry);
        return new SKPoint(b.Ex + b.Dx * 0.2f, b.Ey + b.Dy * 0.2f);
    }

    private static SKPoint SlugMouth(UnitLook l, Pose p)
    {
        var col = p.Collapse;
        // These two formulas repeat the body size in PaintSlug and must change with it, or the
        // glob will part from the head.
        var half = l.Length * 0.5f * (1f + p.Squash * 0.5f + 0.1f * col);
        var h = l.Height * (1f - 0.45f * col) * (1f - p.Squash * 0.5f);
        return new SKPoint(half + 0.35f, h * 0.7f);
    }

    public static void Paint(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        if (l.Plan == BodyPlan.Slug)
        {
            PaintSlug(c, l, p, pal);
            return;
        }
        var col = p.Collapse;
        var n = Segments(l);
        var half = l.Length * 0.5f;
        Ink.SoftShadow(c, 0.05f, 0.03f, half * (1.05f + 0.15f * col), 0.13f);

        var (xs, ys, rx, ry) = Rings(l, p);

        var head = n - 1;
        // The far scythe goes down first so that the body covers it, and the near one is drawn
        // last, over the head. Both calls use the same shoulder point, so edit them as a pair.
        if (l.Has(Feature.Scythes)) Scythe(c, l, p, pal, xs[head] - rx[head] * 0.1f, ys[head] + ry[head] * 0.45f, far: true);

        // Stubby prolegs under every segment, stepping with the wave.
        for (var i = 0; i < n - 1; i++)
        {
            var ph = MathF.Sin((p.Walk - i / (float)n * 0.9f) * MathF.PI * 2f);
            var lx = xs[i] + 0.05f * ph;
            var top = ys[i] - ry[i] * 0.55f;
            // The loop stops before the head, which gets no legs. The foot follows the ring's
            // underside but never goes below 0.02: a resting ring gives -0.04, which is raised to
            // 0.02. At full Collapse the foot lies at exactly 0.02.
            Ink.Limb(c, pal, 0.055f, new SKPoint(xs[i], top), new SKPoint(lx + 0.04f, MathF.Max(0.02f, ys[i] - ry[i] - 0.04f + 0.04f * MathF.Max(0f, ph)) * (1f - col) + 0.02f * col));
        }

        // Going from tail to head lets each ring overlap the one behind it, with the head on top.
        for (var i = 0; i < n; i++)
        {
            using var seg = Ink.Oval(xs[i], ys[i], rx[i], ry[i], p.Lean * 0.3f * (i / (float)n));
            var bellyMix = i % 2 == 0 ? 0f : 0.12f;
            Ink.Shell(c, seg, Palettes.Mix(pal.ShellDark, pal.Outline, bellyMix), Palettes.Mix(pal.ShellMid, pal.ShellDark, bellyMix), pal.ShellLight, pal.Rim, pal.Outline, i == head ? 1f : 0.7f);
            // A pale belly band on the underside of each ring.
            c.Save();
            // The belly oval reaches below the ring and the clip trims it to the ring's outline.
            // Clips add up, so without the Restore the next ring would be cut to this one's shape.
            c.ClipPath(seg, SKClipOperation.Intersect, true);
            using (var belly = Ink.Fill(Ink.WithAlpha(pal.Belly, 0.55f)))
                c.DrawOval(new SKRect(xs[i] - rx[i], ys[i] - ry[i] * 1.25f, xs[i] + rx[i], ys[i] - ry[i] * 0.45f), belly);
            c.Restore();
        }

        if (l.Has(Feature.Sac)) SpitSac(c, l, p, pal, xs, ys, rx, ry);
        if (l.Has(Feature.Nozzles)) Nozzles(c, l, p, pal, xs, ys, ry);
        if (l.Has(Feature.Barrel)) Barrel(c, l, p, pal, xs, ys, ry);

        // Head: eye, mandibles, and a mouth that opens on spitting.
        var hx = xs[head];
        var hy = ys[head];
        var hr = ry[head];
        // Kinds that spit from a sac or nozzles open their jaws fully with Open, while the others
        // only move a fifth as far.
        var mouth = l.Has(Feature.Sac) || l.Has(Feature.Nozzles) ? p.Open : 0.2f * p.Open;
        Mandibles(c, pal, hx + rx[head] * 0.75f, hy - hr * 0.25f, hr * 0.55f, mouth, col);
        Ink.Eye(c, pal, hx + rx[head] * 0.35f, hy + hr * 0.3f, hr * 0.24f, col);
        if (l.Has(Feature.Scythes)) Scythe(c, l, p, pal, xs[head] - rx[head] * 0.1f, ys[head] + ry[head] * 0.45f, far: false);
    }

    private static void Mandibles(SKCanvas c, SidePalette pal, float x, float y, float size, float open, float collapse)
    {
        // Each jaw bulges 12 degrees from the middle line when shut and 47 when Open is 1. The
        // loop's s of -1 and 1 mirrors one shape into lower and upper jaw, and the tip uses half
        // the angle, so it hooks inward.
        var a = 12f + 35f * open - 10f * collapse;
        for (var s = -1; s <= 1; s += 2)
        {
            var ang = s * a * MathF.PI / 180f;
            using var m = new SKPath();
            m.MoveTo(x - size * 0.2f, y + s * size * 0.12f);
            m.QuadTo(x + size * 0.6f * MathF.Cos(ang), y + size * 0.6f * MathF.Sin(ang) + s * size * 0.2f, x + size * MathF.Cos(ang * 0.5f), y + size * MathF.Sin(ang * 0.5f) - s * size * 0.05f);
            m.QuadTo(x + size * 0.4f * MathF.Cos(ang), y + size * 0.3f * MathF.Sin(ang), x - size * 0.2f, y - s * size * 0.05f);
            m.Close();
            Ink.Shell(c, m, pal.Outline, pal.ShellDark, pal.ShellMid, pal.Rim, pal.Outline, 0.3f);
        }
    }

    /// <summary>The blade maggot's scythe: raised back in anticipation, slashing down and forward on the hit.</summary>
    private static void Scythe(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float sx, float sy, bool far)
    {
        var s = p.Strike;
        var walkSway = 6f * MathF.Sin(p.Walk * MathF.PI * 2f + (far ? MathF.PI : 0f));
        // The upper arm points to 120 degrees at Strike -1, 65 at rest and -5 at Strike 1. Both
        // branches give 65 at zero, so the swing has no jump.
        var angle = s >= 0 ? 65f - 70f * s : 65f - 55f * s; // degrees from the forward horizon
        // The walking sway fades as the strike grows and is gone at either extreme, so the wind-up
        // and hit angles don't depend on Walk.
        angle += walkSway * (1f - MathF.Abs(s));
        angle -= 45f * p.Collapse;
        if (far) angle += 8f;
        var a = angle * MathF.PI / 180f;
        var arm = l.Height * 0.68f;
        var ex = sx + arm * MathF.Cos(a);
        var ey = sy + arm * MathF.Sin(a);
        var shade = far ? 0.35f : 0f;
        var farPal = pal with { Leg = Palettes.Mix(pal.Leg, pal.Outline, shade) };
        Ink.Limb(c, farPal, 0.09f, new SKPoint(sx, sy), new SKPoint(ex, ey));

        // The blade hangs from the elbow and curves down-forward like a sickle.
        var b = (angle - 120f) * MathF.PI / 180f;
        var len = l.Height * 1.3f;
        var tip = new SKPoint(ex + len * MathF.Cos(b + 0.5f), ey + len * MathF.Sin(b + 0.5f));
        using var blade = new SKPath();
        blade.MoveTo(ex, ey);
        blade.QuadTo(ex + len * 0.8f * MathF.Cos(b - 0.45f), ey + len * 0.8f * MathF.Sin(b - 0.45f), tip.X, tip.Y);
        // The return curve bends less than the outward one, and the gap between them is the
        // blade's width. It ends 0.07 from the elbow to give the blade a narrow root.
        blade.QuadTo(ex + len * 0.62f * MathF.Cos(b - 0.12f), ey + len * 0.62f * MathF.Sin(b - 0.12f), ex + 0.07f * MathF.Cos(b + 1.6f), ey + 0.07f * MathF.Sin(b + 1.6f));
        blade.Close();
        // A bone-pale blade with a dark spine: it must read as an edge, not as fruit.
        var bone = Palettes.Mix(pal.ShellLight, SKColors.White, 0.45f);
        var edge = far ? Palettes.Mix(bone, pal.ShellDark, 0.45f) : SKColors.White;
        Ink.Shell(c, blade, Palettes.Mix(pal.ShellDark, pal.Outline, shade), Palettes.Mix(bone, pal.ShellDark, 0.25f + shade), edge, pal.Rim, pal.Outline, 1.2f);
        if (!far && s > 0.7f)
        {
            // A swoosh behind the blade at the hit.
            using var trail = Ink.Stroke(Ink.WithAlpha(pal.Rim, 0.5f), 0.06f);
            using var arc = new SKPath();
            // The arc is centred on the shoulder and spans -10 to 70 degrees, which covers the
            // arm's path from 65 down to -5.
            arc.AddArc(new SKRect(sx - len, sy - len, sx + len, sy + len), -10f, 80f);
            c.DrawPath(arc, trail);
        }
    }

    /// <summary>The spitter's swollen acid sac: it swells before the shot and empties on it.</summary>
    private static void SpitSac(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float[] xs, float[] ys, float[] rx, float[] ry)
    {
        // The scale is 1.18 at Strike -1, 0.78 at Strike 1 and 0.7 for a collapsed body with no
        // strike.
        var swell = 1f + 0.18f * MathF.Max(0f, -p.Strike) - 0.22f * MathF.Max(0f, p.Strike) - 0.3f * p.Collapse;
        var cx = (xs[1] + xs[3]) * 0.5f;
        var cy = ys[2] + ry[2] * 0.85f;
        var r = l.Height * 0.5f * swell;
        using var sac = Ink.Oval(cx, cy, r * 1.1f, r * 0.92f, -10f);
        Ink.Sac(c, sac, pal, p.Glow);
        // Veins and bubbles in the sac.
        using var vein = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.45f), 0.025f);
        using var vp = new SKPath();
        vp.MoveTo(cx - r * 0.7f, cy - r * 0.2f);
        vp.QuadTo(cx - r * 0.1f, cy + r * 0.4f, cx + r * 0.6f, cy + r * 0.1f);
        c.DrawPath(vp, vein);
        using var bub = Ink.Fill(Ink.WithAlpha(pal.AccentLight, 0.8f));
        c.DrawCircle(cx + r * 0.3f, cy + r * 0.45f, r * 0.12f, bub);
        c.DrawCircle(cx - r * 0.35f, cy + r * 0.2f, r * 0.08f, bub);
        if (p.Strike > 0.7f)
        {
            var mouth = SpitterMouth(xs, ys, rx);
            Glob(c, pal, mouth.X, mouth.Y, 0.14f);
        }
    }

    /// <summary>The spewer's four nozzles along its back, spurting together.</summary>
    private static void Nozzles(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float[] xs, float[] ys, float[] ry)
    {
        for (var k = 0; k < 4; k++)
        {
            var i = 1 + k;
            // The base point repeats the one inside NozzleTip, so a change to either must be made
            // in both or the tube will be drawn askew.
            var bx = xs[i];
            var by = ys[i] + ry[i] * 0.75f;
            var (tx, ty, ang) = NozzleTip(l, p, xs, ys, ry, k);
            using var tube = new SKPath();
            var w = 0.09f;
            var nx = -MathF.Sin(ang) * w;
            var ny = MathF.Cos(ang) * w;
            tube.MoveTo(bx - nx * 1.3f, by - ny * 1.3f);
            tube.LineTo(tx - nx, ty - ny);
            tube.LineTo(tx + nx, ty + ny);
            tube.LineTo(bx + nx * 1.3f, by + ny * 1.3f);
            tube.Close();
            Ink.Shell(c, tube, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.5f);
            // NozzleTip answers in radians and the oval takes degrees. The extra 90 turns the long
            // axis across the tube's end.
            using var lip = Ink.Oval(tx, ty, w * 1.25f, w * 0.75f, ang * 180f / MathF.PI + 90f);
            Ink.Sac(c, lip, pal, p.Glow);
            // Spurts follow Open and not Strike, unlike the other shots, and stop once Collapse
            // reaches 0.1 so that a dying body doesn't fire.
            if (p.Open > 0.55f && p.Collapse < 0.1f) Glob(c, pal, tx + 0.12f * MathF.Cos(ang), ty + 0.12f * MathF.Sin(ang), 0.07f + 0.05f * p.Open);
        }
    }

    /// <summary>The siege caterpillar's long barrel, kicked back by each shot.</summary>
    private static void Barrel(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float[] xs, float[] ys, float[] ry)
    {
        var (bx, by, sx, sy, ex, ey, dx, dy, ang, len) = BarrelOf(l, p, xs, ys, ry);
        var w = 0.13f;
        using var tube = new SKPath();
        // (dy, -dx) is the direction square to the barrel. The half width narrows from 0.156 at
        // the rear to about 0.11 at the muzzle.
        tube.MoveTo(sx + dy * w * 1.2f, sy - dx * w * 1.2f);
        tube.LineTo(ex + dy * w * 0.85f, ey - dx * w * 0.85f);
        tube.LineTo(ex - dy * w * 0.85f, ey + dx * w * 0.85f);
        tube.LineTo(sx - dy * w * 1.2f, sy + dx * w * 1.2f);
        tube.Close();
        Ink.Shell(c, tube, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.8f);
        // Ribs along the barrel.
        using var rib = Ink.Stroke(pal.Outline, 0.03f);
        for (var k = 1; k <= 3; k++)
        {
            var t = k / 4f;
            // Ribs are measured from the recoiled rear end, so they slide with the barrel.
            var rx0 = sx + dx * len * t;
            var ry0 = sy + dy * len * t;
            c.DrawLine(rx0 + dy * w, ry0 - dx * w, rx0 - dy * w, ry0 + dx * w, rib);
        }
        using var muzzle = Ink.Oval(ex, ey, w * 1.1f, w * 0.8f, ang * 180f / MathF.PI + 90f);
        Ink.Sac(c, muzzle, pal, p.Glow);
        // Drawn after the tube and at the point without recoil, so the mount stays still and hides
        // the place where the barrel slides.
        using var mount = Ink.Oval(bx, by, 0.26f, 0.18f);
        Ink.Shell(c, mount, pal);
        if (p.Strike > 0.7f)
        {
            var flash = BarrelFlash(l, p, xs, ys, ry);
            Flash(c, pal, flash.X, flash.Y, 0.28f);
        }
    }

    /// <summary>The goop slug: one smooth wet body, eye stalks, and goo dripping off its flanks.</summary>
    private static void PaintSlug(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        var col = p.Collapse;
        var half = l.Length * 0.5f * (1f + p.Squash * 0.5f + 0.1f * col);
        var h = l.Height * (1f - 0.45f * col) * (1f - p.Squash * 0.5f);
        Ink.SoftShadow(c, 0f, 0.03f, half * 1.05f, 0.13f);
        var rear = -MathF.Max(0f, -p.Strike) * 0.15f; // rears back before the shot
        var pts = new List<SKPoint>();
        const int n = 14;
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            var x = -half + t * half * 2f;
            // The power moves the highest point back from the middle, to about t = 0.42.
            var hump = MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f));
            // Two ripples fit along the body and pass twice per Walk cycle, a whole number, so the
            // loop closes cleanly.
            var ripple = 0.05f * MathF.Sin((p.Walk - t) * MathF.PI * 4f) * (1f - col);
            // The last 30 percent of the back ramps upward, adding 0.12 at the head, or 0.32 at
            // Strike -1.
            var headRise = t > 0.7f ? (t - 0.7f) / 0.3f * (0.12f + 0.2f * MathF.Max(0f, -p.Strike)) : 0f;
            // Scaling rear by t keeps the tail planted while the head draws back.
            pts.Add(new SKPoint(x + rear * t, 0.06f + h * (0.25f + 0.75f * hump) + ripple + headRise * (1f - col) + p.Bob));
        }
        // The back was traced from tail to head, so the underside points must run from head to
        // tail to complete the outline without crossing it.
        pts.Add(new SKPoint(half + 0.05f, 0.2f));
        pts.Add(new SKPoint(half * 0.6f, 0.04f));
        pts.Add(new SKPoint(-half * 0.6f, 0.04f));
        pts.Add(new SKPoint(-half - 0.05f, 0.1f));
        using var body = Ink.Blob(pts);
        Ink.Shell(c, body, Palettes.Mix(pal.ShellDark, pal.Goo, 0.25f), Palettes.Mix(pal.ShellMid, pal.Goo, 0.35f), pal.ShellLight, pal.Rim, pal.Outline, 1.3f);
        // Mottles on the wet skin.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var spot = Ink.Fill(Ink.WithAlpha(pal.ShellDark, 0.35f)))
            for (var k = 0; k < 7; k++)
                c.DrawOval(new SKRect(-half + k * half * 0.3f, h * 0.45f + 0.1f * Ink.Hash(k, 3), -half + k * half * 0.3f + 0.14f, h * 0.45f + 0.1f * Ink.Hash(k, 3) + 0.09f), spot);
        using (var foot = Ink.Fill(Ink.WithAlpha(pal.Belly, 0.6f)))
            c.DrawRect(new SKRect(-half, 0f, half, 0.14f), foot);
        c.Restore();
        // Goo running down the flank into drops that swell and fall as it moves.
        for (var k = 0; k < 3; k++)
        {
            var x = -half * 0.5f + k * half * 0.45f;
            // The offset keeps the three drips out of step: at Walk 0.5 the phases are 0.5, 0.87
            // and 0.24. Each run grows from 0.1 to 0.26 long, then starts again when its phase
            // wraps.
            var phase = (p.Walk + k * 0.37f) % 1f;
            var top = h * 0.55f;
            var len = 0.1f + 0.16f * phase;
            using var run = new SKPath();
            run.MoveTo(x - 0.05f, top);
            run.QuadTo(x - 0.02f, top - len * 0.6f, x, top - len);
            run.QuadTo(x + 0.02f, top - len * 0.6f, x + 0.05f, top);
            run.Close();
            using var goo = Ink.Fill(Ink.WithAlpha(pal.Goo, 0.9f));
            c.DrawPath(run, goo);
            var r = 0.035f + 0.03f * phase;
            using var drop = Ink.Oval(x, top - len - r * 0.6f, r, r * 1.15f);
            Ink.Sac(c, drop, pal with { Accent = pal.Goo }, 0.8f);
        }
        // Eye stalks that lean forward and droop in death.
        var hx = half * 0.78f + rear;
        var hy = h * 0.85f + 0.12f + p.Bob;
        for (var s = 0; s < 2; s++)
        {
            // The stalks stand at 70 and 48 degrees and fall to 20 and -2 at full Collapse, before
            // a sway of up to 6. Adding s to the sine keeps them from swaying in unison.
            var ang = (70f - s * 22f - 50f * col + 6f * MathF.Sin(p.Walk * MathF.PI * 2f + s)) * MathF.PI / 180f;
            var len = 0.38f * (1f - 0.4f * col);
            var ex = hx + s * 0.1f + len * MathF.Cos(ang);
            var ey = hy + len * MathF.Sin(ang);
            Ink.Limb(c, pal with { Leg = pal.ShellMid }, 0.05f, new SKPoint(hx + s * 0.1f, hy - 0.05f), new SKPoint(ex, ey));
            Ink.Eye(c, pal, ex, ey, 0.08f, col);
        }
        if (p.Strike > 0.7f)
        {
            // Rear is zero whenever Strike is positive, so the mouth point needs no shift for it
            // here.
            var mouth = SlugMouth(l, p);
            Glob(c, pal with { Accent = pal.Goo }, mouth.X, mouth.Y, 0.15f);
        }
    }

    /// <summary>A glob of goo leaving a mouth or nozzle.</summary>
    public static void Glob(SKCanvas c, SidePalette pal, float x, float y, float r)
    {
        using var g = Ink.Oval(x, y, r * 1.3f, r);
        Ink.Sac(c, g, pal, 1f);
        using var sp = Ink.Fill(Ink.WithAlpha(pal.AccentLight, 0.8f));
        // Both droplets trail behind on the x axis, whatever the angle of the nozzle, because the
        // body is painted facing right.
        c.DrawCircle(x - r * 1.8f, y + r * 0.5f, r * 0.35f, sp);
        c.DrawCircle(x - r * 2.6f, y - r * 0.3f, r * 0.22f, sp);
    }

    /// <summary>A muzzle flash.</summary>
    public static void Flash(SKCanvas c, SidePalette pal, float x, float y, float r)
    {
        using var f = Ink.Fill(pal.AccentLight);
        // The last colour has zero alpha at the full radius, so the flash fades out with no hard
        // rim at the circle's edge.
        f.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { SKColors.White, pal.AccentLight, Ink.WithAlpha(pal.Accent, 0f) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, f);
    }
}
