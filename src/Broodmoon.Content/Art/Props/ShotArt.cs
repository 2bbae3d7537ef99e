/*
 * Makes the timed poses, sheets, controllers and still pictures for spit and gas shots, bees and
 * the bomb fruit. PropArt.Build calls the three Build methods; each lists poses with their
 * seconds, gives its sheet a painter (Shot, Bee, or Fruit and Blast) and adds finished clips to a
 * controller. Pose chooses the picture as well as the motion: Extra above 0 turns a shot or fruit
 * into its impact, and Glow tells a gas shot from acid. Event times written as numbers have to
 * agree with the frame times beside them.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>What flies: the spit projectile with its phase pictures and impacts, the smart bug (bee) and the bomb fruit.</summary>
public static partial class PropArt
{
    /// <summary>
    /// Both sides share the projectile and impact controllers, so the clips are told apart by the
    /// names S gives them. The defaults set after the loop are the player's.
    /// </summary>
    private static void BuildProjectiles(ArtCatalog cat)
    {
        var projectile = cat.Controller(ArtNames.ProjectileAnimator);
        var impact = cat.Controller(ArtNames.ImpactAnimator);
        foreach (var enemy in new[] { false, true })
        {
            var pal = Palettes.For(enemy);
            string S(string n) => ArtNames.Side(n, enemy);
            var hold = new List<(Pose, float)>();
            // Quarter turns of a sine give Squash 0, 0.15, 0 and -0.15. The full turn is left out
            // because the loop's first frame already is that pose.
            for (var i = 0; i < 4; i++) hold.Add((new Pose { Squash = 0.15f * MathF.Sin(i / 4f * MathF.PI * 2f), Walk = i / 4f }, 0.06f));
            var gas = new List<(Pose, float)>();
            for (var i = 0; i < 4; i++) gas.Add((new Pose { Squash = 0.1f * MathF.Sin(i / 4f * MathF.PI * 2f), Walk = i / 4f, Glow = 1f }, 0.08f));
            var splat = new List<(Pose, float)>();
            // Extra starts at 1/8, not 0, because Shot draws 0 as a glob in flight. The gas burst
            // below avoids 0 with a half step, running from 0.0625 to 0.9375.
            for (var i = 0; i < 7; i++) splat.Add((new Pose { Extra = (i + 1) / 8f }, 0.06f));
            var burst = new List<(Pose, float)>();
            for (var i = 0; i < 8; i++) burst.Add((new Pose { Extra = (i + 0.5f) / 8f, Glow = 1f }, 0.06f));
            // The hit comes at 0.06 s, when the second frame begins, and removal at len, the
            // clip's end. The calls below pass 0.42 for seven frames of 0.06 s and 0.48 for eight,
            // so a new frame count needs a new number there.
            var hitEvents = new Func<float, EventPlan[]>(len => new[] { new EventPlan(0.06f, ArtNames.HitTargetEvent), new EventPlan(len, ArtNames.RemoveSelfEvent) });
            var sheet = cat.AddSheet(new SheetPlan
            {
                Name = "Projectile" + (enemy ? ArtNames.EnemySuffix : ""),
                Box = new FrameBox(0.8f, 0.8f, 0.8f, 0.8f),
                Paint = (c, p) => Shot(c, p, pal),
                States = new[]
                {
                    Motions.Sequence(S(ArtNames.SpitHold), true, hold),
                    Motions.Sequence(S(ArtNames.BelchBombHold), true, gas),
                    Motions.Sequence(S(ArtNames.SpitDown), false, splat, hitEvents(0.42f)),
                    Motions.Sequence(S(ArtNames.BelchBomb), false, burst, hitEvents(0.48f)),
                    Motions.Sequence(S(ArtNames.ProjectileRisingState), false, new[] { (new Pose { Lean = 50f, Squash = -0.2f }, 1f) }),
                    Motions.Sequence(S(ArtNames.ProjectileFallingState), false, new[] { (new Pose { Lean = -50f, Squash = -0.2f }, 1f) }),
                },
            });
            foreach (var (name, clip) in sheet.Clips)
            {
                // The rising and falling poses serve only as sprites, picked out by name after the
                // loop, so they stay out of the controllers and the clip list.
                if (name == S(ArtNames.ProjectileRisingState) || name == S(ArtNames.ProjectileFallingState)) continue;
                projectile.Add(clip, name);
                cat.AddClip(name, clip);
                if (name == S(ArtNames.SpitDown) || name == S(ArtNames.BelchBomb)) impact.Add(clip, name);
            }
            var rising = sheet.Clips[S(ArtNames.ProjectileRisingState)].frames[0]!;
            var falling = sheet.Clips[S(ArtNames.ProjectileFallingState)].frames[0]!;
            cat.AddSprite(enemy ? ArtNames.ProjectileRisingEnemy : ArtNames.ProjectileRising, rising);
            cat.AddSprite(enemy ? ArtNames.ProjectileFallingEnemy : ArtNames.ProjectileFalling, falling);
            if (!enemy) cat.AddSprite(ArtNames.ProjectilePicture, sheet.Frames[0]);
        }
        projectile.defaultState = ArtNames.SpitHold;
        impact.defaultState = ArtNames.SpitDown;
        Picture(cat, ArtNames.ProjectileShadow, new FrameBox(0.4f, 0.4f, 0.15f, 0.15f), 1f, c => Ink.SoftShadow(c, 0f, 0f, 0.3f, 0.09f, 0.7f));
    }

    /// <summary>A glob of acid in flight (Glow marks the belcher's gas ball), or its impact when Extra runs.</summary>
    private static void Shot(SKCanvas c, Pose p, SidePalette pal)
    {
        var gas = p.Glow > 0.5f;
        if (p.Extra > 0f)
        {
            var t = p.Extra;
            if (gas)
            {
                // Goo colours replace the accent here as they do for the ball in flight, so the
                // burst matches the shot it came from.
                Blast(c, pal with { Accent = pal.Goo, AccentLight = Palettes.Mix(pal.Goo, SKColors.White, 0.4f) }, t, 0.7f, 9);
                return;
            }
            // Ground splat: a flattened blob with flying drops.
            using var puddle = Ink.Oval(0f, -0.25f, 0.25f + 0.35f * t, 0.08f + 0.04f * (1f - t));
            // The puddle widens, thins and fades as t grows: at t = 0.5 its radii are 0.425 by 0.1
            // and its opacity is 0.65.
            using var pf = Ink.Fill(Ink.WithAlpha(pal.Accent, 1f - 0.7f * t));
            c.DrawPath(puddle, pf);
            using var drop = Ink.Fill(Ink.WithAlpha(pal.AccentLight, 1f - t));
            for (var k = 0; k < 6; k++)
            {
                // Drops leave at 20 to 160 degrees, 28 apart. The t * t term below pulls them down
                // like gravity: at t = 0.5 each is 0.4 out and 0.1 lower.
                var a = (20f + k * 28f) * MathF.PI / 180f;
                var r = 0.15f + 0.5f * t;
                c.DrawCircle(r * MathF.Cos(a), -0.2f + r * MathF.Sin(a) - t * t * 0.4f, 0.05f * (1f - 0.5f * t), drop);
            }
            return;
        }
        c.Save();
        c.RotateDegrees(p.Lean);
        // A negative Squash stretches the glob: the rising and falling poses use -0.2, giving
        // radii of 0.24 by 0.16. The rotation above turns that long axis and the tail together.
        var sq = p.Squash;
        var body = gas ? pal with { Accent = pal.Goo, AccentLight = Palettes.Mix(pal.Goo, SKColors.White, 0.5f) } : pal;
        using var glob = Ink.Oval(0f, 0f, 0.2f * (1f - sq), 0.2f * (1f + sq));
        using (var halo = Ink.Fill(Ink.WithAlpha(body.AccentLight, 0.35f)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.08f);
            halo.MaskFilter = blur;
            c.DrawCircle(0f, 0f, 0.3f, halo);
        }
        Ink.Sac(c, glob, body, 0.6f);
        using var tail = Ink.Fill(Ink.WithAlpha(body.Accent, 0.7f));
        c.DrawCircle(-0.27f, 0.02f, 0.07f, tail);
        c.DrawCircle(-0.4f, -0.01f, 0.045f, tail);
        c.Restore();
    }

    private static void BuildBee(ArtCatalog cat)
    {
        var controller = cat.Controller(ArtNames.BeeAnimator);
        foreach (var enemy in new[] { false, true })
        {
            var pal = Palettes.For(enemy);
            string S(string n) => ArtNames.Side(n, enemy);
            var fly = new List<(Pose, float)>();
            for (var i = 0; i < 4; i++) fly.Add((new Pose { Flap = i / 4f, Bob = 0.02f * MathF.Sin(i * 1.6f) }, 0.04f));
            // Two frames of wind-up, then the thrust. The value 1 starts at 0.2 s, which is when
            // the sting event fires, so adding or retiming an earlier frame means moving the event
            // too.
            float[] jab = { -0.6f, -1f, 1f, 0.5f, 0f };
            var attack = jab.Select((s, i) => (new Pose { Strike = s, Flap = i / 5f }, 0.1f)).ToList();
            var die = new List<(Pose, float)>();
            // Six frames of 0.08 s end at 0.48 s, the time of the event below. The bee rolls 30
            // degrees further each frame, to -150, and Flap 0.25 holds the wing still at one end
            // of its beat.
            for (var i = 0; i < 6; i++) die.Add((new Pose { Collapse = (i + 1) / 6f, Lean = -30f * i, Flap = 0.25f }, 0.08f));
            var sheet = cat.AddSheet(new SheetPlan
            {
                Name = "Bee" + (enemy ? ArtNames.EnemySuffix : ""),
                Box = new FrameBox(0.5f, 0.5f, 0.45f, 0.5f),
                ObjectScale = 1.4f,
                Paint = (c, p) => Bee(c, p, pal),
                States = new[]
                {
                    Motions.Sequence(S(ArtNames.Fly), true, fly),
                    // One sting per cycle, at the jab.
                    Motions.Sequence(S(ArtNames.Attack), true, attack, new[] { new EventPlan(0.2f, ArtNames.BeeStingEvent) }),
                    Motions.Sequence(S(ArtNames.Die), false, die, new[] { new EventPlan(0.48f, ArtNames.AnimEvent) }),
                },
            });
            foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
            cat.AddSprite(enemy ? ArtNames.Bee + ArtNames.EnemySuffix : ArtNames.Bee, sheet.Frames[0]);
        }
        controller.defaultState = ArtNames.Fly;
        Picture(cat, ArtNames.BeeShadow, new FrameBox(0.3f, 0.3f, 0.12f, 0.12f), 1.4f, c => Ink.SoftShadow(c, 0f, 0f, 0.2f, 0.06f, 0.6f));
    }

    private static void Bee(SKCanvas c, Pose p, SidePalette pal)
    {
        c.Save();
        // Strike has a different scale on each side of zero: over the attack's five frames the
        // tilt is -6, -10, -35, -17.5 and 0 degrees.
        c.RotateDegrees(p.Lean + (p.Strike > 0 ? -35f * p.Strike : 10f * p.Strike));
        // One whole beat for each unit of Flap. It swings the wing between 10 and 110 degrees and
        // moves its centre 0.05 up and down.
        var beat = MathF.Sin(p.Flap * MathF.PI * 2f);
        using (var wing = Ink.Oval(-0.04f, 0.12f + 0.05f * beat, 0.14f, 0.07f, 60f + 50f * beat))
        {
            using var wf = Ink.Fill(Ink.WithAlpha(SKColors.White, 0.6f));
            c.DrawPath(wing, wf);
            using var wo = Ink.Stroke(Ink.WithAlpha(pal.Outline, 0.7f), 0.015f);
            c.DrawPath(wing, wo);
        }
        using var ab = Ink.Oval(-0.08f, -0.02f, 0.16f, 0.11f, -10f);
        Ink.Shell(c, ab, pal.ShellDark, pal.Accent, pal.AccentLight, pal.Rim, pal.Outline, 1f);
        c.Save();
        // The bands are drawn longer than the abdomen is high, and the clip cuts them to its
        // curve.
        c.ClipPath(ab, SKClipOperation.Intersect, true);
        using (var band = Ink.Stroke(pal.Outline, 0.04f))
            for (var k = 0; k < 2; k++) c.DrawLine(-0.12f + k * 0.08f, -0.15f, -0.1f + k * 0.08f, 0.12f, band);
        c.Restore();
        using var sting = Ink.Thorn(-0.23f, -0.04f, 190f, 0.1f, 0.025f);
        Ink.Shell(c, sting, pal.Outline, pal.ShellDark, pal.ShellMid, pal.Rim, pal.Outline, 0f);
        using var head = Ink.Oval(0.12f, 0.02f, 0.08f, 0.075f);
        Ink.Shell(c, head, pal);
        Ink.Eye(c, pal, 0.15f, 0.04f, 0.035f, p.Collapse);
        c.Restore();
    }

    private static void BuildBombFruit(ArtCatalog cat)
    {
        // Starts from the player's palette, so a colour not replaced here, such as Rim, follows
        // any change made there.
        var fruitPal = Palettes.Player with
        {
            ShellDark = new SKColor(0x6A, 0x1A, 0x10),
            ShellMid = new SKColor(0xD8, 0x52, 0x1E),
            ShellLight = new SKColor(0xFF, 0xB0, 0x50),
            Accent = new SKColor(0xFF, 0x7A, 0x1A),
            AccentLight = new SKColor(0xFF, 0xE0, 0x70),
            Goo = new SKColor(0xFF, 0xC0, 0x30),
            Outline = new SKColor(0x24, 0x0A, 0x06),
        };
        var idle = new List<(Pose, float)>();
        // Lean and Glow share one sine, so the fuse is brightest when the pod has swung furthest
        // to one side: at i = 1 they are about 6.9 degrees and 0.93. The whole swing takes 0.72 s.
        for (var i = 0; i < 6; i++) idle.Add((new Pose { Lean = 8f * MathF.Sin(i / 6f * MathF.PI * 2f), Glow = 0.5f + 0.5f * MathF.Sin(i / 6f * MathF.PI * 2f) }, 0.12f));
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = "BombFruit",
            Box = new FrameBox(1.2f, 1.2f, 1.1f, 1.3f),
            ObjectScale = 1.4f,
            Paint = (c, p) =>
            {
                // One sheet holds both states, so Extra picks the painter: idle poses leave it at
                // 0 and draw the fruit, while the explosion relies on BlastState setting it above
                // 0.
                if (p.Extra > 0f) Blast(c, fruitPal, p.Extra, 1.0f, 4);
                else Fruit(c, p, fruitPal);
            },
            States = new[]
            {
                Motions.Sequence(ArtNames.BombFruitIdle, true, idle),
                BlastState(ArtNames.Explode, ArtNames.AnimEvent, 0.6f, 9),
            },
        });
        var controller = cat.Controller(ArtNames.BombFruitAnimator);
        foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
        controller.defaultState = ArtNames.BombFruitIdle;
        cat.AddSprite(ArtNames.BombFruit, sheet.Frames[0]);
    }

    /// <summary>A spiky seed pod with a glowing fuse at its stalk.</summary>
    private static void Fruit(SKCanvas c, Pose p, SidePalette pal)
    {
        c.Save();
        // Turns about a point on the stalk, above the pod, so the pod swings as if hung instead of
        // rocking about its own centre.
        c.RotateDegrees(p.Lean, 0f, 0.3f);
        using (var stalk = Ink.Stroke(pal.Outline, 0.06f)) c.DrawLine(0f, 0.25f, 0.04f, 0.42f, stalk);
        for (var k = 0; k < 7; k++)
        {
            // Seven spikes, about 51.4 degrees apart. They start 0.2 from the centre, inside the
            // pod's radii of 0.24 by 0.26, and are drawn before it so that it hides their roots.
            var a = k / 7f * 360f + 15f;
            var rad = a * MathF.PI / 180f;
            using var spike = Ink.Thorn(0.2f * MathF.Cos(rad), 0.2f * MathF.Sin(rad), a, 0.14f, 0.05f);
            Ink.Shell(c, spike, pal.ShellDark, pal.ShellMid, pal.ShellLight, pal.Rim, pal.Outline, 0f);
        }
        using var pod = Ink.Oval(0f, 0f, 0.24f, 0.26f);
        Ink.Shell(c, pod, pal);
        using var fuse = Ink.Fill(Ink.WithAlpha(pal.AccentLight, 0.5f + 0.5f * p.Glow));
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.03f);
        fuse.MaskFilter = blur;
        // The glow sits on the stalk's tip, (0.04, 0.42), so both have to move together. Its
        // radius grows from 0.05 to 0.08 with Glow, before the blur softens it.
        c.DrawCircle(0.04f, 0.42f, 0.05f + 0.03f * p.Glow, fuse);
        c.Restore();
    }
}
