namespace Broodmoon.Bench;

/// <summary>
/// One benchmark the program can run by name. Every non-abstract implementation with a public
/// parameterless constructor in this assembly is found at start, so a new scenario is one new
/// file. A scenario prints one JSON line per unit count through <see cref="BenchReport"/>.
/// </summary>
public interface IBenchScenario
{
    /// <summary>The name given on the command line ("frame-loop", "battle", ...).</summary>
    string Name { get; }

    /// <summary>One line for the list of scenarios.</summary>
    string Description { get; }

    /// <summary>Runs the scenario for every unit count of the options, writing its lines to the output.</summary>
    void Run(BenchOptions options, TextWriter output);
}

/// <summary>What every scenario is asked to do: unit counts, frames to warm up and to time, the seed.</summary>
public sealed record BenchOptions(IReadOnlyList<int> Units, int WarmupFrames, int Frames, int Seed)
{
    public static readonly IReadOnlyList<int> DefaultUnits = new[] { 100, 250, 500, 1000 };

    public static BenchOptions Default => new(DefaultUnits, WarmupFrames: 120, Frames: 600, Seed: 1);
}
