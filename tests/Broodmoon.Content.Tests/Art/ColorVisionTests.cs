using Broodmoon.Content.Art;
using SkiaSharp;

namespace Broodmoon.Content.Tests.Art;

/// <summary>
/// The two swarms must be told apart at a glance by every player, those with a red-green colour
/// blindness too: their body colours stay apart in lightness, and their shells in hue, as normal
/// vision, deuteranopia and protanopia see them.
/// </summary>
public class ColorVisionTests
{
    public static TheoryData<string> Visions => new() { "normal", nameof(ColorBlindness.Deuteranopia), nameof(ColorBlindness.Protanopia) };

    private static SKColor Seen(SKColor c, string vision) =>
        vision == "normal" ? c : ColorVision.Simulate(c, Enum.Parse<ColorBlindness>(vision));

    [Theory]
    [MemberData(nameof(Visions))]
    public void The_two_sides_stay_apart_in_lightness_and_hue(string vision)
    {
        var player = Palettes.Player.BodyTones.ToArray();
        var enemy = Palettes.Enemy.BodyTones.ToArray();
        Assert.Equal(player.Length, enemy.Length);
        for (var i = 0; i < player.Length; i++)
        {
            var p = ColorVision.Lch(Seen(player[i], vision));
            var e = ColorVision.Lch(Seen(enemy[i], vision));
            // Lightness alone tells them apart, even where the hues meet (the yellow and red accents under deuteranopia).
            Assert.True(MathF.Abs(p.Lightness - e.Lightness) >= 25f, $"{vision}, tone {i}: lightness {p.Lightness:F0} against {e.Lightness:F0}");
        }
        foreach (var (ps, es) in new[] { (Palettes.Player.ShellMid, Palettes.Enemy.ShellMid), (Palettes.Player.ShellLight, Palettes.Enemy.ShellLight) })
        {
            var p = ColorVision.Lch(Seen(ps, vision));
            var e = ColorVision.Lch(Seen(es, vision));
            Assert.True(ColorVision.HueDistance(p.Hue, e.Hue) >= 90f, $"{vision}: shell hues {p.Hue:F0}° and {e.Hue:F0}°");
        }
    }

    public static TheoryData<SKColor, SKColor, string> Known => new()
    {
        // Grey stays grey and the ends of the scale stay where they are.
        { SKColors.White, SKColors.White, "white" },
        { SKColors.Black, SKColors.Black, "black" },
        { new SKColor(128, 128, 128), new SKColor(128, 128, 128), "grey" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Neutral_colours_look_the_same_to_everyone(SKColor colour, SKColor expected, string name)
    {
        foreach (var kind in Enum.GetValues<ColorBlindness>())
        {
            var seen = ColorVision.Simulate(colour, kind);
            Assert.True(Math.Abs(seen.Red - expected.Red) <= 1 && Math.Abs(seen.Green - expected.Green) <= 1 && Math.Abs(seen.Blue - expected.Blue) <= 1,
                $"{name} seen as {seen} with {kind}");
        }
    }

    [Fact]
    public void Red_and_green_that_differ_only_in_hue_meet_for_a_red_green_colour_blind_viewer()
    {
        // The simulation must really take the red-green difference away, or the check above proves nothing.
        var red = new SKColor(200, 90, 40);
        var green = new SKColor(110, 130, 40);
        Assert.True(ColorVision.HueDistance(ColorVision.Lch(red).Hue, ColorVision.Lch(green).Hue) > 50f);
        foreach (var kind in Enum.GetValues<ColorBlindness>())
        {
            var r = ColorVision.Lch(ColorVision.Simulate(red, kind));
            var g = ColorVision.Lch(ColorVision.Simulate(green, kind));
            Assert.True(ColorVision.HueDistance(r.Hue, g.Hue) < 20f, $"{kind}: {r.Hue:F0}° and {g.Hue:F0}°");
        }
    }

    [Fact]
    public void A_picture_preview_matches_the_colour_by_colour_simulation_and_keeps_alpha()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(3, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, Palettes.Player.ShellMid);
        bitmap.SetPixel(1, 0, Palettes.Enemy.Accent);
        bitmap.SetPixel(2, 0, new SKColor(30, 200, 90, 0));
        using var seen = ColorVision.Simulate(bitmap, ColorBlindness.Deuteranopia);
        Assert.Equal(ColorVision.Simulate(Palettes.Player.ShellMid, ColorBlindness.Deuteranopia), seen.GetPixel(0, 0));
        Assert.Equal(ColorVision.Simulate(Palettes.Enemy.Accent, ColorBlindness.Deuteranopia), seen.GetPixel(1, 0));
        Assert.Equal(0, seen.GetPixel(2, 0).Alpha);
    }
}
