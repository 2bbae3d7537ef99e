using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// The queen's two weapons as the player sees them: the aim markers with the reach they strike,
/// the neurotoxin glob in flight and its splash of poison cloud, the fog puffs that drift up
/// from it, the bio-nuke sac in flight, its swelling, fireball and mushroom cloud, and the
/// weapon buttons of the battle screen.
///
/// Clouds and blasts are soft, so they are painted at a fraction of a unit's pixels per world
/// unit (still about what a 1080-line screen shows of the field); the glob, the nuke and the
/// markers are painted at the full figure.
/// </summary>
public static class WeaponArt
{
    public const string NeurotoxinAnimator = "Animators/Neurotoxin";
    public const string NukeAnimator = "Animators/Nuke";

    /// <summary>The glob in flight (looping) and its impact (ends with "RemoveSelf").</summary>
    public const string ToxinFly = "ToxinFly";
    public const string ToxinImpact = "Toxin";

    /// <summary>The nuke in flight (looping) and its blast (calls "Bomb", ends with "RemoveSelf").</summary>
    public const string NukeFly = "Nuke";
    public const string NukeBomb = "NukeBomb";
    public const string BombEvent = "Bomb";

    /// <summary>The queen head's spit that sends both weapons off.</summary>
    public const string QueenToxin = "queen_toxin";

    public const string ToxinMarker = "Sprites/Weapons/ToxinMarker";
    public const string NukeMarker = "Sprites/Weapons/NukeMarker";

    /// <summary>A soft white disc of radius 1 with a bright rim: a weapon's reach, tinted and scaled by its marker.</summary>
    public const string Reach = "Sprites/Weapons/Reach";

    public const string ToxicFog = "Sprites/Weapons/ToxicFog";
    public const string NukeFog = "Sprites/Weapons/NukeFog";
    public const string LobShadow = "Sprites/Weapons/LobShadow";

    public const string NeurotoxinButton = "Sprites/UI/Weapons/Neurotoxin";
    public const string NukeButton = "Sprites/UI/Weapons/Nuke";

    /// <summary>The dark disc that sweeps away over a button as its weapon cools down.</summary>
    public const string CooldownDisc = "Sprites/UI/Weapons/Cooldown";

    /// <summary>Seconds of the nuke's swelling before it goes off (the "Bomb" event), and of the whole blast.</summary>
    public const float NukeSwellSeconds = 0.36f;
    public const float NukeBlastSeconds = 5.5f;

    /// <summary>Seconds of the glob's splash and cloud.</summary>
    public const float ToxinImpactSeconds = 3f;

    // The toxin's sickly greens and the nuke's fire.
    private static readonly SKColor ToxinDark = new(0x1E, 0x5A, 0x10);
    private static readonly SKColor ToxinMid = new(0x6C, 0xE0, 0x2A);
    private static readonly SKColor ToxinLight = new(0xD8, 0xFF, 0x7A);
    private static readonly SKColor ToxinCore = new(0xA4, 0x3C, 0xD8);
    private static readonly SKColor FumeGreen = new(0x9E, 0xE8, 0x62);
    private static readonly SKColor FumeViolet = new(0x8A, 0x5A, 0xB0);
    private static readonly SKColor Flesh = new(0xC8, 0x6A, 0x3A);
    private static readonly SKColor FleshDark = new(0x5A, 0x20, 0x14);
    private static readonly SKColor FleshLight = new(0xFF, 0xC8, 0x8A);
    private static readonly SKColor Fire = new(0xFF, 0x8A, 0x1E);
    private static readonly SKColor FireLight = new(0xFF, 0xE8, 0x7A);
    private static readonly SKColor Smoke = new(0x5A, 0x46, 0x3A);
    private static readonly SKColor Outline = new(0x14, 0x10, 0x08);
    private static readonly SKColor Bronze = new(0xE8, 0xB8, 0x5A);

    public static void Build(ArtCatalog cat)
    {
        BuildToxin(cat);
        BuildNuke(cat);
        BuildMarkers(cat);
        BuildButtons(cat);
    }

    // ------------------------------------------------------------------ the neurotoxin

    private static void BuildToxin(ArtCatalog cat)
    {
        var controller = cat.Controller(NeurotoxinAnimator);
        var wobble = new List<(Pose, float)>();
        for (var i = 0; i < 6; i++) wobble.Add((new Pose { Squash = 0.12f * Ink.Sin01(i / 6f), Walk = i / 6f }, 0.07f));
        var glob = cat.AddSheet(new SheetPlan
        {
            Name = "NeurotoxinGlob",
            Box = new FrameBox(1.1f, 1.1f, 1.1f, 1.1f),
            Paint = Glob,
            States = new[] { Motions.Sequence(ToxinFly, true, wobble) },
        });

        const int frames = 18;
        var splash = new List<(Pose, float)>();
        for (var i = 0; i < frames; i++) splash.Add((new Pose { Extra = (i + 0.5f) / frames }, ToxinImpactSeconds / frames));
        var impact = cat.AddSheet(new SheetPlan
        {
            Name = "NeurotoxinSplash",
            Box = new FrameBox(12f, 12f, 4f, 13f),
            Density = 16f,
            Paint = (c, p) => Splash(c, p.Extra),
            States = new[] { Motions.Sequence(ToxinImpact, false, splash, new[] { new EventPlan(ToxinImpactSeconds, ArtNames.RemoveSelfEvent) }) },
        });
        foreach (var (name, clip) in glob.Clips) controller.Add(clip, name);
        foreach (var (name, clip) in impact.Clips) controller.Add(clip, name);
        controller.defaultState = ToxinFly;

        Puff(cat, ToxicFog, FumeGreen, FumeViolet, 3);
        Puff(cat, NukeFog, new SKColor(0xB8, 0x9A, 0x70), new SKColor(0x6A, 0x7A, 0x3A), 11);
        PropArt.Picture(cat, LobShadow, new FrameBox(1.9f, 1.9f, 0.6f, 0.6f), 1f, c => Ink.SoftShadow(c, 0f, 0f, 1.4f, 0.38f, 0.75f));
    }

    /// <summary>A glossy glob of nerve poison: green skin, a violet core showing through, bubbles, a dripping tail.</summary>
    private static void Glob(SKCanvas c, Pose p)
    {
        var sq = p.Squash;
        using (var halo = Ink.Fill(Ink.WithAlpha(ToxinLight, 0.35f)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.18f);
            halo.MaskFilter = blur;
            c.DrawCircle(0f, 0f, 0.75f, halo);
        }
        using (var tail = Ink.Fill(Ink.WithAlpha(ToxinMid, 0.85f)))
        {
            c.DrawCircle(-0.62f, 0.1f + 0.04f * Ink.Sin01(p.Walk), 0.14f, tail);
            c.DrawCircle(-0.86f, 0.16f, 0.08f, tail);
            c.DrawCircle(0.2f, -0.62f, 0.09f, tail);
        }
        using var body = Ink.Blob(new[]
        {
            new SKPoint(0.55f * (1f + sq), 0f), new SKPoint(0.38f, 0.42f * (1f - sq)), new SKPoint(-0.05f, 0.52f * (1f - sq)),
            new SKPoint(-0.45f * (1f + sq), 0.28f), new SKPoint(-0.5f * (1f + sq), -0.15f), new SKPoint(-0.12f, -0.5f * (1f - sq)),
            new SKPoint(0.35f, -0.4f),
        });
        Ink.Shell(c, body, ToxinDark, ToxinMid, ToxinLight, new SKColor(0xF0, 0xFF, 0xC0), Outline, 1.3f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var core = Ink.Fill(Ink.WithAlpha(ToxinCore, 0.6f)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.08f);
            core.MaskFilter = blur;
            c.DrawCircle(-0.05f, -0.05f, 0.24f, core);
        }
        using (var bubble = Ink.Stroke(Ink.WithAlpha(SKColors.White, 0.7f), 0.03f))
            for (var k = 0; k < 4; k++)
            {
                var a = (k * 1.7f + p.Walk * 6.28f) % 6.28f;
                c.DrawCircle(0.25f * MathF.Cos(a), 0.22f * MathF.Sin(a), 0.05f + 0.02f * k, bubble);
            }
        c.Restore();
    }

    /// <summary>
    /// The glob bursts (t 0..1): a ring of goo thrown wide along the ground, a flash at the
    /// centre, then a poison cloud that billows up and out and thins away.
    /// </summary>
    private static void Splash(SKCanvas c, float t)
    {
        var burst = MathF.Min(1f, t / 0.18f);
        var fade = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;

        // The splat on the ground: a flattened puddle with drops thrown out.
        using (var puddle = Ink.Fill(Ink.WithAlpha(ToxinDark, 0.75f * fade)))
            c.DrawOval(new SKRect(-2.2f - 3f * burst, -0.6f - 0.5f * burst, 2.2f + 3f * burst, 0.5f + 0.4f * burst), puddle);
        using (var drops = Ink.Fill(Ink.WithAlpha(ToxinMid, MathF.Max(0f, 1f - 1.6f * t))))
            for (var k = 0; k < 14; k++)
            {
                var a = (10f + k * 160f / 13f) * MathF.PI / 180f;
                var r = (1.2f + 5.5f * MathF.Sqrt(t)) * (0.75f + 0.25f * Ink.Hash(k, 5));
                var fall = 9f * t * t;
                c.DrawCircle(r * MathF.Cos(a), 0.6f + r * 0.9f * MathF.Sin(a) - fall, 0.22f * (1.1f - t), drops);
            }

        // The cloud: overlapping soft lobes that climb and spread.
        var lobes = 13;
        for (var k = 0; k < lobes; k++)
        {
            var h = Ink.Hash(k, 17);
            var spread = (k / (lobes - 1f) - 0.5f) * 2f;
            var x = spread * (1.4f + 4.6f * MathF.Sqrt(t)) + (h - 0.5f) * 0.8f;
            var y = 0.8f + (1.6f + 4.6f * h) * MathF.Sqrt(t) * (1f - 0.35f * MathF.Abs(spread));
            var r = (1.1f + 1.3f * h) * (0.45f + 0.6f * burst + 0.45f * t);
            var tone = Palettes.Mix(FumeGreen, FumeViolet, 0.25f + 0.5f * Ink.Hash(k, 3) + 0.3f * t);
            using var lobe = Ink.Fill(Ink.WithAlpha(tone, 0.62f * fade));
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.35f + 0.5f * t);
            lobe.MaskFilter = blur;
            c.DrawCircle(x, y, r, lobe);
        }
        if (burst < 1f || t < 0.3f)
        {
            var flash = MathF.Max(0f, 1f - t / 0.3f);
            using var core = Ink.Fill(Ink.WithAlpha(ToxinLight, flash));
            core.Shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0.8f), 2.8f,
                new[] { Ink.WithAlpha(SKColors.White, flash), Ink.WithAlpha(ToxinLight, 0.8f * flash), Ink.WithAlpha(ToxinMid, 0f) },
                new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(0f, 0.8f, 2.8f, core);
        }
    }

    /// <summary>One fog particle: a curl of vapour, denser in the middle, in two tones.</summary>
    private static void Puff(ArtCatalog cat, string path, SKColor a, SKColor b, int seed)
    {
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = path,
            Box = new FrameBox(0.5f, 0.5f, 0.5f, 0.5f),
            Density = 128f,
            Paint = (c, _) =>
            {
                for (var k = 0; k < 7; k++)
                {
                    var ang = k / 7f * MathF.PI * 2f + seed;
                    var r = 0.12f + 0.08f * Ink.Hash(k, seed);
                    var tone = Palettes.Mix(a, b, Ink.Hash(k, seed, 2));
                    using var lobe = Ink.Fill(Ink.WithAlpha(tone, 0.55f));
                    using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.06f);
                    lobe.MaskFilter = blur;
                    c.DrawCircle(0.16f * MathF.Cos(ang), 0.14f * MathF.Sin(ang), r + 0.06f, lobe);
                }
                using var heart = Ink.Fill(Ink.WithAlpha(Palettes.Mix(a, SKColors.White, 0.3f), 0.6f));
                using var soft = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.08f);
                heart.MaskFilter = soft;
                c.DrawCircle(0f, 0.02f, 0.2f, heart);
            },
            States = new[] { Motions.Sequence(path, false, new[] { (new Pose(), 1f) }) },
        });
        cat.AddSprite(path, sheet.Frames[0]);
    }

    // ------------------------------------------------------------------ the bio-nuke

    private static void BuildNuke(ArtCatalog cat)
    {
        var pulse = new List<(Pose, float)>();
        for (var i = 0; i < 8; i++) pulse.Add((new Pose { Glow = 0.5f + 0.5f * Ink.Sin01(i / 8f), Walk = i / 8f }, 0.08f));
        var swell = new List<(Pose, float)>();
        const int swellFrames = 4;
        for (var i = 0; i < swellFrames; i++) swell.Add((new Pose { Glow = 1f, Squash = -0.12f * (i + 1), Extra = (i + 1f) / swellFrames }, NukeSwellSeconds / swellFrames));
        var body = cat.AddSheet(new SheetPlan
        {
            Name = "BioNuke",
            Box = new FrameBox(2.2f, 2.2f, 2.2f, 2.2f),
            Paint = NukeSac,
            States = new[] { Motions.Sequence(NukeFly, true, pulse), Motions.Sequence("NukeSwell", false, swell) },
        });

        const int blastFrames = 20;
        var blast = new List<(Pose, float)>();
        var blastLeft = NukeBlastSeconds - NukeSwellSeconds;
        for (var i = 0; i < blastFrames; i++) blast.Add((new Pose { Extra = (i + 0.5f) / blastFrames }, blastLeft / blastFrames));
        var fire = cat.AddSheet(new SheetPlan
        {
            Name = "BioNukeBlast",
            Box = new FrameBox(25f, 25f, 21.5f, 21.5f),
            Density = 10f,
            Paint = (c, p) => Mushroom(c, p.Extra),
            States = new[] { Motions.Sequence("NukeBlast", false, blast) },
        });

        // The blast is one clip over both sheets: the sac swells at full detail, then the fire
        // takes over at the soft detail a cloud that size needs.
        var swellClip = body.Clips["NukeSwell"];
        var blastClip = fire.Clips["NukeBlast"];
        var bomb = new AnimationClip(NukeBomb, swellClip.frames.Concat(blastClip.frames).ToArray(),
            swellClip.frameDurations.Concat(blastClip.frameDurations).ToArray(), loop: false);
        bomb.AddEvent(swellClip.length, BombEvent);
        bomb.AddEvent(bomb.length, ArtNames.RemoveSelfEvent);

        var controller = cat.Controller(NukeAnimator);
        controller.Add(body.Clips[NukeFly], NukeFly);
        controller.Add(bomb, NukeBomb);
        controller.defaultState = NukeFly;
    }

    /// <summary>
    /// The bio-nuke: a swollen brood sac of fire gland, ribbed and finned, its veins glowing with
    /// what is inside. Extra &gt; 0 swells it toward bursting, brighter with every frame.
    /// </summary>
    private static void NukeSac(SKCanvas c, Pose p)
    {
        var swell = p.Extra;
        var s = 1f + 0.25f * swell;
        var glow = p.Glow;
        using (var halo = Ink.Fill(Ink.WithAlpha(Fire, 0.25f + 0.25f * glow + 0.4f * swell)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.3f + 0.3f * swell);
            halo.MaskFilter = blur;
            c.DrawCircle(0f, 0f, 1.25f * s, halo);
        }
        // Tail fins that steady its fall.
        using (var fins = Ink.Fill(FleshDark))
        {
            foreach (var sgn in new[] { -1f, 1f })
            {
                using var fin = new SKPath();
                fin.MoveTo(-0.7f * s, 0.25f * sgn * s);
                fin.LineTo(-1.55f * s, 0.75f * sgn * s);
                fin.LineTo(-1.35f * s, 0.1f * sgn * s);
                fin.Close();
                c.DrawPath(fin, fins);
                using var o = Ink.Stroke(Outline, Ink.OutlineWidth);
                c.DrawPath(fin, o);
            }
        }
        using var sac = Ink.Oval(0.05f, 0f, 1.0f * s, 0.78f * s * (1f - p.Squash * 0.3f));
        var skin = Palettes.Mix(Flesh, FireLight, 0.5f * swell);
        Ink.Shell(c, sac, FleshDark, skin, FleshLight, new SKColor(0xFF, 0xE8, 0xC8), Outline, 1.2f);
        c.Save();
        c.ClipPath(sac, SKClipOperation.Intersect, true);
        // Ribs across the sac.
        using (var rib = Ink.Stroke(Ink.WithAlpha(FleshDark, 0.6f), 0.07f))
            for (var k = -2; k <= 2; k++)
                c.DrawArc(new SKRect(k * 0.36f - 0.35f, -0.95f * s, k * 0.36f + 0.35f, 0.95f * s), -75f, 150f, false, rib);
        // The glowing veins and the hot heart under the skin.
        using (var veins = Ink.Stroke(Ink.WithAlpha(FireLight, 0.55f + 0.45f * MathF.Max(glow, swell)), 0.05f))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.025f);
            veins.MaskFilter = blur;
            for (var k = 0; k < 5; k++)
            {
                using var v = new SKPath();
                var a = -0.6f + k * 0.3f;
                v.MoveTo(0.1f, 0.05f);
                v.CubicTo(0.4f, a, 0.6f * MathF.Cos(a * 2f), a * 1.1f, 0.95f * s * MathF.Cos(a), 0.7f * s * MathF.Sin(a * 1.6f));
                c.DrawPath(v, veins);
            }
        }
        using (var heart = Ink.Fill(FireLight))
        {
            heart.Shader = SKShader.CreateRadialGradient(new SKPoint(0.1f, 0f), 0.55f * s,
                new[] { Ink.WithAlpha(SKColors.White, 0.4f + 0.6f * MathF.Max(glow * 0.6f, swell)), Ink.WithAlpha(Fire, 0.5f), Ink.WithAlpha(Fire, 0f) },
                new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(0.1f, 0f, 0.55f * s, heart);
        }
        c.Restore();
        // A beak of hardened chitin at its nose.
        using var nose = Ink.Thorn(0.95f * s, 0f, 0f, 0.4f, 0.2f);
        Ink.Shell(c, nose, Outline, FleshDark, Flesh, FleshLight, Outline, 0.3f);
    }

    /// <summary>
    /// The blast after the sac bursts (t 0..1, the origin at the burst): a white fireball as wide
    /// as the kill reach, a shock ring, dust racing out along the ground six below, then a
    /// mushroom cloud that climbs, darkens from fire to smoke and thins away.
    /// </summary>
    private static void Mushroom(SKCanvas c, float t)
    {
        var fade = t < 0.6f ? 1f : MathF.Max(0f, 1f - (t - 0.6f) / 0.4f);
        var rise = 1f - (1f - t) * (1f - t);
        var heat = MathF.Max(0f, 1f - t / 0.45f);
        const float groundY = -6f;

        // Dust thrown out low along the lane it landed on, in flattened rolls.
        for (var k = 0; k < 22; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            var reach = (k / 2) / 10f;
            var x = side * (2f + (8f + 10f * reach) * MathF.Sqrt(t) * (0.6f + 0.4f * Ink.Hash(k, 2)));
            var rx = (1.6f + 1.6f * Ink.Hash(k, 9)) * (0.7f + 0.6f * t);
            var ry = rx * (0.35f + 0.15f * Ink.Hash(k, 5));
            var y = groundY + 0.3f + 1.2f * (Ink.Hash(k, 4) - 0.5f) + 0.8f * t;
            using var dust = Ink.Fill(Ink.WithAlpha(Palettes.Mix(new SKColor(0xB8, 0x9E, 0x7A), Smoke, t), 0.55f * fade * (1f - 0.4f * reach)));
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.35f + 0.4f * t);
            dust.MaskFilter = blur;
            c.DrawOval(new SKRect(x - rx, y - ry, x + rx, y + ry), dust);
        }

        // The stem from the ground to the cap.
        var capY = 1f + 6f * rise;
        using (var stem = Ink.Fill(Ink.WithAlpha(Palettes.Mix(Fire, Smoke, MathF.Min(1f, t * 1.6f)), 0.8f * fade)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.7f);
            stem.MaskFilter = blur;
            var w = 1.6f + 1.2f * t;
            using var path = new SKPath();
            path.MoveTo(-w * 2f, groundY);
            path.CubicTo(-w * 0.6f, groundY + 1.5f, -w * 0.7f, capY - 2f, -w, capY);
            path.LineTo(w, capY);
            path.CubicTo(w * 0.7f, capY - 2f, w * 0.6f, groundY + 1.5f, w * 2f, groundY);
            path.Close();
            c.DrawPath(path, stem);
        }

        // The cap: lobes rolling around its rim, fire below and smoke above. It stays low enough
        // to be seen whole from the battle's camera.
        var capRx = 4.5f + 7.5f * rise;
        var capRy = 2.8f + 2.4f * rise;
        for (var k = 0; k < 18; k++)
        {
            var a = k / 18f * MathF.PI * 2f;
            var x = capRx * 0.78f * MathF.Cos(a);
            var y = capY + capRy * 0.55f * MathF.Sin(a);
            var r = capRy * 0.62f * (0.8f + 0.4f * Ink.Hash(k, 13));
            var under = MathF.Sin(a) < 0f ? 1f : 0f;
            var tone = Palettes.Mix(Palettes.Mix(FireLight, Fire, MathF.Min(1f, t * 2.5f)), Smoke, MathF.Min(1f, t * 1.4f + (1f - under) * 0.25f));
            using var lobe = Ink.Fill(Ink.WithAlpha(tone, 0.85f * fade));
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.5f + 0.4f * t);
            lobe.MaskFilter = blur;
            c.DrawCircle(x, y, r, lobe);
        }
        using (var crown = Ink.Fill(Ink.WithAlpha(Palettes.Mix(Fire, Smoke, MathF.Min(1f, t * 1.8f)), 0.8f * fade)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.6f);
            crown.MaskFilter = blur;
            c.DrawOval(new SKRect(-capRx * 0.75f, capY - capRy * 0.3f, capRx * 0.75f, capY + capRy * 0.75f), crown);
        }
        using (var glowBelow = Ink.Fill(Ink.WithAlpha(Fire, 0.6f * fade * (1f - t))))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            glowBelow.MaskFilter = blur;
            c.DrawOval(new SKRect(-capRx * 0.7f, capY - capRy * 0.8f, capRx * 0.7f, capY - capRy * 0.1f), glowBelow);
        }

        // The fireball of the first moments, as wide as the kill reach, and its shock ring.
        if (heat > 0f)
        {
            var r = 6f + 14f * MathF.Sqrt(MathF.Min(1f, t / 0.2f));
            using var ball = Ink.Fill(FireLight);
            ball.Shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), r,
                new[] { Ink.WithAlpha(SKColors.White, heat), Ink.WithAlpha(FireLight, 0.95f * heat), Ink.WithAlpha(Fire, 0.7f * heat), Ink.WithAlpha(Fire, 0f) },
                new[] { 0f, 0.35f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(0f, 0f, r, ball);
            var ring = 8f + 16f * MathF.Sqrt(t / 0.45f);
            using var shock = Ink.Stroke(Ink.WithAlpha(SKColors.White, 0.7f * heat), 0.7f);
            using var soft = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.4f);
            shock.MaskFilter = soft;
            c.DrawCircle(0f, 0f, ring, shock);
        }
    }

    // ------------------------------------------------------------------ markers

    private static void BuildMarkers(ArtCatalog cat)
    {
        PropArt.Picture(cat, ToxinMarker, new FrameBox(1.5f, 1.5f, 1.5f, 1.5f), 1f, c => Reticle(c, ToxinMid, ToxinLight, nuke: false));
        PropArt.Picture(cat, NukeMarker, new FrameBox(1.9f, 1.9f, 1.9f, 1.9f), 1f, c => Reticle(c, Fire, FireLight, nuke: true));
        var reach = cat.AddSheet(new SheetPlan
        {
            Name = Reach,
            Box = new FrameBox(1f, 1f, 1f, 1f),
            Density = 256f,
            Paint = (c, _) => ReachDisc(c),
            States = new[] { Motions.Sequence(Reach, false, new[] { (new Pose(), 1f) }) },
        });
        cat.AddSprite(Reach, reach.Frames[0]);
    }

    /// <summary>A reticle on the ground: ring, ticks, and the weapon's sign in the middle.</summary>
    private static void Reticle(SKCanvas c, SKColor tone, SKColor light, bool nuke)
    {
        var r = nuke ? 1.45f : 1.1f;
        using (var glow = Ink.Stroke(Ink.WithAlpha(light, 0.5f), 0.24f))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.1f);
            glow.MaskFilter = blur;
            c.DrawCircle(0f, 0f, r, glow);
        }
        using (var dark = Ink.Stroke(Ink.WithAlpha(Outline, 0.8f), 0.16f)) c.DrawCircle(0f, 0f, r, dark);
        using (var ring = Ink.Stroke(tone, 0.09f)) c.DrawCircle(0f, 0f, r, ring);
        using (var tick = Ink.Stroke(light, 0.1f))
            for (var k = 0; k < 4; k++)
            {
                var a = k * MathF.PI / 2f;
                c.DrawLine(MathF.Cos(a) * (r - 0.32f), MathF.Sin(a) * (r - 0.32f), MathF.Cos(a) * (r + 0.3f), MathF.Sin(a) * (r + 0.3f), tick);
            }
        if (nuke) Trefoil(c, 0.62f, Fire, FireLight);
        else
        {
            using var drop = new SKPath();
            drop.MoveTo(0f, 0.55f);
            drop.CubicTo(0.18f, 0.3f, 0.36f, 0.12f, 0.36f, -0.1f);
            drop.CubicTo(0.36f, -0.32f, 0.18f, -0.42f, 0f, -0.42f);
            drop.CubicTo(-0.18f, -0.42f, -0.36f, -0.32f, -0.36f, -0.1f);
            drop.CubicTo(-0.36f, 0.12f, -0.18f, 0.3f, 0f, 0.55f);
            drop.Close();
            Ink.Shell(c, drop, ToxinDark, ToxinMid, ToxinLight, SKColors.White, Outline, 1.2f);
        }
    }

    /// <summary>Three blades round a hub: the sign every swarm reads as "everything here dies".</summary>
    private static void Trefoil(SKCanvas c, float r, SKColor tone, SKColor light)
    {
        using (var back = Ink.Fill(Ink.WithAlpha(Outline, 0.85f))) c.DrawCircle(0f, 0f, r * 1.08f, back);
        using var blade = Ink.Fill(tone);
        blade.Shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), r, new[] { light, tone }, null, SKShaderTileMode.Clamp);
        for (var k = 0; k < 3; k++)
        {
            var start = 90f + k * 120f - 30f;
            using var path = new SKPath();
            path.ArcTo(new SKRect(-r, -r, r, r), start, 60f, true);
            path.ArcTo(new SKRect(-r * 0.3f, -r * 0.3f, r * 0.3f, r * 0.3f), start + 60f, -60f, false);
            path.Close();
            c.DrawPath(path, blade);
        }
        c.DrawCircle(0f, 0f, r * 0.2f, blade);
    }

    /// <summary>A disc of radius 1: faint inside, brighter toward a crisp rim.</summary>
    private static void ReachDisc(SKCanvas c)
    {
        using (var fill = Ink.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), 0.97f,
                new[] { Ink.WithAlpha(SKColors.White, 0.08f), Ink.WithAlpha(SKColors.White, 0.16f), Ink.WithAlpha(SKColors.White, 0.42f) },
                new[] { 0f, 0.8f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(0f, 0f, 0.97f, fill);
        }
        using var rim = Ink.Stroke(Ink.WithAlpha(SKColors.White, 0.9f), 0.022f);
        c.DrawCircle(0f, 0f, 0.97f, rim);
    }

    // ------------------------------------------------------------------ buttons

    private static void BuildButtons(ArtCatalog cat)
    {
        HudPicture(cat, NeurotoxinButton, c =>
        {
            ButtonPlate(c, new SKColor(0x16, 0x30, 0x10), new SKColor(0x3A, 0x6A, 0x22));
            c.Save();
            c.Scale(0.62f);
            Fumes(c);
            c.Translate(0f, -0.04f);
            Glob(c, new Pose());
            c.Restore();
        });
        HudPicture(cat, NukeButton, c =>
        {
            ButtonPlate(c, new SKColor(0x3A, 0x14, 0x08), new SKColor(0x7A, 0x34, 0x12));
            c.Save();
            c.Scale(0.42f);
            Trefoil(c, 1.05f, Fire, FireLight);
            c.Restore();
        });
        HudPicture(cat, CooldownDisc, c =>
        {
            using var disc = Ink.Fill(new SKColor(0x06, 0x04, 0x02, 170));
            c.DrawCircle(0f, 0f, 0.6f, disc);
        });
    }

    private static void Fumes(SKCanvas c)
    {
        using var fume = Ink.Fill(Ink.WithAlpha(FumeViolet, 0.5f));
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.08f);
        fume.MaskFilter = blur;
        c.DrawCircle(-0.45f, 0.55f, 0.28f, fume);
        c.DrawCircle(0.1f, 0.72f, 0.3f, fume);
        c.DrawCircle(0.55f, 0.5f, 0.24f, fume);
    }

    /// <summary>A round button of the battle screen: a dark lens in a bronze ring.</summary>
    private static void ButtonPlate(SKCanvas c, SKColor dark, SKColor mid)
    {
        using (var shadow = Ink.Fill(new SKColor(0, 0, 0, 110)))
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.04f);
            shadow.MaskFilter = blur;
            c.DrawCircle(0.015f, -0.03f, 0.63f, shadow);
        }
        using (var lens = Ink.Fill(mid))
        {
            lens.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.12f, 0.18f), 0.75f, new[] { mid, dark }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(0f, 0f, 0.6f, lens);
        }
        using (var rim = Ink.Stroke(Bronze, 0.05f)) c.DrawCircle(0f, 0f, 0.6f, rim);
        using (var inner = Ink.Stroke(new SKColor(0x24, 0x18, 0x08, 200), 0.02f)) c.DrawCircle(0f, 0f, 0.555f, inner);
        using var glint = Ink.Fill(Ink.WithAlpha(SKColors.White, 0.18f));
        c.DrawOval(new SKRect(-0.4f, 0.18f, 0.2f, 0.5f), glint);
    }

    private static void HudPicture(ArtCatalog cat, string path, Action<SKCanvas> paint)
    {
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = path,
            Box = new FrameBox(0.68f, 0.68f, 0.68f, 0.68f),
            Density = HudArt.HudDensity * 1.5f,
            Paint = (c, _) => paint(c),
            States = new[] { Motions.Sequence(path, false, new[] { (new Pose(), 1f) }) },
        });
        cat.AddSprite(path, sheet.Frames[0]);
    }
}
