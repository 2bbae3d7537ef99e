/*
 * Supplies the numbers of the larger zapping flyer in records for body, attack and flight, with no
 * production. Its enum member is spelled StromSquid, so text made from the kind's name does not
 * match this class's name.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>The big zapper: twice the health and damage of the small one.</summary>
public sealed class StormSquidConfig : IAirUnitConfig
{
    /// <summary>
    /// The doubling against the zapper is written as plain numbers (120 against 60 health), so a
    /// change to the zapper does not carry over.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 120f,
        moveSpeed = 3f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 60,
        Maxcost = 60,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "SSATK",
        DieAnim = "SSDie",
        MoveAnim = "SS",
        localScale = new Vector3(1.5f, 1.5f, 1f),
        ColliderSize = new Vector2(2f, 0.5f),
        ColliderOffset = new Vector2(0f, 0.3f),
        ATKSound = new List<string> { "Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6" },
        DieSound = new List<string> { "UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3" },
        ground = false,
    };

    /// <summary>
    /// Only baseDamage differs from the zapper's Zap, 18 against 9; cooldown and range are the
    /// same, so it hits harder but no more often.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "Zap",
        baseDamage = 18f,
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
    /// It climbs in 3 where the zapper takes 5, and its flightSpeedMultiplier is 1.8 against 1,
    /// while its moveSpeed is the lower of the two.
    /// </summary>
    public AirUnitStats GetAirStats() => new()
    {
        ascentDuration = 3f,
        ascentSmoothness = 2.5f,
        flightSpeedMultiplier = 1.8f,
        acceleration = 10f,
        drag = 5f,
        heightOscillation = 1f,
        oscillationSpeed = 0.6f,
        verticalSmoothness = 1.2f,
        hoverRandomness = 0.5f,
        wanderRadius = 4f,
        wanderSpeedMultiplier = 0.6f,
        wanderInterval = 2.5f,
        wanderJitter = 0.3f,
        shadowSpritePath = "StormSquid_shadow",
        DownAnim = "SSDOWN",
        ShadowScale = new Vector3(2f, 2f, 1f),
    };

    /// <summary>
    /// Null, as for a flyer that hatches nothing; callers must check before reading a cooldown.
    /// </summary>
    public ProductionConfig? GetProductionConfig() => null;
}
