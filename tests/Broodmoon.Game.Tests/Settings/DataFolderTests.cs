using Broodmoon.Game.Tests.Support;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

/// <summary>
/// Where the settings file goes: the command line's folder, else the environment variable, else
/// the per-user data folder of the platform; never the working directory. The environment is
/// put back after every case.
/// </summary>
[Collection(ProcessWide.Collection)]
public sealed class DataFolderTests : IDisposable
{
    private static readonly string[] Variables = { AppData.EnvironmentVariable, "XDG_DATA_HOME", "HOME" };

    private readonly Dictionary<string, string?> _saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly string? _savedOverride = AppData.ProgramDirectory;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "broodmoon-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        AppData.ProgramDirectory = _savedOverride;
        UnitControl.RestoreDefaults();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Null leaves a value unset; "ROOT" in a value stands for this case's temporary folder.</summary>
    public sealed record FolderCase(string Name, string? CommandLine, string? Variable, string? Xdg, string Expected);

    public static TheoryData<FolderCase> Cases => new()
    {
        new("the command line wins", "ROOT/cli", "ROOT/env", "ROOT/xdg", "ROOT/cli"),
        new("then the variable", null, "ROOT/env", "ROOT/xdg", "ROOT/env"),
        new("a blank command line counts as none", "  ", "ROOT/env", null, "ROOT/env"),
        new("a blank variable counts as none", null, " ", "ROOT/xdg", "ROOT/xdg/Broodmoon"),
        new("then the XDG data folder", null, null, "ROOT/xdg", "ROOT/xdg/Broodmoon"),
        new("a relative XDG folder is ignored", null, null, "relative/xdg", "ROOT/home/.local/share/Broodmoon"),
        new("else the home's local share folder", null, null, null, "ROOT/home/.local/share/Broodmoon"),
    };

    private string Expand(string? value) => value?.Replace("ROOT", _root, StringComparison.Ordinal) ?? "";

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSettingsFileGoesToTheChosenFolder(FolderCase c)
    {
        if (!OperatingSystem.IsLinux()) return; // the platform folders below are Linux's
        AppData.ProgramDirectory = c.CommandLine is null ? null : Expand(c.CommandLine);
        Environment.SetEnvironmentVariable(AppData.EnvironmentVariable, c.Variable is null ? null : Expand(c.Variable));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", c.Xdg is null ? null : Expand(c.Xdg));
        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));
        var expected = Path.GetFullPath(Expand(c.Expected));

        // A new loop starts from the program's choice.
        var loop = new GameLoop(seed: 3);
        Assert.Equal(expected, AppData.Directory);

        // The holder creates the folder and writes the first file there, nowhere else.
        UnitControl.RestoreDefaults();
        var holder = new SceneObject("UnitControl", loop).AddComponent<UnitControl>();
        loop.RunFrames(1);
        Assert.Equal(Path.Combine(expected, "playerData.json"), holder.FilePath);
        Assert.True(File.Exists(Path.Combine(expected, "playerData.json")), c.Name);
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "playerData.json")));
        loop.NotifyQuit();
    }
}
