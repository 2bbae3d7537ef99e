/*
 * Supplies the numbers of the light zapping flyer in records for body, attack and flight, with no
 * production. The storm squid's figures are set against these but do not read them, so the two are
 * tuned by hand.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The small flyer that zaps from above.</summary>
public sealed class ZapperConfig : IAirUnitConfig
{
    /// <summary>
    /// Its animation name ZPATK is also used by both bombers, and its death sounds by the mini
    /// bomber, so renaming them reaches beyond this class.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 60f,
        moveSpeed = 4f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 30,
        Maxcost = 50,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "ZPATK",
        DieAnim = "ZPDie",
        MoveAnim = "ZP",
        localScale = new Vector3(0.8f, 0.8f, 1f),
        ColliderSize = new Vector2(2.5f, 1f),
        ColliderOffset = new Vector2(0f, 0.2f),
        ATKSound = new List<string> { "Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6" },
        DieSound = new List<string> { "Unit_Die_Zapper", "Unit_Die_Zapper2", "Unit_Die_Zapper3" },
        ground = false,
    };

    /// <summary>
    /// canHitAir is true, so it can fight other flyers as well as ground units; isRanged is false,
    /// so the zap has no projectile or muzzle offset.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "Zap",
        baseDamage = 9f,
        range = 5f,
        cooldown = 2.75f,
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
    /// ascentDuration 5 is the longest climb of the flyers configured here, against 2 for the mini
    /// bomber.
    /// </summary>
    public AirUnitStats GetAirStats() => new()
    {
        ascentDuration = 5f,
        ascentSmoothness = 3f,
        flightSpeedMultiplier = 1f,
        acceleration = 10f,
        drag = 5f,
        heightOscillation = 1f,
        oscillationSpeed = 1f,
        verticalSmoothness = 1.5f,
        hoverRandomness = 0.4f,
        wanderRadius = 4f,
        wanderSpeedMultiplier = 0.6f,
        wanderInterval = 2.5f,
        wanderJitter = 0.2f,
        shadowSpritePath = "Zapper_shadow",
        DownAnim = "ZPDOWN",
        ShadowScale = new Vector3(1f, 1f, 1f),
    };

    /// <summary>
    /// Null tells callers that there is no hatching to run for this flyer.
    /// </summary>
    public ProductionConfig? GetProductionConfig() => null;
}
