using System.Diagnostics;
using Broodmoon.Engine;
using Broodmoon.Game;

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
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var loop = new GameLoop(options.Seed);
        loop.Screen.HostSetSize(1920, 1080, false);
        GameBootstrap.Install(loop);

        // The two clocks bracket the registry in the loop's update order: behaviours update in
        // the order they were made, and nothing else is made between them.
        var start = new SceneObject("BenchClockStart", loop).AddComponent<BenchClockStart>();
        var field = new BattleField(loop, cameraX: 35f, cameraY: 0f, cameraSize: 12f);
        var stop = new SceneObject("BenchClockStop", loop).AddComponent<BenchClockStop>();
        stop.start = start;
        new SceneObject("UnitAir", loop).AddComponent<UnitAir>();

        var rand = new Rand(options.Seed);
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var kind = Mix[(i / 2) % Mix.Length];
            var x = friendly ? rand.Range(-20f, -5f) : rand.Range(75f, 90f);
            field.Spawn(kind, friendly, x, rand.Range(-4.5f, 3.5f));
        }

        for (var f = 0; f < options.WarmupFrames; f++) loop.Frame(1f / 60f);
        var report = new BenchReport();
        var whole = new BenchReport();
        stop.report = report;
        for (var f = 0; f < options.Frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            loop.Frame(1f / 60f);
            whole.AddSince(t0);
        }
        stop.report = null;

        var errors = loop.Log.Recent.Count(e => e.Level == LogLevel.Error);
        if (errors > 0) Console.Error.WriteLine($"frame-loop {units}: {errors} error line(s), first: {loop.Log.Recent.First(e => e.Level == LogLevel.Error).Message.Split('\n')[0]}");
        return (report, whole);
    }
}

/// <summary>Reads the clock just before the registry's update.</summary>
public sealed class BenchClockStart : Behaviour
{
    public long stamp;

    public override void Update() => stamp = Stopwatch.GetTimestamp();
}

/// <summary>Reads the clock just after the registry's update and keeps the difference.</summary>
public sealed class BenchClockStop : Behaviour
{
    public BenchClockStart? start;
    public BenchReport? report;

    public override void Update()
    {
        if (report is not null && start is not null) report.AddSince(start.stamp);
    }
}
