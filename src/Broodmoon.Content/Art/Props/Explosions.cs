/*
 * Paints explosions as a function of progress and registers the rocket's blast for both sides.
 * BlastState writes the progress of each frame into the pose's Extra, and a sheet's Paint callback
 * passes it on to Blast, which layers smoke, fire, goo and flash around the origin. Blast keeps
 * nothing between frames, so everything that moves is worked out from t, the size and the seed.
 */
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>Blasts: the rocket's detonation and the bomb fruit's burst, in the side's colours.</summary>
public static partial class PropArt
{
    /// <summary>A burst at progress <paramref name="t"/> (0..1): white core, a ring of fire and goo, flying bits, thinning smoke.</summary>
    internal static void Blast(SKCanvas c, SidePalette pal, float t, float size, int seed)
    {
        // The white core is gone from t = 0.45 on. The ring grows by a square root, fast at first:
        // 0.68 of size at t = 0.25 and 1.1 at the end. t must not be negative, or the root is not
        // a number.
        var core = MathF.Max(0f, 1f - t * 2.2f);
        var ring = size * (0.25f + 0.85f * MathF.Sqrt(t));
        var fade = 1f - t;
        using (var smoke = Ink.Fill(Ink.WithAlpha(Palettes.Mix(pal.ShellDark, new SKColor(60, 60, 60), 0.5f), 0.55f * fade)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.12f);
            smoke.MaskFilter = blur;
            for (var k = 0; k < 6; k++)
            {
                // The seed turns the puffs by that many radians and also varies their distance; t
                // is left out of the hash, so the scatter isn't redrawn for each frame.
                var a = k / 6f * MathF.PI * 2f + seed;
                var r = ring * (0.55f + 0.2f * Ink.Hash(k, seed));
                c.DrawCircle(r * MathF.Cos(a) * 0.8f, r * MathF.Sin(a) * 0.6f + t * size * 0.5f, size * (0.2f + 0.25f * t), smoke);
            }
        }
        using (var fire = Ink.Fill(pal.Accent))
        {
            // The stops are fractions of the ring, and the last is fully transparent, so the
            // circle has no hard edge. The minimum keeps the gradient's radius above zero when
            // size is 0.
            fire.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), MathF.Max(0.01f, ring),
                new[] { Ink.WithAlpha(SKColors.White, core), Ink.WithAlpha(pal.AccentLight, 0.9f * fade), Ink.WithAlpha(pal.Accent, 0.8f * fade), Ink.WithAlpha(pal.Accent, 0f) },
                new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, ring, fire);
        }
        using (var bits = Ink.Fill(Ink.WithAlpha(pal.Goo, fade)))
            for (var k = 0; k < 9; k++)
            {
                var a = (k / 9f + Ink.Hash(k, seed, 3) * 0.1f) * MathF.PI * 2f;
                var r = size * (0.3f + 0.9f * t) * (0.7f + 0.3f * Ink.Hash(k, seed));
                // Bits fly outwards and sink with t squared; 1.2 - t leaves them a small radius
                // even at the end.
                c.DrawCircle(r * MathF.Cos(a), r * MathF.Sin(a) - t * t * size * 0.4f, size * 0.05f * (1.2f - t), bits);
            }
        if (core > 0f)
        {
            using var flash = Ink.Stroke(Ink.WithAlpha(SKColors.White, core), size * 0.04f);
            for (var k = 0; k < 8; k++)
            {
                var a = k / 8f * MathF.PI * 2f;
                c.DrawLine(ring * 0.4f * MathF.Cos(a), ring * 0.4f * MathF.Sin(a), ring * 1.1f * MathF.Cos(a), ring * 1.1f * MathF.Sin(a), flash);
            }
        }
    }

    internal static StatePlan BlastState(string name, string endEvent, float seconds = 0.6f, int frames = 9)
    {
        var list = new List<(Pose, float)>();
        // Samples the middle of each frame's slot: nine frames give 0.06 to 0.94, which skips t =
        // 1, where everything has faded out. The durations add up to seconds, where the end event
        // fires.
        for (var i = 0; i < frames; i++) list.Add((new Pose { Extra = (i + 0.5f) / frames }, seconds / frames));
        return Motions.Sequence(name, false, list, new[] { new EventPlan(seconds, endEvent) });
    }

    /// <summary>The rocket's "WRBomb": it blows itself up and removes what is left.</summary>
    private static void BuildRocketBlast(ArtCatalog cat)
    {
        var controller = cat.Controller(ArtNames.UnitAnimator("WaddleRocket"));
        foreach (var enemy in new[] { false, true })
        {
            var pal = Palettes.For(enemy);
            var name = ArtNames.Side(ArtNames.RocketBomb, enemy);
            var sheet = cat.AddSheet(new SheetPlan
            {
                Name = "WaddleRocketBlast" + (enemy ? ArtNames.EnemySuffix : ""),
                Box = new FrameBox(1.6f, 1.6f, 1.3f, 1.9f),
                ObjectScale = UnitLooks.Get("WaddleRocket").ScaleFor(enemy),
                Paint = (c, p) =>
                {
                    // Blast draws around the origin, so this raises its centre by half a unit.
                    c.Translate(0f, 0.5f);
                    Blast(c, pal, p.Extra, 1.3f, enemy ? 5 : 2);
                },
                States = new[] { BlastState(name, ArtNames.RemoveSelfEvent) },
            });
            foreach (var (state, clip) in sheet.Clips) controller.Add(clip, state);
        }
    }
}
