using System.Diagnostics;
using Broodmoon.Engine;
using Broodmoon.Game;

namespace Broodmoon.Bench;

/// <summary>
/// A fight in full swing: N units, half per side, melee and ranged kinds mixed, the two sides
/// already locked together in the middle of the field, too tough to die while the clock runs.
/// Every frame of the fight is timed whole (contacts, the registry's walk, shots, bolts,
/// animators); the registry's walk alone is given beside it.
/// </summary>
public sealed class BattleScenario : IBenchScenario
{
    public string Name => "battle";

    public string Description => "whole frames of a fight in full swing: N units, half per side, melee and ranged mixed, both sides engaged";

    private static readonly CustomUnit[] Mix =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Spewer,
        CustomUnit.Stinger, CustomUnit.Belcher, CustomUnit.Skitterbug, CustomUnit.SpikeTank,
    };

    public void Run(BenchOptions options, TextWriter output)
    {
        foreach (var n in options.Units)
        {
            var (frame, registry, fighting) = Measure(n, options);
            output.WriteLine(frame.Line(Name, n, ("registryMedianMs", registry.Median), ("fighting", fighting)));
            output.Flush();
        }
    }

    public static (BenchReport frame, BenchReport registry, double fighting) Measure(int units, BenchOptions options)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var loop = new GameLoop(options.Seed);
        loop.Screen.HostSetSize(1920, 1080, false);
        GameBootstrap.Install(loop);

        var start = new SceneObject("BenchClockStart", loop).AddComponent<BenchClockStart>();
        var field = new BattleField(loop, cameraX: 31f, cameraY: 0f, cameraSize: 12f);
        var stop = new SceneObject("BenchClockStop", loop).AddComponent<BenchClockStop>();
        stop.start = start;

        // Both sides meet around x = 31: they are in each other's reach from the first frames.
        var rand = new Rand(options.Seed);
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var kind = Mix[(i / 2) % Mix.Length];
            var x = friendly ? rand.Range(10f, 30f) : rand.Range(32f, 52f);
            field.Spawn(kind, friendly, x, rand.Range(-4.5f, 5.5f), s => s.maxHealth = 1e7f);
        }

        for (var f = 0; f < options.WarmupFrames; f++) loop.Frame(1f / 60f);
        var frame = new BenchReport();
        var registry = new BenchReport();
        stop.report = registry;
        var busy = 0L;
        for (var f = 0; f < options.Frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            loop.Frame(1f / 60f);
            frame.AddSince(t0);
            foreach (var u in field.Registry.allUnits)
                if (u.isAttacking || u.attackCooldown > 0f) busy++;
        }
        stop.report = null;

        var errors = loop.Log.Recent.Count(e => e.Level == LogLevel.Error);
        if (errors > 0) Console.Error.WriteLine($"battle {units}: {errors} error line(s), first: {loop.Log.Recent.First(e => e.Level == LogLevel.Error).Message.Split('\n')[0]}");
        return (frame, registry, Math.Round((double)busy / Math.Max(1, options.Frames)));
    }
}
