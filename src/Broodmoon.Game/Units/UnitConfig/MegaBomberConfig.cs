/*
 * Supplies the numbers of the heavy bomber in three records, for body, attack and flight, and
 * answers null for production. Being an IAirUnitConfig, it can be read as a plain unit or asked
 * for the flight numbers too.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Carries a load of bomb fruit.</summary>
public sealed class MegaBomberConfig : IAirUnitConfig
{
    /// <summary>
    /// AttackAnim is ZPATK, the same name the zapper and the mini bomber give, so renaming that
    /// animation touches three kinds.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 100f,
        moveSpeed = 8f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 100,
        Maxcost = 100,
        armor = 0f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "ZPATK",
        DieAnim = "MGBDie",
        MoveAnim = "MGB",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(2.5f, 1f),
        ColliderOffset = new Vector2(0f, 0.2f),
        ATKSound = new List<string> { "UnitAir_ATK_BombDrop1", "UnitAir_ATK_BombDrop2", "UnitAir_ATK_BombDrop3", "UnitAir_ATK_BombDrop4" },
        DieSound = new List<string> { "UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3" },
        ground = false,
    };

    /// <summary>
    /// It has the mini bomber's damage and range, but waits 1 between attacks and cannot hit air.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "BombFruit",
        baseDamage = 25f,
        range = 5f,
        cooldown = 1f,
        crit = 0f,
        windupTime = 0.3f,
        aoeRadius = 0f,
        maxTargets = 1,
        isRanged = false,
        projectileCount = 0,
        canHitAir = false,
        FirePos = new Vector2(0f, 0f),
    };

    /// <summary>
    /// The climb takes 4, twice the mini bomber's 2, and drag is half of its 10.
    /// </summary>
    public AirUnitStats GetAirStats() => new()
    {
        ascentDuration = 4f,
        ascentSmoothness = 3f,
        flightSpeedMultiplier = 1f,
        acceleration = 10f,
        drag = 5f,
        heightOscillation = 1f,
        oscillationSpeed = 3f,
        verticalSmoothness = 1.5f,
        hoverRandomness = 0.4f,
        wanderRadius = 4f,
        wanderSpeedMultiplier = 0.6f,
        wanderInterval = 2.5f,
        wanderJitter = 0.2f,
        shadowSpritePath = "MegaBomberShadow",
        DownAnim = "MGBDown",
        ShadowScale = new Vector3(1.5f, 1.5f, 1f),
    };

    /// <summary>
    /// Null says that it hatches nothing; an empty record would not, since its unitToProduce would
    /// be 0, which is BladeMaggot.
    /// </summary>
    public ProductionConfig? GetProductionConfig() => null;
}
