using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Broodmoon.Engine;

/// <summary>
/// JSON of the game's plain records: public fields count like properties (the records are
/// written with fields), keys the record does not know are skipped, comments and trailing
/// commas are allowed (players edit these files by hand), and NaN or infinity write as names
/// instead of failing a whole save. Reading never throws: it answers false with a reason.
/// </summary>
public static class Json
{
    public static JsonSerializerOptions Options { get; } = Make(indented: true);
    public static JsonSerializerOptions Compact { get; } = Make(indented: false);

    private static JsonSerializerOptions Make(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            MaxDepth = 64,
        };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize<T>(T value, bool indented = true) =>
        JsonSerializer.Serialize(value, indented ? Options : Compact);

    /// <summary>The record, or the type's default when the text is not one (null, empty, not JSON, wrong types).</summary>
    public static T? Deserialize<T>(string? text)
    {
        TryDeserialize<T>(text, out var value, out _);
        return value;
    }

    /// <summary>Reads a record; false with the reason when the text is empty, not JSON, or of the wrong shape.</summary>
    public static bool TryDeserialize<T>(string? text, [MaybeNullWhen(false)] out T value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        // Editors on Windows may start the file with a byte-order mark, which the reader rejects.
        if (text[0] == '\uFEFF') text = text[1..];
        try
        {
            var read = JsonSerializer.Deserialize<T>(text, Options);
            if (read is null)
            {
                error = "the text is null";
                return false;
            }
            value = read;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }
}
