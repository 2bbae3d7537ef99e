using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// The player queen's spit ("queen_toxin"): her head rears back, lunges with the jaws wide and
/// a glob of poison at the lips, and settles back to idle. Both of her weapons leave this way.
/// </summary>
public static partial class PropArt
{
    private static void BuildQueenToxin(ArtCatalog cat)
    {
        var pal = Palettes.Player;
        (float Lean, float Open, float Goo, float Glow, float Seconds)[] keys =
        {
            (8f, 0.15f, 0f, 0.2f, 0.09f), (13f, 0.3f, 0f, 0.4f, 0.1f), (14f, 0.45f, 0.2f, 0.6f, 0.08f),
            (-6f, 0.9f, 1f, 1f, 0.07f), (-8f, 0.9f, 0.6f, 0.8f, 0.09f), (-5f, 0.7f, 0.2f, 0.4f, 0.1f),
            (-3f, 0.35f, 0f, 0.1f, 0.1f), (0f, 0.1f, 0f, 0f, 0.1f),
        };
        var frames = keys.Select(k => (new Pose { Lean = k.Lean, Open = k.Open, Extra = k.Goo, Squash = 0.04f * k.Glow }, k.Seconds));
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = "QueenHeadToxin",
            // The head's own box and detail, so the spit lines up with every other head frame.
            Box = new FrameBox(1.62f, 1.9f, 1.9f, 1.4f),
            Density = 48f,
            Paint = (c, p) =>
            {
                QueenHead(c, p with { Glow = 0f }, pal);
                if (p.Extra > 0f) SpitGlob(c, p);
            },
            States = new[] { Motions.Sequence(WeaponArt.QueenToxin, false, frames, null, ArtNames.QueenHeadIdle) },
        });
        var head = cat.Controller(ArtNames.QueenHeadAnimator);
        foreach (var (name, clip) in sheet.Clips)
        {
            head.Add(clip, name);
            cat.AddClip(name, clip);
        }
    }

    /// <summary>Poison at the lips, turned with the head about the same neck point.</summary>
    private static void SpitGlob(SKCanvas c, Pose p)
    {
        c.Save();
        c.RotateDegrees(p.Lean, -0.3f, -0.4f);
        var g = p.Extra;
        using (var halo = Ink.Fill(Ink.WithAlpha(new SKColor(0xD8, 0xFF, 0x7A), 0.45f * g)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.1f);
            halo.MaskFilter = blur;
            c.DrawCircle(1.4f, -0.36f, 0.26f * g + 0.05f, halo);
        }
        using var glob = Ink.Oval(1.38f, -0.36f, 0.22f * g + 0.04f, 0.18f * g + 0.03f);
        Ink.Shell(c, glob, new SKColor(0x1E, 0x5A, 0x10), new SKColor(0x6C, 0xE0, 0x2A), new SKColor(0xD8, 0xFF, 0x7A), SKColors.White, Palettes.Player.Outline, 1f);
        using var drip = Ink.Fill(new SKColor(0x6C, 0xE0, 0x2A));
        c.DrawCircle(1.25f, -0.52f - 0.08f * g, 0.05f + 0.03f * g, drip);
        c.Restore();
    }
}
