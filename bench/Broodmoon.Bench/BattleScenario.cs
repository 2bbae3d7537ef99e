using Broodmoon.Engine;
using Broodmoon.Game.Units;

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
        // One throwaway round first: the first figures must not pay for compiling the game's code.
        Measure(100, options with { WarmupFrames = 60, Frames = 240 });
        foreach (var n in options.Units)
        {
            var (frame, registry, fighting) = Measure(n, options);
            output.WriteLine(frame.Line(Name, n, ("registryMedianMs", registry.Median), ("fighting", fighting)));
            output.Flush();
        }
    }

    /// <summary>The field of the fight, its units spawned, not yet warmed up; <paramref name="setUp"/> runs on the field before the units come.</summary>
    public static BenchField Open(int units, BenchOptions options, Action<BenchField>? setUp = null)
    {
        var bench = BenchField.Open(options, cameraX: 31f);
        setUp?.Invoke(bench);

        // Both sides meet around x = 31: they are in each other's reach from the first frames.
        var rand = new Rand(options.Seed);
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var kind = Mix[(i / 2) % Mix.Length];
            var x = friendly ? rand.Range(10f, 30f) : rand.Range(32f, 52f);
            bench.Field.Spawn(kind, friendly, x, rand.Range(-4.5f, 5.5f), s => s.maxHealth = 1e7f);
        }
        return bench;
    }

    public static (BenchReport frame, BenchReport registry, double fighting) Measure(int units, BenchOptions options)
    {
        var bench = Open(units, options);
        bench.WarmUp(options.WarmupFrames);
        var busy = 0L;
        var (frame, registry) = bench.Measure(options.Frames, () =>
        {
            foreach (var u in bench.Field.Registry.allUnits)
                if (u.isAttacking || u.attackCooldown > 0f) busy++;
        });
        bench.ReportErrors("battle", units);
        return (frame, registry, Math.Round((double)busy / Math.Max(1, options.Frames)));
    }
}
