/*
 * Registers the fixed battle-interface pictures with the art catalogue and holds the code that
 * draws them. Build pairs each sprite path with a frame box and a painting delegate and hands them
 * to Picture, which files a one-frame sheet and a sprite under that path; the path constants and
 * helper methods give other code the same strings. The painters draw about the origin in paint
 * units with y running up, so a larger y is higher on screen, and TextSpace turns y over for
 * lettering. Eggs are layered in a fixed order: shadow, body, clipped contents, then the membrane
 * on top. The painters keep no state between calls beyond the lazily loaded typeface and the
 * constant colours and boxes.
 */
using Broodmoon.Content.Fonts;
using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// The battle screen's pictures: the egg tray and its eggs (blank, every kind and organ, the
/// cocoon a mutating egg wears), the glows of hover and drag, the option highlights, the degrade
/// and cancel eggs, the nectar drop and digits, the harvester counter, the scroll arrows, the
/// queue's progress ring and one warning banner per warning key with its message in Chinese.
///
/// They are painted at the size they are shown on a 1080-line screen: one paint unit is
/// <see cref="HudDensity"/> pixels, and the interface stretches them to the window from there.
/// </summary>
public static class HudArt
{
    public const float HudDensity = 100f;

    /// <summary>
    /// Picture uses each of these strings both as the sheet's name and as the sprite's name, so a
    /// path must stay unique, and a lookup has to use exactly the same text.
    /// </summary>
    public const string EggBar = "Sprites/UI/EggBar";
    public const string EggShell = "Sprites/UI/EggShell";
    public const string EggHover = "Sprites/UI/EggHover";
    public const string EggHoverUp = "Sprites/UI/EggHoverUp";
    public const string EggPress = "Sprites/UI/EggPress";
    public const string OptionGlow = "Sprites/UI/OptionGlow";
    public const string OptionGlowRed = "Sprites/UI/OptionGlowRed";
    public const string DegradeEgg = "Sprites/UI/DegradeEgg";
    /// <summary>
    /// The path says CancelMutateEgg although the constant is shorter; look the sprite up through
    /// the constant rather than building the path from its name.
    /// </summary>
    public const string CancelEgg = "Sprites/UI/CancelMutateEgg";
    public const string NectarDrop = "Sprites/UI/NectarDrop";
    public const string NectarPlate = "Sprites/UI/NectarPlate";
    public const string KeyBadge = "Sprites/UI/KeyBadge";
    /// <summary>
    /// Painted by ProgressRing. The method called Ring draws something else, the egg-shaped option
    /// glows.
    /// </summary>
    public const string ProgressRingSprite = "Sprites/UI/Ring";
    public const string RingTrack = "Sprites/UI/RingTrack";
    public const string TooltipPlate = "Sprites/UI/TooltipPlate";
    public const string HarvesterPlate = "Sprites/UI/HarvesterPlate";
    public const string ChosenFrame = "Sprites/UI/ChosenFrame";

    /// <summary>An egg showing what it holds: a unit kind's name, "PO" or an organ tag.</summary>
    public static string Egg(string tag) => "Sprites/UI/Eggs/" + tag;

    /// <summary>The same egg wrapped in the cocoon of a mutation into it.</summary>
    public static string Cocoon(string tag) => "Sprites/UI/Cocoons/" + tag;

    /// <summary>
    /// Build makes pictures for 0 to 9 only. A larger number has to be split into digits by the
    /// caller, since Digit(12) gives a path that Build doesn't register.
    /// </summary>
    public static string Digit(int d) => "Sprites/UI/Digits/" + d;

    /// <summary>The harvester counter's four pictures, fuller as the swarm's harvesters grow (1–4).</summary>
    public static string HarvesterCount(int band) => "Sprites/UI/Harvesters/" + band;

    /// <summary>
    /// The suffixes combine into four paths: Arrow(true, false) ends in "Right" and Arrow(false,
    /// true) ends in "LeftActive". Build loops over the same four pairs.
    /// </summary>
    public static string Arrow(bool right, bool active) => "Sprites/UI/Arrows/" + (right ? "Right" : "Left") + (active ? "Active" : "");

    /// <summary>
    /// The key must be spelt exactly as in Warnings, for example "NoNecter", because Build makes
    /// one banner for each key in that list and for no others.
    /// </summary>
    public static string Warning(string key) => "Sprites/UI/Warnings/" + key;

    /// <summary>The organ tags, in the order the primitive organ offers them.</summary>
    public static readonly IReadOnlyList<string> Organs = new[] { "PO", "EH", "EB", "EO", "EN", "ESG" };

    /// <summary>Each warning key with its title and the line under it.</summary>
    public static readonly IReadOnlyList<(string Key, string Title, string Line, WarningIcon Icon)> Warnings = new[]
    {
        ("NoNecter", "花蜜不足", "等虫后吸收花蜜，或让采蜜虫去采集", WarningIcon.Drop),
        ("CannotBuild", "还不能这样做", "虫卵正在变异，或技能正在冷却", WarningIcon.Hourglass),
        ("QueueIsFull", "孵化队列已满", "最多同时排队十一只虫子", WarningIcon.Stack),
        ("HarvesterIsFull", "采蜜虫已达上限", "最多拥有十二只采蜜虫", WarningIcon.Stack),
        ("ExtraEgg", "器官不能孵化", "器官只要存在就一直生效", WarningIcon.Organ),
        ("CannotMutation", "无法继续变异", "尖刺采蜜虫已是最终形态", WarningIcon.Lock),
        ("CannotMutationExtra", "器官已经存在", "每种器官只能拥有一个", WarningIcon.Organ),
        ("Nuke", "生物核弹未就绪", "核弹正在冷却，或已经用完", WarningIcon.Hourglass),
    };

    /// <summary>
    /// Picks the symbol WarningGlyph draws on a banner's disc. Lock has no case of its own there
    /// and is drawn by the default branch, so a new member would show a padlock until it gets a
    /// case.
    /// </summary>
    public enum WarningIcon { Drop, Hourglass, Stack, Organ, Lock }

    /// <summary>
    /// Loaded on the first use of Value and then shared by the digits and the banners, so users
    /// dispose their SKFont but must not dispose this face.
    /// </summary>
    private static readonly Lazy<SKTypeface> Face = new(() =>
    {
        try
        {
            // FromData gives null for bytes it can't read as a font, and the platform's default
            // face takes over.
            return SKTypeface.FromData(SKData.CreateCopy(GameFont.Bytes)) ?? SKTypeface.Default;
        }
        catch (InvalidOperationException)
        {
            // When reading the font raises this exception the pictures are still painted, in the
            // default face. Any other exception passes through to whoever asked for the face.
            return SKTypeface.Default;
        }
    });

    // Warm membrane tones of the player's brood.
    private static readonly SKColor Cream = new(0xF6, 0xEC, 0xC8);
    private static readonly SKColor Yolk = new(0xE9, 0xC2, 0x52);
    private static readonly SKColor Umber = new(0x3B, 0x2A, 0x12);
    /// <summary>
    /// The near-black of the outlines. Membrane draws each egg's contour with it at full strength,
    /// whatever strength its gloss is given.
    /// </summary>
    private static readonly SKColor Ink0 = new(0x1C, 0x14, 0x08);
    /// <summary>
    /// Honey, with its light and dark neighbours below, is the accent of the whole set: digits,
    /// drops, stars, cocoon threads, glows and rims take it from here, so changing it recolours all
    /// of them.
    /// </summary>
    private static readonly SKColor Honey = new(0xFF, 0xC8, 0x2A);
    private static readonly SKColor HoneyLight = new(0xFF, 0xF0, 0x9A);
    private static readonly SKColor HoneyDark = new(0xB8, 0x6A, 0x08);

    /// <summary>
    /// Registers the pictures in the catalogue. The delegates may run after the loops have ended,
    /// so whatever they capture must still hold the right value then.
    /// </summary>
    public static void Build(ArtCatalog cat)
    {
        Picture(cat, EggBar, new FrameBox(5.7f, 5.7f, 0.9f, 0.9f), Tray);
        Picture(cat, EggShell, EggBox, c => BlankEgg(c));
        Picture(cat, EggHover, GlowBox, c => Halo(c, 0.55f, chevrons: 0f));
        Picture(cat, EggHoverUp, GlowBox, c => Halo(c, 0.6f, chevrons: 0.55f));
        Picture(cat, EggPress, GlowBox, c => Halo(c, 1f, chevrons: 1f));
        Picture(cat, OptionGlow, GlowBox, c => Ring(c, Honey, HoneyLight));
        Picture(cat, OptionGlowRed, GlowBox, c => Ring(c, new SKColor(0xFF, 0x44, 0x30), new SKColor(0xFF, 0xB0, 0x90)));
        Picture(cat, DegradeEgg, EggBox, c => SignEgg(c, new SKColor(0x7A, 0xD8, 0x5A), Sign.DownArrow));
        Picture(cat, CancelEgg, EggBox, c => SignEgg(c, new SKColor(0xFF, 0x9A, 0x1E), Sign.Cross));
        Picture(cat, NectarDrop, new FrameBox(0.32f, 0.32f, 0.34f, 0.5f), c => Drop(c, 0f, 0f, 0.25f));
        Picture(cat, NectarPlate, new FrameBox(1.65f, 1.65f, 0.45f, 0.45f), c => Plate(c, 3.2f, 0.8f, 0.4f));
        Picture(cat, HarvesterPlate, new FrameBox(1f, 1f, 0.34f, 0.34f), c => Plate(c, 1.94f, 0.62f, 0.3f));
        Picture(cat, TooltipPlate, new FrameBox(2.6f, 2.6f, 1.1f, 1.1f), c => Plate(c, 5.1f, 2.1f, 0.22f));
        Picture(cat, ChosenFrame, new FrameBox(2.2f, 2.2f, 0.8f, 0.8f), ChosenRim);
        Picture(cat, KeyBadge, new FrameBox(0.24f, 0.24f, 0.24f, 0.24f), Badge);
        Picture(cat, ProgressRingSprite, new FrameBox(0.76f, 0.76f, 0.76f, 0.76f), c => ProgressRing(c, track: false));
        Picture(cat, RingTrack, new FrameBox(0.76f, 0.76f, 0.76f, 0.76f), c => ProgressRing(c, track: true));

        // Each unit kind gets two pictures from one painter: the plain egg, and the same egg drawn
        // inside CocoonOver. A change to UnitEgg therefore shows in both.
        foreach (var look in UnitLooks.All)
        {
            var l = look;
            Picture(cat, Egg(l.Kind), EggBox, c => UnitEgg(c, l));
            Picture(cat, Cocoon(l.Kind), EggBox, c => CocoonOver(c, () => UnitEgg(c, l)));
        }
        // Organ tags share the Eggs and Cocoons folders with the unit kinds, so a tag must not
        // equal the name of a kind.
        foreach (var organ in Organs)
        {
            var o = organ;
            Picture(cat, Egg(o), EggBox, c => OrganEgg(c, o));
            Picture(cat, Cocoon(o), EggBox, c => CocoonOver(c, () => OrganEgg(c, o)));
        }
        for (var d = 0; d <= 9; d++)
        {
            // A for loop has one variable for all its rounds. A delegate that captured d itself
            // and ran after the loop would see 10, so each round captures its own copy.
            var digit = d;
            Picture(cat, Digit(d), new FrameBox(0.3f, 0.3f, 0.46f, 0.46f), c => DigitPicture(c, digit));
        }
        for (var band = 1; band <= 4; band++)
        {
            // The copy is needed for the same reason as with the digits: after the loop band is 5,
            // which would overfill the jar.
            var b = band;
            Picture(cat, HarvesterCount(b), new FrameBox(0.5f, 0.5f, 0.5f, 0.5f), c => HarvesterBadge(c, b));
        }
        foreach (var right in new[] { false, true })
            foreach (var active in new[] { false, true })
            {
                var (r, a) = (right, active);
                Picture(cat, Arrow(r, a), new FrameBox(0.64f, 0.64f, 0.9f, 0.9f), c => ArrowPicture(c, r, a));
            }
        foreach (var w in Warnings)
        {
            var warning = w;
            Picture(cat, Warning(w.Key), new FrameBox(4.9f, 4.9f, 0.8f, 0.8f), c => Banner(c, warning.Title, warning.Line, warning.Icon));
        }
    }

    /// <summary>
    /// Half extents round the origin, 150 by 180 pixels in all at HudDensity. The egg takes 0.62 by
    /// 0.78 of them and its shadow ellipse reaches down to -0.87. Plain eggs, sign eggs and cocoons
    /// share the box, so one can replace another without a shift.
    /// </summary>
    private static readonly FrameBox EggBox = new(0.75f, 0.75f, 0.9f, 0.9f);
    /// <summary>
    /// Larger than EggBox because the glows lie outside the egg and the chevrons climb to about
    /// 1.1. Both boxes are symmetric about the origin, so a glow centred on an egg fits round it.
    /// </summary>
    private static readonly FrameBox GlowBox = new(0.95f, 0.95f, 1.25f, 1.25f);

    /// <summary>
    /// Wraps a still picture as a sheet with one state holding one frame, which is why the pose is
    /// ignored and Frames[0] is the picture. The box must enclose all that paint draws, blurred
    /// edges included.
    /// </summary>
    private static void Picture(ArtCatalog cat, string path, FrameBox box, Action<SKCanvas> paint)
    {
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = path,
            Box = box,
            Density = HudDensity,
            Paint = (c, _) => paint(c),
            States = new[] { Motions.Sequence(path, false, new[] { (new Pose(), 1f) }) },
        });
        // The sprite can only be taken once AddSheet has returned the sheet, and it goes under the
        // same path, so code that wants a plain sprite finds it without knowing about sheets.
        cat.AddSprite(path, sheet.Frames[0]);
    }

    // ------------------------------------------------------------------ shapes

    /// <summary>An egg standing on its broad end, centred on the origin.</summary>
    private static SKPath EggPath(float rx, float ry)
    {
        // The ten points run from the crown down the right side and back up the left in mirrored
        // pairs; change both of a pair or the egg leans. The widest ones lie at 0.22 and -0.42 of
        // the half height, which puts the bulk low. The caller owns the path and disposes it.
        return Ink.Blob(new[]
        {
            new SKPoint(0f, ry), new SKPoint(rx * 0.62f, ry * 0.78f), new SKPoint(rx * 0.96f, ry * 0.22f),
            new SKPoint(rx * 0.92f, -ry * 0.42f), new SKPoint(rx * 0.55f, -ry * 0.88f), new SKPoint(0f, -ry),
            new SKPoint(-rx * 0.55f, -ry * 0.88f), new SKPoint(-rx * 0.92f, -ry * 0.42f), new SKPoint(-rx * 0.96f, ry * 0.22f),
            new SKPoint(-rx * 0.62f, ry * 0.78f),
        });
    }

    /// <summary>
    /// Half width and half height of the standard egg. Shadow, gloss, veins, threads, chevrons and
    /// the fitting of units are worked out from these two, while the organs and EggBox use fixed
    /// numbers that must be checked by hand if the egg grows.
    /// </summary>
    private const float EggRx = 0.62f;
    private const float EggRy = 0.78f;

    /// <summary>
    /// Changes the paint it is given and returns that same object, so it can wrap a new paint
    /// inside a using statement. Sigma is in the units of the canvas: 0.05 spreads like 5 pixels at
    /// HudDensity.
    /// </summary>
    private static SKPaint Blur(SKPaint p, float sigma)
    {
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    /// <summary>The membrane over an egg: a soft rim, a glint high on the left, the outline.</summary>
    private static void Membrane(SKCanvas c, SKPath egg, SKColor rim, float strength = 1f)
    {
        // The clip keeps the rim inside the egg: of the 0.16 wide stroke only the inner 0.08
        // shows, as a soft band along the edge.
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        using (var edge = Ink.Stroke(Ink.WithAlpha(rim, 0.55f * strength), 0.16f))
        {
            Blur(edge, 0.05f);
            c.DrawPath(egg, edge);
        }
        using (var glint = Ink.Fill(Ink.WithAlpha(SKColors.White, 0.55f * strength)))
        {
            // The glint and the dot are placed from the standard egg's size, not from the path
            // passed in. A much smaller egg would have them cut by the clip or sitting too near
            // its edge.
            Blur(glint, 0.04f);
            c.DrawOval(new SKRect(-EggRx * 0.62f, EggRy * 0.28f, -EggRx * 0.18f, EggRy * 0.66f), glint);
        }
        using (var dot = Ink.Fill(Ink.WithAlpha(SKColors.White, 0.7f * strength)))
            c.DrawCircle(-EggRx * 0.2f, EggRy * 0.72f, 0.035f, dot);
        c.Restore();
        // Drawn after the clip is lifted so that the contour keeps its full width. Membrane comes
        // after the egg's contents for the same reason: they are clipped to the very edge, and the
        // outline covers that cut.
        using var o = Ink.Stroke(Ink0, 0.035f);
        c.DrawPath(egg, o);
    }

    /// <summary>
    /// Lights the egg from the upper left. The gradient is centred at (-0.12, 0.2) with radius
    /// 0.975, and the foot of the standard egg lies about 0.99 away, so the bottom gets the full
    /// dark tone.
    /// </summary>
    private static void EggBack(SKCanvas c, SKPath egg, SKColor light, SKColor mid, SKColor dark)
    {
        using var fill = Ink.Fill(mid);
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.12f, 0.2f), EggRy * 1.25f, new[] { light, mid, dark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawPath(egg, fill);
    }

    /// <summary>
    /// Must be drawn before the egg. The ellipse spans -0.87 to -0.73 while the standard egg ends
    /// at -0.78, so the body hides the upper part and the rest looks like contact with the ground.
    /// </summary>
    private static void GroundShadow(SKCanvas c)
    {
        using var s = Blur(Ink.Fill(new SKColor(0, 0, 0, 90)), 0.05f);
        c.DrawOval(new SKRect(-EggRx * 0.8f, -EggRy - 0.09f, EggRx * 0.8f, -EggRy + 0.05f), s);
    }

    // ------------------------------------------------------------------ eggs

    private static void BlankEgg(SKCanvas c)
    {
        GroundShadow(c);
        using var egg = EggPath(EggRx, EggRy);
        EggBack(c, egg, new SKColor(0xFF, 0xF8, 0xDC), Cream, new SKColor(0xC9, 0xB2, 0x78));
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        // The brood asleep inside, and the veins that feed it.
        using (var embryo = Blur(Ink.Fill(Ink.WithAlpha(new SKColor(0xA8, 0x8A, 0x40), 0.35f)), 0.07f))
            c.DrawOval(new SKRect(-0.28f, -0.34f, 0.26f, 0.2f), embryo);
        using (var vein = Ink.Stroke(Ink.WithAlpha(new SKColor(0xC8, 0x7E, 0x3A), 0.45f), 0.022f))
        {
            for (var k = 0; k < 4; k++)
            {
                using var path = new SKPath();
                // Four veins start at x of -0.5, -0.17, 0.16 and 0.49 on the egg's lowest line.
                // The outer ones begin outside the shell, and the last ends at (0.78, 0.53), also
                // outside, so they rely on the clip to stop at the edge.
                var a = -0.5f + k * 0.33f;
                path.MoveTo(a, -EggRy);
                path.CubicTo(a + 0.12f, -0.3f, a - 0.1f, 0.1f, a + 0.05f + 0.08f * k, 0.35f + 0.06f * k);
                c.DrawPath(path, vein);
            }
        }
        c.Restore();
        Membrane(c, egg, new SKColor(0xFF, 0xE7, 0x9A));
    }

    private static UnitLook? FindLook(string kind) => UnitLooks.All.FirstOrDefault(l => l.Kind == kind);

    /// <summary>An egg with a unit of the kind curled up inside, seen through a warm membrane.</summary>
    private static void UnitEgg(SKCanvas c, UnitLook look)
    {
        GroundShadow(c);
        using var egg = EggPath(EggRx, EggRy);
        // The tier sets the shell's colours, the tint of the rim and the number of stars, so a
        // kind's rank is decided in Tier alone.
        var tier = Tier(look.Kind);
        var (light, mid, dark) = tier switch
        {
            3 => (new SKColor(0xFF, 0xE6, 0xA8), new SKColor(0xE0, 0x8E, 0x3C), new SKColor(0x6A, 0x2C, 0x12)),
            2 => (new SKColor(0xF2, 0xF5, 0xB8), new SKColor(0xB8, 0xC4, 0x5A), new SKColor(0x4A, 0x5A, 0x1C)),
            _ => (new SKColor(0xF4, 0xEE, 0xC8), new SKColor(0xCF, 0xC2, 0x84), new SKColor(0x6E, 0x5C, 0x2C)),
        };
        EggBack(c, egg, light, mid, dark);
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        var box = UnitArt.Box(look);
        // The smaller ratio makes the unit fit both ways. A box 2 wide and 1.5 high gives 1.147 /
        // 2 = 0.57 and 1.209 / 1.5 = 0.81; 0.57 is taken and the unit becomes about 1.15 by 0.86.
        var scale = MathF.Min(EggRx * 1.85f / box.Width, EggRy * 1.55f / box.Height);
        // A second save, so the unit's scaling can be undone apart from the clip. Both must be
        // undone before Membrane, which works in plain egg units.
        c.Save();
        // The box's middle on the egg's middle, a little low: the brood rests on the broad end.
        c.Translate(0f, -0.06f);
        c.Scale(scale, scale);
        // Canvas transforms act on the drawing in reverse order, so this one comes first: it moves
        // the box's middle to the origin before scaling. Left and Down are distances, so with Left
        // 1 and Right 3 the middle is at +1 and the shift is -1.
        c.Translate(-(box.Right - box.Left) / 2f, -(box.Up - box.Down) / 2f);
        UnitArt.Paint(c, look, new Pose(), Palettes.Player);
        c.Restore();
        c.Restore();
        Membrane(c, egg, tier == 3 ? new SKColor(0xFF, 0xC8, 0x70) : new SKColor(0xFF, 0xF4, 0xB0), 0.9f);
        // Higher kinds wear a band of stars at the crown, one per step up their line.
        for (var k = 0; k < tier - 1; k++) Star(c, (k - (tier - 2) / 2f) * 0.2f, EggRy - 0.16f, 0.075f);
    }

    /// <summary>
    /// Ranks a unit kind from 1 to 3. A kind missing from both lists counts as 1, so a new higher
    /// form must be added here by its exact name. UnitEgg draws one star fewer than the tier: none
    /// for 1, one in the middle for 2, two at -0.1 and +0.1 for 3.
    /// </summary>
    private static int Tier(string kind) => kind switch
    {
        "Tank" or "Skitterbug" or "Spewer" or "SmartbugLauncher" or "StromSquid" or "MiniBomber" or "HeavyHarvester" => 2,
        "SpikeTank" or "Stinger" or "Belcher" or "SiegeCaterpillar" or "SkyQueen" or "MagneticWasp" or "MegaBomber" or "SpikeHarvester" => 3,
        _ => 1,
    };

    private static void Star(SKCanvas c, float x, float y, float r)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up, alternate between the full
            // radius and 0.45 of it, which makes five points. With r of 0.075 the inner corners
            // lie at about 0.034.
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using var fill = Ink.Fill(HoneyLight);
        c.DrawPath(path, fill);
        using var o = Ink.Stroke(HoneyDark, 0.018f);
        c.DrawPath(path, o);
    }

    /// <summary>An organ egg: a clear, pinkish egg with the organ floating in it.</summary>
    private static void OrganEgg(SKCanvas c, string tag)
    {
        GroundShadow(c);
        using var egg = EggPath(EggRx, EggRy);
        EggBack(c, egg, new SKColor(0xFF, 0xE8, 0xE4), new SKColor(0xE8, 0xB0, 0xA8), new SKColor(0x7A, 0x38, 0x3C));
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        // Set after the clip, so only the organ sinks by 0.04 while the clip stays on the shell.
        c.Translate(0f, -0.04f);
        // "PO" has no case and is drawn by the default branch, as is any tag not listed, so a new
        // organ shows the primitive one until it gets its own case.
        switch (tag)
        {
            case "EH": Heart(c); break;
            case "EB": Brain(c); break;
            case "EO": Ovary(c); break;
            case "EN": NectarTube(c); break;
            case "ESG": Gland(c); break;
            default: Primitive(c); break;
        }
        c.Restore();
        Membrane(c, egg, new SKColor(0xFF, 0xD8, 0xE0), 0.85f);
    }

    /// <summary>
    /// Takes its tones from light to dark, while Ink.Shell is given them from dark to light, with a
    /// highlight halfway between the light tone and white. Keep the reversal in mind when calling
    /// either one.
    /// </summary>
    private static void Organ(SKCanvas c, SKPath shape, SKColor light, SKColor mid, SKColor dark) =>
        Ink.Shell(c, shape, dark, mid, light, Palettes.Mix(light, SKColors.White, 0.5f), Ink0, 1f);

    private static void Primitive(SKCanvas c)
    {
        using var blob = Ink.Blob(new[]
        {
            new SKPoint(0f, 0.3f), new SKPoint(0.22f, 0.22f), new SKPoint(0.32f, 0.02f), new SKPoint(0.2f, -0.24f),
            new SKPoint(-0.05f, -0.3f), new SKPoint(-0.28f, -0.16f), new SKPoint(-0.3f, 0.1f), new SKPoint(-0.16f, 0.26f),
        });
        Organ(c, blob, new SKColor(0xF8, 0xD8, 0xB8), new SKColor(0xD0, 0x98, 0x78), new SKColor(0x7A, 0x4A, 0x38));
        using var pit = Ink.Fill(Ink.WithAlpha(new SKColor(0x7A, 0x4A, 0x38), 0.5f));
        c.DrawCircle(-0.08f, 0.02f, 0.05f, pit);
        c.DrawCircle(0.1f, -0.1f, 0.035f, pit);
    }

    private static void Heart(SKCanvas c)
    {
        using var heart = new SKPath();
        // Starts at the lower tip, goes up round the left lobe to the notch at (0, 0.16) and
        // returns by mirrored curves on the right. Both halves need the same edit to stay even.
        heart.MoveTo(0f, -0.34f);
        heart.CubicTo(-0.42f, -0.02f, -0.36f, 0.34f, -0.12f, 0.3f);
        heart.CubicTo(-0.04f, 0.29f, 0f, 0.22f, 0f, 0.16f);
        heart.CubicTo(0f, 0.22f, 0.04f, 0.29f, 0.12f, 0.3f);
        heart.CubicTo(0.36f, 0.34f, 0.42f, -0.02f, 0f, -0.34f);
        heart.Close();
        Organ(c, heart, new SKColor(0xFF, 0x8A, 0x7A), new SKColor(0xD8, 0x2A, 0x30), new SKColor(0x6A, 0x08, 0x14));
        using var vessel = Ink.Stroke(new SKColor(0x8A, 0x14, 0x24), 0.05f);
        c.DrawLine(-0.06f, 0.28f, -0.1f, 0.42f, vessel);
        c.DrawLine(0.07f, 0.28f, 0.14f, 0.4f, vessel);
    }

    private static void Brain(SKCanvas c)
    {
        using var brain = Ink.Oval(0f, 0.02f, 0.34f, 0.27f);
        Organ(c, brain, new SKColor(0xFF, 0xC8, 0xE4), new SKColor(0xD8, 0x7A, 0xB0), new SKColor(0x6A, 0x24, 0x50));
        using var fold = Ink.Stroke(Ink.WithAlpha(new SKColor(0x6A, 0x24, 0x50), 0.8f), 0.028f);
        c.DrawLine(0f, 0.27f, 0f, -0.22f, fold);
        for (var k = 0; k < 3; k++)
        {
            using var path = new SKPath();
            // The folds lie at 0.14, 0.01 and -0.12. Each path holds two separate curves that stop
            // 0.04 short of the middle line, and the right one has slightly different heights so
            // the halves aren't exact mirror images.
            var y = 0.14f - k * 0.13f;
            path.MoveTo(-0.3f, y);
            path.CubicTo(-0.22f, y + 0.08f, -0.12f, y - 0.08f, -0.04f, y + 0.02f);
            path.MoveTo(0.3f, y - 0.02f);
            path.CubicTo(0.22f, y + 0.07f, 0.12f, y - 0.08f, 0.04f, y + 0.03f);
            c.DrawPath(path, fold);
        }
    }

    private static void Ovary(SKCanvas c)
    {
        using var sac = Ink.Oval(0f, -0.04f, 0.22f, 0.2f);
        Organ(c, sac, new SKColor(0xFF, 0xC8, 0xD0), new SKColor(0xE0, 0x78, 0x90), new SKColor(0x70, 0x20, 0x38));
        for (var k = 0; k < 7; k++)
        {
            // Seven small eggs, about 51 degrees apart, on an ellipse round the sac's own centre
            // at (0, -0.04). If the sac moves, the -0.04 in the ring must move with it.
            var a = k / 7f * MathF.PI * 2f;
            using var e = Ink.Oval(0.3f * MathF.Cos(a), -0.04f + 0.28f * MathF.Sin(a), 0.075f, 0.09f);
            Organ(c, e, HoneyLight, Yolk, HoneyDark);
        }
    }

    private static void NectarTube(SKCanvas c)
    {
        using var tube = new SKPath();
        tube.MoveTo(-0.3f, -0.28f);
        tube.CubicTo(-0.4f, 0.1f, 0.1f, 0.05f, 0f, 0.3f);
        tube.CubicTo(-0.05f, 0.38f, 0.3f, 0.3f, 0.28f, -0.1f);
        // One open path is stroked three times, each time narrower: 0.15, 0.11, 0.05. What stays
        // visible is 0.02 of outline and 0.03 of wall on either side of the nectar, so the order
        // can't change.
        using (var o = Ink.Stroke(Ink0, 0.15f)) c.DrawPath(tube, o);
        using (var t = Ink.Stroke(new SKColor(0xE8, 0xA0, 0x80), 0.11f)) c.DrawPath(tube, t);
        using (var n = Ink.Stroke(Honey, 0.05f)) c.DrawPath(tube, n);
        // The drop's tip is at -0.24 + 0.155 = -0.085, just over the tube's end at -0.1, so it
        // seems to hang from the opening.
        Drop(c, 0.28f, -0.24f, 0.1f);
    }

    private static void Gland(SKCanvas c)
    {
        using var sac = Ink.Blob(new[]
        {
            new SKPoint(0f, 0.3f), new SKPoint(0.24f, 0.18f), new SKPoint(0.26f, -0.08f), new SKPoint(0.08f, -0.22f),
            new SKPoint(-0.12f, -0.2f), new SKPoint(-0.28f, -0.04f), new SKPoint(-0.22f, 0.2f),
        });
        Organ(c, sac, new SKColor(0xE8, 0xFF, 0x9A), new SKColor(0x8A, 0xC8, 0x30), new SKColor(0x2E, 0x5A, 0x0C));
        using var drip = Ink.Fill(new SKColor(0xC8, 0xF0, 0x40));
        c.DrawOval(new SKRect(-0.02f, -0.42f, 0.1f, -0.26f), drip);
        using var o = Ink.Stroke(Ink0, 0.02f);
        c.DrawOval(new SKRect(-0.02f, -0.42f, 0.1f, -0.26f), o);
    }

    /// <summary>A mutation in progress: the egg it becomes, ghostly, bound in glowing threads.</summary>
    private static void CocoonOver(SKCanvas c, Action inside)
    {
        // The inner egg is painted into a layer that is then laid down as a whole at 190/255,
        // about 75 percent. Fading each piece separately would let the overlapping parts show
        // through one another. The action must draw on this same canvas and undo every save it
        // makes, or the Restore here would close the wrong level.
        using (var ghost = new SKPaint { Color = SKColors.White.WithAlpha(190) })
        {
            c.SaveLayer(ghost);
            inside();
            c.Restore();
        }
        using var egg = EggPath(EggRx, EggRy);
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        using (var haze = Ink.Fill(Ink.WithAlpha(new SKColor(0xFF, 0xF0, 0xC0), 0.25f))) c.DrawPath(egg, haze);
        for (var k = 0; k < 5; k++)
        {
            using var thread = new SKPath();
            // Five threads at -0.58, -0.28, 0.02, 0.32 and 0.62. They run the full width of the
            // egg at any height, and the clip trims them to the shell.
            var y = -EggRy + 0.2f + k * 0.3f;
            thread.MoveTo(-EggRx, y - 0.12f);
            thread.CubicTo(-0.2f, y + 0.1f, 0.2f, y - 0.2f, EggRx, y + 0.08f);
            using (var glow = Ink.Stroke(Ink.WithAlpha(Honey, 0.35f), 0.06f))
            {
                Blur(glow, 0.03f);
                c.DrawPath(thread, glow);
            }
            using var line = Ink.Stroke(Ink.WithAlpha(HoneyLight, 0.7f), 0.016f);
            c.DrawPath(thread, line);
        }
        c.Restore();
        // Drawn without the clip and last, so the honey rim, 0.05 wide, lies over the faded dark
        // contour, 0.035 wide, of the egg inside.
        using var rim = Ink.Stroke(Ink.WithAlpha(Honey, 0.9f), 0.05f);
        Blur(rim, 0.02f);
        c.DrawPath(egg, rim);
    }

    /// <summary>
    /// SignEgg tests only for DownArrow, so any other value is drawn as the cross.
    /// </summary>
    private enum Sign { DownArrow, Cross }

    /// <summary>The degrade and cancel choices: a plain egg with a bold sign on it.</summary>
    private static void SignEgg(SKCanvas c, SKColor tone, Sign sign)
    {
        GroundShadow(c);
        using var egg = EggPath(EggRx * 0.9f, EggRy * 0.9f);
        EggBack(c, egg, Palettes.Mix(tone, SKColors.White, 0.55f), tone, Palettes.Mix(tone, SKColors.Black, 0.55f));
        using var path = new SKPath();
        if (sign == Sign.DownArrow)
        {
            // With y running up, the tip at -0.34 is the lowest point and the shaft starts at 0.3,
            // so the arrow points down on screen.
            path.MoveTo(-0.12f, 0.3f); path.LineTo(0.12f, 0.3f); path.LineTo(0.12f, -0.02f); path.LineTo(0.28f, -0.02f);
            path.LineTo(0f, -0.34f); path.LineTo(-0.28f, -0.02f); path.LineTo(-0.12f, -0.02f); path.Close();
        }
        else
        {
            // Two rounded bars crossed.
            const float a = 0.27f, w = 0.085f;
            foreach (var angle in new[] { 45f, -45f })
            {
                using var bar = new SKPath();
                bar.AddRoundRect(new SKRect(-a, -w, a, w), w * 0.5f, w * 0.5f);
                bar.Transform(SKMatrix.CreateRotationDegrees(angle));
                path.AddPath(bar);
            }
        }
        // Outline before fill: the crossed bars overlap, and their edges would show in the middle.
        // The white fill covers those and the inner half of the stroke, leaving 0.03 of ink all
        // round.
        using (var o = Ink.Stroke(Ink0, 0.06f)) c.DrawPath(path, o);
        using (var f = Ink.Fill(SKColors.White)) c.DrawPath(path, f);
        Membrane(c, egg, Palettes.Mix(tone, SKColors.White, 0.7f), 0.8f);
    }

    /// <summary>The glow laid over an egg under the pointer; chevrons above say it can be pulled up.</summary>
    private static void Halo(SKCanvas c, float strength, float chevrons)
    {
        using var egg = EggPath(EggRx + 0.05f, EggRy + 0.05f);
        using (var glow = Ink.Stroke(Ink.WithAlpha(Honey, 0.75f * strength), 0.16f))
        {
            Blur(glow, 0.07f);
            c.DrawPath(egg, glow);
        }
        using (var line = Ink.Stroke(Ink.WithAlpha(HoneyLight, 0.95f * strength), 0.03f)) c.DrawPath(egg, line);
        using (var wash = Ink.Fill(Ink.WithAlpha(HoneyLight, 0.12f * strength))) c.DrawPath(egg, wash);
        // Zero means the egg can't be pulled up. It has to return here, because the loop would
        // otherwise still go through both strokes with nothing to show.
        if (chevrons <= 0f) return;
        for (var k = 0; k < 2; k++)
        {
            using var path = new SKPath();
            // The two chevrons start at 0.84 and 0.96 and peak 0.1 higher, clear of the egg's
            // crown at 0.78. The upper one is the brighter: with chevrons at 0.55 their light
            // lines have alphas of 0.33 and 0.55.
            var y = EggRy + 0.06f + k * 0.12f;
            path.MoveTo(-0.16f, y);
            path.LineTo(0f, y + 0.1f);
            path.LineTo(0.16f, y);
            using (var o = Ink.Stroke(Ink.WithAlpha(Ink0, 0.8f * chevrons), 0.08f)) c.DrawPath(path, o);
            using var l = Ink.Stroke(Ink.WithAlpha(HoneyLight, chevrons * (0.6f + 0.4f * k)), 0.045f);
            c.DrawPath(path, l);
        }
    }

    /// <summary>The highlight ring behind a menu choice under the pointer.</summary>
    private static void Ring(SKCanvas c, SKColor tone, SKColor light)
    {
        // The contour is 0.1 larger than the egg and the glow stroke 0.2 wide, so the glow begins
        // about at the egg's edge and spreads outward. Nothing fills the inside, which stays clear
        // for the egg.
        using var egg = EggPath(EggRx + 0.1f, EggRy + 0.1f);
        using (var glow = Ink.Stroke(Ink.WithAlpha(tone, 0.8f), 0.2f))
        {
            Blur(glow, 0.06f);
            c.DrawPath(egg, glow);
        }
        using var line = Ink.Stroke(light, 0.04f);
        c.DrawPath(egg, line);
    }

    // ------------------------------------------------------------------ the tray and its pieces

    private static void Tray(SKCanvas c)
    {
        // SKRect names its sides for y running down. Here y runs up, so Bottom, 0.8, is the upper
        // edge on screen and Top the lower one. The gradients of the tray, the plates and the
        // banners start at Bottom and are therefore lightest above.
        var rect = new SKRect(-5.6f, -0.8f, 5.6f, 0.8f);
        using (var shadow = Blur(Ink.Fill(new SKColor(0, 0, 0, 110)), 0.06f)) c.DrawRoundRect(new SKRect(rect.Left + 0.03f, rect.Top - 0.06f, rect.Right - 0.03f, rect.Bottom - 0.06f), 0.5f, 0.5f, shadow);
        // Skia multiplies a shader's alpha by the paint's own, so this 230 still counts once the
        // shader is set: a stop of 235 comes out at about 212. Changing either one alters how much
        // of the battle shows through.
        using (var fill = Ink.Fill(new SKColor(0x2A, 0x1E, 0x12, 230)))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, rect.Bottom), new SKPoint(0f, rect.Top),
                new[] { new SKColor(0x5A, 0x42, 0x24, 235), new SKColor(0x2C, 0x1F, 0x12, 235), new SKColor(0x16, 0x0E, 0x08, 240) },
                new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, 0.5f, 0.5f, fill);
        }
        // Resin sockets the eggs sit in, two metres of tray apart (2 paint units = 200 px).
        for (var k = -2; k <= 2; k++)
        {
            // Five sockets at -4, -2, 0, 2 and 4. An egg picture is 1.5 wide, so neighbours set at
            // this pitch keep 0.5 between them.
            var x = k * 2f;
            using var socket = Ink.Fill(new SKColor(0x0E, 0x09, 0x04, 200));
            // The glow's radius equals the socket's half width, so it fades out at the sides,
            // while the flatter oval cuts it off above and below.
            socket.Shader = SKShader.CreateRadialGradient(new SKPoint(x, -0.55f), 0.8f,
                new[] { new SKColor(0xFF, 0xB8, 0x40, 120), new SKColor(0x40, 0x26, 0x0C, 160), new SKColor(0x0E, 0x09, 0x04, 0) },
                new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(x - 0.8f, -0.78f, x + 0.8f, -0.25f), socket);
        }
        using (var rim = Ink.Stroke(new SKColor(0xE8, 0xB8, 0x5A, 200), 0.04f)) c.DrawRoundRect(rect, 0.5f, 0.5f, rim);
        using var inner = Ink.Stroke(new SKColor(0x00, 0x00, 0x00, 150), 0.03f);
        c.DrawRoundRect(new SKRect(rect.Left + 0.07f, rect.Top + 0.07f, rect.Right - 0.07f, rect.Bottom - 0.07f), 0.44f, 0.44f, inner);
    }

    /// <summary>
    /// A rounded panel about the origin. The rim reaches 0.0175 beyond the given size, so the frame
    /// box in Build must be a little larger than half the width and height. A corner of half the
    /// height gives round ends, as with 0.4 on a height of 0.8.
    /// </summary>
    private static void Plate(SKCanvas c, float width, float height, float corner)
    {
        var rect = new SKRect(-width / 2f, -height / 2f, width / 2f, height / 2f);
        using (var fill = Ink.Fill(new SKColor(0x1E, 0x15, 0x0C, 220)))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, rect.Bottom), new SKPoint(0f, rect.Top),
                new[] { new SKColor(0x48, 0x34, 0x1C, 230), new SKColor(0x1A, 0x12, 0x0A, 235) }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, corner, corner, fill);
        }
        using var rim = Ink.Stroke(new SKColor(0xE8, 0xB8, 0x5A, 210), 0.035f);
        c.DrawRoundRect(rect, corner, corner, rim);
    }

    /// <summary>The ring round the chosen button of a menu: a warm glow, a bright rim and a tick.</summary>
    private static void ChosenRim(SKCanvas c)
    {
        var rect = new SKRect(-1.95f, -0.62f, 1.95f, 0.62f);
        using (var glow = Ink.Stroke(Ink.WithAlpha(Honey, 0.7f), 0.16f))
        {
            Blur(glow, 0.05f);
            c.DrawRoundRect(rect, 0.12f, 0.12f, glow);
        }
        using (var rim = Ink.Stroke(HoneyLight, 0.05f)) c.DrawRoundRect(rect, 0.12f, 0.12f, rim);
        // Centre of the tick's disc. With radius 0.2 it reaches 1.9 and 0.58, so it stays within
        // the frame at 1.95 and 0.62. The frame isn't filled and leaves the button visible.
        const float x = 1.7f, y = 0.38f;
        using (var disc = Ink.Fill(Honey)) c.DrawCircle(x, y, 0.2f, disc);
        using (var discRim = Ink.Stroke(Ink0, 0.035f)) c.DrawCircle(x, y, 0.2f, discRim);
        using var tick = new SKPath();
        tick.MoveTo(x - 0.1f, y);
        tick.LineTo(x - 0.02f, y - 0.09f);
        tick.LineTo(x + 0.11f, y + 0.09f);
        using var ink = Ink.Stroke(Ink0, 0.06f);
        c.DrawPath(tick, ink);
    }

    /// <summary>
    /// An empty disc: no key letter is painted, so the one picture can stand behind any label.
    /// </summary>
    private static void Badge(SKCanvas c)
    {
        using (var fill = Ink.Fill(Umber))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.05f, 0.06f), 0.24f, new[] { new SKColor(0x6A, 0x4C, 0x22), Umber }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(0f, 0f, 0.2f, fill);
        }
        using var rim = Ink.Stroke(Honey, 0.03f);
        c.DrawCircle(0f, 0f, 0.2f, rim);
    }

    /// <summary>
    /// A drop about (x, y) that reaches 1.55 r up and only r down. For r of 0.25 that is 0.3875
    /// above and 0.25 below, which is why the NectarDrop box is uneven vertically and why the
    /// callers place y with care.
    /// </summary>
    private static void Drop(SKCanvas c, float x, float y, float r)
    {
        using var path = new SKPath();
        path.MoveTo(x, y + r * 1.55f);
        path.CubicTo(x + r * 0.35f, y + r * 0.95f, x + r, y + r * 0.45f, x + r, y - r * 0.05f);
        path.CubicTo(x + r, y - r * 0.62f, x + r * 0.55f, y - r, x, y - r);
        path.CubicTo(x - r * 0.55f, y - r, x - r, y - r * 0.62f, x - r, y - r * 0.05f);
        path.CubicTo(x - r, y + r * 0.45f, x - r * 0.35f, y + r * 0.95f, x, y + r * 1.55f);
        path.Close();
        Ink.Shell(c, path, HoneyDark, Honey, HoneyLight, new SKColor(0xFF, 0xFF, 0xE0), Ink0, 1.2f);
    }

    /// <summary>
    /// Track and ring are both full circles of radius 0.5 about the same centre, so the two
    /// pictures fit over each other. The ring, 0.1 wide, leaves 0.03 of the 0.16 track visible on
    /// each side. How far the progress has come plays no part here.
    /// </summary>
    private static void ProgressRing(SKCanvas c, bool track)
    {
        if (track)
        {
            using var back = Ink.Stroke(new SKColor(0x10, 0x0A, 0x04, 170), 0.16f);
            c.DrawCircle(0f, 0f, 0.5f, back);
            return;
        }
        using (var glow = Ink.Stroke(Ink.WithAlpha(Honey, 0.6f), 0.2f))
        {
            Blur(glow, 0.04f);
            c.DrawCircle(0f, 0f, 0.5f, glow);
        }
        using var ring = Ink.Stroke(HoneyLight, 0.1f);
        c.DrawCircle(0f, 0f, 0.5f, ring);
    }

    // Text is laid out at a hundred times the paint units: glyph metrics at a size below one
    // unit round to nothing. Inside, y runs down, as text wants.
    private const float TextScale = 100f;

    /// <summary>
    /// Multiplies the canvas's current matrix, so the caller must save before and restore after.
    /// The negative y turns the glyphs upright. One unit inside is a hundredth of a paint unit,
    /// hence a font size of 56 is 56 pixels at HudDensity.
    /// </summary>
    private static void TextSpace(SKCanvas c)
    {
        c.Scale(1f / TextScale, -1f / TextScale);
    }

    private static void DigitPicture(SKCanvas c, int d)
    {
        var text = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var font = new SKFont(Face.Value, 84f) { Embolden = true, Subpixel = true };
        var width = font.MeasureText(text, out var bounds);
        c.Save();
        TextSpace(c);
        // Centred on the glyph's own ink, not on its advance.
        var x = -bounds.MidX;
        // The bounds are measured from the baseline with y down, so the part above it is negative.
        // A digit from -60 to 0 has its middle at -30; the baseline goes to +30 and the ink spans
        // -30 to 30, the same range as the fill's gradient.
        var baseline = -bounds.MidY;
        _ = width;
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, Color = Ink0, StrokeJoin = SKStrokeJoin.Round })
            c.DrawText(text, x, baseline, font, outline);
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, -30f), new SKPoint(0f, 30f), new[] { HoneyLight, Honey, HoneyDark }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawText(text, x, baseline, font, fill);
        }
        c.Restore();
    }

    /// <summary>The harvester counter: a harvester's head over a jar that fills with the band.</summary>
    private static void HarvesterBadge(SKCanvas c, int band)
    {
        using (var disc = Ink.Fill(Umber))
        {
            disc.Shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0.1f), 0.5f, new[] { new SKColor(0x5A, 0x40, 0x1E), new SKColor(0x1E, 0x14, 0x0A) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(0f, 0f, 0.46f, disc);
        }
        // The jar fills a quarter per band.
        c.Save();
        using var jar = new SKPath();
        jar.AddCircle(0f, 0f, 0.4f);
        c.ClipPath(jar, SKClipOperation.Intersect, true);
        // The fill's upper edge is -0.4 + 0.2 per band: -0.2, 0, 0.2 and 0.4 for bands 1 to 4. The
        // rectangle takes its round shape from the clip.
        using (var nectarFill = Ink.Fill(Ink.WithAlpha(Honey, 0.85f)))
            c.DrawRect(new SKRect(-0.4f, -0.4f, 0.4f, -0.4f + 0.8f * band / 4f), nectarFill);
        c.Restore();
        // Bands 1 and 2 both give level 0, band 3 gives 1 and band 4 gives 2. The clamp keeps a
        // band outside 1 to 4 within the three levels.
        var look = UnitLooks.HarvesterLevel(Math.Clamp(band - 2, 0, 2));
        var box = UnitArt.Box(look);
        // Fits the harvester in the same way as UnitEgg does: the smaller ratio, then the box's
        // middle moved to the origin. It is drawn after the nectar so that the level never hides
        // it.
        var scale = MathF.Min(0.78f / box.Width, 0.62f / box.Height);
        c.Save();
        c.Translate(0f, -0.04f);
        c.Scale(scale, scale);
        c.Translate(-(box.Right - box.Left) / 2f, -(box.Up - box.Down) / 2f);
        UnitArt.Paint(c, look, new Pose(), Palettes.Player);
        c.Restore();
        using var rim = Ink.Stroke(Honey, 0.04f);
        c.DrawCircle(0f, 0f, 0.46f, rim);
    }

    private static void ArrowPicture(SKCanvas c, bool right, bool active)
    {
        // Mirrors the x values only, so left and right arrows match exactly. The path stays open,
        // since closing it would add a stroke down the back.
        var s = right ? 1f : -1f;
        using var path = new SKPath();
        path.MoveTo(-0.22f * s, 0.55f);
        path.LineTo(0.3f * s, 0f);
        path.LineTo(-0.22f * s, -0.55f);
        var tone = active ? HoneyLight : new SKColor(0xF0, 0xE6, 0xD0);
        // Being active adds a glow and raises the alphas but leaves the shape alone, so the arrow
        // doesn't jump when the pictures are swapped.
        if (active)
        {
            using var glow = Ink.Stroke(Ink.WithAlpha(Honey, 0.8f), 0.3f);
            Blur(glow, 0.06f);
            c.DrawPath(path, glow);
        }
        using (var o = Ink.Stroke(Ink.WithAlpha(Ink0, active ? 0.9f : 0.55f), 0.2f)) c.DrawPath(path, o);
        using var l = Ink.Stroke(Ink.WithAlpha(tone, active ? 1f : 0.55f), 0.12f);
        c.DrawPath(path, l);
    }

    // ------------------------------------------------------------------ warnings

    private static void Banner(SKCanvas c, string title, string line, WarningIcon icon)
    {
        // The panel stays 0.1 inside its frame box on every side, which leaves room for the rim.
        var rect = new SKRect(-4.8f, -0.7f, 4.8f, 0.7f);
        using (var shadow = Blur(Ink.Fill(new SKColor(0, 0, 0, 120)), 0.05f))
            c.DrawRoundRect(new SKRect(rect.Left + 0.05f, rect.Top - 0.05f, rect.Right - 0.05f, rect.Bottom - 0.08f), 0.35f, 0.35f, shadow);
        using (var fill = Ink.Fill(new SKColor(0x3A, 0x0E, 0x0A)))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, rect.Bottom), new SKPoint(0f, rect.Top),
                new[] { new SKColor(0x7A, 0x1E, 0x14, 240), new SKColor(0x3A, 0x0C, 0x08, 245), new SKColor(0x22, 0x06, 0x04, 250) },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, 0.35f, 0.35f, fill);
        }
        using (var rim = Ink.Stroke(new SKColor(0xFF, 0xB0, 0x50), 0.045f)) c.DrawRoundRect(rect, 0.35f, 0.35f, rim);
        using (var inner = Ink.Stroke(new SKColor(0x10, 0x02, 0x00, 200), 0.03f))
            c.DrawRoundRect(new SKRect(rect.Left + 0.08f, rect.Top + 0.08f, rect.Right - 0.08f, rect.Bottom - 0.08f), 0.28f, 0.28f, inner);

        // The icon disc on the left.
        const float ix = -3.95f;
        using (var disc = Ink.Fill(new SKColor(0xFF, 0xD2, 0x6A)))
        {
            disc.Shader = SKShader.CreateRadialGradient(new SKPoint(ix - 0.1f, 0.12f), 0.62f, new[] { new SKColor(0xFF, 0xE8, 0xA0), new SKColor(0xE0, 0x7A, 0x18) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(ix, 0f, 0.5f, disc);
        }
        using (var discRim = Ink.Stroke(Ink0, 0.04f)) c.DrawCircle(ix, 0f, 0.5f, discRim);
        WarningGlyph(c, ix, 0f, icon);

        c.Save();
        TextSpace(c);
        using (var titleFont = new SKFont(Face.Value, 56f) { Embolden = true, Subpixel = true })
        {
            using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, Color = new SKColor(0x18, 0x02, 0x00), StrokeJoin = SKStrokeJoin.Round };
            // Text starts at -320, that is -3.2 paint units, 0.25 to the right of the disc's edge
            // at -3.45. Nothing is measured or wrapped: about 800 units remain up to the panel's
            // edge, and sixteen full-width characters at size 30 take about 480. Longer messages
            // must be checked against that.
            c.DrawText(title, -320f, 2f, titleFont, outline);
            using var fillText = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF2, 0xC8) };
            c.DrawText(title, -320f, 2f, titleFont, fillText);
        }
        using (var lineFont = new SKFont(Face.Value, 30f) { Subpixel = true })
        {
            using var lineText = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC8, 0x90) };
            // Y runs down in text space, so a baseline at 46 is below the title's at 2.
            c.DrawText(line, -320f, 46f, lineFont, lineText);
        }
        c.Restore();
    }

    private static void WarningGlyph(SKCanvas c, float x, float y, WarningIcon icon)
    {
        using var ink = Ink.Stroke(Ink0, 0.07f);
        using var solid = Ink.Fill(Ink0);
        switch (icon)
        {
            case WarningIcon.Drop:
                {
                    // A drop reaches further up than down, so it is lowered by 0.06. It then spans
                    // 0.25 above to 0.26 below the disc's centre.
                    Drop(c, x, y - 0.06f, 0.2f);
                    using var slash = Ink.Stroke(new SKColor(0xB0, 0x10, 0x08), 0.08f);
                    c.DrawLine(x - 0.32f, y - 0.32f, x + 0.32f, y + 0.32f, slash);
                    break;
                }
            case WarningIcon.Hourglass:
                {
                    using var glass = new SKPath();
                    // The path passes through the centre twice, which makes two triangles meeting
                    // at a point out of one closed line.
                    glass.MoveTo(x - 0.22f, y + 0.3f); glass.LineTo(x + 0.22f, y + 0.3f); glass.LineTo(x, y);
                    glass.LineTo(x + 0.22f, y - 0.3f); glass.LineTo(x - 0.22f, y - 0.3f); glass.LineTo(x, y); glass.Close();
                    using var sand = Ink.Fill(HoneyDark);
                    c.DrawPath(glass, sand);
                    c.DrawPath(glass, ink);
                    break;
                }
            case WarningIcon.Stack:
                for (var k = 0; k < 3; k++)
                {
                    using var e = EggPath(0.13f, 0.16f);
                    // EggPath builds its shape about the origin, so it is moved afterwards. The
                    // eggs stand at -0.2, 0 and 0.2 with the middle one 0.14 higher, and being
                    // 0.26 wide they overlap, each drawn over the one before.
                    e.Transform(SKMatrix.CreateTranslation(x + (k - 1) * 0.2f, y - 0.08f + (k == 1 ? 0.14f : 0f)));
                    using var f = Ink.Fill(Cream);
                    c.DrawPath(e, f);
                    using var o = Ink.Stroke(Ink0, 0.035f);
                    c.DrawPath(e, o);
                }
                break;
            case WarningIcon.Organ:
                {
                    using var e = EggPath(0.2f, 0.26f);
                    e.Transform(SKMatrix.CreateTranslation(x, y));
                    using var f = Ink.Fill(new SKColor(0xE8, 0xB0, 0xA8));
                    c.DrawPath(e, f);
                    c.DrawPath(e, ink);
                    using var core = Ink.Fill(new SKColor(0xD8, 0x2A, 0x30));
                    c.DrawCircle(x, y - 0.02f, 0.08f, core);
                    break;
                }
            default:
                c.DrawRoundRect(new SKRect(x - 0.2f, y - 0.26f, x + 0.2f, y + 0.04f), 0.05f, 0.05f, solid);
                using (var shackle = Ink.Stroke(Ink0, 0.08f))
                {
                    using var arc = new SKPath();
                    // Angles grow from +x towards +y, which is up here. From 180, the left end, a
                    // sweep of -180 passes through 90, the top, and ends on the right. A positive
                    // sweep would hang the shackle downward.
                    arc.AddArc(new SKRect(x - 0.14f, y - 0.06f, x + 0.14f, y + 0.3f), 180f, -180f);
                    c.DrawPath(arc, shackle);
                }
                break;
        }
    }
}
