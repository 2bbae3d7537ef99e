namespace Broodmoon.Game.Tests.Units;

/// <summary>
/// The balance sheet as the designers keep it: one row per kind, cells separated by "|". Numbers
/// are plain, strings quoted, vectors in brackets, lists comma separated.
/// </summary>
internal static class CatalogueSheet
{
    /// <summary>The kinds: value, member name, configuration class, how it moves, which interfaces it implements.</summary>
    internal const string Kinds = """
        Value | Member | Configuration class | Moves | Config interfaces
        0 | BladeMaggot | BladeMaggotConfig | ground | unit
        1 | Spitter | SpitterConfig | ground | unit
        2 | Zapper | ZapperConfig | air | unit + air
        3 | Skitterbug | SkitterbugConfig | ground | unit
        4 | Stinger | StingerConfig | ground | unit
        5 | Tank | TankConfig | ground | unit
        6 | SpikeTank | SpikeTankConfig | ground | unit
        7 | Spewer | SpewerConfig | ground | unit
        8 | Belcher | BelcherConfig | ground | unit
        9 | SmartbugLauncher | SmartbugLauncherConfig | ground | unit
        10 | SiegeCaterpillar | SiegeCaterpillarConfig | ground | unit
        11 | StromSquid | StormSquidConfig | air | unit + air
        12 | SkyQueen | SkyQueenConfig | air | unit + air
        13 | MagneticWasp | MagneticWaspConfig | air | unit + air
        14 | MiniBomber | MiniBomberConfig | air | unit + air
        15 | MegaBomber | MegaBomberConfig | air | unit + air
        16 | WaddleRocket | WaddleRocketConfig | ground | unit
        17 | GoopSlug | GoopSlugConfig | ground | unit
        18 | Harvester | HarvesterConfig | ground | unit
        19 | HeavyHarvester | HeavyHarvesterConfig | ground | unit
        20 | SpikeHarvester | SpikeHarvesterConfig | ground | unit
        """;

    /// <summary>Base stats, the numbers.</summary>
    internal const string BaseNumbers = """
        Kind | maxHealth | moveSpeed | armor | cost | Maxcost | sightRange | collisionRadius | critChance | critMultiplier | ground
        BladeMaggot | 100 | 3 | 2 | 25 | 20 | 8 | 0.5 | 0.1 | 1.5 | true
        Spitter | 50 | 2 | 0 | 20 | 30 | 8 | 0.5 | 0.1 | 1.5 | true
        Zapper | 60 | 4 | 0 | 30 | 50 | 8 | 0.5 | 0.1 | 1.5 | false
        Skitterbug | 100 | 4 | 3 | 30 | 75 | 8 | 0.5 | 0.1 | 1.5 | true
        Stinger | 100 | 4 | 3 | 33 | 100 | 8 | 0.5 | 0.1 | 1.5 | true
        Tank | 250 | 3 | 4 | 80 | 50 | 8 | 0.5 | 0.1 | 1.5 | true
        SpikeTank | 300 | 3 | 5 | 90 | 100 | 8 | 0.5 | 0.1 | 1.5 | true
        Spewer | 55 | 2 | 0 | 25 | 30 | 8 | 0.5 | 0.1 | 1.5 | true
        Belcher | 75 | 3 | 0 | 35 | 100 | 8 | 0.5 | 0.1 | 1.5 | true
        SmartbugLauncher | 55 | 3 | 1 | 30 | 50 | 8 | 0.5 | 0.1 | 1.5 | true
        SiegeCaterpillar | 60 | 3 | 1 | 35 | 100 | 8 | 0.5 | 0.1 | 1.5 | true
        StromSquid | 120 | 3 | 0 | 60 | 60 | 8 | 0.5 | 0.1 | 1.5 | false
        SkyQueen | 180 | 1 | 1 | 125 | 100 | 8 | 0.5 | 0.1 | 1.5 | false
        MagneticWasp | 150 | 3 | 0 | 90 | 125 | 8 | 0.5 | 0.1 | 1.5 | false
        MiniBomber | 100 | 7 | 0 | 50 | 60 | 8 | 0.5 | 0.1 | 1.5 | false
        MegaBomber | 100 | 8 | 0 | 100 | 100 | 8 | 0.5 | 0.1 | 1.5 | false
        WaddleRocket | 50 | 3 | 0 | 40 | 75 | 100 | 0.6 | 0 | 1 | true
        GoopSlug | 50 | 2 | 0 | 75 | 100 | 8 | 0.5 | 0.1 | 1.5 | true
        Harvester | 40 | 2 | 4 | 25 | 0 | 8 | 0 | 0 | 0 | true
        HeavyHarvester | 40 | 2 | 4 | 25 | 100 | 8 | 0 | 0 | 0 | true
        SpikeHarvester | 40 | 2 | 4 | 25 | 125 | 8 | 0 | 0 | 0 | true
        """;

    /// <summary>Base stats, the look: scale, collider, animation states ("empty" is the empty string).</summary>
    internal const string BasePresentation = """
        Kind | localScale | ColliderSize | ColliderOffset | AttackAnim | DieAnim | MoveAnim
        BladeMaggot | (0.9, 0.9, 1) | (5, 0.8) | (-1.3, -1.4) | "BMATK" | "BMDie" | "BM"
        Spitter | (0.7, 0.7, 1) | (4, 1.3) | (0.3, -1.13) | "STATK" | "STDie" | "ST"
        Zapper | (0.8, 0.8, 1) | (2.5, 1) | (0, 0.2) | "ZPATK" | "ZPDie" | "ZP"
        Skitterbug | (1.4, 1.4, 1) | (1.7, 0.75) | (0, -0.6) | "SKATK" | "SKDie" | "SK"
        Stinger | (1.4, 1.4, 1) | (1.7, 0.5) | (0.23, -1.4) | "STGATK" | "STGDie" | "STG"
        Tank | (1.4, 1.4, 1) | (3.4, 0.8) | (-0.1, -0.8) | "TKATK" | "TKDie" | "TK"
        SpikeTank | (1.4, 1.4, 1) | (3, 0.7) | (0.07, -1) | "SPTATK" | "SPTDie" | "SPT"
        Spewer | (0.7, 0.7, 1) | (5, 1) | (0, -1) | "SPATK" | "SPDie" | "SP"
        Belcher | (1.4, 1.4, 1) | (1.7, 0.7) | (0.16, -1) | "BLATK" | "BLDie" | "BL"
        SmartbugLauncher | (1.4, 1.4, 1) | (3, -0.5) | (0.1, -1) | "SLATK" | "SLDie" | "SL"
        SiegeCaterpillar | (1.4, 1.4, 1) | (1.8, 0.5) | (-0.4, -1.7) | "SCPATK" | "SCPDie" | "SCP"
        StromSquid | (1.5, 1.5, 1) | (2, 0.5) | (0, 0.3) | "SSATK" | "SSDie" | "SS"
        SkyQueen | (1.5, 1.5, 1) | (2, 0.5) | (0, 0.3) | "SQATK" | "SQDie" | "SQ"
        MagneticWasp | (2.2, 2.2, 1) | (2, 0.5) | (0, 0.3) | "MVATK" | "MVDie" | "MV"
        MiniBomber | (1.4, 1.4, 1) | (0, 0) | (0, 0.2) | "ZPATK" | "MBDie" | "MB"
        MegaBomber | (1.4, 1.4, 1) | (2.5, 1) | (0, 0.2) | "ZPATK" | "MGBDie" | "MGB"
        WaddleRocket | (1.5, 1.5, 1) | (1, 0.8) | (0, 0.1) | "WRATK" | "WRDie" | "WR"
        GoopSlug | (1.4, 1.4, 1) | (2.75, 0.4) | (-0.2, -0.6) | "GSATK" | "GSDie" | "GS"
        Harvester | (1.4, 1.4, 1) | (1.5, 1) | (0, 0) | empty | "HVDie" | "HV"
        HeavyHarvester | (1.4, 1.4, 1) | (1.5, 1) | (0, 0) | empty | "HV2Die" | "HV2"
        SpikeHarvester | (1.4, 1.4, 1) | (1.5, 1) | (0, 0) | empty | "HV3Die" | "HV3"
        """;

    /// <summary>Sound lists in order; "none" is no list at all, "empty" an empty list.</summary>
    internal const string Sounds = """
        Kind | ATKSound | DieSound
        BladeMaggot | "Unit_ATK_blade1", "Unit_ATK_blade2", "Unit_ATK_blade3" | "Unit_Die_blademaggot", "Unit_Die_blademaggot2", "Unit_Die_blademaggot3"
        Spitter | "Unit_ATK_spit1", "Unit_ATK_spit2", "Unit_ATK_spit3", "Unit_ATK_spit4", "Unit_ATK_spit5" | "Unit_Die_spitter1", "Unit_Die_spitter2", "Unit_Die_spitter3", "Unit_Die_spitter4"
        Zapper | "Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6" | "Unit_Die_Zapper", "Unit_Die_Zapper2", "Unit_Die_Zapper3"
        Skitterbug | "Unit_ATK_blade1", "Unit_ATK_blade2", "Unit_ATK_blade3" | "Unit_Die_skitterbug", "Unit_Die_skitterbug1", "Unit_Die_skitterbug2"
        Stinger | "Unit_ATK_Sting1", "Unit_ATK_Sting2", "Unit_ATK_Sting3" | "Unit_Die_stinger1", "Unit_Die_stinger2", "Unit_Die_stinger3"
        Tank | "Unit_ATK_TANK1" | "Unit_Die_TANK"
        SpikeTank | "Unit_ATK_TANK1" | "Unit_Die_TANK"
        Spewer | "Unit_ATK_spit1", "Unit_ATK_spit2", "Unit_ATK_spit3", "Unit_ATK_spit4", "Unit_ATK_spit5" | "Unit_Die_Spewer1", "Unit_Die_Spewer2", "Unit_Die_Spewer3"
        Belcher | "Unit_ATK_belch1", "Unit_ATK_belch2", "Unit_ATK_belch3", "Unit_ATK_belch4", "Unit_ATK_belch5" | "Unit_Die_belcher1", "Unit_Die_belcher2", "Unit_Die_belcher3"
        SmartbugLauncher | none | none
        SiegeCaterpillar | none | none
        StromSquid | "Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6" | "UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3"
        SkyQueen | "Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6" | "UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3"
        MagneticWasp | "Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6" | "UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3"
        MiniBomber | "UnitAir_ATK_BombDrop1", "UnitAir_ATK_BombDrop2", "UnitAir_ATK_BombDrop3", "UnitAir_ATK_BombDrop4" | "Unit_Die_Zapper", "Unit_Die_Zapper2", "Unit_Die_Zapper3"
        MegaBomber | "UnitAir_ATK_BombDrop1", "UnitAir_ATK_BombDrop2", "UnitAir_ATK_BombDrop3", "UnitAir_ATK_BombDrop4" | "UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3"
        WaddleRocket | none | "Unit_WaddleRocket_Die"
        GoopSlug | none | none
        Harvester | empty | "Unit_Harvester_Die1", "Unit_Harvester_Die2", "Unit_Harvester_Die3", "Unit_Harvester_Die4", "Unit_Harvester_Die5"
        HeavyHarvester | empty | "Unit_Die_harvester"
        SpikeHarvester | empty | "Unit_Die_harvester"
        """;

    /// <summary>The one attack of every kind that fights.</summary>
    internal const string Attacks = """
        Kind | attackName | baseDamage | range | cooldown | crit | windupTime | aoeRadius | maxTargets | isRanged | projectileCount | canHitAir | FirePos
        BladeMaggot | "BladeSlash" | 10 | 2 | 1 | 2 | 0.3 | 0 | 1 | false | 0 | false | (0, 0)
        Spitter | "SpitterShot" | 9 | 10 | 1 | 1 | 0.3 | 2 | 1 | true | 1 | true | (1.79, -0.47)
        Zapper | "Zap" | 9 | 5 | 2.75 | 0 | 0.3 | 0 | 1 | false | 0 | true | (0, 0)
        Skitterbug | "BladeSlash" | 13 | 2 | 1 | 2 | 0.3 | 0 | 1 | false | 0 | false | (0, 0)
        Stinger | "BladeSlash" | 10 | 2 | 1.5 | 2 | 0.3 | 0 | 1 | false | 0 | false | (0, 0)
        Tank | "shock" | 7 | 8 | 1.65 | 0 | 0.3 | 10 | 8 | false | 0 | false | (0, 0)
        SpikeTank | "shock" | 7 | 8 | 1.65 | 0 | 0.3 | 10 | 8 | false | 0 | false | (0, 0)
        Spewer | "SpitterShot" | 8 | 10 | 1.5 | 1 | 0.3 | 2 | 1 | true | 4 | true | (0.3, -1.3)
        Belcher | "BelcherShot" | 5 | 10 | 1.5 | 1 | 0.3 | 5 | 1 | true | 1 | true | (1.14, -0.63)
        SmartbugLauncher | "SmartBug" | 20 | 10 | 4 | 0 | 0.3 | 2 | 1 | true | 4 | false | (-0.56, -2.09)
        SiegeCaterpillar | "SmartBug" | 20 | 20 | 4 | 0 | 0.3 | 2 | 1 | true | 4 | false | (1.39, -1.87)
        StromSquid | "Zap" | 18 | 5 | 2.75 | 0 | 0.3 | 0 | 1 | false | 0 | true | (0, 0)
        SkyQueen | "Zap" | 18 | 5 | 2.75 | 0 | 0.3 | 0 | 1 | false | 0 | true | (0, 0)
        MagneticWasp | "Zap" | 40 | 5 | 3.5 | 2 | 0.3 | 0 | 1 | false | 0 | true | (0, 0)
        MiniBomber | "BombFruit" | 25 | 5 | 0 | 0 | 0.3 | 0 | 1 | false | 0 | true | (0, 0)
        MegaBomber | "BombFruit" | 25 | 5 | 1 | 0 | 0.3 | 0 | 1 | false | 0 | false | (0, 0)
        WaddleRocket | "SelfDestruct" | 150 | 0.8 | 0 | 25 | 0 | 2 | 5 | false | 0 | true | (0, 0)
        GoopSlug | "GoopShot" | 9 | 20 | 1 | 0 | 0.3 | 2 | 1 | true | 1 | true | (1.58, -0.65)
        """;

    /// <summary>Flight parameters of the six flyers.</summary>
    internal const string Flight = """
        Kind | ascentDuration | ascentSmoothness | flightSpeedMultiplier | acceleration | drag | heightOscillation | oscillationSpeed | verticalSmoothness | hoverRandomness | wanderRadius | wanderSpeedMultiplier | wanderInterval | wanderJitter | shadowSpritePath | DownAnim | ShadowScale
        Zapper | 5 | 3 | 1 | 10 | 5 | 1 | 1 | 1.5 | 0.4 | 4 | 0.6 | 2.5 | 0.2 | "Zapper_shadow" | "ZPDOWN" | (1, 1, 1)
        StromSquid | 3 | 2.5 | 1.8 | 10 | 5 | 1 | 0.6 | 1.2 | 0.5 | 4 | 0.6 | 2.5 | 0.3 | "StormSquid_shadow" | "SSDOWN" | (2, 2, 1)
        SkyQueen | 3 | 2.5 | 1.8 | 10 | 5 | 1 | 0.6 | 1.2 | 0.5 | 4 | 0.6 | 2.5 | 0.3 | "SkyQueenShadow" | "SQDOWN" | (1.5, 1.5, 1)
        MagneticWasp | 3 | 2.5 | 1.8 | 10 | 5 | 1 | 0.6 | 1.2 | 0.5 | 4 | 0.6 | 2.5 | 0.3 | "StormSquid_shadow" | "MVDOWN" | (2.2, 2.2, 1)
        MiniBomber | 2 | 3 | 1.2 | 10 | 10 | 1 | 1 | 1.5 | 0.4 | 4 | 0.6 | 2.5 | 0.2 | "MiniBomberShadow" | "MBDown" | (1.5, 1.5, 1)
        MegaBomber | 4 | 3 | 1 | 10 | 5 | 1 | 3 | 1.5 | 0.4 | 4 | 0.6 | 2.5 | 0.2 | "MegaBomberShadow" | "MGBDown" | (1.5, 1.5, 1)
        """;

    /// <summary>What a flying carrier hatches.</summary>
    internal const string Production = """
        Kind | unitToProduce | productionCooldown | spawnHorizontalOffset | spawnVerticalOffset | launchForce
        SkyQueen | Zapper | 5 | 1.2 | -0.6 | (3.5, 7)
        """;
}
