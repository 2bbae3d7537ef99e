namespace Broodmoon.Game.Units;

/// <summary>
/// Maps every kind to its configuration. Filled once, in a fixed order, and never changed, so
/// lookups need no locking and every caller sees the same 21 entries.
/// </summary>
public static class UnitConfigManager
{
    public static readonly Dictionary<CustomUnit, IUnitConfig> configMap = Build();

    private static Dictionary<CustomUnit, IUnitConfig> Build() => new()
    {
        [CustomUnit.Harvester] = new HarvesterConfig(),
        [CustomUnit.HeavyHarvester] = new HeavyHarvesterConfig(),
        [CustomUnit.SpikeHarvester] = new SpikeHarvesterConfig(),
        [CustomUnit.BladeMaggot] = new BladeMaggotConfig(),
        [CustomUnit.Skitterbug] = new SkitterbugConfig(),
        [CustomUnit.Stinger] = new StingerConfig(),
        [CustomUnit.Tank] = new TankConfig(),
        [CustomUnit.SpikeTank] = new SpikeTankConfig(),
        [CustomUnit.Spitter] = new SpitterConfig(),
        [CustomUnit.Spewer] = new SpewerConfig(),
        [CustomUnit.Belcher] = new BelcherConfig(),
        [CustomUnit.SmartbugLauncher] = new SmartbugLauncherConfig(),
        [CustomUnit.SiegeCaterpillar] = new SiegeCaterpillarConfig(),
        [CustomUnit.Zapper] = new ZapperConfig(),
        [CustomUnit.StromSquid] = new StormSquidConfig(),
        [CustomUnit.SkyQueen] = new SkyQueenConfig(),
        [CustomUnit.MagneticWasp] = new MagneticWaspConfig(),
        [CustomUnit.MiniBomber] = new MiniBomberConfig(),
        [CustomUnit.MegaBomber] = new MegaBomberConfig(),
        [CustomUnit.GoopSlug] = new GoopSlugConfig(),
        [CustomUnit.WaddleRocket] = new WaddleRocketConfig(),
    };

    /// <summary>
    /// Every kind's unit price and mutation price, read once: a configuration hands out a fresh
    /// copy of all its stats at every ask, and the egg row and the enemy queen ask every frame.
    /// </summary>
    private static readonly (int cost, int maxcost)[] Prices = ReadPrices();

    private static (int cost, int maxcost)[] ReadPrices()
    {
        var prices = new (int cost, int maxcost)[configMap.Keys.Max(k => (int)k) + 1];
        foreach (var (kind, config) in configMap)
        {
            var stats = config.GetBaseStats();
            prices[(int)kind] = (stats.cost, stats.Maxcost);
        }
        return prices;
    }

    /// <summary>The nectar one unit of the kind costs (its `cost`); 0 for a value outside the kinds.</summary>
    public static int Cost(CustomUnit kind) => (uint)kind < (uint)Prices.Length ? Prices[(int)kind].cost : 0;

    /// <summary>The nectar a mutation into the kind costs (its `Maxcost`); 0 for a value outside the kinds.</summary>
    public static int Maxcost(CustomUnit kind) => (uint)kind < (uint)Prices.Length ? Prices[(int)kind].maxcost : 0;

    /// <summary>The kind's configuration; none for a value outside the 21 kinds.</summary>
    public static IUnitConfig? GetConfig(CustomUnit unitType) => configMap.GetValueOrDefault(unitType);

    /// <summary>The kind's flight configuration; none for ground kinds and unknown values.</summary>
    public static IAirUnitConfig? GetAirUnitConfig(CustomUnit unitType) => GetConfig(unitType) as IAirUnitConfig;

    /// <summary>True for the three harvester kinds (18, 19, 20).</summary>
    public static bool IsHarvester(CustomUnit unitType) => unitType is CustomUnit.Harvester or CustomUnit.HeavyHarvester or CustomUnit.SpikeHarvester;
}
