/*
 * Follows the player's settings through a run: UnitControl's holder reads playerData.json when it
 * starts, or writes it with defaults if it is absent, and the values are saved on quit. The
 * settings are static, so the tests set and read them on the class while SettingsFixture supplies
 * the loop, the file and the restart. Other tests cover which holder stays when several exist,
 * across a scene load or within one scene.
 */
using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

public sealed class UnitControlStartupTests : IDisposable
{
    private readonly SettingsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FirstStartWritesTheDefaultsInTheirOrderAndLogsWhere()
    {
        // Left over from an earlier game in the same process: the new run must not inherit it.
        UnitControl.OpenSound = false;
        // Neither leftover equals its default (true and 100), so a value that leaked through would
        // show in the file and in the checks at the end.
        UnitControl.SoundVolume = 3f;

        _f.StartHolder();

        Assert.True(File.Exists(_f.FilePath));
        var text = File.ReadAllText(_f.FilePath);
        using var doc = JsonDocument.Parse(text);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Array equality also checks the order of the keys, not just their presence.
        Assert.Equal(new[] { "Sound", "music", "soundVolume", "musicVolume", "CanDrawBlood", "lastMode", "fullScreen", "windowWidth", "windowHeight", "windowX", "windowY", "uiScale" }, keys);
        Assert.True(doc.RootElement.GetProperty("Sound").GetBoolean());
        Assert.True(doc.RootElement.GetProperty("music").GetBoolean());
        Assert.Equal(100d, doc.RootElement.GetProperty("soundVolume").GetDouble());
        Assert.Equal(100d, doc.RootElement.GetProperty("musicVolume").GetDouble());
        Assert.True(doc.RootElement.GetProperty("CanDrawBlood").GetBoolean());

        // Pretty-printed: braces on their own lines and one key per line.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Twelve keys plus the opening and closing brace make 14 lines.
        Assert.Equal(keys.Length + 2, lines.Length);
        // The range drops the two brace lines; each line left must start with two spaces and a
        // quoted key.
        Assert.All(lines[1..^1], l => Assert.StartsWith("  \"", l, StringComparison.Ordinal));

        Assert.Contains(_f.Lines(LogLevel.Info), e => e.Message == "JSON file generated at: " + Path.GetFullPath(_f.FilePath));
        Assert.Empty(_f.Lines(LogLevel.Warning));
        // The first write leaves just the settings file in its folder, with no temporary or
        // set-aside copy.
        Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings());

        Assert.True(UnitControl.OpenSound);
        Assert.Equal(100f, UnitControl.SoundVolume);
    }

    [Fact]
    public void SettingsChangedDuringARunComeBackAfterQuitAndRestart()
    {
        _f.StartHolder();
        UnitControl.OpenSound = false;
        UnitControl.Music = false;
        UnitControl.SoundVolume = 35f;
        UnitControl.MusicVolume = 0.4f; // the music slider at 40 stores a fraction
        UnitControl.CanDrawBlood = false;
        // Restart puts a new loop in the fixture, so the old one is kept here to read the save
        // line from its log.
        var loopThatQuit = _f.Loop;

        // Restarting ends the first run, which triggers the quit save, and then begins a fresh run
        // whose holder has not started yet.
        _f.Restart();

        Assert.Contains(loopThatQuit.Log.Recent, e => e.Level == LogLevel.Info && e.Message == "Data saved to: " + Path.GetFullPath(_f.FilePath));
        var text = File.ReadAllText(_f.FilePath);
        Assert.Contains("\"musicVolume\": 0.4", text, StringComparison.Ordinal);
        Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings()); // no temporary file left behind

        Assert.True(UnitControl.OpenSound); // the fresh run starts from the defaults…
        _f.StartHolder();
        Assert.False(UnitControl.OpenSound); // …and the file brings the player's values back
        Assert.False(UnitControl.Music);
        Assert.Equal(35f, UnitControl.SoundVolume);
        // The fraction comes back as 0.4, not rescaled to the 0 to 100 range that soundVolume
        // uses.
        Assert.Equal(0.4f, UnitControl.MusicVolume);
        Assert.False(UnitControl.CanDrawBlood);
        // The file already exists, so the second start must read it and not generate defaults over
        // it.
        Assert.DoesNotContain(_f.Lines(LogLevel.Info), e => e.Message.StartsWith("JSON file generated at: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWithSoundOffStartsWithEffectsOff()
    {
        _f.WriteFile("""{ "Sound": false, "music": true, "soundVolume": 100, "musicVolume": 100, "CanDrawBlood": true }""");

        _f.StartHolder();

        Assert.False(UnitControl.OpenSound);
        Assert.True(UnitControl.Music);
        Assert.Empty(_f.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The first holder outlives the scene change and stays the holder. A second one built by the
    /// new scene must go away before it touches the settings, the file or the log.
    /// </summary>
    [Fact]
    public void TheHolderSurvivesSceneLoadsAndALaterCopyDestroysItselfWithoutReading()
    {
        _f.WriteFile("""{ "Sound": false }""");
        SceneObject? copy = null;
        UnitControl? second = null;
        _f.Loop.Scenes.Register("Level", _ =>
        {
            copy = new SceneObject("UnitControl");
            second = copy.AddComponent<UnitControl>();
        });
        var first = _f.StartHolder();
        Assert.False(UnitControl.OpenSound);

        // The player turns sound back on, and the file changes behind the game's back: neither may be undone.
        UnitControl.OpenSound = true;
        // Both values differ from those in memory (sound on, music on), so a second read would
        // show up in the checks below.
        _f.WriteFile("""{ "Sound": false, "music": false }""");
        // An unchanged count later proves that the copy logged nothing, neither a read problem nor
        // a generated file.
        var linesBefore = _f.Loop.Log.Recent.Count;

        _f.Loop.Scenes.LoadScene("Level");
        // The load is only requested above; running frames carries it out and lets the copy be
        // destroyed.
        _f.Loop.RunFrames(2);

        Assert.True(first.Exists());
        Assert.True(first.IsHolder);
        Assert.False(copy.Exists());
        Assert.NotNull(second);
        Assert.False(second!.IsHolder);
        Assert.True(UnitControl.OpenSound);
        Assert.True(UnitControl.Music);
        Assert.Equal(linesBefore, _f.Loop.Log.Recent.Count);

        _f.Loop.NotifyQuit();
        // One save line means that the destroyed copy does not save as well. The save then puts
        // the value in memory, true, over the false written to the file meanwhile.
        Assert.Single(_f.Lines(LogLevel.Info), e => e.Message.StartsWith("Data saved to: ", StringComparison.Ordinal));
        Assert.Contains("\"Sound\": true", File.ReadAllText(_f.FilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both exist before any frame runs. The one created first stays, and the defaults are written
    /// once, not once per holder.
    /// </summary>
    [Fact]
    public void TwoHoldersBuiltInTheSameSceneLeaveOne()
    {
        var a = new SceneObject("UnitControl", _f.Loop).AddComponent<UnitControl>();
        var b = new SceneObject("UnitControl", _f.Loop).AddComponent<UnitControl>();
        _f.Loop.RunFrames(1);

        Assert.True(a.Exists());
        Assert.False(b.Exists());
        Assert.Single(_f.Lines(LogLevel.Info), e => e.Message.StartsWith("JSON file generated at: ", StringComparison.Ordinal));
    }
}
