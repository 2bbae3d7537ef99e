using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

/// <summary>
/// A fresh data folder and loop per test. The settings and the data folder are class-wide, so
/// they are put back when the test ends.
/// </summary>
public sealed class SettingsFixture : IDisposable
{

    public string Root { get; }

    /// <summary>The folder the game is told to keep its data in (not created up front).</summary>
    public string DataDir { get; private set; }

    public string FilePath => Path.Combine(DataDir, "playerData.json");

    public GameLoop Loop { get; private set; }

    public SettingsFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "broodmoon-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataDir = Path.Combine(Root, "data");
        Loop = NewLoop();
    }

    // A loop of its own keeps its own settings and data folder, so these tests run beside the others.
    private GameLoop NewLoop()
    {
        var loop = new GameLoop(seed: 7);
        AppData.OverrideDirectory = DataDir;
        return loop;
    }

    /// <summary>Points the game at another data folder.</summary>
    public void UseDataDir(string dir)
    {
        DataDir = dir;
        Loop.MakeCurrent();
        AppData.OverrideDirectory = dir;
    }

    /// <summary>Writes the settings file (creating the data folder) before the game starts.</summary>
    public void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(FilePath, bytes);
    }

    public void WriteFile(string text) => WriteFile(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Creates the settings holder the way the first scene does and runs a frame.</summary>
    public UnitControl StartHolder()
    {
        var holder = new SceneObject("UnitControl", Loop).AddComponent<UnitControl>();
        Loop.RunFrames(1);
        return holder;
    }

    /// <summary>Ends the run the way a host does, then starts a new one on a fresh loop.</summary>
    public void Restart()
    {
        Loop.NotifyQuit();
        Loop = NewLoop();
    }

    public IEnumerable<LogEntry> Lines(LogLevel level) => Loop.Log.Recent.Where(e => e.Level == level);

    /// <summary>Files and folders next to the settings file whose names start with the settings file's.</summary>
    public string[] SettingsSiblings() =>
        Directory.Exists(DataDir)
            ? Directory.EnumerateFileSystemEntries(DataDir, "playerData.json*").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
