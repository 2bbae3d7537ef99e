/*
 * Turns a unit's look and a pose into a drawn side view, with y growing upward from the feet at
 * zero. BodyOf is the shared root: it places abdomen, thorax and head for the pose, and Paint
 * hands that result to the part painters so they stay joined. Paint works from back to front, so
 * the order of its calls decides what covers what. Muzzle repeats the same layout and tilt without
 * drawing, which keeps a shot's start on the painted mouth or cell. Box estimates the room a
 * picture needs from the look alone, so larger poses or new parts may need its margins widened.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// Six-legged walkers with a hard shell: the skitterbug, the stinger, both tanks, the belcher,
/// the smart-bug hive, the waddle rocket and the three harvesters. They walk a tripod gait: three
/// feet on the ground while the other three swing.
/// </summary>
public static class BeetlePainter
{
    /// <summary>
    /// Margins are measured from the point between the feet and must hold the widest pose, since no
    /// pose is passed in. The allowances for features above the back add up, so a look with both a
    /// tail and thorns gets 0.6 + 0.55 + 0.25 above its height.
    /// </summary>
    public static FrameBox Box(UnitLook l)
    {
        var up = l.Height + 0.6f;
        if (l.Has(Feature.Tail)) up += 0.55f;
        if (l.Has(Feature.Comb)) up += 0.3f;
        if (l.Has(Feature.NoseCone)) up += 0.5f;
        if (l.Has(Feature.Thorns) || l.Has(Feature.Spikes)) up += 0.25f;
        // Only one forward allowance applies, and mandibles win over a tail because the blades
        // reach farthest in a lunge. A length of 2 gives 2.0 with mandibles, 1.75 with a tail and
        // 1.6 otherwise.
        var right = l.Length * 0.5f + (l.Has(Feature.Mandibles) ? 1.0f : l.Has(Feature.Tail) ? 0.75f : 0.6f);
        var down = l.Has(Feature.NoseCone) ? 0.75f : 0.2f; // the rocket's jet reaches below its feet
        return new FrameBox(l.Length * 0.5f + 0.45f, right, down, up);
    }

    /// <summary>
    /// Centres and radii of the three body ovals: A for the abdomen, T for the thorax, H for the
    /// head, which has a single radius. They are measured from the feet before the body tilt, so
    /// whoever uses them outside Paint's rotated canvas must apply Tilt as well, as Muzzle does.
    /// </summary>
    private readonly record struct Body(float Ax, float Ay, float Arx, float Ary, float Tx, float Ty, float Trx, float Try, float Hx, float Hy, float Hr);

    /// <summary>The body's parts in a pose, the height its body rides at, and its leg length.</summary>
    private static (Body B, float BodyY, float LegLen) BodyOf(UnitLook l, Pose p)
    {
        var col = p.Collapse;
        var L = l.Length;
        var H = l.Height;
        // Strike is signed: negative winds up and positive hits, so the same factor first draws
        // the body back and then throws it forward. A dome does not lunge, and the nose cone and
        // harvester layouts below leave this value out.
        var lunge = l.Has(Feature.Mandibles) ? 0.22f * p.Strike : l.Has(Feature.Dome) ? 0f : 0.06f * p.Strike;
        // A domed body moves vertically instead: it rises 0.08 at Strike -1 and drops 0.12 at
        // Strike 1. The two Max calls let each half of the swing have its own size.
        var slam = l.Has(Feature.Dome) ? -0.12f * MathF.Max(0f, p.Strike) + 0.08f * MathF.Max(0f, -p.Strike) : 0f;
        var legLen = H * (l.Has(Feature.Mandibles) ? 0.55f : l.Has(Feature.Dome) ? 0.32f : 0.42f);
        // The belly rides at 55% of leg length and keeps 15% of that when fully collapsed. With a
        // height of 1 and ordinary legs of 0.42, that is 0.231 standing and about 0.035 dead.
        var clearance = legLen * 0.55f * (1f - 0.85f * col);
        var bodyY = clearance + p.Bob + slam;
        Body b;
        // The first match decides the proportions, so a dome outranks a nose cone and both outrank
        // a harvester. Each layout adds bodyY to its vertical centres, which makes bob, slam and
        // collapse carry all three ovals together.
        if (l.Has(Feature.Dome))
            b = new Body(-L * 0.08f + lunge, bodyY + H * 0.38f, L * 0.42f, H * 0.42f, L * 0.28f + lunge, bodyY + H * 0.2f, L * 0.1f, H * 0.16f, L * 0.42f + lunge, bodyY + H * 0.2f, H * 0.2f);
        else if (l.Has(Feature.NoseCone))
            b = new Body(-L * 0.08f, bodyY + H * 0.42f, L * 0.3f, H * 0.38f, L * 0.16f, bodyY + H * 0.3f, L * 0.14f, H * 0.2f, L * 0.3f, bodyY + H * 0.36f, H * 0.15f);
        else if (l.IsHarvester)
            b = new Body(-L * 0.12f, bodyY + H * 0.32f, L * 0.3f, H * 0.3f, L * 0.14f, bodyY + H * 0.28f, L * 0.13f, H * 0.2f, L * 0.33f, bodyY + H * 0.24f, H * 0.17f);
        else
            b = new Body(-L * 0.16f + lunge, bodyY + H * 0.33f, L * 0.3f, H * 0.3f, L * 0.12f + lunge, bodyY + H * 0.3f, L * 0.14f, H * 0.2f, L * 0.31f + lunge, bodyY + H * 0.3f, H * 0.17f);
        // Lowering the clearance alone would leave the ovals hanging at different heights, so each
        // centre also moves up to 60% of the way to a rest height based on its own radius. An
        // abdomen centred at 0.5 with radius 0.3 aims for 0.27 and ends at 0.362. The head aims
        // for 1.1 radii, so it stays just clear of the ground.
        if (col > 0f)
        {
            var sink = col * 0.6f;
            b = b with { Ay = b.Ay - sink * (b.Ay - b.Ary * 0.9f), Ty = b.Ty - sink * (b.Ty - b.Try * 0.9f), Hy = b.Hy - sink * (b.Hy - b.Hr * 1.1f) };
        }
        // bodyY goes back with the parts because Paint and Muzzle both build the tilt pivot from
        // it.
        return (b, bodyY, legLen);
    }

    /// <summary>Degrees the whole body is tilted by, about its middle.</summary>
    private static float Tilt(UnitLook l, Pose p) => p.Lean * (l.Has(Feature.NoseCone) ? 0.6f : 0.35f);

    /// <summary>
    /// Shared by Muzzle and Bladder, so the gas cloud is painted exactly where the shot starts.
    /// </summary>
    private static SKPoint BelchPoint(Body b) => new(b.Hx + b.Hr * 1.8f, b.Hy);

    /// <summary>
    /// The cell the bug leaves by, before tilt. Muzzle and Comb both call it, so the painted bug
    /// and the shot agree.
    /// </summary>
    private static (float X, float Y) HiveExit(UnitLook l, Pose p, Body b)
    {
        // These four measures repeat the mound in Comb. Change them in both places, or the exit
        // drifts off the painted comb.
        var cx = b.Ax + b.Arx * 0.05f;
        var cy = b.Ay + b.Ary * 0.75f;
        var w = b.Arx * 0.95f;
        var h = l.Height * 0.42f * (1f - 0.4f * p.Collapse);
        return (cx + w * 0.3f, cy + h * 1.05f);
    }

    /// <summary>
    /// Where a shot leaves a beetle in a pose, facing right from its feet, tilt and all: the
    /// belcher's belch before its jaws, the hive's cell a smart bug bursts from. None for a beetle
    /// that does not shoot.
    /// </summary>
    public static SKPoint? Muzzle(UnitLook l, Pose p)
    {
        // BodyOf must get the same pose that is painted, since lunge, bob and collapse all move
        // the result.
        var (b, bodyY, _) = BodyOf(l, p);
        SKPoint local;
        // A bladder is tested before a comb, so a look with both would shoot from its mouth.
        if (l.Has(Feature.Bladder)) local = BelchPoint(b);
        else if (l.Has(Feature.Comb))
        {
            var (x, y) = HiveExit(l, p, b);
            local = new SKPoint(x, y);
        }
        else return null;
        // The part positions are untilted, so the point is turned by the same angle about the same
        // pivot as the canvas in Paint. If either rotation changes alone, shots start beside the
        // body when it leans.
        return SKMatrix.CreateRotationDegrees(Tilt(l, p), 0f, bodyY + l.Height * 0.3f).MapPoint(local);
    }

    /// <summary>
    /// Draws one complete beetle with its feet at the canvas origin. The caller's transform is
    /// restored at the end.
    /// </summary>
    public static void Paint(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        var col = p.Collapse;
        var L = l.Length;
        var H = l.Height;
        var (b, bodyY, legLen) = BodyOf(l, p);
        // The shadow is drawn before the rotation, so it stays flat on the ground while the body
        // leans. It widens by 10% as the body collapses.
        Ink.SoftShadow(c, 0f, 0.03f, L * 0.5f * (1f + 0.1f * col), 0.14f);

        // Lean tilts the whole body about its middle.
        c.Save();
        c.RotateDegrees(Tilt(l, p), 0f, bodyY + H * 0.3f);

        // The far legs come first so that the body hides their upper ends. The near legs are drawn
        // after the body for the opposite reason.
        Legs(c, l, p, pal, b, legLen, far: true);

        // Abdomen, thorax, head.
        if (l.Has(Feature.NoseCone)) Rocket(c, l, p, pal, b);
        else
        {
            // The outline is kept because AbdomenMarks clips to the very path that was filled, so
            // seams and stripes end at the shell's edge.
            using var ab = Abdomen(l, b);
            Ink.Shell(c, ab, pal);
            AbdomenMarks(c, l, p, pal, b, ab);
            // The sac is painted here, before thorax and head, so that they overlap its front. The
            // plates wait for the second Pouch call, which puts them over the sac.
            if (l.IsHarvester) Pouch(c, l, p, pal, b, behind: true);
        }
        using (var th = Ink.Oval(b.Tx, b.Ty, b.Trx, b.Try, p.Lean * 0.2f)) Ink.Shell(c, th, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.6f);
        using (var hd = Ink.Oval(b.Hx, b.Hy, b.Hr * 1.1f, b.Hr, -8f)) Ink.Shell(c, hd, pal);
        Ink.Eye(c, pal, b.Hx + b.Hr * 0.35f, b.Hy + b.Hr * 0.3f, b.Hr * 0.33f, col);
        Antenna(c, pal, b, p);
        // One mouth is drawn per beetle: mandibles take precedence, then the harvester's
        // proboscis, and plain jaws are the fallback.
        if (l.Has(Feature.Mandibles)) Blades(c, l, p, pal, b);
        else if (l.IsHarvester) Proboscis(c, l, p, pal, b);
        else Jaws(c, pal, b, p);
        if (l.Has(Feature.Bladder)) Bladder(c, l, p, pal, b);

        if (l.Has(Feature.Comb)) Comb(c, l, p, pal, b);
        if (l.IsHarvester) Pouch(c, l, p, pal, b, behind: false);
        Legs(c, l, p, pal, b, legLen, far: false);
        // The tail follows the near legs because it curls over the whole body and must not be cut
        // by them.
        if (l.Has(Feature.Tail)) Tail(c, l, p, pal, b);
        // Glow and Strike must both pass one half, so the bolts show at the hit and not during a
        // glowing wind-up, when Strike is zero or below.
        if (l.Has(Feature.Dome) && p.Glow > 0.5f && p.Strike > 0.5f) Shock(c, pal, b, p);
        c.Restore();
    }

    /// <summary>
    /// Returns a new path that the caller must dispose. Both shapes take their size from the same
    /// centre and radii, so the markings and thorns fit either.
    /// </summary>
    private static SKPath Abdomen(UnitLook l, Body b)
    {
        if (l.Has(Feature.Dome))
        {
            // A plated dome: round on top, nearly flat underneath.
            var path = new SKPath();
            var left = b.Ax - b.Arx;
            var right = b.Ax + b.Arx;
            // The flat underside sits 0.55 radii below the centre, while the top still reaches
            // about one full radius above it. The last curve dips a little under this line to give
            // the belly a slight sag.
            var baseY = b.Ay - b.Ary * 0.55f;
            path.MoveTo(left, baseY);
            path.CubicTo(left - 0.02f, b.Ay + b.Ary * 0.9f, b.Ax - b.Arx * 0.3f, b.Ay + b.Ary * 1.05f, b.Ax + b.Arx * 0.1f, b.Ay + b.Ary);
            path.CubicTo(b.Ax + b.Arx * 0.6f, b.Ay + b.Ary * 0.95f, right + 0.02f, b.Ay + b.Ary * 0.3f, right, baseY);
            path.QuadTo(b.Ax, baseY - b.Ary * 0.35f, left, baseY);
            path.Close();
            return path;
        }
        return Ink.Oval(b.Ax, b.Ay, b.Arx, b.Ary, 6f);
    }

    /// <summary>
    /// Works in two stages: surface marks clipped to the abdomen, then thorns or spikes that stick
    /// out past it.
    /// </summary>
    private static void AbdomenMarks(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b, SKPath ab)
    {
        c.Save();
        c.ClipPath(ab, SKClipOperation.Intersect, true);
        if (l.Has(Feature.Dome) || l.Has(Feature.Plates))
        {
            // Plate seams across the dome, glowing before the shock.
            using var seam = Ink.Stroke(Palettes.Mix(pal.Outline, pal.AccentLight, p.Glow * (l.Has(Feature.Dome) ? 0.9f : 0f)), 0.035f);
            for (var k = 1; k <= 3; k++)
            {
                // Dividing by 4 while k runs from 1 to 3 puts the seams at the inner quarter
                // points: half a radius behind the centre, on it, and half a radius ahead.
                var x = b.Ax - b.Arx + b.Arx * 2f * k / 4f;
                using var arc = new SKPath();
                arc.MoveTo(x - b.Arx * 0.12f, b.Ay - b.Ary);
                arc.QuadTo(x + b.Arx * 0.12f, b.Ay, x - b.Arx * 0.05f, b.Ay + b.Ary * 1.1f);
                c.DrawPath(arc, seam);
            }
            using var band = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.8f), 0.05f);
            c.DrawOval(new SKRect(b.Ax - b.Arx * 1.1f, b.Ay - b.Ary * 1.6f, b.Ax + b.Arx * 1.1f, b.Ay + b.Ary * 0.2f), band);
        }
        else
        {
            using var stripe = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.6f), 0.04f);
            for (var k = 1; k <= 3; k++)
            {
                var x = b.Ax - b.Arx * 0.7f + k * b.Arx * 0.35f;
                c.DrawLine(x, b.Ay - b.Ary, x + 0.05f, b.Ay + b.Ary, stripe);
            }
        }
        // The clip has to end before the thorns are drawn, or everything outside the shell would
        // be cut away.
        c.Restore();
        if (l.Has(Feature.Thorns) || l.Has(Feature.Spikes))
        {
            // Thorns win over spikes when both are set, giving seven long ones instead of four
            // short ones.
            var count = l.Has(Feature.Thorns) ? 7 : 4;
            for (var k = 0; k < count; k++)
            {
                // The half step centres each thorn in its share of the arc, so none lands on an
                // end. Four spikes give t = 0.125, 0.375, 0.625 and 0.875, or angles of 142.5,
                // 107.5, 72.5 and 37.5 degrees, running from rear to front.
                var t = (k + 0.5f) / count;
                var ang = 160f - t * 140f;
                var a = ang * MathF.PI / 180f;
                var x = b.Ax + b.Arx * 0.95f * MathF.Cos(a);
                var y = b.Ay + (l.Has(Feature.Dome) ? b.Ary * 0.95f : b.Ary) * MathF.Sin(a) * (l.Has(Feature.Dome) ? 1f : 1f);
                using var th = Ink.Thorn(x, y, ang - 10f * (t - 0.5f), (l.Has(Feature.Thorns) ? 0.28f : 0.2f) * (1f - 0.4f * p.Collapse), 0.06f);
                Ink.Shell(c, th, pal.ShellDark, Palettes.Mix(pal.ShellLight, pal.Accent, 0.35f), pal.Rim, pal.Rim, pal.Outline, 0.2f);
            }
        }
    }

    /// <summary>
    /// Draws the legs of one side, each worked out from hip to toe out of Walk alone. Nothing is
    /// remembered between frames, and a whole cycle is a change of 1 in Walk.
    /// </summary>
    private static void Legs(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b, float legLen, bool far)
    {
        var col = p.Collapse;
        var legPal = far ? pal with { Leg = Palettes.Mix(pal.Leg, pal.Outline, 0.45f), ShellMid = pal.ShellDark } : pal;
        // The clamp keeps tiny bodies from shuffling on the spot and long ones from overreaching.
        // Mandibles multiply after the clamp, so their stride can reach 0.42.
        var stride = Math.Clamp(l.Length * 0.14f, 0.12f, 0.3f) * (l.Has(Feature.Mandibles) ? 1.4f : 1f);
        var count = l.Has(Feature.NoseCone) ? 2 : 3;
        var width = l.Has(Feature.Dome) ? 0.095f : l.Has(Feature.Mandibles) ? 0.065f : 0.08f;
        for (var i = 0; i < count; i++)
        {
            var hipX = b.Tx + (i - 1) * b.Trx * 0.75f + (far ? 0.04f : 0f);
            // The rocket has two legs a side, set under its hull at fixed offsets, so the thorax
            // spacing above is replaced.
            if (l.Has(Feature.NoseCone)) hipX = b.Ax + (i == 0 ? -0.15f : 0.15f);
            var hipY = (l.Has(Feature.NoseCone) ? b.Ay - b.Ary * 0.7f : b.Ty - b.Try * 0.4f);
            // Legs alternate along a side, and the far side is inverted. Near legs 0 and 2
            // therefore share a phase with far leg 1, and the other three run half a cycle later,
            // which makes the tripod.
            var phase = ((i % 2 == 0) != far ? 0f : 0.5f) + p.Walk;
            var swing = MathF.Cos(phase * MathF.PI * 2f);
            // The foot is in the air only while the sine is positive, the first half of the cycle.
            // In that half the cosine falls from 1 to -1, so the foot travels forward lifted and
            // then slides back along the ground. Flipping the sign of just one of the two would
            // make the beetle walk backwards.
            var lift = MathF.Max(0f, MathF.Sin(phase * MathF.PI * 2f)) * 0.08f;
            var spread = (i - 1) * legLen * 0.8f + (l.Has(Feature.NoseCone) ? (i == 0 ? -0.1f : 0.1f) : 0f);
            var footX = hipX + spread - swing * stride * 0.5f;
            var footY = lift;
            // The pose blends from the walking foot to the curled one, so a beetle can die in
            // mid-stride without a jump. The 0.05 steps keep the curled feet from lying on one
            // spot.
            if (col > 0f)
            {
                // Dead: legs curl up under the body.
                footX = Lerp(footX, hipX + spread * 0.4f + 0.05f * i, col);
                footY = Lerp(footY, hipY + 0.08f + 0.05f * i, col);
            }
            // Femur out and a little up, tibia down to the ground, a small hooked foot: a beetle's
            // crouch rather than a spider's stilts. Front legs reach forward, hind legs back.
            var outward = i == 0 ? -1f : i == count - 1 ? 1f : 0.3f;
            // The knee starts 60% of the way from hip to foot and is pushed outward by a quarter
            // leg length, so the leg stays bent even when the foot is right under the hip.
            var kneeX = hipX + (footX - hipX) * 0.6f + outward * legLen * 0.25f;
            // The knee stands 0.22 leg lengths above the hip in life and sinks to 0.08 below it at
            // full collapse.
            var kneeY = hipY + legLen * (0.22f - 0.3f * col);
            // The ankle's height over the toe shrinks to nothing with collapse, which lays the
            // foot flat.
            var ankle = new SKPoint(footX - outward * 0.03f, footY + legLen * 0.18f * (1f - col));
            var toe = new SKPoint(footX + outward * legLen * 0.22f + 0.02f, footY);
            Ink.Limb(c, legPal, width, new SKPoint(hipX, hipY), new SKPoint(kneeX, kneeY), ankle, toe);
        }
    }

    private static void Antenna(SKCanvas c, SidePalette pal, Body b, Pose p)
    {
        // The factor of 4 pi gives two wobbles per walk cycle. The tip gets twice the wobble of
        // the bend, so the antenna whips instead of shifting as a whole.
        var wob = 0.04f * MathF.Sin(p.Walk * MathF.PI * 4f);
        var droop = p.Collapse;
        using var path = new SKPath();
        var sx = b.Hx + b.Hr * 0.3f;
        var sy = b.Hy + b.Hr * 0.8f;
        path.MoveTo(sx, sy);
        // Collapse turns the rise into a fall: the tip goes from 1.2 head radii above its root to
        // 1.2 below.
        path.QuadTo(sx + b.Hr * 1.2f, sy + b.Hr * (1.6f - 2f * droop) + wob, sx + b.Hr * 2.1f, sy + b.Hr * (1.2f - 2.4f * droop) + wob * 2f);
        // The same path is stroked wide in the outline colour and then narrow in the leg colour,
        // which leaves a thin dark edge on both sides.
        using var o = Ink.Stroke(pal.Outline, 0.045f);
        c.DrawPath(path, o);
        using var a = Ink.Stroke(pal.Leg, 0.022f);
        c.DrawPath(path, a);
    }

    private static void Jaws(SKCanvas c, SidePalette pal, Body b, Pose p)
    {
        // The jaws never shut completely. Open 0 puts them at 1 and -11 degrees, and Open 1 at 13
        // and -23, the shared -5 tipping the mouth slightly down.
        var open = 0.3f + 0.6f * p.Open;
        var x = b.Hx + b.Hr * 0.95f;
        var y = b.Hy - b.Hr * 0.35f;
        for (var s = -1; s <= 1; s += 2)
        {
            using var j = Ink.Thorn(x - 0.03f, y, s * 20f * open - 5f, b.Hr * 0.8f, 0.035f);
            Ink.Shell(c, j, pal.Outline, pal.ShellDark, pal.ShellMid, pal.Rim, pal.Outline, 0f);
        }
    }

    /// <summary>The skitterbug's forward blades: spread wide before the lunge, scissored shut on the hit.</summary>
    private static void Blades(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b)
    {
        // Half the angle between the blades: 14 degrees at rest, 40 at full wind-up and -2 at the
        // hit. The negative value makes the blades cross, which gives the scissor look.
        var spread = 14f + 26f * MathF.Max(0f, -p.Strike) - 16f * MathF.Max(0f, p.Strike);
        var x = b.Hx + b.Hr * 0.8f;
        var y = b.Hy - b.Hr * 0.2f;
        for (var s = -1; s <= 1; s += 2)
        {
            using var blade = new SKPath();
            var a = s * spread * MathF.PI / 180f;
            var len = l.Length * 0.42f;
            var tip = new SKPoint(x + len * MathF.Cos(a) * 0.95f, y + len * MathF.Sin(a) - 0.06f * s);
            blade.MoveTo(x, y + 0.05f);
            blade.QuadTo(x + len * 0.6f, y + len * 0.5f * MathF.Sin(a) + 0.12f, tip.X, tip.Y);
            blade.QuadTo(x + len * 0.5f, y + len * 0.3f * MathF.Sin(a) - 0.02f, x, y - 0.05f);
            blade.Close();
            Ink.Shell(c, blade, Palettes.Mix(pal.Accent, pal.Outline, 0.55f), pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 1.3f);
        }
    }

    /// <summary>The stinger's scorpion tail: curled over the back, jabbing forward at the hit.</summary>
    private static void Tail(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b)
    {
        // The tail is built as a chain: each step turns the heading, moves one segment on and
        // shortens the next by a tenth. A change to the bend therefore adds up along the chain and
        // moves the tip far more than the root.
        var jab = p.Strike;
        var col = p.Collapse;
        var pts = new List<SKPoint>();
        var x = b.Ax - b.Arx * 0.85f;
        var y = b.Ay + b.Ary * 0.2f;
        var ang = 110f;
        var seg = l.Height * 0.27f;
        for (var i = 0; i < 6; i++)
        {
            pts.Add(new SKPoint(x, y));
            // At rest each joint turns about 28 degrees toward the front, so the heading runs 82,
            // 54, 26, -2, -30, -58: up from the rump, over the back and down ahead. A wind-up
            // loosens this to 20 per joint and a hit tightens it to 42. Adding i to the sine sends
            // a small ripple along the tail.
            var bend = 28f - 8f * MathF.Max(0f, -jab) + 14f * MathF.Max(0f, jab) - 14f * col + 3f * MathF.Sin(p.Walk * MathF.PI * 2f + i);
            ang -= bend;
            x += seg * MathF.Cos(ang * MathF.PI / 180f);
            // Collapse flattens only the vertical part of each step, up to 60%, so a dead tail
            // sinks without getting shorter along the ground.
            y += seg * MathF.Sin(ang * MathF.PI / 180f) * (1f - 0.6f * col);
            seg *= 0.9f;
        }
        // Joints are painted from root to tip, so each smaller one overlaps the one before it.
        for (var i = 0; i < pts.Count; i++)
        {
            var r = 0.13f * (1f - i * 0.08f) * (l.Height / 1.0f);
            using var s = Ink.Oval(pts[i].X, pts[i].Y, r, r * 0.85f);
            Ink.Shell(c, s, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0.6f);
        }
        var last = pts[^1];
        // The heading has already taken the bend after the last joint, so the sting carries the
        // curl on, turned a further 20 degrees.
        var dir = ang - 20f;
        using var sting = Ink.Thorn(last.X, last.Y, dir, 0.32f, 0.07f);
        Ink.Shell(c, sting, Palettes.Mix(pal.Accent, pal.Outline, 0.4f), pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 1f);
        if (jab > 0.7f)
        {
            using var venom = Ink.Fill(Ink.WithAlpha(pal.Goo, 0.9f));
            var a = dir * MathF.PI / 180f;
            // The drop sits 0.4 from the last joint, just past the 0.32 sting.
            c.DrawCircle(last.X + 0.4f * MathF.Cos(a), last.Y + 0.4f * MathF.Sin(a), 0.05f, venom);
        }
    }

    /// <summary>The belcher's gas bladder under its jaw: filling, then emptied by the belch.</summary>
    private static void Bladder(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b)
    {
        // The size factor is 0.75 at rest, 1.2 at full wind-up and 0.35 at the belch. Collapse
        // takes off up to 0.35 more, which brings it to zero if a full strike and a full collapse
        // ever coincide.
        var fill = 0.75f + 0.45f * MathF.Max(0f, -p.Strike) - 0.4f * MathF.Max(0f, p.Strike) - 0.35f * p.Collapse;
        var r = l.Height * 0.42f * fill;
        var cx = b.Tx + b.Trx * 0.9f;
        // The centre rises by about a third of the radius, so a filling sac pushes up around the
        // jaw as well as down.
        var cy = b.Ty - b.Try * 0.5f + r * 0.35f;
        using var sac = Ink.Oval(cx, cy, r * 1.1f, r);
        Ink.Sac(c, sac, pal, p.Glow);
        using var vein = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.4f), 0.02f);
        c.DrawArc(new SKRect(cx - r * 0.7f, cy - r * 0.7f, cx + r * 0.7f, cy + r * 0.7f), 200f, 100f, false, vein);
        if (p.Strike > 0.7f)
        {
            using var gas = Ink.Fill(Ink.WithAlpha(pal.Goo, 0.55f));
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.06f);
            gas.MaskFilter = blur;
            var belch = BelchPoint(b);
            c.DrawCircle(belch.X, belch.Y, 0.22f, gas);
            c.DrawCircle(b.Hx + b.Hr * 2.8f, b.Hy + 0.1f, 0.16f, gas);
        }
    }

    /// <summary>The smart-bug hive: a honeycomb mound on the back whose cells light up before a launch.</summary>
    private static void Comb(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b)
    {
        // The mound's measures, which HiveExit repeats. Collapse lowers the height only, so a dead
        // comb keeps its width.
        var cx = b.Ax + b.Arx * 0.05f;
        var cy = b.Ay + b.Ary * 0.75f;
        var w = b.Arx * 0.95f;
        var h = l.Height * 0.42f * (1f - 0.4f * p.Collapse);
        using var mound = new SKPath();
        mound.MoveTo(cx - w, cy - h * 0.2f);
        mound.CubicTo(cx - w, cy + h * 0.9f, cx + w * 0.6f, cy + h * 1.1f, cx + w, cy - h * 0.1f);
        mound.Close();
        Ink.Shell(c, mound, Palettes.Mix(pal.Accent, pal.Outline, 0.6f), Palettes.Mix(pal.Accent, pal.ShellMid, 0.5f), pal.AccentLight, pal.Rim, pal.Outline, 0.8f);
        c.Save();
        // The grid below is a plain rectangle of cells, and this clip trims it to the mound.
        c.ClipPath(mound, SKClipOperation.Intersect, true);
        var r = 0.085f;
        for (var row = 0; row < 4; row++)
            for (var k = 0; k < 9; k++)
            {
                // Odd rows shift by about half the 1.75 r column spacing, so the cells interlock
                // like a honeycomb.
                var hx = cx - w + k * r * 1.75f + (row % 2) * r * 0.87f;
                var hy = cy - h * 0.1f + row * r * 1.5f;
                using var hex = new SKPath();
                for (var v = 0; v < 6; v++)
                {
                    var a = (60f * v + 30f) * MathF.PI / 180f;
                    var pt = new SKPoint(hx + r * 0.85f * MathF.Cos(a), hy + r * 0.85f * MathF.Sin(a));
                    if (v == 0) hex.MoveTo(pt); else hex.LineTo(pt);
                }
                hex.Close();
                // The hash takes the row, column and seed but nothing from the pose, so a cell's
                // threshold does not depend on the frame. Raising Glow from 0 to 1 moves the limit
                // from 0.35 to 0.95, lighting more cells as the launch nears.
                var lit = Ink.Hash(row, k, l.Seed) < 0.35f + 0.6f * p.Glow;
                using var cell = Ink.Fill(lit ? Palettes.Mix(pal.Accent, pal.AccentLight, p.Glow) : Palettes.Mix(pal.ShellDark, pal.Outline, 0.4f));
                c.DrawPath(hex, cell);
                using var rim = Ink.Stroke(pal.Outline, 0.018f);
                c.DrawPath(hex, rim);
            }
        c.Restore();
        if (p.Strike > 0.7f)
        {
            // A smart bug bursting out of a cell.
            var (bx, by) = HiveExit(l, p, b);
            using var bug = Ink.Oval(bx, by, 0.11f, 0.08f, 30f);
            Ink.Shell(c, bug, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline);
            using var wing = Ink.Fill(Ink.WithAlpha(pal.Wing, 0.8f));
            c.DrawOval(new SKRect(bx - 0.14f, by + 0.02f, bx + 0.02f, by + 0.12f), wing);
        }
    }

    /// <summary>The waddle rocket: a tall shell with a nose cone and fins, and a jet once it charges.</summary>
    private static void Rocket(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b)
    {
        // The hull is built upright and then turned 28 degrees toward the front. This adds to the
        // body tilt that Paint has already set.
        var tilt = 28f;
        var cx = b.Ax;
        var cy = b.Ay + l.Height * 0.1f;
        c.Save();
        c.RotateDegrees(-tilt, cx, cy);
        var h = l.Height * 0.62f * (1f - 0.35f * p.Collapse);
        var w = b.Arx * 0.85f;
        // Fins.
        for (var s = -1; s <= 1; s += 2)
        {
            using var fin = new SKPath();
            fin.MoveTo(cx + s * w * 0.7f, cy - h * 0.3f);
            fin.LineTo(cx + s * w * 1.45f, cy - h * 0.75f);
            fin.LineTo(cx + s * w * 0.8f, cy - h * 0.6f);
            fin.Close();
            Ink.Shell(c, fin, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.2f);
        }
        // Either Glow or Open can light the jet, and the stronger one sets its length. It is drawn
        // before the hull, which hides its flat upper edge.
        if (p.Glow > 0.2f || p.Open > 0.2f)
        {
            var f = Math.Max(p.Glow, p.Open);
            using var jet = new SKPath();
            jet.MoveTo(cx - w * 0.45f, cy - h * 0.55f);
            // A quadratic curve gets only partway to its control point. At full strength the
            // control is 1.8 h below the centre, but the flame's tip comes to about 1.18 h.
            jet.QuadTo(cx, cy - h * (1.1f + 0.7f * f), cx + w * 0.45f, cy - h * 0.55f);
            jet.Close();
            using var fl = Ink.Fill(pal.AccentLight);
            // The gradient runs to 1.6 h with zero alpha, past the longest flame, so the colour
            // thins toward the tip. The shader belongs to this one paint and goes no further than
            // the jet.
            fl.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - h * 0.55f), new SKPoint(cx, cy - h * 1.6f), new[] { SKColors.White, pal.AccentLight, Ink.WithAlpha(pal.Accent, 0f) }, SKShaderTileMode.Clamp);
            c.DrawPath(jet, fl);
        }
        using var hull = new SKPath();
        hull.MoveTo(cx - w, cy - h * 0.5f);
        hull.CubicTo(cx - w * 1.05f, cy + h * 0.4f, cx - w * 0.5f, cy + h * 0.8f, cx, cy + h * 1.05f);
        hull.CubicTo(cx + w * 0.5f, cy + h * 0.8f, cx + w * 1.05f, cy + h * 0.4f, cx + w, cy - h * 0.5f);
        hull.QuadTo(cx, cy - h * 0.7f, cx - w, cy - h * 0.5f);
        hull.Close();
        Ink.Shell(c, hull, pal);
        // The nose cone in the accent colour.
        using var nose = new SKPath();
        nose.MoveTo(cx - w * 0.62f, cy + h * 0.55f);
        nose.CubicTo(cx - w * 0.45f, cy + h * 0.8f, cx - w * 0.2f, cy + h * 0.98f, cx, cy + h * 1.05f);
        nose.CubicTo(cx + w * 0.2f, cy + h * 0.98f, cx + w * 0.45f, cy + h * 0.8f, cx + w * 0.62f, cy + h * 0.55f);
        nose.QuadTo(cx, cy + h * 0.48f, cx - w * 0.62f, cy + h * 0.55f);
        nose.Close();
        Ink.Shell(c, nose, Palettes.Mix(pal.Accent, pal.Outline, 0.5f), pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 1.2f);
        using var window = Ink.Oval(cx + w * 0.2f, cy + h * 0.15f, w * 0.28f, w * 0.28f);
        Ink.Sac(c, window, pal, p.Glow);
        c.Restore();
    }

    /// <summary>The harvester's nectar pouch on its back (full while carrying), with its upgrade plates or spikes.</summary>
    private static void Pouch(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b, bool behind)
    {
        // Paint calls this twice for a harvester with an ordinary abdomen. This pass draws only
        // the sac and returns, and the later one draws only the upgrades.
        if (behind)
        {
            // The nectar pouch rides on the back: a shrivelled skin when empty, a glowing drop when full.
            var fill = 0.5f + 0.5f * p.Open;
            var r = l.Height * 0.36f * fill * (1f - 0.4f * p.Collapse);
            // Part of the radius is added to the centre's height, so the sac swells upward from
            // the back instead of down into the abdomen.
            using var sac = Ink.Oval(b.Ax - b.Arx * 0.05f, b.Ay + b.Ary * 0.55f + r * 0.45f, r * 1.2f, r);
            Ink.Sac(c, sac, pal with { Accent = Palettes.Mix(new SKColor(0xFF, 0xC8, 0x30), pal.Accent, 0.35f) }, p.Open);
            return;
        }
        // A harvester with neither upgrade draws nothing here. Spikes get the same three plates
        // plus a thorn on each, on top of the four that AbdomenMarks has already drawn.
        if (l.Has(Feature.Plates) || l.Has(Feature.Spikes))
        {
            for (var k = 0; k < 3; k++)
            {
                var x = b.Ax - b.Arx * 0.55f + k * b.Arx * 0.5f;
                var y = b.Ay + b.Ary * 0.55f - k * 0.02f;
                using var plate = Ink.Oval(x, y, b.Arx * 0.32f, b.Ary * 0.42f, -15f);
                Ink.Shell(c, plate, pal.ShellDark, Palettes.Mix(pal.ShellMid, pal.ShellLight, 0.3f), pal.ShellLight, pal.Rim, pal.Outline, 0.5f);
                if (l.Has(Feature.Spikes))
                {
                    using var sp = Ink.Thorn(x, y + b.Ary * 0.35f, 95f - k * 15f, 0.22f, 0.05f);
                    Ink.Shell(c, sp, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.2f);
                }
            }
        }
    }

    /// <summary>The harvester's proboscis, lowered into a flower while it drinks.</summary>
    private static void Proboscis(SKCanvas c, UnitLook l, Pose p, SidePalette pal, Body b)
    {
        // Extra is how far the feeding tube is lowered. From 0 to 1 its length grows from 0.28 to
        // 0.53 of the height while its angle drops from -20 to -70 degrees.
        var down = p.Extra;
        var sx = b.Hx + b.Hr * 0.8f;
        var sy = b.Hy - b.Hr * 0.3f;
        var len = l.Height * (0.28f + 0.25f * down);
        var a = (-20f - 50f * down) * MathF.PI / 180f;
        using var path = new SKPath();
        path.MoveTo(sx, sy);
        path.QuadTo(sx + len * 0.7f, sy + 0.05f, sx + len * MathF.Cos(a), sy + len * MathF.Sin(a));
        using var o = Ink.Stroke(pal.Outline, 0.07f);
        c.DrawPath(path, o);
        using var t = Ink.Stroke(pal.Accent, 0.035f);
        c.DrawPath(path, t);
    }

    /// <summary>
    /// Four bolts rise from the top of the dome. Only the bolt and step numbers enter the hash, so
    /// the zigzags do not depend on the pose or the unit's seed.
    /// </summary>
    private static void Shock(SKCanvas c, SidePalette pal, Body b, Pose p)
    {
        using var bolt = Ink.Stroke(Ink.WithAlpha(pal.AccentLight, 0.95f), 0.04f);
        using var glow = Ink.Stroke(Ink.WithAlpha(pal.Accent, 0.45f), 0.12f);
        for (var k = 0; k < 4; k++)
        {
            using var path = new SKPath();
            var x = b.Ax - b.Arx * 0.8f + k * b.Arx * 0.55f;
            var y = b.Ay + b.Ary * 0.8f;
            path.MoveTo(x, y);
            for (var j = 1; j <= 4; j++)
                path.LineTo(x + (Ink.Hash(k, j) - 0.5f) * 0.3f, y + j * 0.12f);
            // The wide translucent stroke goes under the narrow bright one, so the bolt keeps a
            // sharp core inside its halo.
            c.DrawPath(path, glow);
            c.DrawPath(path, bolt);
        }
    }

    /// <summary>
    /// The clamp holds the result between a and b even when a pose value overshoots its range.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
