namespace Broodmoon.Content.Art;

/// <summary>How a kind is built: which painter draws it.</summary>
public enum BodyPlan { Larva, Slug, Beetle, Harvester, Flyer, Squid }

/// <summary>What a kind carries on top of its body plan; each one says what the unit does.</summary>
[Flags]
public enum Feature
{
    None = 0,
    Scythes = 1 << 0,
    Sac = 1 << 1,
    Dome = 1 << 2,
    Thorns = 1 << 3,
    Nozzles = 1 << 4,
    Bladder = 1 << 5,
    Comb = 1 << 6,
    Barrel = 1 << 7,
    NoseCone = 1 << 8,
    Drip = 1 << 9,
    Tail = 1 << 10,
    Coil = 1 << 11,
    EggSac = 1 << 12,
    BombBay = 1 << 13,
    Mandibles = 1 << 14,
    Plates = 1 << 15,
    Spikes = 1 << 16,
    Heavy = 1 << 17,
    Tentacles = 1 << 18,
}

/// <summary>How a kind's attack animation hands its hit to the battle.</summary>
public enum HitKind
{
    /// <summary>One "AnimsGame" at the hit frame, early enough to land even with the cooldown cut to a fifth.</summary>
    Event,

    /// <summary>
    /// No hit event: bombers drop fruit from their flight code and the rocket detonates by itself; a
    /// hit event would make them zap or strike on top of that.
    /// </summary>
    None,
}

/// <summary>
/// One unit kind's look as data: its state names, attack timing, size and shape. The names and
/// cooldowns mirror the unit catalogue; a test holds the two together.
/// </summary>
public sealed record UnitLook(
    string Kind,
    string Move,
    string? AttackState,
    string Die,
    string? Down,
    float Cooldown,
    float Scale,
    BodyPlan Plan,
    Feature Features,
    float Length,
    float Height,
    float MoveSpeed,
    HitKind Hit,
    int Seed)
{
    public bool Flies => Plan is BodyPlan.Flyer or BodyPlan.Squid;
    public bool IsHarvester => Plan == BodyPlan.Harvester;
    public bool Has(Feature f) => (Features & f) != 0;

    /// <summary>The scale the unit's object carries on a side: harvesters keep theirs, other enemies get 1.5.</summary>
    public float ScaleFor(bool enemy) => enemy && !IsHarvester ? ArtNames.EnemyUnitScale : Scale;
}

/// <summary>The 21 kinds, in the order of the kind enumeration.</summary>
public static class UnitLooks
{
    public static readonly IReadOnlyList<UnitLook> All = new UnitLook[]
    {
        new("BladeMaggot", "BM", "BMATK", "BMDie", null, 1f, 0.9f, BodyPlan.Larva, Feature.Scythes, 2.5f, 0.95f, 3f, HitKind.Event, 1),
        new("Spitter", "ST", "STATK", "STDie", null, 1f, 0.7f, BodyPlan.Larva, Feature.Sac, 2.1f, 1.05f, 2f, HitKind.Event, 2),
        new("Zapper", "ZP", "ZPATK", "ZPDie", "ZPDOWN", 2.75f, 0.8f, BodyPlan.Flyer, Feature.Coil, 1.9f, 0.9f, 4f, HitKind.Event, 3),
        new("Skitterbug", "SK", "SKATK", "SKDie", null, 1f, 1.4f, BodyPlan.Beetle, Feature.Mandibles, 2.0f, 1.0f, 4f, HitKind.Event, 4),
        new("Stinger", "STG", "STGATK", "STGDie", null, 1.5f, 1.4f, BodyPlan.Beetle, Feature.Tail, 2.2f, 1.15f, 4f, HitKind.Event, 5),
        new("Tank", "TK", "TKATK", "TKDie", null, 1.65f, 1.4f, BodyPlan.Beetle, Feature.Dome | Feature.Plates, 2.9f, 1.45f, 3f, HitKind.Event, 6),
        new("SpikeTank", "SPT", "SPTATK", "SPTDie", null, 1.65f, 1.4f, BodyPlan.Beetle, Feature.Dome | Feature.Thorns, 3.0f, 1.5f, 3f, HitKind.Event, 7),
        new("Spewer", "SP", "SPATK", "SPDie", null, 1.5f, 0.7f, BodyPlan.Larva, Feature.Nozzles, 2.5f, 1.1f, 2f, HitKind.Event, 8),
        new("Belcher", "BL", "BLATK", "BLDie", null, 1.5f, 1.4f, BodyPlan.Beetle, Feature.Bladder, 2.2f, 1.3f, 3f, HitKind.Event, 9),
        new("SmartbugLauncher", "SL", "SLATK", "SLDie", null, 4f, 1.4f, BodyPlan.Beetle, Feature.Comb, 2.6f, 1.55f, 3f, HitKind.Event, 10),
        new("SiegeCaterpillar", "SCP", "SCPATK", "SCPDie", null, 4f, 1.4f, BodyPlan.Larva, Feature.Barrel, 3.1f, 1.1f, 3f, HitKind.Event, 11),
        new("StromSquid", "SS", "SSATK", "SSDie", "SSDOWN", 2.75f, 1.5f, BodyPlan.Squid, Feature.Tentacles, 2.2f, 1.6f, 3f, HitKind.Event, 12),
        new("SkyQueen", "SQ", "SQATK", "SQDie", "SQDOWN", 2.75f, 1.5f, BodyPlan.Flyer, Feature.EggSac, 3.0f, 1.3f, 1f, HitKind.Event, 13),
        new("MagneticWasp", "MV", "MVATK", "MVDie", "MVDOWN", 3.5f, 2.2f, BodyPlan.Flyer, Feature.Coil | Feature.Tail, 2.8f, 1.1f, 3f, HitKind.Event, 14),
        new("MiniBomber", "MB", "ZPATK", "MBDie", "MBDown", 0f, 1.4f, BodyPlan.Flyer, Feature.BombBay, 1.8f, 1.0f, 7f, HitKind.None, 15),
        new("MegaBomber", "MGB", "ZPATK", "MGBDie", "MGBDown", 1f, 1.4f, BodyPlan.Flyer, Feature.BombBay | Feature.Heavy, 3.0f, 1.4f, 8f, HitKind.None, 16),
        new("WaddleRocket", "WR", "WRATK", "WRDie", null, 0f, 1.5f, BodyPlan.Beetle, Feature.NoseCone, 1.6f, 1.25f, 3f, HitKind.None, 17),
        new("GoopSlug", "GS", "GSATK", "GSDie", null, 1f, 1.4f, BodyPlan.Slug, Feature.Drip, 2.3f, 1.0f, 2f, HitKind.Event, 18),
        new("Harvester", "HV", null, "HVDie", null, 0f, 1.4f, BodyPlan.Harvester, Feature.None, 1.85f, 1.0f, 2f, HitKind.None, 19),
        new("HeavyHarvester", "HV2", null, "HV2Die", null, 0f, 1.4f, BodyPlan.Harvester, Feature.Plates, 1.95f, 1.08f, 2f, HitKind.None, 20),
        new("SpikeHarvester", "HV3", null, "HV3Die", null, 0f, 1.4f, BodyPlan.Harvester, Feature.Spikes, 2.05f, 1.12f, 2f, HitKind.None, 21),
    };

    public static UnitLook Get(string kind) => All.First(l => l.Kind == kind);

    /// <summary>The harvesters' three upgrade looks, by level 0–2.</summary>
    public static UnitLook HarvesterLevel(int level) => All[18 + Math.Clamp(level, 0, 2)];
}
