namespace Broodmoon.Engine;

/// <summary>
/// The per-user folder the player's files live in. Order of choice: a folder given on the
/// command line (<see cref="OverrideDirectory"/>), the BROODMOON_DATA_DIR environment variable,
/// then the platform's own place (Linux: XDG_DATA_HOME or ~/.local/share/Broodmoon; Windows:
/// %APPDATA%\Broodmoon; macOS: ~/Library/Application Support/Broodmoon). Never the working directory.
/// </summary>
public static class AppData
{
    public const string EnvironmentVariable = "BROODMOON_DATA_DIR";
    public const string FolderName = "Broodmoon";

    // Each loop keeps its own choice, starting from the program's: tests running side by side
    // each keep their files in a folder of their own.
    private static readonly LoopLocal<string?> LoopDirectory = new(() => ProgramDirectory);

    /// <summary>The program's --data-dir, given before its first loop starts; loops made later start from it.</summary>
    public static string? ProgramDirectory { get; set; }

    /// <summary>
    /// The folder that wins over everything else, for the loop running on this thread (outside
    /// any loop, the program's).
    /// </summary>
    public static string? OverrideDirectory
    {
        get => GameLoop.Current is { } loop ? LoopDirectory.ValueIn(loop) : ProgramDirectory;
        set
        {
            if (GameLoop.Current is { } loop) LoopDirectory.SetIn(loop, value);
            else ProgramDirectory = value;
        }
    }

    /// <summary>The folder's full path (not created here).</summary>
    public static string Directory
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(OverrideDirectory)) return Path.GetFullPath(OverrideDirectory);
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            return Path.Combine(PlatformBase(), FolderName);
        }
    }

    private static string PlatformBase()
    {
        if (OperatingSystem.IsWindows())
        {
            // An empty answer would put the folder in the working directory: fall through instead.
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
            if (!string.IsNullOrEmpty(roaming)) return roaming;
        }
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (!string.IsNullOrEmpty(local)) return local;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support") : Path.Combine(home, ".local", "share");
    }

    /// <summary>The full path of a file in the folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Directory, fileName);

    /// <summary>Creates the folder if needed; false (and no exception) when that is impossible.</summary>
    public static bool TryEnsureDirectory(out string? error)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
