/*
 * Supplies the body and sting numbers of a quick ground fighter; poison and charge have no fields
 * here, so baseDamage covers the strike alone.
 */
using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>A melee runner whose sting poisons; it charges like the skitterbug.</summary>
public sealed class StingerConfig : IUnitConfig
{
    /// <summary>
    /// Health, speed and armor equal the skitterbug's, so the two differ here mainly in cost,
    /// collider, animations and sounds.
    /// </summary>
    public UnitStats GetBaseStats() => new()
    {
        maxHealth = 100f,
        moveSpeed = 4f,
        sightRange = 8f,
        collisionRadius = 0.5f,
        cost = 33,
        Maxcost = 100,
        armor = 3f,
        critChance = 0.1f,
        critMultiplier = 1.5f,
        AttackAnim = "STGATK",
        DieAnim = "STGDie",
        MoveAnim = "STG",
        localScale = new Vector3(1.4f, 1.4f, 1f),
        ColliderSize = new Vector2(1.7f, 0.5f),
        ColliderOffset = new Vector2(0.23f, -1.4f),
        ATKSound = new List<string> { "Unit_ATK_Sting1", "Unit_ATK_Sting2", "Unit_ATK_Sting3" },
        DieSound = new List<string> { "Unit_Die_stinger1", "Unit_Die_stinger2", "Unit_Die_stinger3" },
        ground = true,
    };

    /// <summary>
    /// Its blow is weaker and slower than the skitterbug's: 10 damage every 1.5 against 13 every 1,
    /// or about 6.7 against 13 per unit of cooldown, before windup, armor and poison.
    /// </summary>
    public AttackConfig? GetAttacks() => new()
    {
        attackName = "BladeSlash",
        baseDamage = 10f,
        range = 2f,
        cooldown = 1.5f,
        crit = 2f,
        windupTime = 0.3f,
        aoeRadius = 0f,
        maxTargets = 1,
        isRanged = false,
        projectileCount = 0,
        canHitAir = false,
        FirePos = new Vector2(0f, 0f),
    };
}
