using System.Globalization;
using System.Text;

namespace Broodmoon.Engine;

/// <summary>A piece of text in one style; it may hold line breaks.</summary>
public readonly record struct TextRun(string text, Color color, float size, bool bold);

/// <summary>
/// Splits marked-up text into styled runs. Known tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;,
/// &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt; with their closing tags. Any other
/// well-formed tag is dropped; a '&lt;' that does not start a tag is shown as it is. Bad input
/// never throws: a colour or size that cannot be read keeps the current one, and a stray
/// closing tag is ignored.
/// </summary>
public static class RichText
{
    private const int LongestTag = 128;

    // The colour names text tags understand, with the values texts are written against.
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff),
        ["cyan"] = Hex(0x00ffff),
        ["black"] = Hex(0x000000),
        ["blue"] = Hex(0x0000ff),
        ["brown"] = Hex(0xa52a2a),
        ["darkblue"] = Hex(0x0000a0),
        ["fuchsia"] = Hex(0xff00ff),
        ["magenta"] = Hex(0xff00ff),
        ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["lightblue"] = Hex(0xadd8e6),
        ["lime"] = Hex(0x00ff00),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500),
        ["purple"] = Hex(0x800080),
        ["red"] = Hex(0xff0000),
        ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080),
        ["white"] = Hex(0xffffff),
        ["yellow"] = Hex(0xffff00),
    };

    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Reads a tag colour: a name, #RGB, #RRGGBB or #RRGGBBAA (quotes allowed).</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        var v = value.Trim().Trim('"', '\'');
        if (Names.TryGetValue(v, out color)) return true;
        if (v.Length == 4 && v[0] == '#' && uint.TryParse(v.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s))
        {
            color = Color.FromBytes((byte)(((s >> 8) & 0xF) * 17), (byte)(((s >> 4) & 0xF) * 17), (byte)((s & 0xF) * 17));
            return true;
        }
        return Color.TryParse(v, out color);
    }

    /// <summary>The runs of a text; with rich text off the whole text is one run.</summary>
    /// <param name="tagColors">Turns each colour a tag names into the one drawn (a dark panel lightens dark tag colours); none keeps them.</param>
    public static List<TextRun> Parse(string? text, Color baseColor, float baseSize, bool baseBold = false, bool richText = true, Func<Color, Color>? tagColors = null)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!richText)
        {
            runs.Add(new TextRun(text, baseColor, baseSize, baseBold));
            return runs;
        }

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var sb = new StringBuilder();
        Color CurrentColor() => colors.Count > 0 ? colors.Peek() with { a = colors.Peek().a * baseColor.a } : baseColor;
        float CurrentSize() => sizes.Count > 0 ? sizes.Peek() : baseSize;

        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), CurrentColor(), CurrentSize(), baseBold || bold > 0);
            sb.Clear();
            // Neighbours in the same style become one run, so a text costs as few draws as it can.
            if (runs.Count > 0 && runs[^1] is var last && last.color == run.color && last.size == run.size && last.bold == run.bold)
                runs[^1] = last with { text = last.text + run.text };
            else runs.Add(run);
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var end, out var name, out var value, out var closing))
            {
                Flush();
                switch (name)
                {
                    case "color":
                        if (closing) { if (colors.Count > 0) colors.Pop(); }
                        else colors.Push(value is not null && TryParseColor(value, out var c) ? (tagColors is null ? c : tagColors(c)) : (colors.Count > 0 ? colors.Peek() : baseColor));
                        break;
                    case "size":
                        if (closing) { if (sizes.Count > 0) sizes.Pop(); }
                        else sizes.Push(value is not null && float.TryParse(value.Trim().Trim('"').TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && float.IsFinite(sz) && sz > 0
                            ? Math.Min(sz, 1000f) : CurrentSize());
                        break;
                    case "b":
                        bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                        break;
                    default:
                        break; // italics and anything else: dropped from the shown text
                }
                i = end + 1;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text as shown, without its tags.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White, 1f)) sb.Append(r.text);
        return sb.ToString();
    }

    /// <summary>A tag is '&lt;', an optional '/', a name of letters, anything but brackets and line breaks, then '&gt;'.</summary>
    private static bool TryReadTag(string s, int start, out int end, out string name, out string? value, out bool closing)
    {
        end = -1;
        name = "";
        value = null;
        closing = false;
        var j = start + 1;
        if (j < s.Length && s[j] == '/') { closing = true; j++; }
        var nameStart = j;
        if (j >= s.Length || !char.IsAsciiLetter(s[j])) return false;
        while (j < s.Length && (char.IsAsciiLetterOrDigit(s[j]) || s[j] == '-' || s[j] == '_')) j++;
        name = s[nameStart..j].ToLowerInvariant();
        var restStart = j;
        while (j < s.Length && j - start <= LongestTag)
        {
            var ch = s[j];
            if (ch == '>')
            {
                end = j;
                var rest = s[restStart..j].Trim();
                if (rest.StartsWith('=')) value = rest[1..];
                else if (rest.Length > 0 && !char.IsWhiteSpace(s[restStart])) return false; // "<color#f00>": not a tag, shown as written
                return true;
            }
            if (ch == '<' || ch == '\n' || ch == '\r') return false;
            j++;
        }
        return false;
    }
}
