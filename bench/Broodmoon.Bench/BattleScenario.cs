using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Bench;

/// <summary>How the two sides are laid out for a fight in full swing.</summary>
public enum BattleLayout
{
    /// <summary>
    /// One 500-unit fight per 500 units, side by side along the field with room between them:
    /// a bigger battle is a longer front at the same density, as a real battle grows.
    /// </summary>
    Front,

    /// <summary>Each side packed into the same 20×10 area whatever the number: the pile gets denser as it grows.</summary>
    Packed,
}

/// <summary>
/// A fight in full swing: N units, half per side, melee and ranged kinds mixed, the two sides
/// already locked together, too tough to die while the clock runs; past 500 units the battle
/// is several such fights along the field (see <see cref="BattleLayout.Front"/>).
/// Every frame of the fight is timed whole (contacts, the registry's walk, shots, bolts,
/// animators); the registry's walk alone is given beside it, and the pairs touching at the
/// end of each frame (their median) show how dense the fight is.
/// </summary>
public class BattleScenario : IBenchScenario
{
    public virtual string Name => "battle";

    public virtual string Description => "whole frames of a fight in full swing: N units, half per side, melee and ranged mixed, both sides engaged; one more 500-unit fight along the field per 500 units";

    protected virtual BattleLayout Layout => BattleLayout.Front;

    private static readonly CustomUnit[] Mix =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Spewer,
        CustomUnit.Stinger, CustomUnit.Belcher, CustomUnit.Skitterbug, CustomUnit.SpikeTank,
    };

    // The fight every layout starts from: up to 500 units, each side in a 20×10 area, the two
    // fronts 2 apart around x = 31.
    private const int FightUnits = 500;
    private const float FriendlyRear = 10f, FriendlyFront = 30f;
    private const float EnemyFront = 32f, EnemyRear = 52f;
    private const float LaneLow = -4.5f, LaneHigh = 5.5f;

    // From one fight of a longer front to the next. A unit turns on an enemy behind it within
    // 20 (TargetSearch.BehindReach), so the next fight's rear must stand farther than that from
    // this one's: 30 between them, and the fights only draw apart as their ranks close up.
    private const float FightStride = EnemyRear - FriendlyRear + 30f;

    public void Run(BenchOptions options, TextWriter output)
    {
        // One throwaway round first: the first figures must not pay for compiling the game's code.
        Measure(100, options with { WarmupFrames = 60, Frames = 240 }, Layout);
        foreach (var n in options.Units)
        {
            var (frame, registry, fighting, pairs) = Measure(n, options, Layout);
            output.WriteLine(frame.Line(Name, n, ("registryMedianMs", registry.Median), ("fighting", fighting), ("pairs", pairs)));
            output.Flush();
        }
    }

    /// <summary>How many fights side by side make a battle of this many units.</summary>
    public static int Fights(int units, BattleLayout layout) =>
        layout == BattleLayout.Packed ? 1 : Math.Max(1, (units + FightUnits - 1) / FightUnits);

    /// <summary>The field of the fight, its units spawned, not yet warmed up; <paramref name="setUp"/> runs on the field before the units come.</summary>
    public static BenchField Open(int units, BenchOptions options, Action<BenchField>? setUp = null, BattleLayout layout = BattleLayout.Front)
    {
        // The lead engineer's call: a bigger battle is a longer front, not a denser pile. Packed
        // into a fixed area the pairs of touching units grow with the square of the units (4k at
        // 500, 25k at 1000, 107k at 2000) whatever the code does, and the figure for 2000 would
        // say more about the pile than about the game. Nor can one side just stand deeper: every
        // rank walks up to the front and the pile is back within seconds (one fight 40 deep per
        // side at 1000 units touched in 18k pairs, 46k at 2000). So every 500 units are one more
        // fight of the 500-unit kind further along the field, and the field's walls move out of
        // the way so no unit is held at an edge. The packed pile is still measured, as "battle-packed".
        var fights = Fights(units, layout);
        var bench = BenchField.Open(options, cameraX: (FriendlyFront + EnemyFront) / 2f + (fights - 1) * FightStride / 2f);
        setUp?.Invoke(bench);
        var registry = bench.Field.Registry;
        registry.MinX = MathF.Min(registry.MinX, FriendlyRear - 10f);
        registry.MaxX = MathF.Max(registry.MaxX, (fights - 1) * FightStride + EnemyRear + 10f);

        // The units of each side go to the fights in turn of their making, a run of the mix to each.
        var perSide = (units + 1) / 2;
        var perFight = (perSide + fights - 1) / fights;
        var rand = new Rand(options.Seed);
        for (var i = 0; i < units; i++)
        {
            // Every fight is the first one again further along: the same kinds in the same
            // places, so a longer front is as dense as a short one and the figures compare the
            // code, not how closely one fight's draws happened to pack it.
            var local = i % (2 * perFight);
            if (local == 0) rand = new Rand(options.Seed);
            var friendly = i % 2 == 0;
            var kind = Mix[(local / 2) % Mix.Length];
            var shift = (i / 2 / perFight) * FightStride;
            var x = shift + (friendly ? rand.Range(FriendlyRear, FriendlyFront) : rand.Range(EnemyFront, EnemyRear));
            bench.Field.Spawn(kind, friendly, x, rand.Range(LaneLow, LaneHigh), s => s.maxHealth = 1e7f);
        }
        return bench;
    }

    public static (BenchReport frame, BenchReport registry, double fighting, double pairs) Measure(int units, BenchOptions options, BattleLayout layout)
    {
        var bench = Open(units, options, layout: layout);
        bench.WarmUp(options.WarmupFrames);
        var busy = 0L;
        var pairs = new BenchReport();
        var (frame, registry) = bench.Measure(options.Frames, () =>
        {
            foreach (var u in bench.Field.Registry.allUnits)
                if (u.isAttacking || u.attackCooldown > 0f) busy++;
            pairs.Add(bench.Loop.Physics.ContactPairCount);
        });
        bench.ReportErrors(layout == BattleLayout.Packed ? "battle-packed" : "battle", units);
        return (frame, registry, Math.Round((double)busy / Math.Max(1, options.Frames)), pairs.Median);
    }
}
