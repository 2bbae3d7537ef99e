/*
 * Draws menu art with Skia vector code and registers it in an ArtCatalog under string paths, so
 * whoever shows a picture needs just its path. Build is the entry point: it hands Picture a path,
 * a size and a paint callback, and Picture turns them into a one-frame sheet and a sprite. The
 * beetle takes another route, with a sheet from UnitArt and an animator controller. Painters work
 * in a space centred on the picture's middle with y pointing up, and they layer from back to
 * front, so the order of statements decides what covers what. They share a palette, a cached
 * typeface and small paint helpers whose results the caller disposes.
 */
using Broodmoon.Content.Fonts;
using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// The menus' pictures: the title lettering, the chitin panels and buttons, the parchment of the
/// announcement and credits, the encyclopedia's frame, stat icons and organ stills, and the
/// battle's pause and fast-forward badges. They are painted at one pixel per unit, so a picture's
/// box is its size in the interface's reference pixels.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// These paths are the keys under which Build registers the pictures. A constant added here
    /// yields no picture until Build has a matching Picture call with a size and a painter.
    /// </summary>
    public const string Title = "Sprites/UI/Menu/Title";
    public const string Panel = "Sprites/UI/Menu/Panel";
    public const string PanelLight = "Sprites/UI/Menu/PanelLight";
    public const string Button = "Sprites/UI/Menu/Button";
    public const string ButtonRed = "Sprites/UI/Menu/ButtonRed";
    public const string Parchment = "Sprites/UI/Menu/Parchment";
    public const string PictureFrame = "Sprites/UI/Menu/PictureFrame";
    public const string EntryTile = "Sprites/UI/Menu/EntryTile";
    public const string Vignette = "Sprites/UI/Menu/FastVignette";
    public const string PauseBadge = "Sprites/UI/Menu/Pause";
    public const string FastBadge = "Sprites/UI/Menu/Fast";
    public const string EyeBadge = "Sprites/UI/Menu/Eye";
    public const string BackBadge = "Sprites/UI/Menu/Back";
    public const string GearBadge = "Sprites/UI/Menu/Gear";

    /// <summary>The encyclopedia's stat icons and item icons, by explanation key.</summary>
    public static string Icon(string key) => "Sprites/UI/Icons/" + key;

    /// <summary>The keys that have an icon of their own (the stat labels and the five items).</summary>
    public static readonly IReadOnlyList<string> IconKeys = new[] { "S", "F", "G", "BAO", "H", "Neurotoxin", "Nuke" };

    /// <summary>The organs' still pictures for the encyclopedia, by organ key.</summary>
    public static string Organ(string key) => "Sprites/UI/Organs/" + key;

    /// <summary>
    /// Build loops over this list, and PaintOrgan picks a drawing by the same key. A key added here
    /// without a case in that switch is still registered, but with the SalivaryGland drawing,
    /// because that is the default branch; ESG reaches its picture the same way.
    /// </summary>
    public static readonly IReadOnlyList<string> OrganKeys = new[] { "PO", "EH", "EB", "EO", "NAG", "EN", "ESG" };

    /// <summary>
    /// The fire-spitting beetle the encyclopedia tells of: it has no place in the battle's
    /// catalogue, so its page has a sheet of its own, painted like the other beetles.
    /// </summary>
    public const string BurnerController = "Animators/Encyclopedia/BB";
    /// <summary>
    /// The portrait is not painted separately: Build registers the first frame of the beetle's
    /// animated sheet under this path, so a change to the look changes the portrait too.
    /// </summary>
    public const string BurnerPortrait = "Sprites/UI/Encyclopedia/BB";
    /// <summary>
    /// Build gives this look to UnitArt.Sheet and then uses its Move name as the controller's
    /// default state, so that name has to match one of the clips the sheet produces.
    /// </summary>
    public static readonly UnitLook BurnerLook = new("Burner", "BB", "BBATK", "BBDie", null, 1.5f, 1.4f, BodyPlan.Beetle, Feature.Nozzles | Feature.Bladder, 2.4f, 1.25f, 3f, HitKind.Event, 23);

    /// <summary>
    /// The typeface is built from the font's bytes on first use and then shared by all lettering,
    /// which is why Lettering does not dispose it. If the bytes give no typeface, or reading them
    /// throws InvalidOperationException, the platform's default face takes over, so the title is
    /// still painted, though perhaps without the glyphs it needs.
    /// </summary>
    private static readonly Lazy<SKTypeface> Face = new(() =>
    {
        try
        {
            return SKTypeface.FromData(SKData.CreateCopy(GameFont.Bytes)) ?? SKTypeface.Default;
        }
        catch (InvalidOperationException)
        {
            return SKTypeface.Default;
        }
    });

    /// <summary>
    /// Shared palette, so one edit here shows in many pictures. Gold, for example, colours the
    /// title, the dark panel's rim, the frame's hooks, the tile border and the rims of badges and
    /// stat icons.
    /// </summary>
    private static readonly SKColor Gold = new(0xFF, 0xD8, 0x6A);
    private static readonly SKColor GoldLight = new(0xFF, 0xF4, 0xC0);
    private static readonly SKColor GoldDark = new(0x9A, 0x58, 0x14);
    private static readonly SKColor Night = new(0x16, 0x10, 0x1E);
    private static readonly SKColor Plum = new(0x2A, 0x1C, 0x34);
    private static readonly SKColor PlumLight = new(0x44, 0x2E, 0x52);
    private static readonly SKColor Cream = new(0xF6, 0xEC, 0xD2);
    private static readonly SKColor Umber = new(0x4A, 0x30, 0x14);

    /// <summary>
    /// Fills the catalogue with the menu pictures, the beetle's sheet, controller and portrait, and
    /// the organs. The beetle's steps depend on each other: the sheet must be added first, because
    /// its clips feed the controller and its first frame becomes the portrait.
    /// </summary>
    public static void Build(ArtCatalog cat)
    {
        Picture(cat, Title, 1500, 440, PaintTitle);
        // The size stands twice, once for the picture's box and once for the painter, and the two
        // must agree. The painter measures its edges from its own numbers, so a mismatch would
        // leave the drawing too small for the box or running out of it.
        Picture(cat, Panel, 1000, 700, c => PaintPanel(c, 1000, 700, Plum, Night, Gold));
        Picture(cat, PanelLight, 1000, 700, c => PaintPanel(c, 1000, 700, new SKColor(0x3C, 0x2C, 0x46), new SKColor(0x22, 0x18, 0x2C), GoldLight));
        Picture(cat, Button, 420, 120, c => PaintButton(c, 420, 120, new SKColor(0x8A, 0x5A, 0x22), new SKColor(0x4E, 0x30, 0x10)));
        Picture(cat, ButtonRed, 420, 120, c => PaintButton(c, 420, 120, new SKColor(0xA8, 0x34, 0x22), new SKColor(0x5C, 0x14, 0x0E)));
        Picture(cat, Parchment, 900, 640, c => PaintParchment(c, 900, 640));
        Picture(cat, PictureFrame, 620, 560, c => PaintFrame(c, 620, 560));
        Picture(cat, EntryTile, 120, 120, c => PaintTile(c, 120, 120));
        Picture(cat, Vignette, 640, 360, c => PaintVignette(c, 640, 360));
        Picture(cat, PauseBadge, 110, 110, c => PaintBadge(c, 110, PausePath));
        Picture(cat, FastBadge, 110, 110, c => PaintBadge(c, 110, FastPath));
        Picture(cat, EyeBadge, 110, 110, c => PaintBadge(c, 110, EyePath));
        Picture(cat, BackBadge, 110, 110, c => PaintBadge(c, 110, BackPath));
        Picture(cat, GearBadge, 110, 110, c => PaintBadge(c, 110, GearPath));

        // The stat and item icons are listed by hand rather than looped from IconKeys, so a key
        // added to that list also needs a line here. The glyph lambda captures the same canvas
        // that IconBack paints its disc on.
        Picture(cat, Icon("S"), 128, 128, c => IconBack(c, new SKColor(0x8C, 0x1E, 0x2A), () => Heart(c)));
        Picture(cat, Icon("F"), 128, 128, c => IconBack(c, new SKColor(0x2E, 0x4A, 0x6A), () => Shield(c)));
        Picture(cat, Icon("G"), 128, 128, c => IconBack(c, new SKColor(0x6A, 0x2E, 0x1A), () => Claws(c)));
        Picture(cat, Icon("BAO"), 128, 128, c => IconBack(c, new SKColor(0x6A, 0x52, 0x12), () => Burst(c)));
        Picture(cat, Icon("H"), 128, 128, c => IconBack(c, new SKColor(0x6A, 0x48, 0x0C), () => Drop(c)));
        Picture(cat, Icon("Neurotoxin"), 256, 256, PaintNeurotoxin);
        Picture(cat, Icon("Nuke"), 256, 256, PaintNuke);

        var burner = cat.AddSheet(UnitArt.Sheet(BurnerLook, enemy: false));
        var controller = cat.Controller(BurnerController);
        // Clips are stored under their state names, the names by which the default state below is
        // chosen.
        foreach (var (name, clip) in burner.Clips) controller.Add(clip, name);
        controller.defaultState = BurnerLook.Move;
        cat.AddSprite(BurnerPortrait, burner.Frames[0]);

        foreach (var key in OrganKeys)
        {
            var k = key;
            Picture(cat, Organ(k), 300, 300, c => PaintOrgan(c, k));
        }
    }

    /// <summary>A still picture of the given pixel size with its pivot in the middle.</summary>
    private static void Picture(ArtCatalog cat, string path, float width, float height, Action<SKCanvas> paint)
    {
        // The path serves as sheet name, state name, frame name and sprite key at once. Half the
        // width and height on each side of the origin put the pivot in the middle, and a density
        // of 1 makes one unit one pixel, so a 420 by 120 button spans -210 to 210 by -60 to 60.
        // The single state holds one pose, which the paint callback ignores because the picture
        // does not move.
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = path,
            Box = new FrameBox(width / 2f, width / 2f, height / 2f, height / 2f),
            Density = 1f,
            Paint = (c, _) => paint(c),
            States = new[] { Motions.Sequence(path, false, new[] { (new Pose(), 1f) }) },
        });
        sheet.Frames[0].name = path;
        cat.AddSprite(path, sheet.Frames[0]);
    }

    /// <summary>
    /// As with Stroke and Blur below, the caller owns the returned paint and disposes it, here
    /// through using.
    /// </summary>
    private static SKPaint Fill(SKColor c) => Ink.Fill(c);

    /// <summary>
    /// A stroke lies half on each side of its path, so a rim of width 5 reaches 2.5 units beyond
    /// the shape it outlines. Round joins and caps keep thick lines from ending in square corners.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float w) => new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = w, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>
    /// The blur spreads the colour a few sigma past the shape drawn with it. Shapes that cast a
    /// shadow are therefore inset from the picture's edge to leave it room.
    /// </summary>
    private static SKPaint Blur(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>Text centred on (x, y) in the picture's y-up space.</summary>
    private static void Lettering(SKCanvas c, string text, float x, float y, float size, SKShader? fill, SKColor solid, SKColor outline, float outlineWidth, float spacing = 0f)
    {
        // Glyphs are placed one by one because the spacing between them is added by hand. The text
        // is walked by UTF-16 unit, so it must keep to characters that fit in one unit; a
        // surrogate pair would be split into two broken halves.
        using var font = new SKFont(Face.Value, size) { Embolden = true, Subpixel = true };
        var widths = text.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        // Spacing counts only between letters: four letters at 18 add 54, not 72. The Max keeps an
        // empty text from getting a negative width, and such a text then draws nothing.
        var total = widths.Sum() + spacing * Math.Max(0, text.Length - 1);
        c.Save();
        // Skia draws glyphs for a y-down canvas, so in y-up space they would stand on their heads.
        // The flip puts them upright, and y is negated in turn. The 0.36 of the size then drops
        // the baseline so that the letters sit roughly centred on y: for y 50 and size 220 it is
        // -50 + 79.2 = 29.2 in flipped space.
        c.Scale(1f, -1f);
        var baseline = -y + size * 0.36f;
        using var shadow = Blur(new SKColor(0, 0, 0, 150), size * 0.05f);
        using var edge = Stroke(outline, outlineWidth);
        using var face = new SKPaint { IsAntialias = true, Color = solid, Shader = fill };
        // The whole text is drawn once per layer, not each letter with its three layers in turn.
        // Otherwise the thick outline or shadow of a letter would cover the face of the one before
        // it. The shadow's positive dy moves it down, because the canvas is flipped here.
        foreach (var (paint, dy) in new[] { (shadow, size * 0.06f), (edge, 0f), (face, 0f) })
        {
            var at = x - total / 2f;
            for (var i = 0; i < text.Length; i++)
            {
                c.DrawText(text[i].ToString(), at, baseline + dy, font, paint);
                at += widths[i] + spacing;
            }
        }
        c.Restore();
    }

    // ------------------------------------------------------------------ title

    private static void PaintTitle(SKCanvas c)
    {
        // A warm haze behind the letters, so they read against any sky.
        using (var haze = Blur(new SKColor(0x20, 0x0C, 0x24, 150), 60f))
            c.DrawOval(0f, 10f, 640f, 150f, haze);

        // The crescent of the moon, hung over the first character.
        using (var moon = new SKPath())
        {
            // The crescent is a disc of radius 70 minus one of radius 62 whose centre lies 32
            // right and 18 up, about 36.7 away. What remains is thickest at the lower left, about
            // 70 - (62 - 36.7) = 44.7 units, and opens to the upper right.
            moon.AddCircle(-560f, 130f, 70f);
            using var bite = new SKPath();
            bite.AddCircle(-528f, 148f, 62f);
            using var crescent = moon.Op(bite, SKPathOp.Difference);
            // The glow uses the cut crescent rather than the full disc, and goes down first so
            // that it shows as a halo around the sharp shape.
            using var glow = Blur(new SKColor(0xFF, 0xE8, 0xA0, 120), 18f);
            c.DrawPath(crescent, glow);
            using var shade = SKShader.CreateLinearGradient(new SKPoint(-620f, 190f), new SKPoint(-500f, 70f), new[] { GoldLight, Gold }, SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shade };
            c.DrawPath(crescent, paint);
        }

        using var gold = SKShader.CreateLinearGradient(new SKPoint(0f, 150f), new SKPoint(0f, -60f),
            new[] { GoldLight, Gold, new SKColor(0xE0, 0x94, 0x2C), GoldDark }, new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp);
        Lettering(c, "虫巢之月", 20f, 50f, 220f, gold, Gold, new SKColor(0x1C, 0x0C, 0x06), 18f, 18f);

        // Two wing strokes framing the name below, like the veins of a wing.
        using (var vein = Stroke(Ink.WithAlpha(Gold, 0.85f), 5f))
        {
            // Side mirrors both strokes across the vertical axis, so one set of coordinates shapes
            // the left and the right wing.
            foreach (var side in new[] { -1f, 1f })
            {
                using var p = new SKPath();
                p.MoveTo(side * 250f, -150f);
                p.CubicTo(side * 380f, -120f, side * 520f, -150f, side * 640f, -110f);
                c.DrawPath(p, vein);
                using var q = new SKPath();
                q.MoveTo(side * 260f, -170f);
                q.CubicTo(side * 380f, -175f, side * 480f, -200f, side * 580f, -185f);
                c.DrawPath(q, vein);
            }
        }
        // With no shader given, the letters' faces take the solid Cream colour.
        Lettering(c, "BROODMOON", 0f, -160f, 62f, null, Cream, new SKColor(0x1C, 0x0C, 0x06), 8f, 14f);
    }

    // ------------------------------------------------------------------ panels and buttons

    private static SKRect Centered(float w, float h, float inset) => new(-w / 2f + inset, -h / 2f + inset, w / 2f - inset, h / 2f - inset);

    /// <summary>
    /// Builds the panel in layers: shadow, body gradient, honeycomb, sheen, two rims and the corner
    /// studs. The top and bottom colours mean the picture as seen, while rim tints both border
    /// lines.
    /// </summary>
    private static void PaintPanel(SKCanvas c, float w, float h, SKColor top, SKColor bottom, SKColor rim)
    {
        // Y points up, so the names in SKRect read the other way round: r.Top is the smaller y and
        // the picture's lower edge, r.Bottom its upper edge. A 1000 by 700 panel with an inset of
        // 24 spans -476 to 476 by -326 to 326. The same holds for each rectangle from Centered,
        // and explains why shadows subtract from both Top and Bottom to fall downwards.
        var r = Centered(w, h, 24f);
        using (var shadow = Blur(new SKColor(0, 0, 0, 140), 8f))
            c.DrawRoundRect(new SKRect(r.Left + 4f, r.Top - 6f, r.Right + 4f, r.Bottom - 6f), 34f, 34f, shadow);
        using var body = SKShader.CreateLinearGradient(new SKPoint(0f, r.Bottom), new SKPoint(0f, r.Top), new[] { top, bottom }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { IsAntialias = true, Shader = body })
            c.DrawRoundRect(r, 30f, 30f, paint);

        // A faint honeycomb pressed into the chitin.
        using (var comb = Stroke(Ink.WithAlpha(SKColors.White, 0.035f), 2f))
        {
            // The clip holds the pattern within the rounded body and must end with the Restore
            // below, or it would also cut off the outer half of the rim, which straddles that same
            // edge.
            c.Save();
            using var clip = new SKPath();
            clip.AddRoundRect(r, 30f, 30f);
            c.ClipPath(clip, antialias: true);
            const float s = 34f;
            // Both loops start at the lower left corner and run on past the far edges, so no strip
            // is left bare; the clip drops the overflow. At width 1000 the columns are 51 apart
            // and run from 0 to 20, the last one starting 1020 units from the left.
            for (var row = 0; row * s * 0.87f < h + s; row++)
                for (var col = 0; col * s * 1.5f < w + s; col++)
                {
                    var cx = -w / 2f + col * s * 1.5f;
                    // Odd columns move up by half a row, 29.4 of 58.9 units, which interlocks the
                    // cells as in a comb. The 1.5, 1.732 and 0.866 factors belong together as the
                    // geometry of a hexagon grid and should change together.
                    var cy = -h / 2f + row * s * 1.732f + (col % 2) * s * 0.866f;
                    using var hex = new SKPath();
                    // Six corners 60 degrees apart, the first pointing right, so the cells have
                    // flat tops. Their radius of 0.55 s is smaller than the grid's own s, which
                    // leaves gaps between neighbours instead of shared walls.
                    for (var k = 0; k < 6; k++)
                    {
                        var a = MathF.PI / 3f * k;
                        var pt = new SKPoint(cx + s * 0.55f * MathF.Cos(a), cy + s * 0.55f * MathF.Sin(a));
                        if (k == 0) hex.MoveTo(pt); else hex.LineTo(pt);
                    }
                    hex.Close();
                    c.DrawPath(hex, comb);
                }
            c.Restore();
        }

        // The highlight fades out within 120 units of the upper edge. Clamp carries the
        // transparent end on, so filling the whole body leaves the rest unchanged.
        using (var sheen = SKShader.CreateLinearGradient(new SKPoint(0f, r.Bottom), new SKPoint(0f, r.Bottom - 120f),
                   new[] { Ink.WithAlpha(SKColors.White, 0.10f), SKColors.Transparent }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sheen })
            c.DrawRoundRect(r, 30f, 30f, paint);
        using (var outer = Stroke(Ink.WithAlpha(rim, 0.9f), 5f))
            c.DrawRoundRect(r, 30f, 30f, outer);
        using (var inner = Stroke(Ink.WithAlpha(rim, 0.35f), 2f))
            c.DrawRoundRect(Centered(w, h, 36f), 20f, 20f, inner);

        // Small amber studs in the corners.
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Studs sit 48 units in from the picture's edge, which is 24 inside the body's edge
            // and clear of the inner rim at 36. Their bright spot is moved 2 units left and up, so
            // they seem lit from the upper left.
            var x = sx * (w / 2f - 48f);
            var y = sy * (h / 2f - 48f);
            using var stud = SKShader.CreateRadialGradient(new SKPoint(x - 2f, y + 2f), 9f, new[] { GoldLight, GoldDark }, SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = stud };
            c.DrawCircle(x, y, 7f, paint);
        }
    }

    /// <summary>
    /// Like the panel, this layers shadow, body, sheen and rims, but its sheen is a separate
    /// smaller shape over the upper half. The face colour is at the upper edge and the deep one at
    /// the lower, and face is forced opaque so that the shadow cannot show through it.
    /// </summary>
    private static void PaintButton(SKCanvas c, float w, float h, SKColor face, SKColor deep)
    {
        var r = Centered(w, h, 14f);
        using (var shadow = Blur(new SKColor(0, 0, 0, 120), 5f))
            c.DrawRoundRect(new SKRect(r.Left, r.Top - 4f, r.Right, r.Bottom - 4f), 26f, 26f, shadow);
        using var body = SKShader.CreateLinearGradient(new SKPoint(0f, r.Bottom), new SKPoint(0f, r.Top),
            new[] { face.WithAlpha(255), deep }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { IsAntialias = true, Shader = body })
            c.DrawRoundRect(r, 24f, 24f, paint);
        // For a height of 120 the body spans -46 to 46 and this shape 2 to 40, so the gloss stops
        // just above the middle and its lower edge stays visible as a faint line.
        using (var sheen = SKShader.CreateLinearGradient(new SKPoint(0f, r.Bottom), new SKPoint(0f, 0f),
                   new[] { Ink.WithAlpha(SKColors.White, 0.28f), Ink.WithAlpha(SKColors.White, 0.02f) }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sheen })
            c.DrawRoundRect(new SKRect(r.Left + 8f, 2f, r.Right - 8f, r.Bottom - 6f), 18f, 18f, paint);
        using (var rim = Stroke(Ink.WithAlpha(GoldLight, 0.85f), 3.5f))
            c.DrawRoundRect(r, 24f, 24f, rim);
        using (var dark = Stroke(new SKColor(0x1A, 0x0E, 0x04, 200), 2f))
            c.DrawRoundRect(Centered(w, h, 10f), 28f, 28f, dark);
    }

    private static void PaintParchment(SKCanvas c, float w, float h)
    {
        var r = Centered(w, h, 32f);
        using (var shadow = Blur(new SKColor(0, 0, 0, 150), 10f))
            c.DrawRoundRect(new SKRect(r.Left + 6f, r.Top - 8f, r.Right + 6f, r.Bottom - 8f), 16f, 16f, shadow);
        // The gradient radius is larger than the sheet, so the darkest brown is approached but not
        // reached. For 900 by 640 the radius is 630, while the lower corners of the rectangle lie
        // about 531 from the centre, or 0.84 of the way.
        using var body = SKShader.CreateRadialGradient(new SKPoint(0f, 40f), w * 0.7f,
            new[] { new SKColor(0xF4, 0xE6, 0xC4), new SKColor(0xE2, 0xC9, 0x96), new SKColor(0xB8, 0x92, 0x5C) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { IsAntialias = true, Shader = body })
            c.DrawRoundRect(r, 14f, 14f, paint);
        // Fibres and stains of an old sheet.
        for (var i = 0; i < 140; i++)
        {
            // Each property of a spot reads its own channel of Ink.Hash, 1 to 5, so that position,
            // opacity and size do not vary in step. Reusing a channel would line them up into a
            // visible pattern.
            var x = (Ink.Hash(i, 1) - 0.5f) * (w - 40f);
            var y = (Ink.Hash(i, 2) - 0.5f) * (h - 40f);
            using var spot = Fill(new SKColor(0x8A, 0x62, 0x2A, (byte)(8 + 18 * Ink.Hash(i, 3))));
            c.DrawOval(x, y, 4f + 22f * Ink.Hash(i, 4), 2f + 8f * Ink.Hash(i, 5), spot);
        }
        using (var edge = Stroke(new SKColor(0x7A, 0x52, 0x20, 200), 4f))
            c.DrawRoundRect(r, 14f, 14f, edge);
        using (var inner = Stroke(new SKColor(0x7A, 0x52, 0x20, 90), 2f))
            c.DrawRoundRect(Centered(w, h, 50f), 8f, 8f, inner);
    }

    /// <summary>
    /// Paints the window's scene first and its border last. Everything between Save and Restore is
    /// clipped to the rounded opening, while the border strokes come after Restore because half of
    /// their width lies outside that opening.
    /// </summary>
    private static void PaintFrame(SKCanvas c, float w, float h)
    {
        var r = Centered(w, h, 20f);
        // The window onto the moon: a dusk sky over a pale crust, behind whatever stands in it.
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0f, r.Top), new SKPoint(0f, r.Bottom),
                   new[] { new SKColor(0x2C, 0x1E, 0x44), new SKColor(0x6A, 0x3C, 0x5A), new SKColor(0xC8, 0x78, 0x58) }, new[] { 0f, 0.62f, 1f }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sky })
            c.DrawRoundRect(r, 26f, 26f, paint);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(r, 26f, 26f);
            c.ClipPath(clip, antialias: true);
        }
        // This disc depends on the clip: centred at (180, 150) with radius 120 it reaches x 300
        // and y 270, past the window's edges at 290 and 260.
        using (var giant = SKShader.CreateLinearGradient(new SKPoint(120f, 240f), new SKPoint(240f, 60f),
                   new[] { new SKColor(0xE8, 0xC0, 0x90, 150), new SKColor(0x9A, 0x60, 0x50, 150) }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = giant })
            c.DrawCircle(180f, 150f, 120f, paint);
        for (var i = 0; i < 40; i++)
        {
            using var star = Fill(new SKColor(0xFF, 0xF6, 0xE0, (byte)(60 + 120 * Ink.Hash(i, 7))));
            // Stars are measured down from the window's upper edge, so a hash between 0 and 1 puts
            // them from y 250 down to y 30, well above the ground line.
            c.DrawCircle((Ink.Hash(i, 8) - 0.5f) * (w - 40f), r.Bottom - 10f - Ink.Hash(i, 9) * 220f, 1f + 1.4f * Ink.Hash(i, 10), star);
        }
        using (var crust = SKShader.CreateLinearGradient(new SKPoint(0f, -120f), new SKPoint(0f, r.Top),
                   new[] { new SKColor(0xB8, 0xAE, 0x9C), new SKColor(0x6E, 0x66, 0x5C) }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = crust })
        using (var ground = new SKPath())
        {
            ground.MoveTo(r.Left, -150f);
            // Two sine waves of different length make an uneven horizon between -166 and -134.
            // Steps of 20 fit the window's width of 580 exactly, so the last point lands on the
            // right edge; with a width that is no multiple of 20 the closing line would slope from
            // the last step to the lower corner.
            for (var x = r.Left; x <= r.Right; x += 20f) ground.LineTo(x, -150f + 10f * MathF.Sin(x * 0.02f) + 6f * MathF.Sin(x * 0.057f));
            ground.LineTo(r.Right, r.Top);
            ground.LineTo(r.Left, r.Top);
            ground.Close();
            c.DrawPath(ground, paint);
        }
        c.Restore();

        // The dark stroke is 16 wide and the gold one over it 9, which leaves 3.5 units of dark
        // edging on each side.
        using (var outer = Stroke(new SKColor(0x20, 0x12, 0x06), 16f))
            c.DrawRoundRect(r, 26f, 26f, outer);
        using (var rim = SKShader.CreateLinearGradient(new SKPoint(0f, r.Bottom), new SKPoint(0f, r.Top), new[] { GoldLight, GoldDark }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9f, Shader = rim })
            c.DrawRoundRect(r, 26f, 26f, paint);
        // Mandible-like hooks at the corners hold the picture.
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The signs mirror one hook into the four corners. For the upper right one the outer
            // curve runs from (284, 184) to (214, 254), pulled towards the corner at (284, 254).
            // The way back is pulled only towards (264, 234), so the hook is thick in its bend and
            // pointed at both ends.
            using var hook = new SKPath();
            var x = sx * (w / 2f - 26f);
            var y = sy * (h / 2f - 26f);
            hook.MoveTo(x, y - sy * 70f);
            hook.QuadTo(x, y, x - sx * 70f, y);
            hook.QuadTo(x - sx * 20f, y - sy * 20f, x, y - sy * 70f);
            using var paint = Fill(Gold);
            c.DrawPath(hook, paint);
            using var line = Stroke(GoldDark, 2f);
            c.DrawPath(hook, line);
        }
    }

    /// <summary>
    /// The inset of 4 leaves room for the outer half of the 3-wide rim, which would otherwise be
    /// cut at the edge of the small picture.
    /// </summary>
    private static void PaintTile(SKCanvas c, float w, float h)
    {
        var r = Centered(w, h, 4f);
        using (var body = SKShader.CreateRadialGradient(new SKPoint(0f, 10f), w * 0.7f, new[] { PlumLight, Night }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = body })
            c.DrawRoundRect(r, 18f, 18f, paint);
        using (var rim = Stroke(Ink.WithAlpha(Gold, 0.7f), 3f))
            c.DrawRoundRect(r, 18f, 18f, rim);
    }

    private static void PaintVignette(SKCanvas c, float w, float h)
    {
        // Fast-forward's tint: golden light creeping in from the edges, the middle left clear. A hair
        // of clear border keeps the picture inside its cell; the battle stretches it past the screen.
        using var glow = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), w * 0.62f,
            new[] { SKColors.Transparent, SKColors.Transparent, new SKColor(0xFF, 0xC0, 0x40, 70), new SKColor(0xFF, 0x90, 0x20, 150) },
            new[] { 0f, 0.6f, 0.86f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = glow };
        c.Save();
        // Squeezing the canvas turns the round gradient into an ellipse that fits a wide picture.
        // The rectangle is therefore given in unsqueezed units: for 640 by 360 its lower edge is
        // -320 + 3.56 = -316.4, which becomes -178 after the scale of 0.5625, leaving the same
        // 2-unit border as at the sides. The glow's radius is 396.8, so the tint reaches 0.8 of
        // its range at the middle of each edge and its full strength towards the corners.
        c.Scale(1f, h / w);
        c.DrawRect(-w / 2f + 2f, -w / 2f + 2f * w / h, w - 4f, w - 4f * w / h, paint);
        c.Restore();
    }

    // ------------------------------------------------------------------ badges

    private static void PaintBadge(SKCanvas c, float size, Action<SKCanvas> glyph)
    {
        // A size of 110 gives a radius of 49. The rim then reaches 51, and the 4 units left take
        // up part of the shadow. The glyph is drawn last, around the same centre, and has to fit
        // within this disc by its own coordinates, since nothing clips it.
        var rad = size / 2f - 6f;
        using (var shadow = Blur(new SKColor(0, 0, 0, 140), 4f))
            c.DrawCircle(2f, -3f, rad, shadow);
        using (var body = SKShader.CreateRadialGradient(new SKPoint(-10f, 14f), rad * 1.4f, new[] { PlumLight, Night }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = body })
            c.DrawCircle(0f, 0f, rad, paint);
        using (var rim = Stroke(Gold, 4f))
            c.DrawCircle(0f, 0f, rad, rim);
        glyph(c);
    }

    private static void PausePath(SKCanvas c)
    {
        using var p = Fill(Cream);
        c.DrawRoundRect(new SKRect(-18f, -22f, -6f, 22f), 3f, 3f, p);
        c.DrawRoundRect(new SKRect(6f, -22f, 18f, 22f), 3f, 3f, p);
    }

    private static void FastPath(SKCanvas c)
    {
        using var p = Fill(Cream);
        // The triangles span -24 to 0 and -2 to 22, so they overlap by 2 units and read as one
        // double arrow.
        foreach (var dx in new[] { -16f, 6f })
        {
            using var tri = new SKPath();
            tri.MoveTo(dx - 8f, -20f);
            tri.LineTo(dx + 16f, 0f);
            tri.LineTo(dx - 8f, 20f);
            tri.Close();
            c.DrawPath(tri, p);
        }
    }

    private static void EyePath(SKCanvas c)
    {
        using var lid = new SKPath();
        // A quadratic curve rises half as far as its control point, so a control at 26 gives a lid
        // 13 high. That is just enough for the iris of radius 10 to fit between the lids.
        lid.MoveTo(-28f, 0f);
        lid.QuadTo(0f, 26f, 28f, 0f);
        lid.QuadTo(0f, -26f, -28f, 0f);
        lid.Close();
        using var white = Fill(Cream);
        c.DrawPath(lid, white);
        using var iris = Fill(new SKColor(0xB0, 0x6A, 0x18));
        c.DrawCircle(0f, 0f, 10f, iris);
        using var pupil = Fill(Night);
        c.DrawCircle(0f, 0f, 5f, pupil);
    }

    private static void GearPath(SKCanvas c)
    {
        using var gear = new SKPath();
        for (var k = 0; k < 32; k++)
        {
            var a = MathF.PI * 2f * (k + 0.5f) / 32f;
            // Points come in pairs, two at radius 31 and then two at 23. Thirty-two points thus
            // make eight teeth with flat tops and flat gaps; another point count should stay a
            // multiple of four, or the last tooth would not match the first.
            var r = (k / 2) % 2 == 0 ? 31f : 23f;
            var pt = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a));
            if (k == 0) gear.MoveTo(pt); else gear.LineTo(pt);
        }
        gear.Close();
        using var hole = new SKPath();
        hole.AddCircle(0f, 0f, 10f);
        // The hole is cut out of the path rather than painted over, so the badge's own gradient
        // shows through the hub.
        using var shape = gear.Op(hole, SKPathOp.Difference);
        using var p = Fill(Cream);
        c.DrawPath(shape, p);
    }

    private static void BackPath(SKCanvas c)
    {
        using var p = Stroke(Cream, 8f);
        using var arrow = new SKPath();
        arrow.MoveTo(16f, 16f);
        arrow.QuadTo(16f, -14f, -12f, -14f);
        c.DrawPath(arrow, p);
        using var head = new SKPath();
        // The head runs from its tip at x -24 to its base at -8, and so covers the round end of
        // the shaft, which reaches to -16.
        head.MoveTo(-24f, -14f);
        head.LineTo(-8f, 0f);
        head.LineTo(-8f, -28f);
        head.Close();
        using var f = Fill(Cream);
        c.DrawPath(head, f);
    }

    // ------------------------------------------------------------------ stat icons

    private static void IconBack(SKCanvas c, SKColor tint, Action glyph)
    {
        // The disc of radius 58 with its 4-wide rim reaches 60 units, inside the 64 that a
        // 128-pixel icon offers. The glyph takes no canvas of its own, so the caller's lambda must
        // draw on the one passed here.
        using (var body = SKShader.CreateRadialGradient(new SKPoint(-12f, 16f), 80f, new[] { tint, Night }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = body })
            c.DrawCircle(0f, 0f, 58f, paint);
        using (var rim = Stroke(Gold, 4f))
            c.DrawCircle(0f, 0f, 58f, rim);
        glyph();
    }

    private static void Heart(SKCanvas c)
    {
        // The outline starts and ends at the lower tip and passes the notch at (0, 16). The right
        // half repeats the left with x negated, so an edit to one side needs the same edit on the
        // other.
        using var p = new SKPath();
        p.MoveTo(0f, -32f);
        p.CubicTo(-44f, 0f, -36f, 34f, -16f, 32f);
        p.CubicTo(-6f, 31f, 0f, 22f, 0f, 16f);
        p.CubicTo(0f, 22f, 6f, 31f, 16f, 32f);
        p.CubicTo(36f, 34f, 44f, 0f, 0f, -32f);
        p.Close();
        using var g = SKShader.CreateLinearGradient(new SKPoint(0f, 34f), new SKPoint(0f, -32f), new[] { new SKColor(0xFF, 0x8A, 0x8A), new SKColor(0xC0, 0x10, 0x20) }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawPath(p, paint);
        using var edge = Stroke(new SKColor(0x3A, 0x04, 0x08), 3f);
        c.DrawPath(p, edge);
    }

    private static void Shield(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(0f, 36f);
        p.LineTo(30f, 24f);
        p.QuadTo(30f, -18f, 0f, -38f);
        p.QuadTo(-30f, -18f, -30f, 24f);
        // Close supplies the last straight edge, from the left shoulder at (-30, 24) up to the
        // middle point at (0, 36).
        p.Close();
        using var g = SKShader.CreateLinearGradient(new SKPoint(-30f, 36f), new SKPoint(30f, -38f), new[] { new SKColor(0xD8, 0xE8, 0xF4), new SKColor(0x58, 0x7A, 0x9A) }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawPath(p, paint);
        using var edge = Stroke(new SKColor(0x10, 0x1A, 0x2A), 3f);
        c.DrawPath(p, edge);
        using var line = Stroke(new SKColor(0x10, 0x1A, 0x2A, 140), 3f);
        c.DrawLine(0f, 30f, 0f, -30f, line);
    }

    private static void Claws(SKCanvas c)
    {
        for (var i = -1; i <= 1; i++)
        {
            using var p = new SKPath();
            // Three slashes stand 18 units apart at -18, 0 and 18. Both curves of a slash meet in
            // a sharp point at the upper end, while Close joins their lower ends with a short
            // blunt edge.
            var x = i * 18f;
            p.MoveTo(x - 8f, -30f);
            p.QuadTo(x + 14f, 0f, x + 4f, 36f);
            p.QuadTo(x + 2f, 4f, x - 16f, -26f);
            p.Close();
            using var paint = Fill(new SKColor(0xF4, 0xEC, 0xDC));
            c.DrawPath(p, paint);
            using var edge = Stroke(new SKColor(0x2A, 0x10, 0x06), 2.5f);
            c.DrawPath(p, edge);
        }
    }

    private static void Burst(SKCanvas c)
    {
        using var p = new SKPath();
        for (var k = 0; k < 16; k++)
        {
            // Sixteen points alternate between radius 40 and 16, giving a star of eight spikes.
            // The added quarter turn makes the first spike point straight up.
            var a = MathF.PI * 2f * k / 16f + MathF.PI / 2f;
            var r = k % 2 == 0 ? 40f : 16f;
            var pt = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a));
            if (k == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        using var g = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), 40f, new[] { GoldLight, new SKColor(0xFF, 0x80, 0x10) }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawPath(p, paint);
        using var edge = Stroke(new SKColor(0x4A, 0x1A, 0x02), 2.5f);
        c.DrawPath(p, edge);
    }

    private static void Drop(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(0f, 38f);
        p.CubicTo(14f, 14f, 28f, 0f, 28f, -12f);
        p.CubicTo(28f, -30f, 14f, -38f, 0f, -38f);
        p.CubicTo(-14f, -38f, -28f, -30f, -28f, -12f);
        p.CubicTo(-28f, 0f, -14f, 14f, 0f, 38f);
        p.Close();
        using var g = SKShader.CreateLinearGradient(new SKPoint(-20f, 30f), new SKPoint(20f, -38f), new[] { new SKColor(0xFF, 0xF0, 0x9A), new SKColor(0xE8, 0x9C, 0x10) }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawPath(p, paint);
        using var edge = Stroke(new SKColor(0x4A, 0x2A, 0x02), 3f);
        c.DrawPath(p, edge);
        using var shine = Fill(Ink.WithAlpha(SKColors.White, 0.7f));
        c.DrawOval(-10f, -8f, 5f, 10f, shine);
    }

    private static void PaintNeurotoxin(SKCanvas c)
    {
        // A swollen green cloud over a splash of venom.
        using (var haze = Blur(new SKColor(0x60, 0xC0, 0x30, 110), 20f))
            c.DrawOval(0f, 0f, 100f, 70f, haze);
        // Each puff is x, y and radius, painted in this order, so the two low ones at the end lie
        // in front of the others.
        var puffs = new[] { (-50f, -10f, 46f), (0f, 20f, 58f), (52f, -4f, 44f), (-20f, -40f, 40f), (30f, -40f, 38f) };
        foreach (var (x, y, r) in puffs)
        {
            // The bright spot lies up and to the left by 0.3 of the radius on each axis. The far
            // rim is then about 1.42 radii from it, beyond the gradient's 1.3, so each puff
            // darkens fully at its lower right and stands out from its neighbours.
            using var g = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y + r * 0.3f), r * 1.3f,
                new[] { new SKColor(0xC8, 0xF4, 0x70), new SKColor(0x4A, 0x9A, 0x1C), new SKColor(0x2A, 0x52, 0x0C) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(x, y, r, paint);
        }
        using var skull = Fill(new SKColor(0x1C, 0x2E, 0x0A, 220));
        c.DrawCircle(-16f, 6f, 9f, skull);
        c.DrawCircle(16f, 6f, 9f, skull);
        c.DrawOval(0f, -16f, 16f, 5f, skull);
    }

    private static void PaintNuke(SKCanvas c)
    {
        using (var haze = Blur(new SKColor(0xFF, 0xF0, 0xC0, 120), 24f))
            c.DrawCircle(0f, 10f, 100f, haze);
        using var pod = new SKPath();
        pod.AddOval(new SKRect(-58f, -86f, 58f, 70f));
        using var g = SKShader.CreateRadialGradient(new SKPoint(-18f, 20f), 110f,
            new[] { new SKColor(0xF8, 0xD8, 0xF0), new SKColor(0xB0, 0x4A, 0x9A), new SKColor(0x4A, 0x12, 0x42) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawPath(pod, paint);
        using var edge = Stroke(new SKColor(0x24, 0x06, 0x20), 5f);
        c.DrawPath(pod, edge);
        // The three blades of the warning sign, in glowing yolk.
        using var sign = Fill(new SKColor(0xFF, 0xE0, 0x40));
        c.DrawCircle(0f, -8f, 10f, sign);
        for (var k = 0; k < 3; k++)
        {
            // The blades point to 90, 210 and 330 degrees and are 60 wide, so the first runs from
            // 60 to 120. Math functions take radians but ArcTo takes degrees, hence the
            // conversion. The arc's rectangle is centred on (0, -8), the same point as the middle
            // disc, so all of these must move together.
            var a = MathF.PI / 2f + k * MathF.PI * 2f / 3f;
            using var blade = new SKPath();
            blade.MoveTo(0f, -8f);
            // The false argument makes ArcTo draw a line from the centre to the start of the arc,
            // and Close draws the other side, which turns the arc into a wedge. Cutting a circle
            // of radius 18 from it leaves a gap of 8 around the middle disc of radius 10.
            blade.ArcTo(new SKRect(-46f, -54f, 46f, 38f), (a * 180f / MathF.PI) - 30f, 60f, false);
            blade.Close();
            using var hole = new SKPath();
            hole.AddCircle(0f, -8f, 18f);
            using var cut = blade.Op(hole, SKPathOp.Difference);
            c.DrawPath(cut, sign);
        }
        using var cap = Fill(new SKColor(0x36, 0x22, 0x18));
        c.DrawRoundRect(new SKRect(-22f, 62f, 22f, 92f), 8f, 8f, cap);
    }

    // ------------------------------------------------------------------ organs

    private static void PaintOrgan(SKCanvas c, string key)
    {
        using (var glow = Blur(new SKColor(0xFF, 0xE8, 0xB0, 70), 30f))
            c.DrawCircle(0f, 0f, 120f, glow);
        // Organs are drawn over a soft glow common to them all. An unknown key does not fail but
        // gets the drawing in the default branch.
        switch (key)
        {
            case "PO": PrimitiveOrgan(c); break;
            case "EH": ExtraHeart(c); break;
            case "EB": ExtraBrain(c); break;
            case "EO": ExtraOvary(c); break;
            case "NAG": NukeGenerator(c); break;
            case "EN": NectarTube(c); break;
            default: SalivaryGland(c); break;
        }
    }

    /// <summary>
    /// Gives an organ part its common look: shadow, three-colour body, dark edge and a small shine.
    /// Everything is placed from the path's bounds, so parts of any size are lit alike from the
    /// upper left. An oval 220 by 160 centred on (0, 10) has its bright spot at (-44, 45.2) and a
    /// gradient radius of 165. The path stays the caller's to dispose.
    /// </summary>
    private static void Flesh(SKCanvas c, SKPath path, SKColor light, SKColor mid, SKColor dark)
    {
        var b = path.Bounds;
        using (var shadow = Blur(new SKColor(0, 0, 0, 120), 10f))
        {
            c.Save();
            c.Translate(6f, -10f);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        using var g = SKShader.CreateRadialGradient(new SKPoint(b.MidX - b.Width * 0.2f, b.MidY + b.Height * 0.22f), MathF.Max(b.Width, b.Height) * 0.75f,
            new[] { light, mid, dark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawPath(path, paint);
        using var edge = Stroke(new SKColor(0x24, 0x08, 0x0C), 5f);
        c.DrawPath(path, edge);
        using var shine = Fill(Ink.WithAlpha(SKColors.White, 0.35f));
        c.DrawOval(b.MidX - b.Width * 0.22f, b.MidY + b.Height * 0.24f, b.Width * 0.1f, b.Height * 0.06f, shine);
    }

    /// <summary>
    /// The first point is the start, and each pair after it is a control point and an end point, so
    /// the count should be odd: three points make one curve, five make two. A leftover point is
    /// ignored, and an empty list throws on the first access.
    /// </summary>
    private static void Vein(SKCanvas c, SKColor color, float width, params SKPoint[] pts)
    {
        using var p = new SKPath();
        p.MoveTo(pts[0]);
        for (var i = 1; i + 1 < pts.Length; i += 2) p.QuadTo(pts[i], pts[i + 1]);
        using var paint = Stroke(color, width);
        c.DrawPath(p, paint);
    }

    private static void PrimitiveOrgan(SKCanvas c)
    {
        // Ink.Blob turns these seven points into the outline, and the resulting path is disposed
        // here after Flesh has used it.
        using var p = Ink.Blob(new[] { new SKPoint(-80f, 10f), new SKPoint(-50f, 80f), new SKPoint(30f, 90f), new SKPoint(90f, 30f), new SKPoint(70f, -60f), new SKPoint(-10f, -90f), new SKPoint(-70f, -60f) });
        Flesh(c, p, new SKColor(0xF0, 0xC8, 0xB8), new SKColor(0xB8, 0x7C, 0x70), new SKColor(0x5A, 0x30, 0x30));
        Vein(c, new SKColor(0x8A, 0x3A, 0x48, 160), 4f, new SKPoint(-50f, -20f), new SKPoint(0f, 20f), new SKPoint(40f, 0f), new SKPoint(60f, -10f), new SKPoint(60f, -40f));
        using var nucleus = Fill(new SKColor(0x6A, 0x3A, 0x52, 200));
        c.DrawCircle(10f, 5f, 22f, nucleus);
    }

    private static void ExtraHeart(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(0f, -100f);
        p.CubicTo(-120f, -20f, -100f, 90f, -40f, 90f);
        p.CubicTo(-14f, 90f, 0f, 70f, 0f, 56f);
        p.CubicTo(0f, 70f, 14f, 90f, 40f, 90f);
        p.CubicTo(100f, 90f, 120f, -20f, 0f, -100f);
        p.Close();
        Flesh(c, p, new SKColor(0xFF, 0x9A, 0x9A), new SKColor(0xC8, 0x22, 0x32), new SKColor(0x5A, 0x06, 0x12));
        Vein(c, new SKColor(0x60, 0x10, 0x40, 190), 6f, new SKPoint(-50f, 60f), new SKPoint(-20f, 0f), new SKPoint(-30f, -50f));
        Vein(c, new SKColor(0x60, 0x10, 0x40, 190), 5f, new SKPoint(40f, 50f), new SKPoint(30f, 0f), new SKPoint(10f, -60f));
        // Arteries rising out of its top.
        using var artery = Stroke(new SKColor(0xB0, 0x30, 0x50), 16f);
        // The arteries are drawn after the body and start inside it at y 80, so their lower ends
        // lie on the flesh and no gap can open between the two.
        c.DrawLine(-20f, 80f, -30f, 118f, artery);
        c.DrawLine(20f, 80f, 34f, 114f, artery);
    }

    private static void ExtraBrain(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(-110f, -70f, 110f, 90f));
        Flesh(c, p, new SKColor(0xFF, 0xD8, 0xE0), new SKColor(0xE0, 0x90, 0xA8), new SKColor(0x7A, 0x36, 0x50));
        var fold = new SKColor(0x8A, 0x3A, 0x5A, 200);
        Vein(c, fold, 5f, new SKPoint(0f, 88f), new SKPoint(10f, 10f), new SKPoint(0f, -68f));
        for (var i = 0; i < 7; i++)
        {
            // Seven rows of folds run from y 60 down to -60. The sign s makes them bulge up and
            // down by turns, and their outer ends move in by 4 units a row, from -90 to -66 on the
            // left. The right side sits 4 lower, which keeps the halves from being exact mirror
            // images.
            var y = 60f - i * 20f;
            var s = i % 2 == 0 ? 1f : -1f;
            Vein(c, fold, 4f, new SKPoint(-90f + i * 4f, y), new SKPoint(-60f, y + 22f * s), new SKPoint(-20f, y));
            Vein(c, fold, 4f, new SKPoint(20f, y - 4f), new SKPoint(60f, y + 20f * s), new SKPoint(90f - i * 4f, y - 4f));
        }
        using var stem = Fill(new SKColor(0xC0, 0x70, 0x88));
        c.DrawRoundRect(new SKRect(-16f, -110f, 16f, -60f), 10f, 10f, stem);
    }

    private static void ExtraOvary(SKCanvas c)
    {
        using var tube = Stroke(new SKColor(0xC8, 0x70, 0x90), 14f);
        using var tubes = new SKPath();
        tubes.MoveTo(-110f, 40f);
        tubes.QuadTo(-60f, 100f, 0f, 30f);
        tubes.QuadTo(60f, 100f, 110f, 40f);
        // The tubes go down first so that the body covers their middle at (0, 30) and the two side
        // eggs cover their ends at (-110, 40) and (110, 40).
        c.DrawPath(tubes, tube);
        using var body = new SKPath();
        body.AddOval(new SKRect(-50f, -90f, 50f, 40f));
        Flesh(c, body, new SKColor(0xFF, 0xC8, 0xD8), new SKColor(0xD0, 0x6A, 0x8E), new SKColor(0x6A, 0x1E, 0x40));
        foreach (var (x, y) in new[] { (-100f, 20f), (100f, 20f) })
        {
            using var egg = new SKPath();
            egg.AddOval(new SKRect(x - 30f, y - 36f, x + 30f, y + 36f));
            Flesh(c, egg, new SKColor(0xFF, 0xF4, 0xD0), new SKColor(0xF0, 0xC8, 0x70), new SKColor(0x9A, 0x6A, 0x20));
        }
        using var eggs = Fill(new SKColor(0xFF, 0xF0, 0xC0, 220));
        foreach (var (x, y) in new[] { (-14f, -20f), (14f, -30f), (0f, -56f), (-10f, 10f) }) c.DrawCircle(x, y, 10f, eggs);
    }

    private static void NukeGenerator(SKCanvas c)
    {
        using var sac = new SKPath();
        sac.AddOval(new SKRect(-100f, -90f, 100f, 80f));
        Flesh(c, sac, new SKColor(0xE8, 0xD0, 0xF0), new SKColor(0x9A, 0x5A, 0xB0), new SKColor(0x3A, 0x14, 0x4A));
        // The last colour has an alpha of 0, so the glowing core melts into the sac without a hard
        // rim.
        using var core = SKShader.CreateRadialGradient(new SKPoint(0f, -4f), 48f, new[] { new SKColor(0xFF, 0xFF, 0xE0), new SKColor(0xFF, 0xE0, 0x40), new SKColor(0xFF, 0x90, 0x10, 0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = core };
        c.DrawCircle(0f, -4f, 48f, paint);
        for (var k = 0; k < 6; k++)
        {
            // Six veins leave the core's edge at radius 48, 60 degrees apart. Their control point
            // is turned a further 0.3 radians, which makes them all curl the same way, and they
            // end on an ellipse of 90 by 78 that follows the flatter shape of the sac.
            var a = k * MathF.PI / 3f;
            Vein(c, new SKColor(0x5A, 0x20, 0x6A, 200), 5f, new SKPoint(48f * MathF.Cos(a), -4f + 48f * MathF.Sin(a)),
                new SKPoint(70f * MathF.Cos(a + 0.3f), -4f + 70f * MathF.Sin(a + 0.3f)), new SKPoint(90f * MathF.Cos(a), -4f + 78f * MathF.Sin(a)));
        }
    }

    private static void NectarTube(SKCanvas c)
    {
        using var tube = new SKPath();
        tube.MoveTo(-30f, 110f);
        tube.CubicTo(-80f, 40f, 60f, 0f, 20f, -60f);
        tube.CubicTo(10f, -80f, -30f, -90f, -40f, -110f);
        // One path is stroked four times from wide to narrow, each stroke covering the middle of
        // the last. That leaves 5 units of wall and 12 of flesh on each side of the nectar. Drawn
        // in another order, the wider strokes would hide the narrow ones.
        using var wall = Stroke(new SKColor(0x5A, 0x34, 0x10), 58f);
        c.DrawPath(tube, wall);
        using var flesh = Stroke(new SKColor(0xE8, 0xB0, 0x70), 48f);
        c.DrawPath(tube, flesh);
        using var nectar = Stroke(new SKColor(0xFF, 0xC8, 0x2A), 24f);
        c.DrawPath(tube, nectar);
        using var shine = Stroke(Ink.WithAlpha(SKColors.White, 0.55f), 6f);
        c.DrawPath(tube, shine);
        using var drop = new SKPath();
        // The drop starts just under the tube's lower end at (-40, -110) and hangs down to -140,
        // close to the picture's lower limit of -150.
        drop.MoveTo(-40f, -112f);
        drop.CubicTo(-22f, -126f, -30f, -140f, -40f, -140f);
        drop.CubicTo(-50f, -140f, -58f, -126f, -40f, -112f);
        using var honey = Fill(new SKColor(0xFF, 0xD0, 0x3A));
        c.DrawPath(drop, honey);
    }

    private static void SalivaryGland(SKCanvas c)
    {
        var lobes = new[] { (-50f, 30f, 48f), (20f, 50f, 52f), (60f, -10f, 44f), (-10f, -30f, 50f), (-60f, -40f, 36f) };
        // Each lobe gets its own shadow and edge from Flesh, so a later lobe casts its shadow on
        // the earlier ones and the cluster looks piled up. The order of the list decides which
        // lobe lies in front.
        foreach (var (x, y, r) in lobes)
        {
            using var lobe = new SKPath();
            lobe.AddCircle(x, y, r);
            Flesh(c, lobe, new SKColor(0xF0, 0xF4, 0xC0), new SKColor(0xA8, 0xC0, 0x50), new SKColor(0x3E, 0x52, 0x14));
        }
        using var duct = Stroke(new SKColor(0x7A, 0x9A, 0x30), 12f);
        c.DrawLine(40f, -50f, 90f, -110f, duct);
        using var spit = Fill(new SKColor(0xC8, 0xF0, 0x60, 220));
        c.DrawCircle(96f, -120f, 12f, spit);
        c.DrawCircle(110f, -100f, 7f, spit);
    }
}
