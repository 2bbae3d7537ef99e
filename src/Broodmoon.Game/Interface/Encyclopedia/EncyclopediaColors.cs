using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The encyclopedia's pages are dark; a word its texts colour blue, dark green or purple would
/// sink into them. Each tag colour is drawn lighter until it reads, keeping its hue, so "飞行" is
/// still plainly blue and "中毒" plainly green.
/// </summary>
public static class EncyclopediaColors
{
    /// <summary>The least brightness a coloured word is drawn with.</summary>
    public const float MinLuminance = 0.5f;

    public static Color Readable(Color c)
    {
        var lum = Luminance(c);
        if (lum >= MinLuminance) return c;
        // Blend toward white just enough to reach the brightness; the hue stays.
        var t = (MinLuminance - lum) / (1f - lum);
        return new Color(c.r + (1f - c.r) * t, c.g + (1f - c.g) * t, c.b + (1f - c.b) * t, c.a);
    }

    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
