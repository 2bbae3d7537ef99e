/*
 * Checks the engine's Json helper by writing and reading a small Record: round trips, lenient
 * reading of hand-edited text, and bad input. Record's non-zero defaults let a test tell a key
 * that was missing from one that was read as zero.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class JsonTests
{
    public sealed class Record
    {
        public int count = 3;
        public float volume = 0.5f;
        public string name = "蜂后";
        public bool flag;
        public List<int> items = new();
        public int Property { get; set; }
    }

    [Fact]
    public void FieldsAndPropertiesRoundTrip()
    {
        var r = new Record { count = 9, volume = 0.25f, name = "虫子", flag = true, items = { 1, 2 }, Property = 4 };
        var back = Json.Deserialize<Record>(Json.Serialize(r))!;
        Assert.Equal((9, 0.25f, "虫子", true, 4), (back.count, back.volume, back.name, back.flag, back.Property));
        // Compared apart from the tuple above, where lists would be compared by reference and not
        // by content.
        Assert.Equal(new[] { 1, 2 }, back.items);
        Assert.Contains("\"count\": 9", Json.Serialize(r));
        Assert.DoesNotContain("\n", Json.Serialize(r, indented: false));
    }

    [Fact]
    public void ToleratesWhatHandEditedFilesCarry()
    {
        const string text = "\uFEFF{ // a note\n \"count\": 5, \"unknown\": {\"deep\": [1,2]}, \"flag\": true, }";
        Assert.True(Json.TryDeserialize<Record>(text, out var r, out var error), error);
        Assert.Equal((5, true, 0.5f), (r.count, r.flag, r.volume)); // missing keys keep their defaults
    }

    [Fact]
    public void NotANumberSavesInsteadOfFailingTheWholeWrite()
    {
        var text = Json.Serialize(new Record { volume = float.NaN });
        // JSON has no number for NaN, so the test fixes the value read back and not how it is
        // written.
        Assert.True(float.IsNaN(Json.Deserialize<Record>(text)!.volume));
    }

    /// <summary>
    /// Covers absent and broken text, values of the wrong type, and valid JSON that yields no
    /// Record, such as "null" or an array. The last one nests 200 arrays.
    /// </summary>
    public static TheoryData<string?> BadTexts => new()
    {
        null, "", "   ", "not json", "{\"count\": \"many\"}", "{\"count\": 1", "null", "[1,2,3]", "{\"items\": 5}",
        new string('[', 200) + new string(']', 200),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void BadTextAnswersFalseAndNeverThrows(string? text)
    {
        Assert.False(Json.TryDeserialize<Record>(text, out var r, out var error));
        Assert.Null(r);
        Assert.NotEmpty(error);
        Assert.Null(Json.Deserialize<Record>(text));
    }
}
