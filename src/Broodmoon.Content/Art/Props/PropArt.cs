using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>The pictures that are not unit kinds: shadows, and (in their own files) queens, eggs, the worm and the rest.</summary>
public static partial class PropArt
{
    public static void Build(ArtCatalog cat)
    {
        BuildBasics(cat);
        BuildShadows(cat);
        BuildRocketBlast(cat);
        BuildQueens(cat);
        BuildEggs(cat);
        BuildWorm(cat);
        BuildProjectiles(cat);
        BuildBee(cat);
        BuildBombFruit(cat);
        BuildQueenToxin(cat);
        WeaponArt.Build(cat);
        BuildWorld(cat);
        HudArt.Build(cat);
    }

    private static Pose Still => new();

    private static StatePlan Single(string name) => Motions.Sequence(name, false, new[] { (Still, 1f) });

    /// <summary>A sheet with one still picture, registered as a sprite.</summary>
    internal static Sprite Picture(ArtCatalog cat, string path, FrameBox box, float objectScale, Action<SKCanvas> paint, Engine.FilterMode filter = Engine.FilterMode.Bilinear)
    {
        var sheet = cat.AddSheet(new SheetPlan
        {
            Name = path,
            Box = box,
            ObjectScale = objectScale,
            Paint = (c, _) => paint(c),
            States = new[] { Single(path) },
            Filter = filter,
        });
        cat.AddSprite(path, sheet.Frames[0]);
        return sheet.Frames[0];
    }

    private static void BuildBasics(ArtCatalog cat)
    {
        var white = new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, ArtNames.White);
        cat.AddSprite(ArtNames.White, new Sprite(white, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 1f, ArtNames.White));
        Picture(cat, ArtNames.Shadow, new FrameBox(0.6f, 0.6f, 0.25f, 0.25f), 1f, c => Ink.SoftShadow(c, 0f, 0f, 0.5f, 0.16f, 0.8f));
    }

    /// <summary>Ground shadows of the flyers: soft shapes that show the wings' span.</summary>
    private static void BuildShadows(ArtCatalog cat)
    {
        Picture(cat, ArtNames.ZapperShadow, new FrameBox(1f, 1f, 0.35f, 0.35f), 1f, c => WingShadow(c, 0.75f, 0.14f, 0f));
        Picture(cat, ArtNames.StormSquidShadow, new FrameBox(1f, 1f, 0.35f, 0.35f), 2f, c => WingShadow(c, 0.7f, 0.18f, 0f));
        Picture(cat, ArtNames.SkyQueenShadow, new FrameBox(1.4f, 1.4f, 0.4f, 0.4f), 1.5f, c => WingShadow(c, 1.1f, 0.2f, 0f));

        // The bombers' shadows flap with their wings while they climb.
        var shadowAnim = cat.Controller(ArtNames.ShadowAnimator);
        foreach (var (name, span) in new[] { (ArtNames.MiniBomberShadow, 0.8f), (ArtNames.MegaBomberShadow, 1.2f) })
        {
            var frames = new List<(Pose, float)>();
            for (var i = 0; i < 6; i++) frames.Add((new Pose { Flap = i / 6f }, 0.05f));
            var sheet = cat.AddSheet(new SheetPlan
            {
                Name = name,
                Box = new FrameBox(span + 0.4f, span + 0.4f, 0.4f, 0.4f),
                ObjectScale = 1.5f,
                Paint = (c, p) => WingShadow(c, span, 0.18f, p.Flap),
                States = new[] { Motions.Sequence(name, true, frames) },
            });
            foreach (var (state, clip) in sheet.Clips) shadowAnim.Add(clip, state);
            cat.AddSprite(name, sheet.Frames[0]);
        }
    }

    private static void WingShadow(SKCanvas c, float span, float depth, float flap)
    {
        // Dark at heart: the flight pales it with height, and it must still read on the pale crust from cruise height.
        Ink.SoftShadow(c, 0f, 0f, span * 0.45f, depth, 0.9f);
        var w = span * (0.55f + 0.45f * MathF.Abs(MathF.Cos(flap * MathF.PI * 2f)));
        Ink.SoftShadow(c, -span * 0.05f, depth * 0.2f, w, depth * 0.55f, 0.55f);
    }
}
