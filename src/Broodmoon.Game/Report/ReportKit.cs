using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.Report;

/// <summary>
/// The report's drawing kit: boxes and labels placed from their parent's top-left corner in
/// reference pixels (y downwards, as the layout is sketched), the report's colours, and the
/// numbers and times as the report writes them.
/// </summary>
internal static class ReportKit
{
    public static readonly Color Gold = new(1f, 0.86f, 0.42f);
    public static readonly Color Cream = new(1f, 0.95f, 0.84f);
    public static readonly Color Muted = new(0.78f, 0.72f, 0.80f);
    public static readonly Color Frame = new(0.92f, 0.78f, 0.36f, 0.95f);
    public static readonly Color Ink = new(0.08f, 0.055f, 0.10f, 0.97f);
    public static readonly Color Pane = new(0.15f, 0.11f, 0.19f, 0.92f);
    public static readonly Color Grid = new(1f, 1f, 1f, 0.09f);
    public static readonly Color Axis = new(1f, 1f, 1f, 0.28f);

    // The swarms' own colours, bright yellow-green against a deeper violet-rose: apart in
    // lightness as well as hue, so they read apart for every eye, on the dark panes too.
    public static readonly Color Player = new(0.78f, 0.90f, 0.30f);
    public static readonly Color Enemy = new(0.80f, 0.36f, 0.72f);

    /// <summary>A colour with a share of it let through to the pane: see-through for fills.</summary>
    public static Color Dim(Color c, float alpha) => c.WithAlpha(alpha);

    /// <summary>A colour muted toward the pane but solid, for a line: a see-through one would bead where its pieces overlap.</summary>
    public static Color Muffled(Color c, float share) => new(
        Pane.r + (c.r - Pane.r) * share, Pane.g + (c.g - Pane.g) * share, Pane.b + (c.b - Pane.b) * share, 1f);

    /// <summary>A rectangle of a parent, its top-left corner at (x, y) down from the parent's.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Ui.Rect(name, parent, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h));
        rt.pivot = new Vector2(0f, 1f);
        return rt;
    }

    public static Image Fill(string name, Transform parent, float x, float y, float w, float h, Color color)
    {
        var img = Box(name, parent, x, y, w, h).sceneObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Box(name, parent, x, y, w, h).sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A time of the battle as the report writes it: m:ss.</summary>
    public static string Clock(float seconds)
    {
        var s = Math.Max(0, (int)MathF.Round(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    public static string Number(float v) => v >= 9999.5f
        ? (v / 1000f).ToString(v >= 99_500f ? "0" : "0.0", CultureInfo.InvariantCulture) + "k"
        : MathF.Round(v).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The smallest round number (1, 2 or 5 times a power of ten, times the steps) at or above a value, for an axis's top.</summary>
    public static float NiceTop(float value, int steps)
    {
        if (!(value > 0f)) return steps;
        var raw = value / steps;
        var power = MathF.Pow(10f, MathF.Floor(MathF.Log10(raw)));
        foreach (var m in new[] { 1f, 2f, 2.5f, 5f, 10f })
            if (m * power >= raw - 1e-4f) return MathF.Max(steps, m * power * steps);
        return 10f * power * steps;
    }
}
