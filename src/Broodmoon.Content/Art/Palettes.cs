using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>The colours of one swarm. Every painter takes its tones from here and nowhere else.</summary>
public sealed record SidePalette(
    string Name,
    SKColor ShellDark,
    SKColor ShellMid,
    SKColor ShellLight,
    SKColor Belly,
    SKColor Accent,
    SKColor AccentLight,
    SKColor Eye,
    SKColor Outline,
    SKColor Rim,
    SKColor Wing,
    SKColor Leg,
    SKColor Goo)
{
    /// <summary>The body tones a player reads a side by (used by the colour-blindness check).</summary>
    public IEnumerable<SKColor> BodyTones => new[] { ShellMid, ShellLight, Belly, Accent };
}

/// <summary>
/// The two swarms: the player's warm greens and yellows, bright; the enemy's violets and reds,
/// deep. They differ in lightness as well as hue, so a player who cannot tell red from green
/// still sees light bugs against dark ones.
/// </summary>
public static class Palettes
{
    public static readonly SidePalette Player = new(
        "player",
        ShellDark: new SKColor(0x4A, 0x7A, 0x1E),
        ShellMid: new SKColor(0x9A, 0xCB, 0x3C),
        ShellLight: new SKColor(0xE4, 0xF5, 0x7A),
        Belly: new SKColor(0xD9, 0xE6, 0x8A),
        Accent: new SKColor(0xF6, 0xCF, 0x2E),
        AccentLight: new SKColor(0xFF, 0xF3, 0xA6),
        Eye: new SKColor(0xFF, 0xF6, 0xC8),
        Outline: new SKColor(0x16, 0x22, 0x0C),
        Rim: new SKColor(0xFF, 0xFF, 0xD8),
        Wing: new SKColor(0xE8, 0xFF, 0xC0, 0x90),
        Leg: new SKColor(0x3A, 0x52, 0x1A),
        Goo: new SKColor(0xC8, 0xF0, 0x40));

    public static readonly SidePalette Enemy = new(
        "enemy",
        ShellDark: new SKColor(0x24, 0x0C, 0x36),
        ShellMid: new SKColor(0x5E, 0x22, 0x7A),
        ShellLight: new SKColor(0x9A, 0x48, 0xB4),
        Belly: new SKColor(0x7A, 0x2A, 0x52),
        Accent: new SKColor(0xC4, 0x1E, 0x3A),
        AccentLight: new SKColor(0xF0, 0x60, 0x70),
        Eye: new SKColor(0xFF, 0x50, 0x40),
        Outline: new SKColor(0x0C, 0x03, 0x12),
        Rim: new SKColor(0xE8, 0x9A, 0xFF),
        Wing: new SKColor(0xC0, 0x90, 0xE0, 0x80),
        Leg: new SKColor(0x2A, 0x10, 0x30),
        Goo: new SKColor(0xB0, 0x20, 0x60));

    public static SidePalette For(bool enemy) => enemy ? Enemy : Player;

    // ------------------------------------------------------------ colour science for the checks

    private static float ToLinear(byte c)
    {
        var v = c / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static float ToSrgb(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }

    /// <summary>The colour as a deuteranope sees it (full severity, linear RGB simulation).</summary>
    public static SKColor Deuteranopia(SKColor c)
    {
        var r = ToLinear(c.Red);
        var g = ToLinear(c.Green);
        var b = ToLinear(c.Blue);
        var r2 = 0.367322f * r + 0.860646f * g - 0.227968f * b;
        var g2 = 0.280085f * r + 0.672501f * g + 0.047413f * b;
        var b2 = -0.011820f * r + 0.042940f * g + 0.968881f * b;
        return new SKColor(
            (byte)Math.Round(ToSrgb(r2) * 255f),
            (byte)Math.Round(ToSrgb(g2) * 255f),
            (byte)Math.Round(ToSrgb(b2) * 255f),
            c.Alpha);
    }

    /// <summary>CIE L* lightness, 0 (black) to 100 (white).</summary>
    public static float Lightness(SKColor c)
    {
        var y = 0.2126f * ToLinear(c.Red) + 0.7152f * ToLinear(c.Green) + 0.0722f * ToLinear(c.Blue);
        return y > 216f / 24389f ? 116f * MathF.Cbrt(y) - 16f : y * 24389f / 27f;
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}
