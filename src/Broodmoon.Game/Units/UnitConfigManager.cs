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

    /// <summary>The kind's configuration; none for a value outside the 21 kinds.</summary>
    public static IUnitConfig? GetConfig(CustomUnit unitType) => configMap.GetValueOrDefault(unitType);

    /// <summary>The kind's flight configuration; none for ground kinds and unknown values.</summary>
    public static IAirUnitConfig? GetAirUnitConfig(CustomUnit unitType) => GetConfig(unitType) as IAirUnitConfig;

    /// <summary>True for the three harvester kinds (18, 19, 20).</summary>
    public static bool IsHarvester(CustomUnit unitType) => unitType is CustomUnit.Harvester or CustomUnit.HeavyHarvester or CustomUnit.SpikeHarvester;
}
