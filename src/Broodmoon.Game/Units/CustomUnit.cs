namespace Broodmoon.Game.Units;

/// <summary>
/// The 21 unit kinds. The member names double as egg tags and are parsed back from text, so
/// they must never be renamed; value 11 is spelled StromSquid on purpose (its configuration
/// class keeps the other spelling). Kinds 18–20 are the harvesters.
/// </summary>
public enum CustomUnit
{
    BladeMaggot = 0,
    Spitter = 1,
    Zapper = 2,
    Skitterbug = 3,
    Stinger = 4,
    Tank = 5,
    SpikeTank = 6,
    Spewer = 7,
    Belcher = 8,
    SmartbugLauncher = 9,
    SiegeCaterpillar = 10,
    StromSquid = 11,
    SkyQueen = 12,
    MagneticWasp = 13,
    MiniBomber = 14,
    MegaBomber = 15,
    WaddleRocket = 16,
    GoopSlug = 17,
    Harvester = 18,
    HeavyHarvester = 19,
    SpikeHarvester = 20,
}
