using System.Numerics;
using System.Text;

namespace Broodmoon.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>A laid-out run: its text, the top-left of its line box in screen pixels, its pixel size.</summary>
public readonly record struct PlacedRun(string text, Vector2 topLeft, float pixelSize, Color color, bool bold);

/// <summary>
/// Lays styled runs out in a screen rectangle: hard line breaks, word wrap (Chinese breaks
/// between any two characters, Latin between words), then alignment of each line and of the
/// block. Runs of different sizes on one line share its bottom.
/// </summary>
public static class TextLayout
{
    private readonly record struct Piece(string Text, int Style, float Width);

    public static List<PlacedRun> Place(IReadOnlyList<TextRun> runs, Rect box, TextAnchor anchor, bool wrap, float pixelScale,
        float lineSpacing, Func<string, float, float> measure)
    {
        var placed = new List<PlacedRun>();
        if (runs.Count == 0) return placed;

        // Break into hard lines of pieces; each piece is one word (or one wide character) of one run.
        var lines = new List<List<Piece>> { new() };
        for (var ri = 0; ri < runs.Count; ri++)
        {
            var t = runs[ri].text;
            var px = runs[ri].size * pixelScale;
            var start = 0;
            for (var k = 0; k <= t.Length; k++)
            {
                var atEnd = k == t.Length;
                var isBreak = !atEnd && t[k] == '\n';
                var cut = atEnd || isBreak || (k > start && BreakBefore(t, k));
                if (cut && k > start)
                {
                    var s = t[start..k].Replace("\r", "");
                    if (s.Length > 0) lines[^1].Add(new Piece(s, ri, measure(s, px)));
                    start = k;
                }
                if (isBreak)
                {
                    lines.Add(new List<Piece>());
                    start = k + 1;
                }
            }
        }

        // Wrap each hard line to the box width.
        var visual = new List<List<Piece>>();
        foreach (var line in lines)
        {
            var cur = new List<Piece>();
            var width = 0f;
            foreach (var p in line)
            {
                if (wrap && box.width > 0 && cur.Count > 0 && width + TrimmedWidth(p, runs, pixelScale, measure) > box.width + 0.01f)
                {
                    visual.Add(cur);
                    cur = new List<Piece>();
                    width = 0f;
                    if (string.IsNullOrWhiteSpace(p.Text)) continue; // a space that broke the line is not drawn
                }
                cur.Add(p);
                width += p.Width;
            }
            visual.Add(cur);
        }

        // Line heights, then the block's top edge by the vertical alignment.
        var heights = new float[visual.Count];
        var total = 0f;
        var baseSize = runs[0].size * pixelScale;
        for (var i = 0; i < visual.Count; i++)
        {
            var h = 0f;
            foreach (var p in visual[i]) h = MathF.Max(h, runs[p.Style].size * pixelScale);
            if (h <= 0) h = baseSize;
            heights[i] = h * (lineSpacing > 0 ? lineSpacing : 1f);
            total += heights[i];
        }
        var v = (int)anchor / 3;
        var hz = (int)anchor % 3;
        var top = v switch
        {
            0 => box.yMax,
            1 => box.center.Y + total / 2,
            _ => box.yMin + total,
        };

        for (var i = 0; i < visual.Count; i++)
        {
            var merged = Merge(visual[i], runs, pixelScale, measure);
            var lineWidth = 0f;
            foreach (var m in merged) lineWidth += m.Width;
            var x = hz switch
            {
                0 => box.xMin,
                1 => box.center.X - lineWidth / 2,
                _ => box.xMax - lineWidth,
            };
            var lineBottom = top - heights[i];
            foreach (var m in merged)
            {
                var r = runs[m.Style];
                var px = r.size * pixelScale;
                placed.Add(new PlacedRun(m.Text, new Vector2(x, lineBottom + px), px, r.color, r.bold));
                x += m.Width;
            }
            top = lineBottom;
        }
        return placed;
    }

    private static float TrimmedWidth(Piece p, IReadOnlyList<TextRun> runs, float pixelScale, Func<string, float, float> measure)
    {
        var t = p.Text.TrimEnd();
        if (t.Length == p.Text.Length) return p.Width;
        return t.Length == 0 ? 0 : measure(t, runs[p.Style].size * pixelScale);
    }

    /// <summary>Neighbouring pieces of one style become one run; the line's trailing spaces go.</summary>
    private static List<Piece> Merge(List<Piece> line, IReadOnlyList<TextRun> runs, float pixelScale, Func<string, float, float> measure)
    {
        var result = new List<Piece>();
        var sb = new StringBuilder();
        var style = -1;
        void Flush()
        {
            if (sb.Length > 0 && style >= 0)
                result.Add(new Piece(sb.ToString(), style, 0));
            sb.Clear();
        }
        foreach (var p in line)
        {
            if (p.Style != style) { Flush(); style = p.Style; }
            sb.Append(p.Text);
        }
        Flush();
        if (result.Count > 0) result[^1] = result[^1] with { Text = result[^1].Text.TrimEnd() };
        for (var i = 0; i < result.Count; i++)
            result[i] = result[i] with { Width = result[i].Text.Length == 0 ? 0 : measure(result[i].Text, runs[result[i].Style].size * pixelScale) };
        result.RemoveAll(p => p.Text.Length == 0);
        return result;
    }

    /// <summary>A line may break before a wide character, after one, or where a word starts after a space.</summary>
    private static bool BreakBefore(string t, int k)
    {
        var prev = t[k - 1];
        var ch = t[k];
        if (IsWide(ch) || IsWide(prev)) return !IsClosingPunctuation(ch);
        return char.IsWhiteSpace(prev) && !char.IsWhiteSpace(ch);
    }

    internal static bool IsWide(char c) => c >= 0x2E80;

    // Punctuation that must not start a line stays with the character before it.
    private static bool IsClosingPunctuation(char c) => "，。、！？；：）」』》〉”’…,.!?;:)".Contains(c);

    /// <summary>The fallback measure when the host gave none: 0.55 of the size for narrow characters, the full size for wide ones.</summary>
    public static float ApproximateWidth(string text, float pixelSize)
    {
        var w = 0f;
        foreach (var c in text) w += (c < 0x80 ? 0.55f : 1f) * pixelSize;
        return w;
    }
}
