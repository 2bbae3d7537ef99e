/*
 * Holds a colour as four floats and converts it to and from packed bytes and text. Nothing clamps
 * the channels on construction or in the product, so values outside [0, 1] survive until ToRgba32
 * limits them. TryParse goes through FromBytes for hex text and the shared constants for most
 * names.
 */
using System.Globalization;

namespace Broodmoon.Engine;

/// <summary>A colour with float channels in [0, 1], straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Holding t in range keeps the result between x and y: t = 1.5 gives y, not a colour past
        // it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public uint ToRgba32()
    {
        // Rounds before clamping, so 0.5 becomes 128 and 1.2 (306) becomes 255 instead of spilling
        // into the next channel's bits.
        static uint C(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red lands in the lowest byte and alpha in the highest, the reverse of the hex order
        // TryParse reads.
        return C(r) | (C(g) << 8) | (C(b) << 16) | (C(a) << 24);
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names, as rich-text tags use them.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves white in the out value.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        text = text.Trim().Trim('"');
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            // Six digits gain an opaque alpha byte: FF8000 becomes FF8000FF, read below as 255,
            // 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "yellow": color = Yellow; return true;
            case "grey":
            case "gray": color = Gray; return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "blue": color = new Color(0f, 0f, 1f); return true;
            default: return false;
        }
    }
}
