using System.Numerics;

namespace Broodmoon.Engine;

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text in the interface, laid out in its rectangle: size in reference pixels, colour,
/// alignment, word wrap, and colour/size/bold tags when <see cref="supportRichText"/> is on.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public bool supportRichText = true;
    public float lineSpacing = 1f;

    /// <summary>Turns the colours the text's tags name into the ones drawn (none draws them as named).</summary>
    public Func<Color, Color>? tagColors;

    /// <summary>The runs as shown, with their styles (font sizes in reference pixels).</summary>
    public List<TextRun> ParseRuns() => RichText.Parse(text, color * stateTint, fontSize, fontStyle == FontStyle.Bold, supportRichText, tagColors);

    /// <summary>Width of the longest line in reference pixels, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            var measure = gameLoop.Interface.Measure;
            var best = 0f;
            var line = 0f;
            foreach (var r in ParseRuns())
            {
                var parts = r.text.Split('\n');
                for (var i = 0; i < parts.Length; i++)
                {
                    if (i > 0) { best = MathF.Max(best, line); line = 0; }
                    if (parts[i].Length > 0) line += measure(parts[i], r.size);
                }
            }
            return MathF.Max(best, line);
        }
    }

    /// <summary>The runs placed in a screen rectangle at a pixel scale (what <see cref="Emit"/> draws).</summary>
    public List<PlacedRun> Layout(Rect screenRect, float pixelScale, float alpha = 1f)
    {
        var runs = ParseRuns();
        if (alpha < 1f)
            for (var i = 0; i < runs.Count; i++) runs[i] = runs[i] with { color = runs[i].color with { a = runs[i].color.a * alpha } };
        return TextLayout.Place(runs, screenRect, alignment, horizontalOverflow == HorizontalWrapMode.Wrap, pixelScale, lineSpacing, gameLoop.Interface.Measure);
    }

    internal override void Emit(RenderFrame frame, in ElementGeometry g)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var p in Layout(g.ScreenRect, g.PixelScale, g.Alpha))
        {
            if (p.color.a <= 0f) continue;
            frame.AddInterfaceText(p.text, p.topLeft, p.pixelSize, p.color, p.bold);
        }
    }
}
