using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Settings;

/// <summary>
/// The disk side of the settings: reading playerData.json without ever trusting it, keeping a
/// bad file aside instead of writing over it, and writing through a temporary file so a crash
/// in the middle of a save leaves the old file whole. A save changes only the values the game keeps in
/// the file the player has: keys this game does not know (a newer game's), the player's
/// comments and the layout stay as they were.
/// </summary>
internal static class PlayerDataFile
{
    public const string FileName = "playerData.json";

    /// <summary>A real settings file is about a hundred bytes; anything this big is not ours.</summary>
    public const long MaxBytes = 64 * 1024;

    /// <summary>How many ".bad.N" names we try before giving up on keeping a file aside.</summary>
    private const int MaxAsideNames = 1000;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // Players edit this file by hand; a stray comma or comment should not cost them their settings.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public enum Outcome
    {
        /// <summary>No file yet (first start).</summary>
        Missing,
        /// <summary>Read; every key present was good.</summary>
        Read,
        /// <summary>A JSON object, but some keys had the wrong type or a value out of range; the good keys were taken.</summary>
        PartlyBad,
        /// <summary>Not a settings object at all (not JSON, truncated, empty, too big, not an object).</summary>
        Corrupt,
        /// <summary>Something is there but cannot be read as a file (a directory, no permission, an I/O error).</summary>
        Unreadable,
        /// <summary>A directory sits where the file should be.</summary>
        Directory,
        /// <summary>Something that is no plain file sits there (a pipe, a device): opening it could wait for ever.</summary>
        NotAFile,
    }

    public readonly record struct ReadResult(Outcome outcome, PlayerData data, string detail);

    /// <summary>Reads the file; never throws. Values out of range come back clamped.</summary>
    public static ReadResult Read(string path)
    {
        var data = new PlayerData();
        switch (KindOf(path))
        {
            case Kind.Missing: return new(Outcome.Missing, data, "");
            case Kind.Directory: return new(Outcome.Directory, data, "这里是一个文件夹，不是文件");
            case Kind.Other: return new(Outcome.NotAFile, data, "这里不是普通文件（可能是管道或设备）");
        }

        byte[] bytes;
        try
        {
            // Nothing with no length is opened: where pipes cannot be told from files, that is what keeps one from hanging the start.
            if (new FileInfo(path).Length == 0) return new(Outcome.Corrupt, data, "它是空的");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) return new(Outcome.Corrupt, data, $"它有{stream.Length}字节，设置文件不可能这么大");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(Outcome.Unreadable, data, e.Message);
        }

        if (Decode(bytes) is not { } text) return new(Outcome.Corrupt, data, "它不是有效的UTF-8或UTF-16文字（可能用了别的编码保存）");
        if (text.Span.Trim(" \r\n\t"u8).IsEmpty) return new(Outcome.Corrupt, data, "它是空的");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return new(Outcome.Corrupt, data, $"它不是有效的JSON（{e.Message}）");
        }

        using (doc)
        {
            try
            {
                return ReadObject(doc.RootElement, data);
            }
            catch (InvalidOperationException e)
            {
                // The parser lets a key through whose escapes stand for half a character; no
                // text can be made of such a name, so the file cannot be read as the player meant it.
                return new(Outcome.Corrupt, new PlayerData(), $"它的键名含有无法组成文字的转义（{e.Message}）");
            }
        }
    }

    private static ReadResult ReadObject(JsonElement root, PlayerData data)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return new(Outcome.Corrupt, data, $"它是JSON的{root.ValueKind.ToString().ToLowerInvariant()}，不是对象");

        // Keys we do not know are left alone (a newer game may add some); missing keys keep the default.
        var problems = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Sound": ReadBool(p, v => data.Sound = v, problems); break;
                case "music": ReadBool(p, v => data.music = v, problems); break;
                case "soundVolume": ReadVolume(p, v => data.soundVolume = v, problems); break;
                case "musicVolume": ReadVolume(p, v => data.musicVolume = v, problems); break;
                case "CanDrawBlood": ReadBool(p, v => data.CanDrawBlood = v, problems); break;
                case "lastMode": ReadMode(p, v => data.lastMode = v, problems); break;
                case "fullScreen": ReadBool(p, v => data.fullScreen = v, problems); break;
                case "windowWidth": ReadInt(p, 0, DisplaySettings.MaxWindowSide, v => data.windowWidth = v, problems); break;
                case "windowHeight": ReadInt(p, 0, DisplaySettings.MaxWindowSide, v => data.windowHeight = v, problems); break;
                case "windowX": ReadInt(p, -DisplaySettings.MaxWindowSide, DisplaySettings.MaxWindowSide, v => data.windowX = v, problems); break;
                case "windowY": ReadInt(p, -DisplaySettings.MaxWindowSide, DisplaySettings.MaxWindowSide, v => data.windowY = v, problems); break;
                case "uiScale": ReadScale(p, v => data.uiScale = v, problems); break;
            }
        }
        return problems.Count == 0
            ? new(Outcome.Read, data, "")
            : new(Outcome.PartlyBad, data, string.Join("; ", problems));
    }

    private static void ReadBool(JsonProperty p, Action<bool> set, List<string> problems)
    {
        switch (p.Value.ValueKind)
        {
            case JsonValueKind.True: set(true); break;
            case JsonValueKind.False: set(false); break;
            default: problems.Add($"\"{p.Name}\"应为true或false，却是{Describe(p.Value)}"); break;
        }
    }

    private static void ReadVolume(JsonProperty p, Action<float> set, List<string> problems)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            problems.Add($"\"{p.Name}\"应为数字，却是{Describe(p.Value)}");
            return;
        }
        var clamped = Math.Clamp(v, 0d, 100d);
        if (clamped != v) problems.Add($"\"{p.Name}\"的{p.Value.GetRawText()}不在0到100之间，已限制为{clamped}");
        set((float)clamped);
    }

    private static void ReadMode(JsonProperty p, Action<int> set, List<string> problems)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && v is Global.FightMode or Global.EggMode)
        {
            set(v);
            return;
        }
        problems.Add($"\"{p.Name}\"应为1或10，却是{Describe(p.Value)}");
    }

    private static void ReadInt(JsonProperty p, int min, int max, Action<int> set, List<string> problems)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            problems.Add($"\"{p.Name}\"应为整数，却是{Describe(p.Value)}");
            return;
        }
        var clamped = Math.Clamp(Math.Round(v), min, max);
        if (clamped != v) problems.Add($"\"{p.Name}\"的{p.Value.GetRawText()}不在{min}到{max}之间的整数里，已改为{clamped}");
        set((int)clamped);
    }

    private static void ReadScale(JsonProperty p, Action<float> set, List<string> problems)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            problems.Add($"\"{p.Name}\"应为数字，却是{Describe(p.Value)}");
            return;
        }
        var clamped = Math.Clamp(v, DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale);
        if (Math.Abs(clamped - v) > 1e-6) problems.Add($"\"{p.Name}\"的{p.Value.GetRawText()}不在{DisplaySettings.MinUiScale}到{DisplaySettings.MaxUiScale}之间，已限制为{clamped}");
        set((float)clamped);
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return e.ValueKind switch
        {
            JsonValueKind.Object or JsonValueKind.Array => $"JSON的{e.ValueKind.ToString().ToLowerInvariant()}",
            _ => raw,
        };
    }

    /// <summary>
    /// Puts a bad file aside under the first free name of "playerData.json.bad", ".bad.1", ….
    /// Moving keeps the original bytes; copying also leaves the file in place (when its good
    /// keys are in use and it will be rewritten at quit). Nothing is ever overwritten.
    /// Returns the name used, or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, bool copy, out string? error)
    {
        error = null;
        for (var i = 0; i < MaxAsideNames; i++)
        {
            var aside = i == 0 ? path + ".bad" : $"{path}.bad.{i}";
            if (File.Exists(aside) || System.IO.Directory.Exists(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || System.IO.Directory.Exists(aside))
            {
                // Someone took the name between our look and our move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                error = e.Message;
                return null;
            }
        }
        error = $"从{path}.bad到{path}.bad.{MaxAsideNames - 1}的名字都已被占用";
        return null;
    }

    /// <summary>The bytes a record is written as (pretty-printed, one key per line).</summary>
    public static byte[] Serialize(PlayerData data) => JsonSerializer.SerializeToUtf8Bytes(data, WriteOptions);

    /// <summary>
    /// Writes the record to a temporary file beside the target, flushes it to the disk and
    /// renames it over the target, so the old file stays whole until the new one is complete.
    /// A settings object already there keeps everything but the values the game keeps, which are put in
    /// place (missing ones added at its end). Never throws; false with the reason when the write
    /// failed (the old file is untouched).
    /// </summary>
    public static bool Write(string path, PlayerData data, out string? error)
    {
        var temp = path + ".tmp";
        try
        {
            var kind = KindOf(path);
            if (kind == Kind.Directory) throw new IOException($"'{path}'是一个文件夹");
            if (kind == Kind.Other) throw new IOException($"'{path}'不是普通文件");
            var bytes = (kind == Kind.Regular ? Merge(ExistingText(path), data) : null) ?? Serialize(data);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (System.IO.Directory.Exists(path)) throw new IOException($"'{path}'是一个文件夹");
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A stale temporary file is harmless: the next save writes over it.
            }
            return false;
        }
    }
    // ------------------------------------------------------------------ what is there, and in which encoding

    private enum Kind { Missing, Regular, Directory, Other }

    /// <summary>
    /// What sits at the path, without opening it: opening a pipe waits until someone writes to
    /// it, and a device never ends, so only a plain file is ever read or replaced.
    /// </summary>
    private static Kind KindOf(string path)
    {
        if (System.IO.Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsLinux() && FileTypeBits(path) is { } type) return type == RegularFileType ? Kind.Regular : Kind.Other;
        // Elsewhere a pipe or a device shows no length: such a thing is not opened, and reads as empty.
        return Kind.Regular;
    }

    private const int RegularFileType = 0x8000;

    /// <summary>The file type bits of what the path leads to (Linux), or null when they cannot be had.</summary>
    private static int? FileTypeBits(string path)
    {
        const int CurrentDirectory = -100, WantType = 0x1, ModeOffset = 28;
        var buffer = new byte[256];
        try
        {
            if (statx(CurrentDirectory, path, 0, WantType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
    }

    [DllImport("libc.so.6", EntryPoint = "statx")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>
    /// The file's text as UTF-8 without a byte-order mark: UTF-8 as it is, UTF-16 (either byte
    /// order, told by its mark) converted. Null when the text is neither.
    /// </summary>
    private static ReadOnlyMemory<byte>? Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // Editors on Windows like to start a UTF-8 file with a byte-order mark; the parser does not skip it.
        // Text in another code page is no UTF-8: the parser would take it and fail later, on reading a name.
        if (span.StartsWith("\uFEFF"u8)) return Utf8.IsValid(span[3..]) ? bytes.AsMemory(3) : null;
        var bigEndian = span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]);
        if (!bigEndian && !span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Utf8.IsValid(span) ? bytes : null;
        try
        {
            var text = new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes, 2, bytes.Length - 2);
            return Encoding.UTF8.GetBytes(text);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>The settings file's text as it is now (UTF-8), or nothing when there is none to keep.</summary>
    private static ReadOnlyMemory<byte>? ExistingText(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length == 0 || stream.Length > MaxBytes) return null;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Decode(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    private static readonly JsonReaderOptions MergeOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The text with the values the record keeps written over the ones it has (every one of a key
    /// given twice) and the missing ones added after its last key. Null when the text is no
    /// single JSON object, so a fresh file is written instead.
    /// </summary>
    internal static byte[]? Merge(ReadOnlyMemory<byte>? existing, PlayerData data)
    {
        if (existing is not { } text) return null;
        var values = new (string key, string value)[]
        {
            ("Sound", Bool(data.Sound)),
            ("music", Bool(data.music)),
            ("soundVolume", JsonSerializer.Serialize(data.soundVolume)),
            ("musicVolume", JsonSerializer.Serialize(data.musicVolume)),
            ("CanDrawBlood", Bool(data.CanDrawBlood)),
            ("lastMode", JsonSerializer.Serialize(data.lastMode)),
            ("fullScreen", Bool(data.fullScreen)),
            ("windowWidth", JsonSerializer.Serialize(data.windowWidth)),
            ("windowHeight", JsonSerializer.Serialize(data.windowHeight)),
            ("windowX", JsonSerializer.Serialize(data.windowX)),
            ("windowY", JsonSerializer.Serialize(data.windowY)),
            ("uiScale", JsonSerializer.Serialize(data.uiScale)),
        };
        var edits = new List<(int start, int end, string value)>();
        var present = new HashSet<string>(StringComparer.Ordinal);
        int lastEnd;
        var members = false;
        try
        {
            var reader = new Utf8JsonReader(text.Span, MergeOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            lastEnd = (int)reader.BytesConsumed;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString();
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                lastEnd = (int)reader.BytesConsumed;
                members = true;
                foreach (var (k, v) in values)
                {
                    if (k != key) continue;
                    edits.Add((start, lastEnd, v));
                    present.Add(k);
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not one object, or a key whose escapes make no text: a fresh file is written instead.
            return null;
        }

        var added = new StringBuilder();
        var wasEmpty = !members;
        foreach (var (k, v) in values)
        {
            if (present.Contains(k)) continue;
            added.Append(members ? "," : "").Append("\n  \"").Append(k).Append("\": ").Append(v);
            members = true;
        }
        if (added.Length > 0)
        {
            // Into an empty object: its closing brace goes on a line of its own after them.
            if (wasEmpty) added.Append('\n');
            edits.Add((lastEnd, lastEnd, added.ToString()));
        }

        var output = new List<byte>(text.Length + 128);
        var at = 0;
        foreach (var (start, end, value) in edits.OrderBy(e => e.start))
        {
            output.AddRange(text.Span[at..start]);
            output.AddRange(Encoding.UTF8.GetBytes(value));
            at = end;
        }
        output.AddRange(text.Span[at..]);
        return output.ToArray();
    }

    private static string Bool(bool b) => b ? "true" : "false";
}

