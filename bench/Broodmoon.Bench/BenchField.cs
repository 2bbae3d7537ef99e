using System.Diagnostics;
using Broodmoon.Engine;
using Broodmoon.Game;
using Broodmoon.Game.Battle;

namespace Broodmoon.Bench;

/// <summary>
/// A fresh game for one measurement: its own loop with the game installed, a bare battle field,
/// and two clocks that bracket the registry's update in the loop's order (behaviours update in
/// the order they were made, and nothing else is made between the clocks).
/// </summary>
public sealed class BenchField
{
    public GameLoop Loop { get; }
    public BattleField Field { get; }

    private readonly BenchClockStop _stop;

    private BenchField(BenchOptions options, float cameraX)
    {
        // Each measurement starts from a quiet heap, so one unit count's garbage is not the next one's pause.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Loop = new GameLoop(options.Seed);
        Loop.Screen.HostSetSize(1920, 1080, false);
        GameBootstrap.Install(Loop);

        var start = new SceneObject("BenchClockStart", Loop).AddComponent<BenchClockStart>();
        Field = new BattleField(Loop, cameraX: cameraX, cameraY: 0f, cameraSize: 12f);
        _stop = new SceneObject("BenchClockStop", Loop).AddComponent<BenchClockStop>();
        _stop.start = start;
    }

    public static BenchField Open(BenchOptions options, float cameraX) => new(options, cameraX);

    /// <summary>Runs frames of 1/60 s untimed.</summary>
    public void WarmUp(int frames)
    {
        for (var f = 0; f < frames; f++) Loop.Frame(1f / 60f);
    }

    /// <summary>Times the given frames whole and the registry's walk inside them; <paramref name="afterFrame"/> runs untimed after each.</summary>
    public (BenchReport frame, BenchReport registry) Measure(int frames, Action? afterFrame = null)
    {
        var frame = new BenchReport();
        var registry = new BenchReport();
        _stop.report = registry;
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Loop.Frame(1f / 60f);
            frame.AddSince(t0);
            afterFrame?.Invoke();
        }
        _stop.report = null;
        return (frame, registry);
    }

    /// <summary>Says on the error stream when the measured game logged errors: its figures are then not to be trusted.</summary>
    public void ReportErrors(string scenario, int units)
    {
        var errors = Loop.Log.Recent.Where(e => e.Level == LogLevel.Error).ToArray();
        if (errors.Length > 0)
            Console.Error.WriteLine($"{scenario} {units}: {errors.Length} error line(s), first: {errors[0].Message.Split('\n')[0]}");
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
