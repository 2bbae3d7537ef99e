using System.Text.Json;

namespace Broodmoon.Game;

/// <summary>
/// The disk side of the settings: reading playerData.json without ever trusting it, keeping a
/// bad file aside instead of writing over it, and writing through a temporary file so a crash
/// in the middle of a save leaves the old file whole.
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
    }

    public readonly record struct ReadResult(Outcome outcome, PlayerData data, string detail);

    /// <summary>Reads the file; never throws. Values out of range come back clamped.</summary>
    public static ReadResult Read(string path)
    {
        var data = new PlayerData();
        if (System.IO.Directory.Exists(path)) return new(Outcome.Directory, data, "it is a directory, not a file");
        if (!File.Exists(path)) return new(Outcome.Missing, data, "");

        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) return new(Outcome.Corrupt, data, $"it is {stream.Length} bytes, far too big for a settings file");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(Outcome.Unreadable, data, e.Message);
        }

        // Editors on Windows like to start a UTF-8 file with a byte-order mark; the parser does not skip it.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (text.Span.Trim(" \r\n\t"u8).IsEmpty) return new(Outcome.Corrupt, data, "it is empty");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return new(Outcome.Corrupt, data, $"it is not valid JSON ({e.Message})");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new(Outcome.Corrupt, data, $"it holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object");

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
                }
            }
            return problems.Count == 0
                ? new(Outcome.Read, data, "")
                : new(Outcome.PartlyBad, data, string.Join("; ", problems));
        }
    }

    private static void ReadBool(JsonProperty p, Action<bool> set, List<string> problems)
    {
        switch (p.Value.ValueKind)
        {
            case JsonValueKind.True: set(true); break;
            case JsonValueKind.False: set(false); break;
            default: problems.Add($"\"{p.Name}\" should be true or false but is {Describe(p.Value)}"); break;
        }
    }

    private static void ReadVolume(JsonProperty p, Action<float> set, List<string> problems)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            problems.Add($"\"{p.Name}\" should be a number but is {Describe(p.Value)}");
            return;
        }
        var clamped = Math.Clamp(v, 0d, 100d);
        if (clamped != v) problems.Add($"\"{p.Name}\" {p.Value.GetRawText()} is outside 0 to 100, clamped to {clamped}");
        set((float)clamped);
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return e.ValueKind switch
        {
            JsonValueKind.Object or JsonValueKind.Array => $"a JSON {e.ValueKind.ToString().ToLowerInvariant()}",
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
        error = $"every name from {path}.bad to {path}.bad.{MaxAsideNames - 1} is taken";
        return null;
    }

    /// <summary>The bytes a record is written as (pretty-printed, one key per line).</summary>
    public static byte[] Serialize(PlayerData data) => JsonSerializer.SerializeToUtf8Bytes(data, WriteOptions);

    /// <summary>
    /// Writes the record to a temporary file beside the target, flushes it to the disk and
    /// renames it over the target, so the old file stays whole until the new one is complete.
    /// Never throws; false with the reason when the write failed (the old file is untouched).
    /// </summary>
    public static bool Write(string path, PlayerData data, out string? error)
    {
        var temp = path + ".tmp";
        try
        {
            var bytes = Serialize(data);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (System.IO.Directory.Exists(path)) throw new IOException($"'{path}' is a directory");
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
}
