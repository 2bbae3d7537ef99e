/*
 * Draws flying units around a pivot in the middle of the body, with y growing upward. Paint
 * settles the whole-body motion first, meaning bob, lean and the landing of a dead flyer, and then
 * hands over to Squid or Insect according to the body plan. Those two paint in the body's own
 * frame from back to front, so the order of calls decides what covers what. Flap drives the wing
 * beat and most idle motion, Strike the attack, and Collapse together with Extra tells a falling
 * body from one on the ground. Nothing is kept between calls.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// Winged bodies seen from the side: the zapper, the magnetic wasp, the sky queen and the two
/// bombers, plus the storm squid's finned mantle and trailing tentacles. Their pivot is the middle
/// of the body; their ground shadow is a separate picture.
/// </summary>
public static class FlyerPainter
{
    /// <summary>
    /// The distances are taken from the body's middle, so there is real depth below as well as
    /// above. With a height of 1 an insect needs 1.15 down and 1.95 up for its raised wings, while
    /// a squid needs 1.6 both ways because its tentacles hang.
    /// </summary>
    public static FrameBox Box(UnitLook l)
    {
        var half = l.Length * 0.5f;
        var wing = l.Height * (l.Plan == BodyPlan.Squid ? 0.7f : 1.05f) + 0.3f;
        var down = l.Height * 0.6f + (l.Plan == BodyPlan.Squid ? l.Height * 0.8f : 0.35f);
        var right = half + (l.Plan == BodyPlan.Squid ? 1.1f : 0.6f);
        return new FrameBox(half + 0.55f, right, down + 0.2f, wing + l.Height * 0.4f + 0.2f);
    }

    public static void Paint(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        // Lying on the ground after a landed fall, the body rests on its pivot's ground point.
        var landed = p.Collapse > 0f && p.Extra < 0.5f && p.Lean > -20f;
        // A body counts as landed only when it is collapsing, Extra is under one half and it is
        // not pitched past -20 degrees. The lift reaches its full 0.3 of the height at Collapse
        // 0.4.
        var lift = landed ? l.Height * 0.3f * Math.Min(1f, p.Collapse * 2.5f) : 0f;
        c.Save();
        // The drop grows more slowly than the lift, so the body first rises and then settles. The
        // net lift is 0.2 of the height at Collapse 0.4 and 0.05 at 1.
        c.Translate(0f, p.Bob + lift - (landed ? l.Height * 0.25f * p.Collapse : 0f));
        // Once landed, only 30% of the lean is kept, so the body lies nearly level.
        c.RotateDegrees(p.Lean * (landed ? 0.3f : 1f));
        if (landed && l.Plan != BodyPlan.Squid)
        {
            // A downed insect rolls onto its back, legs in the air.
            var roll = Math.Clamp((p.Collapse - 0.35f) / 0.5f, 0f, 1f);
            // Smooths the roll so that it starts and stops gently. It begins at Collapse 0.35 and
            // is done at 0.85.
            roll = roll * roll * (3f - 2f * roll);
            // The vertical scale runs from 1 through 0 to -1, so the insect thins to a line at
            // Collapse 0.6 and opens again upside down. Because it follows the rotation, the
            // mirroring happens along the body's own axis.
            c.Scale(1f, 1f - 2f * roll);
        }
        if (l.Plan == BodyPlan.Squid) Squid(c, l, p, pal);
        else Insect(c, l, p, pal);
        c.Restore();
    }

    private static void Insect(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        var L = l.Length;
        var H = l.Height;
        var col = p.Collapse;
        // These three flags choose the proportions, the abdomen's markings and the extra parts.
        // Where sizes differ, the queen is tested before the bomber.
        var bomber = l.Has(Feature.BombBay);
        var queen = l.Has(Feature.EggSac);
        var wasp = l.Has(Feature.Tail);

        // Body layout along x: abdomen behind, thorax in the middle, head in front.
        var ax = -L * (queen ? 0.2f : 0.22f);
        var arx = L * (queen ? 0.32f : bomber ? 0.3f : 0.26f);
        // Open swells the queen's abdomen by up to 12% in height only, and the eggs are spaced by
        // this radius, so they spread with it.
        var ary = H * (queen ? 0.36f : bomber ? 0.36f : 0.22f) * (1f + (queen ? 0.12f * p.Open : 0f));
        var ay = -H * (queen ? 0.12f : 0.05f);
        var tx = L * 0.08f;
        var trx = L * (bomber ? 0.22f : 0.14f);
        var tr = H * (bomber ? 0.33f : 0.22f);
        var hx = L * (bomber ? 0.33f : 0.3f);
        var hr = H * (bomber ? 0.2f : 0.19f);

        // The far wing and the legs are painted before the body, which hides their roots. The
        // wings spring from the upper thorax and the legs from its underside.
        Wings(c, l, p, pal, tx, tr * 0.7f, far: true);
        Legs(c, l, p, pal, tx, -tr * 0.6f);

        // Abdomen.
        using (var ab = Ink.Oval(ax, ay, arx, ary, queen ? -6f : wasp ? -14f : -4f))
        {
            if (queen) Ink.Sac(c, ab, pal, p.Open);
            else Ink.Shell(c, ab, pal);
            c.Save();
            // Bands, eggs and segment lines are drawn longer or wider than the abdomen and rely on
            // this clip to end at its edge.
            c.ClipPath(ab, SKClipOperation.Intersect, true);
            if (wasp)
            {
                using var band = Ink.Stroke(Palettes.Mix(pal.Accent, pal.Outline, 0.2f), arx * 0.18f);
                // The three bands start 0.6 radii behind the centre and step forward by 0.45. Each
                // leans slightly, its upper end a tenth of a radius ahead.
                for (var k = 0; k < 3; k++) c.DrawLine(ax - arx * 0.6f + k * arx * 0.45f, ay - ary, ax - arx * 0.5f + k * arx * 0.45f, ay + ary, band);
            }
            else if (queen)
            {
                // Eggs crowding the swollen abdomen.
                for (var k = 0; k < 7; k++)
                {
                    // The remainder picks the column and the integer division picks the row: eggs
                    // 0 to 3 fill the first row and 4 to 6 the second, shifted by 0.2 so they sit
                    // between the others. Egg 5 lands 0.03 radii behind the centre.
                    var ex = ax - arx * 0.65f + (k % 4) * arx * 0.42f + (k / 4) * arx * 0.2f;
                    var ey = ay - ary * 0.35f + (k / 4) * ary * 0.55f;
                    using var egg = Ink.Oval(ex, ey, arx * 0.14f, ary * 0.2f);
                    using var ef = Ink.Fill(Ink.WithAlpha(pal.Belly, 0.75f));
                    c.DrawPath(egg, ef);
                    using var eo = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.5f), 0.02f);
                    c.DrawPath(egg, eo);
                }
            }
            else if (!bomber)
            {
                using var seg = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.6f), 0.03f);
                for (var k = 1; k <= 3; k++) c.DrawLine(ax - arx + k * arx * 0.5f, ay - ary, ax - arx + k * arx * 0.5f + 0.04f, ay + ary, seg);
            }
            c.Restore();
        }
        if (wasp)
        {
            // At rest the sting points backward and slightly down, and a full strike swings it 25
            // degrees farther under the body.
            using var sting = Ink.Thorn(ax - arx * 0.95f, ay - ary * 0.25f, 195f + 25f * p.Strike, 0.35f, 0.06f);
            Ink.Shell(c, sting, pal.Outline, pal.ShellDark, pal.ShellMid, pal.Rim, pal.Outline, 0.2f);
        }

        // Thorax: the bombers' armoured dome with its bay.
        if (bomber)
        {
            using var dome = new SKPath();
            var w = trx * 1.9f;
            dome.MoveTo(tx - w, -tr * 0.4f);
            dome.CubicTo(tx - w, tr * 1.2f, tx + w, tr * 1.3f, tx + w * 0.9f, -tr * 0.3f);
            dome.QuadTo(tx, -tr * 0.85f, tx - w, -tr * 0.4f);
            dome.Close();
            Ink.Shell(c, dome, pal);
            c.Save();
            c.ClipPath(dome, SKClipOperation.Intersect, true);
            using (var spot = Ink.Fill(Palettes.Mix(pal.Accent, pal.Outline, 0.35f)))
                for (var k = 0; k < (l.Has(Feature.Heavy) ? 5 : 3); k++)
                    c.DrawCircle(tx - w * 0.6f + k * w * (l.Has(Feature.Heavy) ? 0.3f : 0.55f), tr * (0.35f + 0.25f * (k % 2)), tr * 0.16f, spot);
            c.Restore();
            var bays = l.Has(Feature.Heavy) ? 3 : 1;
            for (var k = 0; k < bays; k++)
            {
                // A single bay sits in the middle. Three are placed at -0.55, 0 and 0.55 of the
                // dome's half width.
                var bx = tx + (bays == 1 ? 0f : (k - 1) * w * 0.55f);
                var open = p.Open;
                using var door = new SKPath();
                door.MoveTo(bx - 0.14f, -tr * 0.55f);
                // Each door is a short stroke from its hinge. Closed, it is a stub of 0.02, and
                // fully open it reaches 0.1 outward and 0.18 down. The second MoveTo starts the
                // other door without joining the two.
                door.LineTo(bx - 0.14f - 0.1f * open, -tr * 0.55f - 0.16f * open - 0.02f);
                door.MoveTo(bx + 0.14f, -tr * 0.55f);
                door.LineTo(bx + 0.14f + 0.1f * open, -tr * 0.55f - 0.16f * open - 0.02f);
                using var dp = Ink.Stroke(pal.Outline, 0.06f);
                c.DrawPath(door, dp);
                // The opening is painted after the doors and takes on some accent colour as they
                // part.
                using var hole = Ink.Fill(Palettes.Mix(pal.Outline, pal.Accent, 0.3f * open));
                c.DrawOval(new SKRect(bx - 0.14f, -tr * 0.55f - 0.04f, bx + 0.14f, -tr * 0.55f + 0.04f), hole);
            }
        }
        else
        {
            using var th = Ink.Oval(tx, 0f, trx, tr);
            Ink.Shell(c, th, pal);
        }

        // Head with big compound eye.
        using (var hd = Ink.Oval(hx, H * 0.04f, hr * 1.05f, hr, -10f)) Ink.Shell(c, hd, pal);
        Ink.Eye(c, pal, hx + hr * 0.3f, H * 0.08f, hr * 0.5f, col);
        if (queen)
        {
            // A crown of horns marks the sky queen.
            for (var k = 0; k < 3; k++)
            {
                // The horns fan from 100 through 80 to 60 degrees, the rear one leaning back and
                // the front ones forward.
                using var horn = Ink.Thorn(hx - hr * 0.4f + k * hr * 0.4f, H * 0.04f + hr * 0.85f, 100f - k * 20f, 0.22f, 0.045f);
                Ink.Shell(c, horn, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.3f);
            }
        }
        if (l.Has(Feature.Coil)) Coil(c, l, p, pal, hx, hr);
        // The near wing comes last because it sweeps across the thorax and must lie over
        // everything else.
        Wings(c, l, p, pal, tx, tr * 0.7f, far: false);
    }

    /// <summary>
    /// Draws three dangling legs from a hip line at height y, in the body's own frame.
    /// </summary>
    private static void Legs(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float tx, float y)
    {
        var col = p.Collapse;
        for (var k = 0; k < 3; k++)
        {
            var hx = tx + (k - 1) * 0.12f;
            // Each leg lags its neighbour by a fifth of a cycle, so the legs trail loosely instead
            // of swinging as one.
            var sway = 0.04f * MathF.Sin((p.Walk + k * 0.2f) * MathF.PI * 2f);
            var fx = hx - 0.1f + k * 0.04f + sway;
            // The feet hang 0.35 of the height below the hips in flight. Collapse draws them in
            // until they lie 0.3 past the hip line on the other side.
            var fy = y - l.Height * 0.35f * (1f - col) + col * 0.3f;
            Ink.Limb(c, pal, 0.04f, new SKPoint(hx, y), new SKPoint(hx + 0.06f, y - l.Height * 0.15f), new SKPoint(fx, fy));
        }
    }

    /// <summary>Two membranous wings on the thorax; the far one darker, both sweeping with the beat.</summary>
    private static void Wings(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float rootX, float rootY, bool far)
    {
        var col = p.Collapse;
        var beat = MathF.Sin(p.Flap * MathF.PI * 2f);
        // The sine swings the wing between -20 and 90 degrees, and the far wing runs 12 degrees
        // ahead so that both stay visible.
        var angle = 35f + 55f * beat + (far ? 12f : 0f);
        // Once down, the beat is dropped for a fixed angle. A body still falling, with Extra at
        // one half or more, keeps flapping.
        if (col > 0f && p.Extra < 0.5f) angle = -5f - (far ? 10f : 0f); // lying crumpled
        // The length stands in for perspective: full at mid-stroke, where the cosine peaks, and
        // 75% at the top and bottom. An insect of height 1 without a bomb bay goes from 1.5 down
        // to 1.125.
        var len = l.Height * (l.Has(Feature.BombBay) ? 1.1f : 1.5f) * (0.75f + 0.25f * MathF.Abs(MathF.Cos(p.Flap * MathF.PI * 2f)));
        var width = len * 0.3f;
        // Measuring back from 180 makes the angle count from straight behind the body, so 35
        // points up and back and 90 straight up.
        var a = (180f - angle) * MathF.PI / 180f; // sweep up and back from the root
        // The oval is centred half a length from the root, which puts one end on the thorax at
        // every angle.
        var cx = rootX + len * 0.5f * MathF.Cos(a);
        var cy = rootY + len * 0.5f * MathF.Sin(a);
        using var wing = Ink.Oval(cx, cy, len * 0.5f, width * 0.5f, 180f - angle);
        using (var fill = Ink.Fill(far ? Ink.WithAlpha(Palettes.Mix(pal.Wing, pal.Outline, 0.3f), 0.55f) : pal.Wing))
        {
            // The gradient follows the wing from root to tip, so the fade turns with the beat. In
            // Skia a shader replaces the paint's colour but not its alpha, so the alpha of the
            // fill still counts.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(rootX, rootY), new SKPoint(rootX + len * MathF.Cos(a), rootY + len * MathF.Sin(a)),
                new[] { Ink.WithAlpha(pal.Wing, far ? 0.5f : 0.75f), Ink.WithAlpha(SKColors.White, far ? 0.2f : 0.4f) }, SKShaderTileMode.Clamp);
            c.DrawPath(wing, fill);
        }
        using var vein = Ink.Stroke(Ink.WithAlpha(pal.Outline, far ? 0.35f : 0.55f), 0.018f);
        for (var k = -1; k <= 1; k++)
        {
            // The veins fan out 0.12 radians, about 7 degrees, to either side of the wing's axis
            // and stop at 90% of its length.
            var va = a + k * 0.12f;
            c.DrawLine(rootX, rootY, rootX + len * 0.9f * MathF.Cos(va), rootY + len * 0.9f * MathF.Sin(va), vein);
        }
        using var edge = Ink.Stroke(Ink.WithAlpha(pal.Outline, far ? 0.5f : 0.85f), 0.025f);
        c.DrawPath(wing, edge);
    }

    /// <summary>The zapper's and the wasp's charged antenna coil: it brightens into the zap.</summary>
    private static void Coil(SKCanvas c, UnitLook l, Pose p, SidePalette pal, float hx, float hr)
    {
        // An idle shimmer between 0 and 0.3 keeps the coil alive. The pose's Glow takes over as
        // soon as it is the larger.
        var glow = Math.Max(p.Glow, 0.15f + 0.15f * MathF.Sin(p.Flap * MathF.PI * 2f));
        for (var s = 0; s < 2; s++)
        {
            var sx = hx + hr * (0.2f + 0.2f * s);
            var sy = l.Height * 0.04f + hr * 0.8f;
            var ex = sx + hr * (1.4f + 0.3f * s);
            // Collapse pulls the tips down by up to two head radii, so the first drops from 1.5
            // above its root to 0.5 below. The halo, orb and bolt all use this point and follow
            // it.
            var ey = sy + hr * (1.5f - 0.4f * s) - p.Collapse * hr * 2f;
            using var stalk = new SKPath();
            stalk.MoveTo(sx, sy);
            stalk.QuadTo(sx + hr * 0.3f, ey, ex, ey);
            using var o = Ink.Stroke(pal.Outline, 0.05f);
            c.DrawPath(stalk, o);
            using var a = Ink.Stroke(pal.Leg, 0.025f);
            c.DrawPath(stalk, a);
            var r = hr * 0.32f;
            using var halo = Ink.Fill(Ink.WithAlpha(pal.AccentLight, 0.5f * glow));
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.8f);
            halo.MaskFilter = blur;
            // The halo grows as well as brightens, from 1.6 orb radii to 3.1 at full glow, and the
            // orb is painted over its middle.
            c.DrawCircle(ex, ey, r * (1.6f + 1.5f * glow), halo);
            using var orb = Ink.Oval(ex, ey, r, r);
            Ink.Sac(c, orb, pal, glow);
            if (p.Strike > 0.7f)
            {
                using var bolt = Ink.Stroke(Ink.WithAlpha(SKColors.White, 0.95f), 0.03f);
                using var zig = new SKPath();
                zig.MoveTo(ex, ey);
                // Each step goes 0.12 ahead and 0.1 down, with 0.06 added or taken away in turn to
                // make the zigzag. Both stalks fire their own bolt.
                for (var j = 1; j <= 4; j++) zig.LineTo(ex + j * 0.12f, ey - j * 0.1f + (j % 2 == 0 ? 0.06f : -0.06f));
                c.DrawPath(zig, bolt);
            }
        }
    }

    /// <summary>The storm squid: a finned mantle tipped forward, a big eye, tentacles trailing and crackling.</summary>
    private static void Squid(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        var H = l.Height;
        var L = l.Length;
        var col = p.Collapse;
        // How far the tentacles fan out: 0.25 at rest, 0.1 when drawn together in the wind-up and
        // 0.85 at the discharge.
        var spread = 0.25f + 0.6f * MathF.Max(0f, p.Strike) - 0.15f * MathF.Max(0f, -p.Strike);
        var baseX = L * 0.05f;
        var baseY = -H * 0.15f;

        // Tentacles behind the mantle, waving with the beat.
        for (var k = 0; k < 6; k++)
        {
            using var t = new SKPath();
            var sx = baseX - 0.25f + k * 0.1f;
            t.MoveTo(sx, baseY);
            var len = H * (0.95f - 0.06f * k) * (1f - 0.3f * col);
            // The fan is centred on -115 degrees, down and a little back. At rest it runs from
            // -77.5 for the first tentacle to -152.5 for the last, and at a full strike from -59.5
            // to -170.5.
            var ang = -100f - (k - 2.5f) * 12f * (1f + spread) - 15f;
            var pts = new List<SKPoint>();
            var x = sx;
            var y = baseY;
            for (var j = 1; j <= 5; j++)
            {
                // The phase grows by 0.9 per joint, so the bend travels down the tentacle, and
                // adding k keeps neighbours out of step. Collapse fades the wave out and swings
                // the whole tentacle 60 degrees instead.
                var wave = 18f * MathF.Sin((p.Flap + p.Walk) * MathF.PI * 2f + j * 0.9f + k);
                var a = (ang + wave * (1f - col) + (col > 0f ? 60f * col : 0f)) * MathF.PI / 180f;
                x += len / 5f * MathF.Cos(a);
                y += len / 5f * MathF.Sin(a);
                pts.Add(new SKPoint(x, y));
            }
            // The chain is turned into one smooth curve: the second and third joints act as its
            // control points and the fifth is its end. The spark below uses that same fifth joint,
            // so it sits on the tip.
            t.CubicTo(pts[1], pts[2], pts[4]);
            var shade = k % 2 == 0 ? pal.Leg : pal.ShellDark;
            using var o = Ink.Stroke(pal.Outline, 0.14f - k * 0.008f);
            c.DrawPath(t, o);
            using var f = Ink.Stroke(shade, 0.09f - k * 0.006f);
            c.DrawPath(t, f);
            if (p.Glow > 0.3f)
            {
                using var spark = Ink.Fill(Ink.WithAlpha(pal.AccentLight, p.Glow));
                c.DrawCircle(pts[4].X, pts[4].Y, 0.05f + 0.04f * p.Glow, spark);
            }
        }

        // Mantle: a long bell tipped forward and up.
        c.Save();
        // The mantle leans 22 degrees forward and rocks by 8 with the beat. Collapse stills the
        // rocking and tips it to 72. Only the mantle, fins and light spots turn with it.
        c.RotateDegrees(-22f + 8f * MathF.Sin(p.Flap * MathF.PI * 2f) * (1f - col) - 50f * col, baseX, baseY);
        var mh = H * 1.15f * (1f + 0.05f * p.Squash);
        var mw = L * 0.21f;
        using var mantle = new SKPath();
        mantle.MoveTo(baseX - mw, baseY);
        mantle.CubicTo(baseX - mw * 1.15f, baseY + mh * 0.6f, baseX - mw * 0.4f, baseY + mh, baseX, baseY + mh * 1.05f);
        mantle.CubicTo(baseX + mw * 0.4f, baseY + mh, baseX + mw * 1.15f, baseY + mh * 0.6f, baseX + mw, baseY);
        mantle.QuadTo(baseX, baseY - mw * 0.4f, baseX - mw, baseY);
        mantle.Close();

        // Fins near the tip, beating like wings.
        var beat = MathF.Sin(p.Flap * MathF.PI * 2f);
        for (var s = -1; s <= 1; s += 2)
        {
            using var fin = new SKPath();
            var fy = baseY + mh * 0.75f;
            fin.MoveTo(baseX + s * mw * 0.7f, fy - mh * 0.2f);
            // The beat is multiplied by the side, so one fin reaches out while the other draws in.
            // They are filled before the mantle, which covers their roots.
            fin.QuadTo(baseX + s * mw * (2.1f + 0.5f * beat * s), fy + mh * 0.05f + beat * 0.15f, baseX + s * mw * 0.3f, fy + mh * 0.25f);
            fin.Close();
            using var ff = Ink.Fill(Ink.WithAlpha(pal.Wing, 0.85f));
            c.DrawPath(fin, ff);
            using var fo = Ink.Stroke(Ink.WithAlpha(pal.Outline, 0.8f), 0.025f);
            c.DrawPath(fin, fo);
        }
        Ink.Shell(c, mantle, pal);
        c.Save();
        c.ClipPath(mantle, SKClipOperation.Intersect, true);
        for (var k = 0; k < 6; k++)
        {
            // The seed fixes where the spots sit, and no pose value enters, so they do not wander
            // between frames.
            var gx = baseX + (Ink.Hash(k, 1, l.Seed) - 0.5f) * mw * 1.4f;
            var gy = baseY + mh * (0.15f + 0.75f * Ink.Hash(k, 2, l.Seed));
            // Each spot twinkles between 0.35 and about 0.55, offset by 0.17 of a beat from the
            // last, until Glow exceeds the twinkle and lifts them all toward 1.
            var lit = 0.35f + 0.65f * Math.Max(p.Glow, 0.3f * (0.5f + 0.5f * MathF.Sin((p.Flap + k * 0.17f) * MathF.PI * 2f)));
            using var dot = Ink.Fill(Ink.WithAlpha(pal.AccentLight, lit));
            c.DrawCircle(gx, gy, 0.045f, dot);
        }
        c.Restore();
        // Ends the mantle's rotation, after the restore above has ended its clip. The arms, eye
        // and bolt that follow are placed in the body's frame.
        c.Restore();

        // Two long arms with clubbed ends, reaching forward and flaring out on the discharge.
        for (var k = 0; k < 2; k++)
        {
            using var arm = new SKPath();
            var sx = baseX + 0.05f + k * 0.08f;
            var sy = baseY - 0.05f;
            var reach = H * (0.75f + 0.1f * k) * (1f - 0.3f * col);
            // A strike raises the first arm's lift from 0.2 to 0.7, and the second gets 60% of
            // that so the two separate. With the 0.55 below, the first arm's end moves from 0.35
            // of its reach under the root to 0.15 above it.
            var lift = (0.2f + 0.5f * MathF.Max(0f, p.Strike)) * (k == 0 ? 1f : 0.6f);
            var wave = 0.12f * MathF.Sin((p.Flap + k * 0.3f) * MathF.PI * 2f) * (1f - col);
            var end = new SKPoint(sx + reach * 0.8f, sy - reach * (0.55f - lift) + wave - 0.4f * col);
            arm.MoveTo(sx, sy);
            arm.CubicTo(sx + reach * 0.2f, sy - reach * 0.5f, sx + reach * 0.6f, end.Y - 0.2f, end.X, end.Y);
            using (var o = Ink.Stroke(pal.Outline, 0.1f)) c.DrawPath(arm, o);
            using (var f = Ink.Stroke(k == 0 ? pal.ShellMid : pal.Leg, 0.055f)) c.DrawPath(arm, f);
            using var club = Ink.Oval(end.X + 0.06f, end.Y, 0.11f, 0.07f, -20f);
            // The clubs keep a glow of at least 0.3, so they stand out even in an uncharged pose.
            Ink.Sac(c, club, pal, Math.Max(p.Glow, 0.3f));
        }
        Ink.Eye(c, pal, baseX + mw * 0.6f, baseY + 0.1f, 0.15f, col);
        if (p.Strike > 0.7f)
        {
            using var arc = Ink.Stroke(Ink.WithAlpha(SKColors.White, 0.9f), 0.035f);
            using var zig = new SKPath();
            zig.MoveTo(baseX, baseY - 0.3f);
            // Even steps go forward by their full distance and odd ones back by 0.4 of it, giving
            // -0.04, 0.2, -0.12, 0.4 and -0.2. Each step also drops 0.16, so the bolt runs down
            // among the tentacles.
            for (var j = 1; j <= 5; j++) zig.LineTo(baseX + j * 0.1f * (j % 2 == 0 ? 1f : -0.4f), baseY - 0.3f - j * 0.16f);
            c.DrawPath(zig, arc);
        }
    }
}
