using System.Runtime.InteropServices;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

/// <summary>
/// The quit save changes the values the game keeps and nothing else of the player's file; a pipe or a
/// device where the file should be is neither opened nor replaced.
/// </summary>
public sealed class SettingsSaveTests : IDisposable
{
    private readonly SettingsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What the game keeps beside the five values (the last mode, the window, the interface size), added where they are missing.</summary>
    public const string Kept = ",\n  \"lastMode\": 1,\n  \"fullScreen\": true,\n  \"windowWidth\": 0,\n  \"windowHeight\": 0,\n  \"windowX\": 0,\n  \"windowY\": 0,\n  \"uiScale\": 1";

    // The file before the run, then the file after a run that switched the music off and set the effects to 40.
    public static TheoryData<string, string> Saves => new()
    {
        {
            // the game's own file
            "{\n  \"Sound\": true,\n  \"music\": true,\n  \"soundVolume\": 100,\n  \"musicVolume\": 100,\n  \"CanDrawBlood\": true\n}",
            "{\n  \"Sound\": true,\n  \"music\": false,\n  \"soundVolume\": 40,\n  \"musicVolume\": 100,\n  \"CanDrawBlood\": true" + Kept + "\n}"
        },
        {
            // keys of a newer game
            "{ \"Sound\": false, \"language\": \"zh\", \"extra\": [1, { \"music\": true }] }",
            "{ \"Sound\": false, \"language\": \"zh\", \"extra\": [1, { \"music\": true }],\n  \"music\": false,\n  \"soundVolume\": 40,\n  \"musicVolume\": 100,\n  \"CanDrawBlood\": true" + Kept + " }"
        },
        {
            // the player's comments and a trailing comma
            "{\n  // edited by hand\n  \"Sound\": false, /* quiet nights */\n  \"soundVolume\": 0,\n}",
            "{\n  // edited by hand\n  \"Sound\": false, /* quiet nights */\n  \"soundVolume\": 40,\n  \"music\": false,\n  \"musicVolume\": 100,\n  \"CanDrawBlood\": true" + Kept + ",\n}"
        },
        {
            // a key given twice
            "{\"music\": true, \"music\": true, \"Sound\": true, \"soundVolume\": 1, \"musicVolume\": 1, \"CanDrawBlood\": false" + Kept + "}",
            "{\"music\": false, \"music\": false, \"Sound\": true, \"soundVolume\": 40, \"musicVolume\": 1, \"CanDrawBlood\": false" + Kept + "}"
        },
        {
            // an empty object
            "{}",
            "{\n  \"Sound\": true,\n  \"music\": false,\n  \"soundVolume\": 40,\n  \"musicVolume\": 100,\n  \"CanDrawBlood\": true" + Kept + "\n}"
        },
        {
            // a bad value gives way to what the game used (the copy kept aside has it)
            "{ \"music\": { \"on\": true }, \"theme\": \"dusk\" }",
            "{ \"music\": false, \"theme\": \"dusk\",\n  \"Sound\": true,\n  \"soundVolume\": 40,\n  \"musicVolume\": 100,\n  \"CanDrawBlood\": true" + Kept + " }"
        },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void TheQuitSaveChangesOnlyTheFiveValues(string before, string after)
    {
        _f.WriteFile(before);
        _f.StartHolder();
        UnitControl.Music = false;
        UnitControl.SoundVolume = 40f;

        _f.Loop.NotifyQuit();

        Assert.Equal(after, File.ReadAllText(_f.FilePath));
        Assert.Contains(_f.Lines(LogLevel.Info), e => e.Message == "Data saved to: " + Path.GetFullPath(_f.FilePath));
        Assert.DoesNotContain(_f.SettingsSiblings(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        // And the next run reads it back whole.
        _f.Restart();
        _f.StartHolder();
        Assert.Equal((false, 40f), (UnitControl.Music, UnitControl.SoundVolume));
        Assert.DoesNotContain(_f.Lines(LogLevel.Warning), e => e.Message.Contains(_f.FilePath, StringComparison.Ordinal) && !e.Message.Contains(".bad", StringComparison.Ordinal));
    }

    [DllImport("libc.so.6", EntryPoint = "mkfifo")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int MakePipe([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string> NotFiles => new() { "a named pipe", "/dev/null", "/dev/zero" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void APipeOrADeviceInPlaceOfTheFileIsRefusedAtOnce_AndLeftAlone(string what)
    {
        Directory.CreateDirectory(_f.DataDir);
        FileStream? pipeEnd = null;
        if (what == "a named pipe")
        {
            Assert.Equal(0, MakePipe(_f.FilePath, 0x1B6));
            // Held open at both ends, so a game that did open the pipe would read this instead of waiting for ever.
            pipeEnd = new FileStream(_f.FilePath, FileMode.Open, FileAccess.ReadWrite);
            pipeEnd.Write("{ \"Sound\": false }"u8);
            pipeEnd.Flush();
        }
        else File.CreateSymbolicLink(_f.FilePath, what);
        try
        {
            _f.StartHolder();
            UnitControl.Music = false;
            _f.Loop.NotifyQuit();

            Assert.True(UnitControl.OpenSound);
            Assert.Single(_f.Lines(LogLevel.Warning), e => e.Message.Contains(_f.FilePath, StringComparison.Ordinal) && e.Message.Contains("不是普通文件", StringComparison.Ordinal));
            Assert.DoesNotContain(_f.Lines(LogLevel.Info), e => e.Message.StartsWith("Data saved to: ", StringComparison.Ordinal));
            Assert.Equal(new[] { "playerData.json" }, _f.SettingsSiblings());
            if (pipeEnd is null) Assert.Equal(what, new FileInfo(_f.FilePath).LinkTarget);
        }
        finally
        {
            pipeEnd?.Dispose();
        }
    }
}
