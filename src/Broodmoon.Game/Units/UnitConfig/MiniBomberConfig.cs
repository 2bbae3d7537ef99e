/*
 * Supplies the numbers of the light bomber in three records, for body, attack and flight, with no
 * production. The reload trip has no field of its own in them, so these numbers alone do not
 * describe its full attack cycle.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Carries one bomb fruit and flies off to reload.</summary>
public sealed class MiniBomberConfig : IAirUnitConfig
{
    /// <summary>
    /// ground is false here, as in the other flying kinds, and has to agree with the class offering
    /// flight numbers through IAirUnitConfig.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 100f,
        moveSpeed = 7f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 50,
        Maxcost = 60,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "ZPATK",
        DieAnim = "MBDie",
        MoveAnim = "MB",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(0f, 0f),
        ColliderOffset = new Vector2(0f, 0.2f),
        ATKSound = new List<string> { "UnitAir_ATK_BombDrop1", "UnitAir_ATK_BombDrop2", "UnitAir_ATK_BombDrop3", "UnitAir_ATK_BombDrop4" },
        DieSound = new List<string> { "Unit_Die_Zapper", "Unit_Die_Zapper2", "Unit_Die_Zapper3" },
        ground = false,
    };

    /// <summary>
    /// cooldown 0 means the record itself asks for no pause between attacks; the only delay it
    /// holds is the windup of 0.3.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "BombFruit",
        baseDamage = 25f,
        range = 5f,
        cooldown = 0f,
        crit = 0f,
        windupTime = 0.3f,
        aoeRadius = 0f,
        maxTargets = 1,
        isRanged = false,
        projectileCount = 0,
        canHitAir = true,
        FirePos = new Vector2(0f, 0f),
    };

    /// <summary>
    /// Compared with the mega bomber it climbs in half the time, has twice the drag and bobs at a
    /// third of the oscillationSpeed (1 against 3).
    /// </summary>
    public AirUnitStats GetAirStats() => new()
    {
        ascentDuration = 2f,
        ascentSmoothness = 3f,
        flightSpeedMultiplier = 1.2f,
        acceleration = 10f,
        drag = 10f,
        heightOscillation = 1f,
        oscillationSpeed = 1f,
        verticalSmoothness = 1.5f,
        hoverRandomness = 0.4f,
        wanderRadius = 4f,
        wanderSpeedMultiplier = 0.6f,
        wanderInterval = 2.5f,
        wanderJitter = 0.2f,
        shadowSpritePath = "MiniBomberShadow",
        DownAnim = "MBDown",
        ShadowScale = new Vector3(1.5f, 1.5f, 1f),
    };

    /// <summary>
    /// Bombs are not production: they come under the attack record, so there is nothing to hatch.
    /// </summary>
    public ProductionConfig? GetProductionConfig() => null;
}
