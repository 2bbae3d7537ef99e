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
        foreach (var p in LaidOut(g))
        {
            if (p.color.a <= 0f) continue;
            frame.AddInterfaceText(p.text, p.topLeft, p.pixelSize, p.color, p.bold);
        }
    }

    // The last layout drawn and all it was made from. Most texts stand still frame after frame,
    // and laying one out parses its tags and breaks it into words anew: it is laid out again only
    // when the text, a setting, its rectangle or its fade changed.
    private List<PlacedRun>? _drawn;
    private string? _drawnText;
    private Color _drawnColor;
    private int _drawnSize;
    private FontStyle _drawnStyle;
    private bool _drawnRich;
    private Func<Color, Color>? _drawnTags;
    private TextAnchor _drawnAlignment;
    private HorizontalWrapMode _drawnWrap;
    private float _drawnSpacing;
    private Rect _drawnRect;
    private float _drawnScale;
    private float _drawnAlpha;
    private Func<string, float, float>? _drawnMeasure;

    private List<PlacedRun> LaidOut(in ElementGeometry g)
    {
        var colour = color * stateTint;
        var measure = gameLoop.Interface.Measure;
        if (_drawn is not null && string.Equals(_drawnText, text, StringComparison.Ordinal) && _drawnColor == colour && _drawnSize == fontSize
            && _drawnStyle == fontStyle && _drawnRich == supportRichText && ReferenceEquals(_drawnTags, tagColors) && _drawnAlignment == alignment
            && _drawnWrap == horizontalOverflow && _drawnSpacing.Equals(lineSpacing) && _drawnRect == g.ScreenRect && _drawnScale.Equals(g.PixelScale)
            && _drawnAlpha.Equals(g.Alpha) && ReferenceEquals(_drawnMeasure, measure))
            return _drawn;
        _drawn = Layout(g.ScreenRect, g.PixelScale, g.Alpha);
        _drawnText = text;
        _drawnColor = colour;
        _drawnSize = fontSize;
        _drawnStyle = fontStyle;
        _drawnRich = supportRichText;
        _drawnTags = tagColors;
        _drawnAlignment = alignment;
        _drawnWrap = horizontalOverflow;
        _drawnSpacing = lineSpacing;
        _drawnRect = g.ScreenRect;
        _drawnScale = g.PixelScale;
        _drawnAlpha = g.Alpha;
        _drawnMeasure = measure;
        return _drawn;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A copy lays itself out; it must never draw from (or into) its template's list.
        _drawn = null;
        _drawnText = null;
    }
}
