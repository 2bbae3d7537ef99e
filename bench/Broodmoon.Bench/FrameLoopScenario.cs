using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Units;

namespace Broodmoon.Bench;

/// <summary>
/// The registry's frame loop alone: N units, half per side, every kind but the harvesters in
/// turn, the two sides marching at each other from the ends of the field. Only the registry's
/// own per-frame walk is timed (target upkeep, charge, avoidance, poison, cooldowns, walking,
/// attack attempts), frame by frame, after a warm-up.
/// </summary>
public sealed class FrameLoopScenario : IBenchScenario
{
    public string Name => "frame-loop";

    public string Description => "the unit registry's per-frame walk over N marching units, half per side";

    private static readonly CustomUnit[] Mix = Enum.GetValues<CustomUnit>().Where(k => !UnitConfigManager.IsHarvester(k)).ToArray();

    public void Run(BenchOptions options, TextWriter output)
    {
        // One throwaway round first: the first figures must not pay for compiling the game's code
        // or for the content painting its sheets in the background.
        Measure(100, options with { WarmupFrames = 60, Frames = 240 });
        foreach (var n in options.Units)
        {
            var (report, whole) = Measure(n, options);
            output.WriteLine(report.Line(Name, n, ("frameMedianMs", whole.Median)));
            output.Flush();
        }
    }

    /// <summary>The registry's walk per frame, and the whole frame around it (physics, animators, the rest).</summary>
    public static (BenchReport registry, BenchReport frame) Measure(int units, BenchOptions options)
    {
        var bench = BenchField.Open(options, cameraX: 35f);
        new SceneObject("UnitAir", bench.Loop).AddComponent<UnitAir>();

        var rand = new Rand(options.Seed);
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var kind = Mix[(i / 2) % Mix.Length];
            var x = friendly ? rand.Range(-20f, -5f) : rand.Range(75f, 90f);
            bench.Field.Spawn(kind, friendly, x, rand.Range(-4.5f, 3.5f));
        }

        bench.WarmUp(options.WarmupFrames);
        var (whole, report) = bench.Measure(options.Frames);
        bench.ReportErrors("frame-loop", units);
        return (report, whole);
    }
}
