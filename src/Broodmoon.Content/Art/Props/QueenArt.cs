/*
 * Turns each queen into a body sheet and a head sheet, and files their clips and still pictures in
 * the catalogue. PropArt.Build calls BuildQueens, which for each side lists timed poses, gives
 * each sheet its painter (QueenBody or QueenHead) and sorts the finished clips into that side's
 * controllers. Pose links timing to drawing, and each painter reads it in its own way: Glow is a
 * labour push for the body but a flash for the head. BuildQueenToxin reuses QueenHead and adds its
 * clip to the player's head controller.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// The two queens: a vast egg-laying body that dwarfs her swarm, and a separate head that
/// flinches when hit and is left lying when she dies. Both face right; the enemy queen is
/// mirrored by her object's scale.
/// </summary>
public static partial class PropArt
{
    /// <summary>Where the head's pivot sits relative to the body's, in world units (facing right).</summary>
    public static readonly System.Numerics.Vector2 QueenHeadAnchor = new(2.7f, 4.1f);

    private static void BuildQueens(ArtCatalog cat)
    {
        foreach (var enemy in new[] { false, true })
        {
            var pal = Palettes.For(enemy);
            string S(string n) => ArtNames.Side(n, enemy);
            var body = cat.AddSheet(new SheetPlan
            {
                Name = "Queen" + (enemy ? ArtNames.EnemySuffix : ""),
                Box = new FrameBox(5.55f, 4.0f, 0.5f, 4.25f),
                Density = 40f,
                Paint = (c, p) => QueenBody(c, p, pal),
                States = new[]
                {
                    Motions.Idle(S(ArtNames.QueenIdle), 2.4f, 8, 0.025f),
                    Motions.Pulse(S(ArtNames.Labour), 1.4f, null, S(ArtNames.QueenIdle), frames: 10),
                    QueenDeath(S(ArtNames.QueenDie)),
                },
            });
            // BuildQueenToxin paints the same head with its own copy of this box and density, so
            // change both together. QueenHeadDead stays last in the list because the dead head's
            // sprite is taken from Frames[^1].
            var head = cat.AddSheet(new SheetPlan
            {
                Name = "QueenHead" + (enemy ? ArtNames.EnemySuffix : ""),
                Box = new FrameBox(1.62f, 1.9f, 1.9f, 1.4f),
                Density = 48f,
                Paint = (c, p) => QueenHead(c, p, pal),
                States = new[]
                {
                    Motions.Idle(S(ArtNames.QueenHeadIdle), 1.8f, 6, 0.02f),
                    HeadCry(S(ArtNames.QueenHeadBirth), S(ArtNames.QueenHeadIdle)),
                    HeadFlinch(S(ArtNames.QueenHeadHit), S(ArtNames.QueenHeadIdle)),
                    Motions.Sequence(S(ArtNames.QueenHeadDead), false, new[] { (new Pose { Collapse = 1f }, 1f) }),
                },
            });
            // The enemy queen's controllers answer both plain names and "_E" names, whichever her behaviour plays.
            foreach (var path in enemy ? new[] { ArtNames.QueenEnemyAnimator } : new[] { ArtNames.QueenAnimator })
            {
                var c = cat.Controller(path);
                foreach (var (name, clip) in body.Clips)
                {
                    c.Add(clip, name);
                    // Cuts the suffix off the end, so it counts on Side having put it there; a
                    // clip named without Side would lose its last letters.
                    if (enemy) c.Add(clip, name[..^ArtNames.EnemySuffix.Length]);
                }
                c.defaultState = S(ArtNames.QueenIdle);
            }
            var hc = cat.Controller(enemy ? ArtNames.QueenHeadEnemyAnimator : ArtNames.QueenHeadAnimator);
            foreach (var (name, clip) in head.Clips)
            {
                hc.Add(clip, name);
                if (enemy) hc.Add(clip, name[..^ArtNames.EnemySuffix.Length]);
                // The catalogue gets the full name only: under the plain name the enemy's clip
                // would share a key with the player's. The controllers are separate for each
                // queen, so they can hold both.
                cat.AddClip(name, clip);
            }
            hc.defaultState = S(ArtNames.QueenHeadIdle);
            cat.AddSprite(enemy ? ArtNames.QueenDieHeadEnemy : ArtNames.QueenDieHead, head.Frames[^1]);
            cat.AddSprite(enemy ? ArtNames.QueenEnemyPicture : ArtNames.QueenPicture, body.Frames[0]);
            cat.AddSprite(enemy ? ArtNames.QueenHeadEnemyPicture : ArtNames.QueenHeadPicture, head.Frames[0]);
        }
    }

    /// <summary>
    /// Collapse rises over six frames of 0.14 s and a last one of 0.5 s, 1.34 s in all. The event
    /// time is summed from the frames, so it stays at the clip's end when they change. Glow is 1 on
    /// the first frame only, which QueenBody draws as one last push.
    /// </summary>
    private static StatePlan QueenDeath(string name)
    {
        float[] col = { 0.1f, 0.3f, 0.55f, 0.75f, 0.9f, 1f, 1f };
        var frames = col.Select((k, i) => (new Pose { Collapse = k, Lean = -4f * k, Glow = i == 0 ? 1f : 0f }, i == col.Length - 1 ? 0.5f : 0.14f)).ToList();
        var len = frames.Sum(f => f.Item2);
        // She freezes on the last frame (her behaviour's "Anims" stops the animator).
        return Motions.Sequence(name, false, frames, new[] { new EventPlan(len, ArtNames.AnimsEvent) });
    }

    /// <summary>
    /// Eight frames of 0.1 s open the jaws and tip the head by up to 14 degrees. The last value is
    /// 0, so the next state takes over from a closed, level head.
    /// </summary>
    private static StatePlan HeadCry(string name, string next)
    {
        float[] open = { 0.2f, 0.5f, 0.9f, 1f, 1f, 0.7f, 0.3f, 0f };
        return Motions.Sequence(name, false, open.Select((o, i) => (new Pose { Open = o, Lean = 14f * o, Glow = o }, 0.1f)), null, next);
    }

    /// <summary>
    /// The first frame is the strongest and the rest die away, so the blow reads at once: over 0.28
    /// s the lean goes from -14 to -1 degrees, opposite to the cry's. The jaws open by half the
    /// flash: 0.5, 0.3, 0.1, 0.
    /// </summary>
    private static StatePlan HeadFlinch(string name, string next)
    {
        (float Lean, float Glow, float Squash)[] k = { (-14f, 1f, 0.1f), (-9f, 0.6f, 0.05f), (-4f, 0.2f, 0f), (-1f, 0f, 0f) };
        return Motions.Sequence(name, false, k.Select(f => (new Pose { Lean = f.Lean, Glow = f.Glow, Squash = f.Squash, Open = 0.5f * f.Glow }, 0.07f)), null, next);
    }

    private static void QueenBody(SKCanvas c, Pose p, SidePalette pal)
    {
        var col = p.Collapse;
        var breathe = 1f + p.Squash;
        var push = p.Glow; // labour contraction
        Ink.SoftShadow(c, -0.6f, 0.05f, 4.6f, 0.3f, 0.45f);

        // Thick jointed legs under the thorax, each ending in a hooked claw.
        for (var i = 0; i < 3; i++)
        {
            // A full collapse brings the hip down from 1.55 to 0.55 while the claw rises from 0.04
            // to 0.49, so the leg buckles. Spread fans the claws out to x = 0.8, 1.95 and 3.1.
            var hx = 0.3f + i * 0.7f;
            var spread = (i - 1) * 0.45f;
            var fy = col * 0.45f;
            var legPal = pal with { Leg = Palettes.Mix(pal.Leg, pal.Outline, 0.3f) };
            Ink.Limb(c, legPal, 0.26f,
                new SKPoint(hx, 1.55f - col),
                new SKPoint(hx + 0.75f + spread, 1.35f - 0.6f * col),
                new SKPoint(hx + 0.65f + spread, 0.3f + fy),
                new SKPoint(hx + 0.95f + spread, 0.04f + fy));
        }

        // The egg-swollen abdomen, ringed and glowing with the brood inside.
        var ax = -2.1f - 0.15f * push;
        var ay = 1.55f - 0.55f * col;
        // Width takes the breath and height its opposite, so the bulk stays nearly constant: a
        // Squash of 0.02 gives 3.06 by 1.421. A full push shortens the abdomen by a tenth and
        // raises it by 8 percent.
        var arx = 3.0f * breathe * (1f - 0.1f * push);
        var ary = 1.45f * (2f - breathe) * (1f - 0.25f * col) * (1f + 0.08f * push);
        using var ab = Ink.Oval(ax, ay, arx, ary, 4f - 6f * col);
        Ink.Sac(c, ab, pal, 0.3f + 0.5f * push);
        c.Save();
        c.ClipPath(ab, SKClipOperation.Intersect, true);
        // Two rows of seven eggs: k % 7 is the column and k / 7, a whole-number division, the row.
        // Adding k inside the sine keeps the eggs from bobbing in step.
        for (var k = 0; k < 14; k++)
        {
            var ex = ax - arx * 0.75f + (k % 7) * arx * 0.24f;
            var ey = ay - ary * 0.25f + (k / 7) * ary * 0.6f + 0.1f * MathF.Sin(k + p.Walk * 6.28f);
            using var egg = Ink.Oval(ex, ey, 0.22f, 0.3f);
            using var ef = Ink.Fill(Ink.WithAlpha(pal.Belly, 0.55f));
            c.DrawPath(egg, ef);
        }
        using (var ring = Ink.Stroke(Ink.WithAlpha(pal.ShellDark, 0.75f), 0.12f))
            for (var k = 1; k <= 6; k++)
            {
                // Six rings cut the length into seven equal parts. Each arc belongs to an oval
                // taller than the abdomen, so the clip trims its ends at the skin.
                var x = ax - arx + k * arx * 2f / 7f;
                c.DrawArc(new SKRect(x - 0.5f, ay - ary * 1.2f, x + 0.5f, ay + ary * 1.2f), -80f, 160f, false, ring);
            }
        using (var back = Ink.Fill(Ink.WithAlpha(pal.ShellMid, 0.7f)))
            c.DrawOval(new SKRect(ax - arx * 0.9f, ay + ary * 0.35f, ax + arx * 0.8f, ay + ary * 1.4f), back);
        // The clip has to end before the outline is drawn, or the outer half of that stroke would
        // be cut away.
        c.Restore();
        using (var outline = Ink.Stroke(pal.Outline, 0.07f)) c.DrawPath(ab, outline);
        // Ovipositor at the rear.
        using (var ovi = Ink.Oval(ax - arx * 0.98f, ay - ary * 0.35f, 0.35f, 0.28f)) Ink.Shell(c, ovi, pal);

        // Armoured thorax rising to the neck.
        var tx = 1.1f;
        // Collapse lowers the centre by 1 and the upper points by up to 1 more, so the top point
        // falls from 3.85 to 1.85 and the armour flattens as it sinks.
        var ty = 2.3f - 1.0f * col;
        using var th = Ink.Blob(new[]
        {
            new SKPoint(tx - 1.45f, ty - 0.55f), new SKPoint(tx - 1.35f, ty + 0.75f - 0.4f * col), new SKPoint(tx - 0.3f, ty + 1.55f - col),
            new SKPoint(tx + 1.0f, ty + 1.45f - col * 0.9f), new SKPoint(tx + 1.55f, ty + 0.55f - col * 0.5f), new SKPoint(tx + 1.2f, ty - 0.6f),
            new SKPoint(tx + 0.2f, ty - 1.05f), new SKPoint(tx - 0.9f, ty - 0.95f),
        });
        Ink.Shell(c, th, pal);
        c.Save();
        c.ClipPath(th, SKClipOperation.Intersect, true);
        using (var plate = Ink.Stroke(Ink.WithAlpha(pal.Outline, 0.6f), 0.07f))
            for (var k = 0; k < 3; k++) c.DrawArc(new SKRect(tx - 1.2f + k * 0.5f, ty - 1.5f, tx + 0.6f + k * 0.5f, ty + 1.9f), 200f, 80f, false, plate);
        c.Restore();
        // Spines along her back.
        for (var k = 0; k < 5; k++)
        {
            using var sp = Ink.Thorn(tx - 1.2f + k * 0.55f, ty + 0.9f + k * 0.12f - col * 0.5f, 110f - k * 12f, 0.55f * (1f - 0.5f * col), 0.1f);
            Ink.Shell(c, sp, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.3f);
        }
        // Neck stump where the head sits.
        using var neck = Ink.Oval(QueenHeadAnchor.X - 0.45f, QueenHeadAnchor.Y - 0.55f - col * 1.6f, 0.55f, 0.45f, 40f);
        Ink.Shell(c, neck, pal);
        // Of QueenDeath's values 0.75 is the first above 0.6, so the pool shows from the fourth
        // frame, 0.42 s in.
        if (col > 0.6f)
        {
            using var goo = Ink.Fill(Ink.WithAlpha(pal.Goo, 0.9f));
            c.DrawOval(new SKRect(QueenHeadAnchor.X - 0.8f, 0f, QueenHeadAnchor.X + 0.6f, 0.25f), goo);
        }
    }

    /// <summary>
    /// Collapse is a switch here, not a blend: above 0.5 a fixed tilt replaces Lean and a cross
    /// replaces the eyes.
    /// </summary>
    private static void QueenHead(SKCanvas c, Pose p, SidePalette pal)
    {
        var dead = p.Collapse > 0.5f;
        c.Save();
        // With the head placed at QueenHeadAnchor, this turning point is (2.4, 3.7) on the body,
        // inside the neck stump. SpitGlob repeats it to keep the poison at the lips, so the two
        // must stay equal.
        c.RotateDegrees(dead ? -28f : p.Lean, -0.3f, -0.4f);
        if (dead) c.Translate(0f, -0.3f);
        var s = 1f + p.Squash;
        // Crown of horns behind the skull.
        for (var k = 0; k < 4; k++)
        {
            using var horn = Ink.Thorn(-0.5f + k * 0.35f, 0.55f, 140f - k * 25f, 0.9f - k * 0.1f, 0.12f);
            Ink.Shell(c, horn, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 0.4f);
        }
        using var skull = Ink.Blob(new[]
        {
            new SKPoint(-0.9f, -0.3f), new SKPoint(-0.8f, 0.55f * s), new SKPoint(-0.1f, 0.95f * s), new SKPoint(0.8f, 0.75f * s),
            new SKPoint(1.35f, 0.15f), new SKPoint(1.2f, -0.4f), new SKPoint(0.4f, -0.75f), new SKPoint(-0.5f, -0.7f),
        });
        var hit = p.Glow;
        Ink.Shell(c, skull, pal.ShellDark, Palettes.Mix(pal.ShellMid, SKColors.White, 0.35f * hit), pal.ShellLight, pal.Rim, pal.Outline, 1.2f);
        // Jaws open on a cry.
        var open = p.Open;
        for (var sgn = -1; sgn <= 1; sgn += 2)
        {
            // The jaws lie a degrees either side of -8: closed they point at 0 and -16, fully open
            // at 35 and -51.
            var a = 8f + 35f * open;
            using var jaw = Ink.Thorn(1.0f, -0.35f, sgn * a - 8f, 0.85f, 0.13f);
            Ink.Shell(c, jaw, pal.Outline, pal.ShellDark, pal.ShellMid, pal.Rim, pal.Outline, 0.2f);
        }
        if (dead)
        {
            using var x = Ink.Stroke(pal.Outline, 0.09f);
            c.DrawLine(0.35f, 0.1f, 0.75f, 0.5f, x);
            c.DrawLine(0.35f, 0.5f, 0.75f, 0.1f, x);
        }
        else
        {
            Ink.Eye(c, pal, 0.55f, 0.3f, 0.26f, hit * 0.7f);
            Ink.Eye(c, pal, 0.05f, 0.45f, 0.16f, hit * 0.7f);
        }
        c.Restore();
    }
}
