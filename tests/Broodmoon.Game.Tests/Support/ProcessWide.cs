using System.Runtime.CompilerServices;
using Broodmoon.Engine;

namespace Broodmoon.Game.Tests.Support;

/// <summary>
/// What the test process has only one of: the program's data folder and the environment. Test
/// classes that change them join <see cref="Collection"/>, which runs by itself; every other class
/// keeps its files in its own loop's folder and runs beside the others.
/// </summary>
public static class ProcessWide
{
    public const string Collection = "Program data folder and environment";

    /// <summary>A loop that never chose a folder writes here, never into the user's own data folder.</summary>
    [ModuleInitializer]
    internal static void KeepTestFilesAway()
    {
        AppData.ProgramDirectory ??= Path.Combine(Path.GetTempPath(), "broodmoon-tests-" + Environment.ProcessId);
    }
}
