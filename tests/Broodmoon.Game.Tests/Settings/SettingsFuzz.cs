using System.Globalization;
using System.Text;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

/// <summary>
/// Settings files made from a seed, the way players and broken disks make them: good files
/// with keys in any order, comments and trailing commas, and then values of the wrong type,
/// numbers far out of range or beyond a double, NaN and Infinity, values nested deep,
/// truncated files, binary junk, files too big, byte flips, escapes that make no text, and other
/// encodings. Each variant knows what the game should make of it where that is certain.
/// </summary>
internal static class SettingsFuzz
{
    public enum Verdict
    {
        /// <summary>Every key read as written; nothing is kept aside.</summary>
        Good,
        /// <summary>An object with some bad values: those give way, the good ones are kept, a copy is kept aside.</summary>
        PartlyBad,
        /// <summary>Not a settings object: defaults, the file is moved aside and a fresh one written.</summary>
        Corrupt,
        /// <summary>Bad one way or the other (what the parser makes of it is its own business), and its values give way.</summary>
        Bad,
        /// <summary>Anything may come of it; only what holds for every file is checked.</summary>
        Unknown,
    }

    public sealed record Variant(int index, string kind, byte[] bytes, Verdict verdict, PlayerData expected);

    private sealed record Entry(string key, string token, bool bad, Action<PlayerData>? apply);

    private static readonly string[] BoolKeys = ["Sound", "music", "CanDrawBlood", "fullScreen"];
    private static readonly string[] VolumeKeys = ["soundVolume", "musicVolume"];
    private static readonly string[] WindowKeys = ["windowWidth", "windowHeight", "windowX", "windowY"];

    private static readonly string[] WrongTypes =
    [
        "\"true\"", "\"false\"", "0", "1", "null", "[]", "{}", "\"\"", "\"yes\"", "[true]", "{ \"on\": false }",
        "\"NaN\"", "\"Infinity\"", "\"1e400\"", "\"50\"", "\"\\u00e9t\\u00e9\"", "[[[[[[1]]]]]]",
    ];

    /// <summary>Tokens no JSON parser takes, in place of a value.</summary>
    private static readonly string[] NotJsonTokens = ["NaN", "Infinity", "-Infinity", "nan", "inf", "+5", ".5", "0x10", "True", "undefined", "'single'"];

    public static IEnumerable<Variant> Variants(int seed, int count)
    {
        var rand = new Rand(seed);
        for (var i = 0; i < count; i++) yield return Make(rand, seed * 100_000 + i);
    }

    private static Variant Make(Rand r, int index)
    {
        var entries = Entries(r, wrongTypes: r.Range(0, 3) == 0, outOfRange: r.Range(0, 3) == 0);
        switch (r.Range(0, 16))
        {
            case 0:
            case 1:
            case 2:
                return FromEntries(index, "as written", entries, Text(r, entries), Encoding.UTF8, preamble: r.Range(0, 4) == 0);
            case 3:
                return FromEntries(index, "UTF-16 little end first", entries, Text(r, entries), Encoding.Unicode, preamble: true);
            case 4:
                return FromEntries(index, "UTF-16 big end first", entries, Text(r, entries), Encoding.BigEndianUnicode, preamble: true);
            case 5:
                {
                    // Cut off anywhere before the closing brace: the object never ends.
                    var bytes = Encoding.UTF8.GetBytes(Text(r, entries));
                    var close = Array.LastIndexOf(bytes, (byte)'}');
                    return new(index, "truncated", bytes[..r.Range(0, close)], Verdict.Corrupt, new PlayerData());
                }
            case 6:
                {
                    var at = r.Range(0, entries.Count + 1);
                    var token = NotJsonTokens[r.Range(0, NotJsonTokens.Length)];
                    var key = r.Range(0, 3) == 0 ? "other" : AnyKey(r);
                    entries.Insert(at, new Entry(key, token, true, null));
                    return new(index, $"{token} for {key}", Encoding.UTF8.GetBytes(Text(r, entries)), Verdict.Corrupt, new PlayerData());
                }
            case 7:
                {
                    // Deeper than any reader goes: the file cannot be read at all.
                    var depth = r.Range(100, 5000);
                    var nested = r.Range(0, 2) == 0 ? new string('[', depth) + new string(']', depth) : Nest(depth);
                    entries.Insert(r.Range(0, entries.Count + 1), new Entry(r.Range(0, 2) == 0 ? "deep" : AnyKey(r), nested, true, null));
                    return new(index, $"nested {depth} deep", Encoding.UTF8.GetBytes(Text(r, entries)), Verdict.Corrupt, new PlayerData());
                }
            case 8:
                {
                    // Shallow nesting is only a value of the wrong type (or a key we do not know).
                    var key = r.Range(0, 2) == 0 ? "layout" : AnyKey(r);
                    var depth = r.Range(1, 30);
                    var known = key != "layout";
                    entries.Add(new Entry(key, new string('[', depth) + "1" + new string(']', depth), known, null));
                    return FromEntries(index, $"{key} nested {depth} deep", entries, Text(r, entries), Encoding.UTF8, preamble: false);
                }
            case 9:
                {
                    var bytes = new byte[r.Range(1, 400)];
                    for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)r.Range(0, 256);
                    // Anything but what could open an object or a marked text.
                    while (bytes[0] is (byte)'{' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xFE or 0xFF) bytes[0] = (byte)r.Range(0, 256);
                    return new(index, "binary", bytes, Verdict.Corrupt, new PlayerData());
                }
            case 10:
                {
                    // A known key given text in a single-byte code page: not UTF-8.
                    var key = AnyKey(r);
                    var latin = Encoding.Latin1.GetBytes("{ \"" + key + "\": \"caf\u00e9 \u00fc\u00df\" }");
                    return new(index, $"Latin-1 text for {key}", latin, Verdict.Bad, new PlayerData());
                }
            case 11:
                {
                    var text = Text(r, entries);
                    return r.Range(0, 3) switch
                    {
                        // Without a mark UTF-16 starts with a zero byte or has one after every letter.
                        0 => new(index, "UTF-16 without its mark", Encoding.Unicode.GetBytes(text), Verdict.Corrupt, new PlayerData()),
                        1 => new(index, "UTF-32 with its mark", [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes(text)], Verdict.Corrupt, new PlayerData()),
                        _ => new(index, "UTF-16 with a broken half", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(text[..(text.Length / 2)]), 0x00, 0xDC, .. Encoding.Unicode.GetBytes(text[(text.Length / 2)..])], Verdict.Corrupt, new PlayerData()),
                    };
                }
            case 12:
                {
                    // Bigger than any settings file, however good its start.
                    var text = Text(r, entries);
                    var pad = r.Range(0, 2) == 0 ? new string(' ', (int)PlayerDataFile.MaxBytes) : "\"padding\": \"" + new string('x', (int)PlayerDataFile.MaxBytes) + "\", ";
                    return new(index, "too big", Encoding.UTF8.GetBytes(text.Insert(1, pad)), Verdict.Corrupt, new PlayerData());
                }
            case 13:
                {
                    // Escapes that stand for half a character: no text can be made of them.
                    var escape = r.Range(0, 2) == 0 ? "\\uD800" : "\\uDC01x";
                    if (r.Range(0, 2) == 0)
                    {
                        entries.Insert(r.Range(0, entries.Count + 1), new Entry("half" + escape, "1", false, null));
                        return new(index, "a key with half a character", Encoding.UTF8.GetBytes(Text(r, entries)), Verdict.Unknown, new PlayerData());
                    }
                    // In a value it is only a string where a switch or a number belongs.
                    var key = AnyKey(r);
                    entries.Add(new Entry(key, "\"" + escape + "\"", true, null));
                    return FromEntries(index, $"half a character for {key}", entries, Text(r, entries), Encoding.UTF8, preamble: false);
                }
            case 14:
                {
                    // Bytes of a key's name that are no UTF-8.
                    var text = Encoding.UTF8.GetBytes(Text(r, entries));
                    var bad = new byte[] { 0xC3, 0x28, 0xFF, 0x80, 0xED, 0xA0, 0x80 };
                    var key = Encoding.UTF8.GetBytes("\"odd");
                    byte[] bytes = [.. text[..1], .. key, .. bad.AsSpan(r.Range(0, 3) * 2, 2), (byte)'"', (byte)':', (byte)'1', (byte)',', .. text[1..]];
                    return new(index, "a key that is no UTF-8", bytes, Verdict.Unknown, new PlayerData());
                }
            default:
                {
                    // A few bytes changed at random, as a failing disk does.
                    var bytes = Encoding.UTF8.GetBytes(Text(r, entries));
                    var flips = r.Range(1, 4);
                    for (var f = 0; f < flips; f++) bytes[r.Range(0, bytes.Length)] = (byte)r.Range(0, 256);
                    return new(index, $"{flips} byte(s) changed", bytes, Verdict.Unknown, new PlayerData());
                }
        }
    }

    private static string AnyKey(Rand r)
    {
        var all = BoolKeys.Concat(VolumeKeys).Concat(WindowKeys).Append("lastMode").Append("uiScale").ToArray();
        return all[r.Range(0, all.Length)];
    }

    private static string Nest(int depth)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < depth; i++) sb.Append("{\"a\":");
        sb.Append('1');
        sb.Append('}', depth);
        return sb.ToString();
    }

    private static Variant FromEntries(int index, string kind, List<Entry> entries, string text, Encoding encoding, bool preamble)
    {
        var expected = new PlayerData();
        foreach (var e in entries) e.apply?.Invoke(expected);
        var verdict = entries.Any(e => e.bad) ? Verdict.PartlyBad : Verdict.Good;
        byte[] bytes = preamble ? [.. encoding.GetPreamble(), .. encoding.GetBytes(text)] : encoding.GetBytes(text);
        return new(index, kind + (verdict == Verdict.PartlyBad ? " with bad values" : ""), bytes, verdict, expected);
    }

    /// <summary>The entries written out as a hand-edited file would be.</summary>
    private static string Text(Rand r, List<Entry> entries)
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < entries.Count; i++)
        {
            if (r.Range(0, 8) == 0) sb.Append("\n  // ").Append("note ").Append(i).Append('\n');
            sb.Append(r.Range(0, 2) == 0 ? "\n  " : " ");
            sb.Append('"').Append(EscapeSome(r, entries[i].key)).Append("\": ").Append(entries[i].token);
            if (i < entries.Count - 1 || r.Range(0, 6) == 0) sb.Append(',');
        }
        sb.Append(r.Range(0, 2) == 0 ? "\n}" : " }");
        if (r.Range(0, 5) == 0) sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Now and then a letter of a key written as an escape: the same key to any reader.</summary>
    private static string EscapeSome(Rand r, string key) =>
        r.Range(0, 10) == 0 && key.Length > 0 && char.IsAsciiLetter(key[0]) ? "\\u" + ((int)key[0]).ToString("X4", CultureInfo.InvariantCulture) + key[1..] : key;

    private static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static List<Entry> Entries(Rand r, bool wrongTypes, bool outOfRange)
    {
        var list = new List<Entry>();
        var n = r.Range(0, 16);
        for (var i = 0; i < n; i++)
        {
            var key = r.Range(0, 8) == 0 ? "extra" + r.Range(0, 3) : AnyKey(r);
            if (wrongTypes && r.Range(0, 3) == 0 && !key.StartsWith("extra", StringComparison.Ordinal))
            {
                // A number is only the wrong type for a switch; for a number key it is a number.
                var wrong = WrongTypes.Where(t => BoolKeys.Contains(key) || !double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToArray();
                list.Add(new Entry(key, wrong[r.Range(0, wrong.Length)], true, null));
                continue;
            }
            list.Add(Good(r, key, outOfRange && r.Range(0, 3) == 0));
        }
        return list;
    }

    private static Entry Good(Rand r, string key, bool outOfRange)
    {
        if (key.StartsWith("extra", StringComparison.Ordinal))
            return new Entry(key, r.Range(0, 3) switch { 0 => "\"zh\"", 1 => "[1, 2, { \"x\": null }]", _ => "1e400" }, false, null);
        if (BoolKeys.Contains(key))
        {
            var b = r.Range(0, 2) == 0;
            return new Entry(key, b ? "true" : "false", false, d => SetBool(d, key, b));
        }
        if (key == "lastMode")
        {
            if (outOfRange)
            {
                var wrong = new[] { "0", "2", "-1", "11", "1.5", "1e10", "100" }[r.Range(0, 7)];
                return new Entry(key, wrong, true, null);
            }
            var m = r.Range(0, 2) == 0 ? 1 : 10;
            return new Entry(key, m.ToString(CultureInfo.InvariantCulture), false, d => d.lastMode = m);
        }

        var (min, max, rounds) = key switch
        {
            "soundVolume" or "musicVolume" => (0d, 100d, false),
            "uiScale" => ((double)DisplaySettings.MinUiScale, (double)DisplaySettings.MaxUiScale, false),
            "windowWidth" or "windowHeight" => (0d, (double)DisplaySettings.MaxWindowSide, true),
            _ => (-(double)DisplaySettings.MaxWindowSide, (double)DisplaySettings.MaxWindowSide, true),
        };
        if (outOfRange && r.Range(0, 4) == 0)
        {
            // Beyond what a double holds: no number at all, so the default stays.
            return new Entry(key, r.Range(0, 2) == 0 ? "1e400" : "-2e999", true, null);
        }
        double v;
        if (outOfRange)
        {
            v = r.Range(0, 4) switch
            {
                0 => 1e308,
                1 => -1e300,
                2 => max + 1d + r.Range(0, 100_000),
                _ => min - 1d - r.Range(0, 100_000),
            };
        }
        else
        {
            v = rounds ? Math.Round(min + (max - min) * r.value) : min + (max - min) * r.value;
        }
        var token = !outOfRange && rounds && r.Range(0, 3) == 0 ? Number(v) + ".0" : Number(v);
        double read;
        bool bad;
        if (rounds)
        {
            read = Math.Clamp(Math.Round(v), min, max);
            bad = read != v;
        }
        else
        {
            read = Math.Clamp(v, min, max);
            bad = key == "uiScale" ? Math.Abs(read - v) > 1e-6 : read != v;
        }
        return new Entry(key, token, bad, d => SetNumber(d, key, read));
    }

    private static void SetBool(PlayerData d, string key, bool b)
    {
        switch (key)
        {
            case "Sound": d.Sound = b; break;
            case "music": d.music = b; break;
            case "CanDrawBlood": d.CanDrawBlood = b; break;
            case "fullScreen": d.fullScreen = b; break;
        }
    }

    private static void SetNumber(PlayerData d, string key, double v)
    {
        switch (key)
        {
            case "soundVolume": d.soundVolume = (float)v; break;
            case "musicVolume": d.musicVolume = (float)v; break;
            case "uiScale": d.uiScale = (float)v; break;
            case "windowWidth": d.windowWidth = (int)v; break;
            case "windowHeight": d.windowHeight = (int)v; break;
            case "windowX": d.windowX = (int)v; break;
            case "windowY": d.windowY = (int)v; break;
        }
    }
}
