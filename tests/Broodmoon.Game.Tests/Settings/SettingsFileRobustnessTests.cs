/*
 * Gives the settings holder damaged, partly wrong, differently encoded and blocked files, and
 * checks what the game then uses, what it logs and what lies on disk. The usual path is WriteFile,
 * then StartHolder, which loads the file into the static values of UnitControl, then a look at the
 * log through Lines and at the folder through SettingsSiblings. NotifyQuit brings on the quit
 * save, and Restart goes on to a new run with an empty log. A file that cannot be used as it
 * stands is kept under a .bad name while defaults fill the gaps.
 */
using System.Text;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

public sealed class SettingsFileRobustnessTests : IDisposable
{
    private readonly SettingsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Several kinds ask for sound off, the opposite of the default, so a reader that took over
    /// part of a corrupt file would be caught by the sound check. A name missing from the switch
    /// throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    private static byte[] CorruptFile(string kind) => kind switch
    {
        "not JSON" => Utf8("sound=off\nmusic=on\n"),
        "truncated" => Utf8("{\n  \"Sound\": false,\n  \"music\": tr"),
        "empty" => Array.Empty<byte>(),
        "only whitespace" => Utf8("  \n\t\r\n"),
        "an array" => Utf8("""[ { "Sound": false } ]"""),
        "null" => Utf8("null"),
        "a number" => Utf8("42"),
        // A UTF-16 mark, then a lone half of a surrogate pair: no text at all.
        "broken UTF-16" => [0xFF, 0xFE, (byte)'{', 0, 0x00, 0xD8, (byte)'}', 0],
        "a byte-order mark and nothing else" => [0xEF, 0xBB, 0xBF],
        "binary junk" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 % 256)).ToArray(),
        // Valid JSON that asks for sound off, padded to a size no settings file has.
        "huge" => Utf8("{ \"Sound\": false" + new string(' ', 2_000_000) + "}"),
        // Saved in a single-byte code page: "café" is no UTF-8, and the parser only finds out on reading the name.
        "Latin-1" => Encoding.Latin1.GetBytes("{ \"Sound\": false, \"caf\u00e9\": 1 }"),
        "a key that is no UTF-8" => [.. Utf8("{ \"Sound\": false, \"k"), 0xC3, 0x28, .. Utf8("\": 1 }")],
        // An escape for half a character in a key: valid JSON to the parser, no text to anyone.
        "a key with half a character" => Utf8("{ \"Sound\": false, \"k\\uD800\": 1 }"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("not JSON")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("only whitespace")]
    [InlineData("an array")]
    [InlineData("null")]
    [InlineData("a number")]
    [InlineData("broken UTF-16")]
    [InlineData("a byte-order mark and nothing else")]
    [InlineData("binary junk")]
    [InlineData("huge")]
    [InlineData("Latin-1")]
    [InlineData("a key that is no UTF-8")]
    [InlineData("a key with half a character")]
    public void ACorruptFileIsKeptAsideWhole_AndTheDefaultsServe(string kind)
    {
        var original = CorruptFile(kind);
        _f.WriteFile(original);
        // Set away from its default, so that finding it true below proves the start brought the
        // default back.
        UnitControl.OpenSound = false;

        _f.StartHolder();

        Assert.True(UnitControl.OpenSound);
        Assert.Equal(100f, UnitControl.SoundVolume);
        Assert.Equal(original, File.ReadAllBytes(_f.FilePath + ".bad"));
        Assert.Single(_f.Lines(LogLevel.Warning), e => e.Message.Contains(_f.FilePath + ".bad", StringComparison.Ordinal));
        Assert.Empty(_f.Lines(LogLevel.Error));

        // The file in its place is a fresh one with the defaults, so a crash before quitting still leaves a good file.
        Assert.Contains("\"Sound\": true", File.ReadAllText(_f.FilePath), StringComparison.Ordinal);
        // The second start reads the fresh file, so it has nothing to warn about and no cause to
        // touch the kept copy.
        _f.Restart();
        _f.StartHolder();
        Assert.Empty(_f.Lines(LogLevel.Warning));
        Assert.Equal(original, File.ReadAllBytes(_f.FilePath + ".bad"));
    }

    [Fact]
    public void AKeptAsideFileIsNeverOverwritten()
    {
        Directory.CreateDirectory(_f.DataDir);
        // Both names are already taken, so the new copy has to move on to the next free number,
        // .bad.2.
        File.WriteAllText(_f.FilePath + ".bad", "first");
        File.WriteAllText(_f.FilePath + ".bad.1", "second");
        _f.WriteFile("third");

        _f.StartHolder();

        Assert.Equal("first", File.ReadAllText(_f.FilePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(_f.FilePath + ".bad.1"));
        Assert.Equal("third", File.ReadAllText(_f.FilePath + ".bad.2"));
    }

    /// <summary>
    /// The first column is the key with the bad value, the one the test looks for in the warning. A
    /// value of the wrong type gives the default, so the string "50" becomes 100, but -5 is a
    /// number below the range and becomes 0. Both 250 and 1e400, which is too large for a float,
    /// end at 100.
    /// </summary>
    public static TheoryData<string, string, bool, bool, float, float, bool> PartlyBadFiles => new()
    {
        // name, file, expected Sound, music, soundVolume, musicVolume, CanDrawBlood, then the key the warning must name
        { "Sound", """{ "Sound": "false", "music": false, "soundVolume": 20, "musicVolume": 0.5, "CanDrawBlood": false }""", true, false, 20f, 0.5f, false },
        { "soundVolume", """{ "Sound": false, "soundVolume": "50", "musicVolume": 0.25 }""", false, true, 100f, 0.25f, true },
        { "musicVolume", """{ "music": false, "musicVolume": null }""", true, false, 100f, 100f, true },
        { "CanDrawBlood", """{ "CanDrawBlood": 0, "soundVolume": 60 }""", true, true, 60f, 100f, true },
        { "music", """{ "music": { "on": false }, "Sound": false }""", false, true, 100f, 100f, true },
        { "soundVolume", """{ "soundVolume": -5, "Sound": false }""", false, true, 0f, 100f, true },
        { "musicVolume", """{ "musicVolume": 250, "music": false }""", true, false, 100f, 100f, true },
        { "soundVolume", """{ "soundVolume": 1e400 }""", true, true, 100f, 100f, true },
    };

    [Theory]
    [MemberData(nameof(PartlyBadFiles))]
    public void BadValuesGiveWayToTheDefaults_TheGoodOnesAreKept_AndACopyIsKeptAside(
        string badKey, string json, bool sound, bool music, float soundVolume, float musicVolume, bool blood)
    {
        _f.WriteFile(json);

        _f.StartHolder();

        Assert.Equal((sound, music, soundVolume, musicVolume, blood),
            (UnitControl.OpenSound, UnitControl.Music, UnitControl.SoundVolume, UnitControl.MusicVolume, UnitControl.CanDrawBlood));
        // The quotes are part of the search, so a warning about "musicVolume" cannot pass for one
        // about "music".
        Assert.Single(_f.Lines(LogLevel.Warning), e => e.Message.Contains($"\"{badKey}\"", StringComparison.Ordinal));
        Assert.Empty(_f.Lines(LogLevel.Error));
        // One bad value is enough for the whole original text to be kept, good values included.
        Assert.Equal(json, File.ReadAllText(_f.FilePath + ".bad"));

        // The quit save then writes a clean file with what the game actually used.
        _f.Restart();
        // The same values without a warning show that the corrected settings were saved, not just
        // held in memory.
        _f.StartHolder();
        Assert.Empty(_f.Lines(LogLevel.Warning));
        Assert.Equal((sound, music, soundVolume, musicVolume, blood),
            (UnitControl.OpenSound, UnitControl.Music, UnitControl.SoundVolume, UnitControl.MusicVolume, UnitControl.CanDrawBlood));
    }

    /// <summary>
    /// The rows cover unknown keys, a single key, an empty object, a comment with a trailing comma,
    /// and a leading byte-order mark. A soundVolume of 0 is a proper value at the bottom of the
    /// range and must not be taken for a missing one.
    /// </summary>
    [Theory]
    [InlineData("""{ "Sound": false, "music": false, "soundVolume": 10, "musicVolume": 0.3, "CanDrawBlood": false, "language": "zh", "extra": [1, 2] }""", false, false, 10f, 0.3f, false)]
    [InlineData("""{ "music": false }""", true, false, 100f, 100f, true)]
    [InlineData("""{ }""", true, true, 100f, 100f, true)]
    [InlineData("{\n  // edited by hand\n  \"Sound\": false,\n  \"soundVolume\": 0,\n}", false, true, 0f, 100f, true)]
    [InlineData("\uFEFF{ \"CanDrawBlood\": false }", true, true, 100f, 100f, false)]
    public void ExtraKeysAreIgnored_MissingKeysKeepTheirDefault_AndNothingIsKeptAside(
        string json, bool sound, bool music, float soundVolume, float musicVolume, bool blood)
    {
        _f.WriteFile(json);

        _f.StartHolder();

        Assert.Equal((sound, music, soundVolume, musicVolume, blood),
            (UnitControl.OpenSound, UnitControl.Music, UnitControl.SoundVolume, UnitControl.MusicVolume, UnitControl.CanDrawBlood));
        Assert.Empty(_f.Lines(LogLevel.Warning));
        Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings());
    }

    /// <summary>
    /// GetBytes writes no byte-order mark, so the preamble is put in front by hand. The key and
    /// value outside ASCII would come back garbled if the bytes were decoded or saved wrongly.
    /// </summary>
    public static TheoryData<string, byte[]> OtherEncodings => new()
    {
        { "UTF-16, little end first", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{ \"Sound\": false, \"musicVolume\": 0.5, \"名字\": \"蜂后\" }")] },
        { "UTF-16, big end first", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes("{ \"Sound\": false, \"musicVolume\": 0.5, \"名字\": \"蜂后\" }")] },
        { "UTF-8 with a mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{ \"Sound\": false, \"musicVolume\": 0.5, \"名字\": \"蜂后\" }")] },
    };

    [Theory]
    [MemberData(nameof(OtherEncodings))]
    public void AFileSavedInAnotherUnicodeEncodingIsRead_AndItsSaveKeepsItsOtherKeys(string encoding, byte[] bytes)
    {
        _f.WriteFile(bytes);

        _f.StartHolder();
        Assert.Equal((false, 0.5f), (UnitControl.OpenSound, UnitControl.MusicVolume));
        Assert.Empty(_f.Lines(LogLevel.Warning));
        Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings());

        // The file has no music key, so the save must add one. The keys already there stay in
        // front in their old order, and the missing ones follow with the values in use, such as
        // 100 for soundVolume.
        UnitControl.Music = false;
        _f.Loop.NotifyQuit();
        // Written back as UTF-8, the one encoding every JSON reader takes, with the player's key kept.
        Assert.Equal("{ \"Sound\": false, \"musicVolume\": 0.5, \"名字\": \"蜂后\",\n  \"music\": false,\n  \"soundVolume\": 100,\n  \"CanDrawBlood\": true" + SettingsSaveTests.Kept + " }",
            File.ReadAllText(_f.FilePath), ignoreLineEndingDifferences: false);
        Assert.False(File.ReadAllBytes(_f.FilePath).AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]), encoding);
    }

    [Fact]
    public void ADirectoryInPlaceOfTheFileIsLeftAlone_AndTheGameRunsOnTheDefaults()
    {
        Directory.CreateDirectory(_f.FilePath);
        File.WriteAllText(Path.Combine(_f.FilePath, "keep.txt"), "mine");
        // Changed beforehand, so that finding it true below shows the defaults were applied
        // although no file could be read.
        UnitControl.Music = false;

        _f.StartHolder();
        // A changed value gives the quit save something to write, yet no "Data saved to" line may
        // appear while a directory holds the file's name.
        UnitControl.SoundVolume = 10f;
        _f.Loop.NotifyQuit();

        Assert.True(UnitControl.Music);
        Assert.Single(_f.Lines(LogLevel.Warning), e => e.Message.Contains("文件夹", StringComparison.Ordinal));
        Assert.Empty(_f.Lines(LogLevel.Error));
        Assert.DoesNotContain(_f.Lines(LogLevel.Info), e => e.Message.StartsWith("Data saved to: ", StringComparison.Ordinal));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_f.FilePath, "keep.txt")));
        Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings());
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedIsLoggedOnce_AndNothingIsSaved()
    {
        // A plain file stands where the parent folder should be, so creating the data folder
        // beneath it fails whatever rights the user has.
        var blocker = Path.Combine(_f.Root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        _f.UseDataDir(Path.Combine(blocker, "data"));

        var holder = _f.StartHolder();
        UnitControl.OpenSound = false;
        _f.Loop.RunFrames(3);
        _f.Loop.NotifyQuit();

        Assert.True(holder.Exists());
        // This is the total for the start, three frames and the quit, so the failure is not
        // reported again when saving is passed over.
        Assert.Single(_f.Lines(LogLevel.Warning));
        Assert.Empty(_f.Lines(LogLevel.Error));
        // Called directly, the save tells of its failure by returning false, not by throwing.
        Assert.False(holder.SaveToJson(UnitControl.CurrentRecord()));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void AFailedSaveLogsAnError_AndLeavesTheGoodFileAsItWas()
    {
        _f.WriteFile("""{ "Sound": false }""");
        var before = File.ReadAllBytes(_f.FilePath);
        // The holder starts before the obstacle is put in place, so loading goes normally and only
        // the quit save runs into it.
        var holder = _f.StartHolder();
        // Something sits where the temporary file goes, so the write cannot even begin.
        Directory.CreateDirectory(_f.FilePath + ".tmp");
        // With a file inside, the directory is not empty, so a plain non-recursive delete could
        // not clear the way.
        File.WriteAllText(Path.Combine(_f.FilePath + ".tmp", "x"), "x");
        UnitControl.Music = false;

        _f.Loop.NotifyQuit();

        // The save goes through the .tmp name first, so failing there leaves every byte of the
        // settings file as it was.
        Assert.Equal(before, File.ReadAllBytes(_f.FilePath));
        Assert.Single(_f.Lines(LogLevel.Error), e => e.Message.Contains(_f.FilePath, StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Lines(LogLevel.Info), e => e.Message.StartsWith("Data saved to: ", StringComparison.Ordinal));
        Assert.True(holder.Exists());
        _f.Loop.RunFrames(1); // the game goes on
    }

    [Fact]
    public void AHalfWrittenTemporaryFileFromACrashChangesNothing()
    {
        _f.WriteFile("""{ "Sound": false, "soundVolume": 42 }""");
        // Cut off in the middle of a value, as a crash during a save could leave it.
        File.WriteAllText(_f.FilePath + ".tmp", "{ \"Sound\": tr");

        _f.StartHolder();
        // Both values come from playerData.json: the leftover is neither read in its place nor
        // treated as a corrupt settings file.
        Assert.False(UnitControl.OpenSound);
        Assert.Equal(42f, UnitControl.SoundVolume);
        Assert.Empty(_f.Lines(LogLevel.Warning));

        _f.Restart();
        // By now the leftover is gone from the folder, and the next start still finds the same two
        // values.
        Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings());
        _f.StartHolder();
        Assert.False(UnitControl.OpenSound);
        Assert.Equal(42f, UnitControl.SoundVolume);
    }
}
